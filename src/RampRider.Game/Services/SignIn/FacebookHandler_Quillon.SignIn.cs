/*
 * Passes the host's account sign-in on to the rest of the game as static events. Login starts the
 * request, OnSignInAnswer turns its result into the authenticated, failed and name events, and
 * userName keeps the last name received. Pictures take a separate path: DownloadPicture fetches
 * and decodes one for its callback, and MyPictureCallback can serve as that callback, raising the
 * picture event with a sprite.
 */
using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>The social adapter's sign-in side: the host's account sign-in stands in for the social plug-in.</summary>
public sealed partial class FacebookHandler_Quillon
{
    public enum SignIn
    {
        NONE,
        Authenticattion,
        SHARE,
        SHAREPOPUP,
    }

    public static event Action<LoginHandler.LoginType>? FacebookAuthenticated;
    public static event Action? FacebookAuthenticateFailed;
    public static event Action? FacebookShare;
    public static event Action<Sprite?>? FacebookLoadPicture;
    public static event Action<string>? FacebookLoadName;

    /// <summary>
    /// Static events keep their subscribers after the components are gone, so they are emptied when
    /// the engine ends and handlers of an ended run are not called in the next.
    /// </summary>
    static FacebookHandler_Quillon() => ClassState.ResetWhenEngineEnds(static () =>
    {
        FacebookAuthenticated = null;
        FacebookAuthenticateFailed = null;
        FacebookShare = null;
        FacebookLoadPicture = null;
        FacebookLoadName = null;
    });

    public bool isInitialized;
    public string userName = "";
    public SignIn signIn = SignIn.NONE;

    public void Initialize() { }

    /// <summary>Signs in through the host's account service; the outcome comes back as the adapter's events.</summary>
    public void Login()
    {
        // Without an account service the method returns and raises neither event, so a caller must
        // not wait for an answer.
        var accounts = SignInSystem.Current?.Accounts;
        if (accounts == null) return;
        accounts.SignIn(SignInSystem.Social, false, SignInSystem.OnGameThread<SignInResult>(OnSignInAnswer));
    }

    private void OnSignInAnswer(SignInResult result)
    {
        if (!result.Success)
        {
            Log.Warning("Social sign-in failed: " + result.Error);
            FacebookAuthenticateFailed?.Invoke();
            return;
        }
        // This event goes out before userName is set, so its handlers still see the earlier name;
        // the new one reaches them through FacebookLoadName.
        FacebookAuthenticated?.Invoke(LoginHandler.LoginType.FACEBOOK);
        userName = result.Name;
        FacebookLoadName?.Invoke(userName);
    }

    /// <summary>The social plug-in reports a finished share.</summary>
    public void OnShared() => FacebookShare?.Invoke();

    public void LoadName() { }

    public void LoadProfilePicture() { }

    public void SignOut() => SignInSystem.Current?.Accounts?.SignOut(SignInSystem.Social);

    /// <summary>Fetches a picture and hands it to <paramref name="callback"/> when the fetch ends without error.</summary>
    public IEnumerator DownloadPicture(string url, Action<Texture> callback)
    {
        using var request = Web.GetBytes(url);
        // The body runs only as the enumerator is stepped, and the request stays open across this
        // wait until the iterator ends or is disposed.
        yield return Wait.For(request);
        if (request.Error != null) yield break;
        var texture = Texture.Decode(request.Bytes ?? [], "profile");
        // Bytes that do not decode to a texture also leave the callback uncalled, just as a failed
        // fetch does.
        if (texture != null) callback(texture);
    }

    public void MyPictureCallback(Texture texture) => FacebookLoadPicture?.Invoke(ConvertToSprite(texture));

    public static Sprite ConvertToSprite(Texture texture) => new(texture, 0, 0, texture.Width, texture.Height, "profile");

    public static string DeserializePictureUrl(string result) => "";
}

/*
 * Login starts the chosen route, and a route that succeeds raises Authenticated, which
 * LoginSceneCalls answers by loading the next scene. The guest route finishes inside the call; the
 * social one hands over to FacebookHandler_Quillon and finishes when that adapter's static events
 * reach the OnFacebook methods here. Where an answer is stored, the preference is written before
 * the event is raised, so a listener can already read it.
 */
using RampRider.Engine;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// Runs the chosen sign-in, keeps the signed-in type and the player's name in the preferences and tells its listeners
/// through class-wide events. It hears the social adapter only while active.
/// </summary>
public sealed class LoginHandler : Component
{
    /// <summary>
    /// The numbers are saved in the preferences, so renumbering a member changes what an earlier
    /// sign-in means: a stored 1 is compared with FACEBOOK in SignOut.
    /// </summary>
    public enum LoginType
    {
        GUEST = 0,
        FACEBOOK = 1,
        TWITTER = 2,
    }

    public const string AuthenticationTypeKey = "login_page_authetication_type";
    public const string PlayerNameKey = "player_name";
    public const string GuestName = "Guest";

    public static LoginHandler? Instance;

    public static event Action? Authenticated;
    public static event Action? AuthenticateFailed;
    public static event Action? Share;
    public static event Action<Sprite?>? LoadPicture;
    public static event Action<string>? LoadName;

    /// <summary>
    /// Static events outlive the engine, so without this reset the listeners of an ended run would
    /// still be called in the next one.
    /// </summary>
    static LoginHandler() => ClassState.ResetWhenEngineEnds(static () =>
    {
        Authenticated = null;
        AuthenticateFailed = null;
        Share = null;
        LoadPicture = null;
        LoadName = null;
    });

    public LoginType loginType;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        // A newer handler may already have taken Instance when this one is destroyed; clearing it
        // only for its holder keeps the newer one reachable.
        if (Instance == this) Instance = null;
    }

    protected override void OnEnabled()
    {
        FacebookHandler_Quillon.FacebookAuthenticated += OnFacebookAuthenticated;
        FacebookHandler_Quillon.FacebookAuthenticateFailed += OnFacebookAuthenticationFailed;
        FacebookHandler_Quillon.FacebookLoadName += OnFacebookLoadName;
        FacebookHandler_Quillon.FacebookLoadPicture += OnFacebookLoadPicture;
        FacebookHandler_Quillon.FacebookShare += FacebookShare;
    }

    protected override void OnDisabled()
    {
        // Must mirror OnEnabled: a handler left subscribed would still answer while inactive, and
        // twice after the next enable.
        FacebookHandler_Quillon.FacebookAuthenticated -= OnFacebookAuthenticated;
        FacebookHandler_Quillon.FacebookAuthenticateFailed -= OnFacebookAuthenticationFailed;
        FacebookHandler_Quillon.FacebookLoadName -= OnFacebookLoadName;
        FacebookHandler_Quillon.FacebookLoadPicture -= OnFacebookLoadPicture;
        FacebookHandler_Quillon.FacebookShare -= FacebookShare;
    }

    /// <summary>
    /// For FACEBOOK this returns without waiting for a result event. When offline, or without a
    /// PluginManager, no event is raised, so listeners such as the login scene stay as they are.
    /// </summary>
    public void Login(LoginType type)
    {
        loginType = type;
        switch (type)
        {
            case LoginType.FACEBOOK:
                if (PluginManager.Instance is { isInternetAvailable: true })
                {
                    if (FacebookHandler_Quillon.Instance != null) FacebookHandler_Quillon.Instance.Login();
                    else Log.Error("LoginHandler: no social adapter; the sign-in cannot start.");
                }
                else
                {
                    PluginManager.Instance?.ShowToast(LanguageHandler.GetText("Network Not Available"));
                }
                break;
            case LoginType.GUEST:
                // Only the name is stored, not the type, so a guest login leaves isAuthenticated
                // as it was.
                Prefs.SetString(PlayerNameKey, GuestName);
                Authenticated?.Invoke();
                LoadName?.Invoke(GuestName);
                LoadPicture?.Invoke(null);
                break;
            case LoginType.TWITTER:
                break;
        }
    }

    public static int getAuthenticatedType() => Prefs.GetInt(AuthenticationTypeKey);

    public static bool isAuthenticated() => Prefs.HasKey(AuthenticationTypeKey);

    public void SignOut()
    {
        // The type has to be read before its key is deleted below, as it decides whether the
        // adapter is signed out too.
        if (getAuthenticatedType() == (int)LoginType.FACEBOOK) FacebookHandler_Quillon.Instance?.SignOut();
        Prefs.DeleteKey(AuthenticationTypeKey);
        Prefs.DeleteKey(PlayerNameKey);
    }

    // ---- the social adapter's answers ----------------------------------------------------------------

    public void OnFacebookAuthenticated(LoginType reported)
    {
        // Whatever the adapter reports, this path is the social sign-in.
        Prefs.SetInt(AuthenticationTypeKey, (int)LoginType.FACEBOOK);
        Authenticated?.Invoke();
    }

    public void OnFacebookAuthenticationFailed() => AuthenticateFailed?.Invoke();

    public void OnFacebookLoadName(string name)
    {
        // The adapter's userName is stored if it has one; the passed name is the fallback when the
        // adapter or its userName is null. Listeners get the passed name either way.
        Prefs.SetString(PlayerNameKey, FacebookHandler_Quillon.Instance?.userName ?? name);
        LoadName?.Invoke(name);
    }

    public void OnFacebookLoadPicture(Sprite? image) => LoadPicture?.Invoke(image);

    public void FacebookShare() => Share?.Invoke();

    // ---- reserved for a second social service, which nothing here signs in to --------------------------

    public void OnTwitterAuthenticated(LoginType reported)
    {
        // With 2 stored, SignOut does not match FACEBOOK and just clears the two keys.
        Prefs.SetInt(AuthenticationTypeKey, (int)LoginType.TWITTER);
        Authenticated?.Invoke();
    }

    public void OnTwitterAuthenticationFailed() => AuthenticateFailed?.Invoke();

    public void OnTwitterLoadName(string name)
    {
        Prefs.SetString(PlayerNameKey, name);
        LoadName?.Invoke(name);
    }

    public void OnTwitterLoadPicture(Sprite? image) => LoadPicture?.Invoke(image);

    public void twitterShare() => Share?.Invoke();
}

using RampRider.Engine;

namespace RampRider.Game;

/// <summary>What an account sign-in answered: the player's display name on success, a short reason otherwise.</summary>
public sealed record SignInResult(bool Success, string Name, string Error)
{
    public static SignInResult Failed(string error) => new(false, "", error);
}

/// <summary>
/// An account service the game signs in to (the social network, the game services). The host supplies one; without
/// it the adapters' plug-in-facing calls do nothing. Answers may come on any thread; the adapters move them to the game's.
/// </summary>
public interface IAccountSignIn
{
    /// <param name="service">Which account: <see cref="SignInSystem.Social"/> or <see cref="SignInSystem.GameServices"/>.</param>
    /// <param name="silent">True when the player did not ask (a start-up sign-in): only a session kept from before counts.</param>
    /// <param name="done">Gets the answer.</param>
    void SignIn(string service, bool silent, Action<SignInResult> done);

    void SignOut(string service);

    /// <summary>The access token of a signed-in service, null when signed out (never logged).</summary>
    string? AccessToken(string service);
}

/// <summary>The engine's slot for the host's account sign-in and game-services client.</summary>
public sealed class SignInSystem : EngineSystem
{
    public const string Social = "social";
    public const string GameServices = "games";

    public IAccountSignIn? Accounts { get; set; }
    public IGameServicesClient? Games { get; set; }

    public static SignInSystem? Current => GameRuntime.CurrentOrNull?.GetSystem<SignInSystem>();

    public static SignInSystem Ensure(GameRuntime runtime) => runtime.GetSystem<SignInSystem>() ?? runtime.AddSystem(new SignInSystem());

    /// <summary>Runs <paramref name="work"/> on the game's thread at the next frame, unless the engine has ended.</summary>
    public static Action<T> OnGameThread<T>(Action<T> work)
    {
        var runtime = GameRuntime.Current;
        return value =>
        {
            if (!runtime.IsDisposed) runtime.Post(() => work(value));
        };
    }
}

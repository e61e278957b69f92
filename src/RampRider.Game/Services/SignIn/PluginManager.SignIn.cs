using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The facade's sign-in and game-services calls; each does nothing without its service.</summary>
public sealed partial class PluginManager
{
    public void Login(LoginHandler.LoginType loginType) => LoginHandler.Instance?.Login(loginType);

    public void ShowLeaderboard() => GooglePlayGamesHandler.Instance?.SignIn(GooglePlayGamesHandler.SignInType.LEADERBOARD);

    public void ShowAcheivments() => GooglePlayGamesHandler.Instance?.SignIn(GooglePlayGamesHandler.SignInType.ACHEIVMENTS);

    public void UnlockAchievment(string id) => GooglePlayGamesHandler.Instance?.ReportProgress(id, 100);

    public void PushScoreToLeaderboard(string id, long score) => GooglePlayGamesHandler.Instance?.ReportScore(id, score);

    /// <summary>The menu's sign-in button: signs out when signed in, else signs in.</summary>
    public void GoogleSignIn()
    {
        var games = GooglePlayGamesHandler.Instance;
        if (games == null) return;
        if (games.isSignIn) games.Logout();
        else games.SignIn(GooglePlayGamesHandler.SignInType.NONE);
    }

    public void GoogleSignInOnStart() => GooglePlayGamesHandler.Instance?.SignInSilently();

    public void OnSignIn(bool isSignIn) => OnSignInEvent(isSignIn ? "true" : "false");

    public void OnSignOut(bool isSignIn) => OnSignInEvent(isSignIn ? "true" : "false");

    /// <summary>Switches the menu's sign-in status picture.</summary>
    public void OnSignInEvent(string signedIn)
    {
        Log.Info("---- Game services signed in: " + signedIn);
        MenuHandler._instance?.CheckSignInText();
    }
}

using System.Text;
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// The game services, current generation: sign-in (every page waits for it), the leaderboard and achievement pages,
/// score and achievement reports, and the services' save record kept in step with a saved game.
/// </summary>
public sealed class GooglePlayGamesHandler : Component
{
    public enum SignInType
    {
        LEADERBOARD = 0,
        ACHEIVMENTS = 1,
        CLOUD_DATA = 2,
        NONE = 3,
    }

    public const string SavedGameName = "GameName";

    public static GooglePlayGamesHandler? Instance;

    public bool isInitialized;
    public SignInType signInType = SignInType.NONE;
    public bool isSignIn;
    public string game = "";
    public IGameServicesClient? savedGameClient;

    /// <summary>Draws a page (leaderboard or achievements) in the game; the content side supplies it.</summary>
    public Action<SignInType>? ShowPage;

    /// <summary>What happened in the last saved-game step, for the log and the tests.</summary>
    public string lastSyncOutcome = "";

    private static IGameServicesClient? Client => SignInSystem.Current?.Games;
    private static IAccountSignIn? Accounts => SignInSystem.Current?.Accounts;
    private static bool Online => PluginManager.Instance is { isInternetAvailable: true };

    protected override void OnCreated()
    {
        Instance = this;
        MenuHandler.IsSignedIn = static () => Instance is { isSignIn: true };
    }

    protected override void OnDestroyed()
    {
        if (Instance != this) return;
        Instance = null;
        MenuHandler.IsSignedIn = static () => false;
    }

    public void Initialize(SignInType type) => SignIn(type);

    public void SignIn(SignInType type) => SignIn(type, silent: false);

    /// <summary>A start-up sign-in: only a session kept from before signs in; the browser is never opened unasked.</summary>
    public void SignInSilently() => SignIn(SignInType.NONE, silent: true);

    private void SignIn(SignInType type, bool silent)
    {
        if (!Online)
        {
            if (type != SignInType.NONE) PluginManager.Instance?.ShowToast(LanguageHandler.GetText("Internet Not Available"));
            return;
        }
        signInType = type;
        var accounts = Accounts;
        if (accounts == null)
        {
            Log.Info("---- No game services on this platform; signed out.");
            OnAuthenticated(false, "no game services");
            return;
        }
        accounts.SignIn(SignInSystem.GameServices, silent, SignInSystem.OnGameThread<SignInResult>(r => OnAuthenticated(r.Success, r.Success ? r.Name : r.Error)));
    }

    public void OnAuthenticated(bool isSuccess, string strings)
    {
        if (IsDestroyed) return;
        isSignIn = isSuccess;
        PluginManager.Instance?.OnSignIn(isSuccess);
        if (!isSuccess)
        {
            Log.Info("---- Game services sign-in: " + strings);
            return;
        }
        switch (signInType)
        {
            case SignInType.LEADERBOARD: ShowPage?.Invoke(SignInType.LEADERBOARD); break;
            case SignInType.ACHEIVMENTS: ShowPage?.Invoke(SignInType.ACHEIVMENTS); break;
            case SignInType.CLOUD_DATA: OpenSavedGames(SavedGameName); break;
        }
    }

    public void ReportScore(string leaderboardID, long score)
    {
        if (Online) Client?.ReportScore(leaderboardID, score, OnLeaderboardReported);
    }

    public void ReportProgress(string achievmentID, double progress)
    {
        if (Online) Client?.ReportProgress(achievmentID, progress, OnAchievmentsReported);
    }

    public void IncrementAchievement(string achievmentID, int steps)
    {
        if (Online) Client?.IncrementAchievement(achievmentID, steps, OnAchievmentsIncrementedReported);
    }

    public void OnLeaderboardReported(bool ok) { }

    public void OnAchievmentsReported(bool ok) { }

    public void OnAchievmentsIncrementedReported(bool ok) { }

    public void OnSavedGameWritten(bool ok) { }

    public void Logout()
    {
        Accounts?.SignOut(SignInSystem.GameServices);
        isSignIn = false;
        PluginManager.Instance?.OnSignOut(false);
    }

    // ---- the saved game ---------------------------------------------------------------------------------

    public void OpenSavedGames(string filename)
    {
        var client = Client;
        if (client == null)
        {
            OnSavedGameOpened(false, filename);
            return;
        }
        savedGameClient = client;
        client.OpenSavedGame(filename, SignInSystem.OnGameThread<byte[]?>(data =>
        {
            OnSavedGameOpened(data != null, filename);
            if (data != null) OnSavedGameDataRead(true, data);
        }));
    }

    public void OnSavedGameOpened(bool status, string openedGame)
    {
        if (status)
        {
            game = openedGame;
            return;
        }
        lastSyncOutcome = "not opened";
        Finish();
    }

    /// <summary>
    /// Brings the save record and the saved game into step. When both hold a record the one with more progress is
    /// kept (the local one on a tie) and the other is replaced, with a log line; the cloud copy alone is adopted as it is.
    /// </summary>
    public void OnSavedGameDataRead(bool status, byte[] data)
    {
        var handler = GameDataHandler.Instance;
        if (!status || handler == null)
        {
            lastSyncOutcome = "not read";
            Finish();
            return;
        }
        string cloud = Encoding.ASCII.GetString(data);
        string local = handler.getLocalGameData(GameConstants_Quillon.LocalGameDataPath);
        var cloudRecord = GameData.TryParse(cloud, out var c, out _) ? c : null;
        var localRecord = GameData.TryParse(local, out var l, out _) ? l : null;
        if (cloudRecord == null && cloud.Length > 0) Log.Warning("Saved game unreadable; the local record is kept and uploaded.");

        if (cloudRecord == null && localRecord == null)
        {
            handler.InitGameData();
            handler.SetLocalData(GameConstants_Quillon.LocalGameDataPath, handler.GameData);
            Commit(handler.GameData!);
            lastSyncOutcome = "fresh";
        }
        else if (localRecord == null)
        {
            handler.GameData = cloudRecord;
            handler.CheckInItSave();
            lastSyncOutcome = "cloud";
        }
        else if (cloudRecord == null || Progress(localRecord) >= Progress(cloudRecord))
        {
            if (cloudRecord != null) Log.Info($"---- Saved game and local record differ; the local one has as much progress or more ({Progress(localRecord)} against {Progress(cloudRecord)}) and replaces the saved game.");
            handler.GameData = localRecord;
            handler.CheckInItSave();
            Commit(localRecord);
            lastSyncOutcome = "local";
        }
        else
        {
            Log.Info($"---- Saved game and local record differ; the saved game has more progress ({Progress(cloudRecord)} against {Progress(localRecord)}) and replaces the local one.");
            handler.GameData = cloudRecord;
            handler.CheckInItSave();
            lastSyncOutcome = "cloud";
        }
        Finish();
    }

    /// <summary>How far a save record has come: the one-way steps it records (promo applied, rated), then its list version.</summary>
    public static int Progress(GameData record) =>
        ((record.isPromoCodeApplied ? 1 : 0) + (record.isRated ? 1 : 0)) * 1_000_000 + Math.Clamp(record.miniMoregamesVersion, 0, 999_999);

    private void Commit(GameData record) =>
        savedGameClient?.CommitSavedGame(SavedGameName, Encoding.ASCII.GetBytes(record.ToJson()), SignInSystem.OnGameThread<bool>(OnSavedGameWritten));

    private void Finish() => isInitialized = true;
}

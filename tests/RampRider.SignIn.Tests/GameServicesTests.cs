/*
 * Exercises achievements, leaderboard scores and saved games at two levels. Most tests run the
 * game inside a LoginWorld with a ScriptedGames put in as the services client, drive it through
 * PluginManager, AchievementUnlocker or GooglePlayGamesHandler, step some frames, and then compare
 * the recorded call strings. The last test leaves the game out and runs DesktopGameServices
 * against a real publisher server that is stopped and started again over one database file. Start
 * must build the world before the client is swapped in, and the test that receives the world has
 * to dispose it.
 */
using System.Text;
using RampRider.Engine;
using RampRider.Game;
using RampRider.Host.Plugins;

namespace RampRider.SignIn.Tests;

/// <summary>Game services that answer at once and keep what they were sent.</summary>
public sealed class ScriptedGames : IGameServicesClient
{
    /// <summary>
    /// One line per reporting or saved-game call, in call order, so a test can compare the whole
    /// sequence. The two Load methods leave no entry.
    /// </summary>
    public readonly List<string> Calls = new();
    /// <summary>
    /// What OpenSavedGame hands back. It starts as an empty array, which the tests use for "no
    /// cloud copy", and CommitSavedGame replaces it, so a later open returns the committed bytes.
    /// </summary>
    public byte[]? Saved = [];

    /// <summary>
    /// The callback runs before the method returns, so a caller sees success without a frame
    /// passing.
    /// </summary>
    public void ReportScore(string leaderboardId, long score, Action<bool> done) { Calls.Add($"score {leaderboardId} {score}"); done(true); }
    public void ReportProgress(string achievementId, double progress, Action<bool> done) { Calls.Add($"progress {achievementId} {progress}"); done(true); }
    public void IncrementAchievement(string achievementId, int steps, Action<bool> done) { Calls.Add($"increment {achievementId} {steps}"); done(true); }
    public void LoadLeaderboard(string leaderboardId, Action<IReadOnlyList<LeaderboardRow>?> done) => done([new LeaderboardRow(1, "Ada", 100)]);
    public void LoadAchievements(Action<IReadOnlyList<AchievementRow>?> done) => done([]);
    public void OpenSavedGame(string name, Action<byte[]?> done) { Calls.Add("open " + name); done(Saved); }
    public void CommitSavedGame(string name, byte[] data, Action<bool> done) { Calls.Add("commit " + name); Saved = data; done(true); }
}

public sealed class GameServicesTests
{
    /// <summary>
    /// The bike string is read by position, the first character being the first bike: "1011" lacks
    /// the second bike and has the third, so ach_third_bike is expected without ach_second_bike.
    /// Strings shorter than four characters, even empty, are valid input. Neighbouring rows pin the
    /// limits: 7 levels with the second bike lack ach_second_bike_eight_levels and 8 have it, while
    /// 19 levels stop at fifteen and 20 add ach_all_levels.
    /// </summary>
    [Theory]
    [InlineData(1, "1000", new string[0])]
    [InlineData(1, "1111", new[] { "ach_second_bike", "ach_third_bike" })]
    [InlineData(9, "1011", new[] { "ach_first_levels", "ach_five_levels", "ach_third_bike" })]
    [InlineData(9, "1000", new[] { "ach_first_levels", "ach_five_levels" })]
    [InlineData(8, "1100", new[] { "ach_first_levels", "ach_second_bike", "ach_second_bike_eight_levels", "ach_five_levels" })]
    [InlineData(7, "11", new[] { "ach_first_levels", "ach_second_bike", "ach_five_levels" })]
    [InlineData(15, "1", new[] { "ach_first_levels", "ach_five_levels", "ach_eleven_levels", "ach_fifteen_levels" })]
    [InlineData(19, "1001", new[] { "ach_first_levels", "ach_five_levels", "ach_eleven_levels", "ach_fifteen_levels" })]
    [InlineData(20, "1001", new[] { "ach_first_levels", "ach_five_levels", "ach_eleven_levels", "ach_fifteen_levels", "ach_all_levels", "ach_all_levels_fourth_bike" })]
    [InlineData(20, "", new[] { "ach_first_levels", "ach_five_levels", "ach_eleven_levels", "ach_fifteen_levels", "ach_all_levels" })]
    public void Older_achievements_follow_the_level_and_bike_thresholds(int levels, string bikes, string[] expected)
    {
        // Compares sequences, so the order in which Earned yields the ids matters as well as the
        // set.
        Assert.Equal(expected, AchievementUnlocker.Earned(levels, bikes));
    }

    /// <summary>
    /// Returns a world already standing in the login scene. Ownership passes to the caller, which
    /// is why the tests bind it to a using variable straight away.
    /// </summary>
    private static (LoginWorld World, ScriptedGames Games) Start(bool online = true)
    {
        var w = new LoginWorld(online);
        var games = new ScriptedGames();
        // Swapped in after start-up has finished, so games.Calls holds nothing from the road to
        // the login scene.
        SignInSystem.Ensure(w.Runtime).Games = games;
        w.Accounts.Calls.Clear();
        return (w, games);
    }

    [Fact]
    public void Unlocks_and_scores_reach_the_services_online_and_the_check_repeats_them()
    {
        var (w, games) = Start();
        using var _ = w;
        Prefs.SetInt(MyGamePrefs.TotalUnlockedLevels, 5);
        Prefs.SetString(MyGamePrefs.TotalUnlockedBikes, "1100");
        // Called twice on purpose: nothing remembers what was already reported, so five levels and
        // "1100" give the same three progress lines both times.
        AchievementUnlocker.myScript!.CheckAch_Unlock();
        AchievementUnlocker.myScript.CheckAch_Unlock();
        PluginManager.Instance!.PushScoreToLeaderboard(GSConfig.LeaderBoardID, 4200);
        string[] once = ["progress ach_first_levels 100", "progress ach_second_bike 100", "progress ach_five_levels 100"];
        // Three lines, the same three again, then the score make seven entries in exactly this
        // order.
        Assert.Equal([.. once, .. once, "score ramprider_best_score 4200"], games.Calls);
    }

    [Fact]
    public void Offline_the_pages_toast_and_never_show_and_reports_are_dropped()
    {
        var (w, games) = Start(online: false);
        using var _ = w;
        var shown = new List<GooglePlayGamesHandler.SignInType>();
        GooglePlayGamesHandler.Instance!.ShowPage = shown.Add;
        PluginManager.Instance!.ShowLeaderboard();
        // Toasts are collected by a system that looks at the pop-up's label after a frame, so the
        // list stays empty until the runtime has stepped. The frames also give a page the chance
        // to show, which makes the empty list below meaningful.
        w.Step(2);
        PluginManager.Instance.UnlockAchievment(GSConfig.ACH_1);
        Assert.Equal(["Internet Not Available"], w.Toasts);
        Assert.Empty(shown);
        Assert.Empty(games.Calls);
        Assert.Empty(w.Accounts.Calls);
    }

    [Fact]
    public void The_sign_in_toggle_signs_out_then_in_and_a_page_shows_only_after_a_sign_in()
    {
        // The scripted games client is discarded here. The local named games below is the game's
        // own handler, whose sign-in state is under test.
        var (w, _) = Start();
        using var __ = w;
        var games = GooglePlayGamesHandler.Instance!;
        var shown = new List<GooglePlayGamesHandler.SignInType>();
        games.ShowPage = shown.Add;

        // ScriptedAccounts returns whatever Answer holds at the moment of the call, so it has to
        // be set before the page is asked for.
        w.Accounts.Answer = SignInResult.Failed("closed the browser");
        PluginManager.Instance!.ShowAcheivments();
        w.Step(2);
        Assert.False(games.isSignIn);
        Assert.Empty(shown);

        w.Accounts.Answer = new SignInResult(true, "Ada", "");
        PluginManager.Instance.ShowAcheivments();
        w.Step(2);
        Assert.True(games.isSignIn);
        Assert.True(MenuHandler.IsSignedIn());
        Assert.Equal([GooglePlayGamesHandler.SignInType.ACHEIVMENTS], shown);

        // The same call works in both directions: signed in, it signs out at once with no frame
        // needed, and signed out, it starts a sign-in.
        PluginManager.Instance.GoogleSignIn();
        Assert.False(games.isSignIn);
        Assert.False(MenuHandler.IsSignedIn());
        PluginManager.Instance.GoogleSignIn();
        w.Step(2);
        Assert.True(games.isSignIn);
        // Four entries: the failed attempt, the successful one, the sign-out and the toggle's
        // sign-in. None carries the " silent" suffix, so they were all interactive.
        Assert.Equal(["signin games", "signin games", "signout games", "signin games"], w.Accounts.Calls);
        // Still one page: signing in through the toggle does not show the achievements again.
        Assert.Single(shown);
    }

    /// <summary>
    /// Builds a cloud copy in the form the game stores, JSON text as ASCII bytes.
    /// </summary>
    private static byte[] Record(bool promo, bool rated) => Encoding.ASCII.GetBytes(new GameData { isPromoCodeApplied = promo, isRated = rated }.ToJson());

    /// <summary>
    /// A local copy has its promo flag set and isRated as given, while a cloud copy has both flags
    /// equal to cloudRated. In the third row the local copy has one flag against two, so the cloud
    /// wins. In the fourth it has two against none, so the local copy wins. On a tie the local copy
    /// stays and is still uploaded.
    /// </summary>
    [Theory]
    [InlineData(false, false, true, true, "cloud", false)]   // only the cloud copy: adopted, nothing sent
    [InlineData(true, true, false, false, "local", true)]    // only the local copy: uploaded
    [InlineData(true, false, true, true, "cloud", false)]    // the cloud copy has come further: it replaces the local one
    [InlineData(true, true, true, false, "local", true)]     // the local copy has come further: it replaces the cloud one
    [InlineData(true, true, true, true, "local", true)]      // as far: the local one is kept and uploaded
    public void A_saved_game_in_conflict_keeps_the_copy_with_more_progress(bool hasLocal, bool localRated, bool hasCloud, bool cloudRated, string kept, bool uploaded)
    {
        var (w, games) = Start();
        using var world = w;
        var handler = GameDataHandler.Instance!;
        // Clears any local copy present after start-up, so that hasLocal alone decides whether one
        // exists. File.Delete does not throw when the file is absent.
        File.Delete(GameConstants_Quillon.LocalGameDataPath);
        if (hasLocal) handler.SetLocalData(GameConstants_Quillon.LocalGameDataPath, new GameData { isPromoCodeApplied = true, isRated = localRated });
        games.Saved = hasCloud ? Record(cloudRated, cloudRated) : [];

        GooglePlayGamesHandler.Instance!.OpenSavedGames(GooglePlayGamesHandler.SavedGameName);
        w.Step(3);

        var g = GooglePlayGamesHandler.Instance;
        Assert.True(g.isInitialized);
        Assert.Equal(kept, g.lastSyncOutcome);
        Assert.Equal(uploaded, games.Calls.Contains("commit GameName"));
        // Read back from disk rather than from memory, which also proves that an adopted cloud
        // copy was written locally. Text that does not parse becomes null and fails the next
        // assertion.
        var local = GameData.TryParse(handler.getLocalGameData(GameConstants_Quillon.LocalGameDataPath), out var d, out _) ? d : null;
        Assert.NotNull(local);
        Assert.Equal(kept == "local" ? localRated : cloudRated, local.isRated);
    }

    [Fact]
    public async Task The_servers_players_scores_achievements_and_saves_survive_a_restart_and_an_offline_report_is_sent_later()
    {
        using var folder = new TempFolder("rr-signin-server");
        string db = folder.File("publisher.db");
        using var http = new HttpClient();
        using var browser = new FollowingBrowser();
        var accounts = new DesktopAccountSignIn("http://127.0.0.1:1", folder.Path, browser.Open, http) { LoginHint = "Ada Rider" };

        // Remembered so the second server can take the same port. The accounts client keeps the
        // first server's address, which therefore has to stay valid after the restart.
        int port;
        await using (var first = await RampRider.PublisherServer.PublisherServerHost.StartAsync(database: db))
        {
            port = first.Port;
            // Built anew because the address is known only once the server runs. The variable
            // lives outside the block since the offline and restarted steps use the same session.
            accounts = new DesktopAccountSignIn(first.BaseUrl, folder.Path, browser.Open, http) { LoginHint = "Ada Rider" };
            Assert.True((await accounts.AuthorizeAsync(SignInSystem.GameServices)).Success);
            using var games = new DesktopGameServices(first.BaseUrl, folder.Path, accounts, http);
            Assert.True(await Call<bool>(d => games.ReportScore("board", 900, d)));
            Assert.True(await Call<bool>(d => games.ReportProgress("ach", 100, d)));
            Assert.True(await Call<bool>(d => games.CommitSavedGame("GameName", Encoding.ASCII.GetBytes("{\"isRated\":true}"), d)));
        }

        // The server is down: the report waits in the data folder.
        string address = $"http://127.0.0.1:{port}";
        using (var offline = new DesktopGameServices(address, folder.Path, accounts, http))
        {
            // The callback reports false, yet the score is not lost: it is counted as queued and
            // outlives this client.
            Assert.False(await Call<bool>(d => offline.ReportScore("board", 1500, d)));
            Assert.Equal(1, offline.QueuedCount);
        }

        await using var second = await RampRider.PublisherServer.PublisherServerHost.StartAsync(port: port, database: db);
        using var again = new DesktopGameServices(second.BaseUrl, folder.Path, accounts, http);
        // A new client over the same folder finds the waiting report, so the queue is kept on disk
        // and not in the object.
        Assert.Equal(1, again.QueuedCount);
        Assert.True(await again.FlushAsync());
        Assert.Equal(0, again.QueuedCount);

        var board = await Call<IReadOnlyList<LeaderboardRow>?>(d => again.LoadLeaderboard("board", d));
        // One row for the player with 1500: the late report has taken the place of the 900 sent
        // before the restart.
        Assert.Equal([new LeaderboardRow(1, "Ada Rider", 1500)], board);
        var medals = await Call<IReadOnlyList<AchievementRow>?>(d => again.LoadAchievements(d));
        Assert.True(Assert.Single(medals!).Unlocked);
        var save = await Call<byte[]?>(d => again.OpenSavedGame("GameName", d));
        Assert.Equal("{\"isRated\":true}", Encoding.ASCII.GetString(save!));
    }

    /// <summary>
    /// Turns a callback method into a task that can be awaited. SetResult throws if the callback
    /// comes a second time, and the await never ends if it does not come at all.
    /// </summary>
    private static Task<T> Call<T>(Action<Action<T>> start)
    {
        var done = new TaskCompletionSource<T>();
        start(done.SetResult);
        return done.Task;
    }
}

/*
 * Rides level 1 in the real game scenes and checks what ads change in it: whether the ride goes on
 * after a crash, and what is paid on the results page. RideLevel1 saves the cash and level, goes
 * from the menu to the ride and drives the bike off the start; the test then causes a crash or a
 * finish by calling PlayerHandler directly instead of riding there. From then on it works through
 * page buttons and the ad overlay, and reads the state back from GameManager, the bike's body and
 * the saved cash.
 */
using System.Numerics;
using RampRider.Content.Ride;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Physics;
using RampRider.Game;
using static RampRider.Game.GameManager;

namespace RampRider.Ads.Tests;

/// <summary>Rides of level 1, headless, with the desktop ad network: the continue offer, the results page, and the interstitial after it.</summary>
public sealed class RideAdTests
{
    /// <summary>
    /// Returns with the ride in play, the throttle released and the bike away from the start. The
    /// cash and level are saved before the menu starts, so the scenes find them when they load.
    /// </summary>
    private static AdsWorld RideLevel1(float fillRate, int cash = 0)
    {
        var w = new AdsWorld(fillRate);
        w.Prefs.SetInt(MyGamePrefs.TotalCash, cash);
        w.Prefs.SetInt(MyGamePrefs.SelectedLevel, 1);
        w.StartToMenu(waitForVideo: fillRate > 0f);
        GameScenes.GoTo(GameScenes.Day);
        w.Require(() => w.Scene == GameScenes.Day && GameManager._instance?.m_GameState == e_GAMESTATE.GamePlay, 1800, "the ride of level 1");
        // Off the line at full throttle for a while, as a player would.
        w.Input.SetKey(KeyCode.UpArrow, true);
        w.Seconds(3f);
        w.Input.SetKey(KeyCode.UpArrow, false);
        return w;
    }

    /// <summary>Game services that keep what they were sent.</summary>
    private sealed class RecordingGames : IGameServicesClient
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Answers success at once, so the game has no reason to treat the report as unsent.
        /// </summary>
        public void ReportScore(string leaderboardId, long score, Action<bool> done) { Calls.Add($"score {leaderboardId} {score}"); done(true); }
        public void ReportProgress(string achievementId, double progress, Action<bool> done) { Calls.Add($"progress {achievementId} {progress}"); done(true); }
        /// <summary>
        /// Not written to Calls, so the list that a test compares holds scores and progress and no
        /// increments.
        /// </summary>
        public void IncrementAchievement(string achievementId, int steps, Action<bool> done) => done(true);
        public void LoadLeaderboard(string leaderboardId, Action<IReadOnlyList<LeaderboardRow>?> done) => done([]);
        public void LoadAchievements(Action<IReadOnlyList<AchievementRow>?> done) => done([]);
        public void OpenSavedGame(string name, Action<byte[]?> done) => done(null);
        public void CommitSavedGame(string name, byte[] data, Action<bool> done) => done(true);
    }

    [Fact]
    public void A_finished_level_unlocks_what_its_progress_earned_and_posts_the_cash_as_the_score_once()
    {
        using var w = RideLevel1(fillRate: 0f, cash: 250);
        var games = new RecordingGames();
        // Put in place after the ride has begun and before the level ends, so the list holds what
        // finishing the level sends.
        SignInSystem.Ensure(w.Runtime).Games = games;
        PlayerHandler._instance!.Call_LevelComplete();
        PlayerHandler._instance!.Call_LevelComplete(); // the gate touched again: nothing more
        // Level 2 is open now (the first achievement); 250 and the level's 100 make the score.
        Assert.Equal(["progress " + GSConfig.ACH_1 + " 100", "score " + GSConfig.LeaderBoardID + " 350"], games.Calls);
    }

    /// <summary>
    /// Looked up anew at each use, so it gives the body of the current player rather than one kept
    /// from earlier.
    /// </summary>
    private static RigidBody Bike => GameManager._instance!.mg_Player!.GetComponent<RigidBody>()!;

    /// <summary>
    /// Ends the ride as a crash does, then waits until the continue page can be pressed. The game
    /// is then in the Life state, where the ride is stopped but not over.
    /// </summary>
    private static void Crash(AdsWorld w)
    {
        PlayerHandler._instance!.Call_Life();
        w.Require(() => w.CanPress("Btn_Watch"), 300, "the continue page");
        Assert.Equal(e_GAMESTATE.Life, GameManager._instance!.m_GameState);
    }

    [Fact]
    public void With_full_fill_a_crashed_ride_continues_by_video_and_stands_still_under_it()
    {
        using var w = RideLevel1(fillRate: 1f);
        var start = LevelCourse.Active!.Course!.StartPoint.Transform.Position;
        // Without this distance the check that the bike is back at the start would also pass for a
        // bike that had not moved.
        Assert.True(Vector3.Distance(start, Bike.Position) > 3f, "the bike has ridden off the start");
        Crash(w);
        w.Press("Btn_Watch");
        Assert.True(w.AdUp && w.GameHeld && w.SoundPaused);
        // The ride time and the position are kept from the moment the video came up, and compared
        // for exact equality later: not even one step may run under it.
        double rideSeconds = GameManager._instance!.RideSeconds;
        var where = Bike.Position;
        // Keys pressed under the video go nowhere: not to the bike, not to the page's focused button.
        w.Input.SetKey(KeyCode.UpArrow, true);
        w.Input.SetKey(KeyCode.Enter, true);
        w.Frames(2);
        w.Input.SetKey(KeyCode.Enter, false);
        w.Seconds(2f);
        Assert.Equal(rideSeconds, GameManager._instance!.RideSeconds);
        Assert.Equal(where, Bike.Position);
        Assert.Equal(e_GAMESTATE.Life, GameManager._instance!.m_GameState);
        Assert.Equal(0, GameManager._instance!.Continues);
        // Released before the video ends; a throttle still held would drive the bike off again as
        // soon as the ride goes on.
        w.Input.SetKey(KeyCode.UpArrow, false);

        w.WatchVideoToTheEnd();
        Assert.Equal(e_GAMESTATE.GamePlay, GameManager._instance!.m_GameState);
        Assert.Equal(1, GameManager._instance!.Continues);
        Assert.True(Vector3.Distance(start, Bike.Position) < 1f, $"back at the start {start}, not {Bike.Position}");
        // A continue by video costs nothing, unlike the one paid with cash.
        Assert.Equal(0, w.Cash);
        Assert.False(w.GameHeld || w.SoundPaused);
        w.Seconds(1f);
        Assert.True(GameManager._instance!.RideSeconds > rideSeconds, "the ride goes on");
    }

    [Fact]
    public void A_continue_video_skipped_before_its_end_leaves_the_offer_open()
    {
        using var w = RideLevel1(fillRate: 1f);
        Crash(w);
        w.Press("Btn_Watch");
        w.Seconds(2f);
        w.TapAdClose();
        // Lets a late continue come through, if there were one, before the state is checked.
        w.Seconds(1f);
        Assert.Equal(e_GAMESTATE.Life, GameManager._instance!.m_GameState);
        Assert.Equal(0, GameManager._instance!.Continues);
        Assert.True(w.CanPress("Btn_Watch"), "the offer is still there");
    }

    [Fact]
    public void With_no_fill_the_continue_offer_has_no_video_and_the_cash_continue_serves()
    {
        using var w = RideLevel1(fillRate: 0f, cash: 800);
        Crash(w);
        var offer = SceneObject.FindComponent<RampRider.Content.Ride.ContinueOffer>(includeInactive: true)!;
        Assert.NotEqual(RampRider.Engine.Rendering.Color.White, offer.WatchButton!.NormalTint); // greyed: no video
        w.Press("Btn_Watch");
        w.Frames(3);
        Assert.False(w.AdUp);
        Assert.Equal("Please Wait Ad Loading", w.Toast);
        Assert.Equal(e_GAMESTATE.Life, GameManager._instance!.m_GameState);
        // The cash continue costs 500, so 800 becomes 300.
        w.Press("Btn_CashDeduct");
        w.Frames(3);
        Assert.Equal(e_GAMESTATE.GamePlay, GameManager._instance!.m_GameState);
        Assert.Equal(1, GameManager._instance!.Continues);
        Assert.Equal(300, w.Cash);
    }

    [Fact]
    public void The_doubled_reward_and_the_bonus_are_paid_after_their_videos_and_an_interstitial_follows_the_level()
    {
        using var w = RideLevel1(fillRate: 1f, cash: 100);
        // The facade can show just an interstitial that is already loaded, so the level must not
        // end before this one is.
        w.Require(() => w.Facade.LoadedAd == ADS.IRONSOURCE, 300, "the ride's interstitial loaded");
        // As after a ride longer than the spacing between ads since the menu-ad page's interstitial.
        w.Facade.lastShown = ServerDataHandler.Instance!.BaseData!.AdsDelay.AdToAdDelay;
        PlayerHandler._instance!.Call_LevelComplete();
        // The interstitial comes after the configured delay (the packed configuration's second), over the results.
        w.Require(() => w.AdUp, 180, "the interstitial after the level");
        Assert.False(w.Ads!.IsVideo);
        w.Seconds(w.Desktop.InterstitialCloseSeconds + 0.1f);
        w.TapAdClose();
        Assert.False(w.AdUp);

        var lc = LCPropertiesHandler._instance!;
        // Read from the results page instead of written as a number, so the sums below hold if the
        // level's reward changes.
        int reward = lc.mi_LevelReward;
        Assert.True(reward > 0);
        Assert.Equal(100 + reward, w.Cash);
        w.Require(() => w.Facade.IsRewardedVideoReady, 300, "a reward video");
        w.Press("Btn_DoubleReward");
        w.WatchVideoToTheEnd();
        // The video pays twice the reward on top of the one already paid. With a reward of 100 the
        // cash goes from 100 to 200 and then to 400.
        Assert.Equal(100 + 3 * reward, w.Cash);
        Assert.False(lc.mg_BtnDbleReward!.ActiveSelf, "the doubled reward is offered once");

        w.Require(() => w.Facade.IsRewardedVideoReady, 300, "the next video");
        w.Press("Btn_WatchVideo");
        w.Seconds(1f);
        w.TapAdClose(); // closed early: no bonus
        w.Frames(3);
        Assert.Equal(100 + 3 * reward, w.Cash);
        // A video closed early is used up as well, so the bonus needs a newly loaded one.
        w.Require(() => w.Facade.IsRewardedVideoReady, 300, "the next video");
        w.Press("Btn_WatchVideo");
        w.WatchVideoToTheEnd();
        Assert.Equal(100 + 3 * reward + 500, w.Cash);
        // The bonus adds 500, so a reward of 100 ends at 900. The invariant culture keeps the
        // expected text the same on machines with other number formats.
        Assert.Equal((100 + 3 * reward + 500).ToString(System.Globalization.CultureInfo.InvariantCulture), lc.Text_TotalCash!.Text.Trim());
    }
}

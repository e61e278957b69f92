/*
 * Builds a page on its own canvas, shows a loading message, and fills the page when the game
 * services answer. Show makes the frame and the close button, then requests either leaderboard
 * rows or achievement rows, and FillBoard or FillAchievements adds the bands to the same card. The
 * answer can arrive after the player has closed the page, so both fill methods first check that
 * the card still exists. The status label in the card's middle carries loading and failure
 * messages and is cleared before rows are drawn over its place.
 */
using System.Globalization;
using System.Numerics;
using RampRider.Content.Menus;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content.SignIn;

/// <summary>The leaderboard and achievement pages, drawn over whatever scene asked for them, filled from the game services.</summary>
public static class GameServicesPages
{
    /// <summary>
    /// Names the canvas and is also how Show finds a page that is already open, so both uses must
    /// keep the same text.
    /// </summary>
    public const string PageName = "GameServicesPage";
    /// <summary>
    /// The most leaderboard rows that fit. An eighth would be centred at -229 by RowY and run into
    /// the close button near the card's bottom edge at -310.
    /// </summary>
    public const int Rows = 7;

    /// <summary>What each achievement asks of the player, by id.</summary>
    public static string Describe(string id) =>
        id == GSConfig.ACH_1 ? "Unlock level 2" :
        id == GSConfig.ACH_2 ? "Unlock the second bike" :
        id == GSConfig.ACH_3 ? "Unlock level 5" :
        id == GSConfig.ACH_4 ? "Second bike and level 8" :
        id == GSConfig.ACH_5 ? "Unlock level 11" :
        id == GSConfig.ACH_6 ? "Unlock level 15" :
        id == GSConfig.ACH_7 ? "Unlock the third bike" :
        id == GSConfig.ACH_8 ? "Unlock all twenty levels" :
        id == GSConfig.ACH_9 ? "All levels and the fourth bike" : id;

    /// <summary>
    /// LEADERBOARD opens the leaderboard; any other kind opens the achievements.
    /// </summary>
    public static void Show(GooglePlayGamesHandler.SignInType kind)
    {
        // Removes a page left open, so a second request replaces it instead of stacking. This must
        // come before the new canvas is made, because that takes the same name and could be found
        // instead.
        SceneObject.Destroy(SceneObject.Find(PageName));
        bool board = kind == GooglePlayGamesHandler.SignInType.LEADERBOARD;
        var canvas = WidgetFactory.Canvas(PageName);
        canvas.SortOrder = 60;
        // The shade covers the whole canvas and is added before the card, so it dims the scene but
        // not the card.
        var shade = new SceneObject("Shade", canvas.Transform);
        shade.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        shade.AddComponent<ImageWidget>().Color = new Color(0.02f, 0.03f, 0.08f, 0.8f);
        var card = WidgetFactory.Panel(canvas, "Card", MenuKit.Middle, Vector2.Zero, new Vector2(900, 620), MenuKit.Card, 28f);
        MenuKit.Value(card, "Title", LanguageHandler.GetText(board ? "Leaderboard" : "Achievements"), new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(700, 64), 48f, MenuKit.Gold);
        var status = MenuKit.Value(card, "Status", LanguageHandler.GetText("Loading"), MenuKit.Middle, Vector2.Zero, new Vector2(600, 50), 32f, Color.White);
        var close = WidgetFactory.Button(card, "Btn_ServicesClose", "", new Vector2(0.5f, 0), new Vector2(0, 50), new Vector2(240, 70), null, 30f);
        WidgetFactory.Caption(close, LanguageHandler.GetText("Close"), 30f).ShrinkToFit = true;
        // Destroying the canvas object takes the card with it; a request still under way is not
        // cancelled here and is dropped by the fill methods' check.
        close.OnClick(() => { MenuSounds.Button(); SceneObject.Destroy(canvas.SceneObject); });

        var games = SignInSystem.Current?.Games;
        // Reached when there is no sign-in system or it has no game services. The close button is
        // already wired, so the player can still leave the page.
        if (games == null)
        {
            status.Text = LanguageHandler.GetText("Internet Not Available");
            return;
        }
        // The callbacks create widgets, so they go through OnGameThread rather than being passed
        // to the service directly.
        if (board)
            games.LoadLeaderboard(GSConfig.LeaderBoardID, SignInSystem.OnGameThread<IReadOnlyList<LeaderboardRow>?>(rows => FillBoard(card, status, rows)));
        else
            games.LoadAchievements(SignInSystem.OnGameThread<IReadOnlyList<AchievementRow>?>(rows => FillAchievements(card, status, rows)));
    }

    /// <summary>
    /// Rows are 52 apart and 46 high, leaving a gap of 6: row 0 is at 135 and row 6 at -177.
    /// </summary>
    private static float RowY(int i) => 135 - i * 52;

    private static void FillBoard(ImageWidget card, TextLabel status, IReadOnlyList<LeaderboardRow>? rows)
    {
        if (card.IsDestroyed) return;
        // Null means that no answer was obtained, while an empty list is a valid answer with no
        // scores; each has its own message.
        if (rows == null) { status.Text = LanguageHandler.GetText("Internet Not Available"); return; }
        if (rows.Count == 0) { status.Text = LanguageHandler.GetText("No Scores Yet"); return; }
        status.Text = "";
        MenuKit.Value(card, "RankHead", LanguageHandler.GetText("Rank"), MenuKit.Middle, new Vector2(-330, 186), new Vector2(120, 40), 26f, MenuKit.Gold);
        MenuKit.Value(card, "PlayerHead", LanguageHandler.GetText("Player"), MenuKit.Middle, new Vector2(-60, 186), new Vector2(360, 40), 26f, MenuKit.Gold);
        MenuKit.Value(card, "ScoreHead", LanguageHandler.GetText("Score"), MenuKit.Middle, new Vector2(280, 186), new Vector2(200, 40), 26f, MenuKit.Gold);
        string me = Prefs.GetString(LoginHandler.PlayerNameKey);
        // Rows appear in the order received, without sorting, and those past the limit are left
        // out.
        for (int i = 0; i < Math.Min(Rows, rows.Count); i++)
        {
            var r = rows[i];
            // The player's own row is found by an exact match with the stored name and tinted
            // gold; the others alternate between two faint shades.
            var band = WidgetFactory.Panel(card, "Row" + i, MenuKit.Middle, new Vector2(0, RowY(i)), new Vector2(800, 46), r.Player == me ? new Color(1f, 0.84f, 0.3f, 0.3f) : new Color(1, 1, 1, i % 2 == 0 ? 0.08f : 0.03f), 12f, false);
            // Gold goes to the first three positions in the list, whatever rank number the row
            // carries.
            MenuKit.Value(band, "Rank", r.Rank.ToString(CultureInfo.InvariantCulture), MenuKit.Middle, new Vector2(-330, 0), new Vector2(100, 40), 28f, i < 3 ? MenuKit.Gold : Color.White);
            MenuKit.Value(band, "Player", r.Player, MenuKit.Middle, new Vector2(-60, 0), new Vector2(360, 40), 28f, Color.White);
            MenuKit.Value(band, "Score", r.Score.ToString("N0", CultureInfo.InvariantCulture), MenuKit.Middle, new Vector2(280, 0), new Vector2(200, 40), 28f, Color.White);
        }
    }

    private static void FillAchievements(ImageWidget card, TextLabel status, IReadOnlyList<AchievementRow>? rows)
    {
        if (card.IsDestroyed) return;
        if (rows == null) { status.Text = LanguageHandler.GetText("Internet Not Available"); return; }
        status.Text = "";
        // Ids must be unique in the answer, since ToDictionary throws on a duplicate. Matching is
        // ordinal, so case matters.
        var byId = rows.ToDictionary(r => r.Id, StringComparer.Ordinal);
        string[] ids = [GSConfig.ACH_1, GSConfig.ACH_2, GSConfig.ACH_3, GSConfig.ACH_4, GSConfig.ACH_5, GSConfig.ACH_6, GSConfig.ACH_7, GSConfig.ACH_8, GSConfig.ACH_9];
        for (int i = 0; i < ids.Length; i++)
        {
            // The nine known ids decide what is shown and in which order. One missing from the
            // answer counts as 0 progress, so an empty list still gives nine locked rows, and
            // unknown ids are not shown.
            double progress = byId.TryGetValue(ids[i], out var a) ? a.Progress : 0;
            bool done = progress >= 100;
            // Nine rows between the title and the close button, clear of both.
            var band = WidgetFactory.Panel(card, "Achievement" + i, MenuKit.Middle, new Vector2(0, 175 - i * 41), new Vector2(800, 38), new Color(1, 1, 1, done ? 0.14f : 0.05f), 12f, false);
            WidgetFactory.Panel(band, "Medal", new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(34, 34), done ? MenuKit.Gold : MenuKit.Locked, 17f, false);
            var name = MenuKit.Value(band, "Name", Describe(ids[i]), new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(520, 36), 24f, done ? Color.White : new Color(1, 1, 1, 0.6f));
            // The pivot moves to the left edge so that the offset of 70 marks where the text
            // starts, clear of the medal.
            name.Rect.Pivot = new Vector2(0, 0.5f);
            name.Alignment = TextAlignment.Left;
            // Progress is a percentage: 100 or more shows "Unlocked", and 42.4 shows "42 %".
            var state = done
                ? MenuKit.Value(band, "State", LanguageHandler.GetText("Unlocked"), new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(180, 36), 24f, MenuKit.Gold)
                : MenuKit.Value(band, "State", progress.ToString("0", CultureInfo.InvariantCulture) + " %", new Vector2(1, 0.5f), new Vector2(-20, 0), new Vector2(180, 36), 24f, new Color(1, 1, 1, 0.6f));
            // Mirrors the name's layout: the pivot at the right edge makes the -20 offset a margin
            // from the band's right side.
            state.Rect.Pivot = new Vector2(1, 0.5f);
            state.Alignment = TextAlignment.Right;
        }
    }
}

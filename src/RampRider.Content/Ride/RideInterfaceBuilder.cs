using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Engine.Tweens;
using RampRider.Game;

namespace RampRider.Content.Ride;

/// <summary>
/// Builds the ride's interface over the dashboard: the pause button, the level and countdown chips, and the six
/// pages (pause, level fail, level complete, continue offer, rate, feedback), each a shaded backdrop with a bold
/// rounded card that grows in. Everything that can be pressed wears the one accent colour.
/// </summary>
public static class RideInterfaceBuilder
{
    public static readonly Color Card = new(0.1f, 0.12f, 0.19f, 0.96f);
    public static readonly Color Well = new(0f, 0f, 0f, 0.28f);
    public static readonly Color Coin = Color.FromHex(0xFFD23F);
    public static readonly Color Good = Color.FromHex(0x3DDC84);
    public static readonly Color Bad = Color.FromHex(0xFF5A4E);
    public static readonly Color Muted = new(1f, 1f, 1f, 0.7f);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>The pause page's way to the player's settings.</summary>
    public const string SettingsButton = "Btn_PauseSettings";

    public sealed class Built
    {
        public required SceneObject Hud { get; init; }
        public required ButtonWidget PauseButton { get; init; }
        public required TextLabel LevelLabel { get; init; }
        public required TextLabel TimerLabel { get; init; }
        public required SceneObject[] Pages { get; init; }
        public required ButtonWidget NextLevelButton { get; init; }
        public required TextLabel ContinueCash { get; init; }
        public required TextLabel ContinueShortage { get; init; }
    }

    /// <summary>Builds the interface and wires it to the scene's handlers (<paramref name="gm"/>, <paramref name="lc"/>).</summary>
    public static Built Build(UI_Handler ui, GameManager gm, LCPropertiesHandler lc, int level, int levelCount)
    {
        TextTable.EnsureRead();

        // ---- the ride's own chips ---------------------------------------------------------------
        var hudObj = new SceneObject("RideHUD");
        hudObj.AddComponent<Canvas>().SortOrder = 2;
        var hud = hudObj.AddComponent<LayoutRect>();
        hud.SetStretched(Vector2.Zero, Vector2.One);

        var pause = WidgetFactory.Button(hud, "Btn_Pause", "II", new Vector2(0, 1), new Vector2(28, -28), new Vector2(88, 88), n => { Sound_Manager._instance?.PlayButton(); ui.OnBtnClick(n); }, 40f);
        pause.Rect.Pivot = new Vector2(0, 1);
        ((ImageWidget)pause.TargetImage!).CornerRadius = 44f;

        var levelChip = WidgetFactory.Panel(hud, "LevelChip", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(240, 64), Card, 32f);
        levelChip.Rect.Pivot = new Vector2(0.5f, 1);
        levelChip.RaycastTarget = false;
        var levelLabel = Formatted(WidgetFactory.Caption(levelChip, "", 36f, Color.White, "LevelText"), "LEVEL", "{0} " + level);

        var timerChip = WidgetFactory.Panel(hud, "TimerChip", new Vector2(0.5f, 1), new Vector2(0, -98), new Vector2(170, 56), Card, 28f);
        timerChip.Rect.Pivot = new Vector2(0.5f, 1);
        timerChip.RaycastTarget = false;
        var timerLabel = WidgetFactory.Caption(timerChip, "00:00", 38f, Color.White, "TimerText");
        timerLabel.Outline = true;
        timerChip.SceneObject.SetActive(false);

        // ---- pages ------------------------------------------------------------------------------
        var pagesObj = new SceneObject("RidePages");
        pagesObj.AddComponent<Canvas>().SortOrder = 10;
        var pagesRoot = pagesObj.AddComponent<LayoutRect>();
        pagesRoot.SetStretched(Vector2.Zero, Vector2.One);

        var pages = new SceneObject[6];

        // 0: pause
        var (pausePage, pauseCard) = Page(pagesRoot, "PausePage", new Vector2(640, 470));
        Title(pauseCard, "PAUSED", Color.White);
        Button(pauseCard, "Btn_Resume", "RESUME", new Vector2(0, 70), new Vector2(380, 88), ui.OnBtnClick, 40f);
        Button(pauseCard, "Btn_Retry", "RETRY", new Vector2(-195, -40), new Vector2(180, 72), ui.OnBtnClick);
        Button(pauseCard, "Btn_Restart", "RESTART", new Vector2(0, -40), new Vector2(180, 72), ui.OnBtnClick);
        // Leaving the paused ride for the menu is a moment for an interstitial, as a completed level is.
        Button(pauseCard, "Btn_Menu", "MENU", new Vector2(195, -40), new Vector2(180, 72), ui.OnBtnClick)
            .OnClick(() => PluginManager.Instance?.ShowPauseToHomeInterstitalAd());
        ControlToggle(pauseCard, ui, new Vector2(-150, -150));
        SoundToggle(pauseCard, new Vector2(150, -150));
        pages[UI_Handler.PausePage] = pausePage;
        // The player's settings open over the paused ride, on a canvas above its pages; closing them shows the pause page again.
        var settingsObj = new SceneObject("RideSettings");
        var settingsCanvas = settingsObj.AddComponent<Canvas>();
        settingsCanvas.SortOrder = 20;
        settingsObj.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        var playerSettings = RampRider.Content.Menus.PlayerSettingsPageBuilder.BuildPage(settingsCanvas, seeThrough: true);
        playerSettings.Covers = pagesObj.GetComponent<Canvas>();
        Button(pauseCard, SettingsButton, "SETTINGS", new Vector2(228, 178), new Vector2(150, 50), _ => playerSettings.SceneObject.SetActive(true), 22f);

        // 1: level fail
        var (failPage, failCard) = Page(pagesRoot, "LevelFailPage", new Vector2(620, 430));
        Title(failCard, "LEVEL FAILED", Bad);
        Text(failCard, "CashCaption", "YOUR CASH", new Vector2(0, 80), new Vector2(400, 40), 28f, Muted);
        gm.Text_LFTotalCash = CashRow(failCard, "LFCash", new Vector2(0, 20), 60f, "0");
        Button(failCard, "Btn_Retry", "RETRY", new Vector2(-110, -120), new Vector2(200, 84), ui.OnBtnClick, 36f);
        Button(failCard, "Btn_Menu", "MENU", new Vector2(110, -120), new Vector2(200, 84), ui.OnBtnClick, 36f);
        failPage.AddComponent<LFPropertiesHandler>();
        pages[UI_Handler.LevelFailPage] = failPage;

        // 2: level complete
        var (donePage, doneCard) = Page(pagesRoot, "LevelCompletePage", new Vector2(760, 600));
        Title(doneCard, "LEVEL COMPLETE", Good);
        lc.Text_CurrentLevelNum = Formatted(Text(doneCard, "Text_CurrentLevelNum", "", new Vector2(0, 184), new Vector2(400, 40), 32f, Color.White, literal: ""), "Level", "{0} : " + level);
        var best = doneCard.SceneObject.AddComponent<Replay.BestTimeLabel>();
        best.Label = Text(doneCard, "Text_BestTime", "", new Vector2(0, 148), new Vector2(440, 28), 24f, Good);
        best.Level = level;
        var wells = WidgetFactory.Panel(doneCard, "Results", Centre, new Vector2(0, 68), new Vector2(640, 116), Well, 22f, false);
        wells.RaycastTarget = false;
        Text(wells, "RewardCaption", "REWARD", new Vector2(-160, 36), new Vector2(260, 34), 26f, Muted);
        lc.Text_Reward = CashRow(wells, "Text_Reward", new Vector2(-160, -16), 58f, " 0");
        Text(wells, "TotalCaption", "TOTAL CASH", new Vector2(160, 36), new Vector2(260, 34), 26f, Muted);
        lc.Text_TotalReward = CashRow(wells, "Text_TotalReward", new Vector2(160, -16), 58f, " 0");
        // The doubled reward is paid once its video has been watched to the end.
        var doubleReward = Button(doneCard, "Btn_DoubleReward", "", new Vector2(-160, -40), new Vector2(290, 76), _ => RideServices.ShowRewardedVideo(RewardType_Quillon.DoubleReward), 32f, literal: "");
        Formatted(doubleReward.SceneObject.GetComponentInChildren<TextLabel>()!, "REWARD", "2x {0}");
        lc.mg_BtnDbleReward = doubleReward.SceneObject;
        var doubled = donePage.AddComponent<VideoRewardHook>();
        doubled.placement = RewardType_Quillon.DoubleReward;
        doubled.onRewarded = () => lc.OnBtn_CLick("Btn_DoubleReward");
        var bonus = Button(doneCard, "Btn_WatchVideo", "", new Vector2(160, -40), new Vector2(290, 76), _ => RideServices.ShowRewardedVideo(RewardType_Quillon.Coins), 32f, literal: "");
        Formatted(bonus.SceneObject.GetComponentInChildren<TextLabel>()!, "VIDEO", "+500 {0}");
        var next = Button(doneCard, "Btn_Next", "NEXT LEVEL", new Vector2(0, -140), new Vector2(400, 90), _ => lc.Load_NextLevel(), 40f);
        // After the last level there is no next one to ride: the level list and the menu take the middle of the row.
        bool last = level >= levelCount;
        if (last) next.SceneObject.SetActive(false);
        var (sideX, sideSize) = last ? (130f, new Vector2(230, 84)) : (280f, new Vector2(130, 70));
        Button(doneCard, "Btn_Levels", "LEVELS", new Vector2(-sideX, -140), sideSize, lc.OnBtn_CLick, last ? 32f : 26f);
        Button(doneCard, "Btn_Menu", "MENU", new Vector2(sideX, -140), sideSize, lc.OnBtn_CLick, last ? 32f : 26f);
        lc.Text_LevelInfo = Formatted(Text(doneCard, "Text_LevelInfo", "", new Vector2(-250, -250), new Vector2(220, 34), 24f, Muted, literal: ""), "Levels", "{0} : " + level + "/" + levelCount);
        var chip = WidgetFactory.Panel(doneCard, "CashChip", Centre, new Vector2(0, -250), new Vector2(210, 54), Well, 27f, false);
        chip.RaycastTarget = false;
        lc.Text_TotalCash = CashRow(chip, "Text_TotalCash", Vector2.Zero, 32f, " 0");
        var rate = Button(doneCard, "Btn_Rate", "RATE US", new Vector2(250, -250), new Vector2(170, 50), _ => ui.Call_Rate(), 24f);
        rate.Rect.Pivot = Centre;
        pages[UI_Handler.LevelCompletePage] = donePage;

        // 3: continue offer
        var (lifePage, lifeCard) = Page(pagesRoot, "ContinuePage", new Vector2(660, 520));
        Title(lifeCard, "CRASHED!", Bad);
        Text(lifeCard, "Offer", "Ride on from the last save point?", new Vector2(0, 130), new Vector2(580, 44), 30f, Color.White);
        var lifeChip = WidgetFactory.Panel(lifeCard, "CashChip", Centre, new Vector2(0, 68), new Vector2(240, 58), Well, 29f, false);
        lifeChip.RaycastTarget = false;
        var lifeCash = CashRow(lifeChip, "ContinueCash", Vector2.Zero, 36f, "0");
        var watch = Button(lifeCard, "Btn_Watch", "WATCH VIDEO", new Vector2(0, -20), new Vector2(440, 80), _ => RideServices.ShowRewardedVideo(RewardType_Quillon.WatchToResume), 36f);
        var pay = Button(lifeCard, "Btn_CashDeduct", "", new Vector2(0, -115), new Vector2(440, 80), ui.OnBtnClick, 36f, literal: LanguageHandler.GetTextOrKey("PAY") + " " + UI_Handler.ContinuePrice);
        var shortage = Text(lifeCard, "Shortage", "Not enough cash", new Vector2(0, -170), new Vector2(440, 30), 24f, Bad);
        Button(lifeCard, "Btn_Cancel", "GIVE UP", new Vector2(0, -218), new Vector2(220, 56), ui.OnBtnClick, 26f);
        pages[UI_Handler.ContinuePage] = lifePage;
        var offer = lifeCard.SceneObject.AddComponent<ContinueOffer>();
        offer.Cash = lifeCash;
        offer.Shortage = shortage.SceneObject;
        offer.PayButton = pay;
        offer.WatchButton = watch;

        // 4: rate
        var (ratePage, rateCard) = Page(pagesRoot, "RatePage", new Vector2(600, 380));
        Title(rateCard, "ENJOYING THE RIDE?", Color.White);
        Text(rateCard, "Ask", "A rating helps other riders find us.", new Vector2(0, 40), new Vector2(540, 40), 28f, Muted);
        Button(rateCard, "Btn_RateYes", "RATE", new Vector2(-120, -90), new Vector2(210, 80), _ =>
        {
            PluginManager.Instance?.RateUS();
            ui.RequesttoDisableUIObject(UI_Handler.RatePage);
        }, 36f);
        Button(rateCard, "Btn_RateNo", "NOT NOW", new Vector2(120, -90), new Vector2(210, 80), ui.OnBtnClick, 32f);
        pages[UI_Handler.RatePage] = ratePage;

        // 5: feedback
        var (notePage, noteCard) = Page(pagesRoot, "FeedbackPage", new Vector2(600, 360));
        Title(noteCard, "TELL US MORE", Color.White);
        Text(noteCard, "Ask", "What would make the ride better? Tell us from the menu's feedback page.", new Vector2(0, 30), new Vector2(520, 90), 28f, Muted);
        Button(noteCard, "Btn_FeedbackClose", "OK", new Vector2(0, -100), new Vector2(220, 76), _ => ui.RequesttoDisableUIObject(UI_Handler.FeedbackPage), 36f);
        pages[UI_Handler.FeedbackPage] = notePage;

        var table = new List<UI_Handler.UIObject>();
        for (int i = 0; i < pages.Length; i++) table.Add(new UI_Handler.UIObject { mi_PageID = i, mg_Object = pages[i] });
        ui._UIObject = table.ToArray();

        return new Built
        {
            Hud = hudObj, PauseButton = pause, LevelLabel = levelLabel, TimerLabel = timerLabel, Pages = pages,
            NextLevelButton = next, ContinueCash = lifeCash, ContinueShortage = shortage,
        };
    }

    /// <summary>
    /// A page: a full-screen shade that takes every press while the page is in, and the card in its middle that
    /// grows in with a small overshoot. Out, the shade is switched off and the card has no size, so nothing on it
    /// can be pressed.
    /// </summary>
    private static (SceneObject Page, ImageWidget Card) Page(LayoutRect root, string name, Vector2 size)
    {
        var pageObj = new SceneObject(name, root.Transform);
        pageObj.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        var shadeObj = new SceneObject("Shade", pageObj.Transform);
        shadeObj.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        var shade = shadeObj.AddComponent<ImageWidget>();
        shade.Color = new Color(0.02f, 0.03f, 0.06f, 1f);
        var fade = shadeObj.AddComponent<TweenHandler>();
        fade.m_EffectType = TweenHandler.e_EffectType.AlphaFade;
        fade.mb_isBG = true;
        fade.mf_AlphaVal = 0.55f;
        fade.mf_Time = 0.35f;
        fade.effectType = Ease.QuadOut;
        var card = WidgetFactory.Panel(pageObj.GetComponent<LayoutRect>()!, "Card", Centre, Vector2.Zero, size, Card, 36f);
        card.RaycastTarget = false;
        var grow = card.SceneObject.AddComponent<TweenHandler>();
        grow.m_EffectType = TweenHandler.e_EffectType.Scale;
        grow.mf_Time = 0.35f;
        grow.effectType = Ease.BackOut;
        pageObj.AddComponent<PageAnimHandler>();
        pageObj.AddComponent<PageIdle>();
        return (pageObj, card);
    }

    /// <summary>
    /// Shows the text table's entry for <paramref name="key"/> on <paramref name="label"/> and keeps it in the chosen
    /// language; an empty key leaves the label to the code that fills it.
    /// </summary>
    private static TextLabel Keyed(TextLabel label, string key)
    {
        if (key.Length == 0) return label;
        label.Text = LanguageHandler.GetTextOrKey(key);
        label.SceneObject.AddComponent<UITextObserver>().key = key;
        return label;
    }

    private static void Title(ImageWidget card, string key, Color color)
    {
        var t = WidgetFactory.Label(card, "Title", "", new Vector2(0.5f, 1), new Vector2(0, -24), new Vector2(card.Rect.SizeDelta.X - 60, 70), 56f, TextAlignment.Center, color, outline: true);
        t.Rect.Pivot = new Vector2(0.5f, 1);
        t.Wrap = false;
        t.ShrinkToFit = true;
        Keyed(t, key);
    }

    /// <summary>Keeps <paramref name="label"/> showing <paramref name="format"/> around the key's text in the chosen language.</summary>
    private static TextLabel Formatted(TextLabel label, string key, string format)
    {
        label.Text = UITextFormatObserver.Format(format, LanguageHandler.GetTextOrKey(key));
        var observer = label.SceneObject.AddComponent<UITextFormatObserver>();
        observer.key = key;
        observer.format = format;
        return label;
    }

    /// <summary>A text from the table (<paramref name="key"/>), or, when <paramref name="literal"/> is given, that text as it is.</summary>
    private static TextLabel Text(Component parent, string name, string key, Vector2 position, Vector2 size, float fontSize, Color color, string? literal = null)
    {
        var t = WidgetFactory.Label(parent, name, literal ?? "", Centre, position, size, fontSize, TextAlignment.Center, color);
        t.ShrinkToFit = true;
        return literal == null ? Keyed(t, key) : t;
    }

    /// <summary>A button whose caption is the table's entry for <paramref name="key"/>, or <paramref name="literal"/> as it is.</summary>
    private static ButtonWidget Button(ImageWidget card, string name, string key, Vector2 position, Vector2 size, Action<string> handler, float fontSize = 30f, string? literal = null)
    {
        // Every press on a page clicks, over whatever music plays.
        var b = WidgetFactory.Button(card, name, "", Centre, position, size, n => { Sound_Manager._instance?.PlayButton(); handler(n); }, fontSize);
        var caption = WidgetFactory.Caption(b.GetComponent<ImageWidget>()!, literal ?? "", fontSize);
        // One line that shrinks: a long word in another language (REINTENTAR) was broken in two across the button.
        caption.Wrap = false;
        caption.ShrinkToFit = true;
        caption.Rect.SetStretched(Vector2.Zero, Vector2.One, 10, 0, 10, 0);
        if (literal == null) Keyed(caption, key);
        b.GetComponent<ImageWidget>()!.CornerRadius = MathF.Min(size.Y * 0.5f, 30f);
        return b;
    }

    /// <summary>A coin and a large number beside it; returns the number's label.</summary>
    private static TextLabel CashRow(Component parent, string name, Vector2 position, float fontSize, string text)
    {
        var row = WidgetFactory.Group(parent, name + "Row", Centre, position, new Vector2(300, fontSize * 1.2f));
        float coin = fontSize * 0.8f;
        var disc = WidgetFactory.Panel(row, "Coin", new Vector2(0.5f, 0.5f), new Vector2(-fontSize * 1.5f, 0), new Vector2(coin, coin), Coin, coin * 0.5f, false);
        disc.RaycastTarget = false;
        WidgetFactory.Caption(disc, "$", coin * 0.75f, Color.FromHex(0x8A5A00), "Sign");
        var label = WidgetFactory.Label(row, name, text, new Vector2(0.5f, 0.5f), new Vector2(-fontSize * 1.5f + coin * 0.5f + 8, 0), new Vector2(300 - coin, fontSize * 1.2f), fontSize, TextAlignment.Left, Color.White, outline: true);
        label.Rect.Pivot = new Vector2(0, 0.5f);
        label.Wrap = false;
        return label;
    }

    /// <summary>A toggle of the pause page: a button with its state's icon on the left and its state's word on the right.</summary>
    private static (ButtonWidget Button, ImageWidget Icon, TextLabel Status) ToggleButton(ImageWidget card, string name, Vector2 position, float statusWidth, float fontSize)
    {
        var button = WidgetFactory.Button(card, name, "", Centre, position, new Vector2(250, 76), null);
        var icon = WidgetFactory.Image(button, "Icon", new Vector2(0, 0.5f), new Vector2(14, 0), new Vector2(56, 56), null);
        icon.Rect.Pivot = new Vector2(0, 0.5f);
        icon.RaycastTarget = false;
        var status = WidgetFactory.Label(button, "Status", "", new Vector2(1, 0.5f), new Vector2(-14, 0), new Vector2(statusWidth, 56), fontSize, TextAlignment.Center, WidgetFactory.DarkText);
        status.Rect.Pivot = new Vector2(1, 0.5f);
        return (button, icon, status);
    }

    private static void ControlToggle(ImageWidget card, UI_Handler ui, Vector2 position)
    {
        var (button, icon, status) = ToggleButton(card, "Btn_Controls", position, 160f, 30f);
        var control = button.SceneObject.AddComponent<ControlHandler>();
        control.Btn_Controls = icon;
        control.Tilt_On = RideIcons.TiltOn;
        control.Tilt_Off = RideIcons.TiltOff;
        control.Text_Status = status;
        // The toggle stores the new mode; the interface's control buttons then show or hide the ride buttons with it.
        button.OnClick(() =>
        {
            control.Btn_TiltClick();
            ui.OnBtnClick(Prefs.GetInt(MyGamePrefs.InputMode) == 1 ? "Btn_Tilt" : "Btn_CntrolBtn");
        });
    }

    private static void SoundToggle(ImageWidget card, Vector2 position)
    {
        var (button, icon, status) = ToggleButton(card, "Btn_Sound", position, 170f, 28f);
        var pref = button.SceneObject.AddComponent<Sound_Pref>();
        pref.Sound_Btn = icon;
        pref.Sound_On = RideIcons.SoundOn;
        pref.Sound_Off = RideIcons.SoundOff;
        pref.Text_Status = status;
        button.OnClick(pref.Btn_SoundClick);
    }
}

using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Game;
using RampRider.Game.Localization;

namespace RampRider.Content.Menus;

/// <summary>
/// The menu scene: five pages in one canvas (home, settings, store, level selection, cash) that slide and grow in
/// and out through the page controller, the level carousel, the language page, and keyboard and gamepad focus.
/// </summary>
public static class MenuScene
{
    public const string Name = "Menu";
    public const int BuildIndex = 3;

    /// <summary>Screen pixels per card unit of the level carousel at the reference resolution.</summary>
    public const float CardUnit = 40f;

    public static void Register(GameRuntime runtime) => runtime.Scenes.RegisterStaged(Name, BuildIndex, Build);

    private static readonly Vector2 TopLeft = new(0, 1), Top = new(0.5f, 1), TopRight = new(1, 1);
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Bottom = new(0.5f, 0), BottomLeft = new(0, 0), BottomRight = new(1, 0);

    /// <summary>Builds the scene in stages, each a small part of the work, so a background load fills its bar as it goes.</summary>
    public static IEnumerable<float> Build(Scene scene)
    {
        TextTable.EnsureRead();
        var canvas = WidgetFactory.Canvas("MenuCanvas");
        canvas.SceneObject.AddComponent<RightToLeftLayout>();
        MenuKit.Backdrop(canvas, MenuKit.Sky, MenuKit.Deep);
        var particles = Sparkles(canvas);
        var controllerObj = new SceneObject("UIAnimHandler");
        var pages = controllerObj.AddComponent<UIAnimHandler>();
        var menuObj = new SceneObject("MenuHandler");
        var menu = menuObj.AddComponent<MenuHandler>();
        menu.mg_Particle = particles;
        var back = menuObj.AddComponent<BackKeyEntries>();
        menuObj.AddComponent<MenuBackKeys>().entries = back;
        yield return 0.1f;

        var home = Home(canvas, menu, out var languageButton);
        yield return 0.25f;
        var settings = Settings(canvas, menu);
        yield return 0.4f;
        var store = Store(canvas, menu);
        yield return 0.55f;
        var levels = LevelSelection(canvas, menu);
        yield return 0.8f;
        var cash = Cash(canvas, menu);
        pages._UIObject =
        [
            new UIObject { mi_PageID = MenuHandler.HomePage, mg_Object = home.SceneObject },
            new UIObject { mi_PageID = MenuHandler.SettingsPage, mg_Object = settings.SceneObject },
            new UIObject { mi_PageID = MenuHandler.StorePage, mg_Object = store.SceneObject },
            new UIObject { mi_PageID = MenuHandler.LevelSelectionPage, mg_Object = levels.SceneObject },
            new UIObject { mi_PageID = MenuHandler.CashPage, mg_Object = cash.SceneObject },
        ];
        yield return 0.9f;

        var language = LanguagePage.Build(canvas);
        languageButton.OnClick(() => { MenuSounds.Button(); language.SceneObject.SetActive(true); });
        PlayerSettingsPageBuilder.Build(canvas, settings);
        new SceneObject("FocusNavigator").AddComponent<FocusNavigator>();
        HouseAds.HouseAdPages.Build();
        yield return 1f;
    }

    // ---- home -------------------------------------------------------------------------------------------

    private static LayoutRect Home(Canvas canvas, MenuHandler menu, out ButtonWidget languageButton)
    {
        var page = MenuKit.Page(canvas, "HomePage");
        var title = MenuKit.Logo(page, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(1100, 150), 110f);
        MenuKit.Grow(title, 0.5f, 0.05f);
        var tagline = MenuKit.Text(page, "Tagline", "Stunt Bike Challenge", new Vector2(0.5f, 0.8f), new Vector2(0, -112), new Vector2(700, 50), 36f, MenuKit.Gold);
        MenuKit.Fade(tagline, 1f, 0.6f, 0.3f, isText: true);

        var play = MenuKit.Button(page, "Btn_Play", "Play", Centre, new Vector2(0, -30), new Vector2(360, 120), menu.OnBtnClick, 56f);
        MenuKit.Grow(play, 0.45f, 0.15f);

        float y = 90f;
        var settings = MenuKit.Button(page, "Btn_Settings", "Settings", Bottom, new Vector2(-450, y), new Vector2(260, 84), menu.OnBtnClick, 32f);
        var storeB = MenuKit.Button(page, "Btn_Store", "Store", Bottom, new Vector2(-150, y), new Vector2(260, 84), menu.OnBtnClick, 32f);
        var packs = MenuKit.Button(page, "Btn_Packs", "Get Cash", Bottom, new Vector2(150, y), new Vector2(260, 84), menu.OnBtnClick, 32f, MenuKit.Gold);
        languageButton = MenuKit.Button(page, "Btn_Language", "Language", Bottom, new Vector2(450, y), new Vector2(260, 84), null, 32f);
        int i = 0;
        foreach (var b in new[] { settings, storeB, packs, languageButton }) MenuKit.Slide(b, TweenHandler.e_SlideFrom.Down, 0.45f, 0.1f + 0.07f * i++);

        menu.Text_TotalCash = SlidingCashLabel(page, "Text_TotalCash");
        var coin = menu.Text_TotalCash.Transform.Parent!.GetChild(0).SceneObject;
        coin.AddComponent<type2script>();

        var status = WidgetFactory.Panel(page, "im_GSignStatus", TopLeft, new Vector2(60, -50), new Vector2(64, 64), new Color(1, 1, 1, 0.9f), 32f, false);
        WidgetFactory.Caption(status, "G", 34f, MenuKit.Deep, "Letter");
        status.RaycastTarget = false;
        menu.im_GSignStatus = status;
        MenuKit.Slide(status, TweenHandler.e_SlideFrom.Left, 0.5f, 0.1f);
        return page;
    }

    // Game services on the settings page: the two pages (each signs in first) and a sign-in toggle, in the button
    // grid's right column; the home page's status picture shows the state (grey: signed out, green: signed in).
    private static void GameServicesButtons(ImageWidget panel, MenuHandler menu)
    {
        menu.msprite_Signin = new Sprite(TextureFactory.VerticalGradient(Color.FromHex(0xCFD8DC), Color.FromHex(0x90A4AE), 4, 64, "SignedOut"));
        menu.msprite_Signout = new Sprite(TextureFactory.VerticalGradient(Color.FromHex(0xA5D6A7), Color.FromHex(0x43A047), 4, 64, "SignedIn"));
        (string Name, string Key, float Y, string Operation)[] buttons =
        [
            ("Btn_Leaderboard", "Leaderboard", SettingsRows[0], "ShowLeaderboard"),
            ("Btn_Achievements", "Achievements", SettingsRows[1], "ShowAcheivments"),
            ("Btn_GoogleSignIn", "Sign In", SettingsRows[2], "GoogleSignIn"),
        ];
        foreach (var (name, key, y, operation) in buttons)
        {
            var b = MenuKit.Button(panel, name, key, Top, new Vector2(-115, y), SettingsButton, null, 24f, Color.FromHex(0x5C6BC0));
            b.OnClick(() => { MenuSounds.Button(); FacadeMessages.Send(operation, ""); });
        }
        menu.CallLater(nameof(MenuHandler.CheckSignInDelay), 0.1f);
    }

    // ---- settings ---------------------------------------------------------------------------------------

    // The settings panel fits between the cash label above it and the footer below it; the left column's buttons
    // stand in a grid of two, the credits roll beside them.
    private static readonly float[] SettingsRows = [-218, -282, -346];
    private static readonly Vector2 SettingsButton = new(220, 52);

    // The credits' lines from the content's middle: the first stands at the window's top when the roll starts, and
    // enough follow to fill the window at either end of the travel.
    private const float CreditsFirstLineY = 600f;
    private const int CreditsLines = 17;
    private const float CreditsSpan = 1400f;

    private static LayoutRect Settings(Canvas canvas, MenuHandler menu)
    {
        var page = MenuKit.Page(canvas, "SettingsPage");
        menu.mg_SettingsPage = page.SceneObject;
        var panel = WidgetFactory.Panel(page, "Panel", Centre, new Vector2(0, 21), new Vector2(980, 430), MenuKit.Card, 28f);
        MenuKit.Slide(panel, TweenHandler.e_SlideFrom.Up, 0.5f, 0f);
        MenuKit.Text(panel, "Title", "Settings", Top, new Vector2(0, -22), new Vector2(600, 60), 48f, Color.White);

        MenuKit.Text(panel, "LanguageLabel", "Language", Top, new Vector2(-230, -95), new Vector2(380, 45), 32f, MenuKit.Gold);
        var names = (RampRider.Game.Localization.TextReader.Instance?.allLanguages ?? new List<Language>()).Select(LanguageNames.Caption).ToList();
        var dropdown = WidgetFactory.Dropdown(panel, "LanguageDropdown", names, Top, new Vector2(-230, -148), new Vector2(360, 54), 0, 26f);
        dropdown.SceneObject.AddComponent<SelectLanguageHandler>().dropDownListMultiLanguage = dropdown;
        dropdown.ItemHeight = 36f;

        // The credits roll inside a clipped window under their heading; the content mover starts it once the page is in.
        MenuKit.Text(panel, "CreditsLabel", "Credits", Top, new Vector2(230, -95), new Vector2(380, 45), 32f, MenuKit.Gold);
        var area = WidgetFactory.ScrollArea(panel, "Credits", Centre, new Vector2(230, -58), new Vector2(400, 250), 300);
        area.Interactable = false;
        var content = area.Content!;
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 0.5f);
        content.Pivot = new Vector2(0.5f, 0.5f);
        content.SizeDelta = new Vector2(380, CreditsSpan);
        content.AnchoredPosition = new Vector2(0, ContentMover.StartY);
        // The roll travels four times the window's height each loop: one pass of the names would leave the window
        // empty half the time. The names repeat every half travel, evenly spaced, so the window always shows three
        // lines and the jump back to the start of the loop lands on the same picture.
        string[] lines = ["RampRider", "Design & Code", "The RampRider Team", "Fonts", "DejaVu Sans, Noto Sans CJK", "Thank You for Playing"];
        float step = (ContentMover.TopY - ContentMover.StartY) / 2f / lines.Length;
        for (int k = 0; k < CreditsLines; k++)
        {
            int i = k % lines.Length;
            var line = MenuKit.Text(content, "Line" + k, lines[i], Centre, new Vector2(0, CreditsFirstLineY - k * step), new Vector2(380, 44), i % 2 == 0 ? 30f : 26f, i % 2 == 0 ? Color.White : new Color(1, 1, 1, 0.7f), false);
            if (i != 0) continue;
            // The roll opens with the game's name as the window and the dialogs give it.
            line.SceneObject.GetComponent<UITextObserver>()!.Enabled = false;
            line.Text = MenuKit.ProductName;
        }
        var mover = page.SceneObject.AddComponent<ContentMover>();
        mover.mg_Content = content.SceneObject;
        mover.Enabled = false;

        // The services' prompts: the promo-code dialog, sharing the game's store link, and rating it.
        MenuKit.Button(panel, "Btn_PromoCode", "Promo Code", Top, new Vector2(-345, SettingsRows[0]), SettingsButton, _ =>
            PluginManager.Instance?.ShowPromoPage("Enter PromoCode", "Apply", "Cancel"), 26f);
        MenuKit.Button(panel, "Btn_Share", "Share", Top, new Vector2(-345, SettingsRows[1]), SettingsButton, _ =>
            PluginManager.Instance?.NativeShare(NativeShare.COMMON), 26f);
        MenuKit.Button(panel, "Btn_RateUs", "Rate Us", Top, new Vector2(-345, SettingsRows[2]), SettingsButton, _ =>
            PluginManager.Instance?.ShowRatePopUp(), 26f);

        GameServicesButtons(panel, menu);
        menu.Text_SetTotalCash = Footer(page, menu, "Btn_Home", "Btn_PacksSet", "Text_SetTotalCash");
        return page;
    }

    /// <summary>The footer's height above the bottom: clear of the banner the ad network runs along the menu's bottom.</summary>
    public const float FooterY = 80f;

    /// <summary>
    /// A sub-page's corners: Back at the bottom left, Get Cash at the bottom right where the page offers it, and the
    /// cash label at the top right, each sliding in from its own side. Returns the cash label.
    /// </summary>
    private static TextLabel Footer(LayoutRect page, MenuHandler menu, string backName, string? packsName, string cashName)
    {
        var backB = MenuKit.Button(page, backName, "Back", BottomLeft, new Vector2(150, FooterY), new Vector2(220, 76), menu.OnBtnClick, 30f);
        MenuKit.Slide(backB, TweenHandler.e_SlideFrom.Left, 0.45f, 0.1f);
        if (packsName != null)
        {
            var packs = MenuKit.Button(page, packsName, "Get Cash", BottomRight, new Vector2(-150, FooterY), new Vector2(220, 76), menu.OnBtnClick, 30f, MenuKit.Gold);
            MenuKit.Slide(packs, TweenHandler.e_SlideFrom.Right, 0.45f, 0.1f);
        }
        return SlidingCashLabel(page, cashName);
    }

    /// <summary>The page's cash label at the top right, sliding in from the right.</summary>
    private static TextLabel SlidingCashLabel(LayoutRect page, string name)
    {
        var label = MenuKit.CashLabel(page, name, TopRight, new Vector2(-150, -50));
        MenuKit.Slide(label.Transform.Parent!.SceneObject.GetComponent<LayoutRect>()!, TweenHandler.e_SlideFrom.Right, 0.5f, 0.1f);
        return label;
    }

    // ---- store ------------------------------------------------------------------------------------------

    private static LayoutRect Store(Canvas canvas, MenuHandler menu)
    {
        var page = MenuKit.Page(canvas, "StorePage");
        var title = MenuKit.Text(page, "Title", "Store", Top, new Vector2(0, -60), new Vector2(600, 80), 60f, Color.White);
        MenuKit.Grow(title, 0.4f);
        string unlocked = Prefs.GetString(MyGamePrefs.TotalUnlockedBikes, BikeSelectionHandler.DefaultUnlockedBikes);
        for (int i = 0; i < Bikes.BikeCatalog.Count; i++)
        {
            var def = Bikes.BikeCatalog.Get(i);
            var card = WidgetFactory.Panel(page, "BikeCard" + i, Centre, new Vector2(-435 + i * 290, 10), new Vector2(260, 340), MenuKit.Card, 24f);
            MenuKit.Grow(card, 0.4f, 0.08f * i);
            var swatch = WidgetFactory.Panel(card, "Paint", Top, new Vector2(0, -40), new Vector2(200, 120), def.Paint, 60f, false);
            WidgetFactory.Panel(swatch, "Trim", Centre, new Vector2(0, -20), new Vector2(150, 26), def.Trim, 13f, false);
            MenuKit.Value(card, "Name", def.Name, Centre, new Vector2(0, -25), new Vector2(230, 50), 36f, Color.White);
            bool owned = i == 0 || (i < unlocked.Length && unlocked[i] == '1');
            if (owned) MenuKit.Text(card, "State", "Owned", Bottom, new Vector2(0, 50), new Vector2(230, 44), 30f, Color.FromHex(0x7CE38B));
            else MenuKit.Value(card, "State", GarageScene.Prices[i - 1].ToString(System.Globalization.CultureInfo.InvariantCulture), Bottom, new Vector2(0, 50), new Vector2(230, 44), 34f, MenuKit.Gold);
        }
        menu.Text_StoreTotalCash = Footer(page, menu, "Btn_StoreBack", "Btn_PacksStore", "Text_StoreTotalCash");
        return page;
    }

    // ---- level selection --------------------------------------------------------------------------------

    private static LayoutRect LevelSelection(Canvas canvas, MenuHandler menu)
    {
        var page = MenuKit.Page(canvas, "LevelSelectionPage");
        var title = MenuKit.Text(page, "Title", "Select Level", Top, new Vector2(0, -60), new Vector2(700, 80), 60f, Color.White);
        MenuKit.Slide(title, TweenHandler.e_SlideFrom.Up, 0.45f);

        // The carousel: card units scaled to the screen; the centred card (local x -1, y 50) stands at the middle.
        var holder = WidgetFactory.Group(page, "CarouselHolder", Centre, new Vector2(0, 10), new Vector2(10, 10));
        MenuKit.Grow(holder, 0.4f, 0.1f);
        var carousel = WidgetFactory.Group(holder, "Carousel", Centre, new Vector2(CardUnit, -50f * CardUnit), new Vector2(1, 1));
        carousel.Scale = new Vector2(CardUnit, CardUnit);
        var swipe = carousel.SceneObject.AddComponent<SwipeControl>();
        var layout = carousel.SceneObject.AddComponent<Example3DObjectCharacter>();
        layout.swipeCtrl = swipe;
        carousel.SceneObject.AddComponent<SwipeInputGate>();
        int unlockedCount = Math.Max(1, Prefs.GetInt(MyGamePrefs.TotalUnlockedLevels));
        var cards = new Transform[LevelSelection_Handler.LevelCount];
        var images = new ImageWidget[cards.Length];
        for (int i = 0; i < cards.Length; i++)
        {
            var (card, picture) = LevelCard(carousel, i + 1, i >= unlockedCount);
            cards[i] = card.Transform;
            images[i] = picture;
        }
        layout.obj = cards;
        layout.objImage = images;

        var handlerObj = new SceneObject("LevelSelection_Handler", page.Transform);
        var select = handlerObj.AddComponent<LevelSelection_Handler>();
        var selectB = MenuKit.Button(page, "Btn_Select", "Select", Bottom, new Vector2(0, FooterY), new Vector2(300, 90), null, 40f);
        selectB.OnClick(select.Btn_SelectClick);
        MenuKit.Grow(selectB, 0.4f, 0.2f);
        var prev = MenuKit.Icon(page, "Btn_LSPrev", "◀", new Vector2(0, 0.5f), new Vector2(70, 10), 80f, _ => swipe.Step(-1));
        var next = MenuKit.Icon(page, "Btn_LSNext", "▶", new Vector2(1, 0.5f), new Vector2(-70, 10), 80f, _ => swipe.Step(1));
        MenuKit.Slide(prev, TweenHandler.e_SlideFrom.Left, 0.45f, 0.15f);
        MenuKit.Slide(next, TweenHandler.e_SlideFrom.Right, 0.45f, 0.15f);
        prev.SceneObject.AddComponent<LeftToRightOnly>();
        next.SceneObject.AddComponent<LeftToRightOnly>();

        menu.Text_LSTotalCash = Footer(page, menu, "Btn_LSBack", "Btn_PacksLS", "Text_LSTotalCash");
        return page;
    }

    private static readonly Sprite PictureSprite = new(TextureFactory.Solid(new Color(1f, 1f, 1f, 0.22f), 4, "CardPicture"));

    /// <summary>One level's card, 7 by 9 card units: a coloured face with the level's number, a lock on locked levels.</summary>
    private static (ImageWidget Card, ImageWidget Picture) LevelCard(LayoutRect carousel, int level, bool locked)
    {
        bool night = BikeSelectionHandler.IsNightLevel(level);
        var top = night ? Color.FromHex(0x3A4BA8) : Color.FromHex(0xFFB74D);
        var bottom = night ? Color.FromHex(0x0E1435) : Color.FromHex(0xE65C2E);
        var cardObj = new SceneObject("Level" + level, carousel.Transform);
        cardObj.AddComponent<LayoutRect>().SetAnchored(Centre, Vector2.Zero, new Vector2(7, 9));
        var card = cardObj.AddComponent<ImageWidget>();
        card.Sprite = new Sprite(TextureFactory.VerticalGradient(top, bottom, 4, 64, "Card" + level));
        card.CornerRadius = 0.7f;
        card.Shadow = true;
        card.RaycastTarget = false;

        // The picture's see-through white lives in its texture, so a locked card's half opacity dims it too.
        var picture = WidgetFactory.Image(card, "Picture", Centre, new Vector2(0, 0.9f), new Vector2(5.8f, 4.6f), PictureSprite, Color.White);
        picture.CornerRadius = 0.5f;
        picture.RaycastTarget = false;
        var sun = WidgetFactory.Panel(picture, night ? "Moon" : "Sun", Centre, new Vector2(1.6f, 1.2f), new Vector2(1.3f, 1.3f), night ? Color.FromHex(0xF4F1D0) : Color.FromHex(0xFFF176), 0.65f, false);
        sun.RaycastTarget = false;
        var ramp = WidgetFactory.Panel(picture, "Ramp", Centre, new Vector2(-0.6f, -1.2f), new Vector2(4.2f, 0.6f), new Color(0.1f, 0.1f, 0.15f, 0.55f), 0.2f, false);
        ramp.Transform.LocalEulerAngles = new Vector3(0, 0, 14f);
        ramp.RaycastTarget = false;

        var caption = MenuKit.Text(card, "LevelWord", "Level", Centre, new Vector2(0, -2.2f), new Vector2(6.4f, 1.1f), 0.9f, Color.White, false);
        caption.MinFontSize = 0.3f;
        var number = MenuKit.Value(card, "Number", level.ToString(System.Globalization.CultureInfo.InvariantCulture), Centre, new Vector2(0, 0.9f), new Vector2(6, 3.4f), 3f, Color.White);
        number.OutlineWidth = 0.12f;
        number.MinFontSize = 1f;
        if (!locked && Replay.BestTime.Of(level) is float best)
        {
            var word = MenuKit.Text(card, "BestWord", "Best", Centre, new Vector2(0, -3.05f), new Vector2(6.4f, 0.7f), 0.55f, MenuKit.Gold, false);
            word.MinFontSize = 0.25f;
            var time = MenuKit.Value(card, "BestTime", Replay.BestTime.Format(best), Centre, new Vector2(0, -3.75f), new Vector2(6.4f, 0.8f), 0.7f, Color.White);
            time.OutlineWidth = 0.03f;
            time.MinFontSize = 0.3f;
        }
        if (locked)
        {
            // A padlock: the shackle (a ring cut by the body) and the body with its keyhole.
            var shackle = WidgetFactory.Panel(card, "LockShackle", Centre, new Vector2(0, -3.05f), new Vector2(1.3f, 1.3f), Color.FromHex(0xE0E3EA), 0.65f, false);
            WidgetFactory.Panel(shackle, "Hole", Centre, new Vector2(0, -0.15f), new Vector2(0.7f, 0.8f), bottom, 0.35f, false);
            var body = WidgetFactory.Panel(card, "LockBody", Centre, new Vector2(0, -3.6f), new Vector2(2f, 1.3f), Color.FromHex(0xF5F6FA), 0.3f, false);
            WidgetFactory.Panel(body, "Keyhole", Centre, Vector2.Zero, new Vector2(0.3f, 0.6f), MenuKit.Locked, 0.15f, false);
            caption.Transform.LocalPosition = new Vector3(0, -1.75f, 0);
        }
        return (card, picture);
    }

    // ---- cash -------------------------------------------------------------------------------------------

    private static LayoutRect Cash(Canvas canvas, MenuHandler menu)
    {
        var page = MenuKit.Page(canvas, "CashPage");
        var title = MenuKit.Text(page, "Title", "Get Cash", Top, new Vector2(0, -60), new Vector2(700, 80), 60f, MenuKit.Gold);
        MenuKit.Grow(title, 0.4f);
        var offer = WidgetFactory.Panel(page, "VideoOffer", Centre, new Vector2(0, 10), new Vector2(560, 330), MenuKit.Card, 28f);
        MenuKit.Grow(offer, 0.45f, 0.1f);
        var coin = WidgetFactory.Panel(offer, "Coin", Top, new Vector2(0, -28), new Vector2(100, 100), MenuKit.Gold, 50f, false);
        WidgetFactory.Caption(coin, "$", 70f, Color.FromHex(0x8D5B00), "Sign");
        coin.SceneObject.AddComponent<type2script>();
        MenuKit.Text(offer, "Amount", "+500 Cash", Centre, new Vector2(0, 0), new Vector2(500, 60), 46f, MenuKit.Gold);
        var watch = MenuKit.Button(offer, "Btn_FreeCash", "Watch a video", Bottom, new Vector2(0, 36), new Vector2(380, 84), null, 32f);
        watch.OnClick(() => { MenuSounds.Button(); FacadeMessages.Send("ShowRewardedVideoAd", nameof(RewardType_Quillon.Coins)); });

        menu.Text_PacksTotalCash = Footer(page, menu, "Btn_PacksBack", null, "Text_PacksTotalCash");
        return page;
    }

    /// <summary>Soft dots drifting up behind the pages (hidden while a page changes).</summary>
    private static SceneObject Sparkles(Canvas canvas)
    {
        var group = WidgetFactory.Group(canvas, "MenuParticles", Centre, Vector2.Zero, new Vector2(1280, 720));
        var dot = new Sprite(TextureFactory.SoftDot(32, "Sparkle"));
        var rng = new Random(7);
        for (int i = 0; i < 18; i++)
        {
            float size = 14 + rng.Next(26);
            var img = WidgetFactory.Image(group, "Spark" + i, Centre, new Vector2(rng.Next(-620, 620), rng.Next(-420, 300)), new Vector2(size, size), dot, new Color(1, 1, 1, 0.25f + 0.35f * (float)rng.NextDouble()));
            img.RaycastTarget = false;
        }
        group.SceneObject.AddComponent<DriftingSparkles>();
        return group.SceneObject;
    }
}

using System.Numerics;
using RampRider.Content.Menus;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content.HouseAds;

/// <summary>
/// The house ads of the menu: the more-games icon and its slider panel, the video house ad in its frame, and the
/// exit page the back key shows on the home page. Their own canvas draws over the menu's pages.
/// </summary>
public static class HouseAdPages
{
    public const int MaxDots = 8;

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static readonly Color DotOn = Color.White, DotOff = new(1f, 1f, 1f, 0.35f);

    /// <summary>Adds the house ads to the scene being built and starts the video's download check.</summary>
    public static void Build()
    {
        var canvas = WidgetFactory.Canvas("HouseAdCanvas");
        canvas.SortOrder = 20;
        var root = WidgetFactory.Group(canvas, "HouseAds", Centre, Vector2.Zero, new Vector2(1280, 720));
        root.SetStretched(Vector2.Zero, Vector2.One);
        // The icon and the video frame belong to the home page; the slider and the exit page open only from there.
        var home = WidgetFactory.Group(root, "HomePageAds", Centre, Vector2.Zero, new Vector2(1280, 720));
        home.SetStretched(Vector2.Zero, Vector2.One);
        root.SceneObject.AddComponent<HomePageOnly>().target = home.SceneObject;
        Video(root, home);
        Slider(root, home);
        ExitPage(root);
        StartVideoDownload();
    }

    // ---- the more-games slider ---------------------------------------------------------------------------

    private static void Slider(LayoutRect root, LayoutRect home)
    {
        var handlerObj = new SceneObject("SliderMenuAdHandler", root.Transform);
        var handler = handlerObj.AddComponent<SliderMenuAdHandler>();

        // Left of Play, across from the video frame, so the game's name has the width of the screen above them.
        var icon = WidgetFactory.Button(home, "Btn_MoreGamesIcon", "", new Vector2(0, 1), new Vector2(220, -320), new Vector2(120, 120), null, 20f, Color.White);
        icon.GetComponent<ImageWidget>()!.CornerRadius = 24f;
        icon.GetComponent<ImageWidget>()!.Shadow = true;
        icon.SceneObject.AddComponent<UIButtonClickAnimation>();
        icon.OnClick(handler.OnIconClick);
        icon.SceneObject.SetActive(false);
        handler.SliderMenuAdIcon = icon.SceneObject;

        var panel = new SceneObject("SliderMenuAd", root.Transform);
        panel.SetActive(false);
        panel.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        var shade = panel.AddComponent<ImageWidget>();
        shade.Color = new Color(0.02f, 0.03f, 0.08f, 0.94f);
        var panelRect = panel.GetComponent<LayoutRect>()!;
        handler.SliderMenuAd = panel;

        var view = WidgetFactory.Group(panelRect, "ScrollView", Centre, new Vector2(0, 20), new Vector2(1280, 560));
        var content = WidgetFactory.Group(view, "Content", new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1280, 560));
        content.Pivot = new Vector2(0, 0.5f);

        var dotOn = new Sprite(Dot(1f, "DotOn"));
        var dotOff = new Sprite(Dot(DotOff.A, "DotOff"));
        for (int i = 0; i < MaxDots; i++)
        {
            var dot = WidgetFactory.Image(panelRect, "Dot" + i, new Vector2(0.5f, 1), new Vector2((i - (MaxDots - 1) / 2f) * 34f, -40), new Vector2(20, 20), dotOff, Color.White);
            dot.CornerRadius = 10f;
            dot.RaycastTarget = false;
            dot.SceneObject.SetActive(false);
            handler.Dots.Add(dot);
        }

        var slider = panel.AddComponent<SliderView_Quillon>();
        slider.Content = content;
        slider.ScrollView = view;
        slider.CheckedImage = dotOn;
        slider.UnCheckedImage = dotOff;
        slider.ItemTemplate = (parent, setIndex) => Page(parent, setIndex);

        var close = MenuKit.Icon(panelRect, "Btn_SliderClose", "X", new Vector2(1, 1), new Vector2(-56, -56), 76f, null);
        close.OnClick(handler.OnSliderAdClose);
        var left = MenuKit.Icon(panelRect, "Btn_SliderLeft", "◀", new Vector2(0, 0.5f), new Vector2(60, 20), 80f, null);
        left.OnClick(() => slider.Arrow("Left"));
        var right = MenuKit.Icon(panelRect, "Btn_SliderRight", "▶", new Vector2(1, 0.5f), new Vector2(-60, 20), 80f, null);
        right.OnClick(() => slider.Arrow("Right"));

        handlerObj.AddComponent<ShowIconWhenBuilt>();
    }

    /// <summary>A round page dot, white at <paramref name="alpha"/> (a square texture drew the unlit dots as squares).</summary>
    private static Texture Dot(float alpha, string name)
    {
        var t = TextureFactory.Disc(32, name);
        for (int y = 0; y < t.Height; y++)
            for (int x = 0; x < t.Width; x++)
            {
                var c = t.GetPixel(x, y);
                t.SetPixel(x, y, c.WithAlpha(c.A * alpha));
            }
        t.Apply();
        return t;
    }

    /// <summary>One slider page: the game's picture with a store button under it.</summary>
    private static (SceneObject Page, ImageWidget Picture) Page(LayoutRect parent, int setIndex)
    {
        var page = WidgetFactory.Image(parent, "Page" + setIndex, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(1280, 560), null, new Color(0, 0, 0, 0));
        var rect = page.GetComponent<LayoutRect>()!;
        rect.Pivot = new Vector2(0, 0.5f);
        var picture = WidgetFactory.Image(rect, "Picture", Centre, new Vector2(0, 40), new Vector2(860, 470), null, Color.White);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        var item = page.SceneObject.AddComponent<SliderView_Item_quillon>();
        // Pages are made when the panel first opens, so the caption is the text table's entry at that time.
        var download = WidgetFactory.Button(rect, "Btn_Download", LanguageHandler.GetText("Download"), new Vector2(0.5f, 0), new Vector2(0, 10), new Vector2(320, 80), null, 34f, MenuKit.Gold);
        download.SceneObject.AddComponent<UIButtonClickAnimation>();
        download.OnClick(item.DownloadNow);
        return (page.SceneObject, picture);
    }

    // ---- the video house ad -------------------------------------------------------------------------------

    private static void Video(LayoutRect root, LayoutRect home)
    {
        var frame = WidgetFactory.Panel(home, "GifAdFrame", new Vector2(1, 0.5f), new Vector2(-150, -20), new Vector2(260, 196), MenuKit.Card, 18f);
        var holder = WidgetFactory.Group(frame, "BoardHolder", Centre, new Vector2(0, 18), new Vector2(240, 135));
        var boardButton = WidgetFactory.Button(holder, "Btn_GifAd", "", Centre, Vector2.Zero, new Vector2(240, 135), null, 20f, Color.White);
        var board = boardButton.GetComponent<ImageWidget>()!;
        board.CornerRadius = 8f;
        board.PreserveAspect = true;
        var title = WidgetFactory.Label(frame, "GameName", "", new Vector2(0.5f, 0), new Vector2(0, 20), new Vector2(240, 34), 26f, TextAlignment.Center, MenuKit.Gold, true);
        title.ShrinkToFit = true;

        var element = new SceneObject("GifAd", frame.Transform);
        element.AddComponent<LayoutRect>();
        element.SetActive(false);
        var player = element.AddComponent<VideoPlayer>();
        var showing = element.AddComponent<GifAdShowingHandler>();
        showing.board = board;
        showing.videoPlayer = player;
        showing.GameName = title;
        boardButton.OnClick(showing.onClick);
        frame.SceneObject.SetActive(false);
        var activator = root.SceneObject.AddComponent<GifAdActivator>();
        activator.frame = frame.SceneObject;
        activator.element = element;
    }

    private static void StartVideoDownload()
    {
        if (GifAdLoadingHandler.Instance == null)
        {
            var holder = new SceneObject("GifAdLoadingHandler");
            holder.AddComponent<KeepAcrossLoads>();
            holder.AddComponent<GifAdLoadingHandler>();
            holder.AddComponent<StartGifDownload>();
        }
    }

    // ---- the exit page -------------------------------------------------------------------------------------

    private static void ExitPage(LayoutRect root)
    {
        var page = new SceneObject("ExitGamePage", root.Transform);
        page.SetActive(false);
        page.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        var shade = page.AddComponent<ImageWidget>();
        shade.Color = new Color(0.02f, 0.03f, 0.08f, 0.85f);
        var rect = page.GetComponent<LayoutRect>()!;
        var card = WidgetFactory.Panel(rect, "ExitCard", Centre, new Vector2(0, 30), new Vector2(900, 580), MenuKit.Card, 28f);
        MenuKit.Text(card, "Title", "Do you want to exit", new Vector2(0.5f, 1), new Vector2(0, -46), new Vector2(800, 60), 44f, Color.White);
        var pictureButton = WidgetFactory.Button(card, "Btn_ExitPicture", "", Centre, new Vector2(0, 16), new Vector2(720, 340), null, 20f, Color.White);
        var picture = pictureButton.GetComponent<ImageWidget>()!;
        picture.PreserveAspect = true;
        picture.CornerRadius = 12f;
        var quit = MenuKit.Button(card, "Btn_ExitQuit", "Yes", new Vector2(0.5f, 0), new Vector2(-250, 52), new Vector2(220, 76), null, 32f);
        var store = MenuKit.Button(card, "Btn_ExitStore", "Download", new Vector2(0.5f, 0), new Vector2(0, 52), new Vector2(240, 76), null, 32f, MenuKit.Gold);
        var cancel = MenuKit.Button(card, "Btn_ExitCancel", "No", new Vector2(0.5f, 0), new Vector2(250, 52), new Vector2(220, 76), null, 32f);
        var exit = page.AddComponent<ExitGamePage>();
        root.SceneObject.AddComponent<ExitPageHost>().page = page;
        exit.exitTexture = picture;
        quit.OnClick(exit.onExitPage);
        store.OnClick(exit.openExitgameURL);
        pictureButton.OnClick(exit.openExitgameURL);
        cancel.OnClick(exit.cancleQuit);
    }
}

/// <summary>Shows the more-games icon once the menu is up (the set on the device may have changed since).</summary>
public sealed class ShowIconWhenBuilt : Component
{
    protected override void OnFirstRun() => GetComponent<SliderMenuAdHandler>()?.ShowMenuAdIcon();
}

/// <summary>
/// Shows the video ad's frame once the video is on the device (downloaded, current or offline with a kept file);
/// until then the frame stays hidden, as it would be with nothing to play.
/// </summary>
public sealed class GifAdActivator : Component
{
    public SceneObject? frame;
    public SceneObject? element;
    private bool _done;

    protected override void OnFrame()
    {
        if (_done || GifAdLoadingHandler.Instance is not { isDownloaded: true }) return;
        _done = true;
        frame?.SetActive(true);
        element?.SetActive(true);
    }
}

/// <summary>Keeps its object across scene loads.</summary>
public sealed class KeepAcrossLoads : Component
{
    protected override void OnCreated() => SceneObject.KeepAcrossLoads();
}

/// <summary>Starts the video house ad's download check when the first menu opens.</summary>
public sealed class StartGifDownload : Component
{
    protected override void OnFirstRun()
    {
        var loader = GetComponent<GifAdLoadingHandler>();
        if (loader != null) loader.StartRoutine(loader.DownloadGifAd());
    }
}

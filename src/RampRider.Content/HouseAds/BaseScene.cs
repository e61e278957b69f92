using System.Numerics;
using RampRider.Content.Menus;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content.HouseAds;

/// <summary>
/// The menu-ad scene of the start-up chain: a loading bar under the menu-ad page, which shows the house picture
/// (tap: the advertised game's store page; ✕: on to the game), an interstitial, or goes straight on.
/// </summary>
public static class BaseScene
{
    public const string Name = MenuAdHandler_Quillon.SceneName;
    public const int BuildIndex = MenuAdHandler_Quillon.BuildIndex;

    /// <summary>The scenes that may follow, in the order of the chain; the first one registered is used.</summary>
    public static readonly string[] Successors = ["Login", MenuScene.Name];

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, BuildIndex, Build);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    public static void Build(Scene scene)
    {
        var runtime = GameRuntime.Current;
        var canvas = WidgetFactory.Canvas("MenuAdCanvas");
        MenuKit.Backdrop(canvas, MenuKit.Sky, MenuKit.Deep);

        var barBack = WidgetFactory.Panel(canvas, "ProgressBack", new Vector2(0.5f, 0.16f), Vector2.Zero, new Vector2(640, 28), new Color(0, 0, 0, 0.4f), 14f, false);
        var bar = WidgetFactory.Image(barBack, "ProgressBar", Centre, Vector2.Zero, new Vector2(640, 28), null, MenuKit.Gold);
        bar.CornerRadius = 14f;
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0f;
        var barText = WidgetFactory.Label(canvas, "ProgressText", MenuAdHandler_Quillon.ProgressText(0f), new Vector2(0.5f, 0.16f), new Vector2(0, 50), new Vector2(600, 50), 34f, TextAlignment.Center, Color.White, true);

        // The page itself: hidden until there is a picture to show.
        var page = new SceneObject("MenuAd", canvas.Transform);
        page.SetActive(false);
        page.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        var shade = page.AddComponent<ImageWidget>();
        shade.Color = new Color(0.02f, 0.03f, 0.08f, 0.96f);
        var picture = WidgetFactory.Button(page.GetComponent<LayoutRect>()!, "Btn_MenuAdPicture", "", Centre, Vector2.Zero, new Vector2(1280, 720), null, 30f, Color.White);
        var pictureRect = picture.GetComponent<LayoutRect>()!;
        pictureRect.SetStretched(Vector2.Zero, Vector2.One, 40f, 40f, 40f, 40f);
        var image = picture.GetComponent<ImageWidget>()!;
        image.PreserveAspect = true;
        image.CornerRadius = 0f;
        var close = MenuKit.Icon(page.GetComponent<LayoutRect>()!, "Btn_MenuAdClose", "X", new Vector2(1, 1), new Vector2(-56, -56), 76f, null);

        var handlerObj = new SceneObject("MenuAdHandler");
        handlerObj.AddComponent(new NextSceneSetter { sceneName = Successors.FirstOrDefault(runtime.Scenes.Exists) ?? MenuScene.Name });
        var handler = handlerObj.AddComponent<MenuAdHandler_Quillon>();
        handler.MenuAd = page;
        handler.menuAd = image;
        handler.progressBar = bar;
        handler.progressText = barText;
        picture.OnClick(handler.OnAdClick);
        close.OnClick(handler.Close);
    }
}

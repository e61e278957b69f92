/*
 * Registers and builds the scene shown during a load. Build creates the LoadingManager, then the
 * canvas with its backdrop, logo, spinner and bar, and wires the parts together as they become
 * ready. The percentage label and the fill go to LoadingProgressBar, and that bar and the header
 * label go to the manager, so progress passes from manager to bar to widgets. The spinner's
 * loadRotater stands apart from that path, with its own label and the glow.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content.Menus;

/// <summary>The loading scene: a spinner with its counting dots, the percentage and the filling bar.</summary>
public static class LoadingScene
{
    /// <summary>
    /// Taken from LoadingManager, so the registered name and the manager's constant can't drift
    /// apart.
    /// </summary>
    public const string Name = LoadingManager.LoadingScene;
    public const int BuildIndex = 4;

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        // The manager first: its frame call sets the percentage before the bar shows it.
        var manager = new SceneObject("LoadingManager").AddComponent<LoadingManager>();
        var canvas = WidgetFactory.Canvas("LoadingCanvas");
        canvas.SceneObject.AddComponent<RightToLeftLayout>();
        MenuKit.Backdrop(canvas, MenuKit.Deep, Color.FromHex(0x0B0F2A));
        var glow = WidgetFactory.Image(canvas, "Glow", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(900, 500),
            new Sprite(TextureFactory.SoftDot(64, "LoadingGlow")), MenuKit.Sky.WithAlpha(0.35f));
        glow.RaycastTarget = false;

        MenuKit.Logo(canvas, new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(1000, 120), 84f, 4f, "Title");

        // The spinner: an open ring that turns, with its text under it.
        var spinnerObj = new SceneObject("Spinner", canvas.Transform);
        spinnerObj.AddComponent<LayoutRect>().SetAnchored(new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(120, 120));
        var ring = spinnerObj.AddComponent<ImageWidget>();
        ring.Sprite = new Sprite(TextureFactory.Disc(128, "SpinnerDisc"));
        ring.Color = WidgetFactory.Accent;
        ring.FillMethod = FillMethod.Radial360;
        // Draws 0.72 of the circle, about 259 degrees; a full plain disc would show no turning.
        ring.FillAmount = 0.72f;
        ring.RaycastTarget = false;
        // A smaller disc in an opaque dark colour covers the middle, leaving a ring (120 - 84) / 2
        // = 18 units wide.
        var hole = WidgetFactory.Image(spinnerObj.AddComponent<LayoutRect>(), "Hole", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(84, 84),
            new Sprite(TextureFactory.Disc(128, "SpinnerHole")), Color.FromHex(0x121846));
        hole.RaycastTarget = false;
        var rotater = spinnerObj.AddComponent<loadRotater>();
        var dots = WidgetFactory.Label(canvas, "LoadingText", "Loading.", new Vector2(0.5f, 0.5f), new Vector2(0, -90), new Vector2(400, 50), 34f, TextAlignment.Center, Color.White, true);
        rotater.loadingTxt = dots;
        rotater.bg = glow;

        // The bar: a dark track, the filling image and the percentage.
        var track = WidgetFactory.Panel(canvas, "BarTrack", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(760, 40), new Color(0f, 0f, 0f, 0.55f), 20f, false);
        // The fill is 12 units smaller than the track both ways, which leaves a dark border of 6
        // units on each side.
        var fill = WidgetFactory.Panel(track, "BarFill", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(748, 28), WidgetFactory.Accent, 14f, false);
        fill.FillMethod = FillMethod.Horizontal;
        // Progress changes the drawn share and not the rectangle's width, so the bar starts at
        // full size with nothing drawn.
        fill.FillAmount = 0f;
        var percent = WidgetFactory.Label(canvas, "LoadingPercent", "", new Vector2(0.5f, 0.2f), new Vector2(0, 50), new Vector2(500, 50), 34f, TextAlignment.Center, MenuKit.Gold, true);
        var header = WidgetFactory.Label(canvas, "LoadingHeader", "", new Vector2(0.5f, 0.2f), new Vector2(0, -50), new Vector2(500, 40), 26f, TextAlignment.Center, new Color(1f, 1f, 1f, 0.7f), false);

        var bar = track.SceneObject.AddComponent<LoadingProgressBar>();
        bar.LoadingPer = percent;
        bar.LoadingBar = fill;

        manager.Text_Loading = header;
        manager.ProgressBar = bar;
    }
}

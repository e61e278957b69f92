/*
 * Builds the garage scene in stages: Build sets up light and camera, makes one display set per
 * bike with DisplaySet, then has BuildInterface create the pages and the BikeSelectionHandler that
 * runs them. The handler ties the parts together: Build and BuildInterface fill its fields with
 * the camera, sets, prices, buttons and labels. The places of the sets and cameras come from the
 * handler's own tables, so the stages here are computed from the same numbers it uses.
 */
using System.Numerics;
using RampRider.Content.Bikes;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content.Menus;

/// <summary>
/// The garage: the four bikes on lit turntables in a showroom, each on a display set that rises into the camera's
/// view when its bike is shown; the garage page with next, previous, buy, watch-video and play; and a cash page.
/// </summary>
public static class GarageScene
{
    public const string Name = "BikeSelection";
    public const int BuildIndex = 5;

    /// <summary>Cash prices of bikes 1, 2 and 3.</summary>
    public static readonly int[] Prices = [3000, 8000, 15000];

    /// <summary>Where a bike stands from the camera that shows it.</summary>
    public static readonly Vector3 BikeFromCamera = new(0.1f, -0.85f, 4.4f);
    /// <summary>
    /// Used twice: to turn the camera and, in DisplaySet, to turn BikeFromCamera. Changing it here
    /// moves the bikes along, so they keep their place in the picture; changing only one of the
    /// uses would shift them.
    /// </summary>
    public static readonly Vector3 CameraEuler = new(10f, -8f, 0f);

    /// <summary>
    /// Hands over Build as an iterator: its code runs up to the next yield each time the caller
    /// asks for another value.
    /// </summary>
    public static void Register(GameRuntime runtime) => runtime.Scenes.RegisterStaged(Name, BuildIndex, Build);

    /// <summary>
    /// Anchors as fractions of the parent, with 0, 0 at the bottom left and 1, 1 at the top right.
    /// Offsets follow the same directions, so items hung from Top have a negative y to move down.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), TopRight = new(1, 1), Bottom = new(0.5f, 0);
    private static readonly Vector2 BottomLeft = new(0, 0), Left = new(0, 0.5f), Right = new(1, 0.5f);

    public static IEnumerable<float> Build(Scene scene)
    {
        TextTable.EnsureRead();
        var light = SceneLighting.Of(scene);
        // Comes before the assignments below, so that they are made on a reset state and are not
        // undone.
        light.Reset();
        light.AmbientSky = new Color(0.42f, 0.45f, 0.58f);
        light.AmbientGround = new Color(0.16f, 0.15f, 0.2f);
        light.FogEnabled = false;
        light.SkyTop = Color.FromHex(0x0D1030);
        light.SkyHorizon = Color.FromHex(0x2A2F63);
        light.SkyBottom = Color.FromHex(0x15183A);

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = BikeSelectionHandler.OpeningCamera0;
        camObj.Transform.EulerAngles = CameraEuler;
        camObj.AddComponent<Camera>().FieldOfView = 50f;
        camObj.AddComponent<RampRider.Engine.Audio.AudioListener>();

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(45f, 30f, 0f);
        var sl = sun.AddComponent<Light>();
        sl.Kind = LightKind.Directional;
        sl.Color = new Color(1f, 0.95f, 0.88f);
        sl.Intensity = 0.8f;
        yield return 0.1f;

        var bikes = new SceneObject[BikeCatalog.Count];
        var sets = new SceneObject[BikeCatalog.Count];
        for (int i = 0; i < BikeCatalog.Count; i++)
        {
            (sets[i], bikes[i]) = DisplaySet(i);
            // The yielded numbers rise towards 1: with four bikes they are 0.1, then 0.25, 0.4,
            // 0.55 and 0.7, and 1 at the end. More than five bikes would pass 1 before the end.
            yield return 0.1f + 0.15f * (i + 1);
        }

        // There is no yield between creating the handler and filling its last field, so both
        // happen in one stage.
        var garage = BuildInterface();
        garage.mg_Cam = camObj;
        // A copy, because the elements of a readonly array can still be written; the handler's
        // array is then independent of Prices. Entry 0 belongs to bike 1, as bike 0 has no price.
        garage.mi_BikeCost = (int[])Prices.Clone();
        garage.mg_Bikes = bikes;
        garage.mg_BikeSets = sets;
        var handlerObj = garage.SceneObject;
        handlerObj.AddComponent<BackKeyEntries>();
        handlerObj.AddComponent<GarageBackKeys>();
        new SceneObject("FocusNavigator").AddComponent<FocusNavigator>();
        yield return 1f;
    }

    /// <summary>A bike on a turntable with its lamps; placed so that it stands before its camera position on arrival.</summary>
    private static (SceneObject Set, SceneObject Bike) DisplaySet(int index)
    {
        var def = BikeCatalog.Get(index);
        var set = new SceneObject("BikeSet" + index);
        // Starts at the hidden height with the X and Z it will have on arrival, so a purely
        // vertical move brings it into view.
        set.Transform.Position = BikeSelectionHandler.OpeningSets[index] with { Y = BikeSelectionHandler.HiddenHeight };
        var arrival = BikeSelectionHandler.OpeningSets[index];
        var camera = BikeSelectionHandler.CameraPositions[index];
        var camRot = MathX.Euler(CameraEuler);
        // The stage's offset within its set, chosen so that arrival + local is the camera position
        // plus the turned BikeFromCamera. Leaving the turn aside, a camera at 0, 2, 0 and an
        // arrival at 0, 0, 5 give 0.1, 1.15, -0.6, and the set's arrival puts the stage at 0.1,
        // 1.15, 4.4.
        var local = camera + Vector3.Transform(BikeFromCamera, camRot) - arrival;

        var stage = ModelKit.Empty(set.Transform, "Stage", local);
        var kit = new ModelKit();
        kit.Tube(stage.Transform, "Plinth", new Vector3(0, -0.08f, 0), 3.2f, 0.16f, Color.FromHex(0x2B2F45));
        kit.Tube(stage.Transform, "Rim", new Vector3(0, -0.13f, 0), 3.3f, 0.06f, WidgetFactory.Accent);
        kit.Box(stage.Transform, "Wall", new Vector3(0, 1.4f, 2.4f), new Vector3(7f, 3.2f, 0.2f), Color.FromHex(0x1C2040));
        // Stands just proud of the wall: the wall's front is at 2.4 - 0.1 = 2.3 and the stripe's
        // at 2.28 - 0.025 = 2.255, nearer to the camera. Level with the wall, the two faces would
        // flicker.
        kit.Box(stage.Transform, "Stripe", new Vector3(0, 2.2f, 2.28f), new Vector3(7f, 0.12f, 0.05f), def.Paint);
        kit.Finish();

        var turntable = ModelKit.Empty(stage.Transform, "Turntable", Vector3.Zero);
        turntable.AddComponent<Turntable>();
        var parts = BikeBuilder.Build(def, new ModelKit(), Vector3.Zero, Quaternion.Identity);
        // Only the model is shown: it leaves the ride's body (physics, controller, sounds) behind, unused.
        parts.MainBody.Transform.SetParent(turntable.Transform, false);
        // Shifts the model back by half its wheelbase, 0.7 for one of 1.4, so it turns about a
        // point that far ahead of its own origin.
        parts.MainBody.Transform.LocalPosition = new Vector3(0, 0, -def.Wheelbase * 0.5f);
        parts.MainBody.Transform.LocalRotation = Quaternion.Identity;
        // The model has to be out of Root by now, or it would be hidden with it. Root is then hung
        // under the set, so it stays with the set instead of loose in the scene.
        parts.Root.SetActive(false);
        parts.Root.Transform.SetParent(set.Transform, false);

        var lamp = new SceneObject("Lamp", stage.Transform);
        lamp.Transform.LocalPosition = new Vector3(-1.6f, 2.6f, -1.2f);
        var pl = lamp.AddComponent<Light>();
        pl.Kind = LightKind.Point;
        pl.Color = new Color(1f, 0.92f, 0.8f);
        pl.Intensity = 1.6f;
        pl.Range = 7f;
        var rim = new SceneObject("RimLamp", stage.Transform);
        rim.Transform.LocalPosition = new Vector3(1.8f, 1.6f, 1.6f);
        var rl = rim.AddComponent<Light>();
        rl.Kind = LightKind.Point;
        rl.Color = def.Paint;
        rl.Intensity = 1.2f;
        rl.Range = 5f;
        // The second value is the turntable, not the model, so what is done to an entry of
        // mg_Bikes moves the turntable with the bike on it.
        return (set, turntable);
    }

    /// <summary>The garage page and the cash page, with the handler after them, so that the pages are ready when it first runs.</summary>
    private static BikeSelectionHandler BuildInterface()
    {
        var canvas = WidgetFactory.Canvas("GarageCanvas");
        canvas.SceneObject.AddComponent<RightToLeftLayout>();
        var page = MenuKit.Page(canvas, "GaragePage");
        var garage = new SceneObject("BikeSelectionHandler", canvas.Transform).AddComponent<BikeSelectionHandler>();
        garage.mg_UIObj = page.SceneObject;
        var title = MenuKit.Text(page, "Title", "Garage", Top, new Vector2(0, -55), new Vector2(600, 76), 56f, Color.White);
        MenuKit.Slide(title, TweenHandler.e_SlideFrom.Up, 0.45f);
        garage.Text_Cash = MenuKit.CashLabel(page, "Text_Cash", TopRight, new Vector2(-150, -50));
        // Slides the label's parent, so that whatever CashLabel placed around the number comes
        // along. That parent must exist and have a LayoutRect.
        MenuKit.Slide(garage.Text_Cash.Transform.Parent!.SceneObject.GetComponent<LayoutRect>()!, TweenHandler.e_SlideFrom.Right, 0.45f, 0.1f);

        var back = MenuKit.Button(page, "Btn_Back", "Back", BottomLeft, new Vector2(150, 60), new Vector2(220, 76), garage.On_BtnClick, 30f);
        MenuKit.Slide(back, TweenHandler.e_SlideFrom.Left, 0.45f, 0.1f);
        var prev = MenuKit.Icon(page, "Btn_Prev", "◀", Left, new Vector2(90, 40), 96f, garage.On_BtnClick);
        var next = MenuKit.Icon(page, "Btn_Next", "▶", Right, new Vector2(-90, 40), 96f, garage.On_BtnClick);
        garage.Btn_Prev = prev.SceneObject;
        garage.Btn_Next = next.SceneObject;

        // The buttons under the bike, shrunk and regrown as the bike changes.
        var group = WidgetFactory.Group(page, "ButtonGroup", Bottom, new Vector2(0, 70), new Vector2(700, 100));
        garage.mg_ButtonObj = group.SceneObject;
        var play = MenuKit.Button(group, "Btn_Play", "Play", Centre, Vector2.Zero, new Vector2(320, 96), garage.On_BtnClick, 46f);
        garage.Btn_Play = play.SceneObject;
        var buy = MenuKit.Button(group, "Btn_Buy", "Buy", Centre, new Vector2(-135, 0), new Vector2(250, 96), garage.On_BtnClick, 42f, MenuKit.Gold);
        garage.Btn_Buy = buy.SceneObject;
        // Hidden at first because Play covers the same space: Play spans -160 to 160, Buy -260 to
        // -10 and Watch 10 to 260. Buy and Watch fit side by side with a gap of 20, but neither
        // fits beside Play.
        buy.SceneObject.SetActive(false);
        // Indexed by bike, so slot 0 stays null, as the loop starts at bike 1. The label array
        // below is indexed by bike minus one; its 3 slots fit four bikes and must grow with the
        // catalogue.
        garage.Btn_VidoeUnlock = new SceneObject?[BikeCatalog.Count];
        garage.Text_UpgradeVideoCount = new TextLabel?[3];
        for (int i = 1; i < BikeCatalog.Count; i++)
        {
            var watch = MenuKit.Button(group, "Btn_WatchVideo" + i, "Watch", Centre, new Vector2(135, 0), new Vector2(250, 96), null, 36f, Color.FromHex(0x7CE38B));
            watch.OnClick(garage.Btn_WatchVideo);
            // The count label replaces the plain caption ("Watch 3").
            var caption = watch.GetComponentInChildrenText();
            // Relies on the button's caption having a UITextObserver; without one this line
            // throws.
            caption.SceneObject.GetComponent<UITextObserver>()!.Enabled = false;
            garage.Text_UpgradeVideoCount[i - 1] = caption;
            garage.Btn_VidoeUnlock[i] = watch.SceneObject;
            // The watch buttons lie on the same spot, so they all start hidden and at most one
            // should be shown at a time.
            watch.SceneObject.SetActive(false);
        }

        // The price of a locked bike, over the buttons.
        var cost = WidgetFactory.Panel(page, "CostPanel", Bottom, new Vector2(0, 175), new Vector2(300, 66), new Color(0, 0, 0, 0.55f), 33f, false);
        garage.mg_CostPanel = cost.SceneObject;
        var coin = WidgetFactory.Panel(cost, "Coin", Left, new Vector2(40, 0), new Vector2(44, 44), MenuKit.Gold, 22f, false);
        WidgetFactory.Caption(coin, "$", 28f, Color.FromHex(0x8D5B00), "Sign");
        var price = MenuKit.Value(cost, "Text_BikePrice", "", Centre, new Vector2(24, 0), new Vector2(200, 56), 40f, MenuKit.Gold);
        // The handler gets the price twice, as the object and as its label.
        garage.Text_BikePrice = price.SceneObject;
        garage.Text_BikeCoSt = price;
        cost.SceneObject.SetActive(false);

        var names = WidgetFactory.Group(page, "BikeNames", Top, new Vector2(0, -130), new Vector2(600, 60));
        // Names are in catalogue order, so an index into them is the bike's index.
        names.SceneObject.AddComponent<GarageBikeName>().Names = Enumerable.Range(0, BikeCatalog.Count).Select(i => BikeCatalog.Get(i).Name).ToArray();
        var nameLabel = MenuKit.Value(names, "BikeName", "", Centre, Vector2.Zero, new Vector2(600, 60), 44f, MenuKit.Gold);
        names.SceneObject.GetComponent<GarageBikeName>()!.Label = nameLabel;

        // The cash page, opened when a bike costs more than the balance.
        var packs = MenuKit.Page(canvas, "PacksPage");
        garage.mg_PackObj = packs.SceneObject;
        var shade = WidgetFactory.Panel(packs, "Shade", Centre, Vector2.Zero, new Vector2(4000, 4000), new Color(0.02f, 0.03f, 0.1f, 0.9f), 0f, false);
        MenuKit.Fade(shade, 0.9f, 0.3f, background: true);
        var offer = WidgetFactory.Panel(packs, "Offer", Centre, new Vector2(0, 20), new Vector2(620, 380), MenuKit.Card, 28f);
        MenuKit.Grow(offer, 0.4f);
        MenuKit.Text(offer, "Title", "Not Enough Cash", Top, new Vector2(0, -30), new Vector2(560, 60), 42f, MenuKit.Gold);
        garage.Text_PacksCash = MenuKit.CashLabel(offer, "Text_PacksCash", Centre, new Vector2(0, 70));
        var watchCash = MenuKit.Button(offer, "Btn_FreeCash", "Watch a video", Bottom, new Vector2(0, 130), new Vector2(380, 80), null, 30f, Color.FromHex(0x7CE38B));
        // The reward travels as the text "Coins", taken from the enum member's name, so renaming
        // that member changes the message sent.
        watchCash.OnClick(() => { MenuSounds.Button(); FacadeMessages.Send("ShowRewardedVideoAd", nameof(RewardType_Quillon.Coins)); });
        var close = MenuKit.Button(offer, "Btn_PacksBack", "Back", Bottom, new Vector2(0, 45), new Vector2(240, 70), null, 30f);
        close.OnClick(() => { MenuSounds.Button(); garage.Btn_BackClick(); });
        return garage;
    }

    /// <summary>
    /// Expects a TextLabel somewhere below the button. The ! only quiets the compiler: without a
    /// label, null would be returned and the caller would fail.
    /// </summary>
    private static TextLabel GetComponentInChildrenText(this ButtonWidget b) => b.SceneObject.GetComponentInChildren<TextLabel>(true)!;
}

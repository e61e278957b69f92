using System.Numerics;
using RampRider.Content.Bikes;
using RampRider.Content.Rider;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content.Ride;

/// <summary>
/// Builds the two game scenes, "FinalScene" by day and "FinalScene_Night" by night: the ride manager, the level
/// manager with one level object per level, the page controller and its pages, the save points, the four bikes
/// (inactive until the ride manager picks one), the follow camera with its dashboard, and the scene's light.
/// Every level's course is built with the scene, inactive (all twenty take about 40 ms); a level object whose
/// course is somehow missing is built when it is switched on.
/// </summary>
public static class GameSceneBuilder
{
    public const int DayBuildIndex = 10;
    public const int NightBuildIndex = 11;

    /// <summary>Cash paid per level number at the finish.</summary>
    public const int LevelReward = 100;

    /// <summary>Layer of the solid scenery, which the follow camera keeps in front of it.</summary>
    public const int SceneryLayer = 9;

    public static void Register(GameRuntime runtime)
    {
        runtime.Scenes.RegisterStaged(GameScenes.Day, DayBuildIndex, scene => Stages(scene, night: false));
        runtime.Scenes.RegisterStaged(GameScenes.Night, NightBuildIndex, scene => Stages(scene, night: true));
        RideStart.Install(runtime);
    }

    public static void Build(Scene scene, bool night)
    {
        foreach (var _ in Stages(scene, night)) { }
    }

    /// <summary>The scene built in pieces (the course, the managers, each bike, the camera, the interface), so a load through the loading scene spreads it over frames.</summary>
    public static IEnumerable<float> Stages(Scene scene, bool night)
    {
        if (GameRuntime.Current.StartOptions.Get<RideOptions>().Bike is int chosen)
        {
            if (chosen is >= 0 and < BikeCatalog.Count) Prefs.SetInt(MyGamePrefs.SelectedBike, chosen);
            else Log.Warning($"---- --bike {chosen} is not a bike (0 to {BikeCatalog.Count - 1}); keeping the stored choice.");
        }
        RideSounds.Ensure();
        LayerMasks.SetLayerName(SceneryLayer, "Scenery");

        int selected = Prefs.GetInt(MyGamePrefs.SelectedLevel, 1);
        var kit = new ModelKit();
        var levelsRoot = new SceneObject("Levels");
        var levels = new SceneObject?[GameScenes.LevelCount];
        RideCourse? course = null;
        for (int i = 0; i < levels.Length; i++)
        {
            var root = new SceneObject(LevelCourse.RootName(i + 1), levelsRoot.Transform);
            root.AddComponent<LevelCourse>().Number = i + 1;
            root.SetActive(false);
            levels[i] = root;
            RideCourse? built = null;
            foreach (var step in LevelCourse.BuildStages(scene, root, i + 1, kit))
            {
                if (step != null) built = step;
                else yield return 0.05f + 0.3f * i / levels.Length;
            }
            if (i + 1 == selected) course = built;
            yield return 0.05f + 0.3f * (i + 1) / levels.Length;
        }
        kit.Finish();
        yield return 0.4f;

        var start = course?.StartPoint.Transform;
        var startPosition = start?.Position ?? TrainingCourse.Start;
        var startRotation = start?.Rotation ?? Quaternion.Identity;

        BuildLighting(scene, night, course);

        var managers = new SceneObject("GameManager");
        var savePoints = managers.AddComponent<SavePointHandler>();
        savePoints.mg_CurrentSavepoint = course?.StartPoint;
        var gm = managers.AddComponent<GameManager>();
        gm.mi_LevelReward = LevelReward;
        var levelManager = managers.AddComponent<LevelManager>();
        levelManager.mg_Levels = levels;
        levelManager.BeforeActivate = (number, root) =>
        {
            var c = root.GetComponent<LevelCourse>();
            if (c != null && !c.IsBuilt)
            {
                var lateKit = new ModelKit();
                LevelCourse.BuildInto(GameRuntime.Current.Scenes.Active, root, number, lateKit);
                lateKit.Finish();
            }
        };
        var ui = managers.AddComponent<UI_Handler>();
        var lc = managers.AddComponent<LCPropertiesHandler>();
        lc.mi_TotalLevels = GameScenes.LevelCount;
        managers.AddComponent<RideKeys>();
        // The keyboard and a gamepad reach the ride's pages while one is open; during the ride their keys steer.
        var focus = new SceneObject("FocusNavigator").AddComponent<FocusNavigator>();
        focus.PreferredFirst = ["Btn_Resume", "Btn_Next", "Btn_NextLevel", "Btn_CashDeduct", "Btn_Retry", "Btn_Menu"];
        focus.ActiveWhen = static () => GameManager._instance is { m_GameState: not GameManager.e_GAMESTATE.GamePlay };

        var bikeKit = new ModelKit();
        var bikes = new SceneObject?[BikeCatalog.Count];
        for (int i = 0; i < BikeCatalog.Count; i++)
        {
            var def = BikeCatalog.All[i];
            var parts = BikeRigging.BuildRideBike(def, bikeKit, startPosition, startRotation);
            if (night) AddHeadlight(parts);
            bikes[i] = parts.Root;
            yield return 0.45f + 0.1f * (i + 1);
        }
        bikeKit.Finish();
        gm.mg_PlayerBikes = bikes;

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.SetPositionAndRotation(startPosition + Vector3.Transform(new Vector3(0f, 2.5f, -6f), startRotation), startRotation * MathX.Euler(15f, 0f, 0f));
        bool android = InputState.For(GameRuntime.Current).Platform == DevicePlatform.Android;
        var rig = RideRigBuilder.Build(cameraObject, gm, touchControls: android);
        rig.Camera.lineOfSightMask = LayerMasks.GetMask(SceneryLayer);
        yield return 0.9f;

        var hud = RideInterfaceBuilder.Build(ui, gm, lc, selected, GameScenes.LevelCount);
        if (course is { Countdown: > 0f })
        {
            var timerObject = hud.TimerLabel.Transform.Parent!.SceneObject;
            timerObject.SetActive(true);
            var timer = timerObject.AddComponent<TimerScript>();
            timer.mf_TimerTime = course.Countdown;
            timer.TimerText = hud.TimerLabel;
        }
        yield return 0.95f;
        RideStart.CollectStage();
        yield return 1f;
    }

    private static void BuildLighting(Scene scene, bool night, RideCourse? course)
    {
        var lighting = SceneLighting.Of(scene);
        var sun = new SceneObject(night ? "Moon" : "Sun");
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        if (!night)
        {
            sun.Transform.Rotation = MathX.Euler(50f, -35f, 0f);
            light.Color = new Color(1f, 0.95f, 0.85f);
            light.Intensity = 1.1f;
            lighting.FogStart = 120f;
            lighting.FogEnd = 600f;
            return;
        }
        lighting.SetNight();
        // Dark, but the course still reads: a cool moon picks out edges and the ambient keeps shapes apart.
        lighting.AmbientSky = new Color(0.2f, 0.22f, 0.36f);
        lighting.FogStart = 60f;
        lighting.FogEnd = 320f;
        sun.Transform.Rotation = MathX.Euler(35f, 60f, 0f);
        light.Color = new Color(0.55f, 0.62f, 0.9f);
        light.Intensity = 0.35f;
        if (course != null && !course.HasLamps) LineWithLamps(course);
    }

    /// <summary>Sodium street lamps on alternate sides along a course that has none of its own.</summary>
    private static void LineWithLamps(RideCourse course)
    {
        var kit = new ModelKit();
        var lamps = new SceneObject("StreetLamps", course.Root.Transform);
        var from = course.StartPoint.Transform.Position;
        var to = course.Finish.Transform.Position;
        var along = to - from;
        float length = along.Length();
        if (length < 1f) return;
        var dir = along / length;
        var side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir));
        var bulb = kit.Glow(Color.FromHex(0xFFC46B), 2f);
        int n = 0;
        for (float d = 10f; d < length + 20f; d += 28f, n++)
        {
            float s = (n & 1) == 0 ? 1f : -1f;
            var foot = from + dir * d + side * s * 8.2f;
            foot.Y = from.Y - BikeBuilder.RootHeight;
            var lamp = new SceneObject("Lamp", lamps.Transform);
            lamp.Transform.Position = foot;
            kit.Box(lamp.Transform, "Pole", new Vector3(0f, 3f, 0f), new Vector3(0.22f, 6f, 0.22f), Color.FromHex(0x3A3F4A));
            kit.Box(lamp.Transform, "Arm", -side * s * 1f + new Vector3(0f, 6f, 0f), new Vector3(MathF.Abs(side.X) * 2f + 0.2f, 0.16f, MathF.Abs(side.Z) * 2f + 0.2f), Color.FromHex(0x3A3F4A));
            kit.Box(lamp.Transform, "Bulb", -side * s * 1.9f + new Vector3(0f, 5.85f, 0f), new Vector3(0.6f, 0.2f, 0.6f), bulb);
            var glow = new SceneObject("Light", lamp.Transform);
            glow.Transform.LocalPosition = -side * s * 1.9f + new Vector3(0f, 5.5f, 0f);
            var l = glow.AddComponent<Light>();
            l.Kind = LightKind.Point;
            l.Color = new Color(1f, 0.72f, 0.4f);
            l.Intensity = 2.2f;
            l.Range = 18f;
        }
        kit.Finish();
    }

    /// <summary>A forward beam from the handlebar, so the bike lights its own way at night.</summary>
    private static void AddHeadlight(BikeBuilder.Parts parts)
    {
        var beam = new SceneObject("HeadlightBeam", parts.Handlebar.Transform);
        beam.Transform.SetLocalPositionAndRotation(new Vector3(0f, 0.1f, 0.3f), MathX.Euler(8f, 0f, 0f));
        var l = beam.AddComponent<Light>();
        l.Kind = LightKind.Spot;
        l.Color = new Color(1f, 0.96f, 0.85f);
        l.Intensity = 3f;
        l.Range = 40f;
        l.SpotAngle = 50f;
    }
}

using System.Numerics;
using RampRider.Content.Bikes;
using RampRider.Content.Rider;
using RampRider.Content.TestTrack;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content.Levels;

/// <summary>
/// Scenes for looking at one level without the ride's pages: "LevelPreviewNN" puts the stored bike at the start
/// to ride it with the keyboard (a touched obstacle continues from the save point after 2 s, as on the test
/// track); "LevelFlyoverNN" flies a camera along the riding line, for screenshots of every stretch.
/// </summary>
public static class LevelPreviewScene
{
    public const int FirstBuildIndex = 120;
    public const string RidePrefix = "LevelPreview";
    public const string FlyoverPrefix = "LevelFlyover";

    public static void Register(GameRuntime runtime)
    {
        for (int n = 1; n <= LevelLibrary.Count; n++)
        {
            int number = n;
            runtime.Scenes.Register($"{RidePrefix}{n:00}", FirstBuildIndex + 2 * (n - 1), scene => BuildRide(scene, number));
            runtime.Scenes.Register($"{FlyoverPrefix}{n:00}", FirstBuildIndex + 2 * (n - 1) + 1, scene => BuildFlyover(scene, number));
        }
    }

    /// <summary>Builds the level and logs how long it took; null (with a log line) when the level file is bad.</summary>
    private static BuiltLevel? BuildLevel(Scene scene, int number)
    {
        var level = LevelLibrary.TryLoad(number);
        if (level == null) return null;
        var watch = WallTimer.Start();
        LevelBuilder.ApplyLighting(scene, level);
        var built = LevelBuilder.Build(scene, level);
        Log.Info($"---- Level {number} built in {watch.Elapsed.TotalMilliseconds:0.0} ms");
        return built;
    }

    public static void BuildRide(Scene scene, int number)
    {
        var built = BuildLevel(scene, number);
        if (built == null) return;
        var kit = new ModelKit();
        var start = built.StartPoint.Transform;
        var handler = new SceneObject("SavePointHandler").AddComponent<SavePointHandler>();
        handler.mg_CurrentSavepoint = built.StartPoint;

        var bikes = new SceneObject?[BikeCatalog.Count];
        for (int i = 0; i < BikeCatalog.Count; i++)
        {
            var def = BikeCatalog.All[i];
            bikes[i] = BikeRigging.BuildRideBike(def, kit, start.Position, start.Rotation).Root;
        }
        var managers = new SceneObject("GameManager");
        var gm = managers.AddComponent<GameManager>();
        gm.mg_PlayerBikes = bikes;
        managers.AddComponent<TestTrackRide>();
        kit.Finish();

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.SetPositionAndRotation(start.Position + Vector3.Transform(new Vector3(0f, 2.5f, -6f), start.Rotation), start.Rotation);
        bool android = InputState.For(GameRuntime.Current).Platform == DevicePlatform.Android;
        LayerMasks.SetLayerName(TestTrackScene.SceneryLayer, "Scenery");
        var rig = RideRigBuilder.Build(cameraObject, gm, touchControls: android);
        rig.Camera.lineOfSightMask = LayerMasks.GetMask(TestTrackScene.SceneryLayer);
    }

    public static void BuildFlyover(Scene scene, int number)
    {
        var built = BuildLevel(scene, number);
        if (built == null) return;
        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        var camera = cameraObject.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        var fly = cameraObject.AddComponent<LevelFlyover>();
        fly.Line = built.Level.RidingLine.Select(p => p.Position).ToArray();
        fly.Speed = 20f;
    }
}

/// <summary>Moves its camera along a line of points at a steady speed, above and behind, looking ahead.</summary>
public sealed class LevelFlyover : Component
{
    public Vector3[] Line = [];
    /// <summary>Metres per second along the line.</summary>
    public float Speed = 20f;
    public float Height = 9f, Behind = 16f;

    protected override void OnFrame()
    {
        if (Line.Length < 2) return;
        float s = (float)Time.SceneSeconds * Speed;
        var (at, dir) = Along(s);
        var eye = at - dir * Behind + new Vector3(0f, Height, 0f);
        var (ahead, _) = Along(s + 30f);
        Transform.Position = eye;
        Transform.LookAt(ahead + new Vector3(0f, 1f, 0f));
    }

    private (Vector3 Point, Vector3 Direction) Along(float s)
    {
        for (int i = 1; i < Line.Length; i++)
        {
            var a = Line[i - 1];
            var b = Line[i];
            float len = Vector3.Distance(a, b);
            if (len < 1e-3f) continue;
            var d = (b - a) / len;
            if (s <= len || i == Line.Length - 1) return (a + d * MathF.Min(s, len), d);
            s -= len;
        }
        return (Line[^1], Vector3.UnitZ);
    }
}

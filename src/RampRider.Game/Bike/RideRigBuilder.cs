using RampRider.Engine;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// Adds what every ride scene needs around the bike: the follow camera with its dashboard and on-screen controls,
/// and the scene's skid-mark renderer. The ride manager gets the two steering groups to show or hide.
/// </summary>
public static class RideRigBuilder
{
    public sealed class Rig
    {
        public required BikeCamera Camera { get; init; }
        public required BikeDashboard Dashboard { get; init; }
        public required Skidmarks Skidmarks { get; init; }
    }

    /// <param name="camera">The scene's camera object (a <see cref="Camera"/> is added if it has none).</param>
    /// <param name="manager">The ride manager, which shows or hides the steering buttons by input mode.</param>
    /// <param name="touchControls">Show the on-screen driving controls (the Android platform).</param>
    public static Rig Build(SceneObject camera, GameManager? manager, bool touchControls)
    {
        if (camera.GetComponent<Camera>() == null) camera.AddComponent<Camera>().FieldOfView = 60f;
        var follow = camera.GetComponent<BikeCamera>() ?? camera.AddComponent<BikeCamera>();
        var dashboard = BikeDashboardBuilder.Build(touchControls);
        follow.BikeUI = dashboard.Widgets;
        if (manager != null) manager.mg_ConrolBtns = [dashboard.SteeringGroups[0], dashboard.SteeringGroups[1]];

        var marks = new SceneObject("Skidmarks");
        var renderer = marks.AddComponent<MeshRenderer>();
        renderer.Material = new Material(Color.White, "skidmarks") { Blend = BlendMode.Transparent, DoubleSided = true };
        renderer.CastShadow = false;
        var skid = marks.AddComponent<Skidmarks>();
        return new Rig { Camera = follow, Dashboard = dashboard, Skidmarks = skid };
    }
}

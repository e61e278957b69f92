using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;
using RampRider.Game;

namespace RampRider.Bike.Tests.Camera;

/// <summary>
/// The ride camera with its dashboard following a bike whose controller has no wheels (so it stays off and the
/// test sets speed, gear and revs by hand). The bike floats at (0, 1, 0) facing +z.
/// </summary>
public sealed class CameraRig
{
    public required BikeCamera Follow;
    public required Engine.Rendering.Camera Camera;
    public required BikeDashboard Dashboard;
    public required BikeControl Control;
    public required SceneObject Bike;
    public required RigidBody Body;
    public List<SceneObject> Views = new();

    public static CameraRig Build(TestEngine engine, bool touchControls = false, int viewpoints = 0, Action? extra = null, float bikeYaw = 0f)
    {
        CameraRig? rig = null;
        engine.LoadScene(_ =>
        {
            // A bike without wheels would fall asleep floating, and a sleeping body ignores pushes and turns.
            PhysicsWorld.For(engine.Runtime)!.AllowSleeping = false;
            var bike = new SceneObject("Bike") { Tag = "Player" };
            bike.Transform.SetPositionAndRotation(new Vector3(0, 1, 0), MathX.Euler(0, bikeYaw, 0));
            var body = bike.AddComponent<RigidBody>();
            body.Mass = 200f;
            body.UseGravity = false;
            bike.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.6f, 1.6f);
            var control = bike.AddComponent<BikeControl>();
            var views = new List<SceneObject>();
            for (int i = 0; i < viewpoints; i++)
            {
                var v = new SceneObject("View" + i);
                v.Transform.SetPositionAndRotation(new Vector3(10 * (i + 1), 3, 0), MathX.Euler(10, -90, 0));
                views.Add(v);
            }
            control.bikeSetting.cameraSwitchView = views;

            var camObj = new SceneObject("Main Camera");
            var cam = camObj.AddComponent<Engine.Rendering.Camera>();
            var r = RideRigBuilder.Build(camObj, null, touchControls);
            r.Camera.target = bike;
            extra?.Invoke();
            rig = new CameraRig { Follow = r.Camera, Camera = cam, Dashboard = r.Dashboard, Control = control, Bike = bike, Body = body, Views = views };
        });
        return rig!;
    }
}

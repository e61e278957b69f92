using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Bench.Physics;

/// <summary>
/// A ride-sized physics scene: one bike (a frame body with frozen roll and two wheel colliders) riding laps with
/// throttle and steering, 300 static colliders (boxes, cylinders, ramps as triangle meshes) and 30 dynamic
/// bodies (crates and barrels), on one engine running headless.
/// </summary>
public sealed class RideScene : IDisposable
{
    private readonly string _dataDir;

    public RideScene()
    {
        _dataDir = Path.Combine(Path.GetTempPath(), "ramprider-bench-" + Guid.NewGuid().ToString("N"));
        Log.ConsoleEnabled = false;
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dataDir });
        var rng = new Random(7);

        var ground = new SceneObject("Ground") { Tag = "street" };
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        ground.AddComponent<BoxCollider>().Size = new Vector3(600f, 1f, 600f);

        int statics = 1;
        // Ramps: triangle meshes (two quads each).
        for (int i = 0; i < 20; i++, statics++)
        {
            var ramp = new SceneObject("Ramp" + i);
            ramp.Transform.Position = new Vector3(rng.Next(-200, 200), 0f, rng.Next(-200, 200));
            ramp.Transform.Rotation = MathX.Euler(0f, rng.Next(0, 360), 0f);
            ramp.AddComponent<MeshCollider>().SetMesh(
                [new Vector3(-2, 0, 0), new Vector3(2, 0, 0), new Vector3(2, 1.5f, 6), new Vector3(-2, 1.5f, 6),
                 new Vector3(2, 0, 6), new Vector3(-2, 0, 6)],
                [0, 2, 1, 0, 3, 2, 1, 2, 4, 0, 5, 3]);
        }
        // Obstacles, walls, posts, well away from the bike's lap.
        while (statics < 300)
        {
            var o = new SceneObject("Static" + statics) { Tag = statics % 5 == 0 ? "Obstacle" : "Untagged" };
            float angle = (float)(rng.NextDouble() * Math.PI * 2);
            float radius = 45f + (float)rng.NextDouble() * 200f;
            o.Transform.Position = new Vector3(MathF.Cos(angle) * radius, 1f, MathF.Sin(angle) * radius);
            if (statics % 3 == 0)
            {
                var c = o.AddComponent<CylinderCollider>();
                c.Radius = 0.3f;
                c.Height = 2f;
            }
            else o.AddComponent<BoxCollider>().Size = new Vector3(1f + rng.Next(0, 4), 2f, 1f + rng.Next(0, 4));
            statics++;
        }
        // Save-point style triggers on the lap.
        for (int i = 0; i < 4; i++)
        {
            var gate = new SceneObject("SavePoint" + i);
            gate.Transform.Position = new Vector3(MathF.Cos(i * MathF.PI / 2) * 25f, 1f, MathF.Sin(i * MathF.PI / 2) * 25f);
            var t = gate.AddComponent<BoxCollider>();
            t.IsTrigger = true;
            t.Size = new Vector3(8f, 2f, 8f);
        }
        // Crates and barrels, resting in small stacks.
        for (int i = 0; i < 30; i++)
        {
            var o = new SceneObject("Crate" + i) { Tag = "Obstacle" };
            int stack = i / 3;
            o.Transform.Position = new Vector3(-60f + stack * 12f, 0.5f + (i % 3) * 1.02f, 60f);
            if (i % 2 == 0) o.AddComponent<BoxCollider>().Size = Vector3.One;
            else
            {
                var c = o.AddComponent<CylinderCollider>();
                c.Radius = 0.45f;
                c.Height = 1f;
            }
            o.AddComponent<RigidBody>().Mass = 20f;
        }

        Bike = new SceneObject("Bike") { Tag = "Player" };
        Bike.Transform.Position = new Vector3(0f, 0.7f, -20f);
        Bike.Transform.Rotation = MathX.Euler(0f, 90f, 0f);
        Bike.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 1.6f);
        var rider = new SceneObject("RiderVolume", Bike.Transform);
        rider.Transform.LocalPosition = new Vector3(0f, 0.6f, 0f);
        var rv = rider.AddComponent<BoxCollider>();
        rv.IsTrigger = true;
        rv.Size = new Vector3(0.5f, 0.8f, 0.6f);
        Body = Bike.AddComponent<RigidBody>();
        Body.Mass = 200f;
        Body.Constraints = BodyConstraints.FreezeRotationZ;
        Body.CenterOfMass = new Vector3(0f, -0.1f, 0.1f);
        Front = Wheel("FrontWheelCollider", 0.7f);
        Rear = Wheel("RearWheelCollider", -0.7f);
    }

    public GameRuntime Runtime { get; }
    public SceneObject Bike { get; }
    public RigidBody Body { get; }
    public WheelCollider Front { get; }
    public WheelCollider Rear { get; }

    private WheelCollider Wheel(string name, float z)
    {
        var o = new SceneObject(name, Bike.Transform);
        o.Transform.LocalPosition = new Vector3(0f, -0.2f, z);
        var w = o.AddComponent<WheelCollider>();
        w.Radius = 0.3f;
        w.SuspensionDistance = 0.2f;
        w.SuspensionSpring = new SuspensionSpring(35000f, 4000f, 0.5f);
        w.Mass = 20f;
        return w;
    }

    /// <summary>One physics step (one engine frame of exactly the fixed step) with the rider's inputs for it.</summary>
    public void Step()
    {
        // Ride laps of 20 m radius round the origin: throttle to 9 m/s, steering at a point on the circle ahead.
        var t = Bike.Transform;
        var pos = new Vector2(t.Position.X, t.Position.Z);
        float angle = MathF.Atan2(pos.Y, pos.X) + 0.35f;
        var target = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * LapRadius;
        var to = target - pos;
        var fwd = new Vector2(t.Forward.X, t.Forward.Z);
        float steer = MathF.Atan2(fwd.X * to.Y - fwd.Y * to.X, Vector2.Dot(fwd, to)) * MathX.Rad2Deg;
        Front.SteerAngle = Math.Clamp(-steer, -20f, 20f);
        float speed = Vector3.Dot(Body.Velocity, t.Forward);
        Rear.MotorTorque = speed < 9f ? 150f : 0f;
        Runtime.Step(Runtime.Time.FixedStep);
    }

    public const float LapRadius = 20f;

    public void Dispose()
    {
        Runtime.Dispose();
        Log.ConsoleEnabled = true;
        try { Directory.Delete(_dataDir, true); } catch (IOException) { }
    }
}

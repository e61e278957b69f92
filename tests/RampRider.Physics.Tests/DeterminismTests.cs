using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

public class DeterminismTests
{
    /// <summary>
    /// A ride in miniature: the wheel rig drives and steers through a field of crates and a trigger gate while
    /// boxes tumble; returns a hash of every body's exact position, rotation and velocity bits after each step.
    /// </summary>
    private static ulong Run(int steps)
    {
        using var s = new PhysicsScene();
        s.Ground(600f);
        for (int i = 0; i < 12; i++)
        {
            var crate = s.Box("Crate" + i, new Vector3(-3f + (i % 4) * 1.1f, 0.5f + (i / 4) * 1.05f, 14f + (i % 3) * 0.2f), new Vector3(1f, 1f, 1f), 20f);
            crate.Transform.Rotation = MathX.Euler(0f, i * 7f, 0f);
        }
        var gate = new SceneObject("Gate");
        gate.Transform.Position = new Vector3(0f, 1f, 8f);
        var t = gate.AddComponent<BoxCollider>();
        t.IsTrigger = true;
        t.Size = new Vector3(6f, 2f, 0.5f);
        var rig = new WheelRig(new Vector3(0f, 0.7f, 0f));
        var bodies = new List<RigidBody>(SceneObject.FindComponents<RigidBody>());
        ulong hash = 1469598103934665603UL;
        for (int i = 0; i < steps; i++)
        {
            rig.Rear.MotorTorque = i < 150 ? 150f : 0f;
            rig.Front.SteerAngle = MathF.Sin(i * 0.05f) * 8f;
            rig.Rear.BrakeTorque = i > 220 ? 400f : 0f;
            s.Step();
            foreach (var b in bodies)
            {
                var p = b.Transform.Position;
                var q = b.Transform.Rotation;
                var v = b.Velocity;
                foreach (float f in new[] { p.X, p.Y, p.Z, q.X, q.Y, q.Z, q.W, v.X, v.Y, v.Z })
                    hash = (hash ^ BitConverter.SingleToUInt32Bits(f)) * 1099511628211UL;
            }
        }
        return hash;
    }

    [Fact]
    public void Same_scene_and_inputs_give_the_same_trajectory_bit_for_bit()
    {
        // The second run gets other body and collider numbers from the process-wide counters: order must not depend on them.
        Assert.Equal(Run(300), Run(300));
    }
}

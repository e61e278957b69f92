using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

/// <summary>A fresh engine on a temporary data folder, with helpers to build physics scenes and step them.</summary>
public sealed class PhysicsScene : TestEngine
{
    public PhysicsScene() : base(0.02f)
    {
        Log.ConsoleEnabled = false;
    }

    public PhysicsWorld World => PhysicsWorld.Current;

    /// <summary>Runs <paramref name="steps"/> frames of exactly one physics step each.</summary>
    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Runtime.Step(Runtime.Time.FixedStep);
    }

    public SceneObject Ground(float size = 200f, string tag = "Untagged", int layer = 0)
    {
        var o = new SceneObject("Ground") { Tag = tag, Layer = layer };
        o.Transform.Position = new Vector3(0, -0.5f, 0);
        var box = o.AddComponent<BoxCollider>();
        box.Size = new Vector3(size, 1f, size);
        return o;
    }

    public SceneObject Box(string name, Vector3 position, Vector3 size, float mass = 1f, string tag = "Untagged")
    {
        var o = new SceneObject(name) { Tag = tag };
        o.Transform.Position = position;
        o.AddComponent<BoxCollider>().Size = size;
        o.AddComponent<RigidBody>().Mass = mass;
        return o;
    }

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        Log.ConsoleEnabled = true;
    }
}

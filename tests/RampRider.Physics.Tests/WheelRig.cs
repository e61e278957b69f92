using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Physics.Tests;

/// <summary>
/// A two-wheeler like the game's bike: a 200 kg box body with frozen roll, wheels 1.4 m apart in its centre
/// plane, the centre of mass 0.3 m ahead of the middle so the front carries more.
/// </summary>
public sealed class WheelRig
{
    public const float Mass = 200f;
    public const float Spring = 35000f;
    public const float Damper = 4000f;
    public const float Travel = 0.2f;
    public const float Target = 0.5f;
    public const float HalfBase = 0.7f;
    public const float ComAhead = 0.3f;

    public WheelRig(Vector3 start, float yawDegrees = 0f)
    {
        Root = new SceneObject("Bike") { Tag = "Player" };
        Root.Transform.Position = start;
        Root.Transform.Rotation = MathX.Euler(0f, yawDegrees, 0f);
        Root.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 0.3f, 1.6f);
        Body = Root.AddComponent<RigidBody>();
        Body.Mass = Mass;
        Body.Constraints = BodyConstraints.FreezeRotationZ;
        Body.CenterOfMass = new Vector3(0f, 0f, ComAhead);
        Front = AddWheel("FrontWheelCollider", HalfBase);
        Rear = AddWheel("RearWheelCollider", -HalfBase);
    }

    public SceneObject Root { get; }
    public RigidBody Body { get; }
    public WheelCollider Front { get; }
    public WheelCollider Rear { get; }

    public float ForwardSpeed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

    private WheelCollider AddWheel(string name, float z)
    {
        var o = new SceneObject(name, Root.Transform);
        o.Transform.LocalPosition = new Vector3(0f, -0.2f, z);
        var w = o.AddComponent<WheelCollider>();
        w.Radius = 0.3f;
        w.SuspensionDistance = Travel;
        w.SuspensionSpring = new SuspensionSpring(Spring, Damper, Target);
        w.Mass = 20f;
        return w;
    }

    /// <summary>Steady compression the spring predicts for a wheel carrying <paramref name="load"/> newtons.</summary>
    public static float PredictedCompression(float load, float sprungMass, float g = 9.81f) =>
        Target * Travel + (load - sprungMass * g) / Spring;
}

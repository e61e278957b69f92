using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>
/// The moving surface of a conveyor belt: a body on it is pushed along the belt's forward axis, harder the faster
/// the belt runs (a belt running against the rider slows the bike). Each body is pushed once per physics step
/// however many of its colliders touch the belt.
/// </summary>
public sealed class Conveyor : Component
{
    /// <summary>Belt speed in metres per second along the object's forward axis (negative runs backwards).</summary>
    public float speed = 3f;
    /// <summary>Push in metres per second squared for each metre per second of belt speed.</summary>
    public float grip = 0.5f;

    private readonly List<RigidBody> _pushed = new(2);

    protected override void OnPhysicsStep() => _pushed.Clear();

    protected override void OnTriggerStay(Collider other) => Push(other);

    protected override void OnTriggerEnter(Collider other) => Push(other);

    private void Push(Collider other)
    {
        var body = other.AttachedBody;
        if (body == null || body.IsKinematic || _pushed.Contains(body)) return;
        _pushed.Add(body);
        body.AddForce(Transform.Forward * (speed * grip), ForceMode.Acceleration);
    }
}

using System.Numerics;
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// FNV-1a over the exact bits of the bike's and rider's state: the body's motion, the controller's figures, and
/// where every object of the bike and rider is. Two rides with the same hash after every step are the same ride.
/// </summary>
public struct RideStateHash
{
    public const ulong Start = 14695981039346656037UL;

    public ulong Value;

    public RideStateHash(ulong value) => Value = value;

    public static RideStateHash New() => new(Start);

    public void Add(int v)
    {
        // The four bytes, low first, written out: the hash takes in some 60 numbers every step.
        const ulong prime = 1099511628211UL;
        ulong h = Value;
        h = (h ^ (byte)v) * prime;
        h = (h ^ (byte)(v >> 8)) * prime;
        h = (h ^ (byte)(v >> 16)) * prime;
        h = (h ^ (byte)(v >> 24)) * prime;
        Value = h;
    }

    public void Add(float v) => Add(BitConverter.SingleToInt32Bits(v));
    public void Add(Vector3 v) { Add(v.X); Add(v.Y); Add(v.Z); }
    public void Add(Quaternion q) { Add(q.X); Add(q.Y); Add(q.Z); Add(q.W); }

    /// <summary>Every object below <paramref name="root"/>, depth first: active flag, world position and rotation.</summary>
    public void AddTree(SceneObject root)
    {
        Add(root.ActiveSelf ? 1 : 0);
        Add(root.Transform.Position);
        Add(root.Transform.Rotation);
        foreach (var child in root.Transform.Children) AddTree(child.SceneObject);
    }

    /// <summary>
    /// Adds what the physics steps decide of <paramref name="bike"/> and its rider: the body's motion, the
    /// controller's figures, the wheels, and the thrown rider's limbs. What frames draw from these (the body's
    /// lean, the seated rider's pose) is left out: it follows the frame rate, the ride does not.
    /// </summary>
    public void AddRide(BikeControl bike)
    {
        if (bike.myRigidbody is { } body)
        {
            Add(body.Position); Add(body.Rotation); Add(body.Velocity); Add(body.AngularVelocity);
        }
        Add(bike.speed); Add(bike.motorRPM); Add(bike.wantedRPM); Add(bike.powerShift); Add(bike.slip);
        Add(bike.steer); Add(bike.accel); Add(bike.currentGear); Add(bike.crash ? 1 : 0); Add(bike.shifting ? 1 : 0);
        foreach (var w in bike.wheels)
        {
            if (w == null) continue;
            // The axle's drawn height follows the drawn body's lean, so it is left out with the drawing.
            Add(w.rotation);
            Add(w.collider.Rpm);
        }
        var rider = bike.GetComponent<BikeAnimation>();
        if (bike.crash && rider?.player != null) AddTree(rider.player);
    }
}

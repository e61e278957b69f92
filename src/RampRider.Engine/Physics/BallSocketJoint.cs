using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using JBody = Jitter2.Dynamics.RigidBody;

namespace RampRider.Engine.Physics;

/// <summary>
/// Joins this object's rigid body to <see cref="ConnectedBody"/> (or to the world when null) at a shared point, as a
/// shoulder or hip: the bodies may swing the twist axis within a cone of <see cref="SwingLimit"/> degrees and twist
/// about it between <see cref="TwistMin"/> and <see cref="TwistMax"/> degrees, measured from the pose they had when the
/// joint was made. Joined bodies do not collide with each other unless <see cref="EnableCollision"/>. The joint acts
/// only while at least one of the two bodies is dynamic, so a ragdoll can ride along kinematic and fall dynamic.
/// </summary>
public sealed class BallSocketJoint : Component
{
    internal PhysicsWorld? World;
    private BallSocket? _socket;
    private ConeLimit? _cone;
    private TwistAngle? _twist;
    private JBody? _j1, _j2;
    private bool _ignoring;
    private bool _dirty = true;
    private RigidBody? _connected;
    private bool _hasReference;
    private Vector3 _connectedAnchor, _connectedAxis;

    /// <summary>The other body, or null to pin this one to the world.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connected;
        set { _connected = value; _dirty = true; _hasReference = false; }
    }

    /// <summary>The joint point in this object's local space.</summary>
    public Vector3 Anchor { get; set; }

    /// <summary>Twist axis in this object's local space (the limb's length, say).</summary>
    public Vector3 TwistAxis { get; set; } = Vector3.UnitY;

    /// <summary>Cone half-angle in degrees, 0 to 180; 180 leaves the swing free.</summary>
    public float SwingLimit { get; set; } = 45f;

    public float TwistMin { get; set; } = -30f;
    public float TwistMax { get; set; } = 30f;

    public bool EnableCollision { get; set; }

    /// <summary>True once the joint acts in the world.</summary>
    public bool IsActive => _socket != null;

    /// <summary>Makes the joint again with the bodies' present pose as its rest pose (after changing its settings).</summary>
    public void Rebuild()
    {
        _dirty = true;
        _hasReference = false;
    }

    protected internal override void OnEnabled()
    {
        _dirty = true;
        PhysicsWorld.For(SceneObject.Runtime)?.Register(this);
    }

    protected internal override void OnDisabled() => World?.Unregister(this);

    internal void BodyRemoved(PhysicsBody pb)
    {
        if (_j1 == pb.J || _j2 == pb.J)
        {
            Release();
            _dirty = true;
        }
    }

    internal void EnsureCreated(World world)
    {
        if (!_dirty && _socket != null) return;
        var own = SceneObject.GetComponent<RigidBody>();
        if (own?.Body == null) return;
        var other = _connected?.Body;
        if (_connected != null && other == null) return;
        Release();
        _dirty = false;
        var p1 = own.Body;
        var b1 = p1.J;
        var b2 = other?.J ?? world.NullBody;
        if (b1 == b2) return;
        var axisLocal = TwistAxis.LengthSquared() > 1e-12f ? Vector3.Normalize(TwistAxis) : Vector3.UnitY;
        var anchor = p1.ObjectPointToWorld(Anchor);
        var axis = Vector3.Normalize(Vector3.Transform(axisLocal, b1.Orientation.ToQ()));
        if (!_hasReference)
        {
            // The other side's anchor and axis, kept in its own frame: a joint made again later (when a body's
            // centre of mass moved) joins the same points with the same rest pose.
            _connectedAnchor = other != null ? other.WorldToObjectPoint(anchor) : anchor;
            _connectedAxis = other != null ? Vector3.Transform(axis, Quaternion.Conjugate(b2.Orientation.ToQ())) : axis;
            _hasReference = true;
        }
        var anchor2 = other != null ? other.ObjectPointToWorld(_connectedAnchor) : _connectedAnchor;
        var axis2 = other != null ? Vector3.Normalize(Vector3.Transform(_connectedAxis, b2.Orientation.ToQ())) : _connectedAxis;

        _socket = world.CreateConstraint<BallSocket>(b1, b2);
        _socket.Initialize(anchor.ToJ());
        _socket.Data.LocalAnchor2 = Vector3.Transform(anchor2 - b2.Position.ToV(), Quaternion.Conjugate(b2.Orientation.ToQ())).ToJ();
        if (SwingLimit < 180f)
        {
            _cone = world.CreateConstraint<ConeLimit>(b1, b2);
            _cone.Initialize(axis.ToJ(), axis2.ToJ(), AngularLimit.FromDegree(0f, Math.Clamp(SwingLimit, 0f, 180f)));
        }
        if (TwistMin > -180f || TwistMax < 180f)
        {
            _twist = world.CreateConstraint<TwistAngle>(b1, b2);
            float lo = Math.Clamp(MathF.Min(TwistMin, TwistMax), -180f, 180f);
            float hi = Math.Clamp(MathF.Max(TwistMin, TwistMax), -180f, 180f);
            _twist.Initialize(axis.ToJ(), axis2.ToJ(), AngularLimit.FromDegree(lo, hi));
        }
        _j1 = b1;
        _j2 = b2;
        if (!EnableCollision && other != null)
        {
            World!.IgnoreBodies(b1, b2, true);
            _ignoring = true;
        }
    }

    /// <summary>A body's centre of mass moved: the joint is made again, joining the same points.</summary>
    internal void BodyReshaped(PhysicsBody pb)
    {
        if (_j1 == pb.J || _j2 == pb.J) _dirty = true;
    }

    internal void Release()
    {
        var w = _j1?.World;
        if (w != null && !w.IsDisposed)
        {
            if (_socket != null && _socket.IsValid) w.Remove(_socket);
            if (_cone != null && _cone.IsValid) w.Remove(_cone);
            if (_twist != null && _twist.IsValid) w.Remove(_twist);
        }
        if (_ignoring && _j1 != null && _j2 != null) World?.IgnoreBodies(_j1, _j2, false);
        _ignoring = false;
        _socket = null;
        _cone = null;
        _twist = null;
        _j1 = _j2 = null;
    }
}

using System.Numerics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace RampRider.Engine.Physics;

/// <summary>
/// Makes its scene object move under physics. Colliders on the object and on children without a rigid body of
/// their own form its shape. After each physics step the body writes its object's world position and rotation;
/// setting those directly (a reset) teleports the body at the next step, keeping its velocity.
/// A kinematic body follows its transform instead (animation, parenting, <see cref="MovePosition"/>) and pushes
/// dynamic bodies without being pushed.
/// Units: kilograms, metres, seconds; angular values in radians per second about world axes.
/// </summary>
public sealed class RigidBody : Component
{
    private float _mass = 1f;
    private Vector3 _centerOfMass;
    private bool _centerOfMassSet;
    private bool _isKinematic;
    private bool _useGravity = true;
    private BodyConstraints _constraints;
    private Vector3 _pendingVelocity, _pendingAngular;
    private bool _hasPendingVelocity, _hasPendingAngular;

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;

    // Forces gathered between steps, in world space, applied spread over the next step's substeps.
    internal Vector3 AccumulatedForce, AccumulatedTorque;
    internal bool HasMovePosition, HasMoveRotation;
    internal Vector3 MovePositionTarget;
    internal Quaternion MoveRotationTarget = Quaternion.Identity;
    // The transform's version when each move was queued: a direct set of the transform after the move (a
    // teleport) changes it, and the later call wins.
    internal int MovePositionVersion, MoveRotationVersion;

    /// <summary>Mass in kilograms; a value of 0 or less (or not finite) is logged and ignored.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"Rigid body on '{SceneObject?.Name}': mass {value} is impossible (it must be above 0); keeping {_mass}.");
                return;
            }
            _mass = value;
            Body?.ApplyMass();
        }
    }

    /// <summary>Linear drag: the velocity loses drag × step length of itself per step.</summary>
    public float Drag { get; set; }

    /// <summary>Angular drag, as <see cref="Drag"/> for the angular velocity.</summary>
    public float AngularDrag { get; set; } = 0.05f;

    /// <summary>The fastest the body may spin, radians per second.</summary>
    public float MaxAngularVelocity { get; set; } = 7f;

    /// <summary>Gravity acts on the body.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.J.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// Follows its transform instead of forces and contacts. Switching back to dynamic keeps the velocity it followed
    /// its transform with (none for a body held still).
    /// </summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            Body?.ApplyMotionType();
        }
    }

    /// <summary>
    /// Continuous collision: in a step whose path meets a solid collider, the body's motion is swept against it, so
    /// a fast body meets a thin wall or floor instead of passing through it between two steps. Off by default.
    /// </summary>
    public bool ContinuousCollision { get; set; }

    /// <summary>Frozen position axes (world) and rotation axes (the body's own).</summary>
    public BodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            if (_constraints == value) return;
            _constraints = value;
            Body?.ApplyConstraints();
        }
    }

    /// <summary>
    /// Centre of mass in the object's local space. Until set it is the volume centre of the colliders;
    /// <see cref="ResetCenterOfMass"/> returns to that.
    /// </summary>
    public Vector3 CenterOfMass
    {
        get
        {
            World?.Sync();
            return Body?.ComLocal ?? _centerOfMass;
        }
        set
        {
            if (_centerOfMassSet && value == _centerOfMass) return;
            _centerOfMass = value;
            _centerOfMassSet = true;
            Body?.MarkShapesDirty();
        }
    }

    internal bool CenterOfMassSet => _centerOfMassSet;
    internal Vector3 CenterOfMassSetting => _centerOfMass;

    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        Body?.MarkShapesDirty();
    }

    /// <summary>World position of the centre of mass.</summary>
    public Vector3 WorldCenterOfMass
    {
        get
        {
            World?.Sync();
            return Body != null ? Body.J.Position.ToV() : Transform.TransformPoint(_centerOfMass);
        }
    }

    /// <summary>The object's world position (setting it teleports the body at the next step).</summary>
    public Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    /// <summary>The object's world rotation (setting it teleports the body at the next step).</summary>
    public Quaternion Rotation
    {
        get => Transform.Rotation;
        set => Transform.Rotation = value;
    }

    /// <summary>Velocity of the centre of mass, metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body != null ? Body.J.Velocity.ToV() : _pendingVelocity;
        set
        {
            if (!IsFinite(value)) { Log.Error($"Rigid body on '{Name}': velocity {value} ignored."); return; }
            if (Body != null && Body.J.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                Body.J.Velocity = value.ToJ();
                Body.J.SetActivationState(true);
            }
            else
            {
                _pendingVelocity = value;
                _hasPendingVelocity = Body == null;
            }
        }
    }

    /// <summary>Angular velocity about world axes, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body != null ? Body.J.AngularVelocity.ToV() : _pendingAngular;
        set
        {
            if (!IsFinite(value)) { Log.Error($"Rigid body on '{Name}': angular velocity {value} ignored."); return; }
            if (Body != null && Body.J.MotionType == Jitter2.Dynamics.MotionType.Dynamic)
            {
                Body.J.AngularVelocity = Body.FilterAngular(value).ToJ();
                Body.J.SetActivationState(true);
            }
            else
            {
                _pendingAngular = value;
                _hasPendingAngular = Body == null;
            }
        }
    }

    /// <summary>True while the body sleeps (at rest long enough); contacts and forces wake it.</summary>
    public bool IsSleeping => Body != null && !Body.J.IsActive && Body.J.MotionType == Jitter2.Dynamics.MotionType.Dynamic;

    public void WakeUp() => Body?.J.SetActivationState(true);

    public void Sleep() => Body?.J.SetActivationState(false);

    /// <summary>Adds a force (or impulse, see <paramref name="mode"/>) through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force)) { Log.Error($"Rigid body on '{Name}': force {force} ignored."); return; }
        if (!Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force: AccumulatedForce += force; break;
            case ForceMode.Acceleration: AccumulatedForce += force * _mass; break;
            case ForceMode.Impulse: Body!.ApplyImpulse(force, Body.J.Position.ToV()); break;
            case ForceMode.VelocityChange: Body!.ApplyImpulse(force * _mass, Body.J.Position.ToV()); break;
        }
        World!.NoteForces(this);
        Body!.J.SetActivationState(true);
    }

    /// <summary>Adds a force along the object's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Transform.Rotation), mode);

    /// <summary>Adds a force at a world point: a push through the centre of mass plus the turn it causes.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position)) { Log.Error($"Rigid body on '{Name}': force {force} at {position} ignored."); return; }
        if (!Dynamic) return;
        var arm = position - Body!.J.Position.ToV();
        switch (mode)
        {
            case ForceMode.Force:
                AccumulatedForce += force;
                AccumulatedTorque += Vector3.Cross(arm, force);
                break;
            case ForceMode.Acceleration:
                AccumulatedForce += force * _mass;
                AccumulatedTorque += Vector3.Cross(arm, force * _mass);
                break;
            case ForceMode.Impulse: Body.ApplyImpulse(force, position); break;
            case ForceMode.VelocityChange: Body.ApplyImpulse(force * _mass, position); break;
        }
        World!.NoteForces(this);
        Body.J.SetActivationState(true);
    }

    /// <summary>Adds a torque about world axes (newton-metres; an angular impulse or velocity change by mode).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(torque)) { Log.Error($"Rigid body on '{Name}': torque {torque} ignored."); return; }
        if (!Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force: AccumulatedTorque += torque; break;
            case ForceMode.Impulse: Body!.ApplyAngularImpulse(torque); break;
            case ForceMode.Acceleration:
            case ForceMode.VelocityChange:
                // Mass-independent modes act as if the body were a unit of inertia about every axis.
                var dw = Body!.FilterAngular(torque);
                if (mode == ForceMode.Acceleration) { Body.PendingAngularAcceleration += dw; }
                else Body.J.AngularVelocity = (Body.J.AngularVelocity.ToV() + dw).ToJ();
                break;
        }
        World!.NoteForces(this);
        Body!.J.SetActivationState(true);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Transform.Rotation), mode);

    /// <summary>Velocity of the body's material at a world point.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return Vector3.Zero;
        return Body.J.Velocity.ToV() + Vector3.Cross(Body.J.AngularVelocity.ToV(), worldPoint - Body.J.Position.ToV());
    }

    /// <summary>Velocity at a point given in the object's local space.</summary>
    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(Transform.TransformPoint(localPoint));

    /// <summary>
    /// Moves the body to <paramref name="position"/> over the next step: a kinematic body travels there (pushing what
    /// is in the way), a dynamic one is placed there (waking it if it sleeps). Setting the transform afterwards in the
    /// same frame (a teleport) cancels the move.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position)) { Log.Error($"Rigid body on '{Name}': move to {position} ignored."); return; }
        MovePositionTarget = position;
        HasMovePosition = true;
        MovePositionVersion = Transform.Version;
    }

    /// <summary>Turns the body to <paramref name="rotation"/> over the next step (see <see cref="MovePosition"/>).</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!float.IsFinite(rotation.X + rotation.Y + rotation.Z + rotation.W) || rotation.LengthSquared() < 1e-12f)
        {
            Log.Error($"Rigid body on '{Name}': rotation {rotation} ignored.");
            return;
        }
        MoveRotationTarget = Quaternion.Normalize(rotation);
        HasMoveRotation = true;
        MoveRotationVersion = Transform.Version;
    }

    private bool Dynamic => Body != null && !_isKinematic;

    internal void TakePending(JBody j)
    {
        if (_hasPendingVelocity) j.Velocity = _pendingVelocity.ToJ();
        if (_hasPendingAngular) j.AngularVelocity = _pendingAngular.ToJ();
        _hasPendingVelocity = _hasPendingAngular = false;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    protected internal override void OnEnabled() => PhysicsWorld.For(SceneObject.Runtime)?.Register(this);

    protected internal override void OnDisabled() => World?.Unregister(this);
}

using System.Runtime.CompilerServices;
using System.Numerics;
using Jitter2.Dynamics;

namespace RampRider.Engine.Physics;

/// <summary>
/// A ray-cast suspension wheel on a child of a rigid body. Its object's position plus <see cref="Center"/> is the
/// wheel centre at full compression; the wheel hangs up to <see cref="SuspensionDistance"/> below it along the
/// object's down axis. Every substep a ray probes the ground (the body's own colliders and triggers are skipped, and
/// only layers the wheel's layer collides with count); a grounded wheel pushes the body up with
/// F = max(0, spring × (x − target × travel) + damper × dx/dt + sprung mass × g) at the contact point (dx/dt from
/// the contact's speed towards the ground along its normal, so riding over flat ground with a pitched body does not
/// read as compression), so a body
/// carried by its wheels settles at the target position, and adds tyre forces from the friction curves times that
/// load: each substep the tyres are solved together (a few passes) for the impulses that stop their slip, each kept
/// within its grip, so a sliding tyre pulls with the curve's force and a gripping one neither jitters nor creeps.
/// Below 0.5 m/s the grip blends towards the curve's peak (the slips read small near standstill whatever happens).
/// The ground collider's <see cref="PhysicsMaterial.TyreGrip"/> scales that grip, so a slippery surface slides.
/// <para>
/// Spin: inertia ½ × mass × radius²; motor torque speeds it, brake torque slows it to zero but never reverses it,
/// and the ground's longitudinal force acts back on it. <see cref="Rpm"/> is positive when rolling forwards.
/// </para>
/// <para>
/// Slip convention: forward slip = (ground speed − spin × radius) / max(|ground speed|, 1 m/s) along the rolling
/// direction: negative while the tyre drives harder than the ground moves (accelerating, wheelspin), positive while
/// braking: 1 for a wheel locked at speed, below −1 in wheelspin. Sideways slip is the slip angle in radians,
/// atan2(sideways speed, max(|forward speed|, 1 m/s)), positive when the contact slides to the wheel's right:
/// near 0 riding straight, about 0.5 (29°) and more in a clear skid. Both are read after the tyre solve: a tyre within
/// its grip reads about 0, one past it the slide it cannot stop.
/// </para>
/// Disabled, the wheel applies no forces and reports no ground.
/// </summary>
public sealed class WheelCollider : Component
{
    private const float MinSlipSpeed = 1f;
    private const float HoldSpeed = 0.5f;

    private float _radius = 0.5f;
    private float _mass = 20f;
    private float _suspensionDistance = 0.3f;
    private float? _sprungMass;

    internal PhysicsWorld? World;
    internal PhysicsBody? Body;

    // Mount in the body frame (relative to the centre of mass), taken from the transforms at the start of each step.
    private Vector3 _mountLocal;
    private Quaternion _rotLocal = Quaternion.Identity;
    private bool _active;
    private float _omega;
    private float _spinDegrees;
    private float _compression;
    private bool _grounded;
    private WheelHit _hit;

    public Vector3 Center { get; set; }

    /// <summary>Tyre radius in metres; 0 or less is logged and ignored.</summary>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"Wheel collider on '{SceneObject?.Name}': radius {value} is impossible (it must be above 0); keeping {_radius}.");
                return;
            }
            _radius = value;
        }
    }

    /// <summary>Wheel mass in kilograms (spin inertia); 0 or less is logged and ignored.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f) || !float.IsFinite(value))
            {
                Log.Error($"Wheel collider on '{SceneObject?.Name}': mass {value} is impossible (it must be above 0); keeping {_mass}.");
                return;
            }
            _mass = value;
        }
    }

    /// <summary>Suspension travel in metres; negative values are logged and ignored.</summary>
    public float SuspensionDistance
    {
        get => _suspensionDistance;
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                Log.Error($"Wheel collider on '{SceneObject?.Name}': suspension distance {value} is impossible; keeping {_suspensionDistance}.");
                return;
            }
            _suspensionDistance = value;
        }
    }

    public SuspensionSpring SuspensionSpring { get; set; } = SuspensionSpring.Default;
    public WheelFrictionCurve ForwardFriction { get; set; } = WheelFrictionCurve.DefaultForward;
    public WheelFrictionCurve SidewaysFriction { get; set; } = WheelFrictionCurve.DefaultSideways;

    /// <summary>Drive torque on the wheel, newton-metres; positive drives forwards.</summary>
    public float MotorTorque { get; set; }

    /// <summary>Brake torque, newton-metres, 0 or more (negative values count as 0).</summary>
    public float BrakeTorque { get; set; }

    /// <summary>Steering angle in degrees about the wheel's up axis; positive turns right.</summary>
    public float SteerAngle { get; set; }

    /// <summary>Rolling resistance of the hub, newton-metre-seconds per radian.</summary>
    public float WheelDampingRate { get; set; } = 0.25f;

    /// <summary>Height above the tyre's lowest point where tyre forces act; 0 = at the contact.</summary>
    public float ForceAppPointDistance { get; set; }

    /// <summary>
    /// Mass this wheel carries: by default the body's mass shared among its enabled wheels. Setting it fixes it;
    /// <see cref="ResetSprungMass"/> returns to the share.
    /// </summary>
    public float SprungMass
    {
        get
        {
            if (_sprungMass is float m) return m;
            var b = Body;
            if (b?.Component == null || b.Wheels.Count == 0) return 0f;
            return b.Component.Mass / b.Wheels.Count;
        }
        set
        {
            if (!(value >= 0f) || !float.IsFinite(value))
            {
                Log.Error($"Wheel collider on '{SceneObject?.Name}': sprung mass {value} is impossible; ignored.");
                return;
            }
            _sprungMass = value;
        }
    }

    public void ResetSprungMass() => _sprungMass = null;

    /// <summary>Layers the ground probe may hit, on top of the layer matrix.</summary>
    public int GroundMask { get; set; } = LayerMasks.Everything;

    /// <summary>Spin in revolutions per minute, positive rolling forwards.</summary>
    public float Rpm => _omega * 60f / (2f * MathF.PI);

    /// <summary>Spin in radians per second.</summary>
    public float AngularVelocity => _omega;

    /// <summary>True when the last probe found ground within reach.</summary>
    public bool IsGrounded => _grounded && IsActiveAndEnabled;

    /// <summary>Suspension compression in metres (0 fully extended).</summary>
    public float Compression => _grounded ? _compression : 0f;

    /// <summary>The last ground contact; false (and a default hit) in the air.</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        if (!IsGrounded)
        {
            hit = default;
            return false;
        }
        hit = _hit;
        return true;
    }

    /// <summary>Pose for the visible wheel: suspension travel, steering and spin applied.</summary>
    public void GetWorldPose(out Vector3 position, out Quaternion rotation)
    {
        var t = Transform;
        var rot = t.Rotation;
        var top = t.Position + Vector3.Transform(Center, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        float hang = _suspensionDistance - (IsGrounded ? _compression : 0f);
        position = top - up * hang;
        rotation = Quaternion.Normalize(rot
            * Quaternion.CreateFromAxisAngle(Vector3.UnitY, SteerAngle * MathX.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinDegrees * MathX.Deg2Rad));
    }

    protected internal override void OnEnabled() => PhysicsWorld.For(SceneObject.Runtime)?.Register(this);

    protected internal override void OnDisabled()
    {
        World?.Unregister(this);
        _grounded = false;
        _hit = default;
    }

    // ---- called by the world -------------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void BeginStep(float dt)
    {
        var b = Body;
        _active = b?.Component != null && !b.Removed && IsActiveAndEnabled;
        if (!_active)
        {
            _grounded = false;
            return;
        }
        var t = Transform;
        var rot = t.Rotation;
        var top = t.Position + Vector3.Transform(Center, rot);
        var bodyRot = b!.J.Orientation.ToQ();
        var inv = Quaternion.Conjugate(bodyRot);
        _mountLocal = Vector3.Transform(top - b.J.Position.ToV(), inv);
        _rotLocal = Quaternion.Normalize(inv * rot);
        b.J.DeactivationTime = TimeSpan.MaxValue;
    }

    // Between the two phases of a substep: the contact found and the load pushed.
    private bool _contact;
    private Vector3 _p, _n, _rolling, _wheelUp;
    private float _load;
    private Collider? _ground;

    /// <summary>First phase of a substep: probe and suspension load, for every wheel before any push.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void SubStepSuspension(float h)
    {
        _contact = false;
        if (!_active) return;
        var b = Body!;
        var world = World!;
        var j = b.J;
        float inertia = 0.5f * _mass * _radius * _radius;
        float brake = MathF.Max(0f, BrakeTorque);

        var bodyPos = j.Position.ToV();
        var bodyRot = j.Orientation.ToQ();
        var wheelRot = bodyRot * _rotLocal;
        var top = bodyPos + Vector3.Transform(_mountLocal, bodyRot);
        var up = Vector3.Transform(Vector3.UnitY, wheelRot);
        var steerRot = Quaternion.CreateFromAxisAngle(up, SteerAngle * MathX.Deg2Rad);
        var rolling = Vector3.Transform(Vector3.Transform(Vector3.UnitZ, wheelRot), steerRot);

        // Spin from the motor and the hub's own drag. The brake acts in the tyre solve on a wheel that touches the
        // ground (against the ground's pull on the tyre, never reversing the spin), and here on one that does not.
        _omega += MotorTorque / inertia * h;
        float drag = WheelDampingRate * MathF.Abs(_omega) / inertia * h;
        _omega = MathF.Abs(_omega) <= drag ? 0f : _omega - MathF.Sign(_omega) * drag;

        float reach = _suspensionDistance + _radius;
        int mask = world.GetCollisionMask(SceneObject.Layer) & GroundMask;
        bool found = world.CastRay(top, -up, out var ray, reach, mask, false, b, null);
        if (!found || j.MotionType != MotionType.Dynamic)
        {
            float slow = brake / inertia * h;
            _omega = MathF.Abs(_omega) <= slow ? 0f : _omega - MathF.Sign(_omega) * slow;
            _grounded = found;
            if (found) FillHitWithoutForces(ray, up, rolling, reach);
            return;
        }

        _grounded = true;
        float travel = _suspensionDistance;
        float x = Math.Clamp(reach - ray.Distance, 0f, travel);
        var n = ray.Normal.LengthSquared() > 0.5f ? ray.Normal : up;
        var p = ray.Point;
        var v = j.Velocity.ToV() + Vector3.Cross(j.AngularVelocity.ToV(), p - bodyPos) - GroundVelocity(ray.Collider, p);

        var spring = SuspensionSpring;
        // The compression rate is how fast the strut's length to the ground changes: the contact closing on the
        // ground along its normal, seen along the strut. Read along the strut alone, a body pitched at speed would
        // take its forward speed for compression and bounce off flat ground.
        float cosTilt = Vector3.Dot(up, n);
        float xdot = cosTilt > 0.5f ? -Vector3.Dot(v, n) / cosTilt : -Vector3.Dot(v, up);
        float g = world.Gravity.Length();
        // A damper stronger than what stops the compression within the substep would reverse it and grow unstable
        // (light bodies, long steps); beyond that it adds nothing, so its rate is capped there.
        var arm = Vector3.Cross(p - bodyPos, n);
        float w = b.InverseMass + Vector3.Dot(arm, b.InverseInertiaWorld(arm));
        float damper = w > 0f ? MathF.Min(spring.Damper, 1f / (w * h)) : spring.Damper;
        float load = spring.Spring * (x - Math.Clamp(spring.TargetPosition, 0f, 1f) * travel) + damper * xdot + SprungMass * g;
        load = MathF.Max(0f, load);
        if (!float.IsFinite(load)) load = 0f;

        _compression = x;
        _contact = true;
        _p = p;
        _n = n;
        _rolling = rolling;
        _wheelUp = up;
        _load = load;
        _ground = ray.Collider;
    }

    /// <summary>
    /// Pushes the load found by <see cref="SubStepSuspension"/>. Every wheel measures before any pushes, or each
    /// would feel the others' push through the body's pitch as spring motion.
    /// </summary>
    internal void ApplySuspension(float h)
    {
        // The ground pushes along its normal: pushing along the tilted suspension axis would drive a pitched body.
        if (_contact) Body!.ApplyImpulse(_n * (_load * h), _p);
    }

    // The tyre's contact for this substep, between its preparation and the solver passes.
    private Vector3 _fwd, _side, _tyrePoint, _gravityStep;
    private float _kb, _ks, _limitF, _limitS, _accF, _accS, _omega0, _inertia, _brakeStep;

    /// <summary>
    /// Tyre phase, once every wheel has pushed its load: reads the slips and sets the grip each direction may use
    /// this substep, from the friction curves times the load.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void PrepareTyre(float h)
    {
        if (!_contact) return;
        var b = Body!;
        var j = b.J;
        var bodyPos = j.Position.ToV();
        var n = _n;
        float load = _load;
        _inertia = 0.5f * _mass * _radius * _radius;
        _brakeStep = MathF.Max(0f, BrakeTorque) * h;

        var fwd = _rolling - n * Vector3.Dot(_rolling, n);
        if (fwd.LengthSquared() < 1e-8f) fwd = Vector3.Cross(Vector3.Cross(n, _wheelUp), n);
        _fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        _side = Vector3.Normalize(Vector3.Cross(n, _fwd));
        _tyrePoint = _p + n * ForceAppPointDistance;
        // What gravity adds along the ground during this substep counts too, or a held wheel would creep downhill.
        _gravityStep = j.AffectedByGravity ? World!.Gravity * h : Vector3.Zero;

        var v = ContactVelocity(b);
        float vf = Vector3.Dot(v, _fwd);
        float vs = Vector3.Dot(v, _side);
        float forwardSlip = (vf - _omega * _radius) / MathF.Max(MathF.Abs(vf), MinSlipSpeed);
        float sidewaysSlip = MathF.Atan2(vs, MathF.Max(MathF.Abs(vf), MinSlipSpeed));

        // Near standstill the slips read small whatever the tyre does, so the curve alone would let a braked wheel
        // creep down a slope: below the hold speed the grip blends towards the curve's peak.
        float hold = Math.Clamp(1f - MathF.Abs(vf) / HoldSpeed, 0f, 1f);
        float gripF = MathF.Abs(ForwardFriction.Evaluate(forwardSlip));
        float gripS = MathF.Abs(SidewaysFriction.Evaluate(sidewaysSlip));
        gripF += (MathF.Abs(ForwardFriction.ExtremumValue * ForwardFriction.Stiffness) - gripF) * hold;
        gripS += (MathF.Abs(SidewaysFriction.ExtremumValue * SidewaysFriction.Stiffness) - gripS) * hold;
        // The ground's surface scales the grip: ice lets the tyre slide where asphalt holds it.
        float surface = MathF.Max(0f, _ground?.Material?.TyreGrip ?? 1f);
        _limitF = gripF * surface * load * h;
        _limitS = gripS * surface * load * h;

        var armF = Vector3.Cross(_tyrePoint - bodyPos, _fwd);
        var armS = Vector3.Cross(_tyrePoint - bodyPos, _side);
        _kb = b.InverseMass + Vector3.Dot(armF, b.InverseInertiaWorld(armF));
        _ks = b.InverseMass + Vector3.Dot(armS, b.InverseInertiaWorld(armS));
        _accF = _accS = 0f;
        _omega0 = _omega;

        _hit = new WheelHit
        {
            Point = _p,
            Normal = n,
            Collider = _ground!,
            ForwardDir = _fwd,
            SidewaysDir = _side,
            Force = load,
            ForwardSlip = forwardSlip,
            SidewaysSlip = sidewaysSlip,
        };
    }

    /// <summary>
    /// One solver pass over this tyre: the rolling impulse that, with the wheel's spin and its brake, stops the
    /// tyre's slip, and the sideways impulse that stops its slide, each kept within the grip. Passes over all wheels
    /// in turn settle how the wheels share the load through the body's pitch and yaw.
    /// <para>
    /// Rolling, the tyre, the wheel's spin and the brake are solved together for the whole substep, from the spin
    /// the substep began with and the contact's speed without this tyre's own push so far: either the brake holds
    /// the wheel (its torque suffices) and the contact stops on the ground, or the brake slips at its full torque
    /// and the ground spins the wheel against it. The spin only ever follows from that impulse, so the brake can
    /// slow the bike but never drive it.
    /// </para>
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void SolveTyre()
    {
        if (!_contact) return;
        var b = Body!;
        var v = ContactVelocity(b);
        float r = _radius, inertia = _inertia, bs = _brakeStep;
        // The contact's rolling speed as if this tyre had not pushed yet in this substep.
        float vf = Vector3.Dot(v, _fwd) - _kb * _accF + Vector3.Dot(_gravityStep, _fwd);
        float free = _kb + r * r / inertia;
        float f;
        // The brake holds the wheel still: the contact stops on the ground.
        float held = -vf / _kb;
        float brakeNeed = held * r - inertia * _omega0;
        if (bs > 0f && MathF.Abs(brakeNeed) <= bs) f = held;
        else
        {
            // The brake slips at its full torque (or there is none) and the wheel turns.
            float brakeImpulse = bs > 0f ? MathF.Sign(brakeNeed) * bs : 0f;
            f = -(vf - _omega0 * r - brakeImpulse * r / inertia) / free;
        }
        f = Math.Clamp(f, -_limitF, _limitF);
        float d = f - _accF;
        _accF = f;
        if (d != 0f) b.ApplyImpulse(_fwd * d, _tyrePoint);
        // The spin the tyre's impulse and the brake leave: none while the brake holds.
        float need = f * r - inertia * _omega0;
        if (bs > 0f && MathF.Abs(need) <= bs) _omega = 0f;
        else _omega = _omega0 + ((bs > 0f ? MathF.Sign(need) * bs : 0f) - f * r) / inertia;

        if (_ks > 0f)
        {
            float vs = Vector3.Dot(ContactVelocity(b), _side) + Vector3.Dot(_gravityStep, _side);
            float accS = Math.Clamp(_accS - vs / _ks, -_limitS, _limitS);
            float ds = accS - _accS;
            _accS = accS;
            if (ds != 0f) b.ApplyImpulse(_side * ds, _tyrePoint);
        }
    }

    /// <summary>Reports the slips left after the passes: near 0 while the tyre grips, the slide's while it skids.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void FinishTyre()
    {
        if (!_contact) return;
        var v = ContactVelocity(Body!);
        float vf = Vector3.Dot(v, _fwd);
        float vs = Vector3.Dot(v, _side);
        _hit.ForwardSlip = (vf - _omega * _radius) / MathF.Max(MathF.Abs(vf), MinSlipSpeed);
        _hit.SidewaysSlip = MathF.Atan2(vs, MathF.Max(MathF.Abs(vf), MinSlipSpeed));
    }

    private Vector3 ContactVelocity(PhysicsBody b)
    {
        var j = b.J;
        return j.Velocity.ToV() + Vector3.Cross(j.AngularVelocity.ToV(), _p - j.Position.ToV()) - GroundVelocity(_ground!, _p);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void EndStep(float dt)
    {
        if (!_active) return;
        _spinDegrees = MathX.Wrap360(_spinDegrees + _omega * MathX.Rad2Deg * dt);
    }

    private void FillHitWithoutForces(RaycastHit ray, Vector3 up, Vector3 rolling, float reach)
    {
        _compression = Math.Clamp(reach - ray.Distance, 0f, _suspensionDistance);
        var n = ray.Normal.LengthSquared() > 0.5f ? ray.Normal : up;
        var fwd = rolling - n * Vector3.Dot(rolling, n);
        fwd = fwd.LengthSquared() > 1e-8f ? Vector3.Normalize(fwd) : rolling;
        _hit = new WheelHit
        {
            Point = ray.Point,
            Normal = n,
            Collider = ray.Collider,
            ForwardDir = fwd,
            SidewaysDir = Vector3.Normalize(Vector3.Cross(n, fwd)),
        };
    }

    private static Vector3 GroundVelocity(Collider c, Vector3 point)
    {
        var gb = c.Body;
        if (gb == null || gb.J.MotionType == MotionType.Static) return Vector3.Zero;
        return gb.J.Velocity.ToV() + Vector3.Cross(gb.J.AngularVelocity.ToV(), point - gb.J.Position.ToV());
    }

}

using System.Runtime.CompilerServices;
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>
/// The controller on every rideable bike: turns the rider's intent (throttle, steering, hand brake, boost)
/// into wheel torque and steering; runs the gearbox, the revs and the boost reserve; keeps the physical bike
/// at roll 0 while the visible body leans and wheelies; moves the visible wheels and axles to match.
/// Effects (lights, dust, sounds) run inside its physics step through <see cref="IBikeEffects"/>.
/// </summary>
public sealed class BikeControl : Component
{
    public static BikeControl? _instance;

    public ControlMode controlMode = ControlMode.simple;
    /// <summary>Only an active controller reads input.</summary>
    public bool activeControl;
    public BikeWheels bikeWheels = new();
    public BikeLights bikeLights = new();
    public BikeSounds bikeSounds = new();
    public BikeParticles bikeParticles = new();
    /// <summary>Per-wheel dust emitter objects, created on demand by the effects.</summary>
    public SceneObject?[] Particle = new SceneObject?[4];
    public BikeSetting bikeSetting = new();
    /// <summary>Rest local rotation of the handlebar, captured at creation.</summary>
    public Quaternion SteerRotation = Quaternion.Identity;
    /// <summary>After each physics step: whether the rear wheel touches ground.</summary>
    public bool grounded = true;
    /// <summary>Visible lean angle of the body.</summary>
    public float MotorRotation;
    /// <summary>The rider has fallen off (raised and cleared by the rider animation).</summary>
    public bool crash;
    /// <summary>Steering input, nominally -1 (left) to +1 (right).</summary>
    public float steer;
    /// <summary>Hand-brake input.</summary>
    public bool brake;
    /// <summary>
    /// Rear-grip divisor: drifts towards 1, or towards <see cref="BikeSetting.slipBrake"/> in a power slide.
    /// Starts at 1 (not 0): a divisor of 0 would give the rear tyre many times its grip for the first second.
    /// </summary>
    public float slip = 1f;
    /// <summary>Reverse latch.</summary>
    public bool Backward;
    /// <summary>Smoothed handlebar angle.</summary>
    public float steer2;
    /// <summary>Throttle input, -1 to +1.</summary>
    public float accel;
    /// <summary>Boost may be used.</summary>
    public bool shifmotor;
    /// <summary>Base torque of this step (<see cref="BikeSetting.bikePower"/> or <see cref="BikeSetting.shiftPower"/>).</summary>
    public float curTorque = 100f;
    /// <summary>Boost reserve, 0 to 100.</summary>
    public float powerShift = 100f;
    /// <summary>Boost input.</summary>
    public bool shift;
    /// <summary>0, or 180 while the bike is upside down.</summary>
    public float flipRotate;
    /// <summary>Display speed: the unit of every speed threshold of the bike and its rider.</summary>
    public float speed;
    /// <summary>Torque factor by engine revs.</summary>
    public float[] efficiencyTable = [0.6f, 0.65f, 0.7f, 0.75f, 0.8f, 0.85f, 0.9f, 1.0f, 1.0f, 0.95f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.4f, 0.36f, 0.33f, 0.3f, 0.2f, 0.1f, 0.05f];
    /// <summary>Revs per table entry.</summary>
    public float efficiencyTableStep = 250f;
    /// <summary>Level time before which no further gear change is accepted.</summary>
    public float shiftDelay;
    public float Pitch;
    public float PitchDelay;
    /// <summary>Set to 1 by an up-shift and 2 by a down-shift; the engine sound lets it decay.</summary>
    public float shiftTime;
    public int currentGear;
    /// <summary>In the manual gearbox, gear index 0 with this flag set is neutral.</summary>
    public bool NeutralGear = true;
    public float motorRPM;
    public float wantedRPM;
    /// <summary>One shared wheel angle used to hold braking wheels still.</summary>
    public float w_rotate;
    public RigidBody? myRigidbody;
    /// <summary>Boost applied in the last physics step.</summary>
    public bool shifting;
    /// <summary>Wheelie pitch angle of the visible body.</summary>
    public float Wheelie;
    public Quaternion deltaRotation1 = Quaternion.Identity;
    public Quaternion deltaRotation2 = Quaternion.Identity;
    /// <summary>Forward pedal (0 or positive), written by the on-screen control.</summary>
    public float accelFwd;
    /// <summary>Backward pedal (-1 while pressed, else 0), written by the on-screen control.</summary>
    public float accelBack;
    /// <summary>Steering target written by the on-screen steering buttons.</summary>
    public float steerAmount;
    /// <summary>Index 0 front, 1 rear; built at creation.</summary>
    public WheelComponent[] wheels = new WheelComponent[2];
    /// <summary>Last accelerometer x reading (tilt mode).</summary>
    public float Tiltval;
    /// <summary>The wheelie as the physics step sees it (front wheel off the ground), eased per step; <see cref="Wheelie"/> is the drawn one, eased per frame.</summary>
    public float stepWheelie;

    private const float RevLimit = 5500f;
    private const float RevLimiterDrop = 5200f;
    private const float EngineBrakeTorque = 3000f;
    private const float SpeedLimitBrakeTorque = 2000f;
    private const float AirborneDownForce = -10000f;

    private IBikeEffects? _effects;
    private RideStats? _stats;
    private ReplayTape? _tape;
    private bool _reverseLogged;
    // Manual gear keys: a press seen by a frame is kept for the next physics step, which makes the change (and
    // records it); a press a step has already seen is not kept again.
    private bool _upLatched, _downLatched, _upSeenInStep, _downSeenInStep, _shiftUpWanted, _shiftDownWanted;
    private bool _ready;

    /// <summary>Where the controller reads the player's devices in keyboard mode and the platform; tests and the autopilot set their own.</summary>
    public IBikeInput Input { get; set; } = DeviceBikeInput.Shared;

    /// <summary>The effects driven from the physics step (lights, dust, sounds); found on the bike at first run if not set.</summary>
    public IBikeEffects? Effects { get => _effects; set => _effects = value; }

    /// <summary>
    /// The display speed as the dial shows it: from the body's velocity, before the hand brake's reduction of
    /// <see cref="speed"/> (which only the controller's own rules see). Never negative. Written every physics step.
    /// </summary>
    public float DialSpeed { get; set; }

    /// <summary>Display-speed factor for a bike index: the same velocity reads faster on the dearer bikes.</summary>
    public static float DisplaySpeedFactor(int bikeIndex) => bikeIndex switch
    {
        0 => 1.5f,
        1 => 2.15f,
        _ => 2.7f,
    };

    /// <summary>Display-speed loss per second of hand brake, by bike index.</summary>
    public static float HandBrakeSpeedLoss(int bikeIndex) => bikeIndex switch
    {
        0 => 4000f,
        1 => 6000f,
        _ => 10000f,
    };

    // ---- set-up ---------------------------------------------------------------

    protected override void OnCreated()
    {
        _instance = this;
        if (bikeSetting.automaticGear) NeutralGear = false;

        myRigidbody = GetComponent<RigidBody>();
        var connect = bikeWheels.wheels;
        if (myRigidbody == null || connect.wheelFront == null || connect.wheelBack == null || connect.AxleFront == null || connect.AxleBack == null)
        {
            // Without its body, wheels and axles the bike cannot ride; say so once instead of failing every step.
            Log.Error($"---- Bike '{Name}' is missing its rigid body, a wheel or an axle; its controller is off.");
            Enabled = false;
            return;
        }
        if (bikeSetting.bikeSteer != null) SteerRotation = bikeSetting.bikeSteer.Transform.LocalRotation;

        wheels[0] = SetWheelComponent(connect.wheelFront, connect.AxleFront, false, bikeSetting.maxSteerAngle, 0f);
        wheels[1] = SetWheelComponent(connect.wheelBack, connect.AxleBack, true, 0f, 0f);

        var ws = bikeWheels.setting;
        for (int i = 0; i < wheels.Length; i++)
        {
            var col = wheels[i].collider;
            var t = col.Transform;
            t.LocalPosition = new Vector3(0f, t.LocalPosition.Y, t.LocalPosition.Z);

            col.SuspensionDistance = ws.Distance;
            var spring = col.SuspensionSpring;
            spring.Spring = bikeSetting.springs;
            spring.Damper = bikeSetting.dampers;
            col.SuspensionSpring = spring;
            col.Radius = ws.Radius;
            col.Mass = ws.Weight;

            var fwd = col.ForwardFriction;
            fwd.ExtremumSlip = 0.4f;
            fwd.AsymptoteSlip = 0.8f;
            fwd.AsymptoteValue = 0.5f;
            fwd.Stiffness = bikeSetting.stiffness;
            col.ForwardFriction = fwd;

            var side = col.SidewaysFriction;
            side.ExtremumSlip = 0.2f;
            side.AsymptoteSlip = 0.5f;
            side.AsymptoteValue = 0.75f;
            side.Stiffness = bikeSetting.stiffness;
            col.SidewaysFriction = side;
        }

        if (!Prefs.HasKey(MyGamePrefs.InputMode)) Prefs.SetInt(MyGamePrefs.InputMode, 2);
        _ready = true;
    }

    protected override void OnFirstRun()
    {
        _effects ??= GetComponent<IBikeEffects>();
    }

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>
    /// Builds one wheel: a wheel collider on a new child object of the bike at the visible wheel's position,
    /// turned like the bike. <paramref name="pos_y"/> is not consulted; the collider object's height is recorded instead.
    /// </summary>
    public WheelComponent SetWheelComponent(SceneObject wheel, SceneObject axle, bool drive, float maxSteer, float pos_y)
    {
        var holder = new SceneObject(wheel.Name + "WheelCollider");
        holder.Transform.SetParent(Transform, false);
        holder.Transform.Position = wheel.Transform.Position;
        holder.Transform.Rotation = MathX.Euler(Transform.EulerAngles);
        var result = new WheelComponent
        {
            wheel = wheel,
            axle = axle,
            drive = drive,
            maxSteer = maxSteer,
            pos_y = holder.Transform.LocalPosition.Y,
            collider = holder.AddComponent<WheelCollider>(),
            startPos = axle.Transform.LocalPosition,
        };
        return result;
    }

    // ---- gear changes -----------------------------------------------------------

    /// <summary>One gear up; refused within the delay after the previous change or in the top gear.</summary>
    public void ShiftUp()
    {
        // Step time, not frame time: two steps of one frame are a step apart, at any frame rate.
        float t = (float)Time.StepSeconds;
        if (t < shiftDelay || currentGear >= bikeSetting.gears.Length - 1) return;
        PlaySwitchGear();
        if (!bikeSetting.automaticGear && currentGear == 0)
        {
            if (!NeutralGear) NeutralGear = true; // reverse to neutral
            else
            {
                NeutralGear = false; // neutral to first
                currentGear = 1;
            }
        }
        else currentGear += 1;
        shiftTime = 1f;
        shiftDelay = t + 1f;
    }

    /// <summary>One gear down; refused within the delay after the previous change or in reverse.</summary>
    public void ShiftDown()
    {
        // Step time, not frame time: two steps of one frame are a step apart, at any frame rate.
        float t = (float)Time.StepSeconds;
        if (t < shiftDelay || (currentGear < 1 && !NeutralGear)) return;
        PlaySwitchGear();
        if (bikeSetting.automaticGear) currentGear -= 1;
        else if (currentGear == 0 && NeutralGear) NeutralGear = false; // neutral to reverse
        else if (currentGear == 1)
        {
            NeutralGear = true; // first to neutral
            currentGear = 0;
        }
        else currentGear -= 1;
        shiftTime = 2f;
        shiftDelay = t + 0.1f;
    }

    private void PlaySwitchGear()
    {
        bikeSounds.switchGear?.Play();
        _effects?.GearChanged(this);
    }

    // ---- frame update -------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        if (!_ready) return;
        float dt = Time.Delta;
        var s = bikeSetting;

        if (Input.IsAndroid)
        {
            int mode = Prefs.GetInt(MyGamePrefs.InputMode);
            if (mode == 1)
            {
                controlMode = ControlMode.Tilt;
                GameManager._instance?.Check_ControlBtns(false);
            }
            else if (mode == 2)
            {
                controlMode = ControlMode.touch;
                GameManager._instance?.Check_ControlBtns(true);
            }
        }
        else controlMode = ControlMode.simple;

        if (activeControl && !s.automaticGear)
        {
            if (Input.ShiftUpPressed && !_upSeenInStep) _upLatched = true;
            if (Input.ShiftDownPressed && !_downSeenInStep) _downLatched = true;
        }
        _upSeenInStep = _downSeenInStep = false;

        steer2 = MathX.LerpAngle(steer2, -steer * s.maxSteerAngle, dt * 10f);
        MotorRotation = MathX.LerpAngle(MotorRotation, steer2 * s.maxTurn * Math.Clamp(speed / 100f, 0f, 1f), dt * 5f);

        if (s.bikeSteer != null)
            s.bikeSteer.Transform.LocalRotation = SteerRotation * MathX.Euler(0f, wheels[0].collider.SteerAngle, 0f);

        var body = s.MainBody?.Transform;
        if (crash)
        {
            if (body != null) body.LocalRotation = Quaternion.Identity;
            Wheelie = 0f;
            return;
        }

        float worldZ = Transform.EulerAngles.Z;
        flipRotate = worldZ > 90f && worldZ < 270f ? 180f : 0f;

        Wheelie = Math.Clamp(Wheelie, 0f, s.maxWheelie);
        if (shifting)
        {
            // At display speed 0 the growth would be infinite; the clamp above catches it next frame, as at any speed.
            Wheelie += speed > 0f ? s.speedWheelie * dt / (speed / 50f) : s.maxWheelie;
        }
        else Wheelie = MathX.MoveTowards(Wheelie, 0f, s.speedWheelie * 2f * dt * 1.3f);

        float localZ = Transform.LocalEulerAngles.Z;
        deltaRotation1 = MathX.Euler(-Wheelie, 0f, flipRotate - localZ + MotorRotation);
        deltaRotation2 = MathX.Euler(0f, 0f, flipRotate - localZ);

        if (body != null) body.LocalRotation = deltaRotation1;
    }

    // ---- physics step ---------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnPhysicsStep()
    {
        if (!_ready || myRigidbody == null) return;
        float dt = Time.Delta;
        var s = bikeSetting;
        var rb = myRigidbody;
        int bikeIndex = Prefs.GetInt(MyGamePrefs.SelectedBike);
        HoldRollAndEaseWheelie(rb, dt);

        // Display speed first: every threshold below is in its unit.
        speed = rb.Velocity.Length() * DisplaySpeedFactor(bikeIndex);
        DialSpeed = speed;
        (_stats ??= RideStats.For(GameRuntime.CurrentOrNull))?.SawSpeed(speed);

        // Roll held while riding; free tumbling after a crash. The centre of mass is handed to the body once,
        // after the wheels (which may raise it in the air): each change makes the physics rebuild the body.
        Vector3 centreOfMass;
        if (crash)
        {
            rb.Constraints = BodyConstraints.None;
            centreOfMass = Vector3.Zero;
        }
        else
        {
            rb.Constraints = BodyConstraints.FreezeRotationZ;
            centreOfMass = s.shiftCentre;
        }

        // Input for this step: the manual gear keys first, so a replay can put its own in their place.
        _shiftUpWanted = _shiftDownWanted = false;
        if (activeControl && !s.automaticGear)
        {
            bool upNow = Input.ShiftUpPressed, downNow = Input.ShiftDownPressed;
            _shiftUpWanted = _upLatched || upNow;
            _shiftDownWanted = _downLatched || downNow;
            _upSeenInStep |= upNow;
            _downSeenInStep |= downNow;
        }
        _upLatched = _downLatched = false;
        ReadInput();
        if (!s.automaticGear)
        {
            if (_shiftUpWanted) ShiftUp();
            if (_shiftDownWanted) ShiftDown();
        }

        // The hand brake lowers the speed the rest of this step sees.
        if (brake) speed -= dt * HandBrakeSpeedLoss(bikeIndex);

        // Brake lights follow the brake input at once.
        _effects?.BrakeLights(this);

        // Automatic gearbox, at most one change per step.
        if (s.automaticGear)
        {
            if (currentGear == 1 && accel < 0f)
            {
                if (speed < 1f) ShiftDown();
            }
            else if (currentGear == 0 && accel > 0f)
            {
                if (speed < 5f) ShiftUp();
            }
            else if (motorRPM > s.shiftUpRPM && accel > 0f && speed > 10f && !brake) ShiftUp();
            else if (motorRPM < s.shiftDownRPM && currentGear >= 2) ShiftDown();
        }

        // Reverse latch; in reverse the backward throttle becomes positive throttle on a negative ratio.
        if (speed < 1f) Backward = true;
        if (currentGear != 0) Backward = false;
        else if (Backward && speed < s.gears[0] * -10f) accel = -accel;

        // The wanted revs ease towards the throttle's share of the limiter.
        wantedRPM = 0.9f * wantedRPM + 0.1f * (RevLimit * accel);

        // Per wheel: torque, brakes and grip.
        float revSum = 0f;
        int driven = 0;
        var ws = bikeWheels.setting;
        bool anyColliderGrounded = wheels[0].collider.IsGrounded || wheels[1].collider.IsGrounded;
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var col = w.collider;
            bool rear = i == 1;

            if (w.drive)
            {
                if (NeutralGear) revSum += 2f * s.idleRPM * accel;
                else if (brake && currentGear <= 1) revSum += s.idleRPM * accel;
                else revSum += col.Rpm;
                driven++;
            }

            SetCrashColliders(i, w, col);

            if (!brake && accel >= 0f)
            {
                col.BrakeTorque = accel == 0f ? EngineBrakeTorque : 0f;
                slip = MathX.Lerp(slip, 1f, 0.02f);
                w_rotate = w.rotation;
            }
            else if (accel < 0f || (brake && rear))
            {
                if (brake && accel > 0f) slip = MathX.Lerp(slip, s.slipBrake, accel * 0.01f);
                else slip = MathX.Lerp(slip, 1f, speed > 1f ? 0.002f : 0.02f);
                wantedRPM = 0f;
                col.BrakeTorque = s.brakePower;
                w.rotation = w_rotate;
            }

            if (rear)
            {
                float stiff = s.stiffness / slip;
                var f = col.ForwardFriction;
                f.Stiffness = stiff;
                col.ForwardFriction = f;
                var sf = col.SidewaysFriction;
                sf.Stiffness = stiff;
                col.SidewaysFriction = sf;
            }

            if (shift && currentGear >= 2 && speed > 30f && shifmotor)
            {
                shifting = true;
                if (powerShift == 0f) shifmotor = false;
                powerShift = MathX.MoveTowards(powerShift, 0f, dt * 10f);
                curTorque = powerShift > 0f ? s.shiftPower : s.bikePower;
            }
            else
            {
                shifting = false;
                if (powerShift > 20f) shifmotor = true;
                powerShift = MathX.MoveTowards(powerShift, 100f, dt * 5f);
                curTorque = s.bikePower;
            }
            _effects?.Boost(this, shifting);

            w.rotation = MathX.Wrap360(w.rotation + dt * col.Rpm * 360f / 60f);
            w.wheel.Transform.LocalRotation = MathX.Euler(w.rotation, 0f, 0f);

            var axle = w.axle.Transform;
            Vector3 lp = axle.LocalPosition;
            float axleY;
            bool hasHit = col.GetGroundHit(out WheelHit hit);
            AlignStrut(col, hasHit, in hit);
            if (hasHit && (rear || stepWheelie == 0f))
            {
                _effects?.WheelGrounded(this, i);
                float h = Vector3.Dot(w.wheel.Transform.Position - hit.Point, Transform.Up);
                axleY = Math.Clamp(lp.Y - (h - col.Radius), w.startPos.Y - ws.Distance, w.startPos.Y + ws.Distance);
                rb.AngularDrag = crash ? 0f : 10f;
                grounded = true;
                axle.LocalPosition = new Vector3(lp.X, axleY, lp.Z);
                _effects?.WheelSuspensionSet(this, i);
            }
            else
            {
                grounded = false;
                _effects?.WheelAirborne(this, i);
                axleY = w.startPos.Y - ws.Distance;
                if (!anyColliderGrounded)
                {
                    centreOfMass = new Vector3(0f, 0.2f, 0f);
                    rb.AngularDrag = 1f;
                    rb.AddForce(new Vector3(0f, AirborneDownForce, 0f));
                }
                axle.LocalPosition = new Vector3(lp.X, axleY, lp.Z);
            }
        }

        rb.CenterOfMass = centreOfMass;

        // Revs from the driven wheel through the gear ratio; the limiter drops them to 5200.
        float avg = driven >= 2 ? revSum / driven : revSum;
        float ratio = s.gears[currentGear];
        motorRPM = 0.95f * motorRPM + 0.05f * MathF.Abs(avg * ratio);
        if (motorRPM > RevLimit) motorRPM = RevLimiterDrop;
        int e = (int)(motorRPM / efficiencyTableStep);
        e = Math.Clamp(e, 0, efficiencyTable.Length - 1);
        float torque = curTorque * ratio * efficiencyTable[e];

        // Drive and steering.
        for (int i = 0; i < wheels.Length; i++)
        {
            var w = wheels[i];
            var col = w.collider;
            if (w.drive)
            {
                if (MathF.Abs(col.Rpm) > MathF.Abs(wantedRPM)) col.MotorTorque = 0f;
                // A held-back throttle here is braking (the reverse latch turned it positive): it must not drive the
                // bike on when a locked wheel reads 0 rpm, which the rule above lets through.
                else if (brake || accel <= 0f || NeutralGear) col.MotorTorque = 0f;
                else if ((speed < s.LimitForwardSpeed && currentGear > 0) || (speed < s.LimitBackwardSpeed && currentGear == 0))
                    col.MotorTorque = torque + 0.9f * col.MotorTorque;
                else
                {
                    col.MotorTorque = 0f;
                    col.BrakeTorque = SpeedLimitBrakeTorque;
                }
            }
            col.SteerAngle = steer * w.maxSteer / Math.Clamp(speed / s.maxSteerAngle, 1f, s.maxSteerAngle);
        }

        // Engine sound last, from this step's revs and gear.
        _effects?.EngineSound(this);
    }

    /// <summary>
    /// Once per step, not per frame, so the ride is the same at any frame rate: the body's roll is held upright
    /// (upside down stays upside down), and the wheelie that decides whether the front wheel touches eases.
    /// </summary>
    private void HoldRollAndEaseWheelie(RigidBody rb, float dt)
    {
        if (crash)
        {
            stepWheelie = 0f;
            return;
        }
        var s = bikeSetting;
        float worldZ = Transform.EulerAngles.Z;
        float flip = worldZ > 90f && worldZ < 270f ? 180f : 0f;
        rb.MoveRotation(rb.Rotation * MathX.Euler(0f, 0f, flip - Transform.LocalEulerAngles.Z));
        stepWheelie = Math.Clamp(stepWheelie, 0f, s.maxWheelie);
        if (shifting) stepWheelie += speed > 0f ? s.speedWheelie * dt / (speed / 50f) : s.maxWheelie;
        else stepWheelie = MathX.MoveTowards(stepWheelie, 0f, s.speedWheelie * 2f * dt * 1.3f);
    }

    /// <summary>
    /// Keeps a grounded wheel's suspension axis along the ground normal (back to the bike's own axis in the air), so
    /// the probe and the strut stand square to the road on slopes as the tuning expects. (It once also kept the
    /// wheel collider from reading forward speed as compression on a pitched body; the collider now measures that
    /// rate along the ground normal itself.)
    /// </summary>
    private void AlignStrut(WheelCollider col, bool hasHit, in WheelHit hit)
    {
        var t = col.Transform;
        if (!hasHit || crash || hit.Normal.LengthSquared() < 0.5f)
        {
            t.LocalRotation = Quaternion.Identity;
            return;
        }
        var bikeRotation = Transform.Rotation;
        var bikeUp = Vector3.Transform(Vector3.UnitY, bikeRotation);
        float cos = Vector3.Dot(bikeUp, hit.Normal);
        if (cos < 0.5f)
        {
            // Beyond 60 degrees (a wall, a flip) the bike's own axis is the better guess.
            t.LocalRotation = Quaternion.Identity;
            return;
        }
        var axis = Vector3.Cross(bikeUp, hit.Normal);
        float len = axis.Length();
        var tilt = len < 1e-6f ? Quaternion.Identity : Quaternion.CreateFromAxisAngle(axis / len, MathF.Atan2(len, cos));
        t.Rotation = tilt * bikeRotation;
    }

    private void ReadInput()
    {
        if (!activeControl)
        {
            steer = 0f;
            accel = 0f;
            shift = false;
            brake = false;
            return;
        }
        switch (controlMode)
        {
            case ControlMode.Tilt:
            {
                accel = accelFwd != 0f ? accelFwd : accelBack;
                float tilt = Input.AccelerometerX;
                (_tape ??= ReplayTape.For(GameRuntime.CurrentOrNull))?.Read(this, ref tilt, ref accel, ref brake, ref shift, ref _shiftUpWanted, ref _shiftDownWanted);
                steer = tilt;
                Tiltval = steer;
                break;
            }
            case ControlMode.touch:
                accel = accelFwd != 0f ? accelFwd : accelBack;
                float wanted = steerAmount;
                // The on-screen pedals and buttons are recorded and replayed as the keys are.
                (_tape ??= ReplayTape.For(GameRuntime.CurrentOrNull))?.Read(this, ref wanted, ref accel, ref brake, ref shift, ref _shiftUpWanted, ref _shiftDownWanted);
                steer = MathX.MoveTowards(steer, wanted, 0.07f);
                // Once as the back pedal goes down, not every step: a line per step floods the log and allocates.
                bool reversing = accelBack == -1f;
                if (reversing && !_reverseLogged) Log.Debug("---- Reverse");
                _reverseLogged = reversing;
                break;
            default:
                shift = false;
                accel = 0f;
                brake = false;
                if (crash)
                {
                    steer = 0f;
                    // Thrown off, the rider steers nothing, but a gear key still counts, recorded and replayed as ever.
                    float noSteer = 0f, noThrottle = 0f;
                    bool noBrake = false, noBoost = false;
                    (_tape ??= ReplayTape.For(GameRuntime.CurrentOrNull))?.Read(this, ref noSteer, ref noThrottle, ref noBrake, ref noBoost, ref _shiftUpWanted, ref _shiftDownWanted);
                }
                else
                {
                    float wantedSteer = Input.GetAxis("Horizontal");
                    accel = Input.GetAxis("Vertical");
                    brake = Input.GetButton("Jump");
                    shift = Input.BoostHeld;
                    // Every ride is recorded as read here, step by step; a replay feeds its own values instead.
                    (_tape ??= ReplayTape.For(GameRuntime.CurrentOrNull))?.Read(this, ref wantedSteer, ref accel, ref brake, ref shift, ref _shiftUpWanted, ref _shiftDownWanted);
                    steer = MathX.MoveTowards(steer, wantedSteer, 0.1f);
                }
                break;
        }
    }

    private void SetCrashColliders(int index, WheelComponent w, WheelCollider col)
    {
        // Off the bike, the wheels tumble as solid bodies instead of riding on their suspension rays.
        col.Enabled = !crash;
        var plain = PlainCollider(index, w);
        if (plain != null) plain.Enabled = crash;
    }

    private readonly Collider?[] _plainColliders = new Collider?[2];

    /// <summary>The wheel's own solid collider, looked up once it is there (every step per wheel otherwise).</summary>
    private Collider? PlainCollider(int i, WheelComponent w)
    {
        if ((uint)i >= (uint)_plainColliders.Length) return w.wheel.GetComponent<Collider>();
        return w.wheel.GetComponent(ref _plainColliders[i]);
    }

    /// <summary>Any collision of the bike's body plays the crash thud.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        bikeSounds.lowCrash?.Play();
    }
}

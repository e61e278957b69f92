using System.Runtime.CompilerServices;
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Animation;
using RampRider.Engine.Audio;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>
/// The rider on a bike: feeds the rider's animation controller with speed, steering and air time, pins
/// hands and feet to the bike by inverse kinematics, finds a crash with a short ray from a sensor point ahead
/// of the bike, throws the rider off as a ragdoll, reports the crash, and puts rider and bike back together
/// after <see cref="RestTime"/> or when the ride continues from a save point. It also stops the bike at the finish.
/// </summary>
public sealed class BikeAnimation : Component, IInverseKinematicsHandler
{
    public static BikeAnimation? _instance;

    /// <summary>Display speed above which hitting something throws the rider off.</summary>
    public const float CrashSpeed = 80f;
    private const float SensorLength = 1f;
    private const float RecoveryPush = 10000f;
    /// <summary>
    /// Share of its speed that a bike going nose first above <see cref="CrashSpeed"/> must lose within a few steps for the hit
    /// to throw the rider: no brake or tyre comes near it (they take under 1 m/s a step), a wall does. No contact is
    /// asked for: a swept body stopped short of the wall touches nothing.
    /// </summary>
    public const float ImpactSpeedLoss = 0.35f;
    /// <summary>How often the automatic kill height is looked up again, in seconds of game time.</summary>
    private const float KillHeightRefresh = 1f;

    public AnimationController? animator;
    /// <summary>Whether hands and feet are pinned to the bike.</summary>
    public bool ikActive;
    /// <summary>Seconds the rider stays down after a crash.</summary>
    public float RestTime = 5f;
    public IKPointsClass IKPoints = new();
    public SceneObject? myBike;
    public SceneObject? player;
    public SceneObject? eventPoint;
    public SceneObject? crashSound;
    public RigidBody? bikeRigidbody;
    public BikeControl? BikeScript;
    public Vector3 myPosition;
    public Quaternion myRotation = Quaternion.Identity;
    /// <summary>Crash countdown in seconds.</summary>
    public float timer;
    /// <summary>Sent to the animator as "right".</summary>
    public float steer;
    /// <summary>Signed speed sent to the animator as "speed".</summary>
    public float speed;
    /// <summary>Air-time hold.</summary>
    public float groundedTime;
    /// <summary>Sent to the animator as "grounded".</summary>
    public bool grounded = true;

    private RigidBody[] _ragdollBodies = [];
    private (Transform Bone, Vector3 Position, Quaternion Rotation)[] _seat = [];
    private Collider[] _ragdollColliders = [];
    private BallSocketJoint[] _ragdollJoints = [];
    // What the last DisableRagdoll set: a seated rider's every step need not park the parked ragdoll again.
    private bool _ragdollOn = true;
    private Action? _resetHandler;
    private RideStats? _stats;
    private float? _killHeight;
    private float _killHeightAge = float.MaxValue;
    private bool _offCourse;
    // The impact check: forward and dial speeds of the last few steps.
    private const int ImpactWindow = 3;
    private readonly float[] _recentForward = new float[ImpactWindow];
    private readonly float[] _recentDial = new float[ImpactWindow];
    private int _recentIndex;

    /// <summary>Crashes detected so far (tests and the autopilot's summary read it), falls off the course included.</summary>
    public int Crashes { get; private set; }

    /// <summary>Times the bike fell below the course's kill height.</summary>
    public int FallsOffCourse { get; private set; }

    protected override void OnCreated()
    {
        _instance = this;
        BikeScript = myBike?.GetComponent<BikeControl>();
        if (player != null)
        {
            animator = player.GetComponentInChildren<AnimationController>(true);
            myPosition = player.Transform.LocalPosition;
            myRotation = player.Transform.LocalRotation;
            // The ragdoll's parts never change, so they are gathered once rather than every frame.
            _ragdollBodies = player.GetComponentsInChildren<RigidBody>(true).ToArray();
            _ragdollColliders = player.GetComponentsInChildren<Collider>(true).ToArray();
            _ragdollJoints = player.GetComponentsInChildren<BallSocketJoint>(true).ToArray();
        }
        else Log.Error($"---- BikeAnimation on '{Name}' has no rider; no animation, crash or recovery.");
        animator?.AddIKHandler(this);
        _seat = SeatPose();
        DisableRagdoll(true);
        bikeRigidbody = myBike?.GetComponent<RigidBody>();
        KeepRiderClearOfBike();
        _resetHandler = Reset_Bike;
        GameManager.ResetBikeHandler = _resetHandler;
    }

    protected override void OnDestroyed()
    {
        animator?.RemoveIKHandler(this);
        if (_instance == this) _instance = null;
        if (GameManager.ResetBikeHandler == _resetHandler) GameManager.ResetBikeHandler = null;
    }

    /// <summary>
    /// The ragdoll switches on where the rider sits, deep inside the bike's own colliders; left to collide, the two
    /// would burst apart. The rider's limbs and the bike that threw him therefore never touch.
    /// </summary>
    private void KeepRiderClearOfBike()
    {
        if (myBike == null || _ragdollColliders.Length == 0) return;
        var world = PhysicsWorld.For(GameRuntime.CurrentOrNull);
        if (world == null) return;
        var riderRoot = player!.Transform;
        foreach (var bikeCollider in myBike.GetComponentsInChildren<Collider>(true))
        {
            if (bikeCollider.Transform.IsChildOf(riderRoot)) continue;
            for (int i = 0; i < _ragdollColliders.Length; i++) world.IgnoreCollision(bikeCollider, _ragdollColliders[i]);
        }
    }

    /// <summary>Ragdoll on (true: bodies dynamic, colliders on) or off (false: bodies kinematic, colliders off).</summary>
    public void DisableRagdoll(bool active)
    {
        for (int i = 0; i < _ragdollBodies.Length; i++)
        {
            var b = _ragdollBodies[i];
            b.IsKinematic = !active;
            // A kinematic body riding along costs the physics a step of its own; the parked ragdoll leaves the
            // world until it is needed, and comes back at the rider's pose of that moment.
            b.Enabled = active;
        }
        for (int i = 0; i < _ragdollJoints.Length; i++) _ragdollJoints[i].Enabled = active;
        for (int i = 0; i < _ragdollColliders.Length; i++) _ragdollColliders[i].Enabled = active;
        _ragdollOn = active;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    protected override void OnFrame()
    {
        var bike = BikeScript;
        if (bike == null || player == null) return;
        if (animator != null && animator.Enabled) FeedAnimator(bike, Time.FrameSeconds);
    }

    protected override void OnEnabled() => RiderSteps.For(GameRuntime.CurrentOrNull)?.Add(this);

    protected override void OnDisabled() => RiderSteps.For(GameRuntime.CurrentOrNull)?.Remove(this);

    /// <summary>
    /// The crash sensor, the course check and the rider's recovery, once per physics step after the physics world's
    /// (<see cref="RiderSteps"/>): they change the ride, so they must see the same steps at any frame rate (looking
    /// once per frame, a long frame's second step went unseen and a crash ride parted from its recording).
    /// </summary>
    internal void StepRider()
    {
        var bike = BikeScript;
        if (bike == null || player == null) return;
        float dt = Time.FixedStep;
        if (timer != 0f) timer = MathX.MoveTowards(timer, 0f, dt);
        if (!RideIsOver())
        {
            if (eventPoint != null) CrashTest(bike);
            CheckCourse(bike, dt);
        }
        if (timer == 0f) Recover(bike);
    }

    /// <summary>The bones in the animation's base pose (the seat), from the rest pose they were built in.</summary>
    private (Transform, Vector3, Quaternion)[] SeatPose()
    {
        var rig = animator?.Rig;
        var pose = animator?.BasePose;
        if (rig == null) return [];
        var seat = new List<(Transform, Vector3, Quaternion)>();
        foreach (var b in Enum.GetValues<HumanBone>())
        {
            var t = rig[b];
            if (t == null) continue;
            var at = t.LocalPosition;
            if (b == HumanBone.Hips && pose is { HasHipsOffset: true }) at += pose.HipsOffset;
            seat.Add((t, at, pose != null && pose.Has(b) ? t.LocalRotation * pose.Get(b) : t.LocalRotation));
        }
        return seat.ToArray();
    }

    private static bool RideIsOver()
    {
        var gm = GameManager._instance;
        return gm != null && gm.m_GameState is GameManager.e_GAMESTATE.LevelComplete or GameManager.e_GAMESTATE.LevelFail;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void CrashTest(BikeControl bike)
    {
        if (bike.crash) return;
        var sensor = eventPoint!.Transform;
        // On the ground the sensor looks ahead; in the air it also looks a little down, to catch the landing.
        var dir = bike.grounded ? sensor.Forward : sensor.TransformDirection(new Vector3(0f, -0.25f, 1f));
        var world = PhysicsWorld.For(GameRuntime.CurrentOrNull);
        // The speed is the dial's: the hand brake's cut of the controller's figure must not let a rider through a wall.
        if (!(bike.DialSpeed > CrashSpeed)) return;
        // A fast bike can cover more than the sensor's metre between two looks; the head-on impact check in the
        // physics step catches the wall such a look misses. (A longer sensor would see the ground ahead in the air.)
        if (world == null || !world.Raycast(sensor.Position, dir, out var hit, SensorLength, LayerMasks.Everything, false)) return;
        if (hit.Collider.Transform.Root == Transform.Root) return; // the bike and its rider never count
        Crash(bike, "---- Crashed", offCourse: false);
    }

    /// <summary>Throws the rider off and offers the continue.</summary>
    private void Crash(BikeControl bike, string line, bool offCourse)
    {
        bool thrown = player!.Transform.Parent != null;
        if (thrown)
        {
            crashSound?.GetComponent<AudioSource>()?.Play();
            // Thrown from the seat's own pose: the drawn lean and the animated pose follow the frames, a crash must not.
            if (bike.bikeSetting.MainBody is { } seat) seat.Transform.LocalRotation = Quaternion.Identity;
            player.Transform.SetLocalPositionAndRotation(myPosition, myRotation);
            foreach (var (bone, at, turn) in _seat) bone.SetLocalPositionAndRotation(at, turn);
            player.Transform.SetParent(null, true);
        }
        DisableRagdoll(true);
        if (thrown) ThrowRider();
        if (animator != null) animator.Enabled = false;
        bike.crash = true;
        Crashes++;
        if (offCourse) FallsOffCourse++;
        (_stats ??= RideStats.For(GameRuntime.CurrentOrNull))?.SawCrash(offCourse);
        Log.Info(line);
        PlayerHandler._instance?.Call_Life();
        timer = RestTime;
    }

    /// <summary>
    /// A hard hit head-on: within a few steps the bike, going nose first above <see cref="CrashSpeed"/>, lost a good
    /// share of its speed. The sensor ray catches most crashes; this catches those it cannot, such as a wall met between
    /// two of its looks, or one lower than the sensor.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        var bike = BikeScript;
        var rb = bikeRigidbody;
        if (bike == null || rb == null || player == null) return;
        var v = rb.Velocity;
        float speedNow = v.Length();
        float before = 0f, beforeDial = 0f;
        for (int i = 0; i < ImpactWindow; i++)
        {
            if (_recentForward[i] > before) before = _recentForward[i];
            if (_recentDial[i] > beforeDial) beforeDial = _recentDial[i];
        }
        if (!bike.crash && !rb.IsKinematic && beforeDial > CrashSpeed && before > 0f
            && speedNow < before * (1f - ImpactSpeedLoss) && !RideIsOver())
            Crash(bike, "---- Crashed head-on", offCourse: false);
        // Only a bike going nose first counts: one sliding sideways turns its nose without losing speed.
        bool noseFirst = !rb.IsKinematic && !bike.crash && speedNow > 0f && Vector3.Dot(v, Transform.Forward) > 0.7f * speedNow;
        _recentForward[_recentIndex] = noseFirst ? speedNow : 0f;
        _recentDial[_recentIndex] = noseFirst ? bike.DialSpeed : 0f;
        _recentIndex = (_recentIndex + 1) % ImpactWindow;
    }

    /// <summary>
    /// The safety net: a bike whose body is below the course's kill height has left the course. It counts as a
    /// crash and offers the continue, once per fall.
    /// </summary>
    private void CheckCourse(BikeControl bike, float dt)
    {
        if (myBike == null) return;
        _killHeightAge += dt;
        if (_killHeight == null || _killHeightAge >= KillHeightRefresh)
        {
            _killHeight = CourseBounds.KillHeightFor(GameRuntime.CurrentOrNull) ?? _killHeight;
            _killHeightAge = 0f;
        }
        if (_killHeight is not float kill) return;
        bool below = myBike.Transform.Position.Y < kill;
        if (below && !_offCourse)
        {
            _offCourse = true;
            Log.Warning($"---- The bike fell off the course (below {kill:0.#} m)");
            if (bike.crash) PlayerHandler._instance?.Call_Life(); // already thrown: the continue is still offered
            else Crash(bike, "---- Crashed: fell off the course", offCourse: true);
        }
        else if (!below) _offCourse = false;
    }

    /// <summary>
    /// The ragdoll starts at rest; it carries on at the bike's speed, pitched over the bars: the higher a part sits
    /// above the hips, the faster it goes on, and the whole rider is lifted a little as the bike digs in.
    /// </summary>
    private void ThrowRider()
    {
        var v = bikeRigidbody?.Velocity ?? Vector3.Zero;
        var flat = new Vector3(v.X, 0f, v.Z);
        var ahead = flat.LengthSquared() > 1e-6f ? Vector3.Normalize(flat) : Vector3.Zero;
        float hipsY = player!.Transform.Position.Y;
        float pitch = MathF.Min(v.Length(), 60f) * 0.12f;
        for (int i = 0; i < _ragdollBodies.Length; i++)
        {
            var b = _ragdollBodies[i];
            float above = b.Transform.Position.Y - hipsY;
            b.Velocity = v + ahead * (above * pitch) + Vector3.UnitY * (1.5f + above * pitch * 0.5f);
        }
    }

    private void Recover(BikeControl bike)
    {
        if (animator != null) animator.Enabled = true;
        if (_ragdollOn) DisableRagdoll(false);
        var body = bike.bikeSetting.MainBody;
        var seat = player!.Transform;
        if (body != null && seat.Parent != body.Transform) seat.SetParent(body.Transform, false);
        // Run after every step: a rider already in the seat (the whole ride without a crash) is left as he is, which
        // spares his every bone a dirtied pose. The seat's rotation is held normalised, so it is compared so.
        if (!SameBits(seat.LocalPosition, myPosition) || !SameBits(seat.LocalRotation, Quaternion.Normalize(myRotation)))
            seat.SetLocalPositionAndRotation(myPosition, myRotation);
        if (bike.crash) StandBikeUp(bike);
    }

    private static bool SameBits(Vector3 a, Vector3 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z);

    private static bool SameBits(Quaternion a, Quaternion b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X)
        && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y)
        && BitConverter.SingleToInt32Bits(a.Z) == BitConverter.SingleToInt32Bits(b.Z)
        && BitConverter.SingleToInt32Bits(a.W) == BitConverter.SingleToInt32Bits(b.W);

    /// <summary>A push up and a turn upright, keeping only the heading.</summary>
    private void StandBikeUp(BikeControl bike)
    {
        if (bikeRigidbody != null)
        {
            bikeRigidbody.AddForce(new Vector3(0f, RecoveryPush, 0f));
            bikeRigidbody.MoveRotation(MathX.Euler(0f, Transform.EulerAngles.Y, 0f));
        }
        bike.crash = false;
    }

    private void FeedAnimator(BikeControl bike, float dt)
    {
        steer = bike.speed > 50f && grounded ? bike.steer : MathX.MoveTowards(steer, 0f, dt * 10f);
        if (bike.grounded)
        {
            groundedTime = 2f;
            grounded = true;
        }
        else
        {
            groundedTime = MathX.MoveTowards(groundedTime, 0f, dt * 10f);
            if (groundedTime == 0f) grounded = false;
        }
        speed = bike.currentGear < 1 && bike.Backward ? -bike.speed : bike.speed;
        var a = animator!;
        a.SetFloat("speed", speed);
        a.SetFloat("right", steer);
        a.SetBool("grounded", grounded);
    }

    /// <summary>Pins hands and feet to their targets on the bike; called by the animation system each frame.</summary>
    public void OnInverseKinematics(AnimationController controller)
    {
        if (animator == null || controller != animator || !animator.Enabled) return;
        if (!ikActive)
        {
            controller.SetIKPositionWeight(IKGoal.RightHand, 0f);
            controller.SetIKRotationWeight(IKGoal.RightHand, 0f);
            return;
        }
        for (int g = 0; g < 4; g++)
        {
            controller.SetIKPositionWeight((IKGoal)g, 1f);
            controller.SetIKRotationWeight((IKGoal)g, 1f);
        }
        var p = IKPoints;
        if (p.leftHand != null) Pin(controller, IKGoal.LeftHand, p.leftHand);
        if (speed > -1f)
        {
            if (p.rightHand != null) Pin(controller, IKGoal.RightHand, p.rightHand);
            if (p.rightFoot != null) Pin(controller, IKGoal.RightFoot, p.rightFoot);
            if (p.leftFoot != null && BikeScript != null && BikeScript.speed > 30f) Pin(controller, IKGoal.LeftFoot, p.leftFoot);
        }
    }

    private static void Pin(AnimationController c, IKGoal goal, SceneObject target)
    {
        c.SetIKPosition(goal, target.Transform.Position);
        c.SetIKRotation(goal, target.Transform.Rotation);
    }

    /// <summary>Puts the bike at the current save point and the rider back on it (a granted continue).</summary>
    public void Reset_Bike()
    {
        if (bikeRigidbody != null) bikeRigidbody.IsKinematic = false;
        if (animator != null) animator.Enabled = true;
        DisableRagdoll(false);
        var bike = BikeScript;
        if (bike != null)
        {
            bike.currentGear = 0;
            bike.speed = 0f;
            var body = bike.bikeSetting.MainBody;
            if (body != null && player != null)
            {
                player.Transform.SetParent(body.Transform, false);
                // Back in the seat at once: waiting for the crash countdown would leave the rider hanging where
                // he fell, relative to the bike, for the rest of it.
                player.Transform.SetLocalPositionAndRotation(myPosition, myRotation);
                timer = 0f;
            }
        }
        var save = SavePointHandler._instance?.mg_CurrentSavepoint;
        if (myBike != null && save != null)
        {
            myBike.Transform.LocalPosition = save.Transform.Position;
            myBike.Transform.LocalRotation = save.Transform.Rotation;
            if (bikeRigidbody != null)
            {
                // The body keeps its velocity through a teleport; a continued ride starts at rest.
                bikeRigidbody.Velocity = Vector3.Zero;
                bikeRigidbody.AngularVelocity = Vector3.Zero;
            }
        }
        else if (save == null) Log.Warning("---- No save point to reset the bike to; it stays where it is.");
        if (bike != null && bike.crash) StandBikeUp(bike);
    }

    /// <summary>The finish: brakes the bike to a stop.</summary>
    public void LC_Action()
    {
        var bike = BikeControl._instance;
        if (bike == null) return;
        bike.speed = 0f;
        bike.currentGear = 0;
        bike.brake = true;
        bike.accelBack = -1f;
    }
}

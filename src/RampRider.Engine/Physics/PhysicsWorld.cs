using System.Runtime.CompilerServices;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace RampRider.Engine.Physics;

/// <summary>
/// The physics of one running engine, on a Jitter2 world. It joins the engine the first time a rigid body,
/// collider or wheel collider is enabled. Each fixed step, after the components' physics-step calls:
/// <list type="number">
/// <item>scene changes are taken in: new or changed colliders, teleports (a transform set by the game), kinematic
/// bodies and moved static colliders following their transforms, move-position and move-rotation;</item>
/// <item>the world advances <see cref="SubstepCount"/> substeps; in each, forces gathered since the last step and the
/// wheel colliders' suspension and tyre forces are applied as impulses (a force added directly to Jitter would act one
/// step late, which makes stiff springs unstable);</item>
/// <item>drag and the spin limit act, and every dynamic body writes its object's world position and rotation;</item>
/// <item>trigger overlaps and collisions are compared with the last step, and the enter, stay and exit calls go to the
/// components of both objects (and of the objects owning the bodies), in a fixed order.</item>
/// </list>
/// Everything runs on the main thread, single-threaded and in Jitter's deterministic solve mode: the same scene and
/// inputs give the same trajectory. Steady steps allocate nothing.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Reliability", "CA1001", Justification = "The Jitter world is freed in Ended, when its engine is disposed.")]
public sealed class PhysicsWorld : EngineSystem, IBroadPhaseFilter
{
    private readonly World _world;
    private readonly List<PhysicsBody> _bodies = new();
    private readonly List<PhysicsBody> _rigid = new(); // the bodies of rigid-body components: most bodies are static colliders
    private readonly List<Collider> _colliders = new();
    private List<Collider> _moved = new(64), _movedSpare = new(64);
    private long _colliderSequence;
    private static readonly Comparison<Collider> BySequence = static (a, b) => a.Sequence.CompareTo(b.Sequence);
    private readonly List<WheelCollider> _wheels = new();
    private readonly List<BallSocketJoint> _joints = new();
    private readonly List<RigidBody> _forced = new();
    private readonly List<PhysicsBody> _movingStatics = new();
    private readonly List<(int Depth, PhysicsBody Body)> _writes = new();
    private readonly Dictionary<ulong, IColliderShape> _shapes = new();
    private readonly HashSet<long> _ignoredColliderPairs = new();
    private readonly Dictionary<long, int> _ignoredBodyPairs = new();
    private readonly uint[] _layerCollides = new uint[32];
    private readonly ContactTracker _contacts;
    private readonly PairTable _pairs;
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly Func<IDynamicTreeProxy, bool> _rayAccept, _rayTarget, _pathBlocker;
    private readonly TreeQueries _queries = new();
    private readonly DynamicTree.RayCastFilterPost _rayCollect;
    private readonly List<RaycastHit> _rayHits = new();
    private int _qMask;
    private bool _qTriggers;
    private PhysicsBody? _qExclude;
    private Collider? _qOnly;
    private bool _disposed;
    private int _meshTriangles;
    private bool _inStep;
    private float _stepDt = TimeState.DefaultFixedStep;
    // The step Jitter last updated its broad phase with (none before the first step), which bounds use.
    private float _broadphaseDt;

    private const int TyrePasses = 4;

    internal bool BodiesDirty;
    internal bool TopologyDirty;
    internal bool TriggersDirty = true;

    public PhysicsWorld()
    {
        _world = new World
        {
            SolveMode = SolveMode.Deterministic,
            SubstepCount = 1,
            AllowDeactivation = true,
            BroadPhaseFilter = this,
        };
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.DynamicTree.Filter = TreeFilter;
        _pairs = new PairTable(_world.DynamicTree);
        JitterPools.Fill(_world);
        for (int i = 0; i < 32; i++) _layerCollides[i] = uint.MaxValue;
        _world.PreSubStep += OnPreSubStep;
        _world.PostSubStep += OnPostSubStep;
        _rayPre = RayPre;
        _rayAccept = RayPre;
        _rayTarget = RayTarget;
        _pathBlocker = PathBlocker;
        _rayCollect = RayCollect;
        _contacts = new ContactTracker(this);
    }

    /// <summary>The physics world of the running engine, created on first use.</summary>
    public static PhysicsWorld Current => For(GameRuntime.Current)!;

    /// <summary>The world of <paramref name="runtime"/>, added to it on first use; null without a runtime.</summary>
    public static PhysicsWorld? For(GameRuntime? runtime)
    {
        if (runtime == null) return null;
        return runtime.GetSystem<PhysicsWorld>() ?? runtime.AddSystem(new PhysicsWorld());
    }

    /// <summary>The underlying Jitter world (for diagnostics; the engine owns its bodies).</summary>
    public World JitterWorld => _world;

    /// <summary>Gravity in metres per second squared; (0, −9.81, 0) by default.</summary>
    public Vector3 Gravity
    {
        get => _world.Gravity.ToV();
        set => _world.Gravity = value.ToJ();
    }

    /// <summary>Substeps per physics step; 1 by default (the wheels apply their forces as impulses, which keeps stiff springs stable).</summary>
    public int SubstepCount
    {
        get => _world.SubstepCount;
        set => _world.SubstepCount = Math.Clamp(value, 1, 16);
    }

    /// <summary>
    /// Jitter's deterministic solve mode (on by default): contacts and constraints are solved in a repeatable order.
    /// Regular mode is kept for measuring.
    /// </summary>
    public bool Deterministic
    {
        get => _world.SolveMode == SolveMode.Deterministic;
        set => _world.SolveMode = value ? SolveMode.Deterministic : SolveMode.Regular;
    }

    /// <summary>Solver and relaxation iterations per substep.</summary>
    public (int Solver, int Relaxation) SolverIterations
    {
        get => _world.SolverIterations;
        set => _world.SolverIterations = (Math.Max(1, value.Solver), Math.Max(0, value.Relaxation));
    }

    /// <summary>
    /// Passes per step that look for the collisions of bodies with <see cref="RigidBody.ContinuousCollision"/>; more
    /// passes find the collisions that earlier responses lead to, at a cost.
    /// </summary>
    public int ContinuousPasses
    {
        get => _world.CcdIterations;
        set => _world.CcdIterations = Math.Clamp(value, 1, 16);
    }

    /// <summary>Whether resting bodies fall asleep.</summary>
    public bool AllowSleeping
    {
        get => _world.AllowDeactivation;
        set => _world.AllowDeactivation = value;
    }

    /// <summary>Physics steps run so far.</summary>
    public long StepCount { get; private set; }

    public int BodyCount => _bodies.Count;
    public int ColliderCount => _colliders.Count;

    /// <summary>
    /// The box around every solid collider that no rigid body moves (the course), as the last step left it; false
    /// when there is none yet.
    /// </summary>
    public bool TryGetStaticBounds(out Vector3 min, out Vector3 max)
    {
        // The course's pieces change only when rebuilt or removed (moved ones are moving statics): kept until then.
        bool keep = _movingStatics.Count == 0;
        if (keep && _boundsVersion == _staticVersion)
        {
            min = _boundsMin;
            max = _boundsMax;
            return _boundsFound;
        }
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        bool any = false;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (!b.IsStaticCollider || b.Removed) continue;
            foreach (var shape in b.J.Shapes)
            {
                if (shape is IColliderShape { Owner.IsTrigger: true }) continue;
                var box = shape.WorldBoundingBox;
                min = Vector3.Min(min, box.Min.ToV());
                max = Vector3.Max(max, box.Max.ToV());
                any = true;
            }
        }
        if (keep)
        {
            _boundsVersion = _staticVersion;
            _boundsMin = min;
            _boundsMax = max;
            _boundsFound = any;
        }
        return any;
    }

    private int _staticVersion, _boundsVersion = -1;
    private Vector3 _boundsMin, _boundsMax;
    private bool _boundsFound;

    /// <summary>A static collider's shapes were rebuilt or removed: the course's bounds are worked out again.</summary>
    internal void StaticShapesChanged() => _staticVersion++;

    /// <summary>Counts the rebuilds and removals of static colliders' shapes.</summary>
    internal int StaticVersion => _staticVersion;

    // ---- layers ---------------------------------------------------------------

    /// <summary>Stops (or restores) contacts between two layers, from the next step on (also for pairs touching now).</summary>
    public void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true)
    {
        if (layerA is < 0 or > 31 || layerB is < 0 or > 31)
        {
            Log.Error($"Layer collision {layerA}/{layerB} ignored: layers are 0 to 31.");
            return;
        }
        if (ignore)
        {
            _layerCollides[layerA] &= ~(1u << layerB);
            _layerCollides[layerB] &= ~(1u << layerA);
        }
        else
        {
            _layerCollides[layerA] |= 1u << layerB;
            _layerCollides[layerB] |= 1u << layerA;
        }
        // Jitter asks the filter once per pair as it starts to overlap: rebuilt shapes make it ask again.
        foreach (var c in _colliders)
            if (c.SceneObject.Layer == layerA || c.SceneObject.Layer == layerB) MarkDirty(c);
    }

    public bool GetIgnoreLayerCollision(int layerA, int layerB) =>
        layerA is >= 0 and <= 31 && layerB is >= 0 and <= 31 && (_layerCollides[layerA] & (1u << layerB)) == 0;

    /// <summary>The layers that layer <paramref name="layer"/> collides with, as a mask.</summary>
    public int GetCollisionMask(int layer) => layer is >= 0 and <= 31 ? unchecked((int)_layerCollides[layer]) : 0;

    internal bool LayersCollide(int a, int b) => (_layerCollides[a] & (1u << b)) != 0;

    /// <summary>Stops (or restores) contacts and trigger reports between two particular colliders.</summary>
    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        long key = PairKey(a.Id, b.Id);
        if (ignore) _ignoredColliderPairs.Add(key);
        else _ignoredColliderPairs.Remove(key);
        a.World?.MarkDirty(a);
        b.World?.MarkDirty(b);
    }

    internal bool IsIgnored(Collider a, Collider b) => _ignoredColliderPairs.Count > 0 && _ignoredColliderPairs.Contains(PairKey(a.Id, b.Id));

    internal void IgnoreBodies(JBody a, JBody b, bool ignore)
    {
        // Rebuilt shapes make the broad phase ask the filter again about pairs that already overlap.
        if (a.Tag is PhysicsBody pa) pa.MarkShapesDirty();
        if (b.Tag is PhysicsBody pb) pb.MarkShapesDirty();
        long key = PairKey((long)a.RigidBodyId, (long)b.RigidBodyId);
        if (ignore) _ignoredBodyPairs[key] = _ignoredBodyPairs.GetValueOrDefault(key) + 1;
        else if (_ignoredBodyPairs.TryGetValue(key, out int n))
        {
            if (n <= 1) _ignoredBodyPairs.Remove(key);
            else _ignoredBodyPairs[key] = n - 1;
        }
    }

    /// <summary>
    /// The collider that made a shape, or null for one of Jitter's own. The two shape classes are sealed: testing
    /// for each is a type compare, where testing for their interface searched the type's interfaces (per tree leaf
    /// in rays and pair checks).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Collider? OwnerOf(object? proxy) =>
        proxy is ColliderShape s ? s.Owner : proxy is ColliderTriangle t ? t.Owner : null;

    /// <summary>A proxy as a body's shape, the engine's own sealed classes tested first (a type compare each).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static RigidBodyShape? BodyShapeOf(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape s ? s : proxy is ColliderTriangle t ? t : proxy as RigidBodyShape;

    internal static long PairKey(long a, long b) => a < b ? (a << 32) | (uint)b : (b << 32) | (uint)a;

    /// <summary>
    /// Which overlapping shapes the broad phase keeps as pairs: Jitter's own rule (not two of one body), and not two
    /// pieces that never move. The course's touching pieces made dozens of such pairs, which Jitter's narrow phase
    /// looked at every step only to drop them (it makes contacts only where a body is dynamic); a piece that starts
    /// to move becomes kinematic, and a kinematic body makes no contacts with static ones either.
    /// </summary>
    private static bool TreeFilter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        var a = BodyShapeOf(proxyA);
        var b = BodyShapeOf(proxyB);
        if (a == null || b == null) return true;
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        if (ja == jb) return false;
        return ja == null || jb == null || ja.MotionType != MotionType.Static || jb.MotionType != MotionType.Static;
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Jitter asks for every pair in its table each step, and both its callers drop a pair right after unless a
        // body is dynamic (most pairs are course pieces and resting props): answered first, before the lookups below.
        if (BodyShapeOf(proxyA) is { } ra && BodyShapeOf(proxyB) is { } rb && ra.RigidBody is { } ja && rb.RigidBody is { } jb
            && ja.MotionType != MotionType.Dynamic && jb.MotionType != MotionType.Dynamic) return false;
        var a = OwnerOf(proxyA);
        var b = OwnerOf(proxyB);
        if (a == null || b == null) return true;
        if (a.IsTrigger || b.IsTrigger) return false;
        if (a.Body == b.Body) return false;
        if (!LayersCollide(a.SceneObject.Layer, b.SceneObject.Layer)) return false;
        if (IsIgnored(a, b)) return false;
        if (_ignoredBodyPairs.Count > 0 && a.Body != null && b.Body != null &&
            _ignoredBodyPairs.ContainsKey(PairKey((long)a.Body.J.RigidBodyId, (long)b.Body.J.RigidBodyId))) return false;
        return true;
    }

    // ---- registration -----------------------------------------------------------

    internal void Register(RigidBody rb)
    {
        if (_disposed || rb.Body != null) return;
        var j = _world.CreateRigidBody();
        JitterPools.PrepareBody(j, moving: true);
        var pb = new PhysicsBody(this, j, rb, rb.SceneObject);
        rb.World = this;
        rb.Body = pb;
        j.AffectedByGravity = rb.UseGravity;
        var (com, rot) = pb.TargetPose();
        j.Position = com.ToJ();
        j.Orientation = rot.ToJ();
        pb.ApplyMotionType();
        rb.TakePending(j);
        _bodies.Add(pb);
        _rigid.Add(pb);
        pb.MarkShapesDirty();
        TopologyDirty = true;
    }

    internal void Unregister(RigidBody rb)
    {
        var pb = rb.Body;
        rb.Body = null;
        rb.World = null;
        _forced.Remove(rb);
        if (pb == null) return;
        foreach (var c in pb.Colliders.ToArray()) Detach(c);
        foreach (var joint in _joints) joint.BodyRemoved(pb);
        RemoveBody(pb);
        TopologyDirty = true;
    }

    internal void Register(Collider c)
    {
        if (_disposed || c.World == this) return;
        c.World = this;
        c.CachedTransform = c.Transform;
        c.SeenVersion = int.MinValue;
        c.Sequence = ++_colliderSequence;
        c.CachedTransform.AddWatcher(c);
        _colliders.Add(c);
        ColliderMoved(c);
        TriggersDirty = true;
        TopologyDirty = true;
    }

    /// <summary>A collider's transform changed: it is looked at in the next sync.</summary>
    internal void ColliderMoved(Collider c)
    {
        if (c.Queued || c.World != this) return;
        c.Queued = true;
        _moved.Add(c);
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        if (c.OwnStatic != null)
        {
            RemoveBody(c.OwnStatic);
            c.OwnStatic = null;
        }
        _colliders.Remove(c);
        c.CachedTransform?.RemoveWatcher(c);
        TriggersDirty = true;
        c.World = null;
    }

    internal void Register(WheelCollider w)
    {
        if (_disposed || _wheels.Contains(w)) return;
        _wheels.Add(w);
        w.World = this;
        TopologyDirty = true;
    }

    internal void Unregister(WheelCollider w)
    {
        _wheels.Remove(w);
        w.Body?.Wheels.Remove(w);
        w.Body = null;
        w.World = null;
    }

    internal void Register(BallSocketJoint j)
    {
        if (_disposed || _joints.Contains(j)) return;
        _joints.Add(j);
        j.World = this;
    }

    internal void Unregister(BallSocketJoint j)
    {
        j.Release();
        _joints.Remove(j);
        j.World = null;
    }

    internal void MarkDirty(Collider c)
    {
        TriggersDirty = true;
        c.ShapeChanged = true;
        if (c.Body != null) c.Body.MarkShapesDirty();
        else TopologyDirty = true;
    }

    private void Detach(Collider c)
    {
        var b = c.Body;
        if (b == null) return;
        b.Colliders.Remove(c);
        b.MarkShapesDirty();
        c.Body = null;
        c.Shapes.Clear();
    }

    private void RemoveBody(PhysicsBody pb)
    {
        if (pb.Removed) return;
        pb.Removed = true;
        if (pb.IsStaticCollider) StaticShapesChanged();
        foreach (var s in pb.J.Shapes) ForgetShape(s);
        if (!_disposed) _world.Remove(pb.J);
        _bodies.Remove(pb);
        _rigid.Remove(pb);
        _movingStatics.Remove(pb);
        _contacts.BodyRemoved(pb);
    }

    internal void BodyReshaped(PhysicsBody b)
    {
        for (int i = 0; i < _joints.Count; i++) _joints[i].BodyReshaped(b);
    }

    internal void RememberShape(RigidBodyShape s)
    {
        if (s is not IColliderShape cs) return;
        _shapes[s.ShapeId] = cs;
        if (s is ColliderTriangle) _meshTriangles++;
    }

    internal void ForgetShape(RigidBodyShape s)
    {
        if (_shapes.Remove(s.ShapeId) && s is ColliderTriangle) _meshTriangles--;
    }

    internal Collider? ColliderOf(ulong shapeId) => _shapes.TryGetValue(shapeId, out var cs) ? cs.Owner : null;

    internal void NoteForces(RigidBody rb)
    {
        if (!_forced.Contains(rb)) _forced.Add(rb);
    }

    private static RigidBody? FindBodyFor(SceneObject o, PhysicsWorld world)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is RigidBody rb && rb.World == world && rb.Body != null) return rb;
        }
        return null;
    }

    /// <summary>Puts a collider on the body it now belongs to: the nearest rigid body above it, or its own static one.</summary>
    private void Resolve(Collider c)
    {
        var rb = FindBodyFor(c.SceneObject, this);
        PhysicsBody target;
        if (rb != null) target = rb.Body!;
        else
        {
            if (c.OwnStatic == null || c.OwnStatic.Removed)
            {
                var j = _world.CreateRigidBody();
                j.MotionType = MotionType.Static;
                JitterPools.PrepareBody(j, moving: false);
                c.OwnStatic = new PhysicsBody(this, j, null, c.SceneObject);
                _bodies.Add(c.OwnStatic);
            }
            target = c.OwnStatic;
        }
        if (c.Body == target) return;
        Detach(c);
        c.Body = target;
        target.Colliders.Add(c);
        target.MarkShapesDirty();
        if (target != c.OwnStatic && c.OwnStatic != null)
        {
            RemoveBody(c.OwnStatic);
            c.OwnStatic = null;
        }
    }

    private void ResolveWheel(WheelCollider w)
    {
        var rb = FindBodyFor(w.SceneObject, this);
        var target = rb?.Body;
        if (w.Body == target) return;
        w.Body?.Wheels.Remove(w);
        w.Body = target;
        target?.Wheels.Add(w);
    }

    // ---- keeping up with the scene ---------------------------------------------------------

    /// <summary>Takes in scene changes (new, moved or changed colliders and bodies). Queries call it too.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void Sync()
    {
        if (_disposed || _inStep) return;
        if (TopologyDirty)
        {
            TopologyDirty = false;
            for (int i = 0; i < _colliders.Count; i++) Resolve(_colliders[i]);
            for (int i = 0; i < _wheels.Count; i++) ResolveWheel(_wheels[i]);
        }
        // Only the colliders whose transforms changed, in the order they joined the world (as the whole list was).
        var moved = _moved;
        _moved = _movedSpare;
        _movedSpare = moved;
        // The two lists take turns: the one filled next gets the room this one needed (a level's build moves hundreds).
        if (_moved.Capacity < moved.Capacity) _moved.Capacity = moved.Capacity;
        if (moved.Count > 1 && !InSequence(moved)) moved.Sort(BySequence);
        for (int i = 0; i < moved.Count; i++)
        {
            var c = moved[i];
            c.Queued = false;
            if (c.World != this) continue;
            int v = c.CachedTransform.Version;
            if (v == c.SeenVersion) continue;
            c.SeenVersion = v;
            var b = c.Body;
            if (b == null) continue;
            if (b.IsStaticCollider)
            {
                if (FindBodyFor(c.SceneObject, this) != null) { TopologyDirty = true; continue; }
                if (b.ShapesDirty) continue;
                if (c.Transform.LossyScale != c.RelScale) { b.MarkShapesDirty(); continue; }
                if (!b.MovedByTransform)
                {
                    var (com, rot) = b.TargetPose();
                    if (Vector3.DistanceSquared(com, b.J.Position.ToV()) > 1e-12f || MathF.Abs(Quaternion.Dot(rot, b.J.Orientation.ToQ())) < 0.9999999f)
                    {
                        b.MovedByTransform = true;
                        _movingStatics.Add(b);
                    }
                }
            }
            else if (c.SceneObject != b.Owner)
            {
                if (FindBodyFor(c.SceneObject, this)?.Body != b) { TopologyDirty = true; continue; }
                if (b.ShapesDirty) continue;
                var ot = b.Owner.Transform;
                var inv = Quaternion.Inverse(ot.Rotation);
                var relPos = Vector3.Transform(c.Transform.Position - ot.Position, inv);
                var relRot = Quaternion.Normalize(inv * c.Transform.Rotation);
                if (Vector3.DistanceSquared(relPos, c.RelPos) > 1e-8f || MathF.Abs(Quaternion.Dot(relRot, c.RelRot)) < 0.999999f
                    || c.Transform.LossyScale != c.RelScale)
                {
                    if (!b.TryMoveShape(c, relPos, relRot)) b.MarkShapesDirty();
                }
            }
        }
        moved.Clear();
        if (TopologyDirty)
        {
            TopologyDirty = false;
            for (int i = 0; i < _colliders.Count; i++) Resolve(_colliders[i]);
            for (int i = 0; i < _wheels.Count; i++) ResolveWheel(_wheels[i]);
        }
        if (BodiesDirty)
        {
            BodiesDirty = false;
            for (int i = 0; i < _bodies.Count; i++)
                if (_bodies[i].ShapesDirty) _bodies[i].RebuildShapes();
        }
        for (int i = 0; i < _joints.Count; i++) _joints[i].EnsureCreated(_world);
    }

    /// <summary>Whether the colliders already come in the order they joined (they nearly always do: transforms tell their watchers in the same order every frame).</summary>
    private static bool InSequence(List<Collider> colliders)
    {
        for (int i = 1; i < colliders.Count; i++)
            if (colliders[i - 1].Sequence > colliders[i].Sequence) return false;
        return true;
    }

    // ---- the step -------------------------------------------------------------------------------

    protected internal override void PhysicsStep(float dt)
    {
        if (_disposed || dt <= 0f) return;
        _stepDt = dt;
        Sync();
        FollowTransforms(dt);
        ChooseContinuous(dt);
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].BeginStep(dt);
        _inStep = true;
        try
        {
            _world.Step(dt, multiThread: false);
            _broadphaseDt = dt;
        }
        finally
        {
            _inStep = false;
        }
        _pairs.Trim();
        AfterStep(dt);
        StepCount++;
        _contacts.Update();
        _contacts.Deliver();
    }

    /// <summary>Below this travel in a step no collider is thin enough to be passed through.</summary>
    private const float ContinuousMinTravel = 0.05f;

    /// <summary>
    /// Continuous collision costs Jitter a sweep of the body against everything near its path, every step. A body
    /// that asks for it gets it only for steps in which its path (its box moved on by half again this step's travel)
    /// meets a solid collider it may touch; in open air, or rolling above the ground on its wheels, it goes without.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void ChooseContinuous(float dt)
    {
        for (int i = 0; i < _rigid.Count; i++)
        {
            var b = _rigid[i];
            var rb = b.Component;
            var j = b.J;
            bool want = rb != null && rb.ContinuousCollision && !b.Removed && j.MotionType == MotionType.Dynamic && PathMeetsSolid(b, dt);
            if (j.EnableCcd != want) j.EnableCcd = want;
        }
    }

    private bool PathMeetsSolid(PhysicsBody b, float dt)
    {
        var j = b.J;
        var move = j.Velocity.ToV() * (dt * 1.5f);
        if (move.Length() < ContinuousMinTravel || j.Shapes.Count == 0) return false;
        IDynamicTreeProxy? own = null;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var shape in j.Shapes)
        {
            if (shape is IColliderShape { Owner.IsTrigger: true }) continue;
            var box = shape.WorldBoundingBox;
            min = Vector3.Min(min, box.Min.ToV());
            max = Vector3.Max(max, box.Max.ToV());
            own ??= shape;
        }
        if (own == null) return false;
        var grow = new Vector3(ContinuousMinTravel);
        var path = new JBoundingBox(
            (Vector3.Min(min, min + move) - grow).ToJ(),
            (Vector3.Max(max, max + move) + grow).ToJ());
        _pathOwn = own;
        _pathBody = b;
        bool meets = _queries.Any(_world.DynamicTree, in path, _pathBlocker);
        _pathOwn = null;
        _pathBody = null;
        return meets;
    }

    private IDynamicTreeProxy? _pathOwn;
    private PhysicsBody? _pathBody;

    /// <summary>A solid collider of another body that the swept body's shapes may touch.</summary>
    private bool PathBlocker(IDynamicTreeProxy other)
    {
        var o = OwnerOf(other);
        if (o == null || o.IsTrigger || o.Body == _pathBody) return false;
        return ((IBroadPhaseFilter)this).Filter(_pathOwn!, other);
    }

    /// <summary>Teleports, kinematic targets and moved static colliders, before the world advances.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FollowTransforms(float dt)
    {
        for (int i = 0; i < _rigid.Count; i++)
        {
            var b = _rigid[i];
            var rb = b.Component;
            if (rb == null) continue;
            var t = b.Owner.Transform;
            // A move queued before the transform was set directly in the same frame gives way to that set.
            if (rb.HasMovePosition && rb.MovePositionVersion != t.Version) rb.HasMovePosition = false;
            if (rb.HasMoveRotation && rb.MoveRotationVersion != t.Version) rb.HasMoveRotation = false;
            if (rb.IsKinematic)
            {
                // A body resting where its object stands would be given the same zero velocities again.
                if (!rb.HasMovePosition && !rb.HasMoveRotation && AtRest(b, t)) continue;
                var (com, rot) = b.TargetPose();
                if (rb.HasMovePosition) com = rb.MovePositionTarget + Vector3.Transform(b.ComLocal * t.LossyScale, rb.HasMoveRotation ? rb.MoveRotationTarget : rot);
                if (rb.HasMoveRotation) rot = rb.MoveRotationTarget;
                DriveKinematic(b, com, rot, dt);
                b.DrivenVersion = t.Version;
            }
            else
            {
                // The final pose is worked out first and given once (Jitter would move the body in its broad phase
                // for each position and orientation it is given).
                bool teleported = t.Version != b.WrittenVersion;
                if (teleported || rb.HasMoveRotation || rb.HasMovePosition)
                {
                    var pos = b.J.Position.ToV();
                    var rot = b.J.Orientation.ToQ();
                    if (teleported)
                    {
                        (pos, rot) = b.TargetPose();
                        b.WrittenVersion = t.Version;
                    }
                    if (rb.HasMoveRotation)
                    {
                        rot = rb.MoveRotationTarget;
                        // Turn about the object's origin, as the game expects when it levels the bike.
                        if (!rb.HasMovePosition) pos = t.Position + Vector3.Transform(b.ComLocal * t.LossyScale, rot);
                    }
                    if (rb.HasMovePosition) pos = rb.MovePositionTarget + Vector3.Transform(b.ComLocal * t.LossyScale, rot);
                    b.MoveTo(pos.ToJ(), rot.ToJ(), _broadphaseDt);
                }
                // A sleeping body would keep the move to itself (its object is written only while it is awake).
                if (b.Wheels.Count > 0 || ((rb.HasMovePosition || rb.HasMoveRotation) && !b.J.IsActive)) b.J.SetActivationState(true);
            }
        }
        for (int i = 0; i < _movingStatics.Count; i++)
        {
            var b = _movingStatics[i];
            if (b.J.MotionType == MotionType.Static)
            {
                b.J.MotionType = MotionType.Kinematic;
                JitterPools.PrepareBody(b.J, moving: true);
            }
            var t = b.Owner.Transform;
            if (AtRest(b, t)) continue;
            var (com, rot) = b.TargetPose();
            DriveKinematic(b, com, rot, dt);
            b.DrivenVersion = t.Version;
        }
    }

    /// <summary>
    /// A driven body whose object has not moved since it was last driven, and which that drive left still: driving
    /// it again would change nothing.
    /// </summary>
    private static bool AtRest(PhysicsBody b, Transform t) =>
        b.DrivenVersion == t.Version && b.J.Velocity == JVector.Zero && b.J.AngularVelocity == JVector.Zero;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void DriveKinematic(PhysicsBody b, Vector3 com, Quaternion rot, float dt)
    {
        var j = b.J;
        var pos = j.Position.ToV();
        var q = j.Orientation.ToQ();
        var delta = com - pos;
        var dq = Quaternion.Normalize(rot * Quaternion.Conjugate(q));
        if (dq.W < 0) dq = -dq;
        float angle = 2f * MathF.Acos(Math.Clamp(dq.W, -1f, 1f));
        // Far jumps are teleports, not motion: nothing should be swept along at that speed.
        if (delta.LengthSquared() > 4f || angle > MathF.PI / 2f)
        {
            j.Position = com.ToJ();
            j.Orientation = rot.ToJ();
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
            return;
        }
        var v = delta / dt;
        Vector3 w = Vector3.Zero;
        float s = MathF.Sqrt(MathF.Max(0f, 1f - dq.W * dq.W));
        if (angle > 1e-7f && s > 1e-9f) w = new Vector3(dq.X, dq.Y, dq.Z) / s * (angle / dt);
        j.Velocity = v.ToJ();
        j.AngularVelocity = w.ToJ();
        if (v.LengthSquared() > 0f || w.LengthSquared() > 0f) j.SetActivationState(true);
    }

    private void OnPreSubStep(TimeStep ts) => PreSubStep(ts.SubstepDt);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void PreSubStep(float h)
    {
        InSubstep = true;
        try
        {
            for (int i = 0; i < _forced.Count; i++)
            {
                var rb = _forced[i];
                var b = rb.Body;
                if (b == null || rb.IsKinematic) continue;
                if (rb.AccumulatedForce != Vector3.Zero) b.ApplyImpulse(rb.AccumulatedForce * h, b.J.Position.ToV());
                if (rb.AccumulatedTorque != Vector3.Zero) b.ApplyAngularImpulse(rb.AccumulatedTorque * h);
                if (b.PendingAngularAcceleration != Vector3.Zero)
                    b.J.AngularVelocity = (b.J.AngularVelocity.ToV() + b.PendingAngularAcceleration * h).ToJ();
            }
            RenewBounds();
            for (int i = 0; i < _wheels.Count; i++) _wheels[i].SubStepSuspension(h);
            for (int i = 0; i < _wheels.Count; i++) _wheels[i].ApplySuspension(h);
            for (int i = 0; i < _wheels.Count; i++) _wheels[i].PrepareTyre(h);
            for (int pass = 0; pass < TyrePasses; pass++)
                for (int i = 0; i < _wheels.Count; i++) _wheels[i].SolveTyre();
            for (int i = 0; i < _wheels.Count; i++) _wheels[i].FinishTyre();
        }
        finally
        {
            InSubstep = false;
            RenewBounds();
        }
    }

    /// <summary>Impulses given in a substep go to the bodies' data; their bounds are renewed here (see <see cref="PhysicsBody.ApplyImpulse"/>).</summary>
    internal bool InSubstep;
    private readonly List<PhysicsBody> _staleBounds = new(8);

    internal void BoundsMoved(PhysicsBody b)
    {
        b.BoundsStale = true;
        _staleBounds.Add(b);
    }

    /// <summary>What Jitter does after an impulse to a body with continuous collision on: its swept bounds, for each shape.</summary>
    private void RenewBounds()
    {
        for (int i = 0; i < _staleBounds.Count; i++)
        {
            var b = _staleBounds[i];
            b.BoundsStale = false;
            if (b.Removed) continue;
            foreach (var shape in b.J.Shapes) _world.DynamicTree.Update(shape, _broadphaseDt);
        }
        _staleBounds.Clear();
    }

    private void OnPostSubStep(TimeStep ts)
    {
        for (int i = 0; i < _rigid.Count; i++)
        {
            var b = _rigid[i];
            if (b.Component == null || (b.Component.Constraints & BodyConstraints.FreezeRotation) == 0) continue;
            if (b.J.MotionType != MotionType.Dynamic) continue;
            ref var data = ref b.J.Data;
            data.AngularVelocity = b.FilterAngular(data.AngularVelocity.ToV()).ToJ();
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void AfterStep(float dt)
    {
        for (int i = 0; i < _forced.Count; i++)
        {
            var rb = _forced[i];
            rb.AccumulatedForce = Vector3.Zero;
            rb.AccumulatedTorque = Vector3.Zero;
            if (rb.Body != null) rb.Body.PendingAngularAcceleration = Vector3.Zero;
        }
        _forced.Clear();
        _writes.Clear();
        for (int i = 0; i < _rigid.Count; i++)
        {
            var b = _rigid[i];
            var rb = b.Component;
            if (rb == null) continue;
            var j = b.J;
            var t = b.Owner.Transform;
            if (rb.IsKinematic)
            {
                if (rb.HasMovePosition || rb.HasMoveRotation) _writes.Add((Depth(t), b));
                else b.WrittenVersion = t.Version;
                rb.HasMovePosition = rb.HasMoveRotation = false;
                continue;
            }
            bool moved = rb.HasMovePosition || rb.HasMoveRotation;
            rb.HasMovePosition = rb.HasMoveRotation = false;
            if (!j.IsActive && moved) _writes.Add((Depth(t), b));
            if (!j.IsActive)
            {
                b.WrittenVersion = t.Version;
                continue;
            }
            // Written to the raw data: the property setters count as a nudge and keep resting bodies from sleeping.
            ref var data = ref j.Data;
            if (rb.Drag > 0f) data.Velocity = (data.Velocity.ToV() * MathF.Max(0f, 1f - rb.Drag * dt)).ToJ();
            var w = data.AngularVelocity.ToV();
            if (rb.AngularDrag > 0f) w *= MathF.Max(0f, 1f - rb.AngularDrag * dt);
            float max = MathF.Max(0f, rb.MaxAngularVelocity);
            float len = w.Length();
            if (len > max && len > 0f) w *= max / len;
            data.AngularVelocity = w.ToJ();
            _writes.Add((Depth(t), b));
        }
        // Parents first: writing a parent moves its children, so a child written before would end up displaced.
        for (int i = 1; i < _writes.Count; i++)
        {
            var item = _writes[i];
            int k = i - 1;
            while (k >= 0 && _writes[k].Depth > item.Depth)
            {
                _writes[k + 1] = _writes[k];
                k--;
            }
            _writes[k + 1] = item;
        }
        for (int i = 0; i < _writes.Count; i++)
        {
            var b = _writes[i].Body;
            var t = b.Owner.Transform;
            var q = b.J.Orientation.ToQ();
            t.SetPositionAndRotation(b.J.Position.ToV() - Vector3.Transform(b.ComLocal * t.LossyScale, q), q);
        }
        // Versions last: a parent's write bumps its children's.
        for (int i = 0; i < _writes.Count; i++) _writes[i].Body.WrittenVersion = _writes[i].Body.Owner.Transform.Version;
        for (int i = 0; i < _wheels.Count; i++) _wheels[i].EndStep(dt);
    }

    private static int Depth(Transform t)
    {
        int d = 0;
        for (var p = t.Parent; p != null; p = p.Parent) d++;
        return d;
    }

    internal float StepDt => _stepDt;
    internal List<PhysicsBody> RigidBodies => _rigid;
    internal List<PhysicsBody> MovingStatics => _movingStatics;
    internal List<Collider> Colliders => _colliders;
    internal TreeQueries Queries => _queries;

    // ---- queries ----------------------------------------------------------------------------------

    /// <summary>
    /// Casts a ray against the colliders on the layers in <paramref name="layerMask"/>. Trigger colliders are skipped
    /// unless <paramref name="hitTriggers"/>. The direction need not be unit length; distances are in metres.
    /// </summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMasks.Everything, bool hitTriggers = false)
    {
        hit = default;
        Sync();
        return CastRay(origin, direction, out hit, maxDistance, layerMask, hitTriggers, null, null);
    }

    /// <summary>True when the ray hits anything (see <see cref="Raycast(Vector3, Vector3, out RaycastHit, float, int, bool)"/>).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = LayerMasks.Everything, bool hitTriggers = false) =>
        Raycast(origin, direction, out _, maxDistance, layerMask, hitTriggers);

    /// <summary>Every collider the ray meets (nearest point of each), nearest first. Allocates its result.</summary>
    public RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = LayerMasks.Everything, bool hitTriggers = false)
    {
        Sync();
        _rayHits.Clear();
        if (!Prepare(ref direction, ref maxDistance)) return [];
        _qMask = layerMask;
        _qTriggers = hitTriggers;
        _qExclude = null;
        _qOnly = null;
        _world.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayCollect, out _, out _, out _);
        var result = _rayHits.ToArray();
        for (int i = 0; i < result.Length; i++) result[i].Point = origin + direction * result[i].Distance;
        Array.Sort(result, static (a, b) => a.Distance.CompareTo(b.Distance));
        _rayHits.Clear();
        return result;
    }

    internal bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        Sync();
        return CastRay(origin, direction, out hit, maxDistance, LayerMasks.Everything, true, null, c);
    }

    /// <summary>A ray for the engine's own probes: skips <paramref name="exclude"/>'s shapes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal bool CastRay(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers,
        PhysicsBody? exclude, Collider? only)
    {
        hit = default;
        if (_disposed || !Prepare(ref direction, ref maxDistance)) return false;
        _qMask = layerMask;
        _qTriggers = hitTriggers;
        _qExclude = exclude;
        _qOnly = only;
        var jOrigin = origin.ToJ();
        var jDirection = direction.ToJ();
        bool found = _queries.RayCast(_world.DynamicTree, in jOrigin, in jDirection, maxDistance, _rayAccept, out var proxy, out var normal, out float lambda);
        if (!found && _meshTriangles > 0)
        {
            // A ray landing exactly on an edge or corner shared by two triangles misses both (on a road built of
            // quads, every ray along the seam would); look again a hair aside.
            var u = Vector3.Normalize(Vector3.Cross(direction, MathF.Abs(direction.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX));
            var v = Vector3.Cross(direction, u);
            var asideOrigin = origin + u * 0.0007f + v * 0.0013f;
            var aside = asideOrigin.ToJ();
            if (AsideMayHit(asideOrigin, direction, maxDistance))
                found = _queries.RayCast(_world.DynamicTree, in aside, in jDirection, maxDistance, _rayAccept, out proxy, out normal, out lambda);
        }
        _qExclude = null;
        _qOnly = null;
        var owner = found ? OwnerOf(proxy) : null;
        if (owner == null) return false;
        hit.Collider = owner;
        hit.Distance = lambda;
        hit.Point = origin + direction * lambda;
        hit.Normal = normal.ToV();
        return true;
    }

    /// <summary>Beyond this length the box around a ray is too big to tell anything.</summary>
    private const float AsideCheckMaxDistance = 100f;

    /// <summary>Margin around the second ray's box: far more than its hit points stray from the shapes' bounds.</summary>
    private const float AsideMargin = 0.02f;

    /// <summary>
    /// Whether the second look a hair aside can hit anything: most rays that miss (a wheel in the air, the camera's
    /// line of sight) have nothing they could hit near their whole length, which a walk of the tree with the ray's
    /// box tells more cheaply than casting the ray again. A ray can hit only what it may cast at and lets through,
    /// and only within the bounds of what it hits.
    /// </summary>
    private bool AsideMayHit(Vector3 origin, Vector3 direction, float maxDistance)
    {
        if (!(maxDistance <= AsideCheckMaxDistance)) return true;
        var end = origin + direction * maxDistance;
        var margin = new Vector3(AsideMargin);
        var box = new JBoundingBox((Vector3.Min(origin, end) - margin).ToJ(), (Vector3.Max(origin, end) + margin).ToJ());
        return _queries.Any(_world.DynamicTree, in box, _rayTarget);
    }

    private static bool Prepare(ref Vector3 direction, ref float maxDistance)
    {
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len) || !(maxDistance > 0f)) return false;
        direction /= len;
        if (!float.IsFinite(maxDistance)) maxDistance = 1e30f;
        return true;
    }

    private bool RayTarget(IDynamicTreeProxy proxy) => proxy is IRayCastable && RayPre(proxy);

    private bool RayPre(IDynamicTreeProxy proxy)
    {
        var c = OwnerOf(proxy);
        if (c == null) return false;
        if (_qOnly != null) return c == _qOnly;
        if (c.IsTrigger && !_qTriggers) return false;
        if (_qExclude != null && c.Body == _qExclude) return false;
        return (_qMask & (1 << c.SceneObject.Layer)) != 0;
    }

    private bool RayCollect(DynamicTree.RayCastResult result)
    {
        if (result.Entity is IColliderShape cs)
        {
            var c = cs.Owner;
            for (int i = 0; i < _rayHits.Count; i++)
            {
                if (_rayHits[i].Collider != c) continue;
                if (result.Lambda < _rayHits[i].Distance)
                    _rayHits[i] = new RaycastHit { Collider = c, Distance = result.Lambda, Normal = result.Normal.ToV() };
                return false;
            }
            _rayHits.Add(new RaycastHit { Collider = c, Distance = result.Lambda, Normal = result.Normal.ToV() });
        }
        // Refusing every hit makes the tree report them all.
        return false;
    }

    // ---- engine events --------------------------------------------------------------------------------

    protected internal override void Ended()
    {
        if (_disposed) return;
        _disposed = true;
        // Jitter keeps body data in unmanaged memory: cut every link to it before freeing it, so a component
        // touched after quitting reads its own defaults instead of freed memory.
        foreach (var j in _joints) j.Release();
        foreach (var b in _bodies)
        {
            if (b.Component != null)
            {
                b.Component.Body = null;
                b.Component.World = null;
            }
        }
        foreach (var c in _colliders)
        {
            c.CachedTransform?.RemoveWatcher(c);
            c.Queued = false;
            c.Body = null;
            c.OwnStatic = null;
            c.Shapes.Clear();
            c.World = null;
        }
        foreach (var w in _wheels)
        {
            w.Body = null;
            w.World = null;
        }
        _bodies.Clear();
        _rigid.Clear();
        _movingStatics.Clear();
        _colliders.Clear();
        _wheels.Clear();
        _joints.Clear();
        _forced.Clear();
        _shapes.Clear();
        _world.Dispose();
    }
}

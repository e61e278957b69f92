using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace RampRider.Engine.Physics;

/// <summary>
/// Finds, after each step, which collider pairs touch (from the solver's contacts) and which triggers overlap
/// (tested here: triggers never reach the solver), compares with the step before and calls the components.
/// Pairs are delivered in the order of their collider ids, so runs repeat exactly. Buffers are reused.
/// </summary>
internal sealed class ContactTracker
{
    private const int MaxPoints = 16;

    /// <summary>
    /// Touching pairs, events and candidates the tables are made for, and pairs kept ready: a ride touches a few
    /// dozen pairs at most, and a table grown or a pair made mid-ride was garbage in that frame.
    /// </summary>
    internal const int Capacity = 128;

    private sealed class Pair
    {
        public Collider A = null!, B = null!;
        public readonly List<Arbiter> Arbiters = new(8);
        public bool Sleeping;
        public bool Fresh;
        public int Stamp;
    }

    private enum Kind { Enter, Stay, Exit }

    private readonly PhysicsWorld _owner;
    private readonly Dictionary<long, Pair> _touching = new(Capacity);
    private readonly List<long> _eventKeys = new(Capacity);
    private readonly List<long> _exitKeys = new(Capacity);
    private int _stamp;
    private Dictionary<long, (Collider A, Collider B)> _overlaps = new(Capacity), _overlapsNext = new(Capacity);
    private readonly Stack<Pair> _pool;
    private readonly List<long> _keys = new(Capacity);
    private readonly List<(Kind Kind, Pair Pair)> _collisionEvents = new(Capacity);
    private readonly List<(Kind Kind, Collider A, Collider B)> _triggerEvents = new(Capacity);
    private readonly List<Pair> _released = new(Capacity);
    private readonly List<Pair> _exits = new(Capacity);
    private readonly List<IDynamicTreeProxy> _candidates = new(Capacity);
    private readonly List<RigidBodyShape> _movingShapes = new();
    // Each moving shape's bounds as two vectors (the fourth lane 0 in both), compared four lanes at a time.
    private Vector128<float>[] _movingMin = new Vector128<float>[64], _movingMax = new Vector128<float>[64];
    private int _movingCount;
    private readonly List<Collider> _triggers = new();
    private readonly ContactPoint[][] _pointArrays = new ContactPoint[MaxPoints + 1][];
    private readonly ContactPoint[] _points = new ContactPoint[MaxPoints];
    private readonly Collision _collision = new();
    private readonly List<Component> _targets = new(Capacity);

    public ContactTracker(PhysicsWorld owner)
    {
        _owner = owner;
        for (int i = 0; i <= MaxPoints; i++) _pointArrays[i] = new ContactPoint[i];
        _pool = new Stack<Pair>(Capacity);
        for (int i = 0; i < Capacity / 2; i++) _pool.Push(new Pair());
    }

    public void BodyRemoved(PhysicsBody b)
    {
        foreach (var p in _touching.Values)
            for (int i = p.Arbiters.Count - 1; i >= 0; i--)
                if (p.Arbiters[i].Body1 == b.J || p.Arbiters[i].Body2 == b.J) p.Arbiters.RemoveAt(i);
    }

    // ---- finding ------------------------------------------------------------------------------------

    public void Update()
    {
        FindTouches();
        FindOverlaps();
    }

    private void FindTouches()
    {
        _stamp++;
        _collisionEvents.Clear();
        _released.Clear();
        _exits.Clear();
        _eventKeys.Clear();
        var bodies = _owner.RigidBodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            var j = bodies[i].J;
            if (!j.IsActive) continue;
            foreach (var arbiter in j.Contacts)
            {
                ref var cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                var a = _owner.ColliderOf(cd.Key.Key1);
                var b = _owner.ColliderOf(cd.Key.Key2);
                if (a == null || b == null) continue;
                long key = PhysicsWorld.PairKey(a.Id, b.Id);
                if (!_touching.TryGetValue(key, out var pair))
                {
                    pair = _pool.Count > 0 ? _pool.Pop() : new Pair();
                    pair.Stamp = 0;
                    pair.Fresh = true;
                    if (a.Id < b.Id) { pair.A = a; pair.B = b; } else { pair.A = b; pair.B = a; }
                    _touching.Add(key, pair);
                }
                if (pair.Stamp != _stamp)
                {
                    pair.Stamp = _stamp;
                    pair.Sleeping = false;
                    pair.Arbiters.Clear();
                    _eventKeys.Add(key);
                }
                if (!pair.Arbiters.Contains(arbiter)) pair.Arbiters.Add(arbiter);
            }
        }

        if (_touching.Count > _eventKeys.Count)
        {
            _exitKeys.Clear();
            foreach (var (key, pair) in _touching)
            {
                if (pair.Stamp == _stamp) continue;
                // Pairs that went quiet because both bodies sleep still touch: keep them, without stay calls.
                if (Alive(pair.A) && Alive(pair.B) && !Awake(pair.A) && !Awake(pair.B))
                {
                    if (!pair.Sleeping)
                    {
                        pair.Sleeping = true;
                        pair.Arbiters.Clear();
                    }
                    continue;
                }
                _exitKeys.Add(key);
            }
            _exitKeys.Sort();
            foreach (var key in _exitKeys)
            {
                var pair = _touching[key];
                _touching.Remove(key);
                _released.Add(pair);
                if (Alive(pair.A) && Alive(pair.B)) _exits.Add(pair);
            }
        }

        _eventKeys.Sort();
        foreach (var key in _eventKeys)
        {
            var pair = _touching[key];
            _collisionEvents.Add((pair.Fresh ? Kind.Enter : Kind.Stay, pair));
            pair.Fresh = false;
        }
        foreach (var pair in _exits) _collisionEvents.Add((Kind.Exit, pair));
    }

    private static bool Alive(Collider c) => c.World != null && c.Body != null && !c.IsDestroyed;

    private static bool Awake(Collider c) => c.Body != null && c.Body.J.MotionType != MotionType.Static && c.Body.J.IsActive;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void FindOverlaps()
    {
        var next = _overlapsNext;
        var tree = _owner.JitterWorld.DynamicTree;
        if (_owner.TriggersDirty)
        {
            _owner.TriggersDirty = false;
            _triggers.Clear();
            foreach (var c in _owner.Colliders)
                if (c.IsTrigger) _triggers.Add(c);
        }
        GatherMovingShapes();
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (!t.IsTrigger || t.Body == null || t.World == null) continue;
            for (int s = 0; s < t.Shapes.Count; s++)
            {
                var shape = t.Shapes[s];
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                if (t.Body.IsStaticCollider) GatherMoving(box);
                else _owner.Queries.Query(tree, in box, _candidates);
                for (int k = 0; k < _candidates.Count; k++)
                {
                    if (_candidates[k] is not IColliderShape cs) continue;
                    var o = cs.Owner;
                    if (o == t || o.Body == null || o.Body == t.Body) continue;
                    // As elsewhere, two things that never move report nothing to each other.
                    if (t.Body.IsStaticCollider && o.Body.IsStaticCollider) continue;
                    if (!_owner.LayersCollide(t.SceneObject.Layer, o.SceneObject.Layer) || _owner.IsIgnored(t, o)) continue;
                    long key = PhysicsWorld.PairKey(t.Id, o.Id);
                    if (next.ContainsKey(key)) continue;
                    var other = (RigidBodyShape)_candidates[k];
                    if (!Overlap(shape, other)) continue;
                    next.Add(key, t.Id < o.Id ? (t, o) : (o, t));
                }
            }
        }
        _triggerEvents.Clear();
        _keys.Clear();
        foreach (var key in next.Keys) _keys.Add(key);
        _keys.Sort();
        foreach (var key in _keys)
        {
            var (a, b) = next[key];
            _triggerEvents.Add((_overlaps.ContainsKey(key) ? Kind.Stay : Kind.Enter, a, b));
        }
        _keys.Clear();
        foreach (var key in _overlaps.Keys)
            if (!next.ContainsKey(key)) _keys.Add(key);
        _keys.Sort();
        foreach (var key in _keys)
        {
            var (a, b) = _overlaps[key];
            if (Alive(a) && Alive(b)) _triggerEvents.Add((Kind.Exit, a, b));
        }
        (_overlaps, _overlapsNext) = (next, _overlaps);
        _overlapsNext.Clear();
    }

    /// <summary>
    /// The shapes a static trigger can report (those of rigid bodies and of moved static colliders) with their
    /// bounds, gathered once per step: a ride has a few dozen of them among hundreds of static colliders, so each
    /// static trigger tests this short array instead of querying the tree.
    /// </summary>
    private void GatherMovingShapes()
    {
        _movingShapes.Clear();
        _movingCount = 0;
        var bodies = _owner.RigidBodies;
        for (int i = 0; i < bodies.Count; i++) AddShapes(bodies[i]);
        var moving = _owner.MovingStatics;
        for (int i = 0; i < moving.Count; i++) AddShapes(moving[i]);
    }

    private void AddShapes(PhysicsBody body)
    {
        var shapes = body.J.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            if (_movingCount == _movingMin.Length)
            {
                Array.Resize(ref _movingMin, _movingMin.Length * 2);
                Array.Resize(ref _movingMax, _movingMax.Length * 2);
            }
            var box = shapes[k].WorldBoundingBox;
            _movingMin[_movingCount] = Vector128.Create(box.Min.X, box.Min.Y, box.Min.Z, 0f);
            _movingMax[_movingCount] = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, 0f);
            _movingCount++;
            _movingShapes.Add(shapes[k]);
        }
    }

    /// <summary>The gathered shapes whose bounds meet <paramref name="box"/>, in the order they were gathered.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void GatherMoving(in JBoundingBox box)
    {
        // Jitter's own test is a call into another assembly per box; here all three axes are compared at once (the
        // same comparisons: a shape is left out when the box ends before it starts or starts after it ends).
        var min = Vector128.Create(box.Min.X, box.Min.Y, box.Min.Z, 0f);
        var max = Vector128.Create(box.Max.X, box.Max.Y, box.Max.Z, 0f);
        var mins = _movingMin;
        var maxs = _movingMax;
        for (int i = 0; i < _movingCount; i++)
        {
            var apart = Vector128.LessThan(max, mins[i]) | Vector128.GreaterThan(min, maxs[i]);
            if (apart.ExtractMostSignificantBits() == 0) _candidates.Add(_movingShapes[i]);
        }
    }

    private static bool Overlap(RigidBodyShape a, RigidBodyShape b)
    {
        var ja = a.RigidBody;
        var jb = b.RigidBody;
        if (ja == null || jb == null) return false;
        var oa = ja.Orientation;
        var ob = jb.Orientation;
        var pa = ja.Position;
        var pb = jb.Position;
        return NarrowPhase.Overlap(a, b, oa, ob, pa, pb);
    }

    // ---- delivering -----------------------------------------------------------------------------------

    public void Deliver()
    {
        foreach (var (kind, pair) in _collisionEvents)
        {
            if (!Alive(pair.A) || !Alive(pair.B)) continue;
            SendCollision(kind, pair, pair.A, pair.B);
            if (!Alive(pair.A) || !Alive(pair.B)) continue;
            SendCollision(kind, pair, pair.B, pair.A);
        }
        foreach (var pair in _released) _pool.Push(pair);
        _released.Clear();
        _collisionEvents.Clear();

        foreach (var (kind, a, b) in _triggerEvents)
        {
            if (kind != Kind.Exit && (!Alive(a) || !Alive(b))) continue;
            SendTrigger(kind, a, b);
            SendTrigger(kind, b, a);
        }
        _triggerEvents.Clear();
    }

    private void SendCollision(Kind kind, Pair pair, Collider self, Collider other)
    {
        int n = 0;
        var relVel = Vector3.Zero;
        bool haveVel = false;
        if (kind != Kind.Exit)
        {
            foreach (var arbiter in pair.Arbiters)
            {
                // A handler called before this one may have ended the contact (a body made kinematic loses its
                // contacts with static ground at once; the arbiter is freed, or pooled and reused for another
                // pair): skip what no longer belongs to this pair.
                if (arbiter.Handle.IsZero) continue;
                ref var cd = ref arbiter.Handle.Data;
                var first = _owner.ColliderOf(cd.Key.Key1);
                var second = _owner.ColliderOf(cd.Key.Key2);
                if (!(first == self && second == other) && !(first == other && second == self)) continue;
                bool selfIsFirst = first == self;
                var b1 = arbiter.Body1;
                var b2 = arbiter.Body2;
                for (int c = 0; c < 4 && n < MaxPoints; c++)
                {
                    if ((cd.UsageMask & (1u << c)) == 0) continue;
                    ref var contact = ref ContactAt(ref cd, c);
                    var p1 = (b1.Position + contact.RelativePosition1).ToV();
                    var p2 = (b2.Position + contact.RelativePosition2).ToV();
                    // Jitter's normal points from the first body towards the second.
                    var normal = contact.Normal.ToV();
                    if (selfIsFirst) normal = -normal;
                    var selfPoint = selfIsFirst ? p1 : p2;
                    var otherPoint = selfIsFirst ? p2 : p1;
                    float separation = Vector3.Dot(selfPoint - otherPoint, normal);
                    _points[n++] = new ContactPoint((p1 + p2) * 0.5f, normal, separation, self, other);
                    if (!haveVel)
                    {
                        haveVel = true;
                        relVel = PointVelocity(self, selfPoint) - PointVelocity(other, otherPoint);
                    }
                }
            }
        }
        if (!haveVel) relVel = PointVelocity(self, null) - PointVelocity(other, null);
        var arr = _pointArrays[n];
        Array.Copy(_points, arr, n);
        _collision.ThisCollider = self;
        _collision.Collider = other;
        _collision.RelativeVelocity = relVel;
        _collision.SetContacts(arr);

        CollectTargets(self);
        foreach (var comp in _targets)
        {
            if (comp.IsDestroyed || !comp.IsEnabledInEngine) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: comp.OnCollisionEnter(_collision); break;
                    case Kind.Stay: comp.OnCollisionStay(_collision); break;
                    default: comp.OnCollisionExit(_collision); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{comp} failed in a collision call: {ex}");
            }
        }
        _targets.Clear();
    }

    private static ref ContactData.Contact ContactAt(ref ContactData cd, int index)
    {
        switch (index)
        {
            case 0: return ref cd.Contact0;
            case 1: return ref cd.Contact1;
            case 2: return ref cd.Contact2;
            default: return ref cd.Contact3;
        }
    }

    private static Vector3 PointVelocity(Collider c, Vector3? point)
    {
        var b = c.Body;
        if (b == null || b.J.MotionType == MotionType.Static) return Vector3.Zero;
        var v = b.J.Velocity.ToV();
        if (point == null) return v;
        return v + Vector3.Cross(b.J.AngularVelocity.ToV(), point.Value - b.J.Position.ToV());
    }

    private void SendTrigger(Kind kind, Collider self, Collider other)
    {
        CollectTargets(self);
        foreach (var comp in _targets)
        {
            if (comp.IsDestroyed || !comp.IsEnabledInEngine) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Enter: comp.OnTriggerEnter(other); break;
                    case Kind.Stay: comp.OnTriggerStay(other); break;
                    default: comp.OnTriggerExit(other); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{comp} failed in a trigger call: {ex}");
            }
        }
        _targets.Clear();
    }

    /// <summary>The components of the collider's object, then those of the body's object when that is another one.</summary>
    private void CollectTargets(Collider c)
    {
        _targets.Clear();
        var o = c.SceneObject;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) _targets.Add(comps[i]);
        var owner = c.Body?.Component?.SceneObject;
        if (owner != null && owner != o)
        {
            comps = owner.Components;
            for (int i = 0; i < comps.Count; i++) _targets.Add(comps[i]);
        }
    }
}

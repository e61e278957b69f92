using System.Runtime.CompilerServices;
using System.Numerics;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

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

    // The keys are sorted with a comparison of their own: the default comparer's sort allocated each time in the
    // native program (48 B per sort of two or more keys).
    private static readonly Comparison<long> Ascending = static (a, b) => a.CompareTo(b);
    private readonly List<long> _keys = new(Capacity);
    private readonly List<(Kind Kind, Pair Pair)> _collisionEvents = new(Capacity);
    private readonly List<(Kind Kind, Collider A, Collider B)> _triggerEvents = new(Capacity);
    private readonly List<Pair> _released = new(Capacity);
    private readonly List<Pair> _exits = new(Capacity);
    private readonly List<IDynamicTreeProxy> _candidates = new(Capacity);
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
            _exitKeys.Sort(Ascending);
            foreach (var key in _exitKeys)
            {
                var pair = _touching[key];
                _touching.Remove(key);
                _released.Add(pair);
                if (Alive(pair.A) && Alive(pair.B)) _exits.Add(pair);
            }
        }

        _eventKeys.Sort(Ascending);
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
            _triggersStamp++;
            _triggers.Clear();
            foreach (var c in _owner.Colliders)
                if (c.IsTrigger) _triggers.Add(c);
        }
        bool keep = StaticTriggersKept();
        if (!keep) _staticCount = 0;
        for (int i = 0; i < _triggers.Count; i++)
        {
            var t = _triggers[i];
            if (!t.IsTrigger || t.Body == null || t.World == null) continue;
            if (t.Body.IsStaticCollider)
            {
                if (!keep)
                    for (int s = 0; s < t.Shapes.Count; s++) AddStaticTrigger(t, t.Shapes[s]);
                continue;
            }
            for (int s = 0; s < t.Shapes.Count; s++)
            {
                var shape = t.Shapes[s];
                var box = shape.WorldBoundingBox;
                _candidates.Clear();
                _owner.Queries.Query(tree, in box, _candidates);
                for (int k = 0; k < _candidates.Count; k++) TryPair(t, shape, _candidates[k], next);
            }
        }
        if (!keep)
        {
            SortStaticTriggers();
            _keptStaticVersion = _owner.StaticVersion;
            _keptTriggersStamp = _triggersStamp;
        }
        if (_staticCount > 0) MeetStaticTriggers(next);
        _triggerEvents.Clear();
        _keys.Clear();
        foreach (var key in next.Keys) _keys.Add(key);
        _keys.Sort(Ascending);
        foreach (var key in _keys)
        {
            var (a, b) = next[key];
            _triggerEvents.Add((_overlaps.ContainsKey(key) ? Kind.Stay : Kind.Enter, a, b));
        }
        _keys.Clear();
        foreach (var key in _overlaps.Keys)
            if (!next.ContainsKey(key)) _keys.Add(key);
        _keys.Sort(Ascending);
        foreach (var key in _keys)
        {
            var (a, b) = _overlaps[key];
            if (Alive(a) && Alive(b)) _triggerEvents.Add((Kind.Exit, a, b));
        }
        (_overlaps, _overlapsNext) = (next, _overlaps);
        _overlapsNext.Clear();
    }

    /// <summary>Records the pair when <paramref name="candidate"/> may report to trigger <paramref name="t"/> and their shapes overlap.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TryPair(Collider t, RigidBodyShape shape, IDynamicTreeProxy candidate, Dictionary<long, (Collider A, Collider B)> next)
    {
        var o = PhysicsWorld.OwnerOf(candidate);
        if (o == null) return;
        if (o == t || o.Body == null || o.Body == t.Body) return;
        // As elsewhere, two things that never move report nothing to each other.
        if (t.Body!.IsStaticCollider && o.Body.IsStaticCollider) return;
        if (!_owner.LayersCollide(t.SceneObject.Layer, o.SceneObject.Layer) || _owner.IsIgnored(t, o)) return;
        long key = PhysicsWorld.PairKey(t.Id, o.Id);
        if (next.ContainsKey(key)) return;
        if (!Overlap(shape, (RigidBodyShape)candidate)) return;
        next.Add(key, t.Id < o.Id ? (t, o) : (o, t));
    }

    // ---- static triggers against moving shapes -----------------------------------------------------

    // A static trigger's shape with its bounds (the fourth lane 0 in both) and its extent along the sorting axis.
    private struct StaticTrigger
    {
        public Collider Trigger;
        public RigidBodyShape Shape;
        public Vector128<float> Min, Max;
        public float Lo, Hi;
    }

    private StaticTrigger[] _static = new StaticTrigger[64];
    private int _staticCount;
    // The sweep: static triggers in order of where they start along one axis, and the furthest any of the first
    // so many reaches; those too long to sort usefully (or with bounds that do not compare) are tried every time.
    private int[] _order = new int[64], _always = new int[64];
    private float[] _lo = new float[64], _reach = new float[64];
    private int _orderCount = -1, _sortedCount, _alwaysCount, _axis = 2;

    // What the kept static triggers were gathered from: the trigger list and the static colliders' shapes.
    private int _triggersStamp, _keptTriggersStamp = -1, _keptStaticVersion = -1;

    /// <summary>
    /// Whether last step's static triggers, bounds and order still hold: a static collider's shapes and bounds
    /// change only when they are rebuilt or removed (which the world counts), or when its object moves (then it is a
    /// moving static, and they are gathered every step), and the trigger list only when it is made again.
    /// </summary>
    private bool StaticTriggersKept()
    {
        if (_keptTriggersStamp != _triggersStamp || _keptStaticVersion != _owner.StaticVersion || _owner.MovingStatics.Count > 0)
            return false;
        for (int i = 0; i < _staticCount; i++)
        {
            var t = _static[i].Trigger;
            if (!t.IsTrigger || t.World == null || t.Body is not { IsStaticCollider: true, Removed: false }) return false;
        }
        return true;
    }

    private void AddStaticTrigger(Collider t, RigidBodyShape shape)
    {
        if (_staticCount == _static.Length) Array.Resize(ref _static, _static.Length * 2);
        var box = shape.WorldBoundingBox;
        ref var e = ref _static[_staticCount++];
        e.Trigger = t;
        e.Shape = shape;
        e.Min = TreeQueries.Lanes(in box.Min);
        e.Max = TreeQueries.Lanes(in box.Max);
    }

    /// <summary>
    /// Sorts the static triggers along the axis they spread most along (the course's length), keeping last step's
    /// order as the start (the same triggers come in the same order every step, so it is already sorted).
    /// </summary>
    private void SortStaticTriggers()
    {
        int n = _staticCount;
        if (_order.Length < n)
        {
            int size = Math.Max(n, _order.Length * 2);
            Array.Resize(ref _order, size);
            Array.Resize(ref _always, size);
            Array.Resize(ref _lo, size);
            Array.Resize(ref _reach, size);
        }
        if (_orderCount != n)
        {
            _orderCount = n;
            _axis = SpreadAxis();
            for (int i = 0; i < n; i++) _order[i] = i;
        }
        float first = float.MaxValue, last = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            ref var e = ref _static[i];
            e.Lo = e.Min.GetElement(_axis);
            e.Hi = e.Max.GetElement(_axis);
            if (e.Lo < first) first = e.Lo;
            if (e.Hi > last) last = e.Hi;
        }
        float spread = last - first;
        // Insertion sort of the kept order; ones left out go to the list tried every time, in their own order.
        _sortedCount = 0;
        _alwaysCount = 0;
        for (int k = 0; k < n; k++)
        {
            int idx = _order[k];
            ref var e = ref _static[idx];
            if (!float.IsFinite(e.Lo) || !float.IsFinite(e.Hi) || !(e.Hi - e.Lo <= spread * 0.25f))
            {
                _always[_alwaysCount++] = idx;
                continue;
            }
            int j = _sortedCount++;
            while (j > 0 && _static[_order[j - 1]].Lo > e.Lo)
            {
                _order[j] = _order[j - 1];
                j--;
            }
            _order[j] = idx;
        }
        // The order kept for next time: the sorted ones, then the others.
        for (int k = 0; k < _alwaysCount; k++) _order[_sortedCount + k] = _always[k];
        float reach = float.NegativeInfinity;
        for (int k = 0; k < _sortedCount; k++)
        {
            ref var e = ref _static[_order[k]];
            _lo[k] = e.Lo;
            if (e.Hi > reach) reach = e.Hi;
            _reach[k] = reach;
        }
    }

    private int SpreadAxis()
    {
        var lo = new Vector3(float.MaxValue);
        var hi = new Vector3(float.MinValue);
        for (int i = 0; i < _staticCount; i++)
        {
            var c = ((_static[i].Min + _static[i].Max) * 0.5f).AsVector3();
            lo = Vector3.Min(lo, c);
            hi = Vector3.Max(hi, c);
        }
        var d = hi - lo;
        return d.X >= d.Y && d.X >= d.Z ? 0 : d.Y >= d.Z ? 1 : 2;
    }

    /// <summary>
    /// Each static trigger against the shapes that can report to it (those of rigid bodies and of moved static
    /// colliders): the same pairs as testing every trigger against every such shape, found by a sweep along the
    /// sorting axis. A trigger skipped there ends before the shape starts, or starts after it ends, on that axis.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MeetStaticTriggers(Dictionary<long, (Collider A, Collider B)> next)
    {
        var bodies = _owner.RigidBodies;
        for (int i = 0; i < bodies.Count; i++) MeetStaticTriggers(bodies[i], next);
        var moving = _owner.MovingStatics;
        for (int i = 0; i < moving.Count; i++) MeetStaticTriggers(moving[i], next);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void MeetStaticTriggers(PhysicsBody body, Dictionary<long, (Collider A, Collider B)> next)
    {
        var shapes = body.J.Shapes;
        for (int k = 0; k < shapes.Count; k++)
        {
            var other = shapes[k];
            var box = other.WorldBoundingBox;
            var min = TreeQueries.Lanes(in box.Min);
            var max = TreeQueries.Lanes(in box.Max);
            float lo = _axis == 0 ? box.Min.X : _axis == 1 ? box.Min.Y : box.Min.Z;
            float hi = _axis == 0 ? box.Max.X : _axis == 1 ? box.Max.Y : box.Max.Z;
            int start = 0, end = _sortedCount;
            if (!float.IsNaN(lo) && !float.IsNaN(hi))
            {
                // The first trigger that reaches the shape's start (none before it does), up to the first that
                // starts after its end.
                int a = 0, b = _sortedCount;
                while (a < b)
                {
                    int m = (a + b) >> 1;
                    if (_reach[m] < lo) a = m + 1;
                    else b = m;
                }
                start = a;
            }
            for (int s = start; s < end; s++)
            {
                if (_lo[s] > hi) break;
                Meet(ref _static[_order[s]], other, min, max, next);
            }
            for (int s = 0; s < _alwaysCount; s++) Meet(ref _static[_always[s]], other, min, max, next);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Meet(ref StaticTrigger e, RigidBodyShape other, Vector128<float> min, Vector128<float> max, Dictionary<long, (Collider A, Collider B)> next)
    {
        if (TreeQueries.Apart(e.Min, e.Max, min, max)) return;
        TryPair(e.Trigger, e.Shape, other, next);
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

using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace RampRider.Engine.Physics;

/// <summary>
/// Gives Jitter's internal pools, lists and tables their room up front, so a ride allocates nothing in them.
/// Jitter makes an arbiter (about 110 bytes) for each pair of shapes that starts touching; it grows its lists of
/// contacts, its arbiter table and the continuous-collision lists as pairs first meet; each body's set of touching
/// pairs and list of connected bodies start empty and are made at the body's first contact; and islands' sets of
/// bodies grow as bodies meet. Each of those was garbage in the frame it happened: a ride allocated a few hundred
/// bytes each time the bike touched a piece of the course for the first time. Capacity changes no order: lists,
/// sets and tables place their entries the same whatever their size, so rides are unchanged.
/// All of it is internal to Jitter and reached by reflection (once per world, once per body): where a field is
/// missing in another Jitter build, a warning is logged once and that collection grows as Jitter makes it.
/// </summary>
internal static class JitterPools
{
    /// <summary>Arbiters made ahead: a ride has a few dozen touching pairs; a crowded moment gets more the old way.</summary>
    internal const int Arbiters = 256;

    /// <summary>Continuous-collision queries made ahead: one per shape of a fast body (and the bodies it hits).</summary>
    internal const int CcdQueries = 32;

    /// <summary>Islands in the pool from the start (a split takes one; a merge gives one back).</summary>
    internal const int PooledIslands = 16;

    /// <summary>Bodies an island of moving bodies holds before its set grows.</summary>
    internal const int IslandBodies = 16;

    /// <summary>Touching pairs a body holds before its set grows: a course piece rarely has more than three at once.</summary>
    internal const int StaticContacts = 4;

    internal const int MovingContacts = 16;
    internal const int MovingConnections = 8;

    /// <summary>Bodies whose per-step tables (active bodies to islands, islands to put to sleep) are made ahead.</summary>
    internal const int Bodies = 1024;

    private const BindingFlags Instance = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private const BindingFlags Static = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic;

    private static readonly FieldInfo? BodyContacts = typeof(JBody).GetField("InternalContacts", Instance);
    private static readonly FieldInfo? BodyConnections = typeof(JBody).GetField("InternalConnections", Instance);
    private static readonly FieldInfo? IslandBodySet = typeof(Island).GetField("InternalBodies", Instance);
    private static bool _bodyWarned;

    // Scratch Jitter keeps per thread, made on first use (the EPA solver's 35 KB on the first deep contact).
    [ThreadStatic] private static bool _threadReady;

    public static void Fill(Jitter2.World world)
    {
        var missing = new List<string>();
        var arbiterPool = Get<Stack<Arbiter>>(world, "arbiterPool", missing);
        if (arbiterPool != null)
        {
            arbiterPool.EnsureCapacity(arbiterPool.Count + Arbiters);
            for (int i = 0; i < Arbiters; i++)
            {
                // Jitter locks an arbiter when it adds a contact, and an arbiter carries an identity hash (it sits in
                // the bodies' contact sets), so that lock needs a table entry: the native program makes it as a
                // managed object (48 to 64 B) the first time each arbiter is used in a ride; made here instead.
                var arbiter = new Arbiter();
                RuntimeHelpers.GetHashCode(arbiter);
                lock (arbiter) { }
                arbiterPool.Push(arbiter);
            }
        }

        // Lists filled per step with the touching pairs and constraints (sorted for the deterministic solve). Those
        // of Jitter's own private types are reached by reflection, the others by their types.
        foreach (var name in (ReadOnlySpan<string>)["sortedContacts", "deferredArbiters", "brokenArbiters", "dispatchArbiters", "retiredArbiters", "ccdContacts"])
            Reserve(Field(world, name, missing), Arbiters, name, missing);
        foreach (var name in (ReadOnlySpan<string>)["sortedSmallConstraints", "sortedConstraints", "islandRanges"])
            Reserve(Field(world, name, missing), 128, name, missing);
        Get<Dictionary<int, int>>(world, "handleToIsland", missing)?.EnsureCapacity(Bodies);
        Get<Stack<(Island, bool)>>(world, "inactivateIslands", missing)?.EnsureCapacity(Bodies);

        // The table of arbiters, split in shards by key.
        if (Field(world, "arbiters", missing) is { } sharded && Get<Dictionary<ArbiterKey, Arbiter>[]>(sharded, "dictionaries", missing) is { } shards)
            foreach (var shard in shards) shard.EnsureCapacity(2 * Arbiters / Math.Max(1, shards.Length) + 8);

        // Continuous collision: the fast bodies, their shapes, one query per shape and the contacts found.
        Get<List<JBody>>(world, "ccdBodies", missing)?.EnsureCapacity(16);
        Get<HashSet<JBody>>(world, "ccdBodySet", missing)?.EnsureCapacity(16);
        Get<List<RigidBodyShape>>(world, "ccdShapes", missing)?.EnsureCapacity(64);
        if (Get<Dictionary<ArbiterKey, Arbiter>>(world, "ccdPairs", missing) is { } ccdPairs)
        {
            ccdPairs.EnsureCapacity(64);
            // The first look-up in a table keyed by pairs makes the key type's default comparer (88 bytes), which
            // the first step with continuous collision did; an empty table answers here without changing.
            ccdPairs.TryGetValue(default, out _);
        }
        if (Field(world, "ccdQueries", missing) is IList queries)
        {
            // Jitter adds a query when it has more shapes than queries and reuses them after; made here instead.
            var queryType = queries.GetType().GetGenericArguments()[0];
            var make = queryType.GetConstructor(Instance, [typeof(Jitter2.World)]);
            var hits = queryType.GetField("Hits", Instance);
            var hitsCapacity = hits?.FieldType.GetProperty("Capacity");
            if (make == null || hitsCapacity == null) missing.Add("ccd queries");
            else
            {
                object[] args = [world];
                object room = 16;
                while (queries.Count < CcdQueries)
                {
                    var q = make.Invoke(args);
                    hitsCapacity.SetValue(hits!.GetValue(q), room);
                    queries.Add(q);
                }
            }
        }

        // Islands: the pool a split takes from, each island with room for its bodies.
        if (Get<Stack<Island>>(world, "islandPool", missing) is { } islands)
        {
            islands.EnsureCapacity(Bodies);
            for (int i = 0; i < PooledIslands; i++)
            {
                var island = new Island();
                if (IslandBodySet?.GetValue(island) is HashSet<JBody> set) set.EnsureCapacity(IslandBodies);
                islands.Push(island);
            }
        }

        // The broad phase's list of proxies that moved this step.
        Reserve(Field(world.DynamicTree, "movedProxies", missing), 256, "movedProxies", missing);

        PrepareThread(missing);
        MakeCachedLambdas(missing);
        if (missing.Count > 0)
            Log.Warning($"Physics: this Jitter build lacks {string.Join(", ", missing)}; those grow as Jitter makes them.");
    }

    /// <summary>
    /// Gives a body (as it is made, and as a static one starts to move) room for its touching pairs, and a moving
    /// one room for the bodies it connects to and its island room for the bodies it may meet.
    /// </summary>
    public static void PrepareBody(JBody body, bool moving)
    {
        if (BodyContacts == null || BodyConnections == null || IslandBodySet == null)
        {
            if (!_bodyWarned)
            {
                _bodyWarned = true;
                Log.Warning("Physics: this Jitter build keeps its bodies' contacts elsewhere; they grow as bodies meet.");
            }
            return;
        }
        if (BodyContacts.GetValue(body) is HashSet<Arbiter> contacts) contacts.EnsureCapacity(moving ? MovingContacts : StaticContacts);
        if (!moving) return;
        if (BodyConnections.GetValue(body) is List<JBody> connections && connections.Capacity < MovingConnections)
            connections.Capacity = MovingConnections;
        if (IslandBodySet.GetValue(body.Island) is HashSet<JBody> islandBodies) islandBodies.EnsureCapacity(IslandBodies);
    }

    /// <summary>The scratch Jitter keeps per thread: the island search lists, the tree's query stack and the EPA solver's arrays.</summary>
    private static void PrepareThread(List<string> missing)
    {
        if (_threadReady) return;
        _threadReady = true;
        var helper = typeof(Island).Assembly.GetType("Jitter2.Collision.IslandHelper");
        foreach (var name in (ReadOnlySpan<string>)["leftSearchQueue", "rightSearchQueue"])
            SetIfNull(helper?.GetField(name, Static), () => new Queue<JBody>(256), name, missing);
        foreach (var name in (ReadOnlySpan<string>)["visitedBodiesLeft", "visitedBodiesRight"])
            SetIfNull(helper?.GetField(name, Static), () => new List<JBody>(256), name, missing);
        SetIfNull(typeof(DynamicTree).GetField("_stack", Static), () => new Stack<int>(256), "tree query stack", missing);
        // Two overlapping spheres: the deep-contact path makes the solver's arrays, kept for the thread.
        var a = new Ball(1f);
        var b = new Ball(1f);
        var orientation = JQuaternion.Identity;
        var position = new JVector(0.5f, 0f, 0f);
        NarrowPhase.Collision(in a, in b, in orientation, in position, out _, out _, out _, out _);
    }

    /// <summary>
    /// The lambdas of Jitter's world that its compiler caches on first use (a 64-byte delegate each, made in the
    /// step that first needs one: the first step with continuous collision made the one that sorts its shapes),
    /// made here instead: each cache is set to the same lambda, bound as the compiler binds it.
    /// </summary>
    private static void MakeCachedLambdas(List<string> missing)
    {
        var cache = typeof(Jitter2.World).GetNestedType("<>c", BindingFlags.NonPublic);
        var instance = cache?.GetField("<>9", Static)?.GetValue(null);
        if (cache == null || instance == null)
        {
            missing.Add("lambda cache");
            return;
        }
        foreach (var field in cache.GetFields(Static))
        {
            if (!field.Name.StartsWith("<>9__", StringComparison.Ordinal) || field.GetValue(null) != null) continue;
            string suffix = string.Concat(">b__", field.Name.AsSpan(5));
            foreach (var method in cache.GetMethods(Instance))
            {
                if (!method.Name.EndsWith(suffix, StringComparison.Ordinal)) continue;
                try
                {
                    field.SetValue(null, method.CreateDelegate(field.FieldType, instance));
                }
                catch (ArgumentException)
                {
                    missing.Add("lambda " + field.Name);
                }
                break;
            }
        }
    }

    private sealed class Ball(float radius) : ISupportMappable
    {
        public void SupportMap(in JVector direction, out JVector result)
        {
            float length = direction.Length();
            result = length > 1e-12f ? direction * (radius / length) : new JVector(radius, 0f, 0f);
        }

        public void GetCenter(out JVector point) => point = JVector.Zero;
    }

    private static object? Field(object owner, string name, List<string> missing)
    {
        var f = owner.GetType().GetField(name, Instance);
        if (f == null)
        {
            missing.Add(name);
            return null;
        }
        return f.GetValue(owner);
    }

    /// <summary>A field of Jitter's of the type this code knows; a missing or changed one is noted.</summary>
    private static T? Get<T>(object owner, string name, List<string> missing) where T : class
    {
        var value = Field(owner, name, missing);
        if (value is T typed) return typed;
        if (value != null) missing.Add(name);
        return null;
    }

    private static void SetIfNull(FieldInfo? field, Func<object> make, string name, List<string> missing)
    {
        if (field == null)
        {
            missing.Add(name);
            return;
        }
        if (field.GetValue(null) == null) field.SetValue(null, make());
    }

    /// <summary>Grows a list (its capacity), a set, table, stack or Jitter bag (their EnsureCapacity) to <paramref name="n"/>.</summary>
    private static void Reserve(object? collection, int n, string name, List<string> missing)
    {
        if (collection == null) return;
        var type = collection.GetType();
        var capacity = type.GetProperty("Capacity", BindingFlags.Instance | BindingFlags.Public);
        if (capacity is { CanWrite: true } && capacity.PropertyType == typeof(int))
        {
            if ((int)capacity.GetValue(collection)! < n) capacity.SetValue(collection, n);
            return;
        }
        var ensure = type.GetMethod("EnsureCapacity", Instance, [typeof(int)]);
        if (ensure == null)
        {
            missing.Add(name + " capacity");
            return;
        }
        ensure.Invoke(collection, [n]);
    }
}

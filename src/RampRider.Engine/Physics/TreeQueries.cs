using System.Runtime.CompilerServices;
using System.Runtime.Intrinsics;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace RampRider.Engine.Physics;

/// <summary>
/// Box and ray queries over Jitter's broad-phase tree, walking its nodes in the same order and with the same tests
/// as Jitter's own queries, so they find the same shapes and the same nearest hit. Jitter walks its tree with a
/// stack of a generic type the runtime never compiles ahead or optimises on one core, so its queries, a few every
/// physics step (the wheels' ground rays, the camera, continuous collision, moving triggers), ran as unoptimised
/// code for a whole headless ride; these run compiled at full optimisation with a stack of their own.
/// </summary>
internal sealed class TreeQueries
{
    private int[] _stack = new int[64];

    private void Push(ref int top, int node)
    {
        if (top == _stack.Length) Array.Resize(ref _stack, _stack.Length * 2);
        _stack[top++] = node;
    }

    /// <summary>Adds every proxy whose bounds meet <paramref name="box"/>, as <see cref="DynamicTree.Query{TSink}(ref TSink, in JBoundingBox)"/> does.</summary>
    public void Query(DynamicTree tree, in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        var collect = new Collect(into);
        Walk(tree, in box, ref collect);
    }

    /// <summary>
    /// Whether any proxy whose bounds meet <paramref name="box"/> is one <paramref name="match"/> picks: the same
    /// answer as testing every proxy <see cref="Query"/> finds, stopping at the first.
    /// </summary>
    public bool Any(DynamicTree tree, in JBoundingBox box, Func<IDynamicTreeProxy, bool> match)
    {
        var first = new First(match);
        return Walk(tree, in box, ref first);
    }

    /// <summary>What a box walk does with each proxy whose bounds meet the box; true stops the walk.</summary>
    private interface ILeafSink
    {
        bool Take(IDynamicTreeProxy proxy);
    }

    private readonly struct Collect(List<IDynamicTreeProxy> into) : ILeafSink
    {
        public bool Take(IDynamicTreeProxy proxy)
        {
            into.Add(proxy);
            return false;
        }
    }

    private readonly struct First(Func<IDynamicTreeProxy, bool> match) : ILeafSink
    {
        public bool Take(IDynamicTreeProxy proxy) => match(proxy);
    }

    /// <summary>
    /// Walks the tree in Jitter's order, handing <paramref name="sink"/> each proxy whose bounds meet
    /// <paramref name="box"/>; true when the sink stopped the walk. A struct sink keeps each walk its own compiled code.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private bool Walk<TSink>(DynamicTree tree, in JBoundingBox box, ref TSink sink) where TSink : struct, ILeafSink
    {
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        var nodes = tree.Nodes;
        var min = Lanes(in box.Min);
        var max = Lanes(in box.Max);
        int top = 0;
        Push(ref top, root);
        while (top > 0)
        {
            ref readonly var node = ref nodes[_stack[--top]];
            if (node.Proxy is { } proxy)
            {
                if (!Disjoint(proxy.WorldBoundingBox, box) && sink.Take(proxy)) return true;
                continue;
            }
            int left = node.Left, right = node.Right;
            if (!Disjoint(in nodes[left].ExpandedBox, min, max)) Push(ref top, left);
            if (!Disjoint(in nodes[right].ExpandedBox, min, max)) Push(ref top, right);
        }
        return false;
    }

    /// <summary>
    /// The nearest proxy the ray hits within <paramref name="maxLambda"/> that <paramref name="accept"/> lets through,
    /// as <see cref="DynamicTree.RayCast(JVector, JVector, float, DynamicTree.RayCastFilterPre?, DynamicTree.RayCastFilterPost?, out IDynamicTreeProxy?, out JVector, out float)"/>
    /// finds it with a pre-filter and no post-filter.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public bool RayCast(DynamicTree tree, in JVector origin, in JVector direction, float maxLambda, Func<IDynamicTreeProxy, bool> accept,
        out IDynamicTreeProxy? hitProxy, out JVector hitNormal, out float hitLambda)
    {
        hitProxy = null;
        hitNormal = default;
        hitLambda = maxLambda;
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return false;
        var nodes = tree.Nodes;
        var ray = new Ray(origin, direction);
        bool found = false;
        int top = 0;
        Push(ref top, root);
        while (top > 0)
        {
            ref readonly var node = ref nodes[_stack[--top]];
            if (node.Proxy is { } proxy)
            {
                if (CastAt(proxy, in origin, in direction, accept, out var normal, out float lambda) && lambda < hitLambda)
                {
                    hitProxy = proxy;
                    hitNormal = normal;
                    hitLambda = lambda;
                    found = true;
                }
                continue;
            }
            int left = node.Left, right = node.Right;
            bool l = ray.Enters(in nodes[left].ExpandedBox, out float enterLeft);
            bool r = ray.Enters(in nodes[right].ExpandedBox, out float enterRight);
            if (enterLeft > hitLambda) l = false;
            if (enterRight > hitLambda) r = false;
            // Both: the nearer is walked first (pushed last), as Jitter does.
            if (l && r)
            {
                if (enterLeft < enterRight)
                {
                    Push(ref top, right);
                    Push(ref top, left);
                }
                else
                {
                    Push(ref top, left);
                    Push(ref top, right);
                }
                continue;
            }
            if (l) Push(ref top, left);
            if (r) Push(ref top, right);
        }
        return found;
    }

    /// <summary>
    /// A leaf's test: the filter, then the shape's ray cast. The engine's two shape classes are sealed and their ray
    /// cast is the base shape's sealed one (the method the ray-castable interface reaches on every shape), so they
    /// are called directly; any other proxy goes through the interface.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool CastAt(IDynamicTreeProxy proxy, in JVector origin, in JVector direction, Func<IDynamicTreeProxy, bool> accept,
        out JVector normal, out float lambda)
    {
        if (proxy is ColliderShape shape)
        {
            if (accept(proxy)) return shape.RayCast(in origin, in direction, out normal, out lambda);
        }
        else if (proxy is ColliderTriangle triangle)
        {
            if (accept(proxy)) return triangle.RayCast(in origin, in direction, out normal, out lambda);
        }
        else if (proxy is IRayCastable castable && accept(proxy))
            return castable.RayCast(in origin, in direction, out normal, out lambda);
        normal = default;
        lambda = 0f;
        return false;
    }

    /// <summary>
    /// Jitter's ray and box test (<see cref="TreeBox.RayIntersect(in JVector, in JVector, out float)"/>) with the three
    /// axes worked at once: the same divisions, each correctly rounded as Jitter's are, and the same entry distance.
    /// An axis the ray hardly moves along takes Jitter's rule: the ray must start within the box's extent on it.
    /// </summary>
    internal readonly struct Ray
    {
        private readonly Vector128<float> _origin, _direction, _flat, _flatXyz;

        public Ray(in JVector origin, in JVector direction)
        {
            _origin = Lanes(in origin);
            _direction = Vector128.Create(direction.X, direction.Y, direction.Z, 1f);
            // Lanes left out of the slab test: axes with direction² below Jitter's 1e-24, and the unused fourth.
            var flat = Vector128.LessThan(_direction * _direction, Vector128.Create(1e-24f));
            _flatXyz = flat & Vector128.Create(-1, -1, -1, 0).AsSingle();
            _flat = _flatXyz | Vector128.Create(0, 0, 0, -1).AsSingle();
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public bool Enters(in TreeBox box, out float enter)
        {
            var min = box.VectorMin;
            var max = box.VectorMax;
            enter = 0f;
            if (_flatXyz != Vector128<float>.Zero)
            {
                var outside = Vector128.LessThan(_origin, min) | Vector128.GreaterThan(_origin, max);
                if ((outside & _flatXyz).ExtractMostSignificantBits() != 0) return false;
            }
            var near = (min - _origin) / _direction;
            var far = (max - _origin) / _direction;
            var swap = Vector128.GreaterThan(near, far);
            var lo = Vector128.ConditionalSelect(swap, far, near);
            var hi = Vector128.ConditionalSelect(swap, near, far);
            // Entry is the latest start (never before 0), exit the earliest end: apart when one comes after the other.
            // The left-out lanes, and any that is not a number (which a one-by-one comparison would pass over), take
            // the starting values 0 and float.MaxValue; then all four lanes reduce at once. The answer may differ
            // from a one-by-one reduction only in the sign of a zero entry, which no comparison sees.
            lo = Vector128.ConditionalSelect(_flat | ~Vector128.Equals(lo, lo), Vector128<float>.Zero, lo);
            hi = Vector128.ConditionalSelect(_flat | ~Vector128.Equals(hi, hi), Vector128.Create(float.MaxValue), hi);
            lo = Vector128.MaxNative(lo, Vector128.Shuffle(lo, Vector128.Create(1, 0, 3, 2)));
            hi = Vector128.MinNative(hi, Vector128.Shuffle(hi, Vector128.Create(1, 0, 3, 2)));
            lo = Vector128.MaxNative(lo, Vector128.Shuffle(lo, Vector128.Create(2, 3, 0, 1)));
            hi = Vector128.MinNative(hi, Vector128.Shuffle(hi, Vector128.Create(2, 3, 0, 1)));
            float e = lo.ToScalar(), x = hi.ToScalar();
            if (e > x) return false;
            enter = e;
            return true;
        }
    }

    private static bool Disjoint(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X < b.Min.X || a.Min.X > b.Max.X || a.Max.Y < b.Min.Y || a.Min.Y > b.Max.Y || a.Max.Z < b.Min.Z || a.Min.Z > b.Max.Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Disjoint(in TreeBox a, Vector128<float> min, Vector128<float> max) => Apart(a.VectorMin, a.VectorMax, min, max);

    /// <summary>A point's three coordinates in the first three lanes, the fourth 0.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static Vector128<float> Lanes(in JVector v) => Vector128.Create(v.X, v.Y, v.Z, 0f);

    /// <summary>
    /// Whether two boxes are apart: the same six comparisons as the scalar test, three lanes at a time (one box ends
    /// before the other starts, or starts after it ends, on some axis; the fourth lane is left out).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool Apart(Vector128<float> aMin, Vector128<float> aMax, Vector128<float> bMin, Vector128<float> bMax) =>
        ((Vector128.LessThan(aMax, bMin) | Vector128.GreaterThan(aMin, bMax)).ExtractMostSignificantBits() & 7u) != 0;
}

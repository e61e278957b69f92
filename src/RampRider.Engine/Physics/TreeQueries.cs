using System.Runtime.CompilerServices;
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
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Query(DynamicTree tree, in JBoundingBox box, List<IDynamicTreeProxy> into)
    {
        int root = tree.Root;
        if (root == DynamicTree.NullNode) return;
        var nodes = tree.Nodes;
        int top = 0;
        Push(ref top, root);
        while (top > 0)
        {
            ref readonly var node = ref nodes[_stack[--top]];
            if (node.Proxy is { } proxy)
            {
                if (!Disjoint(proxy.WorldBoundingBox, box)) into.Add(proxy);
                continue;
            }
            int left = node.Left, right = node.Right;
            if (!Disjoint(nodes[left].ExpandedBox, box)) Push(ref top, left);
            if (!Disjoint(nodes[right].ExpandedBox, box)) Push(ref top, right);
        }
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
        bool found = false;
        int top = 0;
        Push(ref top, root);
        while (top > 0)
        {
            ref readonly var node = ref nodes[_stack[--top]];
            if (node.Proxy is { } proxy)
            {
                if (proxy is IRayCastable castable && accept(proxy)
                    && castable.RayCast(in origin, in direction, out var normal, out float lambda) && lambda < hitLambda)
                {
                    hitProxy = proxy;
                    hitNormal = normal;
                    hitLambda = lambda;
                    found = true;
                }
                continue;
            }
            int left = node.Left, right = node.Right;
            bool l = nodes[left].ExpandedBox.RayIntersect(in origin, in direction, out float enterLeft);
            bool r = nodes[right].ExpandedBox.RayIntersect(in origin, in direction, out float enterRight);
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

    private static bool Disjoint(in JBoundingBox a, in JBoundingBox b) =>
        a.Max.X < b.Min.X || a.Min.X > b.Max.X || a.Max.Y < b.Min.Y || a.Min.Y > b.Max.Y || a.Max.Z < b.Min.Z || a.Min.Z > b.Max.Z;

    private static bool Disjoint(in TreeBox a, in JBoundingBox b) =>
        a.Max.X < b.Min.X || a.Min.X > b.Max.X || a.Max.Y < b.Min.Y || a.Min.Y > b.Max.Y || a.Max.Z < b.Min.Z || a.Min.Z > b.Max.Z;
}

using System.Reflection;
using Jitter2.Dynamics;

namespace RampRider.Engine.Physics;

/// <summary>
/// Fills Jitter's pool of arbiters when the world is made. Jitter makes an arbiter (about 110 bytes) for each
/// pair of shapes that starts touching and returns it to its pool when they part, so a ride allocated one each
/// time a wheel met a piece of the course it had not touched before (and after each rebuild of the bike's shapes).
/// </summary>
internal static class JitterPools
{
    /// <summary>Arbiters made ahead: a ride has a few dozen touching pairs; a crowded moment gets more the old way.</summary>
    internal const int Arbiters = 256;

    private static readonly FieldInfo? ArbiterPool =
        typeof(Jitter2.World).GetField("arbiterPool", BindingFlags.NonPublic | BindingFlags.Instance);

    public static void Fill(Jitter2.World world)
    {
        // The pool is internal to Jitter: reached by reflection, once per world.
        if (ArbiterPool?.GetValue(world) is not Stack<Arbiter> pool)
        {
            Log.Warning("Physics: this Jitter build keeps its arbiters elsewhere; they are made as pairs meet.");
            return;
        }
        pool.EnsureCapacity(pool.Count + Arbiters);
        for (int i = 0; i < Arbiters; i++) pool.Push(new Arbiter());
    }
}

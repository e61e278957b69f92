using System.Reflection;
using Jitter2.Collision;

namespace RampRider.Engine.Physics;

/// <summary>
/// Sizes the broad phase's table of overlapping pairs. Jitter starts it at 16,384 slots and walks every slot in
/// each step's narrow phase, which costs about 20 µs a step even when nothing overlaps: most of a quiet ride's
/// physics. A ride has a few dozen overlapping pairs at most, so the world starts with a small table; Jitter
/// doubles it (back to its own size) once it is half full, so a crowded scene loses nothing but the saving.
/// </summary>
internal static class PairTable
{
    /// <summary>Slots the table starts with: a power of two (the table masks its hashes with length − 1).</summary>
    internal const int InitialSlots = 512;

    /// <summary>
    /// Gives an empty tree's pair table <see cref="InitialSlots"/> slots. Does nothing once pairs are in it, or if
    /// this Jitter build keeps the table elsewhere (then it keeps its own size, and only the saving is lost).
    /// </summary>
    internal static bool Shrink(DynamicTree tree)
    {
        // The table is internal to Jitter: reached by reflection, once per world.
        var pairsField = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance);
        var pairs = pairsField?.GetValue(tree);
        var slotsField = pairs?.GetType().GetField("Slots", BindingFlags.Public | BindingFlags.Instance);
        if (slotsField?.GetValue(pairs) is not Array slots || slots.GetType().GetElementType() is not { } pairType)
        {
            Log.Warning("Physics: this Jitter build keeps its pair table elsewhere; keeping its own size.");
            return false;
        }
        if (tree.HashSetInfo.Count != 0 || slots.Length <= InitialSlots) return false;
        slotsField.SetValue(pairs, Array.CreateInstance(pairType, InitialSlots));
        return true;
    }
}

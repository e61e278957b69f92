using System.Reflection;
using Jitter2.Collision;

namespace RampRider.Engine.Physics;

/// <summary>
/// Keeps the broad phase's table of overlapping pairs small. Jitter walks every slot of the table in each step's
/// narrow phase and never shrinks it below 16,384 slots: about 20 µs a step even when nothing overlaps, most of a
/// quiet ride's physics. A ride has a few dozen overlapping pairs, but building a level puts hundreds of touching
/// course pieces into the tree at once, which grows the table to Jitter's size before the pairs between pieces
/// that never move are let go. So the table starts small and, whenever few pairs are left in a large table, it is
/// rehashed into a small one (Jitter's own resize, which keeps every pair). Jitter doubles it back when it is half
/// full, so a crowded scene loses nothing but the saving.
/// </summary>
internal sealed class PairTable
{
    /// <summary>Slots of the small table: a power of two (the table masks its hashes with length − 1).</summary>
    internal const int SmallSlots = 512;

    /// <summary>At most this many pairs go into the small table: an eighth full, far below Jitter's half-full growth.</summary>
    internal const int SmallTableMaxPairs = SmallSlots / 8;

    private readonly DynamicTree _tree;
    private readonly Action<int>? _resize;

    public PairTable(DynamicTree tree)
    {
        _tree = tree;
        // The table and its resize are internal to Jitter: reached by reflection, once per world.
        var pairs = typeof(DynamicTree).GetField("potentialPairs", BindingFlags.NonPublic | BindingFlags.Instance)?.GetValue(tree);
        var resize = pairs?.GetType().GetMethod("Resize", BindingFlags.NonPublic | BindingFlags.Instance, [typeof(int)]);
        if (pairs == null || resize == null)
        {
            Log.Warning("Physics: this Jitter build keeps its pair table elsewhere; keeping its own size.");
            return;
        }
        _resize = resize.CreateDelegate<Action<int>>(pairs);
        Trim();
    }

    /// <summary>Slots in the table now.</summary>
    public int Slots => _tree.HashSetInfo.TotalSize;

    /// <summary>Rehashes a large, nearly empty table into a small one; cheap to call every step.</summary>
    public bool Trim()
    {
        if (_resize == null) return false;
        var (slots, count) = _tree.HashSetInfo;
        if (slots <= SmallSlots || count > SmallTableMaxPairs) return false;
        _resize(SmallSlots);
        return true;
    }
}

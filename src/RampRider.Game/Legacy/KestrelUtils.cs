namespace RampRider.Game;

/// <summary>A shuffle of strings from one shared, seeded generator (so a run can be repeated).</summary>
public static class KestrelUtils
{
    public const int Seed = 20150;
    private static readonly Random Generator = new(Seed);
    private static readonly object Gate = new();

    /// <summary>The same strings in random order; equal keys keep their input order.</summary>
    public static string[] RandomizeStrings(string[] arr)
    {
        ArgumentNullException.ThrowIfNull(arr);
        int[] keys;
        lock (Gate) keys = arr.Select(_ => Generator.Next()).ToArray();
        return arr.Select((s, i) => (s, k: keys[i])).OrderBy(p => p.k).Select(p => p.s).ToArray();
    }
}

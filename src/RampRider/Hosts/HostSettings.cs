using System.Globalization;
using RampRider.Content;

namespace RampRider.Host;

/// <summary>
/// The keys <c>--set KEY=VALUE</c> takes: the window's and the host's own, and the publisher services' settings.
/// A key outside these, or a value a key refuses, stops the game before it starts, naming the keys that exist.
/// </summary>
public static class HostSettings
{
    /// <summary>One of the host's numeric settings, with the values it accepts.</summary>
    public sealed record Entry(string Key, string Meaning, double Min, double Max, bool Whole);

    public static readonly IReadOnlyList<Entry> Host =
    [
        new("fps", "frame-rate cap while playing, 0 for none (default: the display's refresh rate, 60 where unknown)", 0, 1000, true),
        new("msaa", "1 smooths edges, 0 does not, for this run (default: the player's setting, else 1 where a GPU draws, 0 on a CPU renderer)", 0, 1, true),
        new("shadows", "0 draws without sun shadows, 1 with them, for this run (default: the player's setting)", 0, 1, true),
        new("audio", "0 runs silent", 0, 1, true),
        new("showcase.objects", "extra objects in the showcase scene", 0, 5000, true),
        new("warmup", "0 compiles the game's code only when first used (default 1: ahead, on a background thread)", 0, 1, true),
    ];

    /// <summary>Every key, the host's first.</summary>
    public static IEnumerable<string> Keys => Host.Select(e => e.Key).Concat(ServicesSettings.Keys);

    /// <summary>Why <paramref name="key"/>=<paramref name="value"/> is refused, or null when it is taken.</summary>
    public static string? Check(string key, string value)
    {
        var entry = Host.FirstOrDefault(e => e.Key == key);
        if (entry != null)
        {
            bool number = entry.Whole
                ? int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int whole) && whole >= entry.Min && whole <= entry.Max
                : double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v >= entry.Min && v <= entry.Max;
            if (number) return null;
            return string.Create(CultureInfo.InvariantCulture, $"--set {key} needs {(entry.Whole ? "a whole number" : "a number")} from {entry.Min} to {entry.Max}, not '{value}'");
        }
        if (ServicesSettings.Keys.Contains(key))
            return new ServicesSettings().TrySet(key, value, out var error) ? null : "--set " + error;
        return $"unknown setting '{key}'; the settings are: {string.Join(", ", Keys)}";
    }

    /// <summary>The settings part of --help.</summary>
    public static string Help()
    {
        var text = new System.Text.StringBuilder("Settings (--set KEY=VALUE):\n");
        foreach (var e in Host) text.Append(CultureInfo.InvariantCulture, $"  {e.Key,-20} {e.Meaning}\n");
        text.Append(CultureInfo.InvariantCulture, $"  publisher services: {string.Join(", ", ServicesSettings.Keys)}\n");
        text.Append("  (the services' settings may also be kept in ").Append(ServicesSettings.FileName).Append(" in the data folder)");
        return text.ToString();
    }
}

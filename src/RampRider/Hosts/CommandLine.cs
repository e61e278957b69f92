/*
 * Turns the program's arguments into one object of typed options plus a list of complaints. Parse
 * walks the arguments once, left to right, filling properties, then checks ranges and clashes on
 * the finished result, so the order in which options are given does not matter to those checks.
 * Bad input is gathered in Errors while parsing goes on, so one run can report several mistakes,
 * and an object comes back even then: the caller has to look at Errors before relying on the other
 * values. HelpText joins the fixed usage text with the scene names and settings that change
 * elsewhere.
 */
using System.Globalization;
using RampRider.Content.Bikes;

namespace RampRider.Host;

/// <summary>The game's command-line options.</summary>
public sealed class CommandLine
{
    public bool Headless { get; private set; }
    /// <summary>
    /// Null means the option was not given or its value could not be read; the second case also
    /// leaves a message in Errors. The other nullable options work alike.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public string? Screenshot { get; private set; }
    public string Platform { get; private set; } = "desktop";
    public string? Publisher { get; private set; }
    public int? Bike { get; private set; }
    public int? Level { get; private set; }
    public bool Bench { get; private set; }
    public bool Autopilot { get; private set; }
    public int? ChaosSeed { get; private set; }
    public string? Replay { get; private set; }
    public List<string> Presses { get; } = new();
    /// <summary>
    /// Stays at 1/60 unless --frame-time gives a number above 0 and up to 1.
    /// </summary>
    public float FrameSeconds { get; private set; } = 1f / 60f;
    public bool Help { get; private set; }
    public List<string> Errors { get; } = new();
    /// <summary>
    /// Keys are matched by exact case, and a key set twice keeps its last value.
    /// </summary>
    public Dictionary<string, string> Settings { get; } = new(StringComparer.Ordinal);

    /// <summary>
    /// The ranges here are written by hand, while Parse takes the bike limit from
    /// BikeCatalog.Count: when the number of bikes changes, this text must be edited too.
    /// </summary>
    public const string Usage = """
        RampRider [options]
          --headless            run without a window or audio device; ends with a one-line JSON summary
          --frames N            run N frames, then exit
          --scene NAME          start at the named scene
          --data-dir DIR        data folder (preferences, saves, downloads, logs)
          --screenshot FILE     with --frames: save a PNG of the last frame, then exit
          --platform NAME       desktop (default) or android (on-screen controls and tilt)
          --publisher URL       point every publisher address at one server
          --bike N              ride bike N (0 to 3); it also becomes the stored bike choice
          --level N             ride level N (1 to 20) in its game scene
          --bench               draw frames without vsync or frame cap and print frame-time figures as JSON
          --autopilot           ride the level along its riding line (headless: quit when the ride ends)
          --chaos SEED          ride with random but repeatable input from a whole-number seed
          --replay FILE         ride a recorded replay again (headless: quit after its last step, with its state hash)
          --press A,B,...       press these buttons by name, one after another, each once it can be pressed
          --frame-time S        seconds per headless frame (default 1/60)
          --set KEY=VALUE       override one setting (the keys are listed below)
          --help                this text
        RampRider check-levels [FILE...]
                                check level files (default: every shipped level); non-zero exit on a problem
        """;

    public static CommandLine Parse(IReadOnlyList<string> args)
    {
        var c = new CommandLine();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Takes the following argument and moves the loop's own index past it, so the loop
            // does not read it again as an option. Whatever follows is taken, even another option:
            // "--scene --headless" gives a scene named "--headless" and leaves Headless false.
            string? Next()
            {
                if (i + 1 < args.Count) return args[++i];
                c.Errors.Add($"{a} needs a value");
                return null;
            }
            // A missing value is reported by Next alone, so it adds one error and not two. Text
            // that is no number, or one too large for an int, is reported here.
            int? NextInt()
            {
                var v = Next();
                if (v == null) return null;
                if (int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) return n;
                c.Errors.Add($"{a} needs a whole number, not '{v}'");
                return null;
            }
            switch (a)
            {
                case "--headless": c.Headless = true; break;
                case "--frames": c.Frames = NextInt(); break;
                case "--scene": c.Scene = Next(); break;
                case "--data-dir": c.DataDir = Next(); break;
                case "--screenshot": c.Screenshot = Next(); break;
                // Without a value the error is recorded and the platform falls back to desktop,
                // which keeps the property non-null.
                case "--platform": c.Platform = Next() ?? "desktop"; break;
                case "--publisher": c.Publisher = Next(); break;
                case "--bike": c.Bike = NextInt(); break;
                case "--level": c.Level = NextInt(); break;
                case "--bench": c.Bench = true; break;
                case "--autopilot": c.Autopilot = true; break;
                // Repeated --press options add to the list in order. Blank names are dropped: "A,
                // ,B" gives A and B.
                case "--press": c.Presses.AddRange((Next() ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)); break;
                case "--chaos": c.ChaosSeed = NextInt(); break;
                case "--replay": c.Replay = Next(); break;
                case "--frame-time":
                    var ft = Next();
                    // The range test also turns away NaN, since every comparison with it is false.
                    if (ft != null && float.TryParse(ft, NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && f > 0 && f <= 1) c.FrameSeconds = f;
                    else if (ft != null) c.Errors.Add($"--frame-time needs seconds between 0 and 1, not '{ft}'");
                    break;
                case "--set":
                    var kv = Next();
                    if (kv != null)
                    {
                        // Only the first equals sign splits, so "a=b=c" sets a to "b=c" and "a="
                        // sets an empty value; "=5" has no key and is refused.
                        int eq = kv.IndexOf('=', StringComparison.Ordinal);
                        if (eq <= 0) c.Errors.Add($"--set needs KEY=VALUE, not '{kv}'");
                        else c.Settings[kv[..eq]] = kv[(eq + 1)..];
                    }
                    break;
                case "--help" or "-h": c.Help = true; break;
                // The check-levels word of the usage text has no case above and would end here, so
                // it has to be handled before Parse is called.
                default: c.Errors.Add($"unknown option '{a}'"); break;
            }
        }
        if (c.Frames is < 0) c.Errors.Add("--frames must not be negative");
        if (c.Bike is int bike && bike is < 0 or >= BikeCatalog.Count) c.Errors.Add($"--bike needs a bike from 0 to {BikeCatalog.Count - 1}, not '{bike}'");
        if (c.Publisher != null && !IsWebAddress(c.Publisher)) c.Errors.Add($"--publisher needs an http or https address, not '{c.Publisher}'");
        if (c.Headless && c.Screenshot != null) c.Errors.Add("--screenshot needs the window: it cannot be used with --headless");
        if (c.Headless && c.Bench) c.Errors.Add("--bench measures the window's frames: it cannot be used with --headless");
        // Runs on the finished dictionary, so for a repeated key only the last value is checked. A
        // null from Check means the pair is accepted.
        foreach (var (key, value) in c.Settings)
            if (HostSettings.Check(key, value) is string error) c.Errors.Add(error);
        if (c.Level is int level && level is < 1 or > 20) c.Errors.Add($"--level needs a level from 1 to 20, not '{level}'");
        // --bike is not among the clashes and may accompany a replay.
        if (c.Replay != null && (c.Autopilot || c.ChaosSeed != null || c.Level != null)) c.Errors.Add("--replay rides its own level with its own input: it cannot be used with --level, --autopilot or --chaos");
        if (c.Platform is not ("desktop" or "android")) c.Errors.Add($"--platform is desktop or android, not '{c.Platform}'");
        return c;
    }

    /// <summary>
    /// The scheme test matters because an absolute address can be of another kind: "localhost:8080"
    /// parses with "localhost" as its scheme and is refused.
    /// </summary>
    private static bool IsWebAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>The whole --help text: the options, the scenes there are and the settings.</summary>
    public static string HelpText(IEnumerable<string> scenes) =>
        Usage + "\nScenes (--scene NAME): " + string.Join(", ", scenes) + "\n" + HostSettings.Help();
}

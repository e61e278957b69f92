using System.Globalization;
using RampRider.Bench.Menus;
using RampRider.Engine;

// The first walk of a process is the cold start (code compiled on first use); the rest are warm.
bool quick = args.Contains("--quick");
int warm = quick ? 0 : 5;
Log.MinimumConsoleLevel = LogLevel.Error;
var cold = MenuBench.Walk();
var runs = new List<WalkFigures>();
for (int i = 0; i < warm; i++) runs.Add(MenuBench.Walk());

static double Median(IEnumerable<double> xs)
{
    var s = xs.OrderBy(x => x).ToArray();
    return s.Length == 0 ? double.NaN : s.Length % 2 == 1 ? s[s.Length / 2] : (s[s.Length / 2 - 1] + s[s.Length / 2]) / 2;
}

string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
Console.WriteLine($"offline start to interactive menu: cold {F(cold.StartOwnSeconds)} s own work over {cold.StartFrames} frames (longest frame {F(cold.StartLongestMs)} ms)"
    + (runs.Count > 0 ? $"; warm median {F(Median(runs.Select(r => r.StartOwnSeconds)))} s" : ""));
Console.WriteLine($"Play in the garage to the first ride frame: cold {F(cold.PlayOwnSeconds)} s own work over {cold.PlayFrames} frames, beside the loading scene's {F(cold.PlayWaitGameSeconds)} s wait"
    + $" (building while the bar fills {F(cold.PlayBuildSeconds)} s, longest frame {F(cold.PlayLongestMs)} ms: longest building frame {F(cold.PlayLongestBuildFrameMs)} ms, the frame that lets the scene in {F(cold.PlayActivationFrameMs)} ms)"
    + (runs.Count > 0 ? $"; warm median {F(Median(runs.Select(r => r.PlayOwnSeconds)))} s, longest frame {F(Median(runs.Select(r => r.PlayLongestMs)))} ms (building {F(Median(runs.Select(r => r.PlayLongestBuildFrameMs)))} ms, letting in {F(Median(runs.Select(r => r.PlayActivationFrameMs)))} ms)" : ""));
Console.WriteLine(System.Text.Json.JsonSerializer.Serialize(new { cold, warm = runs }));

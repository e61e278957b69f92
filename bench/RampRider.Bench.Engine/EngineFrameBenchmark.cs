using System.Diagnostics;
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Tweens;

namespace RampRider.Bench.Engine;

/// <summary>
/// Frame cost of the engine alone, headless: a scene of objects that each have a per-frame component
/// (and, in the tween case, a looping tween each), stepped at a fixed 1/60 s.
/// </summary>
public static class EngineFrameBenchmark
{
    public sealed record Settings(int Objects = 1000, int WarmupFrames = 600, int FramesPerRound = 2000, int Rounds = 7, bool WithTweens = false);

    /// <summary>The full run: long enough for the tiered compiler to settle; the median of seven rounds.</summary>
    public static readonly Settings Full = new();

    /// <summary>The --quick run, which the engine tests also run once so the benchmark never rots.</summary>
    public static readonly Settings Quick = new(WarmupFrames: 120, FramesPerRound: 200, Rounds: 3);

    public sealed record Result(string Case, int Objects, int Frames, double MedianMsPerFrame, double MinMsPerFrame, double MaxMsPerFrame, double BytesPerFrame, long ComponentCalls);

    public static Result Run(Settings s)
    {
        var dataDir = Path.Combine(Path.GetTempPath(), "ramprider-bench-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dataDir });
            var workers = new List<FrameWorker>(s.Objects);
            runtime.Scenes.Register("Bench", 0, _ =>
            {
                for (int i = 0; i < s.Objects; i++)
                {
                    var o = new SceneObject("Worker" + i);
                    o.Transform.LocalPosition = new Vector3(i, 0, 0);
                    workers.Add(o.AddComponent<FrameWorker>());
                    if (s.WithTweens)
                        Tween.MoveY(o, 1f).SetDuration(0.5f + (i % 10) * 0.1f).SetEase(Ease.SineInOut).SetLoop(LoopType.PingPong);
                }
            });
            runtime.Scenes.Load("Bench");

            const float frame = 1f / 60f;
            for (int i = 0; i < s.WarmupFrames; i++) runtime.Step(frame);

            var perFrame = new double[s.Rounds];
            long bytes = 0;
            var watch = new Stopwatch();
            for (int r = 0; r < s.Rounds; r++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                watch.Restart();
                for (int i = 0; i < s.FramesPerRound; i++) runtime.Step(frame);
                watch.Stop();
                bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                perFrame[r] = watch.Elapsed.TotalMilliseconds / s.FramesPerRound;
            }
            Array.Sort(perFrame);
            long calls = 0;
            foreach (var w in workers) calls += w.Calls;
            int frames = s.Rounds * s.FramesPerRound;
            return new Result(
                s.WithTweens ? "objects with a per-frame component and a ping-pong tween each" : "objects with a per-frame component",
                s.Objects, frames, perFrame[perFrame.Length / 2], perFrame[0], perFrame[^1], (double)bytes / frames, calls);
        }
        finally
        {
            try { Directory.Delete(dataDir, true); } catch (IOException) { }
        }
    }
}

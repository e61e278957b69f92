using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using RampRider.Engine;
using RampRider.Engine.Audio;
using RampRider.Engine.Input;

namespace RampRider.Host;

/// <summary>
/// The desktop window: 1280x720, resizable, F11 for full screen, vsync. Each frame it reads the devices into the
/// engine, runs the engine's frame, feeds the sound device and draws the world and the interface. With --frames N it
/// stops after N frames (saving --screenshot FILE as a PNG first); with --bench it reports frame times instead.
/// Closing the window runs the engine's quit calls.
/// </summary>
public static class WindowHost
{
    public static int Run(GameRuntime runtime, CommandLine options)
    {
        bool bench = options.Bench;
        bool capture = options.Screenshot != null;
        var flags = ConfigFlags.ResizableWindow;
        if (!bench) flags |= ConfigFlags.VSyncHint;
        // Smoothed edges by default where a GPU draws; on a CPU renderer only when asked (--set msaa=1).
        if (Setting(options, "msaa", GlInfo.HasGpuRenderNode() ? 1 : 0) != 0) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "RampRider");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?). Use --headless to run without one.");
            runtime.Quit();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        var renderer = GlInfo.Renderer();
        // A CPU renderer shades every sample: smoothing edges there costs more than the frame budget allows.
        if (GlInfo.IsSoftware(renderer) && Setting(options, "msaa", -1) != 1) GlInfo.DisableMultisample();

        var input = InputState.For(runtime);
        input.SystemLanguage = SystemLanguages.FromEnvironment();
        var mixer = AudioMixer.For(runtime);
        var gpu = new GpuCache();
        var font = new FontSet();
        gpu.Init();
        font.Load();
        var scene = new SceneRenderer(gpu, font) { Shadows = Setting(options, "shadows", 1) != 0, FlushAfterOpaque = GlInfo.IsSoftware(renderer) };
        scene.Init();
        var ui = new InterfaceRenderer(gpu, font);
        var devices = new DeviceInput();
        var audio = new AudioOutput();
        audio.Open(mixer, wanted: !capture && !bench && Setting(options, "audio", 1) != 0);

        // A screenshot without a frame count is taken after one second of frames.
        int frames = options.Frames ?? (bench ? 600 : capture ? 60 : -1);
        int warmup = bench ? Math.Min(60, Math.Max(0, frames / 5)) : 0;
        var times = bench ? new List<double>(Math.Max(0, frames)) : null;
        var submit = bench ? new List<double>(Math.Max(0, frames)) : null;
        var parts = bench ? new List<(double Step, double World, double Ui)>(Math.Max(0, frames)) : null;
        var watch = new Stopwatch();
        TimeSpan cpuAtWarmup = TimeSpan.Zero;
        int frame = 0;
        int exit = 0;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            watch.Restart();
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
            // Captures and benchmarks use the fixed frame time, so the same command gives the same picture.
            float dt = capture || bench ? options.FrameSeconds : Raylib.GetFrameTime();
            devices.Update(input, w, h, dt);
            runtime.Step(dt);
            audio.Pump();
            double stepped = watch.Elapsed.TotalMilliseconds;

            Raylib.BeginDrawing();
            scene.Draw(runtime, w, h);
            double world = watch.Elapsed.TotalMilliseconds;
            ui.Draw(runtime, w, h);
            double drawn = watch.Elapsed.TotalMilliseconds;
            frame++;
            bool last = frames >= 0 && frame >= frames;
            if (last && capture) exit = SaveScreenshot(options.Screenshot!);
            double submitted = watch.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            watch.Stop();
            if (times != null && frame == warmup) cpuAtWarmup = Process.GetCurrentProcess().TotalProcessorTime;
            if (times != null && frame > warmup)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
                submit!.Add(submitted);
                parts!.Add((stepped, world - stepped, drawn - world));
            }
            if (last) break;
        }
        runtime.Quit();
        double cpuPerFrame = times is { Count: > 0 } ? (Process.GetCurrentProcess().TotalProcessorTime - cpuAtWarmup).TotalMilliseconds / times.Count : 0;
        if (times != null) Console.WriteLine(BenchLine(times, submit!, parts!, cpuPerFrame, w: Raylib.GetRenderWidth(), h: Raylib.GetRenderHeight(), scene.DrawCalls, renderer));
        audio.Dispose();
        scene.Dispose();
        font.Dispose();
        gpu.Dispose();
        Raylib.CloseWindow();
        return exit;
    }

    private static int Setting(CommandLine options, string key, int fallback) =>
        options.Settings.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : fallback;

    private static int SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var img = Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            if (!Raylib.ExportImage(img, full))
            {
                Log.Error($"Screenshot could not be written to '{full}'.");
                return 1;
            }
            Log.Info($"Screenshot saved to '{full}' ({img.Width}x{img.Height}).");
            return 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot could not be written to '{path}': {ex.Message}");
            return 1;
        }
        finally
        {
            Raylib.UnloadImage(img);
        }
    }

    /// <summary>
    /// One JSON line: whole-frame times (engine frame, drawing and the buffer swap, which waits for the renderer),
    /// the median time until the frame was handed over (the host's own work), and the processor time per frame
    /// over all threads (the software renderer's included), which other load on the machine hardly changes.
    /// </summary>
    private static string BenchLine(List<double> times, List<double> submit, List<(double Step, double World, double Ui)> parts, double cpuPerFrame, int w, int h, int drawCalls, string renderer)
    {
        if (times.Count == 0) return "{\"bench\":\"render\",\"frames\":0}";
        var sorted = times.ToArray();
        Array.Sort(sorted);
        var sub = submit.ToArray();
        Array.Sort(sub);
        double median = sorted[sorted.Length / 2];
        double submitMedian = sub[sub.Length / 2];
        static double Median(IEnumerable<double> v) { var a = v.ToArray(); Array.Sort(a); return a[a.Length / 2]; }
        double stepMedian = Median(parts.Select(p => p.Step)), worldMedian = Median(parts.Select(p => p.World)), uiMedian = Median(parts.Select(p => p.Ui));
        double p95 = sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * 0.95))];
        double mean = times.Average();
        return string.Create(CultureInfo.InvariantCulture,
            $"{{\"bench\":\"render\",\"frames\":{times.Count},\"width\":{w},\"height\":{h},\"medianMs\":{median:F2},\"p95Ms\":{p95:F2},\"meanMs\":{mean:F2},\"submitMedianMs\":{submitMedian:F2},\"engineMs\":{stepMedian:F2},\"worldMs\":{worldMedian:F2},\"interfaceMs\":{uiMedian:F2},\"cpuMsPerFrame\":{cpuPerFrame:F2},\"drawCalls\":{drawCalls},\"renderer\":{System.Text.Json.JsonSerializer.Serialize(renderer)}}}");
    }
}

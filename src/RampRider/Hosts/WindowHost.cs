using System.Globalization;
using Raylib_cs;
using RampRider.Engine;
using RampRider.Engine.Audio;
using RampRider.Engine.Input;
using RampRider.Engine.Plugins;
using RampRider.Host.Devices;
using RampRider.Host.Rendering;

namespace RampRider.Host;

/// <summary>
/// The desktop window: 1280x720 unless the player chose another size, resizable, F11 for full screen, titled with the game's name. The start-up screen
/// is on it before the sound device opens. Each frame it reads the devices into the engine, runs the engine's
/// frame, feeds the sound device and draws the world and the interface; then it waits out the frame-rate cap (the
/// display's refresh rate, 60 where unknown, or --set fps=N; none with --bench or a capture), looking at the devices
/// while it waits. With --frames N it stops after N frames (saving --screenshot FILE as a PNG first); with --bench it
/// reports frame times instead. Closing the window runs the engine's quit calls, and so does a fault.
/// </summary>
public static class WindowHost
{
    public static int Run(GameRuntime runtime, CommandLine options)
    {
        bool bench = options.Bench;
        bool capture = options.Screenshot != null;
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            // The window library does not survive starting without a display here; say so instead.
            Log.Error("There is no display to open the window on (DISPLAY is not set). Use --headless to run without one.");
            runtime.Quit();
            return 1;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (!bench) flags |= ConfigFlags.VSyncHint;
        // The player's window and picture settings; smoothed edges by default where a GPU draws.
        var display = new DisplaySettings(options, fixedWindow: bench || capture);
        if (display.WantsMultisampleBuffers) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        // The courses are built by now and their building's garbage is still in the managed heap's committed
        // memory, to which the window's software renderer would add its own: one collection that hands the free
        // memory back keeps the drawn game's peak resident about 50 MB lower. It runs while the window opens
        // (native code, which a collection does not stop), so the window is not later for it.
        _ = Task.Run(() => GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true));
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(display.StartSize.Width, display.StartSize.Height, PluginRegistry.For(runtime).Platform.ProductName);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (no display?). Use --headless to run without one.");
            runtime.Quit();
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(640, 360);
        var renderer = GlInfo.Renderer();

        var input = InputState.For(runtime);
        input.SystemLanguage = SystemLanguages.FromEnvironment();
        var mixer = AudioMixer.For(runtime);
        var gpu = new GpuCache();
        var font = new FontSet();
        var scene = new SceneRenderer(gpu, font) { FlushAfterOpaque = GlInfo.IsSoftware(renderer) };
        display.Opened(renderer, flags.HasFlag(ConfigFlags.Msaa4xHint), scene);
        var ui = new InterfaceRenderer(gpu, font);
        var devices = new DeviceInput();
        var audio = new AudioOutput();
        // A screenshot without a frame count is taken after one second of frames.
        int frames = options.Frames ?? (bench ? 600 : capture ? 60 : -1);
        var figures = bench ? new FrameBench(frames) : null;
        var cap = new FrameCap(bench || capture ? 0 : FrameCap.Rate(Setting(options, "fps", -1)));
        int frame = 0;
        int exit = 0;
        try
        {
            gpu.Init();
            font.Load();
            // The start-up screen first: the scene is built, so its interface can be drawn before anything else loads.
            devices.Update(input, Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), 0f);
            Raylib.BeginDrawing();
            Raylib.ClearBackground(Raylib_cs.Color.Black);
            ui.Draw(runtime, Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Raylib.EndDrawing();
            devices.Sample(input);
            font.LoadExtra();
            scene.Init();
            scene.Prewarm();
            audio.Open(mixer, wanted: !capture && !bench && Setting(options, "audio", 1) != 0);
            cap.Start();
            // Made once: a lambda written in the loop would be a new delegate every frame.
            Action look = () => devices.PollAndSample(input);
            // Losing the window's focus is the desktop's going to the background: reminders, saves, silence.
            bool focused = Raylib.IsWindowFocused();
            while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
            {
                figures?.BeginFrame();
                display.Pump(devices.TakeFullScreenKey());
                int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
                // Captures and benchmarks use the fixed frame time, so the same command gives the same picture.
                float dt = capture || bench ? options.FrameSeconds : Raylib.GetFrameTime();
                devices.Update(input, w, h, dt);
                if (Raylib.IsWindowFocused() != focused)
                {
                    focused = !focused;
                    runtime.SetPaused(!focused);
                }
                runtime.Step(dt);
                audio.Pump();
                figures?.Stepped();
                // One more look before the long part of a slow frame (drawing, the swap), so short clicks are seen.
                if (!bench) devices.PollAndSample(input);

                Raylib.BeginDrawing();
                scene.Draw(runtime, w, h);
                figures?.WorldDrawn();
                ui.Draw(runtime, w, h);
                figures?.InterfaceDrawn();
                frame++;
                bool last = frames >= 0 && frame >= frames;
                if (last && capture) exit = SaveScreenshot(options.Screenshot!);
                figures?.Submitted();
                if (!bench)
                {
                    // The renderer's work is most of a slow frame: look at the devices while it runs, not only after it.
                    Rlgl.DrawRenderBatchActive();
                    GlInfo.WaitForRenderer(look, 0.25);
                }
                Raylib.EndDrawing();
                figures?.EndFrame();
                devices.Sample(input);
                if (last) break;
                cap.Wait(look);
            }
            runtime.Quit();
            if (figures != null) Console.WriteLine(figures.Line(Raylib.GetRenderWidth(), Raylib.GetRenderHeight(), scene.DrawCalls, renderer));
        }
        catch (Exception ex)
        {
            // Component faults are caught inside the frame; reaching here is a fault of the engine or the drawing.
            Log.Error($"The game stopped by a fault in frame {frame}: {ex}");
            RampRider.Game.CrashReportHandler_Quillon.Instance?.RecordException(ex);
            exit = 1;
        }
        finally
        {
            // The engine's quit calls run once, after a fault too (a second call does nothing).
            QuitQuietly(runtime);
            audio.Dispose();
            scene.Dispose();
            font.Dispose();
            gpu.Dispose();
            Raylib.CloseWindow();
        }
        return exit;
    }

    private static void QuitQuietly(GameRuntime runtime)
    {
        try { runtime.Quit(); }
        catch (Exception ex) { Log.Error($"Quitting after a fault failed too: {ex.Message}"); }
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
}

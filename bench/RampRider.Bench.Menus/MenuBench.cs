using System.Diagnostics;
using RampRider.Content;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;
using RampRider.Game;

namespace RampRider.Bench.Menus;

/// <summary>One walk's figures: wall seconds spent inside the engine's frames (the game's own work), frames, the longest frame.</summary>
public sealed record WalkFigures(
    double StartOwnSeconds, int StartFrames, double StartLongestMs,
    double PlayOwnSeconds, int PlayFrames, double PlayLongestMs, double PlayBuildSeconds, double PlayWaitGameSeconds,
    double PlayLongestBuildFrameMs, double PlayActivationFrameMs);

/// <summary>
/// Walks the real game offline, headless, with a fixed frame time: from the first scene to an interactive menu, and
/// from Play in the garage to the first frame of the ride. Only the wall time spent inside frames counts, so the
/// start-up's and the loading scene's fixed waits (game time) cost only their idle frames.
/// </summary>
public static class MenuBench
{
    public const float Frame = 1f / 60f;

    public static WalkFigures Walk()
    {
        var dir = Path.Combine(Path.GetTempPath(), "ramprider-bench-menus-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir, Clock = new FixedClock() });
            InputState.For(runtime).SetScreenSize(1280, 720);
            Web.Use(runtime, new FakeWebClient());
            var plugins = PluginRegistry.For(runtime);
            plugins.Record(QuillonLibHandler_Quillon.NativeClassName);
            plugins.Record(AdMediationHandler.PluginClassName);
            plugins.Platform.Reachability = NetworkReachability.NotReachable;

            var clock = Stopwatch.StartNew();
            SceneCatalog.RegisterAll(runtime);
            runtime.Scenes.Load(0);
            double registerAndFirst = clock.Elapsed.TotalSeconds;
            // The login scene waits for the player: tick both boxes and enter as a guest.
            RunUntil(runtime, () => runtime.Scenes.Active.Name == RampRider.Content.SignIn.LoginScene.Name && InterfacePress.Find("Btn_Guest") != null, 6000);
            RampRider.Content.SignIn.LoginScene.AgreeAndEnterAsGuest();
            var start = RunUntil(runtime, () => runtime.Scenes.Active.Name == "Menu" && InterfacePress.Find("Btn_Play") != null, 6000);

            // To the garage the player's way, then Play.
            Press(runtime, "Btn_Play");
            Press(runtime, "Btn_Select");
            RunUntil(runtime, () => runtime.Scenes.Active.Name == "BikeSelection" && InterfacePress.Find("Btn_Play") != null, 6000);
            double gameAtPress = runtime.Time.GameSeconds;
            InterfacePress.Press("Btn_Play");
            var loading = LoadingManager.myScript;
            double build = 0, longestBuild = 0, activation = 0;
            var play = RunUntil(runtime, () => runtime.Scenes.Active.Name is "FinalScene" or "FinalScene_Night", 6000,
                frameMs =>
                {
                    if (loading?.AsyncOp == null) return;
                    build += frameMs / 1000.0;
                    // The frame that swapped the scene in creates all its components; the others build it.
                    if (runtime.Scenes.Active.Name == "Loading") longestBuild = Math.Max(longestBuild, frameMs);
                    else activation = frameMs;
                });
            double wait = LoadingManager.StartDelay;
            return new WalkFigures(start.Own + registerAndFirst, start.Frames, Math.Max(start.Longest, registerAndFirst * 1000),
                play.Own, play.Frames, play.Longest, build, wait, longestBuild, activation);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private static void Press(GameRuntime runtime, string name)
    {
        RunUntil(runtime, () => InterfacePress.Find(name) != null, 6000);
        if (!InterfacePress.Press(name)) throw new InvalidOperationException($"'{name}' could not be pressed");
    }

    private static (double Own, int Frames, double Longest) RunUntil(GameRuntime runtime, Func<bool> done, int maxFrames, Action<double>? perFrame = null)
    {
        double own = 0, longest = 0;
        int frames = 0;
        var sw = new Stopwatch();
        while (!done())
        {
            if (frames >= maxFrames) throw new InvalidOperationException($"gave up after {frames} frames on '{runtime.Scenes.Active.Name}'");
            sw.Restart();
            runtime.Step(Frame);
            double ms = sw.Elapsed.TotalMilliseconds;
            own += ms / 1000.0;
            longest = Math.Max(longest, ms);
            perFrame?.Invoke(ms);
            frames++;
        }
        return (own, frames, longest);
    }
}

using Raylib_cs;
using RampRider.Engine;

namespace RampRider.Host;

/// <summary>The desktop window: runs the engine's frames and draws them.</summary>
public static class WindowHost
{
    public static int Run(GameRuntime runtime, CommandLine options)
    {
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "RampRider");
        Raylib.SetExitKey(KeyboardKey.Null);
        int frame = 0;
        while (!Raylib.WindowShouldClose() && !runtime.QuitRequested)
        {
            runtime.Step(Raylib.GetFrameTime());
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(120, 170, 230, 255));
            Raylib.DrawText($"RampRider - {runtime.Scenes.Active.Name}", 20, 20, 24, Color.White);
            Raylib.EndDrawing();
            frame++;
            if (options.Frames is int n && frame >= n)
            {
                if (options.Screenshot != null) Raylib.TakeScreenshot(options.Screenshot);
                break;
            }
        }
        runtime.Quit();
        Raylib.CloseWindow();
        return 0;
    }
}

using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Input;

namespace RampRider.Interface.Tests;

/// <summary>A fresh engine on a temporary data folder with one scene built by the test; removed afterwards.</summary>
public sealed class TestEngine : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ramprider-ui-test-" + Guid.NewGuid().ToString("N"));

    public TestEngine(int screenWidth = 1280, int screenHeight = 720)
    {
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _dir });
        Input = InputState.For(Runtime);
        Input.SetScreenSize(screenWidth, screenHeight);
    }

    public GameRuntime Runtime { get; }
    public InputState Input { get; }

    public void Load(Action<Scene> build)
    {
        Runtime.Scenes.Register("Test", 0, build);
        Runtime.Scenes.Load("Test");
        Runtime.Step(1f / 60f);
    }

    public void Frames(int n, float dt = 1f / 60f) => Runtime.Run(n, dt);

    /// <summary>A mouse press and release at a screen point (y up), one frame each.</summary>
    public void Click(Vector2 at)
    {
        Input.SetPointer(at, true);
        Runtime.Step(1f / 60f);
        Input.SetPointer(at, false);
        Runtime.Step(1f / 60f);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }
}

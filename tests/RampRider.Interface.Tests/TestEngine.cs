using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Input;

namespace RampRider.Interface.Tests;

/// <summary>A test engine with a screen size and pointer helpers, for one scene built by the test.</summary>
public sealed class TestEngine : TestSupport.TestEngine
{
    public TestEngine(int screenWidth = 1280, int screenHeight = 720)
    {
        Input = InputState.For(Runtime);
        Input.SetScreenSize(screenWidth, screenHeight);
    }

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
}

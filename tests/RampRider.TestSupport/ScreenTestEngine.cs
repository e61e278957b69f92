using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Input;

namespace RampRider.TestSupport;

/// <summary>A test engine with a screen size and a pointer, for one scene built by the test.</summary>
public class ScreenTestEngine : TestEngine
{
    public ScreenTestEngine(int screenWidth = 1280, int screenHeight = 720)
    {
        Input = InputState.For(Runtime);
        Input.SetScreenSize(screenWidth, screenHeight);
    }

    public InputState Input { get; }

    /// <summary>Registers a one-off scene built by the test and loads it, then runs one frame.</summary>
    public void Load(Action<Scene> build)
    {
        Runtime.Scenes.Register("Test", 900, build);
        Runtime.Scenes.Load("Test");
        Runtime.Step(1f / 60f);
    }

    public void Frames(int n, float dt = 1f / 60f) => Runtime.Run(n, dt);

    public void Seconds(float s, float dt = 1f / 60f) => Runtime.Run((int)MathF.Ceiling(s / dt - 1e-3f), dt);

    /// <summary>A mouse press and release at a screen point (y up), one frame each.</summary>
    public void Click(Vector2 at)
    {
        Input.SetPointer(at, true);
        Runtime.Step(1f / 60f);
        Input.SetPointer(at, false);
        Runtime.Step(1f / 60f);
    }
}

using RampRider.Engine;
using RampRider.Engine.Input;

namespace RampRider.Menus.Tests;

/// <summary>A test engine with a screen size, for one scene built by the test.</summary>
public sealed class MenuEngine : TestEngine
{
    public MenuEngine(int screenWidth = 1280, int screenHeight = 720)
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
}

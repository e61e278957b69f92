using RampRider.Engine;

namespace RampRider.Levels.Tests;

/// <summary>A fresh engine with a temporary data folder, and a scene built by the test.</summary>
public sealed class TestEngine : IDisposable
{
    public TestEngine()
    {
        Game.SavePointHandler._instance = null;
        Game.PlayerHandler._instance = null;
        DataDir = Path.Combine(Path.GetTempPath(), "ramprider-levels-test-" + Guid.NewGuid().ToString("N"));
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = DataDir });
    }

    public string DataDir { get; }
    public GameRuntime Runtime { get; }

    public void LoadScene(Action<Scene> build, string name = "Test")
    {
        Runtime.Scenes.Register(name, 0, build);
        Runtime.Scenes.Load(name);
    }

    /// <summary>Runs game time in frames of <paramref name="frameSeconds"/>.</summary>
    public void Seconds(float seconds, float frameSeconds)
    {
        int frames = (int)MathF.Round(seconds / frameSeconds);
        Runtime.Run(frames, frameSeconds);
    }

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(DataDir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

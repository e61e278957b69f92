using RampRider.Engine;

namespace RampRider.TestSupport;

/// <summary>
/// A fresh engine on a temporary data folder; disposing it ends the engine (destroying everything it built) and
/// removes the folder. Frames are <see cref="FrameSeconds"/> long.
/// </summary>
public class TestEngine : IDisposable
{
    /// <param name="frameSeconds">The length of one frame in <see cref="Frames"/> and <see cref="RunUntil"/>.</param>
    /// <param name="options">Engine options; its data folder is replaced by the temporary one unless it names one.</param>
    public TestEngine(float frameSeconds = 1f / 60f, RuntimeOptions? options = null)
    {
        FrameSeconds = frameSeconds;
        Folder = new TempFolder("ramprider-engine");
        options ??= new RuntimeOptions();
        Runtime = new GameRuntime(options with { DataDirectory = options.DataDirectory ?? Folder.Path });
    }

    public TempFolder Folder { get; }
    public string DataDir => Runtime.DataDirectory;
    public GameRuntime Runtime { get; }
    public float FrameSeconds { get; }

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it.</summary>
    public void LoadScene(Action<Scene> build, string name = "Test", int index = 0)
    {
        Runtime.Scenes.Register(name, index, build);
        Runtime.Scenes.Load(name);
    }

    public void Frames(int n) => Runtime.Run(n, FrameSeconds);

    /// <summary>Holds <paramref name="key"/> for one frame and lets it go the next, as a player's tap.</summary>
    public void TapKey(RampRider.Engine.Input.KeyCode key)
    {
        var input = RampRider.Engine.Input.InputState.For(Runtime);
        input.SetKey(key, true);
        Frames(1);
        input.SetKey(key, false);
        Frames(1);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="frameBudget"/> of them; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int frameBudget) => Runtime.RunUntil(condition, frameBudget, FrameSeconds);

    /// <summary>Like <see cref="RunUntil"/>, failing the test with <paramref name="what"/> when the budget runs out.</summary>
    public void Require(Func<bool> condition, int frameBudget, string what)
    {
        if (!RunUntil(condition, frameBudget)) Assert.Fail($"{what}: not within {frameBudget} frames ({frameBudget * FrameSeconds:0.##} s of game time).");
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    protected virtual void Dispose(bool disposing)
    {
        if (!disposing) return;
        Runtime.Dispose();
        Folder.Dispose();
    }
}

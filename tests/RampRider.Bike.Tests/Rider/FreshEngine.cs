using RampRider.Engine;

namespace RampRider.Bike.Tests.Rider;

/// <summary>A fresh engine on a temporary data folder, removed afterwards.</summary>
public sealed class FreshEngine : IDisposable
{
    public FreshEngine()
    {
        // Singletons are cleared when their objects are destroyed; a disposed engine destroys nothing, so an earlier
        // test's components would still answer here.
        Game.BikeControl._instance = null;
        Game.BikeAnimation._instance = null;
        Game.BikeCamera._instance = null;
        Game.GameManager._instance = null;
        Game.GameManager.ResetBikeHandler = null;
        Game.PlayerHandler._instance = null;
        Game.SavePointHandler._instance = null;
        DataDir = Path.Combine(Path.GetTempPath(), "ramprider-bike-test-" + Guid.NewGuid().ToString("N"));
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = DataDir });
    }

    public string DataDir { get; }
    public GameRuntime Runtime { get; }

    /// <summary>Registers a scene built by <paramref name="build"/> and loads it.</summary>
    public void LoadScene(Action<Scene> build, string name = "Test", int index = 0)
    {
        Runtime.Scenes.Register(name, index, build);
        Runtime.Scenes.Load(name);
    }

    /// <summary>Runs frames of 1/50 s, one physics step each.</summary>
    public void Frames(int n) => Runtime.Run(n, 0.02f);

    public void Dispose()
    {
        Runtime.Dispose();
        try { Directory.Delete(DataDir, true); } catch (IOException) { }
    }
}

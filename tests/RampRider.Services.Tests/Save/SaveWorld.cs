using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Services.Tests;

/// <summary>An engine on a temporary data folder; the save owner is added when a test says so, after it has laid out the folder.</summary>
public sealed class SaveWorld : IDisposable
{
    public SaveWorld()
    {
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _folder.Path });
    }

    private readonly TempFolder _folder = new("rr-save");

    public string DataDir => _folder.Path;
    public GameRuntime Runtime { get; }
    public LogCapture Log { get; } = new();
    public string SavePath => Path.Combine(DataDir, "GameData.dat");

    /// <summary>Adds the save owner and runs one frame, so it loads as it does when it first runs.</summary>
    public GameDataHandler Start()
    {
        var handler = new SceneObject("PluginManager").AddComponent<GameDataHandler>();
        Runtime.Step(1f / 60f);
        return handler;
    }

    public string[] SetAsideFiles() => Directory.GetFiles(DataDir, "GameData.dat.damaged-*");

    public GameData ReadSaveFile()
    {
        Assert.True(GameDataFile.TryDecode(File.ReadAllBytes(SavePath), out var data, out var error), error);
        return data;
    }

    public void Dispose()
    {
        Log.Dispose();
        Runtime.Dispose();
        _folder.Dispose();
    }
}

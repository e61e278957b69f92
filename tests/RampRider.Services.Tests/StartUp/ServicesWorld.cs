using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;
using RampRider.Game;

namespace RampRider.Services.Tests;

/// <summary>
/// A fresh engine with a temporary data folder, a fake web client, recorders for the native and ad plug-ins,
/// so each test starts from a clean first run (the previous test's engine took its singletons with it).
/// </summary>
public sealed class ServicesWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public ServicesWorld()
    {
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = _folder.Path });
        Web.Use(Runtime, WebClient);
        Plugins = PluginRegistry.For(Runtime);
        Native = Plugins.Record(QuillonLibHandler_Quillon.NativeClassName);
        Ads = Plugins.Record(AdMediationHandler.PluginClassName);
        Platform.LocalClock = () => new DateTime(2026, 12, 23, 10, 0, 0);
    }

    private readonly TempFolder _folder = new("rr-services");

    public GameRuntime Runtime { get; }
    public string DataDir => _folder.Path;
    public FakeWebClient WebClient { get; } = new();
    public PluginRegistry Plugins { get; }
    public AppPlatform Platform => Plugins.Platform;
    public PluginRecorder Native { get; }
    public PluginRecorder Ads { get; }

    public void Step(int frames = 1) => Runtime.Run(frames, Frame);

    public bool RunUntil(Func<bool> condition, int maxFrames = 2000) => Runtime.RunUntil(condition, maxFrames, Frame);

    /// <summary>Registers a scene under <paramref name="name"/> that holds one object named after it.</summary>
    public void RegisterMarkerScene(string name, int buildIndex) =>
        Runtime.Scenes.Register(name, buildIndex, _ => new SceneObject(name + "Marker"));

    public void Dispose()
    {
        Runtime.Dispose();
        _folder.Dispose();
    }
}

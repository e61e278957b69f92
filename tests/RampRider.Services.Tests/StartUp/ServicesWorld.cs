using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;
using RampRider.Game;

namespace RampRider.Services.Tests;

/// <summary>
/// A fresh engine with a temporary data folder, a fake web client, recorders for the native and ad plug-ins,
/// and every services singleton reset, so each test starts from a clean first run.
/// </summary>
public sealed class ServicesWorld : IDisposable
{
    public const float Frame = 1f / 60f;

    public ServicesWorld()
    {
        ResetStatics();
        DataDir = Path.Combine(Path.GetTempPath(), "rr-services-" + Guid.NewGuid().ToString("N"));
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = DataDir });
        Web.Use(Runtime, WebClient);
        Plugins = PluginRegistry.For(Runtime);
        Native = Plugins.Record(QuillonLibHandler_Quillon.NativeClassName);
        Ads = Plugins.Record(AdMediationHandler.PluginClassName);
        Platform.LocalClock = () => new DateTime(2026, 12, 23, 10, 0, 0);
    }

    public GameRuntime Runtime { get; }
    public string DataDir { get; }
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

    public static void ResetStatics() => ServicesStatics.Reset();

    public void Dispose()
    {
        Runtime.Dispose();
        ResetStatics();
        try { Directory.Delete(DataDir, true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}

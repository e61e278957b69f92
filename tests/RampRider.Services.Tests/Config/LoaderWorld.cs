using RampRider.Content;
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Game;

namespace RampRider.Services.Tests;

/// <summary>
/// An engine on a temporary data folder with a fake web client, the packed documents in a temporary assets
/// folder, and a services object holding the facade (kept from running its own start-up), the loader and the
/// save owner. Log lines are captured.
/// </summary>
public sealed class LoaderWorld : IDisposable
{
    public const string CommonUrl = "http://publisher.test/config/common.json";
    public const string BaseUrl = "http://publisher.test/config/base.json";
    private readonly string _oldAssets;
    private readonly TempFolder _root = new("rr-loader");

    public LoaderWorld(bool online, bool withBridge = false)
    {
        Root = _root.Path;
        AssetsDir = Path.Combine(Root, "assets");
        PackedConfig.WriteTo(AssetsDir);
        _oldAssets = AppPackage.AssetsDirectory;
        AppPackage.AssetsDirectory = AssetsDir;
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = Path.Combine(Root, "data") });
        Web.Use(Runtime, WebClient);
        if (withBridge) Native = RampRider.Engine.Plugins.PluginRegistry.For(Runtime).Record(QuillonLibHandler_Quillon.NativeClassName);

        var services = new SceneObject("PluginManager");
        // The facade's own start-up is not under test here: it stays disabled, so only its fields and callbacks are used.
        Facade = services.AddComponent<PluginManager>();
        Facade.Enabled = false;
        Facade.isInternetAvailable = online;
        Facade.CommonDataURL = CommonUrl;
        Facade.BaseDataURL = BaseUrl;
        Loader = services.AddComponent<ServerDataHandler>();
        if (withBridge) services.AddComponent<QuillonLibHandler_Quillon>();
        Runtime.Step(1f / 60f);
    }

    public string Root { get; }
    public string AssetsDir { get; }
    public GameRuntime Runtime { get; }
    public FakeWebClient WebClient { get; } = new();
    public LogCapture Log { get; } = new();
    public PluginManager Facade { get; }
    public ServerDataHandler Loader { get; }
    /// <summary>The native plug-in's recorder, when the bridge is in the scene.</summary>
    public RampRider.Engine.Plugins.PluginRecorder? Native { get; }

    /// <summary>Runs the loader to its end; false if it did not finish within a few hundred frames.</summary>
    public bool Load()
    {
        Loader.StartRoutine(Loader.LoadServerData());
        return Runtime.RunUntil(() => Loader.isInitilized, 600, 1f / 60f);
    }

    public static BaseData PackedBase() => Parse<BaseData>(PackedConfig.BaseDataText);
    public static CommonData PackedCommon() => Parse<CommonData>(PackedConfig.CommonDataText);

    public static T Parse<T>(string json) where T : class, new()
    {
        Assert.True(RecordJson.TryParse<T>(json, out var r, out var error), error);
        return r;
    }

    public void Dispose()
    {
        Log.Dispose();
        Runtime.Dispose();
        AppPackage.AssetsDirectory = _oldAssets;
        _root.Dispose();
    }
}

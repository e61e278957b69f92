using RampRider.Content;
using RampRider.Content.Legacy;
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;
using RampRider.Game;

namespace RampRider.Legacy.Tests;

/// <summary>
/// An engine with a fake web client, recorders for the two older plug-ins and the "GameConfigs2015" object as the
/// first scene builds it. The primary and backup addresses answer what each test sets; nothing reaches the network.
/// </summary>
public sealed class LegacyWorld : IDisposable
{
    public const string Server = "http://publisher.test";
    public const string Primary = Server + LegacyServices.PrimaryPath;
    public const string Backup = Server + LegacyServices.BackupPath;

    private readonly TestEngine _engine;

    public LegacyWorld(Action<gameConfigs>? configure = null, string? packed = null, bool start = true)
    {
        _engine = new TestEngine();
        Web.Use(Runtime, WebClient);
        Legacy = PluginRegistry.For(Runtime).Record(LegacyPlugins.LegacyClass);
        MoreGames = PluginRegistry.For(Runtime).Record(LegacyPlugins.MoreGamesClass);
        if (packed != null) PluginRegistry.For(Runtime).Platform.AddTextResource("allcommon", packed);
        WebClient.Answer(Server + "/gamedownload/installcount.php?gamesid=com.quillon.rampriderstunts", "ok");
        _engine.LoadScene(_ =>
        {
            var settings = new ServicesSettings();
            settings.UsePublisher(Server);
            Object = LegacyServices.Build(settings);
            Configs = Object.GetComponent<gameConfigs>()!;
            Promo = Object.GetComponent<GameConfigs2015>()!;
            configure?.Invoke(Configs);
        });
        if (start) Frames(1);
    }

    public GameRuntime Runtime => _engine.Runtime;
    public FakeWebClient WebClient { get; } = new();
    public PluginRecorder Legacy { get; }
    public PluginRecorder MoreGames { get; }
    public SceneObject Object { get; private set; } = null!;
    public gameConfigs Configs { get; private set; } = null!;
    public GameConfigs2015 Promo { get; private set; } = null!;
    public LogCapture Log { get; } = new();

    public void Frames(int n) => _engine.Frames(n);

    public bool RunUntil(Func<bool> condition, int frames) => _engine.RunUntil(condition, frames);

    /// <summary>Runs until the document has been applied or every source has failed.</summary>
    public void Settle() =>
        _engine.RunUntil(() => Log.Contains("XML document applied") || Log.Contains("no usable XML document"), 600);

    public IReadOnlyList<string> ToastsOf(PluginRecorder recorder, string method) =>
        recorder.CallsOf(method).Select(c => (string)c.Args[0]!).ToArray();

    public void Dispose()
    {
        Log.Dispose();
        _engine.Dispose();
    }

    /// <summary>The served document as the game ships it, with every address on the test server.</summary>
    public static string Document => PackedText.Replace("http://127.0.0.1:5080", Server, StringComparison.Ordinal);

    public static string PackedText
    {
        get
        {
            using var stream = typeof(LegacyServices).Assembly.GetManifestResourceStream("allcommon.txt")!;
            using var reader = new StreamReader(stream);
            return reader.ReadToEnd();
        }
    }

    /// <summary>The document with one attribute of one node set (or removed, for null).</summary>
    public static string With(string node, string attribute, string? value, string? text = null)
    {
        var doc = new System.Xml.XmlDocument();
        doc.LoadXml(text ?? Document);
        var e = (System.Xml.XmlElement)doc.DocumentElement!.SelectSingleNode(node)!;
        if (value == null) e.RemoveAttribute(attribute);
        else e.SetAttribute(attribute, value);
        return doc.OuterXml;
    }
}

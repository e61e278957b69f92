using System.Text.Json;
using RampRider.Engine;
using RampRider.Engine.Plugins;
using RampRider.Game;

namespace RampRider.Content;

/// <summary>
/// What the first scene needs to know about the publisher and the app: download addresses, time service,
/// probe page, install-count server, identity and orientation. Defaults here; a settings file in the data
/// folder, then <c>--publisher URL</c>, then single <c>--set KEY=VALUE</c> options override them.
/// </summary>
public sealed class ServicesSettings
{
    public const string FileName = "services.json";
    public const string DefaultPublisher = "http://127.0.0.1:5080";

    public string CommonDataURL { get; set; } = DefaultPublisher + "/config/common.json";
    public string BaseDataURL { get; set; } = DefaultPublisher + "/config/base.json";
    public string DateTimeURL { get; set; } = DefaultPublisher + "/time";
    /// <summary>Any page that answers counts as "connected"; the publisher's own probe page by default, so nothing outside is asked.</summary>
    public string ProbeURL { get; set; } = DefaultPublisher + "/probe";
    public string TrackServer { get; set; } = DefaultPublisher;
    /// <summary>The publisher's web store page of an app; "{id}" stands for the app's package name.</summary>
    public string StorePageURL { get; set; } = DefaultPublisher + "/store/details?id={id}";
    /// <summary>The publisher's web store search; "{query}" stands for what is searched.</summary>
    public string StoreSearchURL { get; set; } = DefaultPublisher + "/store/search?q={query}";
    public string PackageIdentifier { get; set; } = "com.quillon.rampriderstunts";
    public string VersionName { get; set; } = "1.0";
    public string ProductName { get; set; } = "Ramp Rider Stunts";
    public bool IsPortrait { get; set; }
    /// <summary>
    /// Seconds of frame time the probe waits. Headless runs advance frame time far faster than the network
    /// answers, so scripted online runs raise it.
    /// </summary>
    public float ProbeTimeout { get; set; } = 10f;
    /// <summary>The publisher's account key on the mediation service.</summary>
    public string MediationAppKey { get; set; } = "ramprider-desktop";
    /// <summary>The attribution service's developer key and the push service's application id.</summary>
    public string AttributionKey { get; set; } = "ramprider-desktop";
    public string PushNotificationId { get; set; } = "ramprider-desktop";
    /// <summary>Real seconds start-up's downloads may take in all after the probe; then the packed copies serve.</summary>
    public float StartupNetworkSeconds { get; set; } = 5f;
    /// <summary>The desktop's stand-in ad network: seconds before an ad is loaded.</summary>
    public float AdLatency { get; set; } = 1.5f;
    /// <summary>The desktop's stand-in ad network: the share of requests that get an ad, 0 to 1.</summary>
    public float AdFillRate { get; set; } = 0.9f;
    /// <summary>The store's install referrer the older services report; a desktop install has none unless set here.</summary>
    public string InstallReferrer { get; set; } = "";

    private static readonly string[] AddressKeys = [nameof(CommonDataURL), nameof(BaseDataURL), nameof(DateTimeURL), nameof(ProbeURL), nameof(TrackServer), nameof(StorePageURL), nameof(StoreSearchURL)];

    /// <summary>The names a settings file or <c>--set</c> may use.</summary>
    public static IReadOnlyList<string> Keys { get; } =
        [.. AddressKeys, nameof(PackageIdentifier), nameof(VersionName), nameof(ProductName), nameof(IsPortrait), nameof(MediationAppKey), nameof(ProbeTimeout),
            nameof(StartupNetworkSeconds), nameof(AdLatency), nameof(AdFillRate), nameof(InstallReferrer)];

    /// <summary>Points every publisher address at one server (the probe too: that server then is "the internet").</summary>
    public void UsePublisher(string baseUrl)
    {
        var b = baseUrl.TrimEnd('/');
        CommonDataURL = b + "/config/common.json";
        BaseDataURL = b + "/config/base.json";
        DateTimeURL = b + "/time";
        ProbeURL = b + "/probe";
        TrackServer = b;
        StorePageURL = b + "/store/details?id={id}";
        StoreSearchURL = b + "/store/search?q={query}";
    }

    /// <summary>Sets one setting by name; false, with the reason, when the name or the value is refused.</summary>
    public bool TrySet(string key, string value, out string error)
    {
        error = "";
        value ??= "";
        if (Array.IndexOf(AddressKeys, key) >= 0 && !IsWebAddress(value))
        {
            error = $"{key} needs an http or https address, not '{value}'";
            return false;
        }
        switch (key)
        {
            case nameof(CommonDataURL): CommonDataURL = value; return true;
            case nameof(BaseDataURL): BaseDataURL = value; return true;
            case nameof(DateTimeURL): DateTimeURL = value; return true;
            case nameof(ProbeURL): ProbeURL = value; return true;
            case nameof(TrackServer): TrackServer = value.TrimEnd('/'); return true;
            case nameof(StorePageURL): StorePageURL = value; return true;
            case nameof(StoreSearchURL): StoreSearchURL = value; return true;
            case nameof(PackageIdentifier) when value.Length > 0 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '_'):
                PackageIdentifier = value; return true;
            case nameof(PackageIdentifier):
                error = $"PackageIdentifier takes letters, digits, '.' and '_', not '{value}'"; return false;
            case nameof(VersionName): VersionName = value; return true;
            case nameof(ProductName): ProductName = value; return true;
            case nameof(MediationAppKey): MediationAppKey = value; return true;
            case nameof(IsPortrait) when bool.TryParse(value, out var b): IsPortrait = b; return true;
            case nameof(IsPortrait):
                error = $"IsPortrait is true or false, not '{value}'"; return false;
            case nameof(ProbeTimeout) when float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var t) && t > 0 && t <= 3600:
                ProbeTimeout = t; return true;
            case nameof(ProbeTimeout):
                error = $"ProbeTimeout is seconds from 0 to 3600, not '{value}'"; return false;
            case nameof(StartupNetworkSeconds): return SetNumber(key, value, 0.1f, 600f, v => StartupNetworkSeconds = v, out error);
            case nameof(AdLatency): return SetNumber(key, value, 0f, 60f, v => AdLatency = v, out error);
            case nameof(AdFillRate): return SetNumber(key, value, 0f, 1f, v => AdFillRate = v, out error);
            case nameof(InstallReferrer) when value.Length <= 200 && value.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.'):
                InstallReferrer = value; return true;
            case nameof(InstallReferrer):
                error = $"InstallReferrer takes up to 200 letters, digits, '_', '-' and '.', not '{value}'"; return false;
            default:
                error = $"unknown setting '{key}'";
                return false;
        }
    }

    private static bool SetNumber(string key, string value, float min, float max, Action<float> set, out string error)
    {
        if (float.TryParse(value, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var v) && v >= min && v <= max)
        {
            set(v);
            error = "";
            return true;
        }
        error = $"{key} is a number from {min.ToString(System.Globalization.CultureInfo.InvariantCulture)} to {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not '{value}'";
        return false;
    }

    private static bool IsWebAddress(string s) =>
        Uri.TryCreate(s, UriKind.Absolute, out var u) && (u.Scheme == Uri.UriSchemeHttp || u.Scheme == Uri.UriSchemeHttps);

    /// <summary>
    /// Defaults, then the settings file of <paramref name="dataDirectory"/> (if any), then <paramref name="publisher"/>,
    /// then <paramref name="overrides"/> (only the keys above; others belong to other parts of the game).
    /// Every refused entry is logged and leaves the value it would have replaced.
    /// </summary>
    public static ServicesSettings Load(string dataDirectory, string? publisher, IReadOnlyDictionary<string, string>? overrides)
    {
        var s = new ServicesSettings();
        var path = Path.Combine(dataDirectory, FileName);
        if (File.Exists(path)) s.ReadFile(path);
        if (!string.IsNullOrWhiteSpace(publisher))
        {
            if (IsWebAddress(publisher)) s.UsePublisher(publisher);
            else Log.Error($"--publisher needs an http or https address, not '{publisher}'; publisher addresses unchanged.");
        }
        if (overrides != null)
        {
            foreach (var (key, value) in overrides)
            {
                if (!Keys.Contains(key)) continue;
                if (!s.TrySet(key, value, out var error)) Log.Error($"Setting refused: {error}.");
            }
        }
        return s;
    }

    private void ReadFile(string path)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Error($"{path}: the settings file must hold one JSON object; using the defaults.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                string value = p.Value.ValueKind switch
                {
                    JsonValueKind.String => p.Value.GetString() ?? "",
                    JsonValueKind.True => "true",
                    JsonValueKind.False => "false",
                    _ => p.Value.GetRawText(),
                };
                if (!TrySet(p.Name, value, out var error)) Log.Error($"{path}: {error}; kept {p.Name} as it was.");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"{path} could not be read ({ex.Message}); using the default services settings.");
        }
    }

    /// <summary>Makes these the settings of <paramref name="runtime"/>: the first scene reads them, the platform reports the identity.</summary>
    public void Install(GameRuntime runtime)
    {
        var holder = runtime.GetSystem<Holder>() ?? runtime.AddSystem(new Holder());
        holder.Settings = this;
        var platform = PluginRegistry.For(runtime).Platform;
        platform.PackageIdentifier = PackageIdentifier;
        platform.VersionName = VersionName;
        platform.ProductName = ProductName;
        GameConstants_Quillon.DATE_TIME_URL = DateTimeURL;
    }

    /// <summary>The settings installed in <paramref name="runtime"/>, or the defaults.</summary>
    public static ServicesSettings Of(GameRuntime runtime) => runtime.GetSystem<Holder>()?.Settings ?? new ServicesSettings();

    private sealed class Holder : EngineSystem
    {
        public ServicesSettings Settings = new();

        protected override void Ended() => GameConstants_Quillon.DATE_TIME_URL = GameConstants_Quillon.DefaultDateTimeUrl;
    }
}

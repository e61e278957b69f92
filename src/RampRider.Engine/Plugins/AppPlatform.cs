namespace RampRider.Engine.Plugins;

/// <summary>
/// Facts the platform reports about the installed app and the device: identity, version,
/// reachability, and opening links. The host fills them from its settings; tests set them directly.
/// </summary>
public sealed class AppPlatform
{
    private readonly List<string> _opened = new();

    /// <summary>The app's package identifier (the store's id for it).</summary>
    public string PackageIdentifier { get; set; } = "com.ramprider.game";
    /// <summary>The installed app's version name, compared with the published one.</summary>
    public string VersionName { get; set; } = "1.0";
    /// <summary>The app's product name, the title of its dialogs.</summary>
    public string ProductName { get; set; } = "RampRider";
    /// <summary>What the device reports about its network; no request is made.</summary>
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ViaLocalAreaNetwork;

    /// <summary>The device's local time (the wall clock); tests fix it.</summary>
    public Func<DateTime> LocalClock { get; set; } = static () => DateTime.Now;

    /// <summary>Where links go; null keeps them in <see cref="OpenedUrls"/> and the log only.</summary>
    public Action<string>? UrlOpener { get; set; }

    public IReadOnlyList<string> OpenedUrls
    {
        get { lock (_opened) return _opened.ToArray(); }
    }

    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);

    /// <summary>Adds (or replaces) a text resource packed with the app; tests pack their own this way.</summary>
    public void AddTextResource(string name, string text)
    {
        lock (_texts) _texts[name] = text;
    }

    /// <summary>
    /// The text resource named <paramref name="name"/>: one added here, else one embedded in a loaded
    /// assembly under the logical name NAME.txt; null when there is none.
    /// </summary>
    public string? ReadTextResource(string name)
    {
        lock (_texts)
            if (_texts.TryGetValue(name, out var text)) return text;
        string wanted = name + ".txt";
        foreach (var asm in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (asm.IsDynamic) continue;
            string[] names;
            try { names = asm.GetManifestResourceNames(); }
            catch (NotSupportedException) { continue; }
            foreach (var n in names)
            {
                if (n != wanted && !n.EndsWith("." + wanted, StringComparison.Ordinal)) continue;
                using var stream = asm.GetManifestResourceStream(n);
                if (stream == null) continue;
                using var reader = new StreamReader(stream, System.Text.Encoding.UTF8);
                return reader.ReadToEnd();
            }
        }
        return null;
    }

    /// <summary>Opens a link; only web addresses and the store links the game builds get through (see <see cref="Net.RemoteAddress"/>).</summary>
    public void OpenUrl(string url)
    {
        if (!Net.RemoteAddress.MayOpen(url, out var refusal))
        {
            Log.Warning(refusal + ".");
            return;
        }
        Open(url);
    }

    /// <summary>Opens a mailto: link for a mail the player sends; only a link to one address gets through.</summary>
    public void OpenMail(string url)
    {
        if (!Net.RemoteAddress.MayOpenMail(url, out var refusal))
        {
            Log.Warning(refusal + ".");
            return;
        }
        Open(url);
    }

    private void Open(string url)
    {
        lock (_opened) _opened.Add(url);
        Log.Info($"Opening {url}");
        try
        {
            UrlOpener?.Invoke(url);
        }
        catch (Exception ex)
        {
            Log.Error($"Could not open {url}: {ex.Message}");
        }
    }
}

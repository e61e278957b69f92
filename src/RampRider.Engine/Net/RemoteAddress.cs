using System.Diagnostics.CodeAnalysis;

namespace RampRider.Engine.Net;

/// <summary>
/// The one gate for addresses that come from outside (remote documents, settings): only http and https are
/// fetched or opened, and file:// only for the files packed with the app. Every request made through
/// <see cref="Web"/>, every redirect the real client follows and every link the platform opens asks here.
/// </summary>
public static class RemoteAddress
{
    /// <summary>How many redirects a request follows before it counts as failed.</summary>
    public const int MaxRedirects = 5;

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress([NotNullWhen(true)] string? url, [NotNullWhen(true)] out Uri? uri)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u)) return false;
        if ((u.Scheme != Uri.UriSchemeHttp && u.Scheme != Uri.UriSchemeHttps) || u.Host.Length == 0) return false;
        uri = u;
        return true;
    }

    /// <summary>True when <paramref name="url"/> may be fetched; else false with the reason.</summary>
    public static bool MayFetch(string? url, out string refusal)
    {
        refusal = "";
        if (IsWebAddress(url, out _)) return true;
        if (IsPackedFile(url)) return true;
        refusal = $"Refused address '{Shorten(url)}': only http and https addresses are fetched";
        return false;
    }

    /// <summary>
    /// True when <paramref name="url"/> may be opened as a link: a web address, or a store link the game builds
    /// ("market:"), which the desktop has no target for and only logs.
    /// </summary>
    public static bool MayOpen(string? url, out string refusal)
    {
        refusal = "";
        if (IsWebAddress(url, out _)) return true;
        if (url != null && url.StartsWith("market://", StringComparison.Ordinal) && Uri.TryCreate(url, UriKind.Absolute, out _)) return true;
        refusal = $"Refused link '{Shorten(url)}': only http and https links are opened";
        return false;
    }

    /// <summary>
    /// True for a mailto: link to one plain address (optional escaped subject and body), which only the feedback
    /// mail opens; every other path keeps to <see cref="MayOpen"/>.
    /// </summary>
    public static bool MayOpenMail(string? url, out string refusal)
    {
        refusal = $"Refused mail link '{Shorten(url)}': only a mailto: link to one address is opened";
        if (url == null || !url.StartsWith("mailto:", StringComparison.Ordinal)) return false;
        var rest = url["mailto:".Length..];
        int query = rest.IndexOf('?', StringComparison.Ordinal);
        var to = query < 0 ? rest : rest[..query];
        if (to.Length == 0 || to.Contains(',', StringComparison.Ordinal) || to.Contains('%', StringComparison.Ordinal)) return false;
        if (!System.Net.Mail.MailAddress.TryCreate(to, out var address) || address.Address != to) return false;
        if (url.Any(c => char.IsControl(c) || c == ' ')) return false;
        // Only a subject and a body: no other headers (cc, bcc), and no line break that would start one.
        if (query >= 0)
        {
            foreach (var part in rest[(query + 1)..].Split('&'))
            {
                var key = part.Split('=')[0];
                if (key != "subject" && key != "body") return false;
                if (key == "subject" && (part.Contains("%0A", StringComparison.OrdinalIgnoreCase) || part.Contains("%0D", StringComparison.OrdinalIgnoreCase))) return false;
            }
        }
        refusal = "";
        return true;
    }

    /// <summary>A file:// address inside the app's packed assets folder (the configuration copies).</summary>
    public static bool IsPackedFile(string? url)
    {
        if (string.IsNullOrEmpty(url) || !Uri.TryCreate(url, UriKind.Absolute, out var u) || !u.IsFile || !string.IsNullOrEmpty(u.Host)) return false;
        var root = Path.GetFullPath(AppPackage.AssetsDirectory).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(u.LocalPath);
        return full.StartsWith(root, OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);
    }

    private static string Shorten(string? s) => s == null ? "" : s.Length <= 120 ? s : s[..120] + "...";
}

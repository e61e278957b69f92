using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>
/// Calls into the two older native plug-ins, static methods only. Legacy calls log a failure and give null, as a
/// missing native class must not stop the game; more-games calls pass the failure on to their caller.
/// </summary>
public static class LegacyPlugins
{
    public const string LegacyClass = "com.example.passmsg.MainActivity";
    public const string MoreGamesClass = "com.parvek.moregames.webViewClass";

    /// <summary>The object the legacy plug-ins send their answers to.</summary>
    public const string ReceiverObject = "GameConfigs2015";

    public static object? Legacy(string method, params object?[] args)
    {
        try
        {
            return PluginRegistry.Current.CallStatic(LegacyClass, method, args);
        }
        catch (PluginException ex)
        {
            Log.Error($"Legacy plug-in call {method} failed: {ex.Message}");
            return null;
        }
    }

    /// <summary>A legacy call whose answer is text; null when the call failed or gave nothing.</summary>
    public static string? LegacyText(string method, params object?[] args) => Legacy(method, args)?.ToString();

    /// <summary>A more-games call; a failure is thrown to the caller as <see cref="PluginException"/>.</summary>
    public static object? MoreGames(string method, params object?[] args) =>
        PluginRegistry.Current.CallStatic(MoreGamesClass, method, args);

    /// <summary>A more-games call whose failure is only logged (toasts and the like).</summary>
    public static void MoreGamesQuietly(string method, params object?[] args)
    {
        try
        {
            MoreGames(method, args);
        }
        catch (PluginException ex)
        {
            Log.Error($"More-games plug-in call {method} failed: {ex.Message}");
        }
    }

    /// <summary>Opens a link through the platform's one gate.</summary>
    public static void Open(string url) => PluginRegistry.Current.Platform.OpenUrl(url);

    /// <summary>A fire-and-forget GET to the publisher's tracking server; the answer is only logged.</summary>
    public static void Report(string host, string path, params (string Key, string Value)[] query) => Report(host, path, null, query);

    /// <summary>As the other overload; <paramref name="done"/> (if any) gets true when the server answered without error.</summary>
    public static void Report(string host, string path, Action<bool>? done, params (string Key, string Value)[] query) =>
        Send(host, path, done, quiet: false, query);

    /// <summary>A report as the others that logs nothing itself (for frequent hits); <paramref name="done"/> hears how it went.</summary>
    public static void ReportQuietly(string host, string path, Action<bool> done, params (string Key, string Value)[] query) =>
        Send(host, path, done, quiet: true, query);

    private static void Send(string host, string path, Action<bool>? done, bool quiet, (string Key, string Value)[] query)
    {
        var url = host.TrimEnd('/') + path + "?" + string.Join("&", query.Select(q => q.Key + "=" + Uri.EscapeDataString(q.Value ?? "")));
        GameRuntime.Current.Routines.Start(null, Send(url, path, done, quiet));
    }

    private static System.Collections.IEnumerator Send(string url, string path, Action<bool>? done, bool quiet)
    {
        using var request = Web.GetText(url);
        yield return Wait.For(request);
        if (!quiet) Log.Info(request.Error == null ? $"---- Report {path}: {Short(request.Text)}" : $"---- Report {path} failed: {request.Error}");
        done?.Invoke(request.Error == null);
    }

    private static string Short(string s) => s.Length <= 60 ? s : s[..60] + "...";
}

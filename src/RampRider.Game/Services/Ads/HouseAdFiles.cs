using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// What the house ads share: their files in the data folder, the day stamp of their "once a day" rules, store
/// links, and reading a kept picture back (a kept file that no longer decodes is deleted, so it is fetched again).
/// </summary>
public static class HouseAdFiles
{
    /// <summary>The form of a stored download day: it reads back to the same date in any culture.</summary>
    public const string DateFormat = "yyyy-MM-dd";

    /// <summary>A kept picture larger than this is not read: the downloads never keep one.</summary>
    public const long MaxPictureFileBytes = HttpWebClient.MaxPictureBytes;

    public static string DataPath(string fileName) => Path.Combine(GameRuntime.Current.DataDirectory, fileName);

    /// <summary>The device's local calendar day, from the platform's clock.</summary>
    public static DateTime Today => PluginRegistry.Current.Platform.LocalClock().Date;

    public static string TodayText => Today.ToString(DateFormat, CultureInfo.InvariantCulture);

    /// <summary>
    /// True when the file kept under <paramref name="pkgKey"/>/<paramref name="dateKey"/> was downloaded today
    /// for <paramref name="packageName"/>: then it is not downloaded again.
    /// </summary>
    public static bool DownloadedTodayFor(string dateKey, string pkgKey, string packageName)
    {
        if (!Prefs.HasKey(pkgKey) || Prefs.GetString(pkgKey) != (packageName ?? "")) return false;
        if (!Prefs.HasKey(dateKey)) return false;
        if (!DateTime.TryParseExact(Prefs.GetString(dateKey), DateFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var stored))
            return false;
        return (Today - stored).TotalDays < 1;
    }

    public static void RememberDownload(string dateKey, string pkgKey, string packageName)
    {
        Prefs.SetString(dateKey, TodayText);
        Prefs.SetString(pkgKey, packageName ?? "");
    }

    /// <summary>The store link of an app; the platform turns it into the publisher's web store page on the desktop.</summary>
    public static string StoreLink(string packageName) => "market://details?id=" + (packageName ?? "");

    public static void OpenStorePage(string packageName) => PluginRegistry.Current.Platform.OpenUrl(StoreLink(packageName));

    /// <summary>Whether the native bridge reports the app installed (false when it cannot say).</summary>
    public static bool IsInstalled(string packageName) =>
        QuillonLibHandler_Quillon.Instance?.IsGameAlreadyInstalled(packageName) ?? false;

    /// <summary>
    /// Reads a kept picture: null when there is none; a file that is too large or does not decode is deleted
    /// with a log line, so the next download replaces it instead of it being shown half.
    /// </summary>
    public static Picture? ReadPicture(string path)
    {
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) return null;
            if (info.Length > MaxPictureFileBytes)
            {
                Discard(path, $"{info.Length} bytes is larger than a picture may be");
                return null;
            }
            var bytes = File.ReadAllBytes(path);
            if (Picture.TryDecode(bytes, out var picture, out var error)) return picture;
            Discard(path, error);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"House-ad picture {Path.GetFileName(path)} could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>A sprite of a kept picture (see <see cref="ReadPicture"/>), or null.</summary>
    public static Sprite? ReadSprite(string path)
    {
        var picture = ReadPicture(path);
        return picture == null ? null : ToSprite(picture, Path.GetFileName(path));
    }

    public static Sprite ToSprite(Picture picture, string name)
    {
        var texture = new Texture(picture.Width, picture.Height, name) { Repeat = false };
        Buffer.BlockCopy(picture.Rgba, 0, texture.Pixels, 0, picture.Rgba.Length);
        texture.Apply();
        return new Sprite(texture, name);
    }

    private static void Discard(string path, string why)
    {
        Log.Error($"House-ad picture {Path.GetFileName(path)} does not decode ({why}); deleted, it is downloaded again.");
        try { File.Delete(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"House-ad picture {Path.GetFileName(path)} could not be deleted: {ex.Message}");
        }
    }
}

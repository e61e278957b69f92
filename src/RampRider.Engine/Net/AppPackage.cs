namespace RampRider.Engine.Net;

/// <summary>
/// The files packed with the app (the desktop's stand-in for the package's assets): a folder next to the
/// program, read through the web client with file:// addresses like any other download.
/// </summary>
public static class AppPackage
{
    /// <summary>The assets folder; "assets" next to the program unless the host says otherwise.</summary>
    public static string AssetsDirectory { get; set; } = Path.Combine(AppContext.BaseDirectory, "assets");

    /// <summary>The file:// address of the packed file <paramref name="fileName"/> (a plain name, never a path).</summary>
    public static string AssetUrl(string fileName)
    {
        var name = Path.GetFileName(fileName ?? "");
        return new Uri(Path.Combine(Path.GetFullPath(AssetsDirectory), name)).AbsoluteUri;
    }
}

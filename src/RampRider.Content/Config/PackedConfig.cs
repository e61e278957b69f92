using RampRider.Engine.Net;

namespace RampRider.Content;

/// <summary>
/// The configuration copies packed with the app: the common and base documents as the loader falls back to them.
/// They are copied next to the program as assets/&lt;name&gt;.txt (what the loader reads through file:// addresses)
/// and embedded in this assembly, so tools and tests can read them without the assets folder.
/// </summary>
public static class PackedConfig
{
    public const string CommonDataFileName = "CommonData";
    public const string BaseDataFileName = "BaseData";

    /// <summary>The packed common document's text.</summary>
    public static string CommonDataText => Read(CommonDataFileName);

    /// <summary>The packed base document's text.</summary>
    public static string BaseDataText => Read(BaseDataFileName);

    /// <summary>The text of the packed document <paramref name="fileName"/> (without extension), from this assembly.</summary>
    public static string Read(string fileName)
    {
        var asm = typeof(PackedConfig).Assembly;
        using var stream = asm.GetManifestResourceStream("RampRider.Content.Config." + fileName + ".txt")
            ?? throw new FileNotFoundException($"No packed document '{fileName}'.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>Where the loader finds the packed copy of <paramref name="fileName"/> on disk.</summary>
    public static string AssetPath(string fileName) => Path.Combine(AppPackage.AssetsDirectory, fileName + ".txt");

    /// <summary>Writes both packed copies into <paramref name="directory"/> (a test's or tool's assets folder).</summary>
    public static void WriteTo(string directory)
    {
        Directory.CreateDirectory(directory);
        File.WriteAllText(Path.Combine(directory, CommonDataFileName + ".txt"), CommonDataText);
        File.WriteAllText(Path.Combine(directory, BaseDataFileName + ".txt"), BaseDataText);
    }
}

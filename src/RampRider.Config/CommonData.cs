using System.Diagnostics.CodeAnalysis;

namespace RampRider.Game;

/// <summary>The publisher's cross-promotion material (the common document), shared by several apps.</summary>
public sealed class CommonData
{
    public MenuAd MenuAd = new();
    public ExitPage ExitPage = new();
    /// <summary>An Android package name (contains ".") or a publisher name for a store search.</summary>
    public string MoreGames = "";
    public MiniMoreGames MiniMoreGames = new();
    public GifAd GifAd = new();

    /// <summary>Reads a common document; false (with the reason) when it is not a JSON object of this shape. Never throws.</summary>
    public static bool TryParse(string? json, [NotNullWhen(true)] out CommonData? data, out string error) =>
        RecordJson.TryParse(json, out data, out error);

    /// <summary>The document's JSON text, keys in member order.</summary>
    public string ToJson() => RecordJson.ToJson(this);
}

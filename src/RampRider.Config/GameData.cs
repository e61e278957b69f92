using System.Diagnostics.CodeAnalysis;

namespace RampRider.Game;

/// <summary>
/// The services layer's own save record, kept in "GameData.dat" (see GameDataFile in the game)
/// and, for the cloud save, in JSON form.
/// </summary>
public sealed class GameData
{
    /// <summary>The promo code was redeemed once.</summary>
    public bool isPromoCodeApplied;
    /// <summary>The player rated or gave feedback; no more rate prompts.</summary>
    public bool isRated;
    /// <summary>Package names whose slider pictures are complete on the device, in download order; null when absent.</summary>
    public List<string>? miniMoregames;
    /// <summary>The slider set version that <see cref="miniMoregames"/> belongs to.</summary>
    public int miniMoregamesVersion;

    /// <summary>Reads the record's JSON form; false (with the reason) on anything else. Never throws.</summary>
    public static bool TryParse(string? json, [NotNullWhen(true)] out GameData? data, out string error) =>
        RecordJson.TryParse(json, out data, out error);

    /// <summary>The record's JSON form, keys in member order; an absent list is written as null.</summary>
    public string ToJson() => RecordJson.ToJson(this);
}

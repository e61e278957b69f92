using System.Diagnostics.CodeAnalysis;

namespace RampRider.Game;

/// <summary>
/// This app's own remote settings (the base document): ad sources and rotation, delays, prompts,
/// the forced-update version and the exit page behaviour. Fields are in document key order.
/// </summary>
public sealed class BaseData
{
    public ADSHOWINGTYPE InterstitialAdsShowingType = ADSHOWINGTYPE.ROTATIONAL;
    public ADSHOWINGTYPE RewardedAdsShowingType = ADSHOWINGTYPE.ROTATIONAL;
    /// <summary>Under <see cref="ADSHOWINGTYPE.BACKUP_ROTATIONAL"/>: how many leading interstitial sources rotate.</summary>
    public int BackupRotationalInterstitialAdsCount;
    public int BackupRotationalRewardedAdsCount;
    /// <summary>The first entry decides what the first scene does before it moves on.</summary>
    public List<ADS> MenuAds = new();
    /// <summary>Carried; nothing reads it.</summary>
    public List<ADS> VideoAds = new();
    public List<ADS> RewardVideoAds = new();
    public List<ADS> InterstitialAds = new();
    public Promo Promo = new();
    public Share Share = new();
    public RatePopUp RatePopUp = new();
    public SharePopUp SharePopUp = new();
    public AdsDelay AdsDelay = new();
    public bool isBannerAdAvailable;
    public bool isMiniBannerAdAvailable;
    public bool isAdaptiveBannerAdAvailable;
    public Version version = new();
    /// <summary>True: the level-failed interstitial comes only on every other level fail.</summary>
    public bool isalterAds;
    public ExitGame ExitGame = new();
    /// <summary>Back button with no page open: 0 native exit dialog, 1 exit web page, 2 exit page, other values nothing.</summary>
    public int exitPageAdType;

    /// <summary>Reads a base document; false (with the reason) when it is not a JSON object of this shape. Never throws.</summary>
    public static bool TryParse(string? json, [NotNullWhen(true)] out BaseData? data, out string error) =>
        RecordJson.TryParse(json, out data, out error);

    /// <summary>The document's JSON text, keys in member order.</summary>
    public string ToJson() => RecordJson.ToJson(this);
}

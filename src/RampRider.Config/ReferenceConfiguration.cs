/*
 * Builds a complete sample configuration in code as two separate object graphs, one of common data
 * and one of base data. Both factory methods read the static fields at the moment they are called,
 * so a changed file host or promo code affects only graphs built afterwards. Neither method stores
 * its result: a second call returns a new graph, and edits to an earlier one do not carry over.
 */
namespace RampRider.Game;

/// <summary>
/// A working configuration, as the facade's developer operation prints it and as the packed copies ship:
/// cross-promotion of three of the publisher's other games, ad sources in rotation, 30 s between ads.
/// </summary>
public static class ReferenceConfiguration
{
    /// <summary>The publisher's file host in the reference documents.</summary>
    public static string FileHost = "http://127.0.0.1:5080";

    /// <summary>The sample promo code (a setting, not a secret: it only grants coins).</summary>
    public static string SamplePromoCode = "RAMP100";

    /// <summary>
    /// Order matters: entry 0 becomes the menu ad's package and entry 1 the MoreGames value, so
    /// fewer than two entries makes CreateCommonData throw. The readonly keyword protects the array
    /// reference, not its elements.
    /// </summary>
    public static readonly string[] OtherGames = ["com.quillon.offroadjeep", "com.quillon.citytaxi", "com.quillon.cargoplane"];

    public const string GameName = "Ramp Rider Stunts";

    /// <summary>
    /// The spreads copy OtherGames into new collections, so changing a returned list leaves the
    /// shared array alone. Paths are joined by plain concatenation and begin with a slash, so
    /// FileHost must not end with one.
    /// </summary>
    public static CommonData CreateCommonData() => new()
    {
        MenuAd = new MenuAd
        {
            excludeMenuAds = [.. OtherGames],
            QuillonAd = new Quillon
            {
                Landscape_Link = FileHost + "/pictures/menuad.png",
                Portrait_Link = FileHost + "/pictures/menuad.png",
                PackageName = OtherGames[0],
            },
        },
        ExitPage = new ExitPage
        {
            Landscape_Link = FileHost + "/exit/index.html",
            Portrait_Link = FileHost + "/exit/index.html",
        },
        MoreGames = OtherGames[1],
        MiniMoreGames = new MiniMoreGames
        {
            isEnabled = false,
            folderLocation = FileHost + "/pictures/icons/",
            miniGamesPkg = [.. OtherGames],
            version = 0,
        },
        GifAd = new GifAd(),
    };

    /// <summary>
    /// The coin amounts inside the two pop-up messages are typed text, not taken from Coins; change
    /// 100 in both places or the prompt promises a different reward. C# leaves &amp;#10; as five
    /// literal characters, a line break only once something decodes the XML character reference.
    /// </summary>
    public static BaseData CreateBaseData() => new()
    {
        InterstitialAdsShowingType = ADSHOWINGTYPE.ROTATIONAL,
        RewardedAdsShowingType = ADSHOWINGTYPE.ROTATIONAL,
        BackupRotationalInterstitialAdsCount = 0,
        BackupRotationalRewardedAdsCount = 0,
        MenuAds = [ADS.ADMOB, ADS.QUILLON],
        VideoAds = [ADS.VUNGLE, ADS.UNITY, ADS.ADMOB],
        RewardVideoAds = [ADS.VUNGLE, ADS.UNITY, ADS.ADMOB],
        InterstitialAds = [ADS.VUNGLE, ADS.UNITY, ADS.ADMOB],
        Promo = new Promo { isEnabled = true, PromoCoins = 100, PromoCode = SamplePromoCode },
        Share = new Share
        {
            FacebookShare = FileHost + "/share/facebook",
            WhatsAppShare = FileHost + "/share/whatsapp",
            TwitterShare = FileHost + "/share/twitter",
        },
        RatePopUp = new RatePopUp
        {
            isEnabled = false,
            levelNumbers = [3, 7, 10],
            message = "Enjoying " + GameName + "?&#10;Rate us five stars and earn 100 coins!",
            Coins = 100,
            isNotNowButton = false,
        },
        SharePopUp = new SharePopUp
        {
            levelNumbers = [5, 8, 9],
            message = "Show your friends " + GameName + ".&#10;Share it and earn 100 coins!",
            Coins = 100,
        },
        AdsDelay = new AdsDelay { AdToAdDelay = 30, LevelCompletedDelay = 1, LevelFailedDelay = 1 },
        isBannerAdAvailable = false,
        isMiniBannerAdAvailable = false,
        isAdaptiveBannerAdAvailable = false,
        version = new Version(),
        isalterAds = false,
        ExitGame = new ExitGame(),
        exitPageAdType = 0,
    };
}

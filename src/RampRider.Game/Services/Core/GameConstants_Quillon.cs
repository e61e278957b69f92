using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The preference keys and file names the services share, and the save file's path.</summary>
public static class GameConstants_Quillon
{
    /// <summary>The save file: the data folder + "/GameData.dat". Read from the running engine each time, so a test's temporary data folder holds.</summary>
    public static string LocalGameDataPath => Path.Combine(GameRuntime.Current.DataDirectory, SaveFileName);

    public const string SaveFileName = "GameData.dat";

    public const string MENUAD_DOWNLOADED = "last_download_time";
    public const string PreviousAdPkg = "previous_pkg";
    public const string GifAD_DOWNLOADED = "gif_last_download_time";
    public const string PreviousGifAdPkg = "previous_gif_pkg";
    public const string INSTALLCOUNT_INCREASE = "CountIncreasedOnInstall";
    public const string NOTIFICATION_IDS = "NotificationIds";
    public const string LANGUAGE_INDEX = "LanguageIndex";
    public const string RATED = "RATED";
    public const string QuillonAd = "quillon_ad";
    public const string QuillonGifAd = "quillon_gif_ad";

    /// <summary>The publisher's time service; a setting (the settings file and --publisher override it).</summary>
    public static string DATE_TIME_URL = DefaultDateTimeUrl;

    public const string DefaultDateTimeUrl = "http://127.0.0.1:5080/time";
}

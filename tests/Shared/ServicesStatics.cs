using RampRider.Game;

namespace RampRider.Services.Tests;

/// <summary>
/// Puts every class-level field of the services back to its first-run value. The services keep singletons and
/// class-level settings, as the game's callers expect; a test that builds a fresh engine must start from them.
/// Shared by the services and integration tests so the list is kept in one place.
/// </summary>
public static class ServicesStatics
{
    public static void Reset()
    {
        lock (MainThread.functionsLock) MainThread.functions.Clear();
        lock (MainThread.callsLock) MainThread.calls.Clear();
        PluginManager.Instance = null;
        PluginManager.RotationInterstitialAdsPreference = -1;
        PluginManager.RotationRewardedAdsPreference = -1;
        PluginManager.LevelFailCount = 0;
        QuillonLibHandler_Quillon.Instance = null;
        AdMediationHandler.Instance = null;
        QuillonAdHandler_Quillon.Instance = null;
        InternetHandler.Instance = null;
        TrackInstallsHandler.Instance = null;
        ServerDataHandler.Instance = null;
        GameDataHandler.Instance = null;
        BridgeManager_Quillon.Instance = null;
        ToastPopupScript.Instance = null;
        LanguageHandler._instance = null;
        LanguageHandler.observers.Clear();
        LanguageHandler.isSceneLoading = true;
        RampRider.Game.Localization.TextReader.Instance = null;
        RampRider.Game.Localization.TextReader.numberOfLanguages = 0;
        GameConstants_Quillon.DATE_TIME_URL = GameConstants_Quillon.DefaultDateTimeUrl;
    }
}

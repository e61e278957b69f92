using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>
/// Where the game's screens tell the older services generation which page was reached: the menu (through the
/// ad glue, which acts on Android only), the ride, its two endings, and the other pages (the garage).
/// Nothing happens when the older services are not in the build.
/// </summary>
public static class LegacyPages
{
    /// <summary>Seconds after the level-complete page before the older rate and share prompts.</summary>
    public const float PromptDelay = 1.5f;

    private static int StoredLevel => Prefs.GetInt(MyGamePrefs.SelectedLevel, 1);

    /// <summary>The menu opened; its cash labels also show what the older services pay.</summary>
    public static void Menu(Component menu, params TextLabel?[] cashLabels)
    {
        if (gameConfigs.mee == null) return;
        var cash = menu.GetComponent<GameCashUpdate>() ?? menu.AddComponent<GameCashUpdate>();
        cash.Text_CashArray.Clear();
        foreach (var label in cashLabels)
            if (label != null) cash.Text_CashArray.Add(label);
        AdsManager.myScript?.MenuAd(StoredLevel);
    }

    public static void InGame() => gameConfigs.mee?.runActions(gameConfigs.INGAME_page, StoredLevel);

    public static void LevelComplete()
    {
        gameConfigs.mee?.runActions(gameConfigs.LEVELCOMPLETE_page, StoredLevel);
        AdsManager.myScript?.CheckRate(StoredLevel, PromptDelay);
        AdsManager.myScript?.CheckShare(StoredLevel, PromptDelay);
    }

    public static void LevelFail() => gameConfigs.mee?.runActions(gameConfigs.LEVELFAIL_page, StoredLevel);

    public static void Other() => gameConfigs.mee?.runActions(gameConfigs.OTHER_page, StoredLevel);
}

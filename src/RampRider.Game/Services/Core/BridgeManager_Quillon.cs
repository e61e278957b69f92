using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>The services' small receiver: formats the toast's text (reward members live with the ad scheduling).</summary>
public sealed partial class BridgeManager_Quillon : Component
{
    public static BridgeManager_Quillon? Instance;
    public CallMethod? callMethod;

    /// <summary>The language whose coin phrase carries a "0" where the amount goes.</summary>
    public const int AmountInsidePhraseLanguage = 13;

    private static readonly string[] OtherRewards =
    [
        "Keys Added Successfully",
        "Hoverboards Added Successfully",
        "Wings Added Successfully",
        "Scorebooster Added Successfully",
    ];

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The toast's text for <paramref name="msg"/>: reward phrases are localised around their amount.</summary>
    public static string FormatToast(string msg, int languageIndex)
    {
        msg ??= "";
        int cut = msg.IndexOfAny([' ', '\t', '\n', '\r']);
        string firstWord = cut < 0 ? msg : msg[..cut];
        const string coins = "Coins Added Successfully";
        if (msg.Contains(coins, StringComparison.Ordinal))
        {
            string phrase = LanguageHandler.GetText(coins);
            return languageIndex == AmountInsidePhraseLanguage
                ? phrase.Replace("0", firstWord, StringComparison.Ordinal)
                : firstWord + " " + phrase;
        }
        foreach (var reward in OtherRewards)
            if (msg.Contains(reward, StringComparison.Ordinal)) return firstWord + " " + LanguageHandler.GetText(reward);
        return msg;
    }

    /// <summary>Fills the first text inside the facade's toast pop-up.</summary>
    public void ToastContent(string msg)
    {
        var popUp = PluginManager.Instance?.toastPopUp;
        var label = popUp?.GetComponentInChildren<TextLabel>(true);
        if (label == null)
        {
            Log.Error("BridgeManager_Quillon: the toast pop-up has no text.");
            return;
        }
        label.Text = FormatToast(msg, Prefs.GetInt(LanguageHandler.LanguageIndexKey));
    }

    public void OnFacebookShare(string signIn) { }

    /// <summary>Shows the exit page of the screen, if it has one.</summary>
    /// <summary>
    /// The house exit page where the scene has one (the menu); elsewhere (a ride, the garage) the back key still asks,
    /// with the native exit dialog, instead of doing nothing.
    /// </summary>
    public void ShowExitPage()
    {
        if (ExitPageHost.Instance is { page: not null }) ExitGamePage.Show();
        else QuillonLibHandler_Quillon.Instance?.ShowExitDialog();
    }
}

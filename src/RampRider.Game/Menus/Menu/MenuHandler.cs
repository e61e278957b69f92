using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// The main menu: opens the stored page, starts the menu music, asks for a reward video in advance, shows the cash
/// balance on every page and moves between its five pages (home 0, settings 1, store 2, level selection 3, cash 4).
/// </summary>
public sealed class MenuHandler : Component
{
    public const int HomePage = 0, SettingsPage = 1, StorePage = 2, LevelSelectionPage = 3, CashPage = 4;

    public static MenuHandler? _instance;
    public TextLabel? Text_TotalCash, Text_SetTotalCash, Text_StoreTotalCash, Text_PacksTotalCash, Text_LSTotalCash;
    public static int si_PackIndex;

    static MenuHandler() => ClassState.ResetWhenEngineEnds(static () => si_PackIndex = 0);
    public SceneObject? mg_SettingsPage;
    public SceneObject? mg_Particle;
    public ImageWidget? im_GSignStatus;
    public Sprite? msprite_Signin, msprite_Signout;

    /// <summary>Whether a sign-in service reports a signed-in player; none is present in this build, so it reads false.</summary>
    public static Func<bool> IsSignedIn = static () => false;

    protected override void OnCreated() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    protected override void OnFirstRun()
    {
        CallLater(nameof(Call_Menu), 0.5f);
        SetCashLabels();
        LegacyPages.Menu(this, Text_TotalCash, Text_SetTotalCash, Text_StoreTotalCash, Text_PacksTotalCash, Text_LSTotalCash);
    }

    /// <summary>Writes the stored balance into the five cash labels (also after a coins reward).</summary>
    public void SetCashLabels()
    {
        var cash = Prefs.GetInt(MyGamePrefs.TotalCash).ToString(CultureInfo.InvariantCulture);
        foreach (var label in new[] { Text_TotalCash, Text_SetTotalCash, Text_StoreTotalCash, Text_PacksTotalCash, Text_LSTotalCash })
            if (label != null) label.Text = cash;
    }

    public void Call_Menu()
    {
        UIAnimHandler._instance?.Call_EnablePage(MyGamePrefs.si_CurrentPageID);
        mg_Particle?.SetActive(true);
        MenuSounds.PlayMusic(MenuSounds.Music.Menu);
        FacadeMessages.Send("RequestRewardedVideoAd", "");
    }

    public void OnBtnClick(string Btn_Name)
    {
        MenuSounds.Button();
        mg_Particle?.SetActive(false);
        switch (Btn_Name)
        {
            case "Btn_Play": Move(HomePage, LevelSelectionPage); break;
            case "Btn_LSBack": Move(LevelSelectionPage, HomePage); break;
            case "Btn_Settings":
                Move(HomePage, SettingsPage);
                CallLater(nameof(StartAnim), 1.5f);
                break;
            case "Btn_Home": Move(SettingsPage, HomePage); break;
            case "Btn_Store": Move(HomePage, StorePage); break;
            case "Btn_StoreBack": Move(StorePage, HomePage); break;
            case "Btn_Packs": si_PackIndex = 1; Move(HomePage, CashPage); break;
            case "Btn_PacksSet": si_PackIndex = 2; Move(SettingsPage, CashPage); break;
            case "Btn_PacksStore": si_PackIndex = 3; Move(StorePage, CashPage); break;
            case "Btn_PacksLS": si_PackIndex = 4; Move(LevelSelectionPage, CashPage); break;
            case "Btn_PacksBack": Check_EnablePage(); break;
        }
    }

    /// <summary>Returns from the cash page to the page that opened it; before any opened it, does nothing.</summary>
    public void Check_EnablePage()
    {
        int back = si_PackIndex switch { 1 => HomePage, 2 => SettingsPage, 3 => StorePage, 4 => LevelSelectionPage, _ => -1 };
        if (back < 0) return;
        Move(CashPage, back);
    }

    public void StartAnim()
    {
        var mover = mg_SettingsPage?.GetComponentInChildren<ContentMover>(true);
        if (mover != null) mover.Enabled = true;
    }

    public void CheckSignInDelay()
    {
        ShowSignIn(IsSignedIn());
        CallRepeating(nameof(CheckSignInText), 3f, 2f);
    }

    public void CheckSignInText() => ShowSignIn(IsSignedIn());

    public void FirstTimeAuthentication() { }

    private void ShowSignIn(bool signedIn)
    {
        if (im_GSignStatus != null) im_GSignStatus.Sprite = signedIn ? msprite_Signout : msprite_Signin;
    }

    private static void Move(int from, int to)
    {
        var pages = UIAnimHandler._instance;
        if (pages == null) return;
        pages.Call_DisablePage(from);
        pages.Call_EnablePage(to);
    }
}

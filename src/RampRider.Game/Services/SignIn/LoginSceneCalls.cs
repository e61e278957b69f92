using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Plugins;

namespace RampRider.Game;

/// <summary>
/// The login scene's screen: the two agreement boxes gate every sign-in button; a sign-in, failed or not, enters the
/// game through the facade's next scene. It hears the sign-in service only while active.
/// </summary>
public sealed class LoginSceneCalls : Component
{
    public SceneObject? Loading;
    public ToggleWidget? privacyPolicyCheckbox, userAgreementCheckbox;
    public SceneObject? LanguageSelection;

    /// <summary>The publisher's two documents (settings).</summary>
    public string privacyPolicyUrl = "", userAgreementUrl = "";

    protected override void OnEnabled()
    {
        LoginHandler.Authenticated += OnAuthenticated;
        LoginHandler.AuthenticateFailed += OnAuthentionFailed;
    }

    protected override void OnDisabled()
    {
        LoginHandler.Authenticated -= OnAuthenticated;
        LoginHandler.AuthenticateFailed -= OnAuthentionFailed;
    }

    /// <summary>Set once the player has agreed to both documents, so a later start shows the boxes ticked.</summary>
    public const string AgreementsKey = "login_agreements_accepted";

    // A session kept from an earlier start signs the game services in again; nothing is asked of the player. A
    // returning player finds the boxes as they left them: ticked, one press (or Enter) away from the game.
    protected override void OnFirstRun()
    {
        if (Prefs.GetInt(AgreementsKey) == 1)
        {
            if (privacyPolicyCheckbox != null) privacyPolicyCheckbox.IsOn = true;
            if (userAgreementCheckbox != null) userAgreementCheckbox.IsOn = true;
        }
        PluginManager.Instance?.GoogleSignInOnStart();
    }

    /// <summary>True when both boxes are ticked; otherwise the first unticked one is named in a toast.</summary>
    public bool CheckAgreements()
    {
        if (privacyPolicyCheckbox is not { IsOn: true })
        {
            Toast("Please Agree Privacy Policy");
            return false;
        }
        if (userAgreementCheckbox is not { IsOn: true })
        {
            Toast("Please Agree User Agreement");
            return false;
        }
        Prefs.SetInt(AgreementsKey, 1);
        return true;
    }

    public void Guest() => LoginIfAgreed(LoginHandler.LoginType.GUEST);

    public void Facebook() => LoginIfAgreed(LoginHandler.LoginType.FACEBOOK);

    public void Twitter() => LoginIfAgreed(LoginHandler.LoginType.TWITTER);

    private void LoginIfAgreed(LoginHandler.LoginType type)
    {
        if (!CheckAgreements()) return;
        if (LoginHandler.Instance == null)
        {
            Log.Error("LoginSceneCalls: no sign-in service; entering as before.");
            return;
        }
        LoginHandler.Instance.Login(type);
    }

    public void PrivacyPolicy() => PluginRegistry.Current.Platform.OpenUrl(privacyPolicyUrl);

    public void UserAgreements() => PluginRegistry.Current.Platform.OpenUrl(userAgreementUrl);

    public void OnLanguageSelectionClick() => LanguageSelection?.SetActive(true);

    public void OnAuthenticated()
    {
        Loading?.SetActive(true);
        LoadNext();
    }

    public void OnAuthentionFailed()
    {
        Toast("Authentication Failed");
        LoadNext();
    }

    private static void LoadNext()
    {
        string next = PluginManager.Instance?.NextScene ?? "";
        if (!GameRuntime.Current.Scenes.Load(next)) Log.Error($"LoginSceneCalls: next scene '{next}' could not be loaded.");
    }

    private static void Toast(string key) => PluginManager.Instance?.ShowToast(LanguageHandler.GetText(key));
}

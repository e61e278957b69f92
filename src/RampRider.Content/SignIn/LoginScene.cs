using System.Numerics;
using RampRider.Content.Menus;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content.SignIn;

/// <summary>
/// The login scene: guest and social sign-in buttons behind the two agreement boxes, the two documents, the language
/// page and a loading overlay. It hands over to the menu.
/// </summary>
public static class LoginScene
{
    public const string Name = "Login";
    public const int BuildIndex = 2;
    public const string Successor = "Menu";

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, BuildIndex, Build);

    /// <summary>The publisher's privacy policy, served beside its documents.</summary>
    public static string PrivacyPolicyUrl(ServicesSettings s) => s.TrackServer.TrimEnd('/') + "/legal/privacy-policy.html";

    public static string UserAgreementUrl(ServicesSettings s) => s.TrackServer.TrimEnd('/') + "/legal/user-agreement.html";

    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), TopLeft = new(0, 1);

    public static void Build(Scene scene)
    {
        var settings = ServicesSettings.Of(GameRuntime.Current);
        new SceneObject("NextSceneSetter").AddComponent<NextSceneSetter>().sceneName = Successor;

        var canvas = WidgetFactory.Canvas("LoginCanvas");
        canvas.SceneObject.AddComponent<RightToLeftLayout>();
        MenuKit.Backdrop(canvas, MenuKit.Sky, MenuKit.Deep);
        var screen = canvas.SceneObject.AddComponent<LoginSceneCalls>();
        screen.privacyPolicyUrl = PrivacyPolicyUrl(settings);
        screen.userAgreementUrl = UserAgreementUrl(settings);

        MenuKit.Logo(canvas, new Vector2(0.5f, 0.9f), Vector2.Zero, new Vector2(800, 120), 84f);
        MenuKit.Text(canvas, "Welcome", "Welcome", new Vector2(0.5f, 0.9f), new Vector2(0, -92), new Vector2(700, 50), 36f, MenuKit.Gold);

        var card = WidgetFactory.Panel(canvas, "Card", Centre, new Vector2(0, -95), new Vector2(760, 440), MenuKit.Card, 28f);

        var guest = MenuKit.Button(card, "Btn_Guest", "Play As Guest", Top, new Vector2(0, -65), new Vector2(520, 88), null, 38f);
        guest.OnClick(() => { MenuSounds.Button(); screen.Guest(); });
        var social = MenuKit.Button(card, "Btn_Facebook", "Continue With Facebook", Top, new Vector2(-180, -170), new Vector2(340, 76), null, 26f, Color.FromHex(0x7B96E8));
        social.OnClick(() => { MenuSounds.Button(); screen.Facebook(); });
        var bird = MenuKit.Button(card, "Btn_Twitter", "Continue With Twitter", Top, new Vector2(180, -170), new Vector2(340, 76), null, 26f, Color.FromHex(0x5FC8F8));
        bird.OnClick(() => { MenuSounds.Button(); screen.Twitter(); });

        screen.privacyPolicyCheckbox = Agreement(card, "PrivacyPolicy", "I Agree To The Privacy Policy", "Privacy Policy", -270, screen.PrivacyPolicy);
        screen.userAgreementCheckbox = Agreement(card, "UserAgreement", "I Agree To The User Agreement", "User Agreement", -350, screen.UserAgreements);

        // In the corner, clear of the game's name, and not under the menu-ad page's close button (top right), where the
        // pointer still is when this scene comes up.
        var languageButton = MenuKit.Button(canvas, "Btn_Language", "Language", TopLeft, new Vector2(36, -24), new Vector2(200, 56), null, 26f);
        var language = LanguagePage.Build(canvas);
        screen.LanguageSelection = language.SceneObject;
        languageButton.OnClick(() => { MenuSounds.Button(); screen.OnLanguageSelectionClick(); });

        screen.Loading = LoadingOverlay(canvas);
        // Enter with nothing focused plays as a guest (the topmost button is the language button).
        new SceneObject("FocusNavigator").AddComponent<FocusNavigator>().PreferredFirst = ["Btn_Guest"];
    }

    /// <summary>Ticks both boxes and enters as a guest, as a player would; false when the login scene is not up.</summary>
    public static bool AgreeAndEnterAsGuest()
    {
        var runtime = GameRuntime.Current;
        if (runtime.Scenes.Active.Name != Name) return false;
        var screen = runtime.FindComponents<LoginSceneCalls>(false).FirstOrDefault();
        if (screen?.privacyPolicyCheckbox == null || screen.userAgreementCheckbox == null) return false;
        screen.privacyPolicyCheckbox.IsOn = true;
        screen.userAgreementCheckbox.IsOn = true;
        screen.Guest();
        return true;
    }

    /// <summary>A tick box with its sentence, and a link button that opens the document.</summary>
    private static ToggleWidget Agreement(Component card, string name, string sentenceKey, string documentKey, float y, Action open)
    {
        var toggle = WidgetFactory.Toggle(card, "Toggle_" + name, "", Top, new Vector2(-110, y), new Vector2(480, 50), false, 26f);
        var label = toggle.SceneObject.Transform.Find("Label")!.SceneObject.GetComponent<TextLabel>()!;
        label.Text = LanguageHandler.GetText(sentenceKey);
        label.ShrinkToFit = true;
        label.SceneObject.AddComponent<UITextObserver>().key = sentenceKey;
        // The box is also a button, so it is pressed by name like any other (focus, --press).
        var boxObject = toggle.TargetImage!.SceneObject;
        boxObject.Name = "Btn_" + name + "Box";
        var box = boxObject.AddComponent<ButtonWidget>();
        box.TargetImage = toggle.TargetImage;
        box.OnClick(() => { MenuSounds.Button(); toggle.IsOn = !toggle.IsOn; });
        var link = MenuKit.Button(card, "Btn_" + name, documentKey, Top, new Vector2(250, y), new Vector2(220, 50), null, 22f, Color.FromHex(0x5C6BC0));
        link.OnClick(() => { MenuSounds.Button(); open(); });
        return toggle;
    }

    private static SceneObject LoadingOverlay(Canvas canvas)
    {
        var o = new SceneObject("Loading", canvas.Transform);
        o.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        o.AddComponent<ImageWidget>().Color = new Color(0.02f, 0.03f, 0.08f, 0.85f);
        MenuKit.Text(o.GetComponent<LayoutRect>()!, "Text", "Loading", Centre, Vector2.Zero, new Vector2(600, 80), 52f, Color.White);
        o.SetActive(false);
        return o;
    }
}

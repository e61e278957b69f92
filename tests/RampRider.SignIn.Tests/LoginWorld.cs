using RampRider.Content;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;
using RampRider.Game;

namespace RampRider.SignIn.Tests;

/// <summary>An account service that answers what the test tells it to, and counts its calls.</summary>
public sealed class ScriptedAccounts : IAccountSignIn
{
    public SignInResult Answer = new(true, "Ada Rider", "");
    public readonly List<string> Calls = new();

    public void SignIn(string service, bool silent, Action<SignInResult> done)
    {
        Calls.Add($"signin {service}{(silent ? " silent" : "")}");
        done(Answer);
    }

    public void SignOut(string service) => Calls.Add("signout " + service);

    public string? AccessToken(string service) => null;
}

/// <summary>
/// The real first scene handing over to the real login scene (the menu is a marker), with a fake publisher and a
/// scripted account service.
/// </summary>
public sealed class LoginWorld : IDisposable
{
    public const string Server = "http://publisher.test";
    public const float Frame = 1f / 60f;
    private readonly TempFolder _folder = new("rr-signin");
    private readonly List<string> _toasts = new();

    /// <param name="online">whether the publisher answers</param>
    /// <param name="dataDirectory">a data folder kept by the caller, to start the game again over the same one</param>
    public LoginWorld(bool online = true, string? dataDirectory = null)
    {
        Runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dataDirectory ?? _folder.Path });
        Web.Use(Runtime, WebClient);
        var plugins = PluginRegistry.For(Runtime);
        foreach (var name in new[] { QuillonLibHandler_Quillon.NativeClassName, AdMediationHandler.PluginClassName, EventAnalyticsHandler_Quillon.PluginClassName, FacebookHandler_Quillon.PluginClassName, AttributionHandler.PluginClassName })
            plugins.Record(name);
        SignInSystem.Ensure(Runtime).Accounts = Accounts;
        var settings = new ServicesSettings();
        settings.UsePublisher(Server);
        settings.Install(Runtime);
        Runtime.Scenes.Register(SampleScene.Name, 0, SampleScene.Build);
        Content.SignIn.LoginScene.Register(Runtime);
        Runtime.Scenes.Register("Menu", 3, _ => new SceneObject("MenuMarker"));
        if (online)
        {
            WebClient.Answer(Server + "/probe", "ok");
            WebClient.Answer(Server + "/time", "07-03-2024#09:05:00");
            var common = ReferenceConfiguration.CreateCommonData();
            var b = ReferenceConfiguration.CreateBaseData();
            b.version.armv7 = plugins.Platform.VersionName;
            b.MenuAds = [ADS.NONE];
            WebClient.Answer(Server + "/config/common.json", common.ToJson());
            WebClient.Answer(Server + "/config/base.json", b.ToJson());
        }
        else
        {
            plugins.Platform.Reachability = NetworkReachability.NotReachable;
        }
        Runtime.Scenes.Load(SampleScene.Name);
        Assert.True(Runtime.RunUntil(() => Runtime.Scenes.Active.Name == "Login", 1200, Frame), "start-up did not reach the login scene");
        Step(2);
        // The login scene's start-up sign-in of the game services is silent; the tests count what follows it.
        Assert.Equal(online ? ["signin games silent"] : [], Accounts.Calls);
        Accounts.Calls.Clear();
        Screen = Runtime.FindComponents<LoginSceneCalls>(true).Single();
        BridgeToasts();
    }

    public GameRuntime Runtime { get; }
    public FakeWebClient WebClient { get; } = new();
    public ScriptedAccounts Accounts { get; } = new();
    public LoginSceneCalls Screen { get; }
    public LoginHandler Handler => LoginHandler.Instance ?? throw new InvalidOperationException("no sign-in service");
    public string Scene => Runtime.Scenes.Active.Name;
    public IReadOnlyList<string> Toasts => _toasts;
    public IReadOnlyList<string> Opened => PluginRegistry.For(Runtime).Platform.OpenedUrls;

    /// <summary>Keeps each toast the pop-up is given, so several in a row can be read.</summary>
    private void BridgeToasts()
    {
        var label = PluginManager.Instance!.toastPopUp!.GetComponentInChildren<TextLabel>(true)!;
        string last = label.Text;
        Runtime.AddSystem(new Watch(() =>
        {
            if (label.Text != last) _toasts.Add(last = label.Text);
        }));
    }

    private sealed class Watch(Action check) : EngineSystem
    {
        protected override void AfterFrame() => check();
    }

    public void Tick(bool privacy, bool agreement)
    {
        Screen.privacyPolicyCheckbox!.IsOn = privacy;
        Screen.userAgreementCheckbox!.IsOn = agreement;
    }

    public void Press(string name)
    {
        Assert.True(InterfacePress.Press(name), $"'{name}' cannot be pressed on '{Scene}'");
        Step(2);
    }

    public void Step(int frames = 1) => Runtime.Run(frames, Frame);

    public void Dispose()
    {
        Runtime.Dispose();
        _folder.Dispose();
    }
}

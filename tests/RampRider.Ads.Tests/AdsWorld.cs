using RampRider.Content;
using RampRider.Engine;
using RampRider.Engine.Audio;
using RampRider.Engine.Input;
using RampRider.Engine.Interface;
using RampRider.Engine.Net;
using RampRider.Engine.Plugins;
using RampRider.Game;
using RampRider.Host.Plugins;

namespace RampRider.Ads.Tests;

/// <summary>
/// The whole game, headless, with the desktop ad network behind the mediation plug-in: every scene registered,
/// the publisher reachable for the probe only (so the packed documents and the packed ad pictures serve), and
/// the network's fill rate and latency as the test sets them. Nobody sits at the window: tests press the ads'
/// buttons themselves.
/// </summary>
public sealed class AdsWorld : TestEngine
{
    public const float Frame = 1f / 60f;
    private readonly List<string> _log = new();
    private readonly IDisposable _sink;

    public AdsWorld(float fillRate, float latency = 0.25f) : base(Frame)
    {
        Reset();
        MyGamePrefs.si_CurrentPageID = 0;
        Sound_Pref.Sound = true;
        Input = InputState.For(Runtime);
        Input.SetScreenSize(1280, 720);
        var settings = new ServicesSettings();
        Web.Use(Runtime, new FakeWebClient().Answer(settings.ProbeURL, "ok"));
        PluginRegistry.For(Runtime).Platform.Reachability = NetworkReachability.ViaLocalAreaNetwork;
        Desktop = new DesktopServices { AdFillRate = fillRate, AdLatency = latency, VideoSeconds = 5f, InterstitialCloseSeconds = 3f };
        Desktop.Register(Runtime);
        SceneCatalog.RegisterAll(Runtime);
        _sink = Log.AddSink((_, line) => { lock (_log) _log.Add(line); });
    }

    public DesktopServices Desktop { get; }
    public InputState Input { get; }
    public PreferenceStore Prefs => Runtime.Preferences;
    public string Scene => Runtime.Scenes.Active.Name;
    public PluginManager Facade => PluginManager.Instance ?? throw new InvalidOperationException("no services facade");
    public AdOverlay? Ads => SceneObject.FindComponent<AdOverlay>(includeInactive: true);
    public bool AdUp => Ads?.IsShowing == true;
    public bool SoundPaused => AudioMixer.For(Runtime).ListenerPaused;
    public bool GameHeld => Runtime.Time.Held;

    public void Seconds(float s) => Frames((int)MathF.Ceiling(s / Frame));

    /// <summary>Starts at the first scene and runs until the menu takes presses and a reward video is loaded (when one can be).</summary>
    public AdsWorld StartToMenu(bool waitForVideo = true)
    {
        Runtime.Scenes.Load(0);
        Require(() => Scene == RampRider.Content.SignIn.LoginScene.Name, 3000, "the login scene");
        RampRider.Content.SignIn.LoginScene.AgreeAndEnterAsGuest();
        // The menu-ad page on the way shows the interstitial loaded at start-up: closed as a player would.
        Require(() =>
        {
            if (AdUp && SceneObject.FindComponents<ButtonWidget>().Any(b => b.Name == AdOverlay.CloseButtonName && b.IsActiveAndEnabled)) TapAdClose();
            return Scene == GameScenes.Menu && InterfacePress.Find("Btn_Play") != null;
        }, 3000, "an interactive menu");
        if (waitForVideo) Require(() => Facade.IsRewardedVideoReady, 600, "a reward video loaded");
        return this;
    }

    /// <summary>Runs until the button can be pressed, then presses it and runs the frame after.</summary>
    public void Press(string name, int frameBudget = 600)
    {
        Require(() => InterfacePress.Find(name) != null, frameBudget, $"'{name}' pressable on '{Scene}' ({string.Join(", ", InterfacePress.PressableNames())})");
        Assert.True(InterfacePress.Press(name), $"'{name}' could not be pressed");
        Frames(1);
    }

    public bool CanPress(string name) => InterfacePress.Find(name) != null;

    /// <summary>Taps the ad's close button where it stands, as a click would (scene-independent: ads stand above every scene).</summary>
    public void TapAdClose()
    {
        var button = SceneObject.FindComponents<ButtonWidget>().FirstOrDefault(b => b.Name == AdOverlay.CloseButtonName);
        Assert.NotNull(button);
        InterfaceSystem.For(Runtime).Tap(InterfacePress.Centre(button));
        Frames(1);
    }

    /// <summary>The text of the game's toast pop-up.</summary>
    public string Toast => Facade.toastPopUp?.GetComponentInChildren<TextLabel>(true)?.Text ?? "";

    /// <summary>Watches the reward video that is up to its end and closes it.</summary>
    public void WatchVideoToTheEnd()
    {
        Require(() => AdUp && Ads!.IsVideo, 120, "a reward video up");
        Seconds(Desktop.VideoSeconds + 0.2f);
        TapAdClose();
        Frames(3);
    }

    public int Cash => Prefs.GetInt(MyGamePrefs.TotalCash);

    public int Logged(string text)
    {
        lock (_log) return _log.Count(l => l.Contains(text, StringComparison.Ordinal));
    }

    /// <summary>The class-level values of the menus that a previous engine may have left.</summary>
    public static void Reset()
    {
        MenuHandler.si_PackIndex = 0;
        LoadingManager.SceneName = "";
    }

    protected override void Dispose(bool disposing)
    {
        _sink.Dispose();
        base.Dispose(disposing);
        Reset();
        Sound_Pref.Sound = true;
    }
}

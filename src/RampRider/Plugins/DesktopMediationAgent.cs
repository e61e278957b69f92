using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Host.Plugins;

/// <summary>
/// The desktop's ad network behind the mediation plug-in's interface. A load answers after <c>AdLatency</c> real
/// seconds and is filled with probability <c>AdFillRate</c> (from a fixed seed, so runs repeat). Reward videos load
/// by themselves from initialisation on and again after every show, as the mediation service does; a failed fill
/// is tried again a little later. Ads show in the window through <see cref="AdOverlay"/>, one at a time; a show
/// asked for while one is up, or with nothing loaded, answers with the show-failed event. Events go back as
/// messages to the receiver object, as the real plug-in's do.
/// </summary>
public sealed class DesktopMediationAgent : PluginObject
{
    public const string ClassName = "com.quillon.mediation.MediationAgent";

    /// <summary>The placement name reported with every reward.</summary>
    public const string PlacementName = "DefaultRewardedVideo";

    private readonly DesktopServices _desktop;
    private readonly Random _random;
    private readonly AdCreatives _creatives = new();
    private string _receiver = "PluginManager";
    private bool _initialised;
    private bool _interstitialReady;
    private bool _interstitialLoading;
    private bool _videoReady;
    private bool _videoLoading;
    private bool _bannerLoaded;
    private bool _bannerLoading;
    private bool _bannerWanted;
    private bool _bannerTop;
    private AdOverlay? _overlay;

    public DesktopMediationAgent(DesktopServices desktop)
    {
        _desktop = desktop;
        _random = new Random(desktop.AdSeed);
    }

    /// <summary>Seconds before a failed reward-video or banner fill is tried again.</summary>
    private float RetrySeconds => Math.Max(_desktop.AdLatency, 2f);

    public void setEventReceiver(string objectName) => _receiver = objectName;

    public void init(string appKey, string[] adUnits)
    {
        Log.Info($"---- Mediation ready for {string.Join(", ", adUnits)}.");
        if (_initialised) return;
        _initialised = true;
        _creatives.Fetch(_desktop.CreativesUrl);
        if (Array.IndexOf(adUnits, "REWARDED_VIDEO") >= 0) LoadVideo();
    }

    public void validateIntegration() => Log.Info("---- Mediation integration: desktop network, latency " + _desktop.AdLatency + " s, fill " + _desktop.AdFillRate + ".");

    public void onApplicationPause(bool paused) { }

    private AdOverlay Overlay()
    {
        if (_overlay == null || _overlay.IsDestroyed) _overlay = AdOverlay.Create();
        _overlay.AutoClose = _desktop.Headless;
        return _overlay;
    }

    private bool Filled() => _random.NextDouble() < _desktop.AdFillRate;

    private void Send(string operation, string argument = "") => Context.Answer(_receiver, operation, argument);

    private void Start(IEnumerator routine) => Context.Runtime.Routines.Start(null, routine);

    /// <summary>True while a full-window ad of this network is up.</summary>
    public bool IsShowing => _overlay is { IsDestroyed: false, IsShowing: true };

    // ---- interstitials ------------------------------------------------------------------

    public bool isInterstitialReady() => _interstitialReady;

    public void loadInterstitial()
    {
        if (_interstitialReady)
        {
            Send("InterstitialAdReadyEvent");
            return;
        }
        if (_interstitialLoading) return;
        _interstitialLoading = true;
        Start(AnswerInterstitialLoad());
    }

    private IEnumerator AnswerInterstitialLoad()
    {
        yield return Wait.RealSeconds(_desktop.AdLatency);
        _interstitialLoading = false;
        if (Filled())
        {
            _interstitialReady = true;
            Send("InterstitialAdReadyEvent");
        }
        else
        {
            Send("InterstitialAdLoadFailedEvent", "no fill");
        }
    }

    public void showInterstitial()
    {
        if (!_interstitialReady)
        {
            Send("InterstitialAdShowFailedEvent", "no interstitial loaded");
            return;
        }
        if (IsShowing)
        {
            Send("InterstitialAdShowFailedEvent", "another ad is showing");
            return;
        }
        _interstitialReady = false;
        Overlay().ShowInterstitial(_creatives[AdCreatives.Kind.Interstitial], _desktop.InterstitialCloseSeconds,
            () => Send("InterstitialAdClosedEvent"));
        Send("InterstitialAdOpenedEvent");
        Send("InterstitialAdShowSucceededEvent");
    }

    // ---- reward videos ------------------------------------------------------------------

    public bool isRewardedVideoAvailable() => _videoReady && !IsShowing;

    private void LoadVideo()
    {
        if (_videoReady || _videoLoading) return;
        _videoLoading = true;
        Start(AnswerVideoLoad(_desktop.AdLatency));
    }

    private IEnumerator AnswerVideoLoad(float wait)
    {
        yield return Wait.RealSeconds(wait);
        if (Filled())
        {
            _videoLoading = false;
            _videoReady = true;
            Send("RewardedVideoAvailabilityChangedEvent", "true");
        }
        else
        {
            Start(AnswerVideoLoad(RetrySeconds));
        }
    }

    public void showRewardedVideo()
    {
        if (!_videoReady || IsShowing)
        {
            Send("RewardedVideoAdShowFailedEvent", _videoReady ? "another ad is showing" : "no video loaded");
            return;
        }
        _videoReady = false;
        Send("RewardedVideoAvailabilityChangedEvent", "false");
        Overlay().ShowVideo(_creatives[AdCreatives.Kind.Video], _desktop.VideoSeconds,
            onEarned: () =>
            {
                Send("RewardedVideoAdEndedEvent");
                Send("RewardedVideoAdRewardedEvent", PlacementName);
            },
            onClosed: _ =>
            {
                Send("RewardedVideoAdClosedEvent");
                LoadVideo();
            });
        Send("RewardedVideoAdOpenedEvent");
        Send("RewardedVideoAdStartedEvent");
    }

    // ---- banner -------------------------------------------------------------------------

    public void loadBanner(string size, string position)
    {
        _bannerWanted = true;
        _bannerTop = string.Equals(position, "TOP", StringComparison.OrdinalIgnoreCase);
        if (_bannerLoaded)
        {
            Overlay().ShowBanner(_creatives[AdCreatives.Kind.Banner], _bannerTop);
            return;
        }
        if (_bannerLoading) return;
        _bannerLoading = true;
        Start(AnswerBannerLoad(_desktop.AdLatency));
    }

    private IEnumerator AnswerBannerLoad(float wait)
    {
        yield return Wait.RealSeconds(wait);
        if (Filled())
        {
            _bannerLoading = false;
            _bannerLoaded = true;
            var overlay = Overlay();
            overlay.ShowBanner(_creatives[AdCreatives.Kind.Banner], _bannerTop);
            // Hidden while it loaded: it stays loaded and appears at the next display.
            overlay.SetBannerVisible(_bannerWanted);
        }
        else
        {
            Start(AnswerBannerLoad(RetrySeconds));
        }
    }

    public void displayBanner()
    {
        _bannerWanted = true;
        if (_bannerLoaded) Overlay().SetBannerVisible(true);
    }

    public void hideBanner()
    {
        _bannerWanted = false;
        if (_bannerLoaded) Overlay().SetBannerVisible(false);
    }

    /// <summary>The banner strip is up.</summary>
    public bool IsBannerShown => _overlay is { IsDestroyed: false, IsBannerShown: true };
}

using System.Collections;
using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Host.Plugins;

/// <summary>
/// A stand-in ad network: a load answers after a set latency, filled with a set probability (from a fixed
/// seed, so runs repeat); an interstitial shows in the window for a few seconds. Events go back as messages
/// to the receiver object, as the real mediation plug-in's do.
/// </summary>
public sealed class DesktopMediationAgent : PluginObject
{
    public const string ClassName = "com.quillon.mediation.MediationAgent";
    public const float ShowSeconds = 3f;

    private readonly DesktopServices _desktop;
    private readonly Random _random;
    private string _receiver = "PluginManager";
    private bool _interstitialReady;
    private bool _loading;

    public DesktopMediationAgent(DesktopServices desktop)
    {
        _desktop = desktop;
        _random = new Random(desktop.AdSeed);
    }

    public void setEventReceiver(string objectName) => _receiver = objectName;

    public void init(string appKey, string[] adUnits) => Log.Info($"---- Mediation ready for {string.Join(", ", adUnits)}.");

    public void validateIntegration() => Log.Info("---- Mediation integration: desktop network, latency " + _desktop.AdLatency + " s, fill " + _desktop.AdFillRate + ".");

    public void onApplicationPause(bool paused) { }

    public bool isInterstitialReady() => _interstitialReady;

    public void loadInterstitial()
    {
        if (_loading) return;
        _loading = true;
        Context.Runtime.Routines.Start(null, AnswerLoad());
    }

    private IEnumerator AnswerLoad()
    {
        yield return Wait.RealSeconds(_desktop.AdLatency);
        _loading = false;
        if (_random.NextDouble() < _desktop.AdFillRate)
        {
            _interstitialReady = true;
            Context.Answer(_receiver, "InterstitialAdReadyEvent", "");
        }
        else
        {
            Context.Answer(_receiver, "InterstitialAdLoadFailedEvent", "no fill");
        }
    }

    public void showInterstitial()
    {
        if (!_interstitialReady)
        {
            Context.Answer(_receiver, "InterstitialAdShowFailedEvent", "no interstitial loaded");
            return;
        }
        _interstitialReady = false;
        Context.Runtime.Routines.Start(null, Show());
    }

    private IEnumerator Show()
    {
        Context.Answer(_receiver, "InterstitialAdOpenedEvent", "");
        Context.Answer(_receiver, "InterstitialAdShowSucceededEvent", "");
        _desktop.Overlay?.ShowAdvert("Advertisement");
        yield return Wait.RealSeconds(ShowSeconds);
        _desktop.Overlay?.HideAdvert();
        Context.Answer(_receiver, "InterstitialAdClosedEvent", "");
    }
}

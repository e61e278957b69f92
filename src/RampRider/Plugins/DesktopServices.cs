using RampRider.Engine;
using RampRider.Engine.Plugins;

namespace RampRider.Host.Plugins;

/// <summary>What the desktop plug-ins share: the overlay they draw in and the stand-in ad network's settings.</summary>
public sealed class DesktopServices
{
    public bool Headless { get; init; }
    public float AdLatency { get; init; } = 1.5f;
    public float AdFillRate { get; init; } = 0.9f;
    public int AdSeed { get; init; } = 1234;
    /// <summary>Real seconds before an interstitial's close button appears.</summary>
    public float InterstitialCloseSeconds { get; init; } = 4f;
    /// <summary>Real seconds a reward video plays before it pays.</summary>
    public float VideoSeconds { get; init; } = 10f;
    /// <summary>The publisher's folder of ad pictures; empty: the packed ones only.</summary>
    public string CreativesUrl { get; init; } = "";
    public DesktopOverlay? Overlay { get; private set; }

    /// <summary>Registers the desktop plug-in classes; the overlay is made with the first scene.</summary>
    public void Register(GameRuntime runtime)
    {
        var registry = PluginRegistry.For(runtime);
        registry.Register(DesktopNativeFunctions.ClassName, _ => new DesktopNativeFunctions(this));
        registry.Register(DesktopMediationAgent.ClassName, _ => new DesktopMediationAgent(this));
        runtime.Scenes.SceneLoaded += _ =>
        {
            if (Overlay == null || Overlay.IsDestroyed) Overlay = DesktopOverlay.Create();
        };
    }
}

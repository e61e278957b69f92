using RampRider.Engine;

namespace RampRider.Game.Settings;

/// <summary>
/// What the window host says about the picture settings this run, for the settings page: whether smoothed edges
/// can be switched while the game runs, what they are when the player has not chosen, and which settings the
/// command line holds for this run.
/// </summary>
public static class DisplayState
{
    static DisplayState() => ClassState.ResetWhenEngineEnds(static () =>
    {
        AntiAliasingLive = false;
        AntiAliasingDefault = true;
        AntiAliasingHeld = ShadowsHeld = false;
        ScreenSize = (0, 0);
    });

    /// <summary>The size of the screen the window is on; (0, 0) where unknown (headless). Window sizes larger are not offered.</summary>
    public static (int Width, int Height) ScreenSize { get; set; }

    /// <summary>The window has multisampled buffers, so smoothing goes on and off at once (else from the next start).</summary>
    public static bool AntiAliasingLive { get; set; }

    /// <summary>Smoothed edges when the player has not chosen (off on a CPU renderer).</summary>
    public static bool AntiAliasingDefault { get; set; } = true;

    /// <summary>--set msaa or --set shadows holds the setting for this run.</summary>
    public static bool AntiAliasingHeld { get; set; }
    public static bool ShadowsHeld { get; set; }

    /// <summary>Whether edges are smoothed by the player's choice (or the default).</summary>
    public static bool AntiAliasingOn(PlayerSettings s) => s.AntiAliasing ?? AntiAliasingDefault;
}

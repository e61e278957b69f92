using System.Globalization;
using Raylib_cs;
using RampRider.Game.Settings;
using RampRider.Host.Rendering;

namespace RampRider.Host.Devices;

/// <summary>
/// The player's window and picture settings on the real window: its size, full screen (F11 flips the setting),
/// sun shadows and smoothed edges, applied between frames as soon as they change. --set shadows and --set msaa hold
/// theirs for the run. Captures and benchmarks keep the 1280x720 window, so the same command gives the same picture.
/// Smoothed edges need multisampled buffers, which only a window created with them has: switched on in a window
/// without, they come at the next start.
/// </summary>
internal sealed class DisplaySettings
{
    public const int FixedWidth = 1280, FixedHeight = 720;

    private readonly PlayerSettings _settings;
    private readonly bool _fixedWindow;
    private readonly int? _msaaOption, _shadowsOption;
    private SceneRenderer? _scene;
    private (int, int) _appliedSize;
    private bool _appliedShadows, _appliedSmoothing;
    // Set when the game itself resizes the window, so the resize it causes is not taken for the player's drag.
    private bool _ownResize;
    private (int, int) _seenSize;

    public DisplaySettings(CommandLine options, bool fixedWindow)
    {
        _settings = PlayerSettings.Current;
        _fixedWindow = fixedWindow;
        _msaaOption = Option(options, "msaa");
        _shadowsOption = Option(options, "shadows");
        DisplayState.AntiAliasingHeld = _msaaOption != null;
        DisplayState.ShadowsHeld = _shadowsOption != null;
    }

    /// <summary>Whether the window is to have multisampled buffers: --set msaa, else the player's choice, else where a GPU draws.</summary>
    public bool WantsMultisampleBuffers => _msaaOption is int m ? m != 0 : _settings.AntiAliasing ?? GlInfo.HasGpuRenderNode();

    public (int Width, int Height) StartSize => _fixedWindow ? (FixedWidth, FixedHeight) : _settings.WindowSize;

    /// <summary>Once the window is open and knows its renderer: switch smoothing on or off and hand over the scene renderer.</summary>
    public void Opened(string renderer, bool buffers, SceneRenderer scene)
    {
        _scene = scene;
        bool software = GlInfo.IsSoftware(renderer);
        // A CPU renderer shades every sample: smoothing there costs more than the frame budget allows, unless asked for.
        DisplayState.AntiAliasingDefault = !software && GlInfo.HasGpuRenderNode();
        bool smooth = _msaaOption is int m ? m != 0 : _settings.AntiAliasing ?? DisplayState.AntiAliasingDefault;
        DisplayState.AntiAliasingLive = buffers && OperatingSystem.IsLinux();
        if (!smooth) GlInfo.DisableMultisample();
        _appliedSmoothing = buffers && smooth;
        _appliedShadows = _shadowsOption is int s ? s != 0 : _settings.Shadows;
        scene.Shadows = _appliedShadows;
        _appliedSize = StartSize;
        _seenSize = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        int monitor = Raylib.GetCurrentMonitor();
        DisplayState.ScreenSize = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        // A size kept from a larger screen: the largest offered size that fits this one, for this run.
        var (sw, sh) = DisplayState.ScreenSize;
        if (!_fixedWindow && sw > 0 && (_appliedSize.Item1 > sw || _appliedSize.Item2 > sh))
        {
            var fit = PlayerSettings.WindowSizes.LastOrDefault(z => z.Width <= sw && z.Height <= sh, PlayerSettings.WindowSizes[0]);
            Raylib.SetWindowSize(fit.Width, fit.Height);
            _ownResize = true;
        }
        if (!_fixedWindow && _settings.FullScreen && !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode))
        {
            Raylib.ToggleBorderlessWindowed();
            _ownResize = true;
        }
    }

    /// <summary>Between frames: what changed since the last frame reaches the window; <paramref name="fullScreenKey"/> is a press of F11.</summary>
    public void Pump(bool fullScreenKey)
    {
        if (fullScreenKey)
        {
            if (_fixedWindow) Raylib.ToggleBorderlessWindowed();
            else _settings.FullScreen = !Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        }
        if (_fixedWindow) return;
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        // The devices poll the window several times a frame, and each poll clears raylib's resized flag: compare sizes.
        var size = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        bool resized = size != _seenSize;
        _seenSize = size;
        if (_settings.FullScreen != full)
        {
            Raylib.ToggleBorderlessWindowed();
            full = !full;
            _ownResize = true;
        }
        else if (resized && _ownResize) _ownResize = false;
        // A window dragged to a new size keeps it: the next start opens at the size the player left it.
        else if (resized && !full)
        {
            _settings.WindowSize = size;
            _appliedSize = _settings.WindowSize;
        }
        if (!full && _settings.WindowSize != _appliedSize)
        {
            _appliedSize = _settings.WindowSize;
            Raylib.SetWindowSize(_appliedSize.Item1, _appliedSize.Item2);
            _ownResize = true;
        }
        if (_shadowsOption == null && _settings.Shadows != _appliedShadows && _scene != null)
        {
            _appliedShadows = _settings.Shadows;
            _scene.Shadows = _appliedShadows;
        }
        bool smooth = DisplayState.AntiAliasingOn(_settings);
        if (_msaaOption == null && DisplayState.AntiAliasingLive && smooth != _appliedSmoothing && GlInfo.SetMultisample(smooth)) _appliedSmoothing = smooth;
    }

    private static int? Option(CommandLine options, string key) =>
        options.Settings.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : null;
}

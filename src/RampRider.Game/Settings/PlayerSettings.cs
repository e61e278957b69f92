using RampRider.Engine;
using RampRider.Engine.Input;

namespace RampRider.Game.Settings;

/// <summary>
/// The player's own settings: sound volumes, the window, the picture, the ride camera, the ride's key and gamepad
/// bindings and the ghost. Kept in <see cref="FileName"/> in the data folder (a small versioned JSON file) and
/// applied at once: whoever applies a setting listens to <see cref="Changed"/>. <see cref="Current"/> is the running
/// game's; a change marks it for saving, and it is written shortly after (at most a few times a second while a
/// slider is dragged) and when the game goes to the background or ends.
/// </summary>
public sealed class PlayerSettings
{
    public const string FileName = "settings.json";
    public const int Version = 1;

    public const float DefaultFieldOfView = 60f, MinFieldOfView = 45f, MaxFieldOfView = 90f;
    public const float MinCameraDistance = 0.6f, MaxCameraDistance = 1.6f;
    public const float DefaultDeadZone = 0.19f, MaxDeadZone = 0.6f;

    /// <summary>Window sizes offered; a window may still be dragged to any size.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440)];

    private static PlayerSettings? _current;
    private static GameRuntime? _currentFor;

    static PlayerSettings() => ClassState.ResetWhenEngineEnds(static () => { _current = null; _currentFor = null; });

    private float _musicVolume = 1f, _effectsVolume = 1f;
    private bool _fullScreen;
    private int _windowWidth = 1280, _windowHeight = 720;
    private bool _shadows = true;
    private bool? _antiAliasing;
    private float _fieldOfView = DefaultFieldOfView, _cameraDistance = 1f;
    private float _deadZone = DefaultDeadZone;
    private bool _showGhost = true;
    private readonly ActionBinding[] _bindings = RideActions.All.Select(RideActions.Default).ToArray();

    /// <summary>Where the settings are kept; null for settings that live in memory only.</summary>
    public string? FilePath { get; }

    /// <summary>Changed since they were last written.</summary>
    public bool IsDirty { get; private set; }

    /// <summary>Raised after every change, with the setting's name (one of the property names, or "Bindings").</summary>
    public event Action<PlayerSettings, string>? Changed;

    public PlayerSettings(string? filePath = null) => FilePath = filePath;

    /// <summary>
    /// The running game's settings, read from its data folder when first asked for (defaults, kept in memory only,
    /// while no engine runs). They are put back when the engine ends, so the next one reads its own.
    /// </summary>
    public static PlayerSettings Current
    {
        get
        {
            var runtime = GameRuntime.CurrentOrNull;
            if (_current != null && _currentFor == runtime) return _current;
            _currentFor = runtime;
            _current = runtime == null ? new PlayerSettings() : Load(Path.Combine(runtime.DataDirectory, FileName));
            if (runtime != null) SettingsKeeper.Attach(runtime, _current);
            return _current;
        }
    }

    /// <summary>Reads the settings kept at <paramref name="path"/>; a missing file gives the defaults, a damaged one is logged, kept aside and replaced by them.</summary>
    public static PlayerSettings Load(string path) => PlayerSettingsFile.Read(path);

    // ---- the settings ------------------------------------------------------

    /// <summary>Music volume, 0 (silent) to 1.</summary>
    public float MusicVolume { get => _musicVolume; set => Set(ref _musicVolume, Unit(value), nameof(MusicVolume)); }

    /// <summary>Volume of every other sound (the bike, the interface, the world), 0 to 1.</summary>
    public float EffectsVolume { get => _effectsVolume; set => Set(ref _effectsVolume, Unit(value), nameof(EffectsVolume)); }

    public bool FullScreen { get => _fullScreen; set => Set(ref _fullScreen, value, nameof(FullScreen)); }

    /// <summary>The window's size when not full screen.</summary>
    public (int Width, int Height) WindowSize
    {
        get => (_windowWidth, _windowHeight);
        set
        {
            int w = Math.Clamp(value.Width, 640, 7680), h = Math.Clamp(value.Height, 360, 4320);
            if (w == _windowWidth && h == _windowHeight) return;
            (_windowWidth, _windowHeight) = (w, h);
            Touch(nameof(WindowSize));
        }
    }

    /// <summary>Sun shadows.</summary>
    public bool Shadows { get => _shadows; set => Set(ref _shadows, value, nameof(Shadows)); }

    /// <summary>Smoothed edges; null until the player chooses, when the host decides by what draws (on where a GPU draws).</summary>
    public bool? AntiAliasing
    {
        get => _antiAliasing;
        set
        {
            if (_antiAliasing == value) return;
            _antiAliasing = value;
            Touch(nameof(AntiAliasing));
        }
    }

    /// <summary>The ride camera's field of view at a standstill, in degrees (it widens with speed from there).</summary>
    public float FieldOfView { get => _fieldOfView; set => Set(ref _fieldOfView, Clamp(value, MinFieldOfView, MaxFieldOfView, DefaultFieldOfView), nameof(FieldOfView)); }

    /// <summary>The ride camera's distance behind the bike, as a share of the course's own distance (1).</summary>
    public float CameraDistance { get => _cameraDistance; set => Set(ref _cameraDistance, Clamp(value, MinCameraDistance, MaxCameraDistance, 1f), nameof(CameraDistance)); }

    /// <summary>How far a gamepad stick must move (0 to <see cref="MaxDeadZone"/>) before it counts.</summary>
    public float DeadZone { get => _deadZone; set => Set(ref _deadZone, Clamp(value, 0f, MaxDeadZone, DefaultDeadZone), nameof(DeadZone)); }

    /// <summary>The best run's ghost rides beside the player.</summary>
    public bool ShowGhost { get => _showGhost; set => Set(ref _showGhost, value, nameof(ShowGhost)); }

    // ---- bindings -----------------------------------------------------------

    public ActionBinding Binding(RideAction action) => _bindings[(int)action];

    /// <summary>Binds one action's main (<paramref name="slot"/> 0) or second (1) key. A reserved key is refused (false).</summary>
    public bool SetKey(RideAction action, int slot, KeyCode key)
    {
        if (key != KeyCode.None && RideActions.IsReserved(key)) return false;
        var b = _bindings[(int)action];
        var next = slot == 0 ? b with { Key = key } : b with { AltKey = key };
        // The same key twice on one action is one key.
        if (next.Key == next.AltKey && next.Key != KeyCode.None) next = slot == 0 ? next with { AltKey = KeyCode.None } : next with { Key = KeyCode.None };
        SetBinding(action, next);
        return true;
    }

    public void SetPad(RideAction action, PadButton pad)
    {
        if (RideActions.IsAxis(action)) return;
        SetBinding(action, _bindings[(int)action] with { Pad = pad });
    }

    private void SetBinding(RideAction action, ActionBinding binding)
    {
        if (_bindings[(int)action] == binding) return;
        _bindings[(int)action] = binding;
        Touch("Bindings");
    }

    /// <summary>Every action's keys and gamepad button as they were first.</summary>
    public void ResetBindings()
    {
        bool any = false;
        foreach (var a in RideActions.All)
        {
            var d = RideActions.Default(a);
            if (_bindings[(int)a] == d) continue;
            _bindings[(int)a] = d;
            any = true;
        }
        if (any) Touch("Bindings");
    }

    /// <summary>Another action uses one of this action's keys or its gamepad button: neither would work as meant.</summary>
    public bool HasConflict(RideAction action)
    {
        var b = _bindings[(int)action];
        foreach (var other in RideActions.All)
        {
            if (other == action) continue;
            var o = _bindings[(int)other];
            if (o.Uses(b.Key) || o.Uses(b.AltKey) || (b.Pad != PadButton.None && o.Pad == b.Pad)) return true;
        }
        return false;
    }

    /// <summary>The action that uses <paramref name="key"/>, other than <paramref name="except"/>; null when none.</summary>
    public RideAction? ActionUsing(KeyCode key, RideAction? except = null)
    {
        foreach (var a in RideActions.All)
            if (a != except && _bindings[(int)a].Uses(key)) return a;
        return null;
    }

    // ---- keeping ------------------------------------------------------------

    /// <summary>Writes the settings now if they changed; a failing write is logged and tried again at the next change.</summary>
    public void Save()
    {
        if (!IsDirty || FilePath == null || _failedChange == ChangedAt) return;
        IsDirty = false;
        if (PlayerSettingsFile.Write(this, FilePath)) return;
        IsDirty = true;
        // Not again every frame: the next change tries again.
        _failedChange = ChangedAt;
    }

    private double? _failedChange;

    internal void MarkDirty() => IsDirty = true;

    internal void Restore(float music, float effects, bool fullScreen, (int, int) window, bool shadows, bool? aa, float fov, float distance, float deadZone, bool ghost, ActionBinding[] bindings)
    {
        _musicVolume = Unit(music);
        _effectsVolume = Unit(effects);
        _fullScreen = fullScreen;
        (_windowWidth, _windowHeight) = (Math.Clamp(window.Item1, 640, 7680), Math.Clamp(window.Item2, 360, 4320));
        _shadows = shadows;
        _antiAliasing = aa;
        _fieldOfView = Clamp(fov, MinFieldOfView, MaxFieldOfView, DefaultFieldOfView);
        _cameraDistance = Clamp(distance, MinCameraDistance, MaxCameraDistance, 1f);
        _deadZone = Clamp(deadZone, 0f, MaxDeadZone, DefaultDeadZone);
        _showGhost = ghost;
        bindings.CopyTo(_bindings, 0);
    }

    internal ActionBinding[] Bindings => _bindings;

    /// <summary>Members of the file this build does not know (a newer build's), as read: written back as they were.</summary>
    internal List<(string Name, string Json)> Unknown { get; } = new();

    private void Set<T>(ref T field, T value, string name)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Touch(name);
    }

    private void Touch(string name)
    {
        IsDirty = true;
        ChangedAt = GameRuntime.CurrentOrNull?.Time.UnscaledSeconds ?? 0;
        _failedChange = null;
        var handlers = Changed;
        if (handlers == null) return;
        // One listener failing must not keep the change from the others.
        foreach (var h in handlers.GetInvocationList())
        {
            try { ((Action<PlayerSettings, string>)h)(this, name); }
            catch (Exception ex) { Log.Error($"Applying the setting {name} failed: {ex.Message}"); }
        }
    }

    internal double ChangedAt { get; private set; }

    private static float Unit(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 1f;

    private static float Clamp(float v, float min, float max, float fallback) => float.IsFinite(v) ? Math.Clamp(v, min, max) : fallback;
}

/// <summary>
/// Applies the running game's settings to the engine (bindings and dead zone to the input, volumes to the mixer) at
/// once and after every change, and writes them a moment after they change, and when the game goes to the
/// background or ends. The window, the picture and the camera listen to <see cref="PlayerSettings.Changed"/> themselves.
/// </summary>
internal sealed class SettingsKeeper : EngineSystem
{
    // A slider being dragged changes the settings every frame: write once it rests a moment.
    private const double RestSeconds = 0.4;

    private PlayerSettings? _settings;

    public static void Attach(GameRuntime runtime, PlayerSettings settings)
    {
        var keeper = runtime.GetSystem<SettingsKeeper>() ?? runtime.AddSystem(new SettingsKeeper());
        if (keeper._settings != null) keeper._settings.Changed -= keeper.OnChanged;
        keeper._settings = settings;
        settings.Changed += keeper.OnChanged;
        keeper.ApplyAll(settings);
    }

    private void OnChanged(PlayerSettings s, string name)
    {
        if (name is nameof(PlayerSettings.MusicVolume) or nameof(PlayerSettings.EffectsVolume)) ApplyVolumes(s);
        else if (name is "Bindings" or nameof(PlayerSettings.DeadZone)) ApplyInput(s);
    }

    private void ApplyAll(PlayerSettings s)
    {
        ApplyVolumes(s);
        ApplyInput(s);
    }

    private void ApplyVolumes(PlayerSettings s)
    {
        var mixer = RampRider.Engine.Audio.AudioMixer.For(Runtime);
        mixer.MusicVolume = s.MusicVolume;
        mixer.EffectsVolume = s.EffectsVolume;
    }

    private void ApplyInput(PlayerSettings s) => RideControls.Apply(s, InputState.For(Runtime));

    protected override void EndFrame()
    {
        var s = _settings;
        if (s is { IsDirty: true } && Runtime.Time.UnscaledSeconds - s.ChangedAt >= RestSeconds) s.Save();
    }

    protected override void Paused(bool paused)
    {
        if (paused) _settings?.Save();
    }

    protected override void Quitting() => _settings?.Save();

    protected override void Ended()
    {
        if (_settings != null) _settings.Changed -= OnChanged;
        _settings = null;
    }
}

using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game.Settings;

/// <summary>
/// The player's settings page over the menu: a "Display &amp; Sound" tab (volumes, window, picture, camera, dead zone,
/// ghost) and a "Controls" tab (each ride action's two keys and gamepad button). Every control is a button named
/// after what it does, so a mouse, the focus keys, a gamepad and scripted presses reach all of it alike; a slider is
/// a bar (click or drag) between a minus and a plus button. Pressing a binding waits for the next key (or pad
/// button) and shows so; Escape (or the pad's B) cancels the wait, Delete empties the place. A key bound twice marks both actions. Changes
/// apply and are kept at once. While open the page sits on the back-handler stack, so the back key closes it.
/// </summary>
public sealed class PlayerSettingsPage : Component
{
    public const string CloseButton = "Btn_PlayerSettingsClose";
    public const string DisplayTabButton = "Btn_TabDisplay", ControlsTabButton = "Btn_TabControls";
    public const string ResetButton = "Btn_ResetControls";

    public static readonly Color Normal = Color.White, Clash = Color.FromHex(0xFF6B6B), Waiting = Color.FromHex(0xFFD54F);

    /// <summary>The tabs' contents.</summary>
    public SceneObject? DisplayTab, ControlsTab;
    public ImageWidget? DisplayTabImage, ControlsTabImage;

    /// <summary>The text on each setting's button or beside its slider, by setting name.</summary>
    public readonly Dictionary<string, TextLabel> Values = new(StringComparer.Ordinal);

    /// <summary>Each slider's fill, by setting name.</summary>
    public readonly Dictionary<string, ImageWidget> Bars = new(StringComparer.Ordinal);

    /// <summary>The page's fixed texts with their keys in the text table: read again whenever the page opens.</summary>
    public readonly List<(TextLabel Label, string Key)> Texts = new();

    /// <summary>One row of the controls tab.</summary>
    public sealed class Row
    {
        public RideAction Action;
        public TextLabel? Label;
        public TextLabel? Marker;
        public ButtonWidget?[] Cells = new ButtonWidget?[3];
        public TextLabel?[] Captions = new TextLabel?[3];
    }

    public readonly List<Row> Rows = new();

    /// <summary>Says that --set holds a picture setting for this run (shown only then).</summary>
    public TextLabel? HeldNote;

    /// <summary>The line under the table: what a pressed binding waits for, or how bindings are changed.</summary>
    public TextLabel? Prompt;

    /// <summary>
    /// What this page covers, switched off while it is open and on again when it closes: the ride's pages, which
    /// would show through. Switching the component rather than the object leaves their tweens where they stand.
    /// </summary>
    public Component? Covers;

    private CallMethod? _backEntry;
    private RideAction _waitAction;
    private int _waitSlot = -1;
    private string? _note;
    private bool _noteWarns;

    public bool IsWaiting => _waitSlot >= 0;

    private static PlayerSettings S => PlayerSettings.Current;
    private static InputState Input => InputState.For(GameRuntime.Current);

    protected override void OnEnabled()
    {
        S.Changed += OnSettingsChanged;
        if (Covers != null) Covers.Enabled = false;
        foreach (var (label, key) in Texts) label.Text = Text(key);
        ShowTab(controls: false);
        Refresh();
        var stack = QuillonLibHandler_Quillon.Instance?.StackManager;
        if (stack == null || (_backEntry != null && stack.Top == _backEntry)) return;
        _backEntry = new CallMethod { MethodType = MethodType.NONPARAMETERIZED, fun = Close };
        stack.Push(_backEntry);
    }

    protected override void OnDisabled()
    {
        S.Changed -= OnSettingsChanged;
        if (Covers is { IsDestroyed: false }) Covers.Enabled = true;
        StopWaiting();
        S.Save();
    }

    private void OnSettingsChanged(PlayerSettings s, string name) => Refresh();

    protected override void OnFrame()
    {
        var input = Input;
        if (IsWaiting)
        {
            Listen(input);
            return;
        }
        // Without the services' back-handler stack (a menu started straight from the command line) the page takes the back key itself.
        if (QuillonLibHandler_Quillon.Instance?.StackManager == null && (input.GetKeyDown(KeyCode.Escape) || input.GetButtonDown(FocusNavigator.Cancel))) Close();
    }

    // ---- the buttons --------------------------------------------------------

    /// <summary>Every button of the page calls this with its name.</summary>
    public void OnBtnClick(string name)
    {
        MenuSounds.Button();
        // A press elsewhere ends a wait for a key; a press on another binding waits for that one instead.
        StopWaiting();
        var s = S;
        switch (name)
        {
            case CloseButton: Close(); return;
            case DisplayTabButton: ShowTab(controls: false); return;
            case ControlsTabButton: ShowTab(controls: true); return;
            case ResetButton: s.ResetBindings(); _note = Text("Every key is back as it was."); _noteWarns = false; Refresh(); return;
            case "Btn_MusicDown": s.MusicVolume = Step(s.MusicVolume, -0.1f); return;
            case "Btn_MusicUp": s.MusicVolume = Step(s.MusicVolume, 0.1f); return;
            case "Btn_EffectsDown": s.EffectsVolume = Step(s.EffectsVolume, -0.1f); return;
            case "Btn_EffectsUp": s.EffectsVolume = Step(s.EffectsVolume, 0.1f); return;
            case "Btn_FovDown": s.FieldOfView -= 5f; return;
            case "Btn_FovUp": s.FieldOfView += 5f; return;
            case "Btn_DistanceDown": s.CameraDistance = Step(s.CameraDistance, -0.1f); return;
            case "Btn_DistanceUp": s.CameraDistance = Step(s.CameraDistance, 0.1f); return;
            case "Btn_DeadZoneDown": s.DeadZone = Step(s.DeadZone, -0.05f); return;
            case "Btn_DeadZoneUp": s.DeadZone = Step(s.DeadZone, 0.05f); return;
            case "Btn_FullScreen": s.FullScreen = !s.FullScreen; return;
            case "Btn_WindowSize": s.WindowSize = NextSize(s.WindowSize); return;
            case "Btn_Shadows": s.Shadows = !s.Shadows; return;
            case "Btn_AntiAliasing": s.AntiAliasing = !DisplayState.AntiAliasingOn(s); return;
            case "Btn_Ghost": s.ShowGhost = !s.ShowGhost; return;
        }
        if (TryCell(name, out var action, out int slot)) StartWaiting(action, slot);
    }

    /// <summary>A slider's bar was pressed or dragged to <paramref name="fraction"/> (0 at its left end, 1 at its right).</summary>
    public void SetSlider(string setting, float fraction)
    {
        fraction = Math.Clamp(fraction, 0f, 1f);
        var s = S;
        switch (setting)
        {
            case nameof(PlayerSettings.MusicVolume): s.MusicVolume = Snap(fraction, 0.01f); break;
            case nameof(PlayerSettings.EffectsVolume): s.EffectsVolume = Snap(fraction, 0.01f); break;
            case nameof(PlayerSettings.FieldOfView): s.FieldOfView = MathF.Round(PlayerSettings.MinFieldOfView + fraction * (PlayerSettings.MaxFieldOfView - PlayerSettings.MinFieldOfView)); break;
            case nameof(PlayerSettings.CameraDistance): s.CameraDistance = Snap(PlayerSettings.MinCameraDistance + fraction * (PlayerSettings.MaxCameraDistance - PlayerSettings.MinCameraDistance), 0.05f); break;
            case nameof(PlayerSettings.DeadZone): s.DeadZone = Snap(fraction * PlayerSettings.MaxDeadZone, 0.01f); break;
        }
    }

    /// <summary>Where a setting's slider stands, 0 to 1.</summary>
    public static float SliderFraction(PlayerSettings s, string setting) => setting switch
    {
        nameof(PlayerSettings.MusicVolume) => s.MusicVolume,
        nameof(PlayerSettings.EffectsVolume) => s.EffectsVolume,
        nameof(PlayerSettings.FieldOfView) => (s.FieldOfView - PlayerSettings.MinFieldOfView) / (PlayerSettings.MaxFieldOfView - PlayerSettings.MinFieldOfView),
        nameof(PlayerSettings.CameraDistance) => (s.CameraDistance - PlayerSettings.MinCameraDistance) / (PlayerSettings.MaxCameraDistance - PlayerSettings.MinCameraDistance),
        nameof(PlayerSettings.DeadZone) => s.DeadZone / PlayerSettings.MaxDeadZone,
        _ => 0f,
    };

    public static string CellName(RideAction action, int slot) => (slot switch { 0 => "Btn_Key_", 1 => "Btn_Key2_", _ => "Btn_Pad_" }) + action;

    private static bool TryCell(string name, out RideAction action, out int slot)
    {
        action = default;
        slot = name.StartsWith("Btn_Key2_", StringComparison.Ordinal) ? 1 : name.StartsWith("Btn_Key_", StringComparison.Ordinal) ? 0 : name.StartsWith("Btn_Pad_", StringComparison.Ordinal) ? 2 : -1;
        if (slot < 0) return false;
        var rest = name[(name.IndexOf('_', 4) + 1)..];
        if (!Enum.TryParse(rest, out action) || !Enum.IsDefined(action)) return false;
        return slot < 2 || !RideActions.IsAxis(action);
    }

    public void Close()
    {
        if (!SceneObject.ActiveSelf) return;
        if (_backEntry != null && QuillonLibHandler_Quillon.Instance?.StackManager is { } stack)
        {
            stack.pages.Remove(_backEntry);
            _backEntry = null;
        }
        SceneObject.SetActive(false);
    }

    private void ShowTab(bool controls)
    {
        DisplayTab?.SetActive(!controls);
        ControlsTab?.SetActive(controls);
        if (DisplayTabImage != null) DisplayTabImage.Color = controls ? TabIdle : WidgetFactory.Accent;
        if (ControlsTabImage != null) ControlsTabImage.Color = controls ? WidgetFactory.Accent : TabIdle;
        _note = null;
        Refresh();
    }

    private static readonly Color TabIdle = Color.FromHex(0x5C6BC0);

    // ---- waiting for a key --------------------------------------------------

    private void StartWaiting(RideAction action, int slot)
    {
        _waitAction = action;
        _waitSlot = slot;
        _note = null;
        Input.ListenForKey();
        Refresh();
    }

    private void StopWaiting()
    {
        if (!IsWaiting) return;
        _waitSlot = -1;
        Input.StopListening();
        Refresh();
    }

    private void Listen(InputState input)
    {
        var key = input.ListenedKey;
        var pad = input.ListenedPad;
        if (key == KeyCode.None && pad == PadButton.None) return;
        if (key == KeyCode.Escape || pad == PadButton.B)
        {
            StopWaiting();
            return;
        }
        var s = S;
        var action = _waitAction;
        if (key is KeyCode.Delete or KeyCode.Backspace)
        {
            // Delete (or Backspace) leaves the place empty: one key is enough for an action, and a button may go.
            int emptied = _waitSlot;
            StopWaiting();
            if (emptied == 2) s.SetPad(action, PadButton.None);
            else s.SetKey(action, emptied, KeyCode.None);
            _noteWarns = false;
            _note = Describe(action, KeyName(KeyCode.None), false);
            Refresh();
            return;
        }
        if (_waitSlot == 2)
        {
            // Waiting for a pad button: keys other than Escape and Delete are passed over.
            if (pad == PadButton.None) { input.ListenForKey(); return; }
            StopWaiting();
            s.SetPad(action, pad);
            _noteWarns = s.Binding(action).Pad != PadButton.None && PadClash(s, action);
            _note = Describe(action, PadName(pad), _noteWarns);
        }
        else
        {
            if (key == KeyCode.None) { input.ListenForKey(); return; }
            if (RideActions.IsReserved(key))
            {
                _note = Text("F11 is kept for the full screen; press another key."); _noteWarns = true;
                input.ListenForKey();
                Refresh();
                return;
            }
            int slot = _waitSlot;
            StopWaiting();
            s.SetKey(action, slot, key);
            var other = s.ActionUsing(key, except: action);
            _noteWarns = other != null;
            _note = other is RideAction o
                ? Fill(Text("{0} is also {1}: change one of them."), KeyName(key), Text(RideActions.Label(o)))
                : Describe(action, KeyName(key), false);
        }
        Refresh();
    }

    private static string Describe(RideAction action, string what, bool clash) => clash
        ? Fill(Text("{0} is used twice: change one of them."), what)
        : Text(RideActions.Label(action)) + ": " + what;

    private static bool PadClash(PlayerSettings s, RideAction action)
    {
        var pad = s.Binding(action).Pad;
        foreach (var a in RideActions.All)
            if (a != action && pad != PadButton.None && s.Binding(a).Pad == pad) return true;
        return false;
    }

    // ---- showing the settings -----------------------------------------------

    /// <summary>Writes every value, slider, binding and mark as the settings stand.</summary>
    public void Refresh()
    {
        var s = S;
        SetValue(nameof(PlayerSettings.MusicVolume), Percent(s.MusicVolume));
        SetValue(nameof(PlayerSettings.EffectsVolume), Percent(s.EffectsVolume));
        SetValue(nameof(PlayerSettings.FieldOfView), string.Create(CultureInfo.InvariantCulture, $"{s.FieldOfView:0}°"));
        SetValue(nameof(PlayerSettings.CameraDistance), Percent(s.CameraDistance));
        SetValue(nameof(PlayerSettings.DeadZone), Percent(s.DeadZone));
        SetValue(nameof(PlayerSettings.FullScreen), OnOff(s.FullScreen));
        SetValue(nameof(PlayerSettings.WindowSize), string.Create(CultureInfo.InvariantCulture, $"{s.WindowSize.Width} x {s.WindowSize.Height}"));
        SetValue(nameof(PlayerSettings.Shadows), OnOff(s.Shadows) + (DisplayState.ShadowsHeld ? " *" : ""));
        bool aa = DisplayState.AntiAliasingOn(s);
        SetValue(nameof(PlayerSettings.AntiAliasing), OnOff(aa) + (DisplayState.AntiAliasingHeld ? " *" : aa && !DisplayState.AntiAliasingLive ? " " + Text("(next start)") : ""));
        SetValue(nameof(PlayerSettings.ShowGhost), OnOff(s.ShowGhost));
        if (HeldNote != null) HeldNote.SceneObject.SetActive(DisplayState.ShadowsHeld || DisplayState.AntiAliasingHeld);
        // Laid out from the right, a slider's plus stands at its left: it fills from the right, towards the plus.
        bool fromRight = Localization.LanguageNames.CurrentIsRightToLeft();
        foreach (var (name, bar) in Bars)
        {
            bar.FillAmount = Math.Clamp(SliderFraction(s, name), 0f, 1f);
            bar.FillFromEnd = fromRight;
        }

        foreach (var row in Rows)
        {
            var b = s.Binding(row.Action);
            bool clash = s.HasConflict(row.Action);
            if (row.Label != null) row.Label.Color = clash ? Clash : Normal;
            if (row.Marker != null) row.Marker.Text = clash ? "!" : "";
            for (int slot = 0; slot < 3; slot++)
            {
                var caption = row.Captions[slot];
                var cell = row.Cells[slot];
                if (caption == null || cell == null) continue;
                bool waiting = IsWaiting && _waitAction == row.Action && _waitSlot == slot;
                var key = slot == 0 ? b.Key : b.AltKey;
                bool cellClash = slot < 2 ? key != KeyCode.None && s.ActionUsing(key, except: row.Action) != null : b.Pad != PadButton.None && PadClash(s, row.Action);
                caption.Text = waiting ? Text(slot == 2 ? "Press a button" : "Press a key") : slot < 2 ? KeyName(key) : PadName(b.Pad);
                if (cell.TargetImage != null) cell.TargetImage.Color = waiting ? Waiting : cellClash ? Clash : Normal;
            }
        }
        if (Prompt != null)
        {
            Prompt.Text = IsWaiting
                ? Fill(Text(_waitSlot == 2 ? "Press a gamepad button for {0} (B or Escape cancels, Delete clears)" : "Press a key for {0} (Escape cancels, Delete clears)"), Text(RideActions.Label(_waitAction)))
                : _note ?? Text("Press a key or button to change it; a red key is used twice.");
            Prompt.Color = IsWaiting ? Waiting : _note != null && _noteWarns ? Clash : Normal;
        }
    }

    private void SetValue(string name, string text)
    {
        if (Values.TryGetValue(name, out var label)) label.Text = text;
    }

    // The formats come from the text table, so they are filled by hand rather than parsed as composite formats.
    private static string Fill(string format, string a, string b = "") =>
        format.Replace("{0}", a, StringComparison.Ordinal).Replace("{1}", b, StringComparison.Ordinal);

    private static string Percent(float v) => string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(v * 100f):0}%");
    private static string OnOff(bool on) => Text(on ? "On" : "Off");
    private static string Text(string key) => LanguageHandler.GetTextOrKey(key);
    private static float Step(float v, float by) => MathF.Round((v + by) / MathF.Abs(by)) * MathF.Abs(by);
    private static float Snap(float v, float grid) => MathF.Round(v / grid) * grid;

    /// <summary>The next window size up that fits the screen, then round to the smallest.</summary>
    public static (int, int) NextSize((int Width, int Height) now)
    {
        var sizes = PlayerSettings.WindowSizes;
        var (sw, sh) = DisplayState.ScreenSize;
        for (int i = 0; i < sizes.Length; i++)
        {
            bool fits = sw <= 0 || (sizes[i].Width <= sw && sizes[i].Height <= sh);
            if (fits && (sizes[i].Width > now.Width || (sizes[i].Width == now.Width && sizes[i].Height > now.Height))) return sizes[i];
        }
        return sizes[0];
    }

    /// <summary>A key as a player reads it ("Up", "Left Shift", "1", "Page Up"); "—" for none.</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        KeyCode.None => "—",
        KeyCode.UpArrow => "Up",
        KeyCode.DownArrow => "Down",
        KeyCode.LeftArrow => "Left",
        KeyCode.RightArrow => "Right",
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(CultureInfo.InvariantCulture),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Num " + ((int)(key - KeyCode.Keypad0)).ToString(CultureInfo.InvariantCulture),
        KeyCode.KeypadPlus => "Num +",
        KeyCode.KeypadMinus => "Num -",
        KeyCode.KeypadMultiply => "Num *",
        KeyCode.KeypadDivide => "Num /",
        KeyCode.KeypadPeriod => "Num .",
        KeyCode.Minus => "-",
        KeyCode.Equals => "=",
        KeyCode.LeftBracket => "[",
        KeyCode.RightBracket => "]",
        KeyCode.Backslash => "\\",
        KeyCode.Semicolon => ";",
        KeyCode.Quote => "'",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        KeyCode.BackQuote => "`",
        KeyCode.LeftControl => "Left Ctrl",
        KeyCode.RightControl => "Right Ctrl",
        _ => SplitWords(key.ToString()),
    };

    /// <summary>A gamepad button as printed on most pads.</summary>
    public static string PadName(PadButton pad) => pad switch
    {
        PadButton.None => "—",
        PadButton.LeftBumper => "LB",
        PadButton.RightBumper => "RB",
        PadButton.LeftStick => "L Stick",
        PadButton.RightStick => "R Stick",
        PadButton.DPadUp => "Pad Up",
        PadButton.DPadDown => "Pad Down",
        PadButton.DPadLeft => "Pad Left",
        PadButton.DPadRight => "Pad Right",
        _ => pad.ToString(),
    };

    private static string SplitWords(string name)
    {
        var text = new System.Text.StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            if (i > 0 && char.IsUpper(name[i]) && !char.IsUpper(name[i - 1])) text.Append(' ');
            text.Append(name[i]);
        }
        return text.ToString();
    }
}

/// <summary>A slider's bar: a press or a drag along it sets the setting from where the pointer is.</summary>
public sealed class SettingsSlider : Component, IPointerListener
{
    public PlayerSettingsPage? Page;
    public string Setting = "";

    public void OnPointerDown(in PointerEvent e) => Set(e);
    public void OnDrag(in PointerEvent e) => Set(e);

    private void Set(in PointerEvent e)
    {
        var rect = SceneObject.GetComponent<LayoutRect>()?.ScreenRect;
        if (Page == null || rect is not { Width: > 0 } r) return;
        float fraction = (e.Position.X - r.X) / r.Width;
        Page.SetSlider(Setting, Localization.LanguageNames.CurrentIsRightToLeft() ? 1f - fraction : fraction);
    }
}

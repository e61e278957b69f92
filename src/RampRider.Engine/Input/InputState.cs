using System.Numerics;

namespace RampRider.Engine.Input;

/// <summary>
/// The engine's input for one frame. The host (or a test) writes raw device state between frames — keys held,
/// pointer position and buttons, touch points, gamepad axes and buttons, the accelerometer, the screen size — and at
/// the start of each frame this system derives what the game reads: keys and buttons pressed, held and released this
/// frame, touches with their phases, and the smoothed virtual axes "Horizontal" and "Vertical" and the button "Jump".
/// Screen positions are pixels with x from the left and y from the bottom. Nothing here allocates per frame.
/// A key or button pressed and released again between two frames still counts: the next frame reports it pressed
/// and released at once. While a modal dialog has the input (<see cref="Captured"/>) the game reads no keys,
/// buttons, fingers or axes; the interface reads them for the dialog.
/// </summary>
public sealed class InputState : EngineSystem
{
    /// <summary>The most fingers tracked at once.</summary>
    public const int MaxTouches = 10;

    private static readonly int KeyCount = Enum.GetValues<KeyCode>().Length;

    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _keyPressedSince = new bool[KeyCount];
    private readonly bool[] _keyReleasedSince = new bool[KeyCount];

    private readonly bool[] _rawPointer = new bool[3];
    private readonly bool[] _pointerHeld = new bool[3];
    private readonly bool[] _pointerDown = new bool[3];
    private readonly bool[] _pointerUp = new bool[3];
    private readonly bool[] _pointerPressedSince = new bool[3];
    private readonly bool[] _pointerReleasedSince = new bool[3];
    private Vector2 _rawPointerPosition;
    private float _rawScroll;

    private readonly int[] _rawTouchIds = new int[MaxTouches];
    private readonly Vector2[] _rawTouchPos = new Vector2[MaxTouches];
    private int _rawTouchCount;
    private readonly Touch[] _touches = new Touch[MaxTouches * 2];
    private int _touchCount;
    private readonly int[] _prevIds = new int[MaxTouches];
    private readonly Vector2[] _prevPos = new Vector2[MaxTouches];
    private int _prevCount;

    private static readonly int PadCount = Enum.GetValues<PadButton>().Length;
    private readonly bool[] _rawPad = new bool[PadCount];
    private readonly bool[] _padHeld = new bool[PadCount];
    private readonly bool[] _padDown = new bool[PadCount];
    private readonly bool[] _padPressedSince = new bool[PadCount];
    private readonly bool[] _padReleasedSince = new bool[PadCount];
    private readonly bool[] _padUp = new bool[PadCount];

    // The keys that may be held, pressed or released (changed since the last frame, or not idle after it): every
    // other key is idle in every array, so the frame's edge pass looks at these only.
    private readonly int[] _liveKeys = new int[KeyCount];
    private readonly bool[] _keyLive = new bool[KeyCount];
    private int _liveKeyCount;

    // Whether a pad button may be held, pressed or released: false once a frame found them all idle and no raw state
    // changed since, so the frame can skip the edge pass that would find them idle again.
    private bool _padBusy = true;

    // Listening for the next key or pad button (a key being bound): the game reads nothing meanwhile.
    private bool _listening, _listenEnding;

    private readonly Dictionary<string, VirtualAxis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, VirtualButton> _buttons = new(StringComparer.Ordinal);
    // The same in the order they were added, for the frame's update.
    private readonly List<VirtualAxis> _axisList = new();
    private readonly List<VirtualButton> _buttonList = new();

    public InputState()
    {
        AddAxis(new VirtualAxis("Horizontal", KeyCode.LeftArrow, KeyCode.RightArrow, KeyCode.A, KeyCode.D));
        AddAxis(new VirtualAxis("Vertical", KeyCode.DownArrow, KeyCode.UpArrow, KeyCode.S, KeyCode.W));
        AddButton(new VirtualButton("Jump", KeyCode.Space));
        // A gamepad's A and B (the host writes them): they answer dialogs, and the menus move their focus with them.
        AddButton(new VirtualButton("Submit", KeyCode.Enter, KeyCode.Space));
        AddButton(new VirtualButton("Cancel", KeyCode.None));
    }

    /// <summary>The input of an engine, added to it on first use.</summary>
    public static InputState For(GameRuntime runtime) => runtime.GetSystem<InputState>() ?? runtime.AddSystem(new InputState());

    // ---- what the game reads ---------------------------------------------

    public DevicePlatform Platform { get; set; } = DevicePlatform.Desktop;

    /// <summary>The device's language as an English name ("English", "German", "Russian", ...).</summary>
    public string SystemLanguage { get; set; } = "English";

    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    /// <summary>Acceleration in g: x towards the device's right edge, y towards its top, z out of its back; (0, 0, -1) lying flat face up.</summary>
    public Vector3 Acceleration { get; set; } = new(0f, 0f, -1f);

    /// <summary>The pointer (mouse) position this frame.</summary>
    public Vector2 PointerPosition { get; private set; }
    /// <summary>Pointer movement since the last frame.</summary>
    public Vector2 PointerDelta { get; private set; }
    /// <summary>Wheel movement this frame (positive away from the user).</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Whether the mouse's primary button also produces touch 0 (on by default; the Android emulation relies on it).</summary>
    public bool MouseAsTouch { get; set; } = true;

    /// <summary>
    /// True while a modal dialog has the input: the game then reads every key, button, finger and axis as idle
    /// (the pointer's position still moves). The interface sets it when a dialog opens and clears it when it closes.
    /// </summary>
    public bool Captured { get; internal set; }

    // What the game may not read: a dialog's input, or the next key that a binding waits for.
    private bool Blocked => Captured || _listening || _listenEnding;

    public bool GetKey(KeyCode key) => !Blocked && KeyHeld(key);
    public bool GetKeyDown(KeyCode key) => !Blocked && key != KeyCode.None && _down[(int)key];
    public bool GetKeyUp(KeyCode key) => !Blocked && key != KeyCode.None && _up[(int)key];
    /// <summary>True if any key is held.</summary>
    public bool AnyKey
    {
        get
        {
            if (Blocked) return false;
            for (int i = 1; i < _held.Length; i++) if (_held[i]) return true;
            return false;
        }
    }

    /// <summary>Pointer button held: 0 primary, 1 secondary, 2 middle.</summary>
    public bool GetPointerButton(int button) => !Blocked && (uint)button < 3 && _pointerHeld[button];
    public bool GetPointerButtonDown(int button) => !Blocked && (uint)button < 3 && _pointerDown[button];
    public bool GetPointerButtonUp(int button) => !Blocked && (uint)button < 3 && _pointerUp[button];

    public int TouchCount => Blocked ? 0 : _touchCount;
    public Touch GetTouch(int index) => !Blocked && (uint)index < (uint)_touchCount ? _touches[index] : default;

    /// <summary>The smoothed value of a virtual axis, 0 for an unknown name.</summary>
    public float GetAxis(string name) => !Blocked && FindAxis(name) is { } a ? a.Value : 0f;
    /// <summary>The unsmoothed value of a virtual axis.</summary>
    public float GetAxisRaw(string name) => !Blocked && FindAxis(name) is { } a ? a.Raw : 0f;
    public bool GetButton(string name) => !Blocked && FindButton(name) is { Held: true };
    public bool GetButtonDown(string name) => !Blocked && FindButton(name) is { Down: true };
    public bool GetButtonUp(string name) => !Blocked && FindButton(name) is { Up: true };

    /// <summary>A gamepad button held this frame (a test of the device, for the settings page; the game reads buttons by name).</summary>
    public bool GetPadButton(PadButton button) => !Blocked && PadHeld(button);

    // ---- listening for a binding ------------------------------------------------

    /// <summary>
    /// Waits for the next key or gamepad button pressed: from the next frame on, the first one pressed is kept in
    /// <see cref="ListenedKey"/> or <see cref="ListenedPad"/>, and until <see cref="StopListening"/> (and for the rest
    /// of that frame) the game reads every key, button, finger and axis as idle, so the key that is being bound (or
    /// the Escape that cancels) does nothing else.
    /// </summary>
    public void ListenForKey()
    {
        _listening = true;
        ListenedKey = KeyCode.None;
        ListenedPad = PadButton.None;
    }

    /// <summary>Stops waiting; what was heard is kept until the next <see cref="ListenForKey"/>.</summary>
    public void StopListening()
    {
        if (!_listening) return;
        _listening = false;
        _listenEnding = true;
    }

    public bool IsListening => _listening;

    /// <summary>The first key pressed while listening, <see cref="KeyCode.None"/> until one is.</summary>
    public KeyCode ListenedKey { get; private set; }

    /// <summary>The first gamepad button pressed while listening, <see cref="PadButton.None"/> until one is.</summary>
    public PadButton ListenedPad { get; private set; }

    private void Listen()
    {
        if (ListenedKey != KeyCode.None || ListenedPad != PadButton.None) return;
        for (int i = 1; i < _down.Length; i++)
            if (_down[i]) { ListenedKey = (KeyCode)i; return; }
        for (int i = 1; i < _padDown.Length; i++)
            if (_padDown[i]) { ListenedPad = (PadButton)i; return; }
    }

    // What the interface reads whether or not a dialog has the input.
    internal bool KeyHeld(KeyCode key) => key != KeyCode.None && _held[(int)key];
    internal bool PadHeld(PadButton button) => button != PadButton.None && _padHeld[(int)button];
    internal bool KeyPressed(KeyCode key) => key != KeyCode.None && _down[(int)key];
    internal int LiveTouchCount => _touchCount;
    internal Touch LiveTouch(int index) => _touches[index];
    internal bool LivePointerButton(int button) => _pointerHeld[button];
    internal bool LivePointerButtonDown(int button) => _pointerDown[button];
    internal bool LivePointerButtonUp(int button) => _pointerUp[button];

    /// <summary>Takes a key's press away from the rest of this frame (the dialog it closed used it).</summary>
    internal void ConsumeKeyPress(KeyCode key)
    {
        if (key != KeyCode.None) _down[(int)key] = false;
    }

    // The game asks by names it keeps in constants, every frame: the same string object is found by a short scan
    // before any hashing (the names are unique in the lists, as in the dictionaries).
    private VirtualButton? FindButton(string name)
    {
        var list = _buttonList;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Name, name)) return list[i];
        return _buttons.GetValueOrDefault(name);
    }

    private VirtualAxis? FindAxis(string name)
    {
        var list = _axisList;
        for (int i = 0; i < list.Count; i++)
            if (ReferenceEquals(list[i].Name, name)) return list[i];
        return _axes.GetValueOrDefault(name);
    }

    public VirtualAxis? Axis(string name) => _axes.GetValueOrDefault(name);
    public VirtualButton? Button(string name) => _buttons.GetValueOrDefault(name);
    public void AddAxis(VirtualAxis axis)
    {
        if (_axes.TryGetValue(axis.Name, out var old)) _axisList[_axisList.IndexOf(old)] = axis;
        else _axisList.Add(axis);
        _axes[axis.Name] = axis;
    }

    public void AddButton(VirtualButton button)
    {
        if (_buttons.TryGetValue(button.Name, out var old)) _buttonList[_buttonList.IndexOf(old)] = button;
        else _buttonList.Add(button);
        _buttons[button.Name] = button;
    }

    // ---- what the host writes ---------------------------------------------

    /// <summary>Sets whether a key is held now; a host may call it as often as it reads the device.</summary>
    public void SetKey(KeyCode key, bool held)
    {
        if (key == KeyCode.None) return;
        int k = (int)key;
        if (held == _rawKeys[k]) return;
        if (held) _keyPressedSince[k] = true;
        else _keyReleasedSince[k] = true;
        _rawKeys[k] = held;
        if (!_keyLive[k])
        {
            _keyLive[k] = true;
            _liveKeys[_liveKeyCount++] = k;
        }
    }

    /// <summary>Sets the pointer position and its buttons held now; a host may call it as often as it reads the device.</summary>
    public void SetPointer(Vector2 position, bool primary, bool secondary = false, bool middle = false)
    {
        _rawPointerPosition = position;
        SetPointerButton(0, primary);
        SetPointerButton(1, secondary);
        SetPointerButton(2, middle);
    }

    private void SetPointerButton(int i, bool held)
    {
        if (held && !_rawPointer[i]) _pointerPressedSince[i] = true;
        if (!held && _rawPointer[i]) _pointerReleasedSince[i] = true;
        _rawPointer[i] = held;
    }

    public void AddScroll(float delta) => _rawScroll += delta;

    /// <summary>Removes all raw touch points (call, then add the fingers down now).</summary>
    public void ClearTouchPoints() => _rawTouchCount = 0;

    /// <summary>A finger down now (ids are stable while the finger stays down).</summary>
    public void AddTouchPoint(int fingerId, Vector2 position)
    {
        if (_rawTouchCount >= MaxTouches) return;
        _rawTouchIds[_rawTouchCount] = fingerId;
        _rawTouchPos[_rawTouchCount] = position;
        _rawTouchCount++;
    }

    /// <summary>The window's drawable size in pixels.</summary>
    public void SetScreenSize(int width, int height)
    {
        ScreenWidth = Math.Max(1, width);
        ScreenHeight = Math.Max(1, height);
    }

    /// <summary>Writes a gamepad value for a virtual axis (0 when no pad).</summary>
    public void SetGamepadAxis(string axis, float value)
    {
        if (_axes.TryGetValue(axis, out var a)) a.Gamepad = value;
    }

    /// <summary>Sets whether a gamepad button is held now (false for every button when there is no pad).</summary>
    public void SetPadButton(PadButton button, bool held)
    {
        if (button == PadButton.None) return;
        int b = (int)button;
        if (held == _rawPad[b]) return;
        if (held) _padPressedSince[b] = true;
        else _padReleasedSince[b] = true;
        _rawPad[b] = held;
        _padBusy = true;
    }

    /// <summary>Writes a gamepad button for a virtual button.</summary>
    public void SetGamepadButton(string button, bool held)
    {
        if (_buttons.TryGetValue(button, out var b)) b.Gamepad = held;
    }

    // ---- the frame -----------------------------------------------------------

    protected internal override void BeforeFrame()
    {
        int live = 0;
        for (int j = 0; j < _liveKeyCount; j++)
        {
            int i = _liveKeys[j];
            Edges(_rawKeys[i], ref _held[i], ref _keyPressedSince[i], ref _keyReleasedSince[i], out _down[i], out _up[i]);
            if (_held[i] | _down[i] | _up[i]) _liveKeys[live++] = i;
            else _keyLive[i] = false;
        }
        _liveKeyCount = live;
        if (_padBusy)
        {
            bool busy = false;
            for (int i = 0; i < _padHeld.Length; i++)
            {
                Edges(_rawPad[i], ref _padHeld[i], ref _padPressedSince[i], ref _padReleasedSince[i], out _padDown[i], out _padUp[i]);
                busy |= _padHeld[i] | _padDown[i] | _padUp[i];
            }
            _padBusy = busy;
        }
        _listenEnding = false;
        if (_listening) Listen();
        for (int i = 0; i < 3; i++)
        {
            Edges(_rawPointer[i], ref _pointerHeld[i], ref _pointerPressedSince[i], ref _pointerReleasedSince[i], out _pointerDown[i], out _pointerUp[i]);
        }
        PointerDelta = _rawPointerPosition - PointerPosition;
        PointerPosition = _rawPointerPosition;
        ScrollDelta = _rawScroll;
        _rawScroll = 0f;
        UpdateTouches();
        float dt = Runtime.Time.UnscaledFrameSeconds;
        for (int i = 0; i < _axisList.Count; i++) _axisList[i].Update(this, dt);
        for (int i = 0; i < _buttonList.Count; i++) _buttonList[i].Update(this);
    }

    /// <summary>
    /// This frame's press and release of one key or button from its state now and the changes since the last
    /// frame: a press and release in between reports both (and the key not held).
    /// </summary>
    private static void Edges(bool now, ref bool held, ref bool pressedSince, ref bool releasedSince, out bool down, out bool up)
    {
        down = (now && !held) || pressedSince;
        up = (!now && held) || (releasedSince && (held || pressedSince));
        held = now;
        pressedSince = false;
        releasedSince = false;
    }

    private void UpdateTouches()
    {
        // Current points: the raw touch points, plus the mouse as finger 0 while its primary button is held.
        Span<int> ids = stackalloc int[MaxTouches + 1];
        Span<Vector2> pos = stackalloc Vector2[MaxTouches + 1];
        int n = 0;
        if (MouseAsTouch && _pointerHeld[0])
        {
            ids[n] = 0; pos[n] = PointerPosition; n++;
        }
        for (int i = 0; i < _rawTouchCount && n < MaxTouches; i++)
        {
            ids[n] = _rawTouchIds[i] + (MouseAsTouch ? 1 : 0);
            pos[n] = _rawTouchPos[i];
            n++;
        }
        // A click between two frames: the mouse's finger begins and ends in this one.
        bool mouseClicked = MouseAsTouch && _pointerDown[0] && _pointerUp[0];
        _touchCount = 0;
        for (int i = 0; i < n; i++)
        {
            int prev = IndexOf(_prevIds, _prevCount, ids[i]);
            if (prev >= 0 && mouseClicked && ids[i] == 0)
            {
                // Let go and pressed again since the last frame: the old touch ends and a new one begins.
                _touches[_touchCount++] = new Touch(0, _prevPos[prev], Vector2.Zero, TouchPhase.Ended);
                prev = -1;
            }
            if (prev < 0) _touches[_touchCount++] = new Touch(ids[i], pos[i], Vector2.Zero, TouchPhase.Began);
            else
            {
                var d = pos[i] - _prevPos[prev];
                _touches[_touchCount++] = new Touch(ids[i], pos[i], d, d.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary);
            }
        }
        for (int p = 0; p < _prevCount; p++)
        {
            if (IndexOf(ids, n, _prevIds[p]) >= 0 || _touchCount >= _touches.Length) continue;
            _touches[_touchCount++] = new Touch(_prevIds[p], _prevPos[p], Vector2.Zero, TouchPhase.Ended);
        }
        if (mouseClicked && !_pointerHeld[0] && IndexOf(_prevIds, _prevCount, 0) < 0 && _touchCount + 2 <= _touches.Length)
        {
            _touches[_touchCount++] = new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Began);
            _touches[_touchCount++] = new Touch(0, PointerPosition, Vector2.Zero, TouchPhase.Ended);
        }
        _prevCount = n;
        for (int i = 0; i < n; i++) { _prevIds[i] = ids[i]; _prevPos[i] = pos[i]; }
    }

    private static int IndexOf(ReadOnlySpan<int> ids, int count, int id)
    {
        for (int i = 0; i < count; i++) if (ids[i] == id) return i;
        return -1;
    }
}

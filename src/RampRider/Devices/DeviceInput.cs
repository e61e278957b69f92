using System.Numerics;
using Raylib_cs;
using RampRider.Engine.Input;

namespace RampRider.Host.Devices;

/// <summary>
/// Feeds the engine's <see cref="InputState"/> from the window's devices each frame: keys, the mouse as pointer (and
/// as finger 0), touch points where the window has them, the first gamepad's stick and triggers on the virtual axes and its buttons by place, and on
/// the Android platform an emulated accelerometer tilted by the arrow keys (or A/D) or by dragging with the right
/// mouse button. Keys and buttons are read after every look at the devices (<see cref="Sample"/>), not just once a
/// frame, so a quick click or key tap that starts and ends between two frames still reaches the engine.
/// </summary>
internal sealed class DeviceInput
{
    private static readonly (KeyCode Code, KeyboardKey Key)[] Map = BuildMap();
    private static readonly Dictionary<KeyboardKey, KeyCode> Codes = Map.ToDictionary(m => m.Key, m => m.Code);
    private float _tilt;
    private bool _fullScreenKey;

    // Typing for the dialogs' text field. The window's character queue empties at every look at the devices, and
    // the host looks several times a frame, so characters are gathered after each look; what one frame gathered is
    // read in the next and then dropped, so keys pressed while no field was open never appear in one later.
    private const int MaxTyped = 64;
    private static readonly int[] Gathered = new int[MaxTyped], Readable = new int[MaxTyped];
    private static int _gathered, _readable, _read;
    private static bool _backspaceGathered, _enterGathered, _backspace, _enter;

    /// <summary>The next character typed in the last frame, 0 when none is left.</summary>
    public static int NextTypedCharacter() => _read < _readable ? Readable[_read++] : 0;

    /// <summary>Whether Backspace was pressed in the last frame (once).</summary>
    public static bool TakeBackspace()
    {
        bool b = _backspace;
        _backspace = false;
        return b;
    }

    /// <summary>
    /// Whether the keypad's Enter was pressed in the last frame (once). The main Enter reaches the engine, whose
    /// interface answers the dialog with it and keeps it from pressing anything else as well.
    /// </summary>
    public static bool TakeKeypadEnter()
    {
        bool b = _enter;
        _enter = false;
        return b;
    }

    /// <summary>Whether F11 was pressed since the last call.</summary>
    public bool TakeFullScreenKey()
    {
        bool pressed = _fullScreenKey;
        _fullScreenKey = false;
        return pressed;
    }

    /// <summary>Looks at the devices anew and reads them (between frames, while the host waits).</summary>
    public void PollAndSample(InputState input)
    {
        Raylib.PollInputEvents();
        Sample(input);
    }

    /// <summary>
    /// Reads keys, the mouse and the wheel as the last look at the devices left them; call once after each look
    /// (the end of a frame looks, and so does <see cref="PollAndSample"/>).
    /// </summary>
    public void Sample(InputState input)
    {
        // Keys pressed since the last look, released again already: a tap the held state alone would miss.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            var key = (KeyboardKey)k;
            if (key == KeyboardKey.F11) _fullScreenKey = true;
            if (key == KeyboardKey.Backspace) _backspaceGathered = true;
            if (key == KeyboardKey.KpEnter) _enterGathered = true;
            if (Codes.TryGetValue(key, out var code) && !Raylib.IsKeyDown(key)) input.SetKey(code, true);
        }
        for (int i = 0; i < Map.Length; i++) input.SetKey(Map[i].Code, Raylib.IsKeyDown(Map[i].Key));
        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
            if (_gathered < MaxTyped) Gathered[_gathered++] = c;

        int width = Raylib.GetRenderWidth(), height = Raylib.GetRenderHeight();
        var m = MousePixels(width, height);
        input.SetPointer(new Vector2(m.X, height - m.Y), Raylib.IsMouseButtonDown(MouseButton.Left), Raylib.IsMouseButtonDown(MouseButton.Right), Raylib.IsMouseButtonDown(MouseButton.Middle));
        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);
    }

    /// <summary>The mouse in drawn pixels: the mouse reports window coordinates, and on a high-density display the frame has more pixels.</summary>
    private static Vector2 MousePixels(int width, int height)
    {
        float sx = (float)width / Math.Max(1, Raylib.GetScreenWidth()), sy = (float)height / Math.Max(1, Raylib.GetScreenHeight());
        return Raylib.GetMousePosition() * new Vector2(sx, sy);
    }

    private static readonly (PadButton, GamepadButton)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.RightBumper, GamepadButton.RightTrigger1),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
    ];

    private static (KeyCode, KeyboardKey)[] BuildMap()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        list.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Enter, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab),
            (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Delete, KeyboardKey.Delete),
        ]);
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (KeyCode.Minus, KeyboardKey.Minus), (KeyCode.Equals, KeyboardKey.Equal),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket),
            (KeyCode.Backslash, KeyboardKey.Backslash), (KeyCode.Semicolon, KeyboardKey.Semicolon),
            (KeyCode.Quote, KeyboardKey.Apostrophe), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
            (KeyCode.KeypadMultiply, KeyboardKey.KpMultiply), (KeyCode.KeypadDivide, KeyboardKey.KpDivide),
            (KeyCode.KeypadPeriod, KeyboardKey.KpDecimal),
        ]);
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        return list.ToArray();
    }

    /// <summary>Once a frame, before the engine's frame: the screen size, touch points, the gamepad and the tilt.</summary>
    public void Update(InputState input, int width, int height, float dt)
    {
        Array.Copy(Gathered, Readable, _gathered);
        _readable = _gathered;
        _read = _gathered = 0;
        (_backspace, _enter) = (_backspaceGathered, _enterGathered);
        _backspaceGathered = _enterGathered = false;
        input.SetScreenSize(width, height);
        float sx = (float)width / Math.Max(1, Raylib.GetScreenWidth()), sy = (float)height / Math.Max(1, Raylib.GetScreenHeight());
        var m = MousePixels(width, height);

        input.ClearTouchPoints();
        int touches = Raylib.GetTouchPointCount();
        // A mouse reports itself as one touch point on some systems; only count extra points as fingers.
        if (touches > 1)
            for (int i = 0; i < touches && i < InputState.MaxTouches - 1; i++)
            {
                var t = Raylib.GetTouchPosition(i) * new Vector2(sx, sy);
                input.AddTouchPoint(Raylib.GetTouchPointId(i), new Vector2(t.X, height - t.Y));
            }

        float gx = 0, gy = 0;
        bool pad = Raylib.IsGamepadAvailable(0);
        // The pad's buttons by place; the ride's actions read them through the player's bindings.
        foreach (var (button, raylib) in PadMap) input.SetPadButton(button, pad && Raylib.IsGamepadButtonDown(0, raylib));
        if (pad)
        {
            gx = Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            float stickY = -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            // Triggers range -1 (released) to 1 (pressed).
            float rt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightTrigger) + 1f) * 0.5f;
            float lt = (Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            gy = MathF.Abs(rt - lt) > MathF.Abs(stickY) ? rt - lt : stickY;
        }
        input.SetGamepadAxis("Horizontal", gx);
        input.SetGamepadAxis("Vertical", gy);
        // The menus' focus buttons (the focus navigator adds them): A presses, B is back, the pad moves.
        input.SetGamepadButton("Submit", pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceDown));
        input.SetGamepadButton("Cancel", pad && Raylib.IsGamepadButtonDown(0, GamepadButton.RightFaceRight));
        input.SetGamepadButton("NavLeft", pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceLeft));
        input.SetGamepadButton("NavRight", pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceRight));
        input.SetGamepadButton("NavUp", pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceUp));
        input.SetGamepadButton("NavDown", pad && Raylib.IsGamepadButtonDown(0, GamepadButton.LeftFaceDown));

        if (input.Platform == DevicePlatform.Android)
        {
            float target = 0f;
            // The phone is tilted with the steering keys, as the player has bound them.
            var steer = input.Axis("Horizontal");
            if (steer != null && (input.GetKey(steer.Negative) || input.GetKey(steer.AltNegative))) target -= 0.6f;
            if (steer != null && (input.GetKey(steer.Positive) || input.GetKey(steer.AltPositive))) target += 0.6f;
            if (MathF.Abs(gx) > 0.2f) target = gx * 0.6f;
            if (Raylib.IsMouseButtonDown(MouseButton.Right)) target = Math.Clamp((m.X / MathF.Max(1, width) - 0.5f) * 2f, -1f, 1f) * 0.8f;
            // The phone turns smoothly, not in steps.
            _tilt += (target - _tilt) * Math.Clamp(dt * 8f, 0f, 1f);
            float rest = MathF.Sqrt(MathF.Max(0f, 1f - _tilt * _tilt));
            input.Acceleration = new Vector3(_tilt, -0.6f * rest, -0.8f * rest);
        }
    }
}

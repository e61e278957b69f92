/*
 * Gives game code static, read-only access to input by forwarding each call to the `InputState` of
 * the current runtime, which holds the state and the rules.
 */
using System.Numerics;

namespace RampRider.Engine.Input;

/// <summary>Shorthand for the running engine's <see cref="InputState"/>.</summary>
public static class GameInput
{
    /// <summary>
    /// Looked up on every access, not cached, so it follows a change of `GameRuntime.Current`; the
    /// first access adds the system if the runtime lacks it.
    /// </summary>
    private static InputState S => InputState.For(GameRuntime.Current);

    public static float GetAxis(string name) => S.GetAxis(name);
    public static float GetAxisRaw(string name) => S.GetAxisRaw(name);
    public static bool GetButton(string name) => S.GetButton(name);
    public static bool GetButtonDown(string name) => S.GetButtonDown(name);
    public static bool GetButtonUp(string name) => S.GetButtonUp(name);
    public static bool GetKey(KeyCode key) => S.GetKey(key);
    public static bool GetKeyDown(KeyCode key) => S.GetKeyDown(key);
    public static bool GetKeyUp(KeyCode key) => S.GetKeyUp(key);
    /// <summary>
    /// A button outside 0 to 2 reads as false.
    /// </summary>
    public static bool GetPointerButton(int button) => S.GetPointerButton(button);
    public static bool GetPointerButtonDown(int button) => S.GetPointerButtonDown(button);
    public static bool GetPointerButtonUp(int button) => S.GetPointerButtonUp(button);
    public static Vector2 PointerPosition => S.PointerPosition;
    public static int TouchCount => S.TouchCount;
    /// <summary>
    /// An index outside 0 to `TouchCount` - 1 returns a default `Touch`, whose phase reads as
    /// `Began`, so check the count first.
    /// </summary>
    public static Touch GetTouch(int index) => S.GetTouch(index);
    public static Vector3 Acceleration => S.Acceleration;
    public static DevicePlatform Platform => S.Platform;
    public static string SystemLanguage => S.SystemLanguage;
    /// <summary>
    /// At least 1, as `SetScreenSize` clamps it, so it can be a divisor.
    /// </summary>
    public static int ScreenWidth => S.ScreenWidth;
    public static int ScreenHeight => S.ScreenHeight;
}

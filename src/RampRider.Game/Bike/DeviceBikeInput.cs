using RampRider.Engine;
using RampRider.Engine.Input;

namespace RampRider.Game;

/// <summary>The player's devices through the engine's input: keyboard and gamepad axes, Shift, page up and down, tilt, platform.</summary>
public sealed class DeviceBikeInput : IBikeInput
{
    public static readonly DeviceBikeInput Shared = new();

    // The manual gearbox's keys; looked up by name so the controller works on an input layer that lacks them (they then never fire).
    private static readonly KeyCode PageUp = Enum.TryParse("PageUp", out KeyCode up) ? up : KeyCode.None;
    private static readonly KeyCode PageDown = Enum.TryParse("PageDown", out KeyCode down) ? down : KeyCode.None;

    private static InputState S => InputState.For(GameRuntime.Current);

    public float GetAxis(string name) => S.GetAxis(name);
    public bool GetButton(string name) => S.GetButton(name);
    public bool BoostHeld => S.GetKey(KeyCode.LeftShift) || S.GetKey(KeyCode.RightShift);
    public bool ShiftUpPressed => S.GetKeyDown(PageUp);
    public bool ShiftDownPressed => S.GetKeyDown(PageDown);
    public float AccelerometerX => S.Acceleration.X;
    public bool IsAndroid => S.Platform == DevicePlatform.Android;
}

using RampRider.Engine;
using RampRider.Engine.Input;

namespace RampRider.Game;

/// <summary>The player's devices through the engine's input: keyboard and gamepad axes, Shift, page up and down, tilt, platform.</summary>
public sealed class DeviceBikeInput : IBikeInput
{
    public static readonly DeviceBikeInput Shared = new();

    private static InputState S => InputState.For(GameRuntime.Current);

    public float GetAxis(string name) => S.GetAxis(name);
    public bool GetButton(string name) => S.GetButton(name);
    public bool BoostHeld => S.GetKey(KeyCode.LeftShift) || S.GetKey(KeyCode.RightShift);
    public bool ShiftUpPressed => S.GetKeyDown(KeyCode.PageUp);
    public bool ShiftDownPressed => S.GetKeyDown(KeyCode.PageDown);
    public float AccelerometerX => S.Acceleration.X;
    public bool IsAndroid => S.Platform == DevicePlatform.Android;
}

using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Game.Settings;

namespace RampRider.Game;

/// <summary>The player's devices through the engine's input: keyboard and gamepad axes, boost and gear shifts as bound, tilt, platform.</summary>
public sealed class DeviceBikeInput : IBikeInput
{
    public static readonly DeviceBikeInput Shared = new();

    private static InputState S => InputState.For(GameRuntime.Current);

    public float GetAxis(string name) => S.GetAxis(name);
    public bool GetButton(string name) => S.GetButton(name);
    public bool BoostHeld => RideControls.Held(RideAction.Boost);
    public bool ShiftUpPressed => RideControls.Pressed(RideAction.ShiftUp);
    public bool ShiftDownPressed => RideControls.Pressed(RideAction.ShiftDown);
    public float AccelerometerX => S.Acceleration.X;
    public bool IsAndroid => S.Platform == DevicePlatform.Android;
}

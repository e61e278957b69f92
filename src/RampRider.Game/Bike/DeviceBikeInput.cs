namespace RampRider.Game;

/// <summary>
/// The player's devices as the bike controller sees them. Until the engine's input layer is wired in,
/// the host feeds it through <see cref="Devices"/>.
/// </summary>
public sealed class DeviceBikeInput : IBikeInput
{
    public static readonly DeviceBikeInput Shared = new();

    /// <summary>The values the host last read from the keyboard, gamepad and accelerometer.</summary>
    public ScriptedBikeInput Devices { get; } = new();

    public float GetAxis(string name) => Devices.GetAxis(name);
    public bool GetButton(string name) => Devices.GetButton(name);
    public bool BoostHeld => Devices.BoostHeld;
    public bool ShiftUpPressed => Devices.ShiftUpPressed;
    public bool ShiftDownPressed => Devices.ShiftDownPressed;
    public float AccelerometerX => Devices.AccelerometerX;
    public bool IsAndroid => Devices.IsAndroid;
}

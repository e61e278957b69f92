namespace RampRider.Game;

/// <summary>
/// What the bike controller reads from the player's devices: the virtual axes and buttons in keyboard mode,
/// the tilt, the manual shift keys and the platform. Devices map to this; tests and the autopilot supply their own.
/// </summary>
public interface IBikeInput
{
    /// <summary>A virtual axis ("Horizontal", "Vertical"), -1 to +1.</summary>
    float GetAxis(string name);

    /// <summary>A virtual button held ("Jump").</summary>
    bool GetButton(string name);

    /// <summary>Left or right Shift held: boost in keyboard mode.</summary>
    bool BoostHeld { get; }

    /// <summary>The "page up" key went down this frame.</summary>
    bool ShiftUpPressed { get; }

    /// <summary>The "page down" key went down this frame.</summary>
    bool ShiftDownPressed { get; }

    /// <summary>The device accelerometer's x value, raw.</summary>
    float AccelerometerX { get; }

    /// <summary>True on Android, where the on-screen pedals or tilt drive the bike.</summary>
    bool IsAndroid { get; }
}

namespace RampRider.Game;

/// <summary>How the player drives the bike.</summary>
public enum ControlMode
{
    /// <summary>Keyboard or gamepad axes.</summary>
    simple = 1,
    /// <summary>On-screen pedals and steering buttons.</summary>
    touch = 2,
    /// <summary>On-screen pedals, steering by tilting the device.</summary>
    Tilt = 3,
}

namespace RampRider.Engine.Input;

/// <summary>
/// The buttons of a gamepad by where they sit (names of the common layout: A at the bottom of the face buttons,
/// B on its right, X on its left, Y at the top), so a binding means the same button on any maker's pad.
/// </summary>
public enum PadButton
{
    None = 0,
    A, B, X, Y,
    LeftBumper, RightBumper,
    Back, Start,
    LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
}

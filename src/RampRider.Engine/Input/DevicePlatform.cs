namespace RampRider.Engine.Input;

/// <summary>The kind of device the game runs on, as it reports itself to the game.</summary>
public enum DevicePlatform
{
    /// <summary>A desktop computer: the keyboard drives the bike.</summary>
    Desktop,
    /// <summary>An Android phone or tablet (on the desktop: emulated with <c>--platform android</c>): on-screen pedals and tilt.</summary>
    Android,
}

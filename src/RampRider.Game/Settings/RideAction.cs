using RampRider.Engine.Input;

namespace RampRider.Game.Settings;

/// <summary>What a player does in a ride with a key or a gamepad button; each has its own binding.</summary>
public enum RideAction
{
    Throttle,
    Brake,
    SteerLeft,
    SteerRight,
    HandBrake,
    Boost,
    ShiftUp,
    ShiftDown,
    CameraView,
    Unstick,
    Restart,
    Lights,
    Pause,
}

/// <summary>The keys (a main one and a second) and the gamepad button of one ride action.</summary>
public readonly record struct ActionBinding(KeyCode Key, KeyCode AltKey, PadButton Pad)
{
    public bool Uses(KeyCode key) => key != KeyCode.None && (Key == key || AltKey == key);
}

/// <summary>The ride's actions: their names on the settings page, the name the engine's input knows them by, and their first bindings.</summary>
public static class RideActions
{
    public static readonly RideAction[] All = Enum.GetValues<RideAction>();

    /// <summary>Keys no ride action may take: they leave pages and toggle the full screen.</summary>
    public static bool IsReserved(KeyCode key) => key is KeyCode.Escape or KeyCode.F11 or KeyCode.None;

    public static string Label(RideAction action) => action switch
    {
        RideAction.Throttle => "Throttle",
        RideAction.Brake => "Brake / Reverse",
        RideAction.SteerLeft => "Steer Left",
        RideAction.SteerRight => "Steer Right",
        RideAction.HandBrake => "Hand Brake",
        RideAction.Boost => "Boost",
        RideAction.ShiftUp => "Shift Up",
        RideAction.ShiftDown => "Shift Down",
        RideAction.CameraView => "Camera View",
        RideAction.Unstick => "Unstick Bike",
        RideAction.Restart => "Restart",
        RideAction.Lights => "Police Lights",
        RideAction.Pause => "Pause",
        _ => action.ToString(),
    };

    /// <summary>The engine's input button an action is read through (the steering and pedals are axes instead).</summary>
    public static string ButtonName(RideAction action) => action switch
    {
        // The hand brake has always been the "Jump" button; the bike reads it by that name.
        RideAction.HandBrake => "Jump",
        _ => action.ToString(),
    };

    public static ActionBinding Default(RideAction action) => action switch
    {
        RideAction.Throttle => new(KeyCode.UpArrow, KeyCode.W, PadButton.None),
        RideAction.Brake => new(KeyCode.DownArrow, KeyCode.S, PadButton.None),
        RideAction.SteerLeft => new(KeyCode.LeftArrow, KeyCode.A, PadButton.None),
        RideAction.SteerRight => new(KeyCode.RightArrow, KeyCode.D, PadButton.None),
        RideAction.HandBrake => new(KeyCode.Space, KeyCode.None, PadButton.A),
        RideAction.Boost => new(KeyCode.LeftShift, KeyCode.RightShift, PadButton.X),
        RideAction.ShiftUp => new(KeyCode.PageUp, KeyCode.None, PadButton.RightBumper),
        RideAction.ShiftDown => new(KeyCode.PageDown, KeyCode.None, PadButton.LeftBumper),
        RideAction.CameraView => new(KeyCode.C, KeyCode.None, PadButton.Y),
        RideAction.Unstick => new(KeyCode.G, KeyCode.None, PadButton.LeftStick),
        RideAction.Restart => new(KeyCode.R, KeyCode.None, PadButton.Back),
        RideAction.Lights => new(KeyCode.E, KeyCode.None, PadButton.RightStick),
        RideAction.Pause => new(KeyCode.P, KeyCode.None, PadButton.Start),
        _ => default,
    };

    /// <summary>The steering and pedals ride on the gamepad's stick and triggers; they take no gamepad button.</summary>
    public static bool IsAxis(RideAction action) => action is RideAction.Throttle or RideAction.Brake or RideAction.SteerLeft or RideAction.SteerRight;
}

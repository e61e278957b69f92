using RampRider.Engine;
using RampRider.Engine.Input;

namespace RampRider.Game.Settings;

/// <summary>
/// The ride's actions as the player has bound them: the steering and pedals are the engine's "Horizontal" and
/// "Vertical" axes (their keys, a gamepad's stick and triggers), every other action a named input button with two
/// keys and a gamepad button. The ride reads its actions here, never by key.
/// </summary>
public static class RideControls
{
    private static readonly string[] Names = RideActions.All.Select(RideActions.ButtonName).ToArray();

    /// <summary>The action's key or button is held.</summary>
    public static bool Held(RideAction action) => Input()?.GetButton(Names[(int)action]) ?? false;

    /// <summary>The action's key or button went down this frame.</summary>
    public static bool Pressed(RideAction action) => Input()?.GetButtonDown(Names[(int)action]) ?? false;

    private static InputState? Input()
    {
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime == null) return null;
        // Reading the settings binds the keys on first use (a ride started straight from the command line too).
        _ = PlayerSettings.Current;
        return InputState.For(runtime);
    }

    /// <summary>Moves the engine's axes and buttons to <paramref name="s"/>'s bindings and dead zone.</summary>
    public static void Apply(PlayerSettings s, InputState input)
    {
        foreach (var action in RideActions.All)
        {
            if (RideActions.IsAxis(action)) continue;
            var b = s.Binding(action);
            var name = Names[(int)action];
            var button = input.Button(name);
            if (button == null) input.AddButton(new VirtualButton(name, b.Key, b.AltKey, b.Pad));
            else
            {
                button.Key = b.Key;
                button.AltKey = b.AltKey;
                button.Pad = b.Pad;
            }
        }
        if (input.Axis("Horizontal") is { } h)
        {
            (h.Negative, h.AltNegative) = (s.Binding(RideAction.SteerLeft).Key, s.Binding(RideAction.SteerLeft).AltKey);
            (h.Positive, h.AltPositive) = (s.Binding(RideAction.SteerRight).Key, s.Binding(RideAction.SteerRight).AltKey);
            h.DeadZone = s.DeadZone;
        }
        if (input.Axis("Vertical") is { } v)
        {
            (v.Negative, v.AltNegative) = (s.Binding(RideAction.Brake).Key, s.Binding(RideAction.Brake).AltKey);
            (v.Positive, v.AltPositive) = (s.Binding(RideAction.Throttle).Key, s.Binding(RideAction.Throttle).AltKey);
            v.DeadZone = s.DeadZone;
        }
    }
}

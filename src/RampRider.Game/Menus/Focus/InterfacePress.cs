using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>
/// Presses interface buttons by name as a player would: a tap at the button's centre, through the interface's own
/// hit-testing, so a button that is hidden, covered, off screen or not interactable cannot be pressed this way.
/// Tests and scripted walks use it without a window.
/// </summary>
public static class InterfacePress
{
    /// <summary>Taps the pressable button named <paramref name="name"/>; false (with a log line) if none can be pressed now.</summary>
    public static bool Press(string name)
    {
        var button = Find(name);
        if (button == null)
        {
            Log.Info($"---- No pressable button '{name}' on screen.");
            return false;
        }
        var ui = InterfaceSystem.For(GameRuntime.Current);
        ui.Tap(Centre(button));
        return true;
    }

    /// <summary>The button named <paramref name="name"/> that a tap at its centre would reach, or null.</summary>
    public static ButtonWidget? Find(string name)
    {
        // A scene's buttons answer once its components have had their first frame.
        if (GameRuntime.Current.Time.SceneSeconds <= 0) return null;
        var ui = InterfaceSystem.For(GameRuntime.Current);
        ui.Collect();
        foreach (var b in SceneObject.FindComponents<ButtonWidget>())
            if (b.Name == name && IsPressable(ui, b)) return b;
        return null;
    }

    /// <summary>Names of every button a tap could reach now, in draw order.</summary>
    public static List<string> PressableNames()
    {
        var ui = InterfaceSystem.For(GameRuntime.Current);
        ui.Collect();
        var names = new List<string>();
        foreach (var b in SceneObject.FindComponents<ButtonWidget>())
            if (IsPressable(ui, b)) names.Add(b.Name);
        return names;
    }

    public static Vector2 Centre(InteractiveWidget w) => w.Rect.ScreenRect.Center;

    /// <summary>Interactable, active, on screen, of some size, and the topmost thing under its centre.</summary>
    public static bool IsPressable(InterfaceSystem ui, InteractiveWidget w)
    {
        if (!w.Interactable || !w.IsActiveAndEnabled) return false;
        var r = w.Rect.ScreenRect;
        if (r.Width < 4f || r.Height < 4f) return false;
        var input = RampRider.Engine.Input.InputState.For(GameRuntime.Current);
        var c = r.Center;
        if (c.X < 0 || c.Y < 0 || c.X > input.ScreenWidth || c.Y > input.ScreenHeight) return false;
        if (w.GetComponent<ImageWidget>() is { } img && img.Color.A < 0.05f) return false;
        var hit = ui.HitTest(c);
        for (var t = hit?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == w.SceneObject) return true;
        return false;
    }
}

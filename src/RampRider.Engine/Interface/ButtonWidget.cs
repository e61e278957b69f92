namespace RampRider.Engine.Interface;

/// <summary>
/// A button. A click calls every handler added with <see cref="OnClick(Action{string})"/> with the button object's own
/// name, and every parameterless handler; <see cref="Pressed"/> and <see cref="Released"/> fire when a finger goes down
/// on it and comes up again (hold-to-act controls such as pedals). A button that is not interactable does nothing.
/// </summary>
public sealed class ButtonWidget : InteractiveWidget
{
    private readonly List<Action<string>> _named = new();
    private readonly List<Action> _plain = new();

    /// <summary>A finger went down on the button.</summary>
    public event Action? Pressed;
    /// <summary>The finger that pressed it came up (over the button or not).</summary>
    public event Action? Released;

    /// <summary>Adds a handler that receives the button's name ("Btn_Play").</summary>
    public ButtonWidget OnClick(Action<string> handler)
    {
        _named.Add(handler);
        return this;
    }

    /// <summary>Adds a parameterless handler.</summary>
    public ButtonWidget OnClick(Action handler)
    {
        _plain.Add(handler);
        return this;
    }

    public void RemoveAllHandlers()
    {
        _named.Clear();
        _plain.Clear();
    }

    public int HandlerCount => _named.Count + _plain.Count;

    /// <summary>Clicks the button as a finger would (tests, keyboard shortcuts). Does nothing unless interactable and active.</summary>
    public void Click()
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Invoke();
    }

    protected override void Clicked(in PointerEvent e) => Invoke();
    protected override void PointerDown(in PointerEvent e) => Pressed?.Invoke();
    protected override void PointerUp(in PointerEvent e) => Released?.Invoke();

    private void Invoke()
    {
        string name = Name;
        for (int i = 0; i < _named.Count; i++) Call(_named[i], name);
        for (int i = 0; i < _plain.Count; i++) Call(_plain[i]);
    }

    private void Call(Action<string> a, string name)
    {
        try { a(name); }
        catch (Exception ex) { Log.Error($"Button '{name}' handler failed: {ex}"); }
    }

    private void Call(Action a)
    {
        try { a(); }
        catch (Exception ex) { Log.Error($"Button '{Name}' handler failed: {ex}"); }
    }
}

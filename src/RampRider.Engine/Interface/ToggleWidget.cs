namespace RampRider.Engine.Interface;

/// <summary>An on/off switch: a click flips <see cref="IsOn"/>, shows or hides <see cref="Checkmark"/> and calls <see cref="Changed"/>.</summary>
public sealed class ToggleWidget : InteractiveWidget
{
    private bool _on;

    /// <summary>The widget shown while on (hidden while off).</summary>
    public Widget? Checkmark { get; set; }

    public event Action<bool>? Changed;

    public bool IsOn
    {
        get => _on;
        set
        {
            if (_on == value) return;
            _on = value;
            if (Checkmark != null) Checkmark.Enabled = value;
            try { Changed?.Invoke(value); }
            catch (Exception ex) { Log.Error($"Toggle '{Name}' handler failed: {ex}"); }
        }
    }

    /// <summary>Sets the state without calling <see cref="Changed"/>.</summary>
    public void SetIsOnWithoutNotify(bool on)
    {
        _on = on;
        if (Checkmark != null) Checkmark.Enabled = on;
    }

    protected internal override void OnFirstRun()
    {
        if (Checkmark != null) Checkmark.Enabled = _on;
    }

    protected override void Clicked(in PointerEvent e) => IsOn = !IsOn;
}

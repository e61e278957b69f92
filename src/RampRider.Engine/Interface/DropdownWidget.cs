using System.Numerics;

namespace RampRider.Engine.Interface;

/// <summary>
/// A drop-down list: shows the selected option in <see cref="CaptionText"/>; a click opens the option list below it
/// (drawn by the host over everything else), and a press on an option selects it and closes the list; a press
/// anywhere else closes it. Setting <see cref="Value"/> to another index calls <see cref="ValueChanged"/>.
/// </summary>
public sealed class DropdownWidget : InteractiveWidget
{
    private int _value;

    public List<string> Options { get; } = new();

    /// <summary>The label showing the selected option (kept up to date).</summary>
    public TextLabel? CaptionText { get; set; }

    /// <summary>Height of one option row in canvas units.</summary>
    public float ItemHeight { get; set; } = 48f;
    public float ItemFontSize { get; set; } = 26f;

    public bool IsExpanded { get; private set; }

    public event Action<int>? ValueChanged;

    /// <summary>The selected option's index, clamped to the options (0 with none).</summary>
    public int Value
    {
        get => _value;
        set
        {
            int v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
            if (v == _value) { RefreshCaption(); return; }
            _value = v;
            RefreshCaption();
            try { ValueChanged?.Invoke(v); }
            catch (Exception ex) { Log.Error($"Drop-down '{Name}' handler failed: {ex}"); }
        }
    }

    /// <summary>The selected option's text, or "" with no options.</summary>
    public string SelectedText => (uint)_value < (uint)Options.Count ? Options[_value] : "";

    public void SetValueWithoutNotify(int value)
    {
        _value = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        RefreshCaption();
    }

    /// <summary>Writes the selected option into the caption.</summary>
    public void RefreshCaption()
    {
        if (CaptionText != null) CaptionText.Text = SelectedText;
    }

    public void Show() { if (Interactable && Options.Count > 0) { IsExpanded = true; InterfaceSystem.Of(SceneObject).Expanded(this, true); } }
    public void Hide() { IsExpanded = false; if (SceneObject?.Runtime != null) InterfaceSystem.Of(SceneObject).Expanded(this, false); }

    /// <summary>Option <paramref name="index"/>'s row in the drop-down's own space (rows hang below its rectangle).</summary>
    public RectF ItemRect(int index)
    {
        var r = GetComponent<LayoutRect>()?.Rect ?? new RectF(0, 0, 0, 0);
        return new RectF(r.X, r.Y - (index + 1) * ItemHeight, r.Width, ItemHeight);
    }

    /// <summary>The option under a screen point while open, or -1.</summary>
    public int ItemAt(Vector2 screen)
    {
        var lr = GetComponent<LayoutRect>();
        if (lr == null || !IsExpanded) return -1;
        var p = lr.ScreenToLocal(screen);
        for (int i = 0; i < Options.Count; i++) if (ItemRect(i).Contains(p)) return i;
        return -1;
    }

    protected internal override void OnFirstRun() => RefreshCaption();

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        Hide();
    }

    protected override void Clicked(in PointerEvent e)
    {
        if (IsExpanded) Hide();
        else Show();
    }
}

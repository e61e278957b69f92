using RampRider.Engine.Rendering;

namespace RampRider.Engine.Interface;

/// <summary>
/// Base of the pressable widgets: whether it reacts (<see cref="Interactable"/>), and the tint its target image
/// takes while idle, pressed or disabled.
/// </summary>
public abstract class InteractiveWidget : Component, IPointerListener
{
    public bool Interactable { get; set; } = true;

    /// <summary>The element's layout rectangle (added if missing).</summary>
    public LayoutRect Rect => SceneObject.GetComponent<LayoutRect>() ?? SceneObject.AddComponent<LayoutRect>();

    /// <summary>The image tinted by state (default: the image on the same object).</summary>
    public ImageWidget? TargetImage { get; set; }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.6f, 0.6f, 0.6f, 0.6f);

    /// <summary>True while a finger that pressed it is down.</summary>
    public bool IsPressed { get; protected set; }

    /// <summary>The tint to draw the target image with now.</summary>
    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    protected internal override void OnCreated() => TargetImage ??= SceneObject.GetComponent<ImageWidget>();

    protected internal override void OnDisabled() => IsPressed = false;

    void IPointerListener.OnPointerDown(in PointerEvent e)
    {
        if (!Interactable) return;
        IsPressed = true;
        PointerDown(e);
    }

    void IPointerListener.OnPointerUp(in PointerEvent e)
    {
        bool was = IsPressed;
        IsPressed = false;
        if (was) PointerUp(e);
    }

    void IPointerListener.OnPointerClick(in PointerEvent e)
    {
        if (Interactable) Clicked(e);
    }

    void IPointerListener.OnDrag(in PointerEvent e)
    {
        if (Interactable) Dragged(e);
    }

    protected virtual void PointerDown(in PointerEvent e) { }
    protected virtual void PointerUp(in PointerEvent e) { }
    protected virtual void Clicked(in PointerEvent e) { }
    protected virtual void Dragged(in PointerEvent e) { }
}

using System.Numerics;
using RampRider.Engine.Rendering;

namespace RampRider.Engine.Interface;

/// <summary>
/// Something drawn in a canvas over its object's <see cref="LayoutRect"/> (added with the widget if missing).
/// <see cref="Color"/> tints it and its alpha is the opacity. A disabled widget is neither drawn nor hit.
/// </summary>
public abstract class Widget : Component, Tweens.ITweenColorTarget
{
    private LayoutRect? _rect;

    public Color Color { get; set; } = Color.White;

    /// <summary>The colour as fades and colour tweens drive it.</summary>
    Vector4 Tweens.ITweenColorTarget.TweenColor
    {
        get => Color.ToVector4();
        set => Color = new Color(value.X, value.Y, value.Z, value.W);
    }

    /// <summary>Opacity, the alpha of <see cref="Color"/>.</summary>
    public float Alpha
    {
        get => Color.A;
        set => Color = Color.WithAlpha(Math.Clamp(value, 0f, 1f));
    }

    /// <summary>Whether pointer presses stop at this widget (and reach the handlers on it and its parents).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The widget's layout rectangle.</summary>
    public LayoutRect Rect => _rect ??= SceneObject.GetComponent<LayoutRect>() ?? SceneObject.AddComponent<LayoutRect>();

    protected internal override void OnCreated() => _ = Rect;
}

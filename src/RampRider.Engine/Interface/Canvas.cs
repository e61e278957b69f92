using System.Numerics;

namespace RampRider.Engine.Interface;

/// <summary>
/// The root of an interface: its descendants with <see cref="LayoutRect"/>s are laid out in canvas units, which the
/// canvas scales to the screen from its <see cref="ReferenceResolution"/>, blending the width and height ratios by
/// <see cref="MatchWidthOrHeight"/> (0 follows the width, 1 the height) on a logarithmic scale. The canvas covers the
/// screen with its origin at the bottom-left corner. Canvases draw in order of <see cref="SortOrder"/>, widgets in
/// hierarchy order (later siblings on top).
/// </summary>
public sealed class Canvas : Component
{
    internal int Slot = -1;

    public Vector2 ReferenceResolution { get; set; } = new(1280, 720);
    public float MatchWidthOrHeight { get; set; } = 0.5f;
    public int SortOrder
    {
        get => _sortOrder;
        set { if (_sortOrder == value) return; _sortOrder = value; SceneObject.StructureChanged(); }
    }

    private int _sortOrder;

    /// <summary>Canvas units to screen pixels for a screen of the given size.</summary>
    public float ScaleFactorFor(int screenWidth, int screenHeight)
    {
        var r = ReferenceResolution;
        if (r.X <= 0 || r.Y <= 0 || screenWidth <= 0 || screenHeight <= 0) return 1f;
        float lw = MathF.Log2(screenWidth / r.X), lh = MathF.Log2(screenHeight / r.Y);
        float m = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        return MathF.Pow(2f, lw + (lh - lw) * m);
    }

    /// <summary>The scale factor for the engine's current screen size.</summary>
    public float ScaleFactor
    {
        get
        {
            var (w, h) = ScreenSize;
            return ScaleFactorFor(w, h);
        }
    }

    /// <summary>The canvas's own rectangle in canvas units (the screen divided by the scale factor).</summary>
    public RectF Rect
    {
        get
        {
            var (w, h) = ScreenSize;
            float s = ScaleFactorFor(w, h);
            return new RectF(0, 0, w / s, h / s);
        }
    }

    internal (int W, int H) ScreenSize
    {
        get
        {
            var rt = SceneObject?.Runtime;
            if (rt == null) return (1280, 720);
            var input = RampRider.Engine.Input.InputState.For(rt);
            return (input.ScreenWidth, input.ScreenHeight);
        }
    }

    protected internal override void OnEnabled() => InterfaceSystem.Of(SceneObject).Add(this);
    protected internal override void OnDisabled() => InterfaceSystem.Of(SceneObject).Remove(this);
}

using System.Numerics;

namespace RampRider.Engine.Interface;

/// <summary>
/// A viewport that scrolls its <see cref="Content"/> by dragging (or the mouse wheel) and clips it to its own
/// rectangle. The content is expected anchored at the viewport's top-left: vertical scrolling moves it up from
/// 0 to (content height − viewport height), horizontal scrolling moves it left by up to (content width − viewport width).
/// A drag that starts on a button inside the area becomes a scroll once it travels past the drag threshold.
/// </summary>
public sealed class ScrollArea : InteractiveWidget
{
    public LayoutRect? Content { get; set; }
    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public bool ClipContent
    {
        get => _clipContent;
        set { if (_clipContent == value) return; _clipContent = value; SceneObject.StructureChanged(); }
    }

    private bool _clipContent = true;
    /// <summary>Canvas units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How far the content can move: x to the left, y upwards.</summary>
    public Vector2 ScrollRange
    {
        get
        {
            var view = GetComponent<LayoutRect>();
            if (view == null || Content == null) return Vector2.Zero;
            var v = view.Size; var c = Content.Size;
            return new Vector2(MathF.Max(0, c.X - v.X), MathF.Max(0, c.Y - v.Y));
        }
    }

    /// <summary>0 to 1 along each axis: (0, 0) left and top (the start), (1, 1) right and bottom.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var r = ScrollRange; var p = Content.AnchoredPosition;
            return new Vector2(r.X > 0 ? -p.X / r.X : 0, r.Y > 0 ? p.Y / r.Y : 0);
        }
        set
        {
            if (Content == null) return;
            var r = ScrollRange;
            var p = Content.AnchoredPosition;
            Content.AnchoredPosition = new Vector2(Horizontal ? -Math.Clamp(value.X, 0, 1) * r.X : p.X, Vertical ? Math.Clamp(value.Y, 0, 1) * r.Y : p.Y);
        }
    }

    /// <summary>Moves the content by a distance in canvas units, within range.</summary>
    public void ScrollBy(Vector2 canvasDelta)
    {
        if (Content == null) return;
        var r = ScrollRange;
        var p = Content.AnchoredPosition;
        float x = Horizontal ? Math.Clamp(p.X + canvasDelta.X, -r.X, 0) : p.X;
        float y = Vertical ? Math.Clamp(p.Y + canvasDelta.Y, 0, r.Y) : p.Y;
        Content.AnchoredPosition = new Vector2(x, y);
    }

    protected override void Dragged(in PointerEvent e)
    {
        var c = SceneObject.GetComponentInParent<Canvas>();
        float s = c?.ScaleFactor ?? 1f;
        ScrollBy(e.Delta / s);
    }
}

using System.Numerics;

namespace RampRider.Engine.Interface;

/// <summary>
/// The rectangle of an interface element inside its parent's rectangle (or the canvas). Its anchors (fractions of the
/// parent, <see cref="AnchorMin"/> to <see cref="AnchorMax"/>) give a reference area; <see cref="SizeDelta"/> is added to
/// that area's size, and <see cref="AnchoredPosition"/> places the <see cref="Pivot"/> relative to the pivot's point in
/// the area. Anchored position and scale are the object's local position (x, y) and local scale (x, y), and the local
/// rotation about z turns the element, so transform tweens move, scale and spin widgets. Units are canvas units; y up.
/// </summary>
public sealed class LayoutRect : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 SizeDelta { get; set; } = new(100f, 100f);

    /// <summary>The pivot's offset from its anchor reference point: the object's local x and y.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>The object's local x and y scale.</summary>
    public Vector2 Scale
    {
        get { var s = Transform.LocalScale; return new Vector2(s.X, s.Y); }
        set { var s = Transform.LocalScale; Transform.LocalScale = new Vector3(value.X, value.Y, s.Z); }
    }

    /// <summary>Anchors at one point with a fixed size (the usual button or label).</summary>
    public void SetAnchored(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? anchor;
        SizeDelta = size;
        AnchoredPosition = position;
    }

    /// <summary>Stretches over the parent between the anchors with insets (left, bottom, right, top) in canvas units.</summary>
    public void SetStretched(Vector2 anchorMin, Vector2 anchorMax, float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
    }

    /// <summary>The parent's layout rectangle, or null at the top of a canvas.</summary>
    public LayoutRect? ParentRect => Transform.Parent?.SceneObject.GetComponent<LayoutRect>();

    /// <summary>The canvas this element is laid out in, or null.</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The rectangle of the parent in the parent's own space (pivot at the origin).</summary>
    private RectF ParentLocalRect(out Matrix3x2 parentToScreen)
    {
        var parentObj = Transform.Parent?.SceneObject;
        if (parentObj != null)
        {
            var pr = parentObj.GetComponent<LayoutRect>();
            if (pr != null)
            {
                parentToScreen = pr.LocalToScreen;
                return pr.Rect;
            }
            var canvas = parentObj.GetComponent<Canvas>();
            if (canvas != null)
            {
                var (w, h) = canvas.ScreenSize;
                float s = canvas.ScaleFactorFor(w, h);
                parentToScreen = Matrix3x2.CreateScale(s);
                return new RectF(0, 0, w / s, h / s);
            }
        }
        // Outside any canvas: the screen itself, one unit per pixel.
        parentToScreen = Matrix3x2.Identity;
        var rt = SceneObject.Runtime;
        if (rt == null) return new RectF(0, 0, 1280, 720);
        var input = RampRider.Engine.Input.InputState.For(rt);
        return new RectF(0, 0, input.ScreenWidth, input.ScreenHeight);
    }

    /// <summary>Width and height in canvas units (before scale).</summary>
    public Vector2 Size
    {
        get
        {
            var p = ParentLocalRect(out _);
            return (AnchorMax - AnchorMin) * p.Size + SizeDelta;
        }
    }

    /// <summary>The rectangle in its own space: the pivot is at the origin.</summary>
    public RectF Rect
    {
        get
        {
            var s = Size;
            return new RectF(-Pivot.X * s.X, -Pivot.Y * s.Y, s.X, s.Y);
        }
    }

    /// <summary>From this element's own space to screen pixels (x right, y up from the bottom-left).</summary>
    public Matrix3x2 LocalToScreen
    {
        get
        {
            var p = ParentLocalRect(out var parentToScreen);
            var aMin = new Vector2(p.X + p.Width * AnchorMin.X, p.Y + p.Height * AnchorMin.Y);
            var aMax = new Vector2(p.X + p.Width * AnchorMax.X, p.Y + p.Height * AnchorMax.Y);
            var pivotPoint = aMin + (aMax - aMin) * Pivot + AnchoredPosition;
            var local = Matrix3x2.CreateScale(Scale) * Matrix3x2.CreateRotation(RotationRadians) * Matrix3x2.CreateTranslation(pivotPoint);
            return local * parentToScreen;
        }
    }

    /// <summary>The element's turn in the screen plane, counter-clockwise, from its local rotation.</summary>
    public float RotationRadians
    {
        get
        {
            var x = Vector3.Transform(Vector3.UnitX, Transform.LocalRotation);
            return MathF.Abs(x.X) < 1e-9f && MathF.Abs(x.Y) < 1e-9f ? 0f : MathF.Atan2(x.Y, x.X);
        }
    }

    /// <summary>The four corners on the screen: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetScreenCorners(Span<Vector2> corners)
    {
        var r = Rect;
        var m = LocalToScreen;
        corners[0] = Vector2.Transform(new Vector2(r.X, r.Y), m);
        corners[1] = Vector2.Transform(new Vector2(r.X, r.YMax), m);
        corners[2] = Vector2.Transform(new Vector2(r.XMax, r.YMax), m);
        corners[3] = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
    }

    /// <summary>The screen-space bounding box of the element (exact when it is not turned).</summary>
    public RectF ScreenRect
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetScreenCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>Whether a screen point lies on the element (its turn and scale taken into account).</summary>
    public bool ContainsScreenPoint(Vector2 screen)
    {
        if (!Matrix3x2.Invert(LocalToScreen, out var inv)) return false;
        return Rect.Contains(Vector2.Transform(screen, inv));
    }

    /// <summary>A screen point in this element's own space.</summary>
    public Vector2 ScreenToLocal(Vector2 screen) =>
        Matrix3x2.Invert(LocalToScreen, out var inv) ? Vector2.Transform(screen, inv) : Vector2.Zero;
}

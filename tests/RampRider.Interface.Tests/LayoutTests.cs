/*
 * Checks how layout rectangles turn into screen rectangles. The tests build small canvases, set
 * anchors, pivots, sizes or transforms, and compare with values worked out by hand. The screen
 * origin is the bottom-left corner with y pointing up, and canvas units become pixels through the
 * canvas scale, which is 1 at 1280x720. AssertRect is shared with the fill tests.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Interface.Tests;

public class LayoutTests
{
    /// <summary>
    /// The pivot point lands at the anchor plus the position. In the second row the top-right
    /// corner is at (1280 - 10, 720 - 20), so a size of 100 by 50 starts at (1170, 650). When the
    /// anchors span a range, the size is added to it: 1280 - 20 = 1260 wide.
    /// </summary>
    public static TheoryData<Vector2, Vector2, Vector2, Vector2, Vector2, RectF> AnchoredCases => new()
    {
        // anchorMin, anchorMax, pivot, position, size -> screen rectangle on a 1280x720 canvas
        { new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(200, 100), new RectF(540, 310, 200, 100) },
        { new(1, 1), new(1, 1), new(1, 1), new(-10, -20), new(100, 50), new RectF(1170, 650, 100, 50) },
        { new(0, 0), new(0, 0), new(0, 0), new(30, 40), new(60, 60), new RectF(30, 40, 60, 60) },
        // pivot at the centre of a top-left anchored element: the position places the centre
        { new(0, 1), new(0, 1), new(0.5f, 0.5f), new(100, -100), new(40, 20), new RectF(80, 610, 40, 20) },
        // stretched across the bottom half, 10 units in from each side
        { new(0, 0), new(1, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(-20, -20), new RectF(10, 10, 1260, 340) },
    };

    [Theory]
    [MemberData(nameof(AnchoredCases))]
    public void Anchors_pivot_position_and_size_place_the_rectangle(Vector2 aMin, Vector2 aMax, Vector2 pivot, Vector2 pos, Vector2 size, RectF expected)
    {
        using var e = new TestEngine();
        LayoutRect? r = null;
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            r = new SceneObject("Element", canvas.Transform).AddComponent<LayoutRect>();
            r.AnchorMin = aMin; r.AnchorMax = aMax; r.Pivot = pivot; r.SizeDelta = size; r.AnchoredPosition = pos;
        });
        AssertRect(expected, r!.ScreenRect);
    }

    /// <summary>
    /// The two ratios are blended as logarithms. For 2560x720 they are 2 and 1, with base-2
    /// logarithms 1 and 0; halfway is 0.5, and 2 to the power 0.5 is about 1.414.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, 0.5f, 1f)]
    [InlineData(2560, 1440, 0.5f, 2f)]
    [InlineData(640, 360, 0f, 0.5f)]
    [InlineData(2560, 720, 0f, 2f)]     // width only
    [InlineData(2560, 720, 1f, 1f)]     // height only
    [InlineData(2560, 720, 0.5f, 1.41421356f)] // halfway on the log scale
    public void Canvas_scale_blends_width_and_height_ratios(int w, int h, float match, float expected)
    {
        using var e = new TestEngine(w, h);
        Canvas? c = null;
        e.Load(_ => { c = WidgetFactory.Canvas(); c.MatchWidthOrHeight = match; });
        Assert.Equal(expected, c!.ScaleFactor, 4);
        // The canvas is measured in its own units, so its width is the screen width divided by the
        // scale.
        Assert.Equal(w / expected, c.Rect.Width, 2);
    }

    [Fact]
    public void Stretched_element_follows_the_screen_and_children_follow_their_parent()
    {
        using var e = new TestEngine(2560, 1440);
        LayoutRect? bar = null, icon = null;
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            bar = new SceneObject("Bar", canvas.Transform).AddComponent<LayoutRect>();
            bar.SetStretched(new Vector2(0, 1), new Vector2(1, 1), left: 20, right: 20);
            // The negative width is relative to the stretched span: 1280 - 40 = 1240 units, or
            // 2480 pixels. With the pivot at top centre, 20 units stay free on both sides.
            bar.SizeDelta = new Vector2(-40, 80);
            bar.Pivot = new Vector2(0.5f, 1);
            bar.AnchoredPosition = new Vector2(0, -10);
            icon = WidgetFactory.Group(bar, "Icon", new Vector2(1, 0.5f), new Vector2(-5, 0), new Vector2(50, 50));
        });
        // Canvas units are doubled on a 2560x1440 screen.
        AssertRect(new RectF(40, 1440 - 20 - 160, 2480, 160), bar!.ScreenRect);
        // The icon's right middle hangs on the bar's right middle at (2520, 1340). Moving it 5
        // units left takes off 10 pixels, and 50 units make 100 pixels.
        AssertRect(new RectF(2520 - 10 - 100, 1440 - 20 - 80 - 50, 100, 100), icon!.ScreenRect);
    }

    [Fact]
    public void Scale_and_turn_of_the_object_apply_around_the_pivot()
    {
        using var e = new TestEngine();
        LayoutRect? r = null;
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            r = WidgetFactory.Group(canvas, "Card", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 20));
        });
        r!.Scale = new Vector2(0.5f, 0.5f);
        // Half of 200 by 20 around the centre (640, 360) is 100 by 10, starting at (590, 355).
        AssertRect(new RectF(590, 355, 100, 10), r.ScreenRect);
        r.Scale = Vector2.One;
        r.Transform.LocalEulerAngles = new Vector3(0, 0, 90);
        // Turned a quarter: the long side now runs up the screen.
        Assert.True(r.ContainsScreenPoint(new Vector2(640, 440)));
        Assert.False(r.ContainsScreenPoint(new Vector2(720, 360)));
        r.Scale = Vector2.Zero;
        // A zero scale leaves no area and cannot be inverted, so not even the pivot point counts
        // as inside.
        Assert.False(r.ContainsScreenPoint(new Vector2(640, 360)));
    }

    /// <summary>
    /// Allows 0.01 per component for float rounding. A NaN component fails, because its comparison
    /// is false.
    /// </summary>
    internal static void AssertRect(RectF expected, RectF actual)
    {
        Assert.True(MathF.Abs(expected.X - actual.X) < 0.01f && MathF.Abs(expected.Y - actual.Y) < 0.01f
            && MathF.Abs(expected.Width - actual.Width) < 0.01f && MathF.Abs(expected.Height - actual.Height) < 0.01f,
            $"expected {expected}, got {actual}");
    }
}

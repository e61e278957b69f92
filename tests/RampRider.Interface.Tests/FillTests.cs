/*
 * Checks which part of a partly filled image is shown. Bar builds a 200 by 100 image, and the
 * tests set its fill properties and read back a rectangle, a point test or the stored amount.
 * Coordinates are relative to the image's centre, so it spans -100 to 100 across and -50 to 50
 * upwards.
 */
using System.Numerics;
using RampRider.Engine.Interface;

namespace RampRider.Interface.Tests;

public class FillTests
{
    private static ImageWidget Bar(TestEngine e)
    {
        ImageWidget? img = null;
        // The callback has run by the time Load returns, which is why the result can be taken as
        // not null.
        e.Load(_ => img = WidgetFactory.Image(WidgetFactory.Canvas(), "Bar", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), null));
        return img!;
    }

    /// <summary>
    /// A quarter of 200 is 50 wide: it starts at -100, or at 100 - 50 = 50 when filled from the
    /// end. A vertical fill rises from the bottom, so 0.1 from the end is a strip 10 high at 40.
    /// With no fill method the amount is ignored.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, false, 0.25f, -100f, -50f, 50f, 100f)]
    [InlineData(FillMethod.Horizontal, true, 0.25f, 50f, -50f, 50f, 100f)]
    [InlineData(FillMethod.Vertical, false, 0.5f, -100f, -50f, 200f, 50f)]
    [InlineData(FillMethod.Vertical, true, 0.1f, -100f, 40f, 200f, 10f)]
    [InlineData(FillMethod.None, false, 0.3f, -100f, -50f, 200f, 100f)]
    public void Bar_fills_show_the_right_part(FillMethod method, bool fromEnd, float amount, float x, float y, float w, float h)
    {
        using var e = new TestEngine();
        var img = Bar(e);
        img.FillMethod = method;
        img.FillFromEnd = fromEnd;
        img.FillAmount = amount;
        LayoutTests.AssertRect(new RectF(x, y, w, h), img.VisibleRect);
    }

    /// <summary>
    /// The points lie in different quadrants. The one at (-60, -30) is roughly two thirds of a
    /// clockwise turn from the top, so 0.5 misses it and 0.76 covers it.
    /// </summary>
    [Theory]
    [InlineData(0.25f, true, 60f, 30f, true)]     // top-right quadrant is the first quarter clockwise
    [InlineData(0.25f, true, -60f, 30f, false)]
    [InlineData(0.25f, false, -60f, 30f, true)]   // counter-clockwise starts into the top-left
    [InlineData(0.5f, true, 60f, -30f, true)]
    [InlineData(0.5f, true, -60f, -30f, false)]
    [InlineData(0.76f, true, -60f, -30f, true)]
    [InlineData(0f, true, 60f, 30f, false)]
    [InlineData(1f, true, -60f, 30f, true)]
    public void Radial_fill_grows_from_the_top(float amount, bool clockwise, float x, float y, bool filled)
    {
        using var e = new TestEngine();
        var img = Bar(e);
        img.FillMethod = FillMethod.Radial360;
        img.FillClockwise = clockwise;
        img.FillAmount = amount;
        Assert.Equal(filled, img.IsFilledAt(new Vector2(x, y)));
    }

    /// <summary>
    /// NaN needs care of its own, since it fails every ordered comparison and passes through an
    /// ordinary clamp; here it must become 0.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.42f, 0.42f)]
    public void Fill_amount_stays_between_0_and_1(float set, float expected)
    {
        using var e = new TestEngine();
        var img = Bar(e);
        img.FillAmount = set;
        Assert.Equal(expected, img.FillAmount);
    }
}

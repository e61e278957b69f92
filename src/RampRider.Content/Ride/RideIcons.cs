/*
 * Paints four 64 by 64 sprites pixel by pixel, once, when the class's static fields are
 * initialised. Each field hands a drawing method to Make, which supplies a cleared texture, runs
 * the method and wraps the result in a sprite. The drawing methods only set pixels, so later
 * shapes cover earlier ones. RideInterfaceBuilder gives the finished sprites to its two toggles.
 */
using RampRider.Engine.Rendering;

namespace RampRider.Content.Ride;

/// <summary>The ride interface's small pictures, drawn in code: the control-mode and sound toggles' two states each.</summary>
public static class RideIcons
{
    private const int Size = 64;

    /// <summary>
    /// Static fields initialise in textual order, so both colours must stay above the sprites whose
    /// drawing reads them.
    /// </summary>
    private static readonly Color Ink = Color.FromHex(0x22263A);
    private static readonly Color Mark = Color.FromHex(0xE83A2F);

    /// <summary>
    /// TiltOn carries the pedals and TiltOff the phone.
    /// </summary>
    public static readonly Sprite TiltOn = Make("TiltOn", DrawButtons);
    public static readonly Sprite TiltOff = Make("TiltOff", DrawPhone);
    public static readonly Sprite SoundOn = Make("SoundOn", t => DrawSpeaker(t, waves: true));
    public static readonly Sprite SoundOff = Make("SoundOff", t => { DrawSpeaker(t, waves: false); DrawCross(t); });

    private static Sprite Make(string name, Action<Texture> draw)
    {
        var t = new Texture(Size, Size, name);
        t.Fill(Color.Clear);
        draw(t);
        t.Apply();
        return new Sprite(t, name);
    }

    /// <summary>
    /// Fills from x0, y0 up to but not including x1, y1, clipped to the texture.
    /// </summary>
    private static void Rect(Texture t, int x0, int y0, int x1, int y1, Color c)
    {
        for (int y = Math.Max(0, y0); y < Math.Min(Size, y1); y++)
            for (int x = Math.Max(0, x0); x < Math.Min(Size, x1); x++)
                t.SetPixel(x, y, c);
    }

    private static void Disc(Texture t, float cx, float cy, float r, Color c)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // Measures from the pixel's centre, hence the half.
                float dx = x + 0.5f - cx, dy = y + 0.5f - cy;
                if (dx * dx + dy * dy <= r * r) t.SetPixel(x, y, c);
            }
    }

    /// <summary>Two round pedals side by side: the on-screen buttons.</summary>
    private static void DrawButtons(Texture t)
    {
        Disc(t, 20, 32, 13, Ink);
        Disc(t, 44, 32, 13, Ink);
        Disc(t, 20, 32, 6, Color.White);
        Disc(t, 44, 32, 6, Color.White);
    }

    /// <summary>A phone on a slant: tilt steering.</summary>
    private static void DrawPhone(Texture t)
    {
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                // A 20 x 40 rectangle turned by about 25 degrees about the centre.
                float dx = x + 0.5f - 32, dy = y + 0.5f - 32;
                // Turns the pixel's offset into the phone's own axes (cosine and sine of 25
                // degrees), so plain range checks outline the slanted shape.
                float u = dx * 0.906f + dy * 0.423f, v = -dx * 0.423f + dy * 0.906f;
                if (MathF.Abs(u) <= 11 && MathF.Abs(v) <= 21) t.SetPixel(x, y, Ink);
                if (MathF.Abs(u) <= 7 && v > -16 && v < 14) t.SetPixel(x, y, Color.White);
            }
    }

    private static void DrawSpeaker(Texture t, bool waves)
    {
        Rect(t, 10, 24, 22, 40, Ink);
        for (int y = 0; y < Size; y++)
            for (int x = 22; x < 36; x++)
            {
                // The cone's half-height grows from 8, matching the box's edge, to 22.3 at x = 35.
                float spread = 8 + (x - 22) * 1.1f;
                if (MathF.Abs(y + 0.5f - 32) <= spread) t.SetPixel(x, y, Ink);
            }
        if (!waves) return;
        for (int y = 0; y < Size; y++)
            for (int x = 38; x < Size; x++)
            {
                float dx = x + 0.5f - 30, dy = y + 0.5f - 32, r = MathF.Sqrt(dx * dx + dy * dy);
                // Keeps two arcs, of radii 13 and 22 about (30, 32), inside a wedge opening to the
                // right.
                if (MathF.Abs(dy) < dx * 1.1f && (MathF.Abs(r - 13) < 2.2f || MathF.Abs(r - 22) < 2.2f)) t.SetPixel(x, y, Ink);
            }
    }

    private static void DrawCross(Texture t)
    {
        for (int i = 0; i < 22; i++)
            for (int w = -2; w <= 2; w++)
            {
                // The strokes, five pixels tall, cross at i = 11, where both are centred on y =
                // 32.
                int x = 38 + i, y1 = 21 + i + w, y2 = 43 - i + w;
                if (x < Size && y1 is >= 0 and < Size) t.SetPixel(x, y1, Mark);
                if (x < Size && y2 is >= 0 and < Size) t.SetPixel(x, y2, Mark);
            }
    }
}

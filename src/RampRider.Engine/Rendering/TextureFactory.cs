namespace RampRider.Engine.Rendering;

/// <summary>Small textures generated in code (the game ships no picture files).</summary>
public static class TextureFactory
{
    /// <summary>One colour.</summary>
    public static Texture Solid(Color c, int size = 4, string name = "solid")
    {
        var t = new Texture(size, size, name);
        t.Fill(c);
        t.Apply();
        return t;
    }

    /// <summary>A checker board of <paramref name="cells"/> x <paramref name="cells"/> squares.</summary>
    public static Texture Checker(Color a, Color b, int size = 64, int cells = 8, string name = "checker")
    {
        var t = new Texture(size, size, name) { Filter = TextureFilter.Point };
        int cell = Math.Max(1, size / Math.Max(1, cells));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, ((x / cell + y / cell) & 1) == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>Parallel stripes across x (conveyors, road markings).</summary>
    public static Texture Stripes(Color a, Color b, int size = 64, int stripes = 4, string name = "stripes")
    {
        var t = new Texture(size, size, name);
        int w = Math.Max(1, size / Math.Max(1, stripes * 2));
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
                t.SetPixel(x, y, (x / w & 1) == 0 ? a : b);
        t.Apply();
        return t;
    }

    /// <summary>Top-to-bottom gradient.</summary>
    public static Texture VerticalGradient(Color top, Color bottom, int width = 4, int height = 64, string name = "gradient")
    {
        var t = new Texture(width, height, name) { Repeat = false };
        for (int y = 0; y < height; y++)
        {
            var c = Color.Lerp(top, bottom, height > 1 ? (float)y / (height - 1) : 0f);
            for (int x = 0; x < width; x++) t.SetPixel(x, y, c);
        }
        t.Apply();
        return t;
    }

    /// <summary>A round spot fading from opaque in the middle to transparent at the edge (particles, glows).</summary>
    public static Texture SoftDot(int size = 32, string name = "softdot")
    {
        var t = new Texture(size, size, name) { Repeat = false };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - r) / r, dy = (y + 0.5f - r) / r;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp(1f - d, 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        t.Apply();
        return t;
    }

    /// <summary>A filled circle with a slightly soft rim (round icons, radial gauges).</summary>
    public static Texture Disc(int size = 64, string name = "disc")
    {
        var t = new Texture(size, size, name) { Repeat = false };
        float r = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float dx = x + 0.5f - r, dy = y + 0.5f - r;
                float a = Math.Clamp(r - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
            }
        t.Apply();
        return t;
    }

    /// <summary>Value noise in grey, tinted between two colours (ground, grass, asphalt).</summary>
    public static Texture Noise(Color dark, Color light, int size = 64, int seed = 1, string name = "noise")
    {
        var t = new Texture(size, size, name);
        uint s = (uint)seed * 2654435761u | 1u;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                s ^= s << 13; s ^= s >> 17; s ^= s << 5;
                t.SetPixel(x, y, Color.Lerp(dark, light, (s & 0xFFFF) / 65535f));
            }
        t.Apply();
        return t;
    }
}

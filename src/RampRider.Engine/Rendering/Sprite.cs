using System.Numerics;

namespace RampRider.Engine.Rendering;

/// <summary>A rectangle of a texture used as a picture by images and sprite renderers.</summary>
public sealed class Sprite
{
    /// <summary>A sprite of a whole texture.</summary>
    public Sprite(Texture texture, string? name = null) : this(texture, 0, 0, texture.Width, texture.Height, name) { }

    /// <param name="texture">the texture the picture is cut from</param>
    /// <param name="x">left edge in texels</param>
    /// <param name="y">top edge in texels (row 0 is the top of the texture)</param>
    /// <param name="width">width in texels</param>
    /// <param name="height">height in texels</param>
    /// <param name="name">a name for logs and look-ups</param>
    public Sprite(Texture texture, int x, int y, int width, int height, string? name = null)
    {
        Texture = texture;
        X = x; Y = y; Width = width; Height = height;
        Name = name ?? texture.Name;
    }

    public string Name { get; set; }
    public Texture Texture { get; }
    public int X { get; }
    public int Y { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Pivot within the sprite (0,0 bottom-left, 1,1 top-right), used by sprite renderers.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Texels per world unit for sprite renderers.</summary>
    public float PixelsPerUnit { get; set; } = 100f;

    public override string ToString() => Name;
}

using System.Numerics;
namespace RampRider.Engine.Rendering;

/// <summary>A text placed in the 3D world (signs, the loading text), drawn with the shipped font facing the camera.</summary>
public sealed class WorldText : Renderer, Tweens.ITweenColorTarget
{
    public string Text { get; set; } = "";
    /// <summary>Height of one line in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour as fades and colour tweens drive it.</summary>
    Vector4 Tweens.ITweenColorTarget.TweenColor
    {
        get => Color.ToVector4();
        set => Color = new Color(value.X, value.Y, value.Z, value.W);
    }
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    /// <summary>Draw an outline around the letters.</summary>
    public bool Outline { get; set; } = true;
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.8f);

    public WorldText() => CastShadow = false;
}

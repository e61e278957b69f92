using System.Numerics;
namespace RampRider.Engine.Rendering;

/// <summary>Draws a <see cref="Rendering.Sprite"/> as a flat picture in the world, on the object's xy plane.</summary>
public sealed class SpriteRenderer : Renderer, Tweens.ITweenColorTarget
{
    public Sprite? Sprite { get; set; }
    /// <summary>Multiplies the picture; its alpha is the opacity.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>The colour as fades and colour tweens drive it.</summary>
    Vector4 Tweens.ITweenColorTarget.TweenColor
    {
        get => Color.ToVector4();
        set => Color = new Color(value.X, value.Y, value.Z, value.W);
    }
    public bool FlipX { get; set; }
    public bool FlipY { get; set; }
    /// <summary>Turn to face the camera instead of following the object's rotation.</summary>
    public bool FaceCamera { get; set; }
}

/*
 * Copies a downloaded picture's pixels into a new texture of the same size, applies them and wraps
 * the texture in a sprite.
 */
using RampRider.Engine.Net;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>Downloaded pictures as sprites covering the whole picture.</summary>
public static class LegacySprites
{
    public static Sprite FromPicture(Picture picture, string name)
    {
        var texture = new Texture(picture.Width, picture.Height, name);
        picture.Rgba.AsSpan().CopyTo(texture.Pixels);
        texture.Apply();
        return new Sprite(texture, name);
    }
}

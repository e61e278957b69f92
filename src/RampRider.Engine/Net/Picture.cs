using System.Diagnostics.CodeAnalysis;
using StbImageSharp;

namespace RampRider.Engine.Net;

/// <summary>A decoded picture: row-major RGBA bytes, row 0 at the top.</summary>
public sealed class Picture
{
    /// <summary>Pictures larger than this per side are refused: a house-ad picture fills at most a screen.</summary>
    public const int MaxSide = 4096;

    /// <summary>Pictures with more pixels than a 4K screen are refused before they are decoded.</summary>
    public const long MaxPixels = 3840L * 2160;

    public Picture(int width, int height, byte[] rgba)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"A picture needs a positive size, not {width}x{height}.");
        ArgumentNullException.ThrowIfNull(rgba);
        if (rgba.Length != (long)width * height * 4) throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, not {rgba.Length}.", nameof(rgba));
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Rgba { get; }

    /// <summary>Decodes PNG, JPEG, BMP, TGA or GIF bytes; false with the reason otherwise. Never throws.</summary>
    public static bool TryDecode(byte[]? data, [NotNullWhen(true)] out Picture? picture, out string error)
    {
        picture = null;
        if (data == null || data.Length == 0) { error = "no picture data"; return false; }
        try
        {
            using (var probe = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(probe);
                if (info == null) { error = "not a picture format"; return false; }
                if (info.Value.Width <= 0 || info.Value.Height <= 0 || info.Value.Width > MaxSide || info.Value.Height > MaxSide
                    || (long)info.Value.Width * info.Value.Height > MaxPixels)
                {
                    error = $"picture size {info.Value.Width}x{info.Value.Height} is larger than a screen needs";
                    return false;
                }
            }
            var img = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
            if (img?.Data == null || img.Width <= 0 || img.Height <= 0 || img.Data.Length != img.Width * img.Height * 4)
            {
                error = "the picture could not be decoded";
                return false;
            }
            picture = new Picture(img.Width, img.Height, img.Data);
            error = "";
            return true;
        }
        catch (Exception ex)
        {
            error = $"the picture could not be decoded: {ex.Message}";
            return false;
        }
    }
}

namespace RampRider.Host.Tests;

/// <summary>A decoded screenshot with pixel look-ups in the engine's screen space (y up from the bottom).</summary>
public sealed class Picture
{
    private readonly byte[] _rgba;

    public Picture(string path)
    {
        var img = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlueAlpha);
        Width = img.Width;
        Height = img.Height;
        _rgba = img.Data;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>The colour at a screen point, x from the left and y from the bottom.</summary>
    public (int R, int G, int B) At(float x, float yUp)
    {
        int px = Math.Clamp((int)x, 0, Width - 1);
        int py = Math.Clamp(Height - 1 - (int)yUp, 0, Height - 1);
        int i = (py * Width + px) * 4;
        return (_rgba[i], _rgba[i + 1], _rgba[i + 2]);
    }

    /// <summary>Distinct colours after dropping the low 4 bits of each channel.</summary>
    public int DistinctColours()
    {
        var set = new HashSet<int>();
        for (int i = 0; i < _rgba.Length; i += 4) set.Add((_rgba[i] >> 4) << 8 | (_rgba[i + 1] >> 4) << 4 | (_rgba[i + 2] >> 4));
        return set.Count;
    }
}

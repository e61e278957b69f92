namespace RampRider.Engine.Rendering;

/// <summary>A text placed in the 3D world (signs, the loading text), drawn with the shipped font facing the camera.</summary>
public sealed class WorldText : Renderer
{
    public string Text { get; set; } = "";
    /// <summary>Height of one line in world units.</summary>
    public float CharacterSize { get; set; } = 0.5f;
    public Color Color { get; set; } = Color.White;
    public TextAlignment Alignment { get; set; } = TextAlignment.Center;
    /// <summary>Draw an outline around the letters.</summary>
    public bool Outline { get; set; } = true;
    public Color OutlineColor { get; set; } = new(0f, 0f, 0f, 0.8f);

    public WorldText() => CastShadow = false;
}

using System.Numerics;

namespace RampRider.Engine.Rendering;

/// <summary>
/// How a surface looks: a colour multiplied with the vertex colours and an optional texture (scrolled by
/// <see cref="TextureOffset"/>), an emission colour added after lighting, and a blend mode for transparency.
/// A material may be shared by many renderers; changing it changes them all.
/// </summary>
public sealed class Material
{
    /// <summary>The texture slot name used by scrolling-texture props; the only slot this material has.</summary>
    public const string MainTextureSlot = "_MainTex";

    public Material(string name = "material") => Name = name;

    private static int s_made;

    /// <summary>The order the material was made in: the renderer groups draws by it (see <see cref="Mesh.Serial"/>).</summary>
    public int Serial { get; } = Interlocked.Increment(ref s_made);

    public Material(Color color, string name = "material") : this(name) => Color = color;

    public string Name { get; set; }
    public Color Color { get; set; } = Color.White;
    public Texture? Texture { get; set; }
    /// <summary>Added to the texture coordinates (scrolling conveyors, water, signs).</summary>
    public Vector2 TextureOffset { get; set; }
    /// <summary>Multiplies the texture coordinates (tiling).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;
    /// <summary>Light the surface gives off by itself, added after lighting (brake lights, lamps).</summary>
    public Color Emission { get; set; } = Color.Black;
    public BlendMode Blend { get; set; } = BlendMode.Opaque;
    /// <summary>Ignore lights and fog's shading (still fogged): for signs and the sky-lit look of icons.</summary>
    public bool Unlit { get; set; }
    /// <summary>Draw both sides of every triangle (thin sheets, skid marks, flags).</summary>
    public bool DoubleSided { get; set; }

    /// <summary>The offset of a named texture slot; every slot name maps to the main texture.</summary>
    public Vector2 GetTextureOffset(string slot) => TextureOffset;

    /// <summary>Sets the offset of a named texture slot; every slot name maps to the main texture.</summary>
    public void SetTextureOffset(string slot, Vector2 offset) => TextureOffset = offset;

    /// <summary>A copy that can be changed without touching this one.</summary>
    public Material Clone() => (Material)MemberwiseClone();

    public override string ToString() => Name;
}

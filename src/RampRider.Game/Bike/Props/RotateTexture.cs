using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>Scrolls a material's main texture with the running time (conveyor belts, water); with both axes set the vertical scroll wins.</summary>
public sealed class RotateTexture : Component
{
    public bool xAxis, yAxis;
    public Material? _mat;
    public float offset;
    /// <summary>Texture units per second.</summary>
    public float scrollSpeed;

    protected override void OnFrame()
    {
        offset = (float)Time.SceneSeconds * scrollSpeed;
        if (_mat == null) return;
        if (xAxis) _mat.TextureOffset = new Vector2(offset, 0f);
        if (yAxis) _mat.TextureOffset = new Vector2(0f, offset);
    }
}

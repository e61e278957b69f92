using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Rendering;

namespace RampRider.Content.Showcase;

/// <summary>Keeps the showcase alive: turns its object, and scrolls a material's texture if it has one.</summary>
public sealed class ShowcaseMotion : Component
{
    /// <summary>Degrees per second about the object's y axis.</summary>
    public float SpinSpeed = 30f;
    /// <summary>Texture units per second along x.</summary>
    public float ScrollSpeed;
    public Material? Scrolled;

    protected override void OnFrame()
    {
        if (SpinSpeed != 0f) Transform.Rotate(new Vector3(0f, SpinSpeed * Time.FrameSeconds, 0f));
        if (Scrolled != null && ScrollSpeed != 0f)
            Scrolled.SetTextureOffset(Material.MainTextureSlot, new Vector2((float)(Time.GameSeconds * ScrollSpeed) % 1f, 0f));
    }
}

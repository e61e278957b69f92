using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>Scrolls the texture of its own renderer's material with the running time (signs, screens); x wins over y.</summary>
public sealed class MaterialOffsetChange : Component
{
    public float scrollSpeed = 0.5f;
    public MeshRenderer? rend;
    public bool Xaxis, Yaxis, DownToTop;
    public float Xoffset, Yoffset;

    protected override void OnEnabled() => rend = GetComponent<MeshRenderer>();

    protected override void OnFrame()
    {
        float t = (float)Time.SceneSeconds;
        if (Xaxis) Xoffset = t * scrollSpeed;
        else if (Yaxis) Yoffset = DownToTop ? -t * scrollSpeed : t * scrollSpeed;
        rend?.Material?.SetTextureOffset(Material.MainTextureSlot, new Vector2(Xoffset, Yoffset));
    }
}

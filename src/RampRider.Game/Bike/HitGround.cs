using RampRider.Engine.Audio;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>A ground surface the wheel effects know, matched by the tag of the collider a wheel touches.</summary>
public sealed class HitGround
{
    public string tag = "street";
    /// <summary>This surface raises rolling dust.</summary>
    public bool grounded;
    public AudioClip? brakeSound;
    public AudioClip? groundSound;
    public Color brakeColor = Color.White;
}

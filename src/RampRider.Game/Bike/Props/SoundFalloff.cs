using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Audio;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// Fades a prop's sound with its distance from the camera (the mixer itself has no sense of place): full volume
/// within <see cref="fullWithin"/> metres, silent beyond <see cref="silentBeyond"/>, so the sirens of a whole
/// course do not all sound at once.
/// </summary>
public sealed class SoundFalloff : Component
{
    public AudioSource? source;
    public float maxVolume = 0.35f;
    public float fullWithin = 15f;
    public float silentBeyond = 90f;

    protected override void OnFrame()
    {
        if (source == null) return;
        var camera = Camera.Main;
        if (camera == null) return;
        float d = Vector3.Distance(camera.Transform.Position, Transform.Position);
        float k = 1f - Math.Clamp((d - fullWithin) / MathF.Max(1f, silentBeyond - fullWithin), 0f, 1f);
        source.Volume = maxVolume * k * k;
    }
}

using RampRider.Engine;
using RampRider.Engine.Audio;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// Police-style flashing lights with a siren: red twice, blue twice, then a pause, at <see cref="time"/> ticks per
/// second (20: the whole pattern in 0.6 s). Switched off, the siren is muted and every light goes dark; switched
/// on again, the pattern goes on from where it stood. The bike camera toggles <see cref="activeLight"/>.
/// </summary>
public sealed class PoliceLights : Component
{
    public bool activeLight = true;
    /// <summary>Flash ticks per second.</summary>
    public float time = 20f;
    public AudioSource? policeAudioSource;
    public AudioClip[] policeAudioClips = [];
    public Light?[] RedLights = [];
    public Light?[] BlueLights = [];
    public float timer;
    /// <summary>Flash step, 1 to 12.</summary>
    public int lightNum = 1;
    /// <summary>Seed of the siren's clip choice, so a ride repeats exactly.</summary>
    public int seed = 1;

    private Random _random = new(1);

    protected override void OnCreated()
    {
        _random = new Random(seed);
        if (policeAudioClips.Length == 0 || policeAudioSource == null) return;
        policeAudioSource.Clip = RandomClip();
        policeAudioSource.Play();
    }

    private AudioClip RandomClip() => policeAudioClips[_random.Next(policeAudioClips.Length)];

    protected override void OnFrame()
    {
        if (activeLight)
        {
            // A tick's leftover time carries into the next, so a tick lasts 1 / time seconds at any frame rate
            // (restarting each tick at a full 1 would stretch the ticks to whole frames).
            timer -= Time.FrameSeconds * time;
            for (int guard = 0; timer <= 0f && guard < 12; guard++)
            {
                timer += 1f;
                lightNum = lightNum >= 12 ? 1 : lightNum + 1;
            }
            if (timer <= 0f) timer = 1f;
            if (policeAudioSource != null)
            {
                policeAudioSource.Mute = false;
                if (!policeAudioSource.IsPlaying) policeAudioSource.Play();
            }
            switch (lightNum)
            {
                case 1 or 3: Set(RedLights, true); Set(BlueLights, false); break;
                case 5 or 7: Set(RedLights, false); Set(BlueLights, true); break;
                case 2 or 4 or 6 or 8: Set(RedLights, false); Set(BlueLights, false); break;
            }
        }
        else
        {
            if (policeAudioSource != null && !policeAudioSource.Mute)
            {
                // The clip choice needs clips; without any the source keeps the one it has.
                if (policeAudioClips.Length > 0) policeAudioSource.Clip = RandomClip();
                policeAudioSource.Mute = true;
            }
            Set(RedLights, false);
            Set(BlueLights, false);
        }
    }

    private static void Set(Light?[] lights, bool on)
    {
        foreach (var l in lights)
            if (l != null && l.Enabled != on) l.Enabled = on;
    }
}

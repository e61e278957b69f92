namespace RampRider.Engine.Audio;

/// <summary>
/// Plays an <see cref="AudioClip"/> through the engine's <see cref="AudioMixer"/>: loop, volume, pitch (playback speed,
/// so pitch 2 plays an octave higher and twice as fast) and mute. A muted source keeps its place and goes on playing
/// silently. A source stops with its component (disabled or destroyed) and does not follow the time scale.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;
    private float _pitch = 1f;
    internal double Position;   // in clip sample frames
    internal int MixerSlot = -1;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }
    public bool Mute { get; set; }
    /// <summary>Music rather than an effect: the mixer sets it under its music volume instead of the effects volume.</summary>
    public bool IsMusic { get; set; }
    /// <summary>Start playing when the component is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Playback speed, -3 to 3; 0 holds the sound in place.</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, -3f, 3f) : 1f;
    }

    public bool IsPlaying { get; private set; }

    /// <summary>Playback position in seconds.</summary>
    public float Time
    {
        get => Clip == null ? 0f : (float)(Position / Clip.SampleRate);
        set => Position = Clip == null ? 0 : Math.Clamp(value, 0f, Clip.LengthSeconds) * Clip.SampleRate;
    }

    /// <summary>Plays the clip from the start (restarts it if it is playing).</summary>
    public void Play()
    {
        if (Clip == null || Clip.Frames == 0) return;
        Position = Pitch < 0 ? Clip.Frames - 1 : 0;
        IsPlaying = true;
        if (IsActiveAndEnabled) AudioMixer.Of(SceneObject).Add(this);
    }

    public void Stop()
    {
        IsPlaying = false;
        Position = 0;
        if (SceneObject?.Runtime is { } rt) AudioMixer.For(rt).Remove(this);
    }

    /// <summary>Plays a clip once over whatever this source plays, at this source's volume times <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled) return;
        AudioMixer.Of(SceneObject).PlayOneShot(this, clip, volumeScale);
    }

    /// <summary>Called by the mixer when a non-looping clip ran out.</summary>
    internal void Finished()
    {
        IsPlaying = false;
        Position = 0;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnEnable) Play();
        else if (IsPlaying) AudioMixer.Of(SceneObject).Add(this);
    }

    protected internal override void OnDisabled() => Stop();
}

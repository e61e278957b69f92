namespace RampRider.Engine.Audio;

/// <summary>
/// Mixes the playing <see cref="AudioSource"/>s (and their one-shots) into interleaved float samples under the
/// listener volume. The host's audio device pulls samples with <see cref="Mix"/> on the main thread; without a device
/// (headless, tests, a machine without sound) the mixer just advances playback by real frame time so sources finish
/// as they would. Mixing allocates nothing.
/// </summary>
public sealed class AudioMixer : EngineSystem
{
    /// <summary>Voices for one-shot sounds; a further one-shot replaces the oldest.</summary>
    public const int OneShotVoices = 32;

    // Room for every source a scene plays at once: the list growing mid-ride was garbage in that frame.
    private readonly List<AudioSource> _playing = new(64);
    private readonly OneShot[] _shots = new OneShot[OneShotVoices];
    private int _nextShot;
    private float _listenerVolume = 1f;

    private struct OneShot
    {
        public AudioClip? Clip;
        public AudioSource? Owner;
        public double Position;
        public float Volume;
    }

    /// <summary>The mixer of an engine, added to it on first use.</summary>
    public static AudioMixer For(GameRuntime runtime) => runtime.GetSystem<AudioMixer>() ?? runtime.AddSystem(new AudioMixer());

    internal static AudioMixer Of(SceneObject obj) => For(obj.Runtime ?? GameRuntime.Current);

    /// <summary>Master volume, 0 to 1: 0 is silence.</summary>
    public float ListenerVolume
    {
        get => _listenerVolume;
        set => _listenerVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>The player's music volume, 0 to 1, for sources marked <see cref="AudioSource.IsMusic"/>; under the listener volume.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set => _musicVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>The player's volume of every other sound, 0 to 1; under the listener volume.</summary>
    public float EffectsVolume
    {
        get => _effectsVolume;
        set => _effectsVolume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    private float _musicVolume = 1f, _effectsVolume = 1f;

    /// <summary>Holds every source in place and outputs silence.</summary>
    public bool ListenerPaused { get; set; }

    /// <summary>Set by the host while an audio device pulls samples; otherwise the mixer advances playback by itself.</summary>
    public bool DeviceAttached { get; set; }

    /// <summary>
    /// Set by a host that has no sound output and never will (headless): sources still play and finish on time,
    /// but sounds that exist only to be heard (the music) need not be made.
    /// </summary>
    public bool NoOutput { get; set; }

    /// <summary>Sources playing now.</summary>
    public IReadOnlyList<AudioSource> Playing => _playing;

    internal void Add(AudioSource s)
    {
        if (s.MixerSlot >= 0) return;
        s.MixerSlot = _playing.Count;
        _playing.Add(s);
    }

    internal void Remove(AudioSource s)
    {
        int i = s.MixerSlot;
        if (i < 0 || i >= _playing.Count || _playing[i] != s) { s.MixerSlot = -1; return; }
        int last = _playing.Count - 1;
        if (i != last) { _playing[i] = _playing[last]; _playing[i].MixerSlot = i; }
        _playing.RemoveAt(last);
        s.MixerSlot = -1;
        for (int k = 0; k < _shots.Length; k++) if (_shots[k].Owner == s) _shots[k] = default;
    }

    internal void PlayOneShot(AudioSource owner, AudioClip clip, float volumeScale)
    {
        if (clip.Frames == 0) return;
        _shots[_nextShot] = new OneShot { Clip = clip, Owner = owner, Position = 0, Volume = Math.Clamp(volumeScale, 0f, 1f) };
        _nextShot = (_nextShot + 1) % _shots.Length;
    }

    /// <summary>Stops every source and one-shot.</summary>
    public void StopAll()
    {
        for (int i = _playing.Count - 1; i >= 0; i--) _playing[i].Stop();
        Array.Clear(_shots);
    }

    /// <summary>
    /// Fills <paramref name="output"/> (interleaved, <paramref name="channels"/> 1 or 2) with the next samples at
    /// <paramref name="sampleRate"/>, advancing every source. Values are clamped to -1..1.
    /// </summary>
    public void Mix(Span<float> output, int channels, int sampleRate)
    {
        output.Clear();
        if (channels is not (1 or 2) || sampleRate <= 0) return;
        int frames = output.Length / channels;
        if (ListenerPaused || Runtime is { IsPaused: true }) return;
        float master = _listenerVolume;

        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            var clip = s.Clip;
            if (!s.IsPlaying || clip == null || clip.Frames == 0) { Remove(s); continue; }
            double step = (double)clip.SampleRate / sampleRate * s.Pitch;
            float gain = s.Mute ? 0f : s.Volume * master * (s.IsMusic ? _musicVolume : _effectsVolume);
            bool done = MixVoice(output, frames, channels, clip, ref s.Position, step, gain, s.Loop);
            if (done) { s.Finished(); Remove(s); }
        }
        for (int k = 0; k < _shots.Length; k++)
        {
            ref var v = ref _shots[k];
            if (v.Clip == null || v.Owner == null) continue;
            double step = (double)v.Clip.SampleRate / sampleRate * Math.Abs(v.Owner.Pitch);
            float gain = v.Owner.Mute ? 0f : v.Volume * v.Owner.Volume * master * (v.Owner.IsMusic ? _musicVolume : _effectsVolume);
            if (MixVoice(output, frames, channels, v.Clip, ref v.Position, step, gain, false)) v = default;
        }
        for (int i = 0; i < output.Length; i++) output[i] = SoftLimit(output[i]);
    }

    /// <summary>Level above which the sum is bent smoothly towards full scale instead of clipped.</summary>
    public const float LimiterKnee = 0.75f;

    /// <summary>
    /// Linear up to the knee, then a tanh curve that meets it with the same slope and never passes full scale:
    /// several loud layers at once (engine, nitro, skid) round off instead of clipping into buzz.
    /// </summary>
    public static float SoftLimit(float x)
    {
        float a = MathF.Abs(x);
        if (a <= LimiterKnee) return x;
        const float room = 1f - LimiterKnee;
        float bent = LimiterKnee + room * MathF.Tanh((a - LimiterKnee) / room);
        return x < 0f ? -bent : bent;
    }

    private static bool MixVoice(Span<float> output, int frames, int channels, AudioClip clip, ref double pos, double step, float gain, bool loop)
    {
        var data = clip.Samples;
        int n = clip.Frames;
        int cc = clip.Channels;
        for (int f = 0; f < frames; f++)
        {
            if (pos >= n || pos < 0)
            {
                if (!loop) return true;
                pos %= n;
                if (pos < 0) pos += n;
            }
            int i0 = (int)pos;
            float t = (float)(pos - i0);
            int i1 = i0 + 1;
            if (i1 >= n) i1 = loop ? 0 : n - 1;
            if (gain > 0f)
            {
                if (cc == 1)
                {
                    float v = (data[i0] + (data[i1] - data[i0]) * t) * gain;
                    if (channels == 1) output[f] += v;
                    else { output[2 * f] += v; output[2 * f + 1] += v; }
                }
                else
                {
                    float l = data[2 * i0] + (data[2 * i1] - data[2 * i0]) * t;
                    float r = data[2 * i0 + 1] + (data[2 * i1 + 1] - data[2 * i0 + 1]) * t;
                    if (channels == 1) output[f] += (l + r) * 0.5f * gain;
                    else { output[2 * f] += l * gain; output[2 * f + 1] += r * gain; }
                }
            }
            pos += step;
        }
        if (!loop && (pos >= n || pos < 0)) return true;
        return false;
    }

    /// <summary>Moves every source on by <paramref name="seconds"/> without producing sound (no device attached).</summary>
    public void Advance(float seconds)
    {
        if (seconds <= 0f || ListenerPaused || Runtime is { IsPaused: true }) return;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            var clip = s.Clip;
            if (!s.IsPlaying || clip == null || clip.Frames == 0) { Remove(s); continue; }
            s.Position += seconds * clip.SampleRate * s.Pitch;
            if (s.Position >= clip.Frames || s.Position < 0)
            {
                if (s.Loop) { s.Position %= clip.Frames; if (s.Position < 0) s.Position += clip.Frames; }
                else { s.Finished(); Remove(s); }
            }
        }
        for (int k = 0; k < _shots.Length; k++)
        {
            ref var v = ref _shots[k];
            if (v.Clip == null || v.Owner == null) continue;
            v.Position += seconds * v.Clip.SampleRate * Math.Abs(v.Owner.Pitch);
            if (v.Position >= v.Clip.Frames) v = default;
        }
    }

    protected internal override void AfterFrame()
    {
        if (!DeviceAttached) Advance(Runtime.Time.UnscaledFrameSeconds);
    }
}

namespace RampRider.Engine.Audio;

/// <summary>
/// Builds clips in code: tones, sweeps, noise bursts, envelopes, mixes and sequences, and seamless loops
/// (engine hum, siren, music). The game's sounds are made with these at start; nothing is loaded from files.
/// </summary>
public static class ClipSynth
{
    public const int DefaultRate = 44100;

    /// <summary>A steady tone; with <paramref name="loopable"/> the length is rounded to whole cycles so it loops without a click.</summary>
    public static AudioClip Tone(string name, float frequency, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, bool loopable = false, int rate = DefaultRate)
    {
        if (loopable && frequency > 0)
        {
            float cycles = MathF.Max(1f, MathF.Round(seconds * frequency));
            seconds = cycles / frequency;
        }
        int n = Math.Max(1, (int)MathF.Round(seconds * rate));
        var s = new float[n];
        uint seed = 12345;
        double phase = 0, inc = frequency / rate;
        for (int i = 0; i < n; i++)
        {
            s[i] = Osc(wave, phase, ref seed) * volume;
            phase += inc;
            phase -= Math.Floor(phase);
        }
        if (loopable) FixLoopEnds(s);
        return new AudioClip(name, s, rate);
    }

    /// <summary>A tone gliding from one frequency to another (whooshes, sirens, revs).</summary>
    public static AudioClip Sweep(string name, float fromHz, float toHz, float seconds, Waveform wave = Waveform.Sine, float volume = 0.5f, int rate = DefaultRate)
    {
        int n = Math.Max(1, (int)(seconds * rate));
        var s = new float[n];
        uint seed = 777;
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            double f = fromHz + (toHz - fromHz) * i / n;
            s[i] = Osc(wave, phase, ref seed) * volume;
            phase += f / rate;
            phase -= Math.Floor(phase);
        }
        return new AudioClip(name, s, rate);
    }

    /// <summary>Noise; <paramref name="smoothing"/> 0 is white (hiss), towards 1 darker (rumble).</summary>
    public static AudioClip Noise(string name, float seconds, float volume = 0.5f, float smoothing = 0f, int seed = 1, int rate = DefaultRate)
    {
        int n = Math.Max(1, (int)(seconds * rate));
        var s = new float[n];
        uint st = (uint)seed * 2654435761u | 1u;
        float prev = 0;
        float k = Math.Clamp(smoothing, 0f, 0.999f);
        for (int i = 0; i < n; i++)
        {
            float w = Osc(Waveform.Noise, 0, ref st);
            prev = prev * k + w * (1f - k);
            s[i] = prev * volume * (k > 0 ? 1f / MathF.Sqrt(1f - k) : 1f);
        }
        return new AudioClip(name, s, rate);
    }

    /// <summary>A copy shaped by an attack-decay envelope: rises over <paramref name="attack"/> s, falls to 0 by the end with exponent <paramref name="curve"/>.</summary>
    public static AudioClip Envelope(AudioClip clip, float attack, float curve = 2f)
    {
        var src = clip.Samples;
        var s = new float[src.Length];
        int frames = clip.Frames;
        int a = Math.Max(1, (int)(attack * clip.SampleRate));
        for (int f = 0; f < frames; f++)
        {
            float g = f < a ? (float)f / a : MathF.Pow(1f - (float)(f - a) / Math.Max(1, frames - a), curve);
            for (int c = 0; c < clip.Channels; c++) s[f * clip.Channels + c] = src[f * clip.Channels + c] * g;
        }
        return new AudioClip(clip.Name, s, clip.SampleRate, clip.Channels);
    }

    /// <summary>Sums mono clips of one rate (the longest sets the length).</summary>
    public static AudioClip Mix(string name, params AudioClip[] clips)
    {
        int rate = clips.Length > 0 ? clips[0].SampleRate : DefaultRate;
        int n = 0;
        foreach (var c in clips) n = Math.Max(n, c.Frames);
        var s = new float[Math.Max(1, n)];
        foreach (var c in clips)
            for (int i = 0; i < c.Frames; i++) s[i] += c.Samples[i * c.Channels];
        for (int i = 0; i < s.Length; i++) s[i] = Math.Clamp(s[i], -1f, 1f);
        return new AudioClip(name, s, rate);
    }

    /// <summary>Plays mono clips one after another.</summary>
    public static AudioClip Sequence(string name, params AudioClip[] clips)
    {
        int rate = clips.Length > 0 ? clips[0].SampleRate : DefaultRate;
        var list = new List<float>();
        foreach (var c in clips)
            for (int i = 0; i < c.Frames; i++) list.Add(c.Samples[i * c.Channels]);
        if (list.Count == 0) list.Add(0f);
        return new AudioClip(name, list.ToArray(), rate);
    }

    /// <summary>
    /// A looping engine note: a fundamental with falling harmonics and a little rumble, whole cycles long.
    /// </summary>
    public static AudioClip EngineLoop(string name, float frequency, float seconds = 0.5f, float roughness = 0.3f, float volume = 0.4f, int rate = DefaultRate)
    {
        float cycles = MathF.Max(1f, MathF.Round(seconds * frequency));
        int n = Math.Max(1, (int)MathF.Round(cycles / frequency * rate));
        var s = new float[n];
        uint seed = 99;
        for (int i = 0; i < n; i++)
        {
            double ph = cycles * i / (double)n;
            float v = 0;
            for (int h = 1; h <= 6; h++) v += (float)Math.Sin(2 * Math.PI * ph * h) / h;
            float saw = (float)(2 * (ph - Math.Floor(ph)) - 1);
            v = v * 0.55f + saw * 0.25f + Osc(Waveform.Noise, 0, ref seed) * roughness * 0.2f;
            s[i] = v * volume;
        }
        FixLoopEnds(s);
        return new AudioClip(name, s, rate);
    }

    /// <summary>A looping melody: one note per entry (Hz, 0 for a rest), each <paramref name="noteSeconds"/> long.</summary>
    public static AudioClip Melody(string name, float[] notes, float noteSeconds, Waveform wave = Waveform.Triangle, float volume = 0.3f, int rate = DefaultRate)
    {
        int per = Math.Max(1, (int)(noteSeconds * rate));
        var s = new float[Math.Max(1, per * notes.Length)];
        uint seed = 5;
        for (int k = 0; k < notes.Length; k++)
        {
            double phase = 0;
            for (int i = 0; i < per; i++)
            {
                float env = MathF.Min(1f, i / (rate * 0.01f)) * MathF.Pow(1f - (float)i / per, 0.7f);
                s[k * per + i] = notes[k] > 0 ? Osc(wave, phase, ref seed) * volume * env : 0f;
                phase += notes[k] / rate;
                phase -= Math.Floor(phase);
            }
        }
        return new AudioClip(name, s, rate);
    }

    private static float Osc(Waveform w, double phase, ref uint seed)
    {
        switch (w)
        {
            case Waveform.Sine: return (float)Math.Sin(2 * Math.PI * phase);
            case Waveform.Square: return phase < 0.5 ? 1f : -1f;
            case Waveform.Saw: return (float)(2 * phase - 1);
            case Waveform.Triangle: return (float)(phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase);
            default:
                seed ^= seed << 13; seed ^= seed >> 17; seed ^= seed << 5;
                return (seed & 0xFFFF) / 32767.5f - 1f;
        }
    }

    // Bends the last few milliseconds so the sample after the end would be the first one: no step at the seam.
    // A whole-cycle tone is already seamless and stays as it is.
    private static void FixLoopEnds(float[] s)
    {
        int n = s.Length;
        int m = Math.Min(64, n / 4);
        if (m < 2) return;
        float predicted = 2f * s[n - 1] - s[n - 2];
        float jump = s[0] - predicted;
        for (int i = 0; i < m; i++) s[n - m + i] += jump * (i + 1) / (m + 1);
    }
}

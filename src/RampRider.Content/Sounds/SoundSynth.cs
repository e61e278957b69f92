namespace RampRider.Content.Sounds;

/// <summary>
/// Small deterministic PCM building blocks for the game's synthesised sounds: seeded noise, one-pole
/// filters, envelopes and seamless loops. Samples are mono floats in [-1, 1].
/// </summary>
public static class SoundSynth
{
    public const int SampleRate = 22050;

    /// <summary>A fast seeded generator, so every start produces the same sounds.</summary>
    public struct Noise(uint seed)
    {
        private uint _state = seed == 0 ? 0x9E3779B9u : seed;

        public float Next()
        {
            _state ^= _state << 13;
            _state ^= _state >> 17;
            _state ^= _state << 5;
            return (_state & 0xFFFFFF) / (float)0x800000 - 1f;
        }
    }

    /// <summary>One-pole low-pass, in place; <paramref name="cutoffHz"/> sets the corner.</summary>
    public static void LowPass(float[] s, float cutoffHz)
    {
        float a = 1f - MathF.Exp(-2f * MathF.PI * cutoffHz / SampleRate);
        float y = 0;
        // Two passes so a loop's start sees a settled filter.
        for (int pass = 0; pass < 2; pass++)
            for (int i = 0; i < s.Length; i++)
            {
                y += a * (s[i] - y);
                if (pass == 1) s[i] = y;
            }
    }

    /// <summary>One-pole high-pass, in place.</summary>
    public static void HighPass(float[] s, float cutoffHz)
    {
        var low = (float[])s.Clone();
        LowPass(low, cutoffHz);
        for (int i = 0; i < s.Length; i++) s[i] -= low[i];
    }

    public static float[] WhiteNoise(int samples, uint seed)
    {
        var n = new Noise(seed);
        var s = new float[samples];
        for (int i = 0; i < s.Length; i++) s[i] = n.Next();
        return s;
    }

    /// <summary>Scales so the loudest sample is <paramref name="peak"/>.</summary>
    public static float[] Normalize(float[] s, float peak = 0.9f)
    {
        float max = 0;
        foreach (var v in s) max = MathF.Max(max, MathF.Abs(v));
        if (max < 1e-9f) return s;
        float k = peak / max;
        for (int i = 0; i < s.Length; i++) s[i] *= k;
        return s;
    }

    /// <summary>
    /// Makes a buffer loop without a click: the last <paramref name="fadeSamples"/> are blended into the start,
    /// and the buffer is shortened by that much.
    /// </summary>
    public static float[] MakeLoop(float[] s, int fadeSamples)
    {
        fadeSamples = Math.Clamp(fadeSamples, 1, s.Length / 2);
        int n = s.Length - fadeSamples;
        var o = new float[n];
        Array.Copy(s, o, n);
        for (int i = 0; i < fadeSamples; i++)
        {
            float t = (i + 0.5f) / fadeSamples;
            o[i] = s[n + i] * (1f - t) + s[i] * t;
        }
        return o;
    }

    /// <summary>Multiplies by an attack-then-exponential-decay envelope.</summary>
    public static void Envelope(float[] s, float attackSeconds, float decaySeconds)
    {
        int attack = Math.Max(1, (int)(attackSeconds * SampleRate));
        for (int i = 0; i < s.Length; i++)
        {
            float t = i / (float)SampleRate;
            float e = i < attack ? i / (float)attack : MathF.Exp(-(t - attackSeconds) / decaySeconds);
            s[i] *= e;
        }
    }

    /// <summary>16-bit PCM from float samples, clamped.</summary>
    public static short[] ToPcm16(float[] s)
    {
        var o = new short[s.Length];
        for (int i = 0; i < s.Length; i++) o[i] = (short)Math.Clamp(MathF.Round(s[i] * 32767f), -32768f, 32767f);
        return o;
    }
}

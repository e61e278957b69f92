namespace RampRider.Content.Sounds;

/// <summary>
/// The bike's sounds, synthesised once at start: three engine layers (idle, low, high) that loop
/// seamlessly and follow the revs through their pitch, the gear click, the nitro hiss, the tyre skid,
/// rolling and skidding sounds for the street and the dirt surfaces, and the crash thud.
/// </summary>
public static class BikeSoundBank
{
    /// <summary>
    /// Every clip's peak is scaled by this: a ride plays two engine layers, nitro, a rolling and a skid sound at
    /// once at full source volume, and their sum must stay under full scale with room for music and menu sounds.
    /// </summary>
    public const float Headroom = 0.45f;

    private const int Rate = SoundSynth.SampleRate;

    /// <summary>
    /// An engine loop of whole firing cycles: a pulse train at <paramref name="fireHz"/> with harmonics up
    /// to <paramref name="brightness"/> and a little combustion noise, low-passed at <paramref name="cutoffHz"/>.
    /// The length is a whole number of cycles, so the loop point is seamless.
    /// </summary>
    public static float[] EngineLayer(float fireHz, int harmonics, float brightness, float cutoffHz, float noise, uint seed)
    {
        int cycles = Math.Max(1, (int)MathF.Round(fireHz)); // one second of whole cycles
        int length = (int)MathF.Round(cycles * Rate / fireHz);
        float f = cycles * Rate / (float)length;
        var s = new float[length];
        var n = new SoundSynth.Noise(seed);
        for (int i = 0; i < length; i++)
        {
            double ph = 2 * Math.PI * f * i / Rate;
            float v = 0;
            for (int h = 1; h <= harmonics; h++)
                v += (float)(Math.Sin(ph * h + h * 0.7) * Math.Pow(brightness, h - 1));
            // Odd half-order for the uneven beat of a twin.
            v += 0.35f * (float)Math.Sin(ph * 0.5);
            // Combustion noise, gated by the firing phase so it pulses with the engine.
            float gate = (float)Math.Max(0, Math.Sin(ph));
            v += noise * n.Next() * gate * gate;
            s[i] = v;
        }
        SoundSynth.LowPass(s, cutoffHz);
        return SoundSynth.Normalize(s, 0.8f * Headroom);
    }

    public static float[] IdleEngine() => EngineLayer(27f, 6, 0.55f, 900f, 0.6f, 11);
    public static float[] LowEngine() => EngineLayer(38f, 8, 0.6f, 1200f, 0.8f, 12);
    public static float[] HighEngine() => EngineLayer(52f, 12, 0.72f, 2600f, 1.0f, 13);

    /// <summary>A short mechanical click: a sharp noise burst with a metallic ring.</summary>
    public static float[] GearClick()
    {
        int len = (int)(0.09f * Rate);
        var s = SoundSynth.WhiteNoise(len, 21);
        SoundSynth.HighPass(s, 1500f);
        for (int i = 0; i < len; i++) s[i] = s[i] * 0.6f + 0.5f * MathF.Sin(2 * MathF.PI * 2300f * i / Rate);
        SoundSynth.Envelope(s, 0.001f, 0.012f);
        return SoundSynth.Normalize(s, 0.7f * Headroom);
    }

    /// <summary>The nitro's hiss: a bright, slowly swelling rush, looped.</summary>
    public static float[] Nitro()
    {
        int len = Rate * 2;
        var s = SoundSynth.WhiteNoise(len + Rate / 4, 31);
        SoundSynth.HighPass(s, 900f);
        SoundSynth.LowPass(s, 6000f);
        for (int i = 0; i < s.Length; i++) s[i] *= 0.8f + 0.2f * MathF.Sin(2 * MathF.PI * 3f * i / Rate);
        return SoundSynth.Normalize(SoundSynth.MakeLoop(s, Rate / 4), 0.7f * Headroom);
    }

    /// <summary>Tyre squeal on tarmac: a wavering tone over rough noise, looped.</summary>
    public static float[] StreetSkid()
    {
        int len = Rate + Rate / 5;
        var s = SoundSynth.WhiteNoise(len, 41);
        SoundSynth.HighPass(s, 600f);
        SoundSynth.LowPass(s, 3500f);
        double phase = 0;
        for (int i = 0; i < len; i++)
        {
            double f = 820 + 60 * Math.Sin(2 * Math.PI * 5 * i / Rate) + 25 * Math.Sin(2 * Math.PI * 13 * i / Rate);
            phase += 2 * Math.PI * f / Rate;
            s[i] = 0.35f * s[i] + 0.55f * (float)(Math.Sin(phase) + 0.3 * Math.Sin(phase * 2.02));
        }
        return SoundSynth.Normalize(SoundSynth.MakeLoop(s, Rate / 5), 0.75f * Headroom);
    }

    /// <summary>Tyres rolling on tarmac: a soft, low road roar, looped.</summary>
    public static float[] StreetRoll()
    {
        int len = Rate + Rate / 5;
        var s = SoundSynth.WhiteNoise(len, 51);
        SoundSynth.LowPass(s, 380f);
        SoundSynth.LowPass(s, 500f);
        return SoundSynth.Normalize(SoundSynth.MakeLoop(s, Rate / 5), 0.6f * Headroom);
    }

    /// <summary>Rolling on dirt: crackling grit (sparse clicks) over a muffled rumble, looped.</summary>
    public static float[] DirtRoll()
    {
        int len = Rate + Rate / 5;
        var rumble = SoundSynth.WhiteNoise(len, 61);
        SoundSynth.LowPass(rumble, 250f);
        var n = new SoundSynth.Noise(62);
        var grit = new float[len];
        for (int i = 0; i < len; i++)
            if (n.Next() > 0.985f) grit[i] = n.Next();
        SoundSynth.LowPass(grit, 2500f);
        SoundSynth.Normalize(rumble, 1f);
        SoundSynth.Normalize(grit, 1f);
        var s = new float[len];
        for (int i = 0; i < len; i++) s[i] = 0.6f * rumble[i] + 0.7f * grit[i];
        return SoundSynth.Normalize(SoundSynth.MakeLoop(s, Rate / 5), 0.65f * Headroom);
    }

    /// <summary>Skidding on dirt: a scraping, gravelly hiss without the squeal, looped.</summary>
    public static float[] DirtSkid()
    {
        int len = Rate + Rate / 5;
        var s = SoundSynth.WhiteNoise(len, 71);
        SoundSynth.LowPass(s, 1800f);
        SoundSynth.HighPass(s, 200f);
        var n = new SoundSynth.Noise(72);
        float am = 1;
        for (int i = 0; i < len; i++)
        {
            if (i % 300 == 0) am = 0.6f + 0.4f * MathF.Abs(n.Next());
            s[i] *= am;
        }
        return SoundSynth.Normalize(SoundSynth.MakeLoop(s, Rate / 5), 0.75f * Headroom);
    }

    /// <summary>The crash: a low body thud with a crunch of debris that dies away.</summary>
    public static float[] Crash()
    {
        int len = (int)(1.1f * Rate);
        var thud = new float[len];
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            float f = 70f * MathF.Exp(-t * 3f) + 40f;
            thud[i] = MathF.Sin(2 * MathF.PI * f * t);
        }
        SoundSynth.Envelope(thud, 0.002f, 0.18f);
        var crunch = SoundSynth.WhiteNoise(len, 81);
        SoundSynth.LowPass(crunch, 3000f);
        var n = new SoundSynth.Noise(82);
        for (int i = 0; i < len; i++)
        {
            float t = i / (float)Rate;
            // Debris: noise in bursts, fading over the second.
            float burst = MathF.Abs(MathF.Sin(2 * MathF.PI * (6f + 3f * n.Next() * 0.01f) * t));
            crunch[i] *= burst * MathF.Exp(-t * 3.5f);
        }
        var s = new float[len];
        for (int i = 0; i < len; i++) s[i] = thud[i] + 0.5f * crunch[i];
        return SoundSynth.Normalize(s, 0.95f * Headroom);
    }
}

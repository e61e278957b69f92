using RampRider.Content.Sounds;

namespace RampRider.Content.Ride;

/// <summary>
/// The game's music and interface sounds, synthesised at start: looping tracks built from a chord progression
/// (drums, bass, a soft pad and an arpeggio), two jingles for the end of a ride and short interface clicks.
/// Loops are rendered so that every note's tail wraps round to the start, so the loop point is seamless.
/// Everything is deterministic: the same start makes the same sounds.
/// </summary>
public static class RideMusic
{
    private const int Rate = SoundSynth.SampleRate;

    /// <summary>Peak of the music loops: below the bike's sounds, with room for a jingle or a click on top.</summary>
    public const float MusicPeak = 0.42f;
    /// <summary>Peak of the jingles and clicks.</summary>
    public const float EffectPeak = 0.55f;

    /// <summary>Frequency of a note given in semitones from A4 (440 Hz).</summary>
    public static float Note(int semitonesFromA4) => 440f * MathF.Pow(2f, semitonesFromA4 / 12f);

    // Chords as semitones from A4: A minor, F major, C major, G major (a minor key's i, VI, III, VII).
    private static readonly int[][] MinorProgression = [[0, 3, 7], [-4, 0, 3], [3, 7, 10], [-2, 2, 5]];
    // C major, A minor, F major, G major: brighter, for the garage.
    private static readonly int[][] MajorProgression = [[3, 7, 10], [0, 3, 7], [-4, 0, 3], [-2, 2, 5]];

    public sealed record Track(float Bpm, int[][] Chords, int BarsPerChord, bool FourOnTheFloor, bool Arpeggio, float Drive, uint Seed);

    public static readonly Track Ride = new(128f, MinorProgression, 1, FourOnTheFloor: true, Arpeggio: false, Drive: 1f, Seed: 5);
    public static readonly Track Menu = new(100f, MinorProgression, 1, FourOnTheFloor: false, Arpeggio: true, Drive: 0.6f, Seed: 6);
    public static readonly Track Garage = new(112f, MajorProgression, 1, FourOnTheFloor: false, Arpeggio: true, Drive: 0.8f, Seed: 7);

    /// <summary>Renders one seamless loop of a track (one pass of its progression).</summary>
    public static float[] Render(Track t)
    {
        float beat = 60f / t.Bpm;
        int bars = t.Chords.Length * t.BarsPerChord;
        int length = (int)MathF.Round(bars * 4 * beat * Rate);
        var mix = new float[length];
        var noise = new SoundSynth.Noise(t.Seed);
        for (int bar = 0; bar < bars; bar++)
        {
            var chord = t.Chords[bar / t.BarsPerChord % t.Chords.Length];
            float barStart = bar * 4 * beat;
            // Pad: the chord held for the bar, soft attack and release.
            foreach (int n in chord) Pad(mix, barStart, 4 * beat, Note(n - 12), 0.07f);
            // Bass: the root, an octave and a half down, on eighths (driving) or on the beat.
            int steps = t.Drive >= 1f ? 8 : 4;
            for (int s = 0; s < steps; s++)
            {
                float at = barStart + s * 4 * beat / steps;
                int octave = t.Drive >= 1f && s % 2 == 1 ? -12 : -24;
                Pluck(mix, at, 4 * beat / steps * 0.9f, Note(chord[0] + octave), 0.22f * (s % 2 == 0 ? 1f : 0.8f), bright: 0.5f, decay: 6f);
            }
            if (t.Arpeggio)
                for (int s = 0; s < 8; s++)
                {
                    int n = chord[s % 3] + (s >= 4 ? 12 : 0);
                    Pluck(mix, barStart + s * beat * 0.5f, beat * 0.5f, Note(n), 0.06f, bright: 0.25f, decay: 9f);
                }
            for (int b = 0; b < 4; b++)
            {
                float at = barStart + b * beat;
                if (t.FourOnTheFloor || b % 2 == 0) Kick(mix, at, 0.5f * t.Drive + 0.15f);
                if (b % 2 == 1) Snare(mix, at, 0.22f * t.Drive + 0.05f, ref noise);
                Hat(mix, at + beat * 0.5f, 0.06f * t.Drive, ref noise);
                if (t.Drive >= 1f) Hat(mix, at, 0.035f, ref noise);
            }
        }
        return SoundSynth.Normalize(mix, MusicPeak);
    }

    /// <summary>The finish: a rising arpeggio that lands on a bright held chord.</summary>
    public static float[] LevelComplete()
    {
        var s = new float[(int)(2.6f * Rate)];
        int[] run = [3, 7, 10, 15, 19, 22];
        for (int i = 0; i < run.Length; i++) Pluck(s, i * 0.09f, 0.5f, Note(run[i]), 0.2f, bright: 0.35f, decay: 5f, wrap: false);
        foreach (int n in new[] { 15, 19, 22, 27 }) Pad(s, 0.6f, 1.9f, Note(n - 12), 0.12f, wrap: false, attack: 0.02f);
        Pluck(s, 0.6f, 1.2f, Note(3 - 24), 0.35f, bright: 0.4f, decay: 2.5f, wrap: false);
        var noise = new SoundSynth.Noise(31);
        Kick(s, 0.6f, 0.5f, wrap: false);
        Snare(s, 0.6f, 0.18f, ref noise, wrap: false);
        return SoundSynth.Normalize(s, EffectPeak);
    }

    /// <summary>A crash or a failed level: a falling three-note phrase over a low thud.</summary>
    public static float[] LevelFail()
    {
        var s = new float[(int)(1.9f * Rate)];
        int[] fall = [7, 6, 5];
        for (int i = 0; i < fall.Length; i++) Pluck(s, i * 0.28f, 0.4f, Note(fall[i] - 12), 0.22f, bright: 0.6f, decay: 4f, wrap: false);
        Pad(s, 0.84f, 0.95f, Note(4 - 24), 0.18f, wrap: false, attack: 0.01f, bend: -0.06f);
        Pad(s, 0.84f, 0.95f, Note(-2 - 24), 0.12f, wrap: false, attack: 0.01f, bend: -0.06f);
        Kick(s, 0.84f, 0.45f, wrap: false);
        return SoundSynth.Normalize(s, EffectPeak);
    }

    /// <summary>A button: a short bright two-partial tick.</summary>
    public static float[] Click()
    {
        var s = new float[(int)(0.08f * Rate)];
        Pluck(s, 0f, 0.08f, 1320f, 0.5f, bright: 0.3f, decay: 45f, wrap: false);
        Pluck(s, 0.012f, 0.06f, 1980f, 0.25f, bright: 0.1f, decay: 60f, wrap: false);
        return SoundSynth.Normalize(s, EffectPeak * 0.8f);
    }

    /// <summary>Choosing a level: a quick two-note chime.</summary>
    public static float[] Chime()
    {
        var s = new float[(int)(0.6f * Rate)];
        Pluck(s, 0f, 0.5f, Note(15), 0.3f, bright: 0.2f, decay: 7f, wrap: false);
        Pluck(s, 0.08f, 0.5f, Note(22), 0.3f, bright: 0.2f, decay: 7f, wrap: false);
        return SoundSynth.Normalize(s, EffectPeak * 0.8f);
    }

    // ---- voices: each adds into the buffer, wrapping round a loop unless told not to ------------------------

    private static void Add(float[] s, int i, float v, bool wrap)
    {
        if (i < s.Length) s[i] += v;
        else if (wrap) s[i % s.Length] += v;
    }

    /// <summary>A plucked note: a few harmonics (more with <paramref name="bright"/>) under an exponential decay.</summary>
    private static void Pluck(float[] s, float at, float seconds, float hz, float volume, float bright, float decay, bool wrap = true)
    {
        int start = (int)(at * Rate), n = (int)(seconds * Rate);
        float release = MathF.Min(0.01f * Rate, n * 0.3f);
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)Rate;
            float env = MathF.Exp(-decay * t) * MathF.Min(1f, k / 40f) * MathF.Min(1f, (n - k) / release);
            float ph = 2f * MathF.PI * hz * t;
            float v = MathF.Sin(ph) + bright * MathF.Sin(2f * ph) + bright * bright * 0.6f * MathF.Sin(3f * ph);
            Add(s, start + k, volume * env * v, wrap);
        }
    }

    /// <summary>A held, slightly detuned note with a soft attack and release (a string pad).</summary>
    private static void Pad(float[] s, float at, float seconds, float hz, float volume, bool wrap = true, float attack = 0.15f, float bend = 0f)
    {
        int start = (int)(at * Rate), n = (int)(seconds * Rate);
        float a = attack * Rate, r = 0.2f * Rate;
        double p1 = 0, p2 = 0;
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)Rate;
            float f = hz * (1f + bend * t / seconds);
            p1 += 2 * Math.PI * f * 1.003 / Rate;
            p2 += 2 * Math.PI * f * 0.997 / Rate;
            float env = MathF.Min(1f, k / a) * MathF.Min(1f, (n - k) / r);
            float v = (float)(Math.Sin(p1) + 0.4 * Math.Sin(2 * p1) + 0.2 * Math.Sin(3 * p1) + Math.Sin(p2) + 0.4 * Math.Sin(2 * p2)) * 0.5f;
            Add(s, start + k, volume * env * v, wrap);
        }
    }

    /// <summary>A kick drum: a sine falling from 140 Hz to 45 Hz with a fast decay.</summary>
    private static void Kick(float[] s, float at, float volume, bool wrap = true)
    {
        int start = (int)(at * Rate), n = (int)(0.3f * Rate);
        double ph = 0;
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)Rate;
            float f = 45f + 95f * MathF.Exp(-t * 30f);
            ph += 2 * Math.PI * f / Rate;
            Add(s, start + k, volume * MathF.Exp(-t * 11f) * (float)Math.Sin(ph), wrap);
        }
    }

    /// <summary>A snare: a bright noise burst over a short 190 Hz body.</summary>
    private static void Snare(float[] s, float at, float volume, ref SoundSynth.Noise noise, bool wrap = true)
    {
        int start = (int)(at * Rate), n = (int)(0.2f * Rate);
        float last = 0f;
        for (int k = 0; k < n; k++)
        {
            float t = k / (float)Rate;
            float w = noise.Next();
            float bright = w - last; // a first difference tilts the noise up
            last = w;
            float v = 0.7f * bright * MathF.Exp(-t * 18f) + 0.5f * MathF.Sin(2f * MathF.PI * 190f * t) * MathF.Exp(-t * 30f);
            Add(s, start + k, volume * v, wrap);
        }
    }

    /// <summary>A closed hi-hat: a very short, high noise tick.</summary>
    private static void Hat(float[] s, float at, float volume, ref SoundSynth.Noise noise, bool wrap = true)
    {
        int start = (int)(at * Rate), n = (int)(0.05f * Rate);
        float last = 0f;
        for (int k = 0; k < n; k++)
        {
            float w = noise.Next();
            float v = (w - last) * MathF.Exp(-k / (float)Rate * 70f);
            last = w;
            Add(s, start + k, volume * v, wrap);
        }
    }
}

using RampRider.Engine.Audio;

namespace RampRider.Content.Levels;

/// <summary>Sounds of the level props, synthesised once: two sirens (a wail and a yelp) for the police cars.</summary>
internal static class LevelSounds
{
    private static AudioClip[]? _sirens;

    public static AudioClip[] Sirens() => _sirens ??= [Siren("siren wail", 1.6f, 3), Siren("siren yelp", 0.35f, 12)];

    private static AudioClip Siren(string name, float sweepSeconds, int sweeps)
    {
        const int rate = 22050;
        var samples = new float[(int)(sweepSeconds * sweeps * rate)];
        double phase = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double t = (double)i / rate;
            double cycle = t / sweepSeconds % 1.0;
            // Up and down between 650 and 1500 Hz, a touch of a second harmonic for bite.
            double f = 650 + 850 * (cycle < 0.5 ? cycle * 2 : 2 - cycle * 2);
            phase += 2 * Math.PI * f / rate;
            samples[i] = (float)(0.28 * Math.Sin(phase) + 0.08 * Math.Sin(2 * phase));
        }
        return new AudioClip(name, samples, rate);
    }
}

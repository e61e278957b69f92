/*
 * Inspects the raw samples of the shared bike clips for format, loudness, looping and pitch,
 * without playing them. The tests fetch clips by property name through Get, so one method body
 * serves many clips. The limits are relative where they can be: loudness to the bank's headroom,
 * and the loop jump to the clip's own steepest step.
 */
using RampRider.Content.Sounds;
using RampRider.Engine.Audio;

namespace RampRider.Bike.Tests.Effects;

public sealed class BikeSoundSetTests
{
    /// <summary>
    /// Each name must match a public property of BikeSoundSet exactly, because Get looks it up by
    /// reflection and a misspelt one fails with a null reference.
    /// </summary>
    public static TheoryData<string> Clips => new() { "IdleEngine", "LowEngine", "HighEngine", "GearClick", "Nitro", "StreetSkid", "StreetRoll", "DirtSkid", "DirtRoll", "Crash" };

    private static AudioClip Get(string name) => (AudioClip)typeof(BikeSoundSet).GetProperty(name)!.GetValue(BikeSoundSet.Shared)!;

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_is_audible_mono_pcm_within_full_scale(string name)
    {
        var clip = Get(name);
        Assert.Equal(1, clip.Channels);
        Assert.Equal(SoundSynth.SampleRate, clip.SampleRate);
        Assert.InRange(clip.LengthSeconds, 0.05f, 3f);
        // Summed in double, so squaring many small floats loses little precision.
        double rms = Math.Sqrt(clip.Samples.Average(s => (double)s * s));
        // Clips are mastered below full scale by the bank's headroom; "audible" is judged against that level.
        Assert.True(rms > 0.05 * BikeSoundBank.Headroom, $"{name} is nearly silent (rms {rms:0.000})");
        Assert.All(clip.Samples, s => Assert.InRange(s, -1f, 1f));
    }

    [Theory]
    [InlineData("IdleEngine")]
    [InlineData("LowEngine")]
    [InlineData("HighEngine")]
    public void Engine_layers_loop_without_a_click(string name)
    {
        var s = Get(name).Samples;
        // The jump across the loop point is no bigger than the largest step inside the clip.
        float wrap = MathF.Abs(s[0] - s[^1]);
        float largest = 0f;
        // Starts at 1 because each sample is compared with the one before it; the pair across the
        // loop point is measured separately above.
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(wrap <= largest, $"{name}: loop jump {wrap:0.0000}, largest step {largest:0.0000}");
    }

    [Fact]
    public void The_layers_rise_in_pitch_from_idle_to_high()
    {
        // Counts sign changes, with 0 taken as positive. A plain tone crosses zero twice a cycle,
        // so 100 cycles give about 200.
        static int Crossings(float[] s) { int n = 0; for (int i = 1; i < s.Length; i++) if (s[i - 1] < 0 != s[i] < 0) n++; return n; }
        var set = BikeSoundSet.Shared;
        int idle = Crossings(set.IdleEngine.Samples), low = Crossings(set.LowEngine.Samples), high = Crossings(set.HighEngine.Samples);
        Assert.True(idle < low && low < high, $"zero crossings per second: idle {idle}, low {low}, high {high}");
    }
}

/*
 * Checks how the audio mixer turns playing sources into samples, and when a source counts as
 * playing. The Playing helper loads a scene with one source, claims the output device for the test
 * and starts playback; the test then pulls samples with Mix and inspects the buffer. Clips are
 * synthesised or constant, so expected levels can be worked out by hand. Two tests build their own
 * scene: one counts allocations over many starts, the other leaves the device unclaimed so that
 * stepping frames moves playback on.
 */
using RampRider.Engine;
using RampRider.Engine.Audio;

namespace RampRider.Interface.Tests;

public class MixerTests
{
    private const int Rate = 44100;

    /// <summary>
    /// Starts one source and returns it with its mixer. Load has to run the callback before it
    /// returns, because s is dereferenced straight afterwards. No Mix call is made here, so the
    /// test's first buffer begins at the start of the clip.
    /// </summary>
    private static (AudioMixer Mixer, AudioSource Source) Playing(TestEngine e, AudioClip clip, bool loop, float pitch = 1f, float volume = 1f)
    {
        AudioSource? s = null;
        e.Load(_ => s = new SceneObject("Speaker").AddComponent<AudioSource>());
        var mixer = AudioMixer.For(e.Runtime);
        mixer.DeviceAttached = true; // the test pulls samples itself
        s!.Clip = clip;
        s.Loop = loop;
        s.Pitch = pitch;
        s.Volume = volume;
        s.Play();
        return (mixer, s);
    }

    /// <summary>
    /// Counts steps from below zero to zero or above, one per cycle of a plain tone. Over a buffer
    /// of exactly one second the count is therefore the frequency in hertz.
    /// </summary>
    private static int RisingZeroCrossings(ReadOnlySpan<float> mono)
    {
        int n = 0;
        for (int i = 1; i < mono.Length; i++) if (mono[i - 1] < 0f && mono[i] >= 0f) n++;
        return n;
    }

    [Theory]
    [InlineData(1f, 441)]
    [InlineData(2f, 882)]
    [InlineData(0.5f, 220)]
    public void Looping_source_plays_at_pitch_times_the_clip_frequency(float pitch, int expectedHz)
    {
        using var e = new TestEngine();
        // 0.1 s of a 441 Hz tone: a loop of exactly 44.1 cycles would click; a whole number loops cleanly.
        var clip = ClipSynth.Tone("a", 441f, 0.1f, Waveform.Sine, 0.8f, loopable: true, rate: Rate);
        var (mixer, _) = Playing(e, clip, loop: true, pitch);
        var buf = new float[Rate]; // one second, mono
        mixer.Mix(buf, 1, Rate);
        int hz = RisingZeroCrossings(buf);
        // The tolerance of 2 covers cycles cut at the buffer's ends and fractional results: at
        // pitch 0.5 the tone is 220.5 Hz, against an expected 220.
        Assert.True(Math.Abs(hz - expectedHz) <= 2, $"{hz} Hz");
        Assert.True(buf.Max() is > 0.75f and < 0.81f, $"peak {buf.Max()}");
    }

    [Fact]
    public void Listener_volume_zero_gives_silence_and_scales_in_between()
    {
        using var e = new TestEngine();
        var clip = ClipSynth.Tone("a", 441f, 0.5f, Waveform.Square, 0.5f, loopable: true, rate: Rate);
        var (mixer, source) = Playing(e, clip, loop: true);
        var buf = new float[2048];
        mixer.ListenerVolume = 0f;
        mixer.Mix(buf, 2, Rate);
        Assert.All(buf, v => Assert.Equal(0f, v));
        // Silence from the listener volume must not end playback; the source goes on running
        // unheard.
        Assert.True(source.IsPlaying);

        mixer.ListenerVolume = 0.5f;
        source.Volume = 0.5f;
        mixer.Mix(buf, 2, Rate);
        // The gains multiply: clip level 0.5 × source volume 0.5 × listener volume 0.5 = 0.125.
        Assert.Equal(0.125f, buf.Max(), 3);

        source.Mute = true;
        mixer.Mix(buf, 2, Rate);
        Assert.All(buf, v => Assert.Equal(0f, v));
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void Sources_sum_and_a_one_shot_clip_ends_by_itself()
    {
        using var e = new TestEngine();
        // At the mixing rate and pitch 1 this clip fills exactly the first 100 samples of the 200
        // mixed below.
        var dc = new AudioClip("dc", Enumerable.Repeat(0.25f, 100).ToArray(), Rate);
        var (mixer, a) = Playing(e, dc, loop: false);
        var b = a.SceneObject.AddComponent<AudioSource>();
        b.Clip = new AudioClip("dc2", Enumerable.Repeat(0.5f, 1000).ToArray(), Rate);
        b.Loop = true;
        b.Play();
        var buf = new float[200];
        mixer.Mix(buf, 1, Rate);
        // Sample 10 holds both sources, 0.25 + 0.5. By sample 150 the one-shot has run out and
        // only the looping 0.5 remains.
        Assert.Equal(0.75f, buf[10], 4);
        Assert.Equal(0.5f, buf[150], 4);
        Assert.False(a.IsPlaying);
        Assert.True(b.IsPlaying);
        // The finished source must leave the playing list during Mix itself, as no frame is
        // stepped here.
        Assert.Single(mixer.Playing);
    }

    [Fact]
    public void A_loud_sum_is_bent_below_full_scale_while_quiet_sound_passes_unchanged()
    {
        using var e = new TestEngine();
        var loud = new AudioClip("loud", Enumerable.Repeat(0.9f, 1000).ToArray(), Rate);
        var (mixer, a) = Playing(e, loud, loop: true);
        // Three more sources join the first, all at 0.9, which makes the sum 3.6.
        for (int i = 0; i < 3; i++)
        {
            var more = a.SceneObject.AddComponent<AudioSource>();
            more.Clip = loud;
            more.Loop = true;
            more.Play();
        }
        var buf = new float[100];
        mixer.Mix(buf, 1, Rate);
        Assert.All(buf, v => Assert.InRange(v, 0.99f, 1f)); // 3.6 in, just under full scale out

        float previous = 0f;
        // Sweeps the limiter curve from 0 to 4: it must never fall, never pass 1, mirror for
        // negative input and return its input unchanged up to the knee.
        for (float x = 0f; x <= 4f; x += 0.01f)
        {
            float y = AudioMixer.SoftLimit(x);
            Assert.True(y >= previous && y <= 1f, $"{x} -> {y}");
            Assert.Equal(-y, AudioMixer.SoftLimit(-x));
            if (x <= AudioMixer.LimiterKnee) Assert.Equal(x, y);
            previous = y;
        }
    }

    [Fact]
    public void Starting_many_sources_at_once_allocates_nothing()
    {
        using var e = new TestEngine();
        var clip = new AudioClip("dc", Enumerable.Repeat(0.1f, 44100).ToArray(), Rate);
        var sources = new List<AudioSource>();
        e.Load(_ =>
        {
            var o = new SceneObject("Speakers");
            for (int i = 0; i < 40; i++)
            {
                var s = o.AddComponent<AudioSource>();
                s.Clip = clip;
                s.Loop = true;
                sources.Add(s);
            }
        });
        e.Frames(2);
        // One start and stop before the baseline keeps first-use allocations out of the
        // measurement.
        sources[0].Play();
        sources[0].Stop();
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in sources) s.Play(); // an engine, a siren, a gear change, the crowd...
        // The difference is taken before the asserts, so what they allocate is not counted. The
        // counter covers this thread only.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(40, AudioMixer.For(e.Runtime).Playing.Count);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void Without_a_device_playback_still_advances_and_ends_with_real_time()
    {
        using var e = new TestEngine();
        AudioSource? s = null;
        // The scene is built by hand because Playing would set DeviceAttached, and then frames
        // would no longer be what moves playback on.
        e.Load(_ => s = new SceneObject("Speaker").AddComponent<AudioSource>());
        s!.Clip = ClipSynth.Noise("crash", 0.5f);
        s.Play();
        e.Frames(20);               // a third of a second
        Assert.True(s.IsPlaying);
        Assert.InRange(s.Time, 0.3f, 0.37f);
        e.Runtime.Time.Scale = 0f;  // pause does not hold sound
        // Forty frames come to 0.67 s of real time, past the clip's 0.5 s, although game time
        // stood still for the second half.
        e.Frames(20);
        Assert.False(s.IsPlaying);
    }

    [Fact]
    public void Disabling_the_component_stops_its_sound()
    {
        using var e = new TestEngine();
        var clip = ClipSynth.Tone("a", 300f, 1f, loopable: true);
        var (mixer, s) = Playing(e, clip, loop: true);
        // No frame runs between this and the asserts, so disabling must take effect at once.
        s.Enabled = false;
        Assert.False(s.IsPlaying);
        Assert.Empty(mixer.Playing);
    }
}

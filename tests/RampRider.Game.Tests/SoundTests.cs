/*
 * Checks which sounds play as a ride moves from start to crash to finish, how the sound toggle
 * carries over, and how loud the result is. The first two tests drive a RideEngine and read the
 * Sound_Manager instance and the static AudioListener.Volume, state that outlives a scene. The
 * mixing test pulls samples from the AudioMixer itself, in step with game time, and measures them.
 * The last one renders the music tracks directly, with no ride at all.
 */
using RampRider.Content.Ride;
using RampRider.Engine;
using RampRider.Engine.Audio;
using Xunit.Abstractions;

namespace RampRider.Game.Tests;

/// <summary>The sound manager across scenes, the sound toggle, and how loud the music plays through the mixer.</summary>
public sealed class SoundTests(ITestOutputHelper output)
{
    private static bool Playing(SceneObject? o) => o!.GetComponent<AudioSource>()!.IsPlaying;

    [Fact]
    public void One_sound_manager_lives_across_scene_loads_and_each_moment_plays_its_own_music()
    {
        using var ride = new RideEngine().Start();
        var manager = Sound_Manager._instance!;
        Assert.True(Playing(manager.Sound_PlayBG));

        ride.Player.Call_Life();
        Assert.False(Playing(manager.Sound_PlayBG));
        Assert.True(Playing(manager.Sound_LeveFail));
        ride.Player.Call_LevelComplete();
        Assert.True(Playing(manager.Sound_Levelcomplete));
        Assert.False(Playing(manager.Sound_LeveFail));

        ride.Lc.Load_NextLevel();
        ride.Frames(2);
        Assert.Same(manager, Sound_Manager._instance);
        // Inactive objects are searched too, so a second manager that the new scene brought along
        // and merely switched off would still be found.
        Assert.Single(SceneObject.FindComponents<Sound_Manager>(includeInactive: true));
        Assert.True(Playing(manager.Sound_PlayBG));
    }

    [Fact]
    public void Sound_off_holds_in_the_next_scene_and_a_fresh_start_begins_with_sound_on()
    {
        // The block ends the first ride before the fresh one is built, so two engines never run
        // side by side here.
        using (var ride = new RideEngine().Start())
        {
            var toggle = ride.Find<Sound_Pref>("Btn_Sound");
            Assert.Equal(1f, AudioListener.Volume);
            Assert.Equal("Sound On", toggle.Text_Status!.Text);
            ride.Ui.OnBtnClick("Btn_Pause"); // the toggle stands on the pause page
            ride.Seconds(0.5f);
            ride.Press("Btn_Sound");
            Assert.Equal(0f, AudioListener.Volume);
            Assert.Equal("Sound Off", toggle.Text_Status.Text);

            ride.Lc.Load_NextLevel();
            ride.Frames(2);
            AudioListener.Volume = 1f; // whatever the new engine state, the toggle sets it again when it first runs
            var next = ride.Find<Sound_Pref>("Btn_Sound");
            // A different object proves that the new scene has its own toggle, so its "Sound Off"
            // must come from state kept outside the scene.
            Assert.NotSame(toggle, next);
            Assert.Equal("Sound Off", next.Text_Status!.Text);
            Assert.Same(next.Sound_Off, next.Sound_Btn!.Sprite);
        }
        // A new run of the game is a new process: the class default is sound on.
        Assert.True(typeof(Sound_Pref).GetField(nameof(Sound_Pref.Sound))!.IsStatic);
        using var fresh = new RideEngine().Start();
        Assert.Equal(1f, AudioListener.Volume);
    }

    [Fact]
    public void The_ride_music_with_the_engine_stays_under_full_scale_and_loud_enough_to_hear()
    {
        using var ride = new RideEngine().Start();
        var mixer = AudioMixer.For(ride.Runtime);
        mixer.DeviceAttached = true;
        const int rate = 44100;
        // A tenth of a second of stereo: 4410 frames of two samples, 8820 floats. It has to match
        // the 0.1 s step below, or sound and game time would drift apart.
        var buffer = new float[rate / 10 * 2];
        double sum = 0;
        float peak = 0f;
        long n = 0, clipped = 0;
        // Ten seconds of a ride's mix: music, idle engine, then the finish jingle over it.
        for (int block = 0; block < 100; block++)
        {
            // Block 70 is seven seconds in, which leaves three seconds of the finish sound to
            // measure.
            if (block == 70) ride.Player.Call_LevelComplete();
            ride.Runtime.Step(0.1f);
            mixer.Mix(buffer, 2, rate);
            foreach (var s in buffer)
            {
                sum += (double)s * s;
                peak = MathF.Max(peak, MathF.Abs(s));
                if (MathF.Abs(s) >= 0.999f) clipped++;
                n++;
            }
        }
        // sum / n is already a square, so the factor is 10 here and 20 for the peak, which is an
        // amplitude. A mean square of 0.01 gives -20 dB, and so does an amplitude of 0.1.
        double rmsDb = 10 * Math.Log10(sum / n);
        double peakDb = 20 * Math.Log10(peak);
        output.WriteLine($"ride mix: {rmsDb:0.0} dBFS mean, {peakDb:0.0} dBFS peak, {clipped} clipped samples");
        Assert.Equal(0, clipped);
        Assert.InRange(rmsDb, -30, -10);
        Assert.True(peakDb < -1, $"peak {peakDb:0.0} dBFS");
    }

    [Theory]
    [InlineData("Ride")]
    [InlineData("Menu")]
    [InlineData("Garage")]
    public void Music_loops_meet_themselves_without_a_click(string track)
    {
        // Attribute arguments must be constants, so the row carries the name of a public static
        // field of RideMusic and reflection fetches the track.
        var t = (RideMusic.Track)typeof(RideMusic).GetField(track)!.GetValue(null)!;
        var s = RideMusic.Render(t);
        // When the track loops, its last sample is followed by its first. That jump is heard as a
        // click if it stands out, so it may be no larger than the largest step inside the track.
        float wrap = MathF.Abs(s[0] - s[^1]);
        float largest = 0f;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(wrap <= largest, $"{track}: loop jump {wrap:0.0000}, largest step {largest:0.0000}");
        Assert.InRange(s.Max(MathF.Abs), RideMusic.MusicPeak * 0.99f, RideMusic.MusicPeak * 1.01f);
    }
}

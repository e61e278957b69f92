/*
 * Checks how ride bindings, the stick's dead zone and the two volumes act on the running game. The
 * binding rules are tested on a bare PlayerSettings object. The tests on live input start an
 * engine or track session, change PlayerSettings.Current, feed device state into InputState and
 * step frames before reading the result. Order matters there: a key or button set on InputState is
 * looked at only after frames have run. The last class checks the captions shown for keys.
 */
using RampRider.Content.TestTrack;
using RampRider.Engine.Audio;
using RampRider.Engine.Input;
using RampRider.Game;
using RampRider.Game.Settings;

namespace RampRider.Settings.Tests;

public class ControlsTests
{
    [Fact]
    public void A_key_bound_twice_marks_both_actions_until_one_is_moved_and_reset_brings_every_default_back()
    {
        var s = new PlayerSettings();
        int changes = 0;
        // Counts only the notices named "Bindings", so the totals below tell how many calls really
        // altered a binding.
        s.Changed += (_, name) => { if (name == "Bindings") changes++; };
        foreach (var a in RideActions.All) Assert.False(s.HasConflict(a), $"{a} conflicts by default");

        // C is the camera's key: boost on C leaves both doing two things.
        Assert.True(s.SetKey(RideAction.Boost, 0, KeyCode.C));
        Assert.True(s.HasConflict(RideAction.Boost));
        Assert.True(s.HasConflict(RideAction.CameraView));
        Assert.False(s.HasConflict(RideAction.Throttle));
        Assert.Equal(RideAction.CameraView, s.ActionUsing(KeyCode.C, except: RideAction.Boost));

        // Moving the camera to V leaves C with boost alone, so the mark goes from both actions
        // although only one was touched.
        s.SetKey(RideAction.CameraView, 0, KeyCode.V);
        Assert.False(s.HasConflict(RideAction.Boost));
        Assert.False(s.HasConflict(RideAction.CameraView));

        // A shared gamepad button is a conflict too.
        s.SetPad(RideAction.Pause, PadButton.Y);
        // Y is the camera's default button, so pause now shares it.
        Assert.True(s.HasConflict(RideAction.Pause));

        // Keys that leave pages and flip the full screen are nobody's.
        Assert.False(s.SetKey(RideAction.Throttle, 0, KeyCode.Escape));
        // A refused key returns false and leaves both places of the binding as they were, so
        // neither attempt counts as a change.
        Assert.False(s.SetKey(RideAction.Throttle, 1, KeyCode.F11));
        Assert.Equal(RideActions.Default(RideAction.Throttle), s.Binding(RideAction.Throttle));

        // The same key in both places of one action is one key.
        s.SetKey(RideAction.Brake, 1, KeyCode.DownArrow);
        // DownArrow moves to the second place and the first is emptied, so a key never stands
        // twice in this binding.
        Assert.Equal(new ActionBinding(KeyCode.None, KeyCode.DownArrow, PadButton.None), s.Binding(RideAction.Brake));

        s.ResetBindings();
        foreach (var a in RideActions.All)
        {
            Assert.Equal(RideActions.Default(a), s.Binding(a));
            Assert.False(s.HasConflict(a));
        }
        // Five notices: boost to C, camera to V, pause to Y, brake to DownArrow, and one for the
        // whole reset. The two refused throttle keys add none.
        Assert.Equal(5, changes);
        s.ResetBindings();
        // Resetting bindings that already are the defaults raises no notice.
        Assert.Equal(5, changes);
    }

    [Theory]
    // dead zone, stick, what the throttle axis reads (the keys hold the brake)
    [InlineData(0.19f, 0.3f, 0.3f)]
    [InlineData(0.4f, 0.3f, -1f)]
    [InlineData(0.4f, 0.5f, 0.5f)]
    [InlineData(0f, 0.05f, 0.05f)]
    public void The_dead_zone_decides_when_the_stick_takes_over_from_the_keys(float deadZone, float stick, float expected)
    {
        using var engine = new TestEngine();
        var input = InputState.For(engine.Runtime);
        PlayerSettings.Current.DeadZone = deadZone;
        input.SetKey(KeyCode.DownArrow, true);
        // The held key gets sixty frames to bring the axis to its full -1 before the stick moves.
        engine.Frames(60);
        input.SetGamepadAxis("Vertical", stick);
        engine.Frames(1);
        // With a dead zone of 0.4, a stick at 0.3 is ignored and the key's -1 stands, while 0.5
        // takes over. It is read as 0.5 itself, not rescaled from the edge of the dead zone.
        Assert.Equal(expected, input.GetAxis("Vertical"), 3);
    }

    [Fact]
    public void A_remapped_key_drives_the_bike_and_the_old_one_no_longer_does()
    {
        using var session = new TrackSession(0);
        // The bike must read the shared device input, or the keys set below would not reach it.
        session.Bike.Input = DeviceBikeInput.Shared;
        var input = InputState.For(session.Runtime);
        var s = PlayerSettings.Current;
        s.SetKey(RideAction.Throttle, 0, KeyCode.I);
        // The second places are emptied as well; otherwise W would still drive the throttle
        // through the untouched half of its binding.
        s.SetKey(RideAction.Throttle, 1, KeyCode.None);
        s.SetKey(RideAction.Boost, 0, KeyCode.B);
        s.SetKey(RideAction.Boost, 1, KeyCode.None);

        input.SetKey(KeyCode.UpArrow, true);
        input.SetKey(KeyCode.W, true);
        input.SetKey(KeyCode.LeftShift, true);
        session.Runtime.Run(100, TrackSession.StepSeconds);
        Assert.True(session.DisplaySpeed < 2f, $"the old throttle keys moved the bike to {session.DisplaySpeed:0.0}");
        Assert.False(DeviceBikeInput.Shared.BoostHeld);

        input.SetKey(KeyCode.UpArrow, false);
        input.SetKey(KeyCode.W, false);
        input.SetKey(KeyCode.LeftShift, false);
        input.SetKey(KeyCode.I, true);
        input.SetKey(KeyCode.B, true);
        session.Runtime.Run(150, TrackSession.StepSeconds);
        Assert.True(DeviceBikeInput.Shared.BoostHeld);
        Assert.True(session.DisplaySpeed > 20f, $"the new throttle key took the bike only to {session.DisplaySpeed:0.0}");
    }

    [Fact]
    public void A_gamepad_button_bound_to_an_action_presses_it()
    {
        using var engine = new TestEngine();
        var input = InputState.For(engine.Runtime);
        PlayerSettings.Current.SetPad(RideAction.CameraView, PadButton.DPadUp);
        bool pressed = false;
        input.SetPadButton(PadButton.DPadUp, true);
        engine.Frames(1);
        pressed |= RideControls.Pressed(RideAction.CameraView);
        Assert.True(pressed);
        // The old button (Y) no longer does.
        input.SetPadButton(PadButton.DPadUp, false);
        input.SetPadButton(PadButton.Y, true);
        engine.Frames(1);
        Assert.False(RideControls.Pressed(RideAction.CameraView));
    }

    [Fact]
    public void The_volumes_reach_the_mixer_at_once_and_set_music_and_effects_apart()
    {
        using var engine = new TestEngine();
        var mixer = AudioMixer.For(engine.Runtime);
        // Samples of a constant 0.5 make the loudest mixed sample equal to 0.5 times the volume in
        // force.
        var clip = new AudioClip("Tone", Enumerable.Repeat(0.5f, 44100).ToArray());
        var music = new RampRider.Engine.SceneObject("Music").AddComponent<AudioSource>();
        music.Clip = clip;
        music.Loop = true;
        music.IsMusic = true;
        var effect = new RampRider.Engine.SceneObject("Effect").AddComponent<AudioSource>();
        effect.Clip = clip;
        effect.Loop = true;
        engine.Frames(1);

        // Mutes the other source and returns the peak of a short mix, so each source is measured
        // without the other's share.
        float Level(AudioSource only)
        {
            (only == music ? effect : music).Mute = true;
            only.Mute = false;
            var buffer = new float[256];
            mixer.Mix(buffer, 1, 44100);
            return buffer.Max();
        }

        music.Play();
        effect.Play();
        var s = PlayerSettings.Current;
        s.MusicVolume = 0.2f;
        Assert.Equal(0.2f, mixer.MusicVolume);
        // 0.5 × 0.2 gives 0.1 for the music, while the effect stays at its full 0.5.
        Assert.Equal(0.1f, Level(music), 3);
        Assert.Equal(0.5f, Level(effect), 3);
        s.EffectsVolume = 0.5f;
        // 0.5 × 0.5 gives 0.25, and the music measured next must still be 0.1.
        Assert.Equal(0.25f, Level(effect), 3);
        Assert.Equal(0.1f, Level(music), 3);
    }
}

/// <summary>
/// Checks the caption for one key of each sort: arrows, two-word names, digits, the number pad,
/// punctuation, function keys, and the dash that stands for an empty place.
/// </summary>
public class KeyNameTests
{
    [Theory]
    [InlineData(KeyCode.UpArrow, "Up")]
    [InlineData(KeyCode.LeftShift, "Left Shift")]
    [InlineData(KeyCode.PageDown, "Page Down")]
    [InlineData(KeyCode.Alpha7, "7")]
    [InlineData(KeyCode.Keypad3, "Num 3")]
    [InlineData(KeyCode.Comma, ",")]
    [InlineData(KeyCode.F12, "F12")]
    [InlineData(KeyCode.None, "—")]
    public void Keys_read_as_their_caps_do(KeyCode key, string shown) => Assert.Equal(shown, PlayerSettingsPage.KeyName(key));
}

/*
 * Sets the stored input mode and the platform flag, steps the session and checks which control
 * mode the bike picks and what it then reads as throttle and steering. The bike reads the
 * preference again while running, so a changed value counts from the next step without reloading.
 * Mode 1 selects tilt and mode 2 buttons, but only while the input reports Android.
 */
using RampRider.Content.TestTrack;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Bike.Tests.Controller;

/// <summary>Which device drives the bike: keyboard on the desktop, buttons or tilt on Android by the stored mode.</summary>
public sealed class ControlModeTests
{
    [Fact]
    public void The_bike_stores_buttons_as_the_default_mode_and_the_desktop_uses_the_keyboard_whatever_is_stored()
    {
        using var s = new TrackSession(0);
        // The test has stored nothing yet, so the 2 comes from setting up the session.
        Assert.Equal(2, s.Runtime.Preferences.GetInt(MyGamePrefs.InputMode));
        s.Runtime.Preferences.SetInt(MyGamePrefs.InputMode, 1);
        s.Step();
        Assert.Equal(ControlMode.simple, s.Bike.controlMode);
    }

    [Fact]
    public void On_android_the_stored_mode_picks_tilt_or_buttons_and_shows_the_buttons_only_for_buttons()
    {
        using var s = new TrackSession(0);
        var groups = new[] { new SceneObject("SteerLeft"), new SceneObject("SteerRight") };
        // The controller shows and hides the buttons through the GameManager singleton, so the
        // test's own objects have to be put there before the step.
        GameManager._instance!.mg_ConrolBtns = groups;
        s.Input.Android = true;

        s.Runtime.Preferences.SetInt(MyGamePrefs.InputMode, 1);
        s.Step();
        Assert.Equal(ControlMode.Tilt, s.Bike.controlMode);
        Assert.All(groups, g => Assert.False(g.ActiveSelf));

        s.Runtime.Preferences.SetInt(MyGamePrefs.InputMode, 2);
        s.Step();
        Assert.Equal(ControlMode.touch, s.Bike.controlMode);
        Assert.All(groups, g => Assert.True(g.ActiveSelf));

        // Sent while touch is active, so a fallback to another mode would show.
        s.Runtime.Preferences.SetInt(MyGamePrefs.InputMode, 7); // unknown: the mode stays as it was
        s.Step();
        Assert.Equal(ControlMode.touch, s.Bike.controlMode);
    }

    [Fact]
    public void Touch_mode_takes_the_pedals_and_eases_the_steering_tilt_mode_takes_the_raw_tilt()
    {
        using var s = new TrackSession(0);
        s.Input.Android = true;
        s.Runtime.Preferences.SetInt(MyGamePrefs.InputMode, 2);
        s.Step();
        s.Bike.accelFwd = 0f;
        s.Bike.accelBack = -1f;
        s.Bike.steerAmount = 1f;
        s.Step();
        // The back pedal at a standstill in reverse: the latch turns it into drive on the reverse ratio.
        Assert.True(s.Bike.Backward);
        Assert.Equal(1f, s.Bike.accel);
        // Steering moves 0.07 a step towards steerAmount, so it reads 0.07 now and 0.14 after the
        // next step.
        Assert.Equal(0.07f, s.Bike.steer, 4);
        s.Bike.accelFwd = 0.5f; // the forward pedal wins while pressed
        s.Step();
        Assert.Equal(0.5f, s.Bike.accel);
        Assert.Equal(0.14f, s.Bike.steer, 4);

        s.Runtime.Preferences.SetInt(MyGamePrefs.InputMode, 1);
        // A value beyond 1 tells raw tilt from clamped input.
        s.Input.Tilt = 1.7f; // not clamped
        s.Step(2);
        Assert.Equal(1.7f, s.Bike.steer);
        Assert.Equal(1.7f, s.Bike.Tiltval);
    }

    [Fact]
    public void An_inactive_controller_reads_no_input()
    {
        using var s = new TrackSession(0);
        s.Bike.activeControl = false;
        s.Input.Vertical = 1f;
        s.Input.Horizontal = 1f;
        s.Input.Boost = true;
        s.Input.Jump = true;
        // The inputs stay held for all ten steps, so one that leaked through would have time to
        // show.
        s.Step(10);
        Assert.Equal(0f, s.Bike.accel);
        Assert.Equal(0f, s.Bike.steer);
        Assert.False(s.Bike.brake);
        Assert.False(s.Bike.shift);
    }
}

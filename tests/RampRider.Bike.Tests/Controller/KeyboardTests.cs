/*
 * Presses keys in the runtime's InputState and checks that they arrive in the controller's fields.
 * Each test first swaps the session's scripted input for DeviceBikeInput.Shared; without that swap
 * the key presses would not drive the bike. A key stays down until it is released, and the
 * controller sees a change only when the session steps.
 */
using RampRider.Content.TestTrack;
using RampRider.Engine.Input;
using RampRider.Game;

namespace RampRider.Bike.Tests.Controller;

/// <summary>The desktop keyboard through the engine's input: arrows drive, Space is the hand brake, Shift boosts, Page Up and Page Down shift a manual gearbox.</summary>
public sealed class KeyboardTests
{
    [Fact]
    public void Arrow_keys_space_and_shift_reach_the_controller()
    {
        using var s = new TrackSession(1);
        s.Bike.Input = DeviceBikeInput.Shared;
        var keys = InputState.For(s.Runtime);

        keys.SetKey(KeyCode.UpArrow, true);
        keys.SetKey(KeyCode.RightArrow, true);
        s.Run(1f);
        Assert.Equal(1f, s.Bike.accel, 2);
        Assert.True(s.Bike.steer > 0.9f, $"steer {s.Bike.steer}");
        Assert.True(s.Bike.speed > 5f);

        keys.SetKey(KeyCode.LeftShift, true);
        keys.SetKey(KeyCode.Space, true);
        s.Step();
        Assert.True(s.Bike.shift);
        Assert.True(s.Bike.brake);

        // Left Shift is released first, so the boost flag can only come from the right key.
        keys.SetKey(KeyCode.LeftShift, false);
        keys.SetKey(KeyCode.RightShift, true);
        s.Step();
        Assert.True(s.Bike.shift);
    }

    [Fact]
    public void Page_up_and_page_down_shift_a_manual_gearbox()
    {
        using var s = new TrackSession(1);
        s.Bike.Input = DeviceBikeInput.Shared;
        s.Bike.bikeSetting.automaticGear = false;
        // Index 0 alone would mean reverse, so NeutralGear has to be set with it.
        s.Bike.currentGear = 0;
        s.Bike.NeutralGear = true;
        s.Run(0.5f);
        var keys = InputState.For(s.Runtime);

        keys.SetKey(KeyCode.PageUp, true);
        s.Step();
        keys.SetKey(KeyCode.PageUp, false);
        s.Step();
        Assert.Equal(1, s.Bike.currentGear);
        Assert.False(s.Bike.NeutralGear);

        s.Run(1.2f); // past the delay after an up-shift
        keys.SetKey(KeyCode.PageDown, true);
        s.Step();
        keys.SetKey(KeyCode.PageDown, false);
        // One step down from first lands in neutral, not reverse.
        Assert.True(s.Bike.NeutralGear);
    }
}

/*
 * Checks the countdown's text, colour, stop at zero and memory use on a TimerScript alone in a
 * small scene. Countdown builds that scene and hands over the engine with the timer and its label.
 * Each test then steps the engine and reads both, and must dispose the engine itself.
 */
using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game.Tests;

/// <summary>The course countdown's label.</summary>
public sealed class TimerTests
{
    private static (RideEngine Ride, TimerScript Timer, TextLabel Label) Countdown(float seconds)
    {
        var ride = new RideEngine();
        TimerScript? timer = null;
        // The builder fills the captured timer variable when Load runs it, so the values returned
        // below exist only after the load.
        ride.Runtime.Scenes.Register("Countdown", 900, _ =>
        {
            var o = new SceneObject("Timer");
            timer = o.AddComponent<TimerScript>();
            timer.TimerText = o.AddComponent<TextLabel>();
            timer.mf_TimerTime = seconds;
        });
        ride.Runtime.Scenes.Load("Countdown");
        return (ride, timer!, timer!.TimerText!);
    }

    [Theory]
    [InlineData(65f, "01:05")]
    [InlineData(64.2f, "01:05")]   // whole seconds left are rounded up
    [InlineData(59.9f, "01:00")]
    [InlineData(9f, "00:09")]
    [InlineData(4500f, "75:00")]   // past an hour the minutes go on counting
    [InlineData(0.01f, "00:01")]
    [InlineData(-0.5f, "00:00")]   // a long last frame never shows a negative time
    public void The_label_shows_minutes_and_seconds_left_with_two_digits_each(float leftAfterOneFrame, string expected)
    {
        // One frame is added because the test steps one frame before it looks. 64.2 s are then
        // left, rounded up to 65, shown as 01:05.
        var (ride, timer, label) = Countdown(leftAfterOneFrame + RideEngine.Frame);
        using (ride)
        {
            ride.Frames(1);
            Assert.Equal(expected, label.Text);
            Assert.Equal(leftAfterOneFrame > 0f, timer.mb_UpdateTime);
        }
    }

    [Fact]
    public void The_last_five_seconds_are_red_and_the_countdown_stops_at_zero()
    {
        // From 6 s the checks fall at about 5.5 s left, not yet red, then 4.5 s, red, and then
        // past the end, where the time must be held at exactly 0.
        var (ride, timer, label) = Countdown(6f);
        using (ride)
        {
            ride.Seconds(0.5f);
            Assert.NotEqual(TimerScript.WarningColor, label.Color);
            ride.Seconds(1f);
            Assert.Equal(TimerScript.WarningColor, label.Color);
            ride.Seconds(5f);
            Assert.Equal("00:00", label.Text);
            Assert.Equal(0f, timer.mf_TimerTime);
            Assert.False(timer.mb_UpdateTime);
            Assert.True(ride.Logged("---- Add LIFE Popup"));
        }
    }

    [Fact]
    public void A_running_countdown_makes_no_garbage_as_its_label_changes_each_second()
    {
        var (ride, _, label) = Countdown(200f);
        using (ride)
        {
            // Two frames run first, so that one-time allocations at the start are not counted.
            ride.Frames(2);
            var first = label.Text;
            long before = GC.GetAllocatedBytesForCurrentThread();
            ride.Seconds(5f);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            // Just under 195 s are left, rounded up to 195, or 3 minutes 15. The label has changed
            // within the measured span, so zero bytes covers the text changes too.
            Assert.Equal("03:15", label.Text);
            Assert.NotEqual(first, label.Text);
            Assert.Equal(0, bytes);
        }
    }
}

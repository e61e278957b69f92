/*
 * Tests calls that a component schedules by method name, once or repeatedly, against game time
 * that the tests advance frame by frame. Caller records when its Tick ran, and Blinker reschedules
 * itself from inside its own call. The tests cover due times, cancellation, failing or unknown
 * targets, and the memory cost of a steady chain. No real time passes, so the expected times are
 * exact frame times.
 */
namespace RampRider.Engine.Tests;

public class DelayedCallTests
{
    public sealed class Caller : Component
    {
        public int Ticks;
        public readonly List<double> At = new();
        /// <summary>
        /// Reached by its name as a string, like Tick, so renaming either breaks the tests at run
        /// time and not at compile time.
        /// </summary>
        private void Fail() => throw new InvalidOperationException("failing on purpose");

        private void Tick()
        {
            Ticks++;
            At.Add(Math.Round(Time.GameSeconds, 4));
        }
    }

    [Fact]
    public void Delayed_and_repeated_calls_run_at_their_game_times()
    {
        using var e = new TestEngine();
        Caller? once = null, repeated = null;
        e.LoadScene(_ =>
        {
            once = new SceneObject("once").AddComponent<Caller>();
            repeated = new SceneObject("repeated").AddComponent<Caller>();
        });
        once!.CallLater("Tick", 0.5f);
        repeated!.CallRepeating("Tick", 0.1f, 0.25f);
        e.Runtime.Run(50, 0.02f);
        Assert.Equal(new[] { 0.5 }, once.At);
        // A call runs in the first frame at or after its due time, and the next due time counts
        // from the previous due time. Due at 0.1, 0.35, 0.6 and 0.85 with frames of 0.02 gives
        // 0.1, 0.36, 0.6 and 0.86; counting from the actual run would move the third to 0.62.
        Assert.Equal(new[] { 0.1, 0.36, 0.6, 0.86 }, repeated.At.Select(t => Math.Round(t, 2)).Take(4));
        Assert.False(once.IsCallPending("Tick"));
        Assert.True(repeated.IsCallPending("Tick"));
    }

    public static TheoryData<string, Action<Caller>> Cancellations => new()
    {
        { "destroying the component", c => SceneObject.Destroy(c) },
        { "destroying its object", c => SceneObject.Destroy(c.SceneObject) },
        { "destroying its parent", c => SceneObject.Destroy(c.Transform.Parent!.SceneObject) },
        { "a scene load", c => GameRuntime.Current.Scenes.Load("Test") },
        { "cancelling the call", c => c.CancelCall("Tick") },
        { "cancelling all calls", c => c.CancelAllCalls() },
    };

    [Theory]
    [MemberData(nameof(Cancellations))]
    public void Delayed_and_repeated_calls_end_with_their_component(string what, Action<Caller> cancel)
    {
        using var e = new TestEngine();
        Caller? c = null;
        e.LoadScene(_ =>
        {
            var parent = new SceneObject("parent");
            c = new SceneObject("caller", parent.Transform).AddComponent<Caller>();
        });
        var caller = c!; // a reload builds a new one into c
        caller.CallLater("Tick", 0.3f);
        caller.CallRepeating("Tick", 0.05f, 0.1f);
        e.Runtime.Run(10, 0.02f); // 0.2 s: the repeated call ran twice, the delayed one not yet
        Assert.Equal(2, caller.Ticks);
        cancel(caller);
        e.Runtime.Run(50, 0.02f);
        Assert.Equal(2, caller.Ticks);
        // The entries must be gone from the list, not merely skipped when they come due.
        Assert.Equal(0, e.Runtime.DelayedCalls.Count);
    }

    [Fact]
    public void A_call_to_a_missing_operation_is_refused_with_a_log_line()
    {
        using var e = new TestEngine();
        Caller? c = null;
        e.LoadScene(_ => c = new SceneObject("caller").AddComponent<Caller>());
        using var log = new LogCapture();
        c!.CallLater("NoSuchThing", 0.1f);
        Assert.True(log.Contains("no operation 'NoSuchThing'"));
        Assert.False(c.IsAnyCallPending());

        // An operation that throws is logged with its own exception; the calls after it still run.
        c.CallRepeating("Fail", 0f, 0.02f);
        // Scheduled after Fail with the same timing, so an exception escaping from Fail would keep
        // Tick from running.
        c.CallRepeating("Tick", 0f, 0.02f);
        e.Runtime.Run(3, 0.02f);
        Assert.True(log.Contains("failing on purpose"));
        // Reflection wraps a target's exception in this type; the log must show the inner one.
        Assert.False(log.Contains("TargetInvocationException"));
        Assert.True(c.Ticks >= 3);
    }

    /// <summary>Calls itself back, as a blinking light or a flipping icon does.</summary>
    public sealed class Blinker : Component
    {
        public int Blinks;

        protected internal override void OnFirstRun() => Blink();

        private void Blink()
        {
            Blinks++;
            CallLater(nameof(Blink), 0.1f);
        }
    }

    [Fact]
    public void A_component_calling_itself_back_keeps_its_pace_and_allocates_nothing_per_call()
    {
        using var e = new TestEngine(0.02f);
        var blinker = new SceneObject("blinker").AddComponent<Blinker>();
        // These frames let one-time allocations happen before the measurement begins.
        e.Frames(50);
        int before = blinker.Blinks;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        e.Frames(500);
        // Checked before the blink count because the arguments are evaluated ahead of the assert,
        // whose own allocations would otherwise be counted.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - bytes);
        Assert.Equal(100, blinker.Blinks - before); // every 0.1 s for 10 s
    }
}

/*
 * Checks the queue that carries work from other threads to the main thread. The constructor adds a
 * MainThread component and steps once so that its loop is waiting, then each test queues entries
 * with MainThread.Call and steps the world to let a pass run. Entries report through Record, which
 * notes name and frame in _ran, so the asserts see both order and timing.
 */
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Services.Tests;

public sealed class MainThreadTests : IDisposable
{
    private readonly ServicesWorld _world = new();
    private readonly List<string> _ran = new();
    private readonly int _mainThread = Environment.CurrentManagedThreadId;

    public MainThreadTests()
    {
        new SceneObject("Dispatcher").AddComponent<MainThread>();
        _world.Step(); // first run: the pass loop starts and waits for its first pass
    }

    public void Dispose() => _world.Dispose();

    private void Record(string what)
    {
        // A failure here is thrown inside a queued entry, where the pass logs it and goes on, so
        // the test would fail through the missing line in _ran rather than at this assert.
        Assert.Equal(_mainThread, Environment.CurrentManagedThreadId);
        lock (_ran) _ran.Add(what + "@" + _world.Runtime.Time.FrameCount);
    }

    [Fact]
    public void Entries_from_a_download_thread_run_in_order_on_the_main_thread_at_the_next_pass()
    {
        _world.Step(3);
        // The counter moves on once the entries have run, so they see the value read here. If it
        // reads 4 now, they record 4 and it reads 5 after the step.
        long frame = _world.Runtime.Time.FrameCount;
        var producer = new Thread(() =>
        {
            MainThread.Call(() => Record("first"));
            MainThread.Call(() => Record("second"));
            MainThread.Call(p => Record("call:" + p), "x");
        });
        producer.Start();
        producer.Join();
        Assert.Empty(_ran); // queued work never runs on the producer's thread

        _world.Step();

        // Entries with an argument go first in a pass, then the others, each in the order added.
        Assert.Equal(new[] { $"call:x@{frame}", $"first@{frame}", $"second@{frame}" }, _ran);
    }

    /// <summary>
    /// The pass empties a queue until nothing is left instead of taking a snapshot. Entries with an
    /// argument still go first, so nested-call runs ahead of outer, although outer was queued
    /// before any of them.
    /// </summary>
    [Fact]
    public void An_entry_queued_while_a_pass_drains_runs_in_the_same_pass()
    {
        MainThread.Call(() =>
        {
            Record("outer");
            MainThread.Call(() => Record("inner"));
        });
        MainThread.Call(p =>
        {
            Record("call");
            MainThread.Call(q => Record("nested-call"), null);
        }, null);

        _world.Step();

        // Read after the step this time, so one is taken off to get the frame in which the entries
        // ran.
        long frame = _world.Runtime.Time.FrameCount - 1;
        Assert.Equal(new[] { $"call@{frame}", $"nested-call@{frame}", $"outer@{frame}", $"inner@{frame}" }, _ran);
    }

    [Fact]
    public void Nothing_runs_while_time_is_stopped_and_the_queue_runs_at_the_first_pass_after()
    {
        // The pass loop waits in game time, which a scale of 0 stops, however many frames go by.
        // The entry is kept, not dropped.
        _world.Runtime.Time.Scale = 0f;
        MainThread.Call(() => Record("paused"));
        _world.Step(300); // five seconds of real time with the game stopped
        Assert.Empty(_ran);

        _world.Runtime.Time.Scale = 1f;
        _world.Step();
        Assert.Single(_ran);
    }

    [Fact]
    public void A_failing_entry_is_logged_and_the_pass_goes_on()
    {
        // Opened before the step, because the error is logged while the pass runs.
        using var log = new LogCapture();
        MainThread.Call(() => throw new InvalidOperationException("boom"));
        MainThread.Call(() => Record("after"));

        _world.Step();

        Assert.Single(_ran);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("boom", StringComparison.Ordinal));
        _world.Step(5);
        Assert.Single(_ran); // the failed entry was removed, not retried
    }
}

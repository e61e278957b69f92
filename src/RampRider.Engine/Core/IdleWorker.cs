using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace RampRider.Engine;

/// <summary>
/// A thread of its own for work the frames hand over and never wait for (writing files, packing them): jobs run one
/// at a time in the order they were posted, so a file is never read while the write before it is pending. By
/// default the thread runs in the system's idle class where there is one (Linux), or at the lowest priority: it
/// works when the frames leave the core free, and its wake-up never preempts a frame (with a nice value alone, each
/// wake-up took a 4.5 ms slice on a single core; in the idle class a single busy core still lends it a tick now and
/// then). <see cref="Flush"/> waits for what is left (at quit, so nothing is lost). A job that throws is logged and
/// the next goes on.
/// </summary>
public sealed partial class IdleWorker(string name, bool yieldToFrames = true)
{
    /// <summary>How often the waiting thread looks for work, in milliseconds.</summary>
    private const int LookEveryMs = 10;

    // No lock is shared with the thread: one it held when the system stopped it (it runs last of all) would stop
    // the frame that posts the next job until the core is otherwise free. Jobs are handed over through a lock-free
    // queue and the thread looks for them every few milliseconds.
    private readonly ConcurrentQueue<Action> _jobs = new();
    private readonly object _startGate = new();
    private volatile Thread? _thread;
    private int _unfinished;

    /// <summary>The thread's name, in its log lines too.</summary>
    public string Name { get; } = name;

    /// <summary>
    /// The thread runs in the idle class (or at the lowest priority); false: at normal priority, for work that must
    /// not wait for a free core (on a machine kept busy an idle-class thread can wait until the game quits).
    /// </summary>
    public bool YieldsToFrames { get; } = yieldToFrames;

    /// <summary>Jobs posted and not yet done.</summary>
    public int Pending => Volatile.Read(ref _unfinished);

    /// <summary>Starts the thread if it is not running yet: that takes milliseconds, better spent where nobody waits for a frame.</summary>
    public void Start()
    {
        if (_thread != null) return;
        lock (_startGate)
        {
            if (_thread != null) return;
            var thread = new Thread(Run) { IsBackground = true, Name = Name };
            thread.Start();
            _thread = thread;
        }
    }

    /// <summary>Queues <paramref name="job"/> after every job posted before it.</summary>
    public void Post(Action job)
    {
        ArgumentNullException.ThrowIfNull(job);
        Start();
        Interlocked.Increment(ref _unfinished);
        _jobs.Enqueue(job);
    }

    /// <summary>
    /// Waits until every job posted so far is done, or <paramref name="timeout"/> passes (<see cref="Timeout.InfiniteTimeSpan"/>:
    /// no limit); true when all are done. Called from a job, it does not wait for itself.
    /// </summary>
    public bool Flush(TimeSpan timeout)
    {
        if (Thread.CurrentThread == _thread) return Pending <= 1;
        var timer = WallTimer.Start();
        var spin = new SpinWait();
        while (Pending > 0)
        {
            if (timeout != Timeout.InfiniteTimeSpan && timer.Elapsed >= timeout) return false;
            spin.SpinOnce(); // yields, then sleeps a millisecond at a time: the waiting frees the core for the thread
        }
        return true;
    }

    private void Run()
    {
        if (YieldsToFrames) LowerPriority();
        while (true)
        {
            if (!_jobs.TryDequeue(out var job))
            {
#pragma warning disable RS0030 // this worker's own thread, never the main one
                Thread.Sleep(LookEveryMs);
#pragma warning restore RS0030
                continue;
            }
            try
            {
                job();
            }
            catch (Exception ex)
            {
                // Jobs catch what the disk throws; anything else is a fault, which must not end the game.
                Log.Error($"---- {Name}: a background job failed: {ex}");
            }
            Interlocked.Decrement(ref _unfinished);
        }
    }

    // .NET sets thread priorities on Windows only; on Linux the scheduling class does the job (lowering needs no rights).
    private static void LowerPriority()
    {
        try { Thread.CurrentThread.Priority = ThreadPriority.Lowest; }
        catch (Exception ex) when (ex is PlatformNotSupportedException or ThreadStateException) { }
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            int tid = GetThreadId();
            int none = 0;
            // SCHED_IDLE; failing that the highest nice value (PRIO_PROCESS with a thread's id: that thread alone).
            if (SetScheduler(tid, 5, ref none) != 0) _ = SetPriority(0, (uint)tid, 19);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException) { }
    }

    [LibraryImport("libc", EntryPoint = "sched_setscheduler")]
    private static partial int SetScheduler(int pid, int policy, ref int priority);

    [LibraryImport("libc", EntryPoint = "setpriority")]
    private static partial int SetPriority(int which, uint who, int priority);

    [LibraryImport("libc", EntryPoint = "gettid")]
    private static partial int GetThreadId();
}

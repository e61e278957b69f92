using System.Collections;
using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Carries work from download threads onto the main thread. Producers only append under a lock;
/// the pass loop runs every 0.01 s of game time (so it waits while the game is paused) and runs
/// entries outside the locks, so an entry may queue further work, which runs in the same pass.
/// </summary>
public sealed class MainThread : Component
{
    /// <summary>Work without an argument.</summary>
    public delegate void Func();

    /// <summary>Work that takes one untyped argument.</summary>
    public delegate void Function(object? parameter);

    public static readonly Queue<Func> functions = new();
    public static readonly Queue<CallInfo> calls = new();
    public static readonly object functionsLock = new();
    public static readonly object callsLock = new();

    /// <summary>Seconds of game time between passes.</summary>
    public const float PassInterval = 0.01f;

    public static void Call(Func func)
    {
        ArgumentNullException.ThrowIfNull(func);
        lock (functionsLock) functions.Enqueue(func);
    }

    public static void Call(Function Func, object? Parameter)
    {
        ArgumentNullException.ThrowIfNull(Func);
        lock (callsLock) calls.Enqueue(new CallInfo(Func, Parameter));
    }

    protected override void OnFirstRun() => StartRoutine(Executer());

    // Work still queued when the engine ends belongs to that engine.
    protected override void OnDestroyed()
    {
        lock (callsLock) calls.Clear();
        lock (functionsLock) functions.Clear();
    }

    private IEnumerator Executer()
    {
        // Work queued before the loop existed belongs to an earlier run of the engine.
        int dropped;
        lock (callsLock) { dropped = calls.Count; calls.Clear(); }
        lock (functionsLock) { dropped += functions.Count; functions.Clear(); }
        if (dropped > 0) Log.Warning($"MainThread: {dropped} entries queued before the dispatcher started were dropped.");

        while (true)
        {
            yield return Wait.Seconds(PassInterval);
            RunPass();
        }
    }

    /// <summary>One pass: every call entry, then every function entry, each queue until it is empty.</summary>
    internal static void RunPass()
    {
        while (true)
        {
            CallInfo entry;
            lock (callsLock)
            {
                if (calls.Count == 0) break;
                entry = calls.Peek();
            }
            try
            {
                entry.Execute();
            }
            catch (Exception ex)
            {
                Log.Error($"MainThread: a queued call failed: {ex}");
            }
            lock (callsLock) calls.Dequeue();
        }
        while (true)
        {
            Func entry;
            lock (functionsLock)
            {
                if (functions.Count == 0) break;
                entry = functions.Peek();
            }
            try
            {
                entry();
            }
            catch (Exception ex)
            {
                Log.Error($"MainThread: a queued function failed: {ex}");
            }
            lock (functionsLock) functions.Dequeue();
        }
    }
}

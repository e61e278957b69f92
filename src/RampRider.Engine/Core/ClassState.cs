namespace RampRider.Engine;

/// <summary>
/// Class-level fields that carry something from one scene to the next (the page the menu opens on, the scene the
/// loading screen goes to) live as long as the process, but belong to one run of the engine. A class that keeps
/// such a field says how to put it back, once, next to the field, usually from its class constructor:
/// <code>
/// public static int si_CurrentPageID;
/// static MyGamePrefs() => ClassState.ResetWhenEngineEnds(() => si_CurrentPageID = 0);
/// </code>
/// Every engine runs these when it is disposed (<see cref="GameRuntime.Dispose"/>), after its objects are
/// destroyed, so the next engine in the process starts from the first values. A singleton a component sets is
/// better cleared in the component's own <see cref="Component.OnDestroyed"/>.
/// </summary>
public static class ClassState
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();

    public static void ResetWhenEngineEnds(Action reset)
    {
        ArgumentNullException.ThrowIfNull(reset);
        lock (Gate) Resets.Add(reset);
    }

    internal static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var reset in resets)
        {
            try { reset(); }
            catch (Exception ex) { Log.Error($"Resetting class-level state failed: {ex}"); }
        }
    }
}

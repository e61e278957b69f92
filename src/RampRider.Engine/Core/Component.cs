namespace RampRider.Engine;

/// <summary>
/// A behaviour attached to a scene object. The engine calls, in this order where they meet:
/// <list type="number">
/// <item><see cref="OnCreated"/> once, when the component exists on an active object in a live scene
/// (for a scene being built: after all its objects exist; for an inactive object: at its first activation);</item>
/// <item><see cref="OnEnabled"/> each time it becomes enabled on an active object;</item>
/// <item><see cref="OnFirstRun"/> once, before its first physics step or frame call;</item>
/// <item><see cref="OnPhysicsStep"/> every fixed step, then contacts (after each step);</item>
/// <item><see cref="OnFrame"/> every frame, then routines and delayed calls;</item>
/// <item><see cref="OnAfterFrame"/> after every component's frame call;</item>
/// <item><see cref="OnPause"/> and <see cref="OnQuit"/> when the application pauses, resumes or quits;</item>
/// <item><see cref="OnDisabled"/> when disabled or its object deactivates, and <see cref="OnDestroyed"/> once at the end:
/// when the component or its object is destroyed, its scene unloads, or the engine is disposed. A singleton
/// clears itself there; <see cref="OnQuit"/> is for saving, not for clearing.</item>
/// </list>
/// Everything runs on the engine's main thread.
/// </summary>
public abstract partial class Component
{
    private bool _enabled = true;

    internal bool Created;
    internal bool Started;
    internal bool IsEnabledInEngine;
    internal bool DestroyPending;
    internal ComponentTypeInfo TypeInfo = null!;
    internal readonly int[] Slots = [-1, -1, -1];

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;
    public string Name => SceneObject.Name;
    public string Tag => SceneObject.Tag;

    /// <summary>True once destroyed; a destroyed component receives no more calls.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject.StructureChanged();
            SceneObject?.Runtime?.RefreshEnabled(this);
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && SceneObject.ActiveInHierarchy;

    protected internal virtual void OnCreated() { }
    protected internal virtual void OnEnabled() { }
    protected internal virtual void OnFirstRun() { }
    protected internal virtual void OnFrame() { }
    protected internal virtual void OnPhysicsStep() { }
    protected internal virtual void OnAfterFrame() { }
    protected internal virtual void OnPause(bool paused) { }
    protected internal virtual void OnQuit() { }
    protected internal virtual void OnDisabled() { }
    protected internal virtual void OnDestroyed() { }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    // ---- routines -------------------------------------------------------

    /// <summary>Starts a routine; its first step runs at once. It stops with the component or its object's deactivation.</summary>
    public Routine StartRoutine(System.Collections.IEnumerator routine) => GameRuntime.Current.Routines.Start(this, routine);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => GameRuntime.Current.Routines.StopAll(this);

    // ---- delayed and repeated calls by operation name --------------------

    /// <summary>Calls the parameterless operation <paramref name="operation"/> after <paramref name="delaySeconds"/> of game time.</summary>
    public void CallLater(string operation, float delaySeconds) => GameRuntime.Current.DelayedCalls.Add(this, operation, delaySeconds, -1f);

    /// <summary>Calls <paramref name="operation"/> after <paramref name="delaySeconds"/>, then every <paramref name="periodSeconds"/> of game time.</summary>
    public void CallRepeating(string operation, float delaySeconds, float periodSeconds)
    {
        if (periodSeconds <= 0f)
        {
            Log.Error($"Repeated call '{operation}' on '{Name}' needs a period above 0 (got {periodSeconds}).");
            return;
        }
        GameRuntime.Current.DelayedCalls.Add(this, operation, delaySeconds, periodSeconds);
    }

    public void CancelCall(string operation) => GameRuntime.Current.DelayedCalls.Cancel(this, operation);
    public void CancelAllCalls() => GameRuntime.Current.DelayedCalls.Cancel(this, null);
    public bool IsCallPending(string operation) => GameRuntime.Current.DelayedCalls.IsPending(this, operation);
    public bool IsAnyCallPending() => GameRuntime.Current.DelayedCalls.IsPending(this, null);

    public override string ToString() => $"{GetType().Name} on '{SceneObject?.Name}'";
}

/// <summary>What a component type overrides, found once per type so frame loops skip empty calls.</summary>
internal sealed class ComponentTypeInfo
{
    private static readonly Dictionary<Type, ComponentTypeInfo> Cache = new();
    private static readonly object Gate = new();

    public bool HasFrame, HasPhysicsStep, HasAfterFrame;

    public static ComponentTypeInfo For(Type type)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(type, out var info)) return info;
            info = new ComponentTypeInfo
            {
                HasFrame = Overrides(type, nameof(Component.OnFrame)),
                HasPhysicsStep = Overrides(type, nameof(Component.OnPhysicsStep)),
                HasAfterFrame = Overrides(type, nameof(Component.OnAfterFrame)),
            };
            Cache[type] = info;
            return info;
        }
    }

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}

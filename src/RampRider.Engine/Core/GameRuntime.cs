using System.Runtime.CompilerServices;
using System.Collections.Concurrent;

namespace RampRider.Engine;

public sealed record RuntimeOptions
{
    /// <summary>Folder for preferences, saves, downloads and logs; a temporary one in tests.</summary>
    public string? DataDirectory { get; init; }
    /// <summary>Real-time source; a <see cref="FixedClock"/> by default (headless).</summary>
    public IClock? Clock { get; init; }
    /// <summary>Write the log to a file in the data folder.</summary>
    public bool LogToFile { get; init; }
    /// <summary>The host's choices for the content (see <see cref="Engine.StartOptions"/>): one object per area.</summary>
    public IReadOnlyList<object> Start { get; init; } = [];
}

/// <summary>
/// The engine: time, scenes, components, routines, delayed calls, systems and preferences.
/// One frame (<see cref="Step"/>): posted work, input, physics steps (fixed, as many as scaled time asks, capped,
/// contacts after each), frame calls, routines and delayed calls, the systems' frame work (tweens), after-frame
/// calls, after-frame systems, destruction, scene changes, end-of-frame systems (preferences written). The host
/// draws after it. <see cref="Dispose"/> ends the engine and destroys everything it built (its doc gives the order).
/// </summary>
public sealed class GameRuntime : IDisposable
{
    private static GameRuntime? _current;

    private readonly List<EngineSystem> _systems = new();
    private readonly ComponentList _frame = new(0), _physics = new(1), _after = new(2);
    private List<Component> _pendingStart = new(16);
    private List<Component> _startBatch = new(16);
    private readonly List<SceneObject> _destroyObjects = new();
    private readonly List<Component> _destroyComponents = new();
    private readonly List<(SceneObject Obj, double Due)> _timedDestroy = new();
    private readonly ConcurrentQueue<Action> _posted = new();
    private readonly int _mainThread;
    private bool _quitting;
    private bool _disposed;
    private readonly bool _openedLog;
    private readonly HashSet<Net.WebRequest> _requests = new();

    public GameRuntime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Clock = options.Clock ?? new FixedClock();
        DataDirectory = Path.GetFullPath(options.DataDirectory ?? DefaultDataDirectory());
        Directory.CreateDirectory(DataDirectory);
        if (options.LogToFile)
        {
            Log.OpenFile(Path.Combine(DataDirectory, "RampRider.log"));
            _openedLog = true;
        }
        _mainThread = Environment.CurrentManagedThreadId;
        Time = new TimeState(Clock);
        StartOptions = new StartOptions(options.Start);
        _current = this;
        Scenes = new SceneDirector(this);
        Routines = new RoutineScheduler(this);
        DelayedCalls = new DelayedCallScheduler(this);
        Preferences = new PreferenceStore(Path.Combine(DataDirectory, "preferences.json"));
        AddSystem(new PreferenceSystem(Preferences));
        Tweens = AddSystem(new Tweens.TweenSystem());
    }

    /// <summary>The running engine.</summary>
    // The throw lives in a helper so the property stays small enough to be inlined at its many per-frame uses.
    public static GameRuntime Current => _current ?? NoEngine();

    private static GameRuntime NoEngine() => throw new InvalidOperationException("No engine is running.");
    public static GameRuntime? CurrentOrNull => _current;

    public IClock Clock { get; }
    /// <summary>What the host asked for when it started the engine (the ride's bike, say).</summary>
    public StartOptions StartOptions { get; }
    public string DataDirectory { get; }
    public TimeState Time { get; }
    public SceneDirector Scenes { get; }
    public RoutineScheduler Routines { get; }
    public DelayedCallScheduler DelayedCalls { get; }
    public PreferenceStore Preferences { get; }
    /// <summary>Move, rotate, scale, shake, value and fade tweens (see <see cref="Engine.Tweens.Tween"/>).</summary>
    public Tweens.TweenSystem Tweens { get; }

    /// <summary>True between the start and the end of <see cref="Step"/>.</summary>
    public bool InFrame { get; private set; }
    public bool IsPaused { get; private set; }
    public bool QuitRequested { get; private set; }

    /// <summary>
    /// The index of the frame work belongs to: inside <see cref="Step"/> the running frame; outside it the
    /// last completed one (work started between frames counts as done in that frame).
    /// </summary>
    internal long CurrentFrameIndex => InFrame ? Time.FrameCount : Time.FrameCount - 1;

    /// <summary>Physics steps run in the last frame.</summary>
    public int LastPhysicsSteps { get; private set; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThread;

    public static string DefaultDataDirectory()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg) && !OperatingSystem.IsWindows() && !OperatingSystem.IsMacOS())
            return Path.Combine(xdg, "RampRider");
        if (OperatingSystem.IsMacOS())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Library", "Application Support", "RampRider");
        if (OperatingSystem.IsWindows())
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData), "RampRider");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "RampRider");
    }

    // ---- systems ------------------------------------------------------------

    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Runtime = this;
        _systems.Add(system);
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        // Components ask for their systems every frame: the first match is kept by type (systems are never removed,
        // so it stays the first), and only a miss walks the list.
        int id = SystemTypeId<T>.Value;
        var found = _systemByType;
        if ((uint)id < (uint)found.Length && found[id] is { } hit) return Unsafe.As<T>(hit);
        return FindSystem<T>(id);
    }

    private T? FindSystem<T>(int id) where T : EngineSystem
    {
        foreach (var s in _systems)
        {
            if (s is not T t) continue;
            if (id >= _systemByType.Length)
            {
                var grown = new EngineSystem?[Math.Max(id + 1, 16)];
                _systemByType.CopyTo(grown, 0);
                _systemByType = grown;
            }
            _systemByType[id] = t;
            return t;
        }
        return null;
    }

    private EngineSystem?[] _systemByType = [];
    private static int _systemTypeCount;

    private static class SystemTypeId<T>
    {
        public static readonly int Value = Interlocked.Increment(ref _systemTypeCount) - 1;
    }

    public IReadOnlyList<EngineSystem> Systems => _systems;

    // ---- the frame ----------------------------------------------------------

    /// <summary>Runs one frame of <paramref name="realSeconds"/> of real time.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Step(float realSeconds)
    {
        if (InFrame) throw new InvalidOperationException("A frame is already running.");
        ObjectDisposedException.ThrowIf(_disposed, this);
        InFrame = true;
        try
        {
            if (Clock is FixedClock fc) fc.Advance(realSeconds);
            float unscaled = Math.Clamp(float.IsFinite(realSeconds) ? realSeconds : 0f, 0f, Time.MaxFrameSeconds);
            Time.UnscaledFrameSeconds = unscaled;
            Time.FrameSeconds = Time.Held ? 0f : unscaled * Time.Scale;
            Time.UnscaledSeconds += unscaled;
            Time.GameSeconds += Time.FrameSeconds;
            Time.SceneSeconds += Time.FrameSeconds;

            while (_posted.TryDequeue(out var work)) Safe(work, "posted work");
            for (int i = 0; i < _systems.Count; i++) _systems[i].BeforeFrame();

            FlushStarts();
            RunPhysics();

            FlushStarts();
            RunList<FrameCall>(_frame);
            Routines.Tick();
            DelayedCalls.Tick();
            for (int i = 0; i < _systems.Count; i++) _systems[i].Frame();

            FlushStarts();
            RunList<AfterFrameCall>(_after);
            for (int i = 0; i < _systems.Count; i++) _systems[i].AfterFrame();

            ProcessDestroys();
            Scenes.EndFrame();
            _frame.Compact(); _physics.Compact(); _after.Compact();
            for (int i = 0; i < _systems.Count; i++) _systems[i].EndFrame();
            Time.FrameCount++;
        }
        finally
        {
            InFrame = false;
        }
    }

    /// <summary>Runs <paramref name="frames"/> frames of <paramref name="frameSeconds"/> each.</summary>
    public void Run(int frames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < frames && !QuitRequested; i++) Step(frameSeconds);
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds or <paramref name="maxFrames"/> pass; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames, float frameSeconds = 1f / 60f)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step(frameSeconds);
        }
        return condition();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void RunPhysics()
    {
        int steps = 0;
        float step = Time.FixedStep;
        Time.PhysicsAccumulator += Time.FrameSeconds;
        // A small tolerance keeps 0.02 s frames at exactly one step despite rounding.
        while (Time.PhysicsAccumulator >= step - 1e-6 && step > 0)
        {
            if (steps >= Time.MaxStepsPerFrame)
            {
                Time.PhysicsAccumulator = 0; // drop what the cap could not catch up
                break;
            }
            Time.PhysicsAccumulator -= step;
            Time.StepSeconds += step;
            Time.InPhysicsStep = true;
            try
            {
                RunList<PhysicsStepCall>(_physics);
                for (int i = 0; i < _systems.Count; i++) _systems[i].PhysicsStep(step);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }
            steps++;
            if (steps == 1) FlushStarts();
        }
        LastPhysicsSteps = steps;
    }

    // The per-component calls as types, so each list's loop is compiled with its call made directly (no delegate).
    private interface IComponentCall { static abstract void Call(Component c); }
    private struct FrameCall : IComponentCall { public static void Call(Component c) => c.OnFrame(); }
    private struct PhysicsStepCall : IComponentCall { public static void Call(Component c) => c.OnPhysicsStep(); }
    private struct AfterFrameCall : IComponentCall { public static void Call(Component c) => c.OnAfterFrame(); }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void RunList<TCall>(ComponentList list) where TCall : struct, IComponentCall
    {
        var items = list.Items;
        int count = items.Count;
        for (int i = 0; i < count; i++)
        {
            var c = items[i];
            if (c == null || !c.IsEnabledInEngine || !c.Started) continue;
            try
            {
                TCall.Call(c);
            }
            catch (Exception ex)
            {
                Log.Error($"{c} failed: {ex}");
                ReportFault(ex);
            }
        }
    }

    private void FlushStarts()
    {
        for (int guard = 0; guard < 64 && _pendingStart.Count > 0; guard++)
        {
            // Swap the lists instead of copying: components started here may queue more for the next round.
            var batch = _pendingStart;
            _pendingStart = _startBatch;
            _startBatch = batch;
            foreach (var c in batch)
            {
                if (c.Started || !c.IsEnabledInEngine || c.IsDestroyed) continue;
                c.Started = true;
                Safe(static x => x.OnFirstRun(), c);
            }
            batch.Clear();
        }
    }

    // ---- lifecycle bookkeeping ---------------------------------------------

    internal void OnObjectCreated(SceneObject obj) { }

    internal void OnComponentAdded(Component c)
    {
        var o = c.SceneObject;
        if (o.Scene == null || !o.Scene.IsLive) return;
        UpdateComponent(c, o.ActiveInHierarchy);
    }

    internal void RefreshEnabled(Component c)
    {
        var o = c.SceneObject;
        if (o.Scene == null || !o.Scene.IsLive || c.IsDestroyed) return;
        UpdateComponent(c, o.ActiveInHierarchy);
    }

    /// <summary>Brings every component of <paramref name="obj"/> and its descendants in line with their active state.</summary>
    internal void RefreshTree(SceneObject obj)
    {
        if (obj.Scene == null || !obj.Scene.IsLive || obj.IsDestroyed) return;
        bool active = obj.ActiveInHierarchy;
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++) UpdateComponent(comps[i], active);
        var children = obj.Transform.Children;
        for (int i = 0; i < children.Count; i++) RefreshTree(children[i].SceneObject);
    }

    private void UpdateComponent(Component c, bool objectActive)
    {
        if (c.IsDestroyed || c.DestroyPending) return;
        if (objectActive && !c.Created)
        {
            c.Created = true;
            Safe(static x => x.OnCreated(), c);
            objectActive = c.SceneObject.ActiveInHierarchy;
        }
        bool want = objectActive && c.Enabled && !c.IsDestroyed;
        if (want && !c.IsEnabledInEngine)
        {
            c.IsEnabledInEngine = true;
            Register(c);
            Safe(static x => x.OnEnabled(), c);
            if (!c.Started) _pendingStart.Add(c);
        }
        else if (!want && c.IsEnabledInEngine)
        {
            c.IsEnabledInEngine = false;
            Unregister(c);
            Safe(static x => x.OnDisabled(), c);
            if (!objectActive) Routines.StopAll(c);
        }
    }

    /// <summary>
    /// Makes room in the per-call lists for every component of <paramref name="scene"/>, switched on or not, so a
    /// prop switched on mid-ride (a door's animator at its trigger) finds its slot without growing a list in the frame.
    /// </summary>
    internal void ReserveSlots(Scene scene)
    {
        int frame = 0, physics = 0, after = 0, unstarted = 0;
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Count(roots[i], ref frame, ref physics, ref after, ref unstarted);
        _frame.Items.EnsureCapacity(_frame.Items.Count + frame);
        _physics.Items.EnsureCapacity(_physics.Items.Count + physics);
        _after.Items.EnsureCapacity(_after.Items.Count + after);
        _pendingStart.EnsureCapacity(_pendingStart.Count + unstarted);
        _startBatch.EnsureCapacity(_pendingStart.Capacity);

        static void Count(SceneObject o, ref int frame, ref int physics, ref int after, ref int unstarted)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var info = comps[i].TypeInfo;
                if (info.HasFrame) frame++;
                if (info.HasPhysicsStep) physics++;
                if (info.HasAfterFrame) after++;
                if (!comps[i].Started) unstarted++;
            }
            var children = o.Transform.Children;
            for (int i = 0; i < children.Count; i++) Count(children[i].SceneObject, ref frame, ref physics, ref after, ref unstarted);
        }
    }

    private void Register(Component c)
    {
        if (c.TypeInfo.HasFrame) _frame.Add(c);
        if (c.TypeInfo.HasPhysicsStep) _physics.Add(c);
        if (c.TypeInfo.HasAfterFrame) _after.Add(c);
    }

    private void Unregister(Component c)
    {
        _frame.Remove(c);
        _physics.Remove(c);
        _after.Remove(c);
    }

    internal void Destroy(SceneObject obj, float delay)
    {
        if (delay > 0f)
        {
            _timedDestroy.Add((obj, Time.GameSeconds + delay));
            return;
        }
        if (!InFrame) { DestroyNow(obj); return; }
        if (obj.DestroyPending) return;
        obj.DestroyPending = true;
        _destroyObjects.Add(obj);
    }

    internal void Destroy(Component c)
    {
        if (!InFrame) { DestroyComponentNow(c); return; }
        if (c.DestroyPending) return;
        c.DestroyPending = true;
        _destroyComponents.Add(c);
    }

    private void ProcessDestroys()
    {
        for (int i = _timedDestroy.Count - 1; i >= 0; i--)
        {
            if (_timedDestroy[i].Due <= Time.GameSeconds)
            {
                var o = _timedDestroy[i].Obj;
                _timedDestroy.RemoveAt(i);
                if (!o.IsDestroyed) DestroyNow(o);
            }
        }
        while (_destroyComponents.Count > 0 || _destroyObjects.Count > 0)
        {
            var comps = _destroyComponents.ToArray();
            _destroyComponents.Clear();
            foreach (var c in comps) DestroyComponentNow(c);
            var objs = _destroyObjects.ToArray();
            _destroyObjects.Clear();
            foreach (var o in objs) DestroyNow(o);
        }
    }

    internal void DestroyNow(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        // Children first would surprise parents that look them up in their destroy call; parents first, as disabled.
        foreach (var c in obj.Components.ToArray()) TearDown(c);
        foreach (var child in obj.Transform.Children.ToArray()) DestroyNow(child.SceneObject);
        obj.IsDestroyed = true;
        SceneObject.StructureChanged();
        var parent = obj.Transform.Parent;
        if (parent != null) parent.DetachChild(obj.Transform);
        else obj.Scene?.RemoveRoot(obj);
        for (int i = 0; i < _systems.Count; i++) _systems[i].ObjectDestroyed(obj);
    }

    private void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        TearDown(c);
        c.SceneObject.RemoveComponent(c);
    }

    private void TearDown(Component c)
    {
        if (c.IsDestroyed) return;
        if (c.IsEnabledInEngine)
        {
            c.IsEnabledInEngine = false;
            Unregister(c);
            Safe(static x => x.OnDisabled(), c);
        }
        Routines.StopAll(c);
        DelayedCalls.Cancel(c, null);
        if (c.Created) Safe(static x => x.OnDestroyed(), c);
        c.IsDestroyed = true;
        SceneObject.StructureChanged();
    }

    internal void NotifySceneUnloading(Scene s)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneUnloading(s);
    }

    internal void NotifySceneLoaded(Scene s)
    {
        for (int i = 0; i < _systems.Count; i++) _systems[i].SceneLoaded(s);
    }

    // ---- finding ------------------------------------------------------------

    public IEnumerable<SceneObject> LiveRoots() => Scenes.Active.RootObjects.Concat(Scenes.Kept.RootObjects);

    public SceneObject? FindObject(string name)
    {
        foreach (var scene in LiveScenes())
            foreach (var root in scene.RootObjects)
            {
                var hit = FindIn(root, name);
                if (hit != null) return hit;
            }
        return null;
    }

    private IEnumerable<Scene> LiveScenes()
    {
        yield return Scenes.Active;
        yield return Scenes.Kept;
    }

    private static SceneObject? FindIn(SceneObject o, string name)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return null;
        if (o.Name == name) return o;
        foreach (var c in o.Transform.Children)
        {
            var hit = FindIn(c.SceneObject, name);
            if (hit != null) return hit;
        }
        return null;
    }

    public SceneObject? FindObjectWithTag(string tag)
    {
        var all = FindObjectsWithTag(tag);
        return all.Count > 0 ? all[0] : null;
    }

    public List<SceneObject> FindObjectsWithTag(string tag)
    {
        var list = new List<SceneObject>();
        foreach (var scene in LiveScenes())
            foreach (var root in scene.RootObjects) CollectTagged(root, tag, list);
        return list;
    }

    private static void CollectTagged(SceneObject o, string tag, List<SceneObject> into)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        if (o.Tag == tag) into.Add(o);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) CollectTagged(children[i].SceneObject, tag, into);
    }

    public List<T> FindComponents<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        FindComponents(list, includeInactive);
        return list;
    }

    /// <summary>
    /// Fills <paramref name="into"/> (emptied first) with every live component of a type, depth first; allocates
    /// nothing once the list has grown, so a component may call it every frame.
    /// </summary>
    public void FindComponents<T>(List<T> into, bool includeInactive) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        into.Clear();
        CollectRoots(Scenes.Active, into, includeInactive);
        CollectRoots(Scenes.Kept, into, includeInactive);
    }

    private static void CollectRoots<T>(Scene scene, List<T> into, bool includeInactive) where T : class
    {
        var roots = scene.RootObjects;
        for (int i = 0; i < roots.Count; i++) Collect(roots[i], into, includeInactive);
    }

    private static void Collect<T>(SceneObject o, List<T> into, bool includeInactive) where T : class
    {
        if (o.IsDestroyed || (!includeInactive && !o.ActiveSelf)) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is T t && !comps[i].IsDestroyed) into.Add(t);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].SceneObject, into, includeInactive);
    }

    /// <summary>Every object of the live scenes, depth first.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = true)
    {
        var stack = new Stack<SceneObject>();
        foreach (var scene in LiveScenes())
        {
            for (int i = scene.RootObjects.Count - 1; i >= 0; i--) stack.Push(scene.RootObjects[i]);
            while (stack.Count > 0)
            {
                var o = stack.Pop();
                if (o.IsDestroyed || (!includeInactive && !o.ActiveSelf)) continue;
                yield return o;
                var ch = o.Transform.Children;
                for (int i = ch.Count - 1; i >= 0; i--) stack.Push(ch[i].SceneObject);
            }
        }
    }

    // ---- messages, posting, pause and quit -----------------------------------

    /// <summary>Sends a message to the active object named <paramref name="objectName"/>; false if there is none.</summary>
    public bool SendMessageTo(string objectName, string operation, string argument)
    {
        var target = FindObject(objectName);
        if (target == null)
        {
            Log.Error($"Message '{operation}' for '{objectName}' dropped: no such object.");
            return false;
        }
        if (target.SendMessage(operation, argument) == 0)
            Log.Warning($"Message '{operation}' reached '{objectName}', but no component there has that operation.");
        return true;
    }

    /// <summary>Queues work for the main thread, run at the start of the next frame. Safe from any thread.</summary>
    public void Post(Action work) => _posted.Enqueue(work);

    /// <summary>Queues a message from any thread; it is delivered at the start of the next frame.</summary>
    public void PostMessage(string objectName, string operation, string argument) =>
        Post(() => SendMessageTo(objectName, operation, argument));

    public void SetPaused(bool paused)
    {
        if (IsPaused == paused) return;
        IsPaused = paused;
        foreach (var o in AllObjects(true).ToArray())
            foreach (var c in o.Components.ToArray())
                if (c.Created && !c.IsDestroyed && c.SceneObject.ActiveInHierarchy) Safe(() => c.OnPause(paused), c);
        for (int i = 0; i < _systems.Count; i++) _systems[i].Paused(paused);
    }

    /// <summary>Asks the host to stop after this frame.</summary>
    public void RequestQuit() => QuitRequested = true;

    /// <summary>Runs the quit calls once and writes what must be kept.</summary>
    public void Quit()
    {
        if (_quitting) return;
        _quitting = true;
        QuitRequested = true;
        foreach (var o in AllObjects(true).ToArray())
            foreach (var c in o.Components.ToArray())
                if (c.Created && !c.IsDestroyed) Safe(static x => x.OnQuit(), c);
        for (int i = 0; i < _systems.Count; i++) _systems[i].Quitting();
    }

    private static void Safe(Action a, Component c)
    {
        try { a(); }
        catch (Exception ex) { Log.Error($"{c} failed: {ex}"); ReportFault(ex); }
    }

    /// <summary>A lifecycle call. Static lambdas are cached: a method group here made a delegate (64 bytes) per call.</summary>
    private static void Safe(Action<Component> call, Component c)
    {
        try { call(c); }
        catch (Exception ex) { Log.Error($"{c} failed: {ex}"); ReportFault(ex); }
    }

    private static void Safe(Action a, string what)
    {
        try { a(); }
        catch (Exception ex) { Log.Error($"{what} failed: {ex}"); ReportFault(ex); }
    }

    /// <summary>Every exception the engine caught from a component, a routine or a call, after its log line (crash reports listen).</summary>
    public event Action<Exception>? Faulted;

    internal static void ReportFault(Exception ex)
    {
        var handlers = _current?.Faulted;
        if (handlers == null) return;
        try { handlers(ex); }
        catch (Exception inner) { Log.Error($"A fault listener failed: {inner.Message}"); }
    }

    /// <summary>True once <see cref="Dispose"/> has begun.</summary>
    public bool IsDisposed => _disposed;

    internal void TrackRequest(Net.WebRequest request)
    {
        lock (_requests) _requests.Add(request);
    }

    internal void ForgetRequest(Net.WebRequest request)
    {
        lock (_requests) _requests.Remove(request);
    }

    /// <summary>
    /// Ends the engine and everything it built, in this order:
    /// <list type="number">
    /// <item>the quit calls (<see cref="Quit"/>: every component's <see cref="Component.OnQuit"/>, then the systems');</item>
    /// <item>the active scene, as a scene load unloads it: the systems are told, then its root objects in order,
    /// each object's components before its children;</item>
    /// <item>scenes built in the background and never activated;</item>
    /// <item>the objects kept across loads, in the order they were kept: last, because the scene's components may
    /// still call on them (the services, the text table) while they go;</item>
    /// <item>whatever those destroy calls created, until nothing is left;</item>
    /// <item>routines, delayed calls, timed destructions and posted work are dropped, requests still in flight are
    /// abandoned (their completion never runs), the preferences are written a last time;</item>
    /// <item>the systems' <see cref="EngineSystem.Ended"/>, last added first, then the class-level resets
    /// registered with <see cref="ClassState"/>;</item>
    /// <item>the log file this engine opened is closed and <see cref="Current"/> is cleared.</item>
    /// </list>
    /// Every component that was created gets <see cref="Component.OnDisabled"/> (if enabled) and
    /// <see cref="Component.OnDestroyed"/> once, so a class-level singleton that clears itself there is cleared, and
    /// a component that keeps class-level state resets it there. Loads asked for while the engine ends are ignored.
    /// </summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (InFrame)
        {
            // Tearing down under the running frame would pull its objects from under it: end after the frame instead.
            Log.Error("The engine was disposed from inside its own frame; it stops after this frame instead.");
            RequestQuit();
            return;
        }
        Quit();
        _disposed = true;
        Scenes.UnloadAll();
        _timedDestroy.Clear();
        _destroyObjects.Clear();
        _destroyComponents.Clear();
        _pendingStart.Clear();
        Routines.Clear();
        DelayedCalls.Clear();
        _posted.Clear();
        Net.WebRequest[] inFlight;
        lock (_requests)
        {
            inFlight = _requests.ToArray();
            _requests.Clear();
        }
        foreach (var r in inFlight) r.Abandon();
        try { Preferences.Save(); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Log.Error($"Preferences not written at the end: {ex.Message}"); }
        for (int i = _systems.Count - 1; i >= 0; i--)
        {
            var system = _systems[i];
            try { system.Ended(); }
            catch (Exception ex) { Log.Error($"{system.GetType().Name} failed to end: {ex}"); }
        }
        ClassState.ResetAll();
        if (_openedLog) Log.CloseFile();
        if (_current == this) _current = null;
    }
}

/// <summary>A list with stable slots: removal leaves a hole, compacted at the end of the frame.</summary>
internal sealed class ComponentList(int kind)
{
    public readonly List<Component?> Items = new();
    private bool _holes;

    public void Add(Component c)
    {
        if (c.Slots[kind] >= 0) return;
        c.Slots[kind] = Items.Count;
        Items.Add(c);
    }

    public void Remove(Component c)
    {
        int slot = c.Slots[kind];
        if (slot < 0) return;
        Items[slot] = null;
        c.Slots[kind] = -1;
        _holes = true;
    }

    public void Compact()
    {
        if (!_holes) return;
        _holes = false;
        int w = 0;
        for (int r = 0; r < Items.Count; r++)
        {
            var c = Items[r];
            if (c == null) continue;
            Items[w] = c;
            c.Slots[kind] = w;
            w++;
        }
        Items.RemoveRange(w, Items.Count - w);
    }
}

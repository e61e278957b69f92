namespace RampRider.Engine;

/// <summary>
/// Scenes by name and build index. A load replaces the active scene; objects kept across loads
/// live in a scene of their own that is never unloaded.
/// </summary>
public sealed class SceneDirector
{
    /// <summary>The highest progress a background load reports while its activation is held back.</summary>
    public const float HeldProgress = 0.9f;

    /// <summary>What a background load reports in its first frame, before any of it is built.</summary>
    public const float EarlyProgress = 0.1f;

    internal sealed record Entry(string Name, int BuildIndex, Func<Scene, IEnumerable<float>> Stages);

    /// <summary>
    /// Wall seconds of building a background load may take per frame (at least one stage always runs), so a
    /// scene built in stages fills a loading bar without stalling the frame.
    /// </summary>
    public float BackgroundBudgetSeconds { get; set; } = 0.008f;

    private readonly GameRuntime _runtime;
    private readonly Dictionary<string, Entry> _byName = new(StringComparer.Ordinal);
    private readonly SortedDictionary<int, Entry> _byIndex = new();
    private readonly Queue<SceneLoad> _background = new();
    private Entry? _pendingImmediate;
    private Scene? _building;
    private bool _replacing;
    private bool _ending;

    internal SceneDirector(GameRuntime runtime)
    {
        _runtime = runtime;
        Kept = new Scene("KeptAcrossLoads", -1) { IsLive = true };
        Active = new Scene("Untitled", -1) { IsLive = true };
    }

    /// <summary>The scene most objects belong to.</summary>
    public Scene Active { get; private set; }

    /// <summary>Objects kept across loads.</summary>
    public Scene Kept { get; }

    public event Action<Scene>? SceneLoaded;
    public event Action<Scene>? SceneUnloaded;

    internal Scene SceneForNewObjects => _building ?? Active;

    public IEnumerable<string> Names => _byIndex.Values.Select(e => e.Name);

    public int Count => _byIndex.Count;

    public void Register(string name, int buildIndex, Action<Scene> build) => RegisterStaged(name, buildIndex, OneStage(build));

    /// <summary>
    /// Registers a scene built in stages: the builder yields its progress (0 to 1) after each piece of work. A load
    /// at once runs every stage; a background load runs as many stages per frame as its budget allows.
    /// </summary>
    public void RegisterStaged(string name, int buildIndex, Func<Scene, IEnumerable<float>> stages)
    {
        if (_byName.ContainsKey(name)) throw new InvalidOperationException($"Scene '{name}' is registered twice.");
        if (_byIndex.TryGetValue(buildIndex, out var taken)) throw new InvalidOperationException($"Build index {buildIndex} is taken by '{taken.Name}'.");
        var e = new Entry(name, buildIndex, stages);
        _byName[name] = e;
        _byIndex[buildIndex] = e;
    }

    public bool Exists(string name) => _byName.ContainsKey(name);

    public string? NameOf(int buildIndex) => _byIndex.TryGetValue(buildIndex, out var e) ? e.Name : null;

    /// <summary>Loads a scene by name, replacing the active one: at once outside a frame, else at the end of the frame.</summary>
    public bool Load(string name)
    {
        if (!_byName.TryGetValue(name, out var e))
        {
            Log.Error($"Scene '{name}' is not registered; load ignored.");
            return false;
        }
        Queue(e);
        return true;
    }

    public bool Load(int buildIndex)
    {
        if (!_byIndex.TryGetValue(buildIndex, out var e))
        {
            Log.Error($"No scene has build index {buildIndex}; load ignored.");
            return false;
        }
        Queue(e);
        return true;
    }

    private void Queue(Entry e)
    {
        if (_ending) return;
        // A load asked for while a scene is being swapped in (by a component it creates) waits for the swap to finish.
        if (_runtime.InFrame || _replacing) _pendingImmediate = e;
        else Replace(e, null);
    }

    /// <summary>Starts loading a scene in the background; null if the name is unknown.</summary>
    public SceneLoad? LoadInBackground(string name)
    {
        if (!_byName.TryGetValue(name, out var e))
        {
            Log.Error($"Scene '{name}' is not registered; background load ignored.");
            return null;
        }
        var op = new SceneLoad(e);
        if (_ending) return op;
        _background.Enqueue(op);
        return op;
    }

    public SceneLoad? LoadInBackground(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name == null)
        {
            Log.Error($"No scene has build index {buildIndex}; background load ignored.");
            return null;
        }
        return LoadInBackground(name);
    }

    internal void Keep(SceneObject obj)
    {
        var root = obj.Transform.Root.SceneObject;
        if (root.Scene == Kept) return;
        root.Scene?.RemoveRoot(root);
        SetScene(root, Kept);
        Kept.AddRoot(root);
        _runtime.RefreshTree(root);
    }

    private static void SetScene(SceneObject o, Scene s)
    {
        o.Scene = s;
        foreach (var c in o.Transform.Children) SetScene(c.SceneObject, s);
    }

    /// <summary>Runs at the end of every frame: pending loads and background progress.</summary>
    internal void EndFrame()
    {
        if (_pendingImmediate != null)
        {
            var e = _pendingImmediate;
            _pendingImmediate = null;
            Replace(e, null);
        }
        if (_background.Count == 0) return;
        var op = _background.Peek();
        if (!op.Built)
        {
            // First frame: report early progress; the scene is built from the next one on, off the live set.
            if (op.FramesWaited++ == 0)
            {
                op.Progress = EarlyProgress;
                return;
            }
            BuildSome(op);
            if (!op.Built) return;
            op.Progress = HeldProgress;
        }
        if (!op.AllowActivation) return;
        _background.Dequeue();
        Replace(op.Entry, op.Staged);
        op.Complete();
    }

    /// <summary>The engine ends: the active scene, staged scenes, then the objects kept across loads (see <see cref="GameRuntime.Dispose"/>).</summary>
    internal void UnloadAll()
    {
        _ending = true;
        _pendingImmediate = null;
        var active = Active;
        _runtime.NotifySceneUnloading(active);
        DestroyRoots(active);
        active.IsLive = false;
        while (_background.Count > 0)
        {
            var op = _background.Dequeue();
            op.Stages?.Dispose(); // a build stopped between stages runs its finally blocks
            if (op.Staged != null) DestroyRoots(op.Staged);
        }
        _runtime.NotifySceneUnloading(Kept);
        DestroyRoots(Kept);
        // Destroy calls may have made objects of their own; they go too.
        for (int guard = 0; guard < 16 && (active.RootObjects.Count > 0 || Kept.RootObjects.Count > 0); guard++)
        {
            DestroyRoots(active);
            DestroyRoots(Kept);
        }
        Kept.IsLive = false;
    }

    private void DestroyRoots(Scene scene)
    {
        foreach (var root in scene.TakeRoots()) _runtime.DestroyNow(root);
    }

    private static Func<Scene, IEnumerable<float>> OneStage(Action<Scene> build) => scene => Once(build, scene);

    private static IEnumerable<float> Once(Action<Scene> build, Scene scene)
    {
        build(scene);
        yield return 1f;
    }

    private Scene Build(Entry e)
    {
        var op = new SceneLoad(e);
        while (!op.Built) BuildStage(op);
        return op.Staged!;
    }

    /// <summary>Runs stages of a background build until the frame's budget is spent (at least one).</summary>
    private void BuildSome(SceneLoad op)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        do BuildStage(op);
        while (!op.Built && System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalSeconds < BackgroundBudgetSeconds);
    }

    private void BuildStage(SceneLoad op)
    {
        var e = op.Entry;
        op.Staged ??= new Scene(e.Name, e.BuildIndex);
        var previous = _building;
        _building = op.Staged;
        try
        {
            op.Stages ??= e.Stages(op.Staged).GetEnumerator();
            // Stages fill the span between the first frame's early report and the held value.
            if (op.Stages.MoveNext()) op.Progress = MathF.Max(op.Progress, EarlyProgress + Math.Clamp(op.Stages.Current, 0f, 1f) * (HeldProgress - EarlyProgress));
            else op.Built = true;
        }
        catch (Exception ex)
        {
            Log.Error($"Building scene '{e.Name}' failed: {ex}");
            op.Built = true;
        }
        finally
        {
            _building = previous;
        }
        if (op.Built) op.Stages?.Dispose();
    }

    private void Replace(Entry e, Scene? staged)
    {
        _replacing = true;
        try
        {
            ReplaceNow(e, staged);
        }
        finally
        {
            _replacing = false;
        }
        // The new scene's own components asked for another scene: go on to it now, so events come in order.
        for (int guard = 0; guard < 16 && _pendingImmediate != null; guard++)
        {
            var next = _pendingImmediate;
            _pendingImmediate = null;
            _replacing = true;
            try { ReplaceNow(next, null); }
            finally { _replacing = false; }
        }
    }

    private void ReplaceNow(Entry e, Scene? staged)
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp();
        var old = Active;
        _runtime.NotifySceneUnloading(old);
        foreach (var root in old.TakeRoots()) _runtime.DestroyNow(root);
        old.IsLive = false;
        if (old.BuildIndex >= 0 || old.RootObjects.Count > 0 || old.Name != "Untitled") SceneUnloaded?.Invoke(old);

        var scene = staged ?? Build(e);
        Active = scene;
        scene.IsLive = true;
        _runtime.Time.SceneSeconds = 0;
        _runtime.ReserveSlots(scene);
        foreach (var root in scene.RootObjects.ToArray()) _runtime.RefreshTree(root);
        _runtime.NotifySceneLoaded(scene);
        SceneLoaded?.Invoke(scene);
        // How long the swap took, the old scene's end and the new one's build and start included (for the log file).
        Log.Debug($"Scene '{scene.Name}' swapped in in {System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds:0.0} ms.");
    }
}

/// <summary>Shorthand for the running engine's scenes.</summary>
public static class Scenes
{
    public static Scene Active => GameRuntime.Current.Scenes.Active;
    public static bool Load(string name) => GameRuntime.Current.Scenes.Load(name);
    public static bool Load(int buildIndex) => GameRuntime.Current.Scenes.Load(buildIndex);
    public static SceneLoad? LoadInBackground(string name) => GameRuntime.Current.Scenes.LoadInBackground(name);
}

namespace RampRider.Engine;

/// <summary>A loaded scene: a name, a build index and its root objects.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
    }

    public string Name { get; }
    public int BuildIndex { get; }

    /// <summary>True once the scene's components run (after activation, before unloading).</summary>
    public bool IsLive { get; internal set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject o)
    {
        if (!_roots.Contains(o)) _roots.Add(o);
    }

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal List<SceneObject> TakeRoots()
    {
        var copy = new List<SceneObject>(_roots);
        _roots.Clear();
        return copy;
    }

    public override string ToString() => $"{Name} (#{BuildIndex})";
}

/// <summary>A scene loading in the background. Progress stays below 1 until activation is allowed and the scene has taken over.</summary>
public sealed class SceneLoad : IWaitable
{
    internal SceneLoad(SceneDirector.Entry entry) => Entry = entry;

    internal SceneDirector.Entry Entry { get; }
    internal Scene? Staged;
    internal IEnumerator<float>? Stages;
    internal bool Built;
    internal int FramesWaited;

    public string SceneName => Entry.Name;

    /// <summary>0 to 1; at most 0.9 while activation is held back.</summary>
    public float Progress { get; internal set; }

    /// <summary>Lets the loaded scene replace the current one as soon as it is ready.</summary>
    public bool AllowActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    public event Action<SceneLoad>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

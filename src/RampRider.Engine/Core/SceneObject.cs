namespace RampRider.Engine;

/// <summary>
/// An object in a scene: a name, a tag, a layer, an active flag, a transform in a hierarchy and components.
/// Creating one adds it to the scene being built, or else to the active scene.
/// </summary>
public sealed class SceneObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private int _layer;

    public SceneObject(string name = "Object") : this(name, GameRuntime.CurrentOrNull) { }

    public SceneObject(string name, GameRuntime? runtime)
    {
        Name = name;
        Transform = new Transform(this);
        Runtime = runtime;
        Scene = runtime?.Scenes.SceneForNewObjects;
        Scene?.AddRoot(this);
        runtime?.OnObjectCreated(this);
    }

    public SceneObject(string name, Transform? parent) : this(name)
    {
        if (parent != null) Transform.SetParent(parent, false);
    }

    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and drawing layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if (value is < 0 or > 31) throw new ArgumentOutOfRangeException(nameof(value), value, "A layer is 0 to 31.");
            _layer = value;
        }
    }

    public Transform Transform { get; }
    /// <summary>The engine the object belongs to; null for one made with no engine running.</summary>
    public GameRuntime? Runtime { get; }
    public Scene? Scene { get; internal set; }
    public bool IsDestroyed { get; internal set; }
    internal bool DestroyPending;

    /// <summary>Arbitrary data a host or system attaches (a renderer's cache, say).</summary>
    public object? HostData { get; set; }

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy
    {
        get
        {
            // Asked by every component's enabled check, every frame: the walk up is kept until the hierarchy changes.
            int stamp = Volatile.Read(ref StructureStamp);
            if (stamp == _activeStamp) return _activeInHierarchy;
            bool active = !IsDestroyed;
            for (var t = Transform; t != null && active; t = t.Parent)
                if (!t.SceneObject._activeSelf) active = false;
            _activeInHierarchy = active;
            _activeStamp = stamp;
            return active;
        }
    }

    private bool _activeInHierarchy;
    private int _activeStamp = -1;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>
    /// Changes on every change of any object's active flag, components, enabled flags, destruction or place in the
    /// hierarchy, so a walk over the hierarchy (the interface's draw list) can be kept until something changes.
    /// Shared by all engines: one engine's change only costs another a rebuild.
    /// </summary>
    internal static int StructureStamp;

    internal static void StructureChanged() => Interlocked.Increment(ref StructureStamp);

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        bool before = ActiveInHierarchy;
        _activeSelf = active;
        StructureChanged();
        if (before != ActiveInHierarchy) Runtime?.RefreshTree(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Component component)
    {
        if (component.SceneObject != null) throw new InvalidOperationException($"{component.GetType().Name} already belongs to '{component.SceneObject.Name}'.");
        component.SceneObject = this;
        component.TypeInfo = ComponentTypeInfo.For(component.GetType());
        _components.Add(component);
        StructureChanged();
        Runtime?.OnComponentAdded(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].IsDestroyed) return t;
        return null;
    }

    /// <summary>
    /// The component of type <typeparamref name="T"/> kept in <paramref name="kept"/> while it is still this object's
    /// and not destroyed, else looked up again and kept: for a part asked for every frame or step.
    /// </summary>
    public T? GetComponent<T>(ref T? kept) where T : Component
    {
        if (kept == null || kept.IsDestroyed || kept.SceneObject != this) kept = GetComponent<T>();
        return kept;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            var c = child.SceneObject.GetComponentInChildren<T>(includeInactive);
            if (c != null) return c;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list;

        static void Collect(SceneObject o, List<T> into, bool inactive)
        {
            if (!inactive && !o.ActiveInHierarchy) return;
            foreach (var c in o._components) if (c is T t && !c.IsDestroyed) into.Add(t);
            foreach (var child in o.Transform.Children) Collect(child.SceneObject, into, inactive);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => Tag == tag;

    /// <summary>Sends a message: every component here with an operation of that name (taking one string, or none) runs it.</summary>
    public int SendMessage(string operation, string argument = "") => Messages.Send(this, operation, argument);

    /// <summary>Keeps this object (and its children) alive across scene loads.</summary>
    public void KeepAcrossLoads() => Runtime?.Scenes.Keep(this);

    /// <summary>Marks the object for destruction at the end of the frame (or after <paramref name="delaySeconds"/> of game time).</summary>
    public static void Destroy(SceneObject? obj, float delaySeconds = 0f)
    {
        if (obj == null || obj.IsDestroyed) return;
        obj.Runtime?.Destroy(obj, delaySeconds);
    }

    public static void Destroy(Component? component)
    {
        if (component == null || component.IsDestroyed) return;
        component.SceneObject.Runtime?.Destroy(component);
    }

    /// <summary>The first active object with this name in the live scenes, or null.</summary>
    public static SceneObject? Find(string name) => GameRuntime.CurrentOrNull?.FindObject(name);

    public static SceneObject? FindWithTag(string tag) => GameRuntime.CurrentOrNull?.FindObjectWithTag(tag);

    public static List<SceneObject> FindAllWithTag(string tag) => GameRuntime.CurrentOrNull?.FindObjectsWithTag(tag) ?? new List<SceneObject>();

    /// <summary>Every live component of a type, active objects only unless asked.</summary>
    public static List<T> FindComponents<T>(bool includeInactive = false) where T : class => GameRuntime.CurrentOrNull?.FindComponents<T>(includeInactive) ?? new List<T>();

    /// <summary>Fills <paramref name="into"/> with every live component of a type, without allocating once it has grown.</summary>
    public static void FindComponents<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (GameRuntime.CurrentOrNull is { } runtime) runtime.FindComponents(into, includeInactive);
        else into.Clear();
    }

    public static T? FindComponent<T>(bool includeInactive = false) where T : class
    {
        var all = FindComponents<T>(includeInactive);
        return all.Count > 0 ? all[0] : null;
    }

    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        StructureChanged();
    }

    internal void OnParentChanged(Transform? oldParent)
    {
        if (oldParent == null) Scene?.RemoveRoot(this);
        if (Transform.Parent == null) Scene?.AddRoot(this);
        else SetSceneRecursive(this, Transform.Parent.SceneObject.Scene);
        Runtime?.RefreshTree(this);
    }

    private static void SetSceneRecursive(SceneObject o, Scene? s)
    {
        o.Scene = s;
        foreach (var c in o.Transform.Children) SetSceneRecursive(c.SceneObject, s);
    }

    public override string ToString() => Name;
}

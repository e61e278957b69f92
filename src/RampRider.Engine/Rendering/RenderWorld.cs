namespace RampRider.Engine.Rendering;

/// <summary>
/// What the host draws for one engine: the enabled renderers, lights and cameras on active objects, kept in lists
/// as components are enabled and disabled so a frame walks them without searching the scene or allocating.
/// Added to the engine on first use.
/// </summary>
public sealed class RenderWorld : EngineSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Light> _lights = new();
    private readonly List<Camera> _cameras = new();

    /// <summary>The render world of an engine, added to it on first use.</summary>
    public static RenderWorld For(GameRuntime runtime) => runtime.GetSystem<RenderWorld>() ?? runtime.AddSystem(new RenderWorld());

    internal static RenderWorld Of(SceneObject obj) => For(obj.Runtime ?? GameRuntime.Current);

    /// <summary>Enabled renderers (meshes, sprites, 3D texts, particles), in no particular order.</summary>
    public IReadOnlyList<Renderer> Renderers => _renderers;
    public IReadOnlyList<Light> Lights => _lights;
    public IReadOnlyList<Camera> Cameras => _cameras;

    /// <summary>The lighting of the active scene.</summary>
    public SceneLighting Lighting => SceneLighting.Of(Runtime.Scenes.Active);

    /// <summary>The first enabled camera tagged "MainCamera", else the enabled camera of lowest depth, else null.</summary>
    public Camera? MainCamera
    {
        get
        {
            Camera? best = null;
            for (int i = 0; i < _cameras.Count; i++)
            {
                var c = _cameras[i];
                if (c.SceneObject.Tag == "MainCamera") return c;
                if (best == null || c.Depth < best.Depth) best = c;
            }
            return best;
        }
    }

    internal void Add(Renderer r) => Add(_renderers, r, ref r.RenderSlot);
    internal void Remove(Renderer r) => Remove(_renderers, ref r.RenderSlot, static (x, i) => x.RenderSlot = i);
    internal void Add(Light l) => Add(_lights, l, ref l.RenderSlot);
    internal void Remove(Light l) => Remove(_lights, ref l.RenderSlot, static (x, i) => x.RenderSlot = i);
    internal void Add(Camera c) => Add(_cameras, c, ref c.RenderSlot);
    internal void Remove(Camera c) => Remove(_cameras, ref c.RenderSlot, static (x, i) => x.RenderSlot = i);

    private static void Add<T>(List<T> list, T item, ref int slot)
    {
        if (slot >= 0) return;
        slot = list.Count;
        list.Add(item);
    }

    private static void Remove<T>(List<T> list, ref int slot, Action<T, int> setSlot)
    {
        int i = slot;
        if (i < 0 || i >= list.Count) return;
        int last = list.Count - 1;
        if (i != last)
        {
            list[i] = list[last];
            setSlot(list[i], i);
        }
        list.RemoveAt(last);
        slot = -1;
    }
}

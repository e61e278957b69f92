using System.Globalization;
using RampRider.Engine;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// The level's best run riding beside the player: a translucent copy of that run's bike and rider, posed from its
/// <see cref="GhostTrack"/> at the ride's own step clock. It is only drawn meshes (no collider, no body, no
/// controller), so the ride cannot feel it; <see cref="Settings.PlayerSettings.ShowGhost"/> shows or hides it at once.
/// </summary>
public sealed class GhostRider : Component
{
    /// <summary>The ghost's colour over its parts' own: a pale blue, about a third opaque, with a cool glow of its own.</summary>
    public static readonly Color Tint = new(0.55f, 0.8f, 1f, 0.4f);
    public static readonly Color Glow = new(0.1f, 0.17f, 0.3f);

    public GhostTrack? Track;
    /// <summary>Physics steps since the track's first sample.</summary>
    public Func<double>? Clock;

    private SceneObject? _body;
    private Transform[] _parts = [];
    private int[] _partIndex = [];

    /// <summary>Parts drawn (those of the track found on this build's bike).</summary>
    public int PartCount => _parts.Length;

    public bool Shown => _body != null && _body.ActiveSelf;

    /// <summary>
    /// Builds the ghost of <paramref name="track"/> from the drawn parts of <paramref name="bike"/> (the run's own
    /// bike, as the scene holds it): each part's mesh under a see-through copy of its material.
    /// </summary>
    public static GhostRider Build(GhostTrack track, SceneObject bike, Func<double> clock)
    {
        var holder = new SceneObject("Ghost");
        var ghost = holder.AddComponent<GhostRider>();
        ghost.Track = track;
        ghost.Clock = clock;
        var body = new SceneObject("GhostBody", holder.Transform);
        ghost._body = body;
        var looks = new Dictionary<Material, Material>();
        var parts = new List<Transform>();
        var index = new List<int>();
        for (int i = 0; i < track.Parts.Count; i++)
        {
            string path = track.Parts[i];
            int mark = path.IndexOf('#', StringComparison.Ordinal);
            var source = Find(bike.Transform, mark < 0 ? path : path[..mark]);
            var from = source?.SceneObject.GetComponent<MeshRenderer>();
            if (from?.Mesh == null) continue;
            if (mark >= 0 && path[(mark + 1)..] != from.Mesh.VertexCount.ToString(CultureInfo.InvariantCulture)) continue;
            var part = new SceneObject("GhostPart", body.Transform);
            part.Transform.LocalScale = source!.LossyScale;
            var look = part.AddComponent<MeshRenderer>();
            look.Set(from.Mesh, from.Material is { } m ? See(m, looks) : See(null, looks));
            look.CastShadow = false;
            parts.Add(part.Transform);
            index.Add(i);
        }
        ghost._parts = parts.ToArray();
        ghost._partIndex = index.ToArray();
        body.SetActive(Settings.PlayerSettings.Current.ShowGhost);
        ghost.Pose();
        return ghost;
    }

    /// <summary>The transform at a child-index path ("0/3/1") below <paramref name="root"/>, or null.</summary>
    public static Transform? Find(Transform root, string path)
    {
        var t = root;
        if (path.Length == 0) return t;
        foreach (var step in path.Split('/'))
        {
            if (!int.TryParse(step, NumberStyles.None, CultureInfo.InvariantCulture, out int i) || i >= t.ChildCount) return null;
            t = t.GetChild(i);
        }
        return t;
    }

    private static Material See(Material? m, Dictionary<Material, Material> looks)
    {
        var key = m ?? Plain;
        if (looks.TryGetValue(key, out var look)) return look;
        look = key.Clone();
        look.Name = key.Name + " (ghost)";
        look.Color = key.Color * Tint;
        var e = key.Emission * 0.3f;
        look.Emission = new Color(e.R + Glow.R, e.G + Glow.G, e.B + Glow.B);
        look.Blend = BlendMode.Transparent;
        looks[key] = look;
        return look;
    }

    private static readonly Material Plain = new(Color.White, "plain");

    protected override void OnFrame()
    {
        if (_body == null) return;
        bool show = Settings.PlayerSettings.Current.ShowGhost;
        if (_body.ActiveSelf != show) _body.SetActive(show);
        if (show) Pose();
    }

    private void Pose()
    {
        if (Track == null || Track.SampleCount == 0 || Clock == null) return;
        double t = Clock();
        Track.RootAt(t, out var at, out var turn);
        Transform.SetPositionAndRotation(at, turn);
        for (int i = 0; i < _parts.Length; i++)
        {
            Track.PartAt(t, _partIndex[i], out var p, out var q);
            _parts[i].SetLocalPositionAndRotation(p, q);
        }
    }
}

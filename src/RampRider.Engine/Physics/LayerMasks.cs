namespace RampRider.Engine.Physics;

/// <summary>
/// Layer names and masks. Layers are 0 to 31 (<see cref="SceneObject.Layer"/>); a mask has bit n set for layer n.
/// Names are engine configuration shared by every world; which layers collide is per world
/// (<see cref="PhysicsWorld.IgnoreLayerCollision"/>).
/// </summary>
public static class LayerMasks
{
    /// <summary>The layer every object starts on.</summary>
    public const int Default = 0;

    /// <summary>Every layer.</summary>
    public const int Everything = ~0;

    /// <summary>No layer.</summary>
    public const int Nothing = 0;

    private static readonly string?[] Names = CreateNames();
    private static readonly object Gate = new();

    private static string?[] CreateNames()
    {
        var n = new string?[32];
        n[0] = "Default";
        return n;
    }

    /// <summary>Names layer <paramref name="layer"/>; an empty name clears it.</summary>
    public static void SetLayerName(int layer, string? name)
    {
        if (layer is < 0 or > 31)
        {
            Log.Error($"Layer {layer} cannot be named: layers are 0 to 31.");
            return;
        }
        lock (Gate) Names[layer] = string.IsNullOrEmpty(name) ? null : name;
    }

    /// <summary>The layer with this name, or -1.</summary>
    public static int NameToLayer(string name)
    {
        lock (Gate)
        {
            for (int i = 0; i < 32; i++)
                if (Names[i] == name) return i;
        }
        return -1;
    }

    /// <summary>The name of a layer, or an empty string.</summary>
    public static string LayerToName(int layer)
    {
        if (layer is < 0 or > 31) return "";
        lock (Gate) return Names[layer] ?? "";
    }

    /// <summary>A mask with the given layers set; numbers outside 0 to 31 are logged and skipped.</summary>
    public static int GetMask(params int[] layers)
    {
        int mask = 0;
        foreach (int l in layers)
        {
            if (l is < 0 or > 31)
            {
                Log.Error($"Layer {l} left out of a mask: layers are 0 to 31.");
                continue;
            }
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>A mask with the named layers set; unknown names are logged and skipped.</summary>
    public static int GetMask(params string[] layerNames)
    {
        int mask = 0;
        foreach (var name in layerNames)
        {
            int l = NameToLayer(name);
            if (l < 0)
            {
                Log.Error($"Layer '{name}' left out of a mask: no layer has that name.");
                continue;
            }
            mask |= 1 << l;
        }
        return mask;
    }

    /// <summary>Stops (or restores) contacts between two layers in the running engine's physics world.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) =>
        PhysicsWorld.Current.IgnoreLayerCollision(layerA, layerB, ignore);

    /// <summary>True when <paramref name="mask"/> contains <paramref name="layer"/>.</summary>
    public static bool Contains(int mask, int layer) => layer is >= 0 and <= 31 && (mask & (1 << layer)) != 0;
}

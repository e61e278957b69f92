namespace RampRider.Engine.Rendering;

/// <summary>
/// Scene-wide light and air: ambient light (a sky colour from above and a ground colour from below), distance fog,
/// and the sky gradient behind everything. Each scene has its own (<see cref="Of"/>), starting with the day defaults;
/// its builder changes them. The host uses those of the active scene.
/// </summary>
public sealed class SceneLighting
{
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Scene, SceneLighting> PerScene = new();

    /// <summary>The lighting of a scene (created with the day defaults on first use).</summary>
    public static SceneLighting Of(Scene scene) => PerScene.GetValue(scene, static _ => new SceneLighting());

    /// <summary>Ambient light from above.</summary>
    public Color AmbientSky { get; set; } = new(0.46f, 0.5f, 0.6f);
    /// <summary>Ambient light from below (bounced off the ground).</summary>
    public Color AmbientGround { get; set; } = new(0.3f, 0.27f, 0.24f);
    public bool FogEnabled { get; set; } = true;
    public Color FogColor { get; set; } = new(0.75f, 0.85f, 0.95f);
    /// <summary>Distance from the camera where fog begins.</summary>
    public float FogStart { get; set; } = 40f;
    /// <summary>Distance where fog is complete.</summary>
    public float FogEnd { get; set; } = 260f;
    public Color SkyTop { get; set; } = new(0.3f, 0.55f, 0.9f);
    public Color SkyHorizon { get; set; } = new(0.75f, 0.85f, 0.95f);
    /// <summary>Below the horizon (seen when the camera looks down past the ground's edge).</summary>
    public Color SkyBottom { get; set; } = new(0.72f, 0.8f, 0.86f);
    /// <summary>Strength of the blob shadows under shadow-casting renderers, 0 to 1.</summary>
    public float ShadowStrength { get; set; } = 0.45f;

    /// <summary>Back to the bright day look.</summary>
    public void Reset()
    {
        var d = new SceneLighting();
        AmbientSky = d.AmbientSky; AmbientGround = d.AmbientGround;
        FogEnabled = d.FogEnabled; FogColor = d.FogColor; FogStart = d.FogStart; FogEnd = d.FogEnd;
        SkyTop = d.SkyTop; SkyHorizon = d.SkyHorizon; SkyBottom = d.SkyBottom; ShadowStrength = d.ShadowStrength;
    }

    /// <summary>Night: dark blue sky and fog, low ambient (street lamps and headlights carry the scene).</summary>
    public void SetNight()
    {
        AmbientSky = new Color(0.16f, 0.18f, 0.3f); AmbientGround = new Color(0.08f, 0.08f, 0.1f);
        FogEnabled = true; FogColor = new Color(0.05f, 0.07f, 0.14f); FogStart = 30f; FogEnd = 220f;
        SkyTop = new Color(0.02f, 0.03f, 0.1f); SkyHorizon = new Color(0.1f, 0.12f, 0.25f); SkyBottom = new Color(0.04f, 0.04f, 0.06f);
        ShadowStrength = 0.3f;
    }
}

namespace RampRider.Engine.Rendering;

/// <summary>
/// A light on a scene object: the sun (directional), or a point or spot light (lamps, brake lights, police lights).
/// The host lights with the brightest directional light and the point and spot lights nearest the camera, up to its limit.
/// </summary>
public sealed class Light : Component
{
    public LightKind Kind { get; set; } = LightKind.Point;
    public Color Color { get; set; } = Color.White;
    /// <summary>Brightness multiplier; 0 switches the light off without disabling it.</summary>
    public float Intensity { get; set; } = 1f;
    /// <summary>Distance at which point and spot lights fade out, in world units.</summary>
    public float Range { get; set; } = 10f;
    /// <summary>Full opening angle of a spot light in degrees.</summary>
    public float SpotAngle { get; set; } = 30f;

    internal int RenderSlot = -1;

    protected internal override void OnEnabled() => RenderWorld.Of(SceneObject).Add(this);
    protected internal override void OnDisabled() => RenderWorld.Of(SceneObject).Remove(this);
}

namespace RampRider.Engine.Rendering;

/// <summary>
/// Base of everything the host draws in the 3D world. Enabled renderers on active objects are listed in the
/// <see cref="RenderWorld"/> of their engine, so the host walks a list instead of the scene each frame.
/// </summary>
public abstract class Renderer : Component
{
    /// <summary>Whether the renderer draws; an enabled component with <c>Visible</c> false is kept but not drawn.</summary>
    public bool Visible { get; set; } = true;

    /// <summary>Whether it darkens the ground below it (the blob shadow depth cue).</summary>
    public bool CastShadow { get; set; } = true;

    internal int RenderSlot = -1;

    protected internal override void OnEnabled() => RenderWorld.Of(SceneObject).Add(this);
    protected internal override void OnDisabled() => RenderWorld.Of(SceneObject).Remove(this);
}

namespace RampRider.Engine.Rendering;

/// <summary>Draws a <see cref="Rendering.Mesh"/> with a <see cref="Rendering.Material"/> at its object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    /// <summary>The mesh drawn; null draws nothing (a holder waiting for a run-time mesh).</summary>
    public Mesh? Mesh { get; set; }

    /// <summary>The material; a renderer without one draws in plain white.</summary>
    public Material? Material { get; set; }

    /// <summary>Sets mesh and material at once (scene building).</summary>
    public MeshRenderer Set(Mesh mesh, Material material)
    {
        Mesh = mesh;
        Material = material;
        return this;
    }
}

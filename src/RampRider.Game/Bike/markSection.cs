using System.Numerics;

namespace RampRider.Game;

/// <summary>One cross-section of a skid-mark strip: its centre, edges and opacity, and the serial number of the section before it.</summary>
public sealed class markSection
{
    public Vector3 pos;
    public Vector3 normal;
    public Vector4 tangent;
    public Vector3 posl;
    public Vector3 posr;
    /// <summary>Opacity, 0 to 1.</summary>
    public float intensity;
    /// <summary>Serial number of the previous section of the same strip; -1 for the first section of a strip.</summary>
    public int lastIndex;
}

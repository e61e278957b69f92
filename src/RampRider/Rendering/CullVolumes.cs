using System.Numerics;

namespace RampRider.Host.Rendering;

/// <summary>
/// What a camera can see, as six planes in engine space: a box wholly outside one of them cannot reach a pixel, so
/// neither a mesh nor a light's lit region there needs drawing or shading.
/// </summary>
internal readonly struct ViewFrustum
{
    // Each plane as (normal, offset): a point p is inside when dot(normal, p) + offset >= 0. Normals need not be
    // unit length: a box's reach along one is measured with the same normal.
    private readonly Vector4 _near, _far, _left, _right, _bottom, _top;

    public ViewFrustum(Vector3 position, Vector3 forward, Vector3 right, Vector3 up, float fovDegrees, float aspect, float near, float far)
    {
        float tanV = MathF.Tan(fovDegrees * MathF.PI / 360f);
        float tanH = tanV * aspect;
        _near = Plane(forward, position + forward * near);
        _far = Plane(-forward, position + forward * far);
        _left = Plane(forward * tanH + right, position);
        _right = Plane(forward * tanH - right, position);
        _bottom = Plane(forward * tanV + up, position);
        _top = Plane(forward * tanV - up, position);
    }

    private static Vector4 Plane(Vector3 n, Vector3 through) => new(n, -Vector3.Dot(n, through));

    /// <summary>Whether an engine-space box may show: false only when it lies wholly outside a plane.</summary>
    public bool Touches(Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f;
        var e = (max - min) * 0.5f;
        return Inside(_near, c, e) && Inside(_far, c, e) && Inside(_left, c, e) && Inside(_right, c, e)
            && Inside(_bottom, c, e) && Inside(_top, c, e);
    }

    private static bool Inside(Vector4 p, Vector3 c, Vector3 e) =>
        p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W >= -(MathF.Abs(p.X) * e.X + MathF.Abs(p.Y) * e.Y + MathF.Abs(p.Z) * e.Z);
}

/// <summary>
/// The box the sun's shadow map covers (an orthographic view along the sun): only casters touching it can write to
/// the map.
/// </summary>
internal readonly struct ShadowVolume
{
    private readonly Vector3 _centre, _along, _side, _up;
    private readonly float _halfWidth, _halfDepth;

    /// <param name="eye">Where the map's view starts, in engine space.</param>
    /// <param name="along">The sun's direction (unit), engine space.</param>
    /// <param name="viewUp">The map view's up hint (need not be square to the sun).</param>
    /// <param name="halfWidth">Half the map's side, metres.</param>
    /// <param name="near">Near distance along the sun from the eye.</param>
    /// <param name="far">Far distance along the sun from the eye.</param>
    public ShadowVolume(Vector3 eye, Vector3 along, Vector3 viewUp, float halfWidth, float near, float far)
    {
        _along = along;
        _up = Vector3.Normalize(viewUp - along * Vector3.Dot(viewUp, along));
        _side = Vector3.Cross(along, _up);
        _centre = eye + along * ((near + far) * 0.5f);
        _halfWidth = halfWidth;
        _halfDepth = (far - near) * 0.5f;
    }

    public bool Touches(Vector3 min, Vector3 max)
    {
        var c = (min + max) * 0.5f - _centre;
        var e = (max - min) * 0.5f;
        return Within(_side, _halfWidth) && Within(_up, _halfWidth) && Within(_along, _halfDepth);

        bool Within(Vector3 axis, float half) =>
            MathF.Abs(Vector3.Dot(axis, c)) <= half + MathF.Abs(axis.X) * e.X + MathF.Abs(axis.Y) * e.Y + MathF.Abs(axis.Z) * e.Z;
    }
}

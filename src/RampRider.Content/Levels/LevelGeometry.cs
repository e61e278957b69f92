using System.Numerics;
using RampRider.Engine;

namespace RampRider.Content.Levels;

/// <summary>
/// Where the riding surfaces of a level are, from its pieces alone (no scene needed): the height of the top of a
/// riding piece under a point, as a vertical ray would find it. Used by the checker and the tests.
/// </summary>
public static class LevelGeometry
{
    /// <summary>The piece's rotation from its Euler degrees.</summary>
    public static Quaternion Rotation(LevelPiece piece) => MathX.Euler(piece.Rotation);

    /// <summary>
    /// The top surface of a riding piece in its own axes, as the plane y = a + b z, with its footprint
    /// x in [-halfX, halfX], z in [z0, z1].
    /// </summary>
    public static (float A, float B, float HalfX, float Z0, float Z1) TopPlane(LevelPiece piece)
    {
        var s = piece.Size;
        return piece.Type switch
        {
            LevelPieceTypes.Ground => (0f, 0f, s.X * 0.5f, -s.Z * 0.5f, s.Z * 0.5f),
            LevelPieceTypes.Ramp => (s.Y * 0.5f, s.Y / s.Z, s.X * 0.5f, -s.Z * 0.5f, s.Z * 0.5f),
            LevelPieceTypes.Drawbridge => (0f, 0f, s.X * 0.5f, 0f, s.Z),
            _ => (s.Y * 0.5f, 0f, s.X * 0.5f, -s.Z * 0.5f, s.Z * 0.5f),
        };
    }

    /// <summary>Height of the piece's riding surface straight below or above (x, z), or null off its footprint.</summary>
    public static float? SurfaceHeight(LevelPiece piece, float x, float z)
    {
        // However it is turned, no point of the top lies farther from the piece's position than its size's
        // diagonal: a cheap way out for the many pieces nowhere near (x, z), which the checker and the builder ask about.
        float dx = x - piece.Position.X, dz = z - piece.Position.Z;
        if (dx * dx + dz * dz > piece.Size.LengthSquared() + 0.01f) return null;
        var type = LevelPieceTypes.Find(piece.Type);
        if (type is not { Riding: true }) return null;
        var inv = Quaternion.Inverse(Rotation(piece));
        var o = Vector3.Transform(new Vector3(x, 0f, z) - piece.Position, inv);
        var d = Vector3.Transform(-Vector3.UnitY, inv);
        var (a, b, halfX, z0, z1) = TopPlane(piece);
        float den = d.Y - b * d.Z;
        if (MathF.Abs(den) < 1e-5f) return null;
        float t = (a + b * o.Z - o.Y) / den;
        var hit = o + d * t;
        if (MathF.Abs(hit.X) > halfX + 1e-3f || hit.Z < z0 - 1e-3f || hit.Z > z1 + 1e-3f) return null;
        return -t; // the ray started at height 0 going down
    }

    /// <summary>The riding surface nearest in height to <paramref name="point"/> straight above or below it, or null.</summary>
    public static float? NearestSurface(IReadOnlyList<LevelPiece> pieces, Vector3 point)
    {
        float? best = null;
        foreach (var p in pieces)
        {
            if (SurfaceHeight(p, point.X, point.Z) is not float h) continue;
            if (best is not float b || MathF.Abs(h - point.Y) < MathF.Abs(b - point.Y)) best = h;
        }
        return best;
    }

    /// <summary>The highest riding surface below <paramref name="point"/> (other than <paramref name="except"/>), or null when there is none.</summary>
    public static float? SurfaceBelow(IReadOnlyList<LevelPiece> pieces, Vector3 point, LevelPiece? except = null)
    {
        float? best = null;
        foreach (var p in pieces)
        {
            if (ReferenceEquals(p, except)) continue;
            if (SurfaceHeight(p, point.X, point.Z) is not float h || h > point.Y + 0.05f) continue;
            if (best is not float b || h > b) best = h;
        }
        return best;
    }

    /// <summary>
    /// Whether a point lies on a riding surface (within <paramref name="tolerance"/> metres of it, in height) with
    /// room for a bike and rider above it (no riding surface within <paramref name="headroom"/> metres over it).
    /// </summary>
    public static bool OnCourse(IReadOnlyList<LevelPiece> pieces, Vector3 point, float tolerance = 0.25f, float headroom = 2f)
    {
        if (NearestSurface(pieces, point) is not float h || MathF.Abs(h - point.Y) > tolerance) return false;
        foreach (var p in pieces)
            if (SurfaceHeight(p, point.X, point.Z) is float above && above > h + 0.05f && above < point.Y + headroom) return false;
        return true;
    }

    /// <summary>Points on the top of a riding piece to test it against what lies below: its centre and near its corners.</summary>
    public static IEnumerable<Vector3> TopSamples(LevelPiece piece)
    {
        var (a, b, halfX, z0, z1) = TopPlane(piece);
        var rot = Rotation(piece);
        float inset = 0.25f;
        float zm = (z0 + z1) * 0.5f;
        foreach (var (lx, lz) in new[] { (0f, zm), (halfX - inset, z0 + inset), (-halfX + inset, z0 + inset), (halfX - inset, z1 - inset), (-halfX + inset, z1 - inset) })
        {
            var local = new Vector3(MathF.Max(MathF.Min(lx, halfX), -halfX), a + b * lz, lz);
            yield return piece.Position + Vector3.Transform(local, rot);
        }
    }

    /// <summary>Whether some kill zone lies under <paramref name="point"/> (its footprint holds the point and its top is below it).</summary>
    public static bool KillZoneBelow(IReadOnlyList<LevelBox> zones, Vector3 point)
    {
        foreach (var z in zones)
        {
            var half = z.Size * 0.5f;
            if (MathF.Abs(point.X - z.Position.X) <= half.X && MathF.Abs(point.Z - z.Position.Z) <= half.Z && z.Position.Y - half.Y < point.Y) return true;
        }
        return false;
    }
}

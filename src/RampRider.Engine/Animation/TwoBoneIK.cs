using System.Runtime.CompilerServices;
using System.Numerics;

namespace RampRider.Engine.Animation;

/// <summary>
/// Analytic two-bone inverse kinematics: turns the upper and middle joints of a limb so its end
/// reaches a target (or comes as near as the limb's length allows), bending in the plane that holds
/// the bend hint.
/// </summary>
public static class TwoBoneIK
{
    private const float Epsilon = 1e-5f;

    /// <summary>
    /// Moves <paramref name="upper"/> and <paramref name="middle"/> so that <paramref name="end"/> lies at
    /// <paramref name="target"/> blended with its current place by <paramref name="weight"/>.
    /// <paramref name="bendHint"/> is a world direction from the upper joint that the middle joint should lean towards.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void Solve(Transform upper, Transform middle, Transform end, Vector3 target, float weight, Vector3 bendHint)
    {
        weight = Math.Clamp(weight, 0f, 1f);
        if (weight <= 0f) return;

        Vector3 a = upper.Position, b = middle.Position, c = end.Position;
        Vector3 t = Vector3.Lerp(c, target, weight);

        float lenUpper = Vector3.Distance(a, b);
        float lenLower = Vector3.Distance(b, c);
        if (lenUpper < Epsilon || lenLower < Epsilon) return;

        Vector3 toTarget = t - a;
        float dist = toTarget.Length();
        if (dist < Epsilon) return;
        // Keep the limb a hair short of straight so the bend plane stays defined.
        float reach = Math.Clamp(dist, MathF.Abs(lenUpper - lenLower) + Epsilon, lenUpper + lenLower - 1e-4f);

        // 1. Bend plane: the target direction and the hint (or the limb's current bend).
        Vector3 axisDir = toTarget / dist;
        Vector3 bendDir = bendHint - Vector3.Dot(bendHint, axisDir) * axisDir;
        if (bendDir.LengthSquared() < Epsilon)
        {
            Vector3 cur = b - a;
            bendDir = cur - Vector3.Dot(cur, axisDir) * axisDir;
            if (bendDir.LengthSquared() < Epsilon) bendDir = Perpendicular(axisDir);
        }
        bendDir = Vector3.Normalize(bendDir);

        // 2. Where the middle joint must be: law of cosines for the angle at the upper joint.
        float cosA = (lenUpper * lenUpper + reach * reach - lenLower * lenLower) / (2f * lenUpper * reach);
        cosA = Math.Clamp(cosA, -1f, 1f);
        float sinA = MathF.Sqrt(MathF.Max(0f, 1f - cosA * cosA));
        Vector3 wantedMiddle = a + (axisDir * cosA + bendDir * sinA) * lenUpper;
        Vector3 wantedEnd = a + axisDir * reach;

        // 3. Turn the upper bone so the middle joint lands there, then the middle bone towards the end.
        var endRotation = end.Rotation;
        upper.Rotation = FromTo(b - a, wantedMiddle - a) * upper.Rotation;
        Vector3 nb = middle.Position, nc = end.Position;
        middle.Rotation = FromTo(nc - nb, wantedEnd - nb) * middle.Rotation;
        // The end keeps its own world rotation unless a rotation goal says otherwise.
        end.Rotation = endRotation;
    }

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float lf = from.Length(), lt = to.Length();
        if (lf < Epsilon || lt < Epsilon) return Quaternion.Identity;
        Vector3 f = from / lf, d = to / lt;
        float dot = Vector3.Dot(f, d);
        if (dot >= 1f - 1e-7f) return Quaternion.Identity;
        if (dot <= -1f + 1e-7f) return Quaternion.CreateFromAxisAngle(Perpendicular(f), MathF.PI);
        Vector3 axis = Vector3.Cross(f, d);
        var q = new Quaternion(axis, 1f + dot);
        return Quaternion.Normalize(q);
    }

    private static Vector3 Perpendicular(Vector3 v)
    {
        var p = Vector3.Cross(v, MathF.Abs(v.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
        return Vector3.Normalize(p);
    }
}

/*
 * Keeps no state between calls: a write on some axes reads the transform afresh and merges into
 * it, so tweens on different axes of one property can run together.
 */
using System.Numerics;

namespace RampRider.Engine.Tweens;

/// <summary>Reads and writes a transform property on chosen axes, for the transform tweens.</summary>
internal static class TransformAccess
{
    /// <summary>
    /// Scale ignores the space, since the fallback arm returns the local scale for either one.
    /// </summary>
    public static Vector3 Read(Transform t, TransformProperty property, TweenSpace space) => property switch
    {
        TransformProperty.Position => space == TweenSpace.Local ? t.LocalPosition : t.Position,
        TransformProperty.Rotation => space == TweenSpace.Local ? t.LocalEulerAngles : t.EulerAngles,
        _ => t.LocalScale,
    };

    /// <summary>Writes the axes in <paramref name="axes"/> of <paramref name="value"/>, keeping the others as they are now.</summary>
    public static void Write(Transform t, TransformProperty property, TweenSpace space, TweenAxes axes, Vector3 value)
    {
        // Callers such as MoveX pass 0 on the axes they don't drive, so without this merge the
        // object would jump to 0 there. The read uses the same space as the write below, or kept
        // axes would mix local and world values.
        if (axes != TweenAxes.All) value = Merge(Read(t, property, space), value, axes);
        switch (property)
        {
            case TransformProperty.Position:
                if (space == TweenSpace.Local) t.LocalPosition = value;
                else t.Position = value;
                break;
            case TransformProperty.Rotation:
                if (space == TweenSpace.Local) t.LocalEulerAngles = value;
                else t.EulerAngles = value;
                break;
            default:
                t.LocalScale = value;
                break;
        }
    }

    /// <summary>
    /// Current (1, 2, 3) and value (9, 0, 0) with only X chosen give (9, 2, 3).
    /// </summary>
    public static Vector3 Merge(Vector3 current, Vector3 value, TweenAxes axes) => new(
        (axes & TweenAxes.X) != 0 ? value.X : current.X,
        (axes & TweenAxes.Y) != 0 ? value.Y : current.Y,
        (axes & TweenAxes.Z) != 0 ? value.Z : current.Z);
}

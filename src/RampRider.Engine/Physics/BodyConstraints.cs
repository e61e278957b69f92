namespace RampRider.Engine.Physics;

/// <summary>
/// Motion a rigid body may not make. Positions freeze along world axes; rotations freeze about the
/// body's own axes (so a bike with frozen roll, <see cref="FreezeRotationZ"/>, still yaws and pitches
/// wherever it points).
/// </summary>
[Flags]
public enum BodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

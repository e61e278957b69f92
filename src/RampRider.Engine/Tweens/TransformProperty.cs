namespace RampRider.Engine.Tweens;

/// <summary>The transform value a move, rotate, scale, shake or punch tween drives.</summary>
public enum TransformProperty
{
    Position,
    /// <summary>Euler angles in degrees, in the engine's convention.</summary>
    Rotation,
    /// <summary>Always the local scale.</summary>
    Scale,
}

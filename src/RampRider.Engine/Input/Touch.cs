using System.Numerics;

namespace RampRider.Engine.Input;

/// <summary>One finger on the screen this frame. Positions are pixels, x from the left, y from the bottom.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

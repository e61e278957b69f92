using System.Numerics;

namespace RampRider.Engine.Interface;

/// <summary>A pointer (finger or mouse) event delivered to interface handlers. Positions in screen pixels, y up.</summary>
public readonly record struct PointerEvent(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition);

using RampRider.Engine;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>A marker for level designers (a colour and a size); it does nothing while the game runs.</summary>
public sealed class GizmoObject : Component
{
    public Color GColor = Color.White;
    public float GSize = 1f;
}

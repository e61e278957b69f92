using RampRider.Engine;

namespace RampRider.Game;

/// <summary>What <see cref="BikeDashboardBuilder"/> made: the canvas, the widgets the camera drives and the on-screen controls.</summary>
public sealed class BikeDashboard
{
    public required SceneObject Canvas { get; init; }
    public required BikeUIClass Widgets { get; init; }
    /// <summary>The on-screen driving controls (pedals, brake, boost, steering); inactive on the desktop.</summary>
    public required SceneObject Controls { get; init; }
    /// <summary>The two steering groups the ride manager shows or hides with the input mode (left, right).</summary>
    public required SceneObject[] SteeringGroups { get; init; }
}

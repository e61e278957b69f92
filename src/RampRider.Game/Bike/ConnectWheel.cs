using RampRider.Engine;

namespace RampRider.Game;

/// <summary>The visible wheels and their axles (each wheel is a child of its axle).</summary>
public sealed class ConnectWheel
{
    public SceneObject? wheelFront;
    public SceneObject? wheelBack;
    public SceneObject? AxleFront;
    public SceneObject? AxleBack;
}

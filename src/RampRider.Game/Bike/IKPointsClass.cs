using RampRider.Engine;

namespace RampRider.Game;

/// <summary>Where the rider's hands and feet hold on to the bike; any may be empty.</summary>
public sealed class IKPointsClass
{
    public SceneObject? rightHand;
    public SceneObject? leftHand;
    public SceneObject? rightFoot;
    public SceneObject? leftFoot;
}

namespace RampRider.Engine.Animation;

/// <summary>The four limb ends a humanoid can pin to a target.</summary>
public enum IKGoal
{
    LeftHand,
    RightHand,
    LeftFoot,
    RightFoot,
}

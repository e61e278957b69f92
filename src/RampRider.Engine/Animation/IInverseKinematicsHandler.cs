namespace RampRider.Engine.Animation;

/// <summary>
/// Sets a controller's IK goals once per animated frame, after the pose has been applied and before
/// the limbs are solved. Goals whose position is not set in this call are released for that frame.
/// </summary>
public interface IInverseKinematicsHandler
{
    void OnInverseKinematics(AnimationController controller);
}

namespace RampRider.Engine.Tweens;

/// <summary>Whether a transform tween drives world values or values relative to the parent.</summary>
public enum TweenSpace
{
    World,
    Local,
}

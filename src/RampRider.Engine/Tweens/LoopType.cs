namespace RampRider.Engine.Tweens;

/// <summary>What a tween does at the end of its duration.</summary>
public enum LoopType
{
    /// <summary>Stops at the target.</summary>
    None,
    /// <summary>Jumps back to the start and plays again.</summary>
    Loop,
    /// <summary>Plays backwards to the start, then forwards again, and so on.</summary>
    PingPong,
}

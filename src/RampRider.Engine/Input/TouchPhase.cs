namespace RampRider.Engine.Input;

/// <summary>The state of a touch in the current frame.</summary>
public enum TouchPhase
{
    /// <summary>The finger went down this frame.</summary>
    Began,
    /// <summary>It moved since the last frame.</summary>
    Moved,
    /// <summary>It is down and did not move.</summary>
    Stationary,
    /// <summary>It was lifted this frame.</summary>
    Ended,
    /// <summary>The system took it away (focus lost).</summary>
    Canceled,
}

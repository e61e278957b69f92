namespace RampRider.Game;

/// <summary>What a replay's event does.</summary>
public enum ReplayEventKind
{
    /// <summary>The continue offer was taken (paid in cash or by a reward video): the bike back at its save point.</summary>
    Continue = 1,
    /// <summary>The continue offer was declined: the level fails.</summary>
    Decline = 2,
    /// <summary>The unstick key: a push up and a turn upright at the heading in <see cref="ReplayEvent.Value"/>.</summary>
    Unstick = 3,
}

/// <summary>A press that changed the ride, after <see cref="Step"/> physics steps of it, with what it needs (a heading).</summary>
public readonly record struct ReplayEvent(int Step, ReplayEventKind Kind, float Value = 0f);

namespace RampRider.Game;

/// <summary>What a replay's event does.</summary>
public enum ReplayEventKind
{
    /// <summary>The continue offer was taken (paid in cash or by a reward video): the bike back at its save point.</summary>
    Continue = 1,
    /// <summary>The continue offer was declined: the level fails.</summary>
    Decline = 2,
}

/// <summary>A press on a ride's page that changed the ride, after <see cref="Step"/> physics steps of it.</summary>
public readonly record struct ReplayEvent(int Step, ReplayEventKind Kind);

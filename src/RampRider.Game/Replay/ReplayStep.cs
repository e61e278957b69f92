namespace RampRider.Game;

/// <summary>What the bike read from its rider in one physics step: the two axes, the hand brake and the boost.</summary>
public readonly record struct ReplayStep(float Steer, float Throttle, bool HandBrake, bool Boost);

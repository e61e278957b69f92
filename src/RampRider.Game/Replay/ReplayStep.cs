namespace RampRider.Game;

/// <summary>
/// What the bike read from its rider in one physics step: the two axes, the hand brake, the boost, and the manual
/// gear keys pressed for this step.
/// </summary>
public readonly record struct ReplayStep(float Steer, float Throttle, bool HandBrake, bool Boost, bool ShiftUp = false, bool ShiftDown = false);

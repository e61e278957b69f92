namespace RampRider.Engine.Tweens;

/// <summary>
/// Ease curves: how a tween's progress (0 to 1 over its duration) maps to the share of the way from
/// start to target. "In" curves start slowly, "out" curves end slowly, "in-out" do both.
/// Back and elastic curves overshoot; <see cref="Punch"/> goes out and returns to the start.
/// </summary>
public enum Ease
{
    Linear,
    QuadIn, QuadOut, QuadInOut,
    CubicIn, CubicOut, CubicInOut,
    QuartIn, QuartOut, QuartInOut,
    QuintIn, QuintOut, QuintInOut,
    SineIn, SineOut, SineInOut,
    ExpoIn, ExpoOut, ExpoInOut,
    CircIn, CircOut, CircInOut,
    Spring,
    BounceIn, BounceOut, BounceInOut,
    BackIn, BackOut, BackInOut,
    ElasticIn, ElasticOut, ElasticInOut,
    Punch,
}

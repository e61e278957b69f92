namespace RampRider.Engine.Animation;

/// <summary>
/// A pose blended over the layers below it. Its target weight is the product of its terms (1 with
/// none); the weight it blends with moves towards that target over <see cref="FadeSeconds"/>, which
/// gives smooth transitions between riding, leaning, airborne and the other poses.
/// </summary>
public sealed class PoseLayer
{
    internal int[] ParameterIndices = [];

    public PoseLayer(Pose pose, float fadeSeconds, params WeightTerm[] terms)
    {
        Pose = pose;
        FadeSeconds = Math.Max(0f, fadeSeconds);
        Terms = terms;
    }

    public Pose Pose { get; }
    public string Name => Pose.Name;
    public float FadeSeconds { get; set; }
    public IReadOnlyList<WeightTerm> Terms { get; }

    /// <summary>The weight applied in the last evaluation, 0 to 1.</summary>
    public float Weight { get; internal set; }

    /// <summary>The weight the terms asked for in the last evaluation.</summary>
    public float TargetWeight { get; internal set; }

    public override string ToString() => $"{Name} ({Weight:0.00})";
}

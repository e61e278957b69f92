namespace RampRider.Engine.Animation;

/// <summary>
/// One factor of a layer's target weight, read from a controller parameter: a float mapped linearly
/// from <see cref="From"/> (weight 0) to <see cref="To"/> (weight 1) and clamped, or a bool that must
/// have a given value (weight 1, else 0).
/// </summary>
public readonly struct WeightTerm
{
    private WeightTerm(string parameter, bool isBool, float from, float to, bool wanted)
    {
        Parameter = parameter;
        IsBool = isBool;
        From = from;
        To = to;
        Wanted = wanted;
    }

    public string Parameter { get; }
    public bool IsBool { get; }
    public float From { get; }
    public float To { get; }
    public bool Wanted { get; }

    /// <summary>0 at <paramref name="from"/>, 1 at <paramref name="to"/>, linear between, clamped outside; from may exceed to.</summary>
    public static WeightTerm Ramp(string parameter, float from, float to) => new(parameter, false, from, to, false);

    public static WeightTerm When(string parameter, bool value) => new(parameter, true, 0f, 0f, value);

    internal float Evaluate(float value, bool flag)
    {
        if (IsBool) return flag == Wanted ? 1f : 0f;
        if (From == To) return value >= To ? 1f : 0f;
        return Math.Clamp((value - From) / (To - From), 0f, 1f);
    }

    public override string ToString() => IsBool ? $"{Parameter} is {Wanted}" : $"{Parameter} {From}->{To}";
}

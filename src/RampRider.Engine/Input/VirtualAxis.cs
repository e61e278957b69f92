namespace RampRider.Engine.Input;

/// <summary>
/// A smoothed axis from -1 to 1 driven by a negative and a positive key pair and a gamepad axis.
/// Keys move the value towards their target at <see cref="Sensitivity"/> per second and back to 0 at <see cref="Gravity"/>;
/// pressing against the current direction snaps through 0 first. A gamepad stick beyond the dead zone overrides the keys.
/// </summary>
public sealed class VirtualAxis
{
    public VirtualAxis(string name, KeyCode negative, KeyCode positive, KeyCode altNegative = KeyCode.None, KeyCode altPositive = KeyCode.None)
    {
        Name = name;
        Negative = negative; Positive = positive; AltNegative = altNegative; AltPositive = altPositive;
    }

    public string Name { get; }
    // Settable: the player's key bindings move an axis to other keys.
    public KeyCode Negative { get; set; }
    public KeyCode Positive { get; set; }
    public KeyCode AltNegative { get; set; }
    public KeyCode AltPositive { get; set; }
    public float Sensitivity { get; set; } = 3f;
    public float Gravity { get; set; } = 3f;
    public float DeadZone { get; set; } = 0.19f;

    /// <summary>The smoothed value.</summary>
    public float Value { get; internal set; }
    /// <summary>-1, 0 or 1 from the keys, or the raw stick value.</summary>
    public float Raw { get; internal set; }
    /// <summary>The gamepad value the host wrote for this axis this frame.</summary>
    public float Gamepad { get; set; }

    internal void Update(InputState input, float dt)
    {
        float target = 0f;
        if (input.GetKey(Positive) || input.GetKey(AltPositive)) target += 1f;
        if (input.GetKey(Negative) || input.GetKey(AltNegative)) target -= 1f;
        if (MathF.Abs(Gamepad) > DeadZone)
        {
            Raw = Math.Clamp(Gamepad, -1f, 1f);
            Value = Raw;
            return;
        }
        Raw = target;
        float v = Value;
        if (target != 0f)
        {
            if (MathF.Sign(target) != MathF.Sign(v) && v != 0f) v = 0f;
            v = MathX.MoveTowards(v, target, Sensitivity * dt);
        }
        else v = MathX.MoveTowards(v, 0f, Gravity * dt);
        Value = v;
    }
}

namespace RampRider.Engine;

/// <summary>Messages by operation name with one string argument.</summary>
public static class Messages
{
    /// <summary>Runs <paramref name="operation"/> on every component of <paramref name="target"/> that has it; returns how many ran.</summary>
    public static int Send(SceneObject target, string operation, string argument)
    {
        int ran = 0;
        var comps = target.Components;
        // Components that an operation adds get no part of this message.
        int count = comps.Count;
        for (int i = 0; i < count && i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            if (Operations.Invoke(c, operation, argument ?? "")) ran++;
        }
        return ran;
    }
}

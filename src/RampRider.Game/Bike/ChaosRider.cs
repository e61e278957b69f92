using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Hands a <see cref="ChaosBikeInput"/> to whichever bike is being ridden, through scene loads, continues and
/// bike changes, and moves its clock on once per physics step. It never touches the bike otherwise.
/// </summary>
public sealed class ChaosRider : Component
{
    public ChaosBikeInput? Rider;

    /// <summary>A kept object with a chaos rider for <paramref name="seed"/>, for the running engine.</summary>
    public static ChaosRider Start(int seed)
    {
        var holder = new SceneObject("ChaosRider");
        holder.KeepAcrossLoads();
        var chaos = holder.AddComponent<ChaosRider>();
        chaos.Rider = new ChaosBikeInput(seed);
        Log.Info($"---- Chaos rider with seed {seed}");
        return chaos;
    }

    protected override void OnFrame() => Hand();

    protected override void OnPhysicsStep()
    {
        if (Rider == null) return;
        Rider.Advance(Time.FixedStep);
        Hand();
    }

    private void Hand()
    {
        var bike = BikeControl._instance;
        if (Rider != null && bike != null && !ReferenceEquals(bike.Input, Rider)) bike.Input = Rider;
    }
}

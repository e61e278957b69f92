using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>
/// Runs each enabled rider's crash sensor, course check and recovery once per physics step, after the physics world
/// has stepped and delivered its contacts: where a frame once did it after its steps, so a frame of one step
/// behaves as before, and a long frame's every step is looked at.
/// </summary>
public sealed class RiderSteps : EngineSystem
{
    private readonly List<BikeAnimation> _riders = [];

    /// <summary>The running engine's rider steps, added after its physics world on first use.</summary>
    public static RiderSteps? For(GameRuntime? runtime)
    {
        if (runtime == null) return null;
        if (runtime.GetSystem<RiderSteps>() is { } steps) return steps;
        PhysicsWorld.For(runtime);
        return runtime.AddSystem(new RiderSteps());
    }

    internal void Add(BikeAnimation rider)
    {
        if (!_riders.Contains(rider)) _riders.Add(rider);
    }

    internal void Remove(BikeAnimation rider) => _riders.Remove(rider);

    protected override void PhysicsStep(float dt)
    {
        for (int i = 0; i < _riders.Count; i++) _riders[i].StepRider();
    }

    protected override void SceneUnloading(Scene scene) => _riders.Clear();
}

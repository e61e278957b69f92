namespace RampRider.Engine.Animation;

/// <summary>
/// Runs every enabled <see cref="AnimationController"/> once per frame after the after-frame calls:
/// pose blending, then the IK handlers, then the limb solve. It adds itself to the engine when the
/// first controller is enabled.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<AnimationController> _controllers = new();

    /// <summary>The engine's animation system, added on first use.</summary>
    public static AnimationSystem For(GameRuntime runtime) => runtime.GetSystem<AnimationSystem>() ?? runtime.AddSystem(new AnimationSystem());

    public IReadOnlyList<AnimationController> Controllers => _controllers;

    internal void Register(AnimationController c)
    {
        if (!_controllers.Contains(c)) _controllers.Add(c);
    }

    internal void Unregister(AnimationController c) => _controllers.Remove(c);

    protected internal override void AfterFrame()
    {
        float dt = Runtime.Time.FrameSeconds;
        // Index loop: a handler may disable a controller (a crash), which removes it from the list.
        for (int i = 0; i < _controllers.Count; i++)
        {
            var c = _controllers[i];
            if (!c.IsActiveAndEnabled) continue;
            try
            {
                c.Evaluate(dt);
            }
            catch (Exception ex)
            {
                Log.Error($"Animation of '{c.SceneObject.Name}' failed: {ex}");
            }
        }
    }
}

namespace RampRider.Engine;

/// <summary>
/// An engine-wide service that takes part in the frame (input, physics, tweens, inverse kinematics,
/// audio, preferences). Systems run in the order they were added within each phase.
/// </summary>
public abstract class EngineSystem
{
    public GameRuntime Runtime { get; internal set; } = null!;

    /// <summary>Start of the frame, before any component call (input is read here).</summary>
    protected internal virtual void BeforeFrame() { }

    /// <summary>One fixed step, after the components' physics-step calls (the simulation runs here and delivers contacts).</summary>
    protected internal virtual void PhysicsStep(float dt) { }

    /// <summary>After the frame calls, routines and delayed calls (tweens run here).</summary>
    protected internal virtual void Frame() { }

    /// <summary>After the after-frame calls (inverse kinematics, audio mixing, interface layout).</summary>
    protected internal virtual void AfterFrame() { }

    /// <summary>The very end of the frame, after destruction and scene changes (preferences are written here).</summary>
    protected internal virtual void EndFrame() { }

    protected internal virtual void SceneUnloading(Scene scene) { }
    protected internal virtual void SceneLoaded(Scene scene) { }
    protected internal virtual void ObjectDestroyed(SceneObject obj) { }
    protected internal virtual void Paused(bool paused) { }
    protected internal virtual void Quitting() { }

    /// <summary>
    /// The engine is disposed and every object is destroyed: free what the system holds and put back any
    /// class-level setting it changed, so the next engine in the process starts clean.
    /// </summary>
    protected internal virtual void Ended() { }
}

using RampRider.Engine;
using RampRider.Engine.Physics;

namespace RampRider.Game;

/// <summary>
/// Where a scene's course ends below: a bike whose body falls under <see cref="KillHeight"/> has left the course,
/// which counts as a crash and offers the continue. A scene sets it on any object; without one, the height is
/// taken <see cref="AutomaticMargin"/> below the lowest solid static collider.
/// </summary>
public sealed class CourseBounds : Component
{
    public static CourseBounds? _instance;

    /// <summary>How far under the lowest ground the automatic kill height lies.</summary>
    public const float AutomaticMargin = 10f;

    /// <summary>World height below which a bike has left the course.</summary>
    public float KillHeight = -10f;

    protected override void OnCreated() => _instance = this;

    protected override void OnDestroyed()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The kill height of the running scene: its own setting, or found from its ground; null before any ground exists.</summary>
    public static float? KillHeightFor(GameRuntime? runtime)
    {
        var own = _instance;
        if (own != null && own.IsActiveAndEnabled) return own.KillHeight;
        var world = runtime?.GetSystem<PhysicsWorld>();
        if (world == null || !world.TryGetStaticBounds(out var min, out _)) return null;
        return min.Y - AutomaticMargin;
    }
}

using System.Numerics;
using Jitter2.Collision.Shapes;

namespace RampRider.Engine.Physics;

/// <summary>
/// A solid shape on a scene object. It belongs to the nearest <see cref="RigidBody"/> on its object or above it;
/// without one it is static, and it follows its transform when a tween or the game moves it. A trigger collider
/// reports overlaps (<see cref="Component.OnTriggerEnter"/>) and pushes nothing. Disabling the component takes the
/// shape out of the world. Sizes are in the object's local space and scale with it.
/// Impossible settings (a zero radius, a mesh without triangles) are logged and leave the collider without a shape.
/// </summary>
public abstract class Collider : Component
{
    private static int _nextId;
    private bool _isTrigger;
    private PhysicsMaterial? _material;

    internal readonly int Id = Interlocked.Increment(ref _nextId);
    internal PhysicsWorld? World;
    internal PhysicsBody? Body;
    internal readonly List<RigidBodyShape> Shapes = new();
    internal string? ReportedError;
    internal int SeenVersion = int.MinValue;
    internal Vector3 RelPos, RelScale;
    /// <summary>Set when the collider's own settings changed: its primitive must be made again, not reused.</summary>
    internal bool ShapeChanged = true;
    internal Quaternion RelRot = Quaternion.Identity;
    internal PhysicsBody? OwnStatic;
    internal Transform CachedTransform = null!;
    // Registration order in the world (the order it looks at changed colliders in), and whether this one waits there.
    internal long Sequence;
    internal bool Queued;

    internal void TransformChanged() => World?.ColliderMoved(this);

    /// <summary>Reports overlaps instead of pushing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            _isTrigger = value;
            Changed();
        }
    }

    /// <summary>Surface friction and bounciness; <see cref="PhysicsMaterial.Default"/> when unset.</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            Changed();
        }
    }

    /// <summary>The rigid body this collider moves with, or null when it is static.</summary>
    public RigidBody? AttachedBody => Body?.Component;

    /// <summary>The layer of the collider's object.</summary>
    public int Layer => SceneObject.Layer;

    /// <summary>World-space bounds of the shape, or an empty box at the object when it has none.</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            World?.Sync();
            if (Shapes.Count == 0) return (Transform.Position, Transform.Position);
            var box = Shapes[0].WorldBoundingBox;
            for (int i = 1; i < Shapes.Count; i++)
            {
                var b = Shapes[i].WorldBoundingBox;
                box = Jitter2.LinearMath.JBoundingBox.CreateMerged(box, b);
            }
            return (box.Min.ToV(), box.Max.ToV());
        }
    }

    /// <summary>Casts a ray against this collider alone (triggers included).</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        var w = World;
        if (w == null) return false;
        return w.RaycastCollider(this, origin, direction, out hit, maxDistance);
    }

    protected internal override void OnEnabled() => PhysicsWorld.For(SceneObject.Runtime)?.Register(this);

    protected internal override void OnDisabled() => World?.Unregister(this);

    /// <summary>Marks the shape for rebuilding before the next step or query.</summary>
    protected void Changed() => World?.MarkDirty(this);

    /// <summary>An error that keeps the collider without a shape, or null when its settings are possible.</summary>
    internal abstract string? Validate();

    /// <summary>Where a one-primitive collider puts its primitive: local centre and the turn onto its axis.</summary>
    internal virtual bool TryGetPlacement(out Vector3 center, out Quaternion axis)
    {
        center = default;
        axis = Quaternion.Identity;
        return false;
    }

    /// <summary>Adds this collider's shapes to <paramref name="into"/>, placed in the body frame.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    /// <summary>
    /// The collider's one shape placed again, when the body is rebuilt without the collider having changed itself
    /// (its body's centre of mass moved at take-off or landing), instead of a new one: it takes the next id, as a
    /// new shape would, because the broad phase and the solver order pairs by it (keeping the old id changed the
    /// rides). Null when the shape must be made anew.
    /// </summary>
    internal ColliderShape? TryReplace(ColliderShape? shape, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        if (shape == null || shape.RigidBody != null || ShapeChanged || scale != RelScale || !TryGetPlacement(out var center, out var axis)) return null;
        var t = position + Vector3.Transform(center * scale, rotation);
        var r = Quaternion.Normalize(rotation * axis);
        ShapeIdOf(shape) = Jitter2.World.RequestId();
        shape.Translation = t.ToJ();
        shape.Transformation = r.ToJMatrix();
        return shape;
    }

    [System.Runtime.CompilerServices.UnsafeAccessor(System.Runtime.CompilerServices.UnsafeAccessorKind.Field, Name = "ShapeId")]
    private static extern ref ulong ShapeIdOf(Jitter2.Collision.Shapes.Shape shape);

    /// <summary>The primitive, placed at <paramref name="center"/> (local) inside a shape in the body frame.</summary>
    internal ColliderShape Place(RigidBodyShape primitive, Vector3 center, Quaternion localAxis, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var t = position + Vector3.Transform(center * scale, rotation);
        var r = Quaternion.Normalize(rotation * localAxis);
        return new ColliderShape(this, primitive, t.ToJ(), r.ToJMatrix());
    }
}

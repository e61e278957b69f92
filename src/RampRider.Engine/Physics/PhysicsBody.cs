using System.Runtime.CompilerServices;
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace RampRider.Engine.Physics;

/// <summary>
/// One Jitter body and what it stands for: a <see cref="RigidBody"/> component with its colliders, or one static
/// collider. The Jitter body's origin is the centre of mass; shapes sit around it in the body frame.
/// </summary>
internal sealed class PhysicsBody
{
    private readonly PhysicsWorld _world;
    private readonly List<RigidBodyShape> _scratch = new();
    private readonly List<RigidBodyShape> _created = new(), _solid = new();

    public readonly JBody J;
    public readonly RigidBody? Component;
    public readonly SceneObject Owner;
    public readonly List<Collider> Colliders = new();
    public readonly List<WheelCollider> Wheels = new();

    public bool ShapesDirty = true;
    public bool Removed;
    public Vector3 ComLocal;
    public int WrittenVersion = int.MinValue;
    /// <summary>The object's transform version when the body was last driven to it (kinematic and moved static bodies).</summary>
    public int DrivenVersion = int.MinValue;
    public Vector3 OwnerScale = Vector3.One;
    public Vector3 PendingAngularAcceleration;
    public bool MovedByTransform;
    public int SolidShapeCount;

    public PhysicsBody(PhysicsWorld world, JBody j, RigidBody? component, SceneObject owner)
    {
        _world = world;
        J = j;
        Component = component;
        Owner = owner;
        j.Tag = this;
        j.Damping = (0f, 0f);
    }

    public bool IsStaticCollider => Component == null;

    // Jitter's own steps of moving a body, reached once: its inertia in world space and its waking.
    private static readonly Action<JBody>? UpdateWorldInertia =
        typeof(JBody).GetMethod("UpdateWorldInertia", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, Type.EmptyTypes)
            ?.CreateDelegate<Action<JBody>>();
    private static readonly Action<Jitter2.World, JBody, bool>? ActivateNextStep =
        typeof(Jitter2.World).GetMethod("ActivateBodyNextStep", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, [typeof(JBody), typeof(bool)])
            ?.CreateDelegate<Action<Jitter2.World, JBody, bool>>();

    /// <summary>
    /// Gives the body a new pose as Jitter's position setter does (world inertia, saved contacts dropped, woken
    /// with what touches it), except in the broad phase: Jitter takes each shape out of its tree and puts it back,
    /// with two walks for its pairs, on every pose it is given. Here a shape whose new bounds still lie inside its
    /// node's enlarged box stays where it is, as Jitter's own step leaves a moved body; only one that left it is
    /// put in again.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void MoveTo(JVector position, JQuaternion orientation, float broadphaseDt)
    {
        if (UpdateWorldInertia == null || ActivateNextStep == null)
        {
            J.Data.Orientation = orientation;
            J.Position = position;
            return;
        }
        ref var data = ref J.Data;
        data.Position = position;
        data.Orientation = orientation;
        UpdateWorldInertia(J);
        J.ClearContactCache();
        var tree = J.World.DynamicTree;
        var nodes = tree.Nodes;
        var shapes = J.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            var shape = shapes[i];
            shape.UpdateWorldBoundingBox(broadphaseDt);
            int node = ((Jitter2.Collision.IDynamicTreeProxy)shape).NodePtr;
            if ((uint)node >= (uint)nodes.Length || !nodes[node].ExpandedBox.Contains(shape.WorldBoundingBox))
            {
                tree.Update(shape, broadphaseDt);
                nodes = tree.Nodes;
            }
        }
        ActivateNextStep(J.World, J, true);
    }

    public void MarkShapesDirty()
    {
        ShapesDirty = true;
        _world.BodiesDirty = true;
    }

    /// <summary>Object pose of the owner as the body would place it: world centre of mass and rotation.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public (Vector3 Com, Quaternion Rotation) TargetPose()
    {
        var t = Owner.Transform;
        var rot = t.Rotation;
        return (t.Position + Vector3.Transform(ComLocal * t.LossyScale, rot), rot);
    }

    /// <summary>Rebuilds every shape from the colliders, then mass, inertia and constraints.</summary>
    public void RebuildShapes()
    {
        ShapesDirty = false;
        if (IsStaticCollider) _world.StaticShapesChanged();
        var oldCom = ComLocal;
        var old = J.Shapes;
        if (old.Count > 0)
        {
            _scratch.Clear();
            for (int i = 0; i < old.Count; i++) _scratch.Add(old[i]);
            // One at a time: the calls taking a list walk it through its interface (garbage at every rebuild).
            for (int i = 0; i < _scratch.Count; i++) J.RemoveShape(_scratch[i], MassInertiaUpdateMode.Preserve);
            foreach (var s in _scratch) _world.ForgetShape(s);
            _scratch.Clear();
        }

        var ownerT = Owner.Transform;
        var ownerRot = ownerT.Rotation;
        var ownerPos = ownerT.Position;
        var invOwnerRot = Quaternion.Inverse(ownerRot);
        OwnerScale = ownerT.LossyScale;
        var created = _created;
        var solid = _solid;
        created.Clear();
        solid.Clear();
        foreach (var c in Colliders)
        {
            var reusable = c.Shapes.Count == 1 ? c.Shapes[0] as ColliderShape : null;
            c.Shapes.Clear();
            var error = c.Validate();
            if (error != null)
            {
                if (c.ReportedError != error)
                {
                    Log.Error($"Collider on '{c.SceneObject.Name}': {error}; it has no shape until fixed.");
                    c.ReportedError = error;
                }
                continue;
            }
            c.ReportedError = null;
            var ct = c.Transform;
            // Body frame before the centre-of-mass shift: the owner's unscaled frame.
            var relPos = Vector3.Transform(ct.Position - ownerPos, invOwnerRot);
            var relRot = Quaternion.Normalize(invOwnerRot * ct.Rotation);
            int before = _scratch.Count;
            var remade = c.TryReplace(reusable, relPos, relRot, ct.LossyScale);
            c.RelPos = relPos;
            c.RelRot = relRot;
            c.RelScale = ct.LossyScale;
            c.ShapeChanged = false;
            if (remade != null) _scratch.Add(remade);
            else if (!TryCreate(c, relPos, relRot, ct.LossyScale)) continue;
            for (int i = before; i < _scratch.Count; i++)
            {
                c.Shapes.Add(_scratch[i]);
                created.Add(_scratch[i]);
                if (!c.IsTrigger && _scratch[i] is ColliderShape) solid.Add(_scratch[i]);
            }
        }
        _scratch.Clear();

        // Centre of mass: the setting, or the volume centre of the solid shapes.
        ComLocal = Vector3.Zero;
        float volume = 0f;
        var centroid = Vector3.Zero;
        foreach (var s in solid)
        {
            s.CalculateMassInertia(out _, out var shapeCom, out float m);
            volume += m;
            centroid += shapeCom.ToV() * m;
        }
        if (Component != null)
        {
            if (Component.CenterOfMassSet) ComLocal = Component.CenterOfMassSetting * OwnerScale;
            else if (volume > 0f) ComLocal = centroid / volume;
        }
        if (ComLocal != Vector3.Zero)
        {
            var shift = ComLocal.ToJ();
            foreach (var s in created)
            {
                if (s is ColliderShape cs) cs.Translation -= shift;
            }
        }
        // Triangles live in their mesh; a body made of a mesh keeps its origin at the object.
        if (Component == null) ComLocal = Vector3.Zero;
        if (Component != null) ComLocal /= SafeScale(OwnerScale);

        var (com, rot) = TargetPose();
        J.Position = com.ToJ();
        J.Orientation = rot.ToJ();
        for (int i = 0; i < created.Count; i++) J.AddShape(created[i], MassInertiaUpdateMode.Preserve);
        foreach (var s in created) _world.RememberShape(s);
        SolidShapeCount = solid.Count;
        ApplyMaterial();
        ApplyMass();
        WrittenVersion = Owner.Transform.Version;
        // Joints are made again only when the centre of mass really moved: the owner's scale, read back from a
        // turning bone's matrix, wobbles in the last bits, and a joint remade for that marked the bodies' shapes
        // dirty again (ignoring the joined pair), so a ragdoll rebuilt its bodies and joints every step.
        if (Vector3.DistanceSquared(ComLocal, oldCom) > 1e-12f) _world.BodyReshaped(this);
        created.Clear();
        solid.Clear();
    }

    private bool TryCreate(Collider c, Vector3 relPos, Quaternion relRot, Vector3 scale)
    {
        int before = _scratch.Count;
        try
        {
            c.CreateShapes(_scratch, relPos, relRot, scale);
            return true;
        }
        catch (Exception ex) when (ex is ArgumentException or InvalidOperationException)
        {
            Log.Error($"Collider on '{c.SceneObject.Name}' could not be built: {ex.Message}");
            _scratch.RemoveRange(before, _scratch.Count - before);
            return false;
        }
    }

    /// <summary>A point in the owner's local space, placed by the Jitter body's present pose.</summary>
    public Vector3 ObjectPointToWorld(Vector3 local) =>
        J.Position.ToV() + Vector3.Transform((local - ComLocal) * OwnerScale, J.Orientation.ToQ());

    public Vector3 WorldToObjectPoint(Vector3 world)
    {
        var l = Vector3.Transform(world - J.Position.ToV(), Quaternion.Conjugate(J.Orientation.ToQ()));
        return l / SafeScale(OwnerScale) + ComLocal;
    }

    /// <summary>
    /// Moves a collider's primitive within the body when only its pose relative to the body changed (a wheel that
    /// spins, an axle that travels), keeping its contacts; false when the shapes must be rebuilt instead.
    /// </summary>
    public bool TryMoveShape(Collider c, Vector3 relPos, Quaternion relRot)
    {
        if (Component == null || !Component.CenterOfMassSet) return false; // the volume centre would move too
        if (c.Shapes.Count != 1 || c.Shapes[0] is not ColliderShape cs) return false;
        var scale = c.CachedTransform.LossyScale;
        if (scale != c.RelScale || Owner.Transform.LossyScale != OwnerScale) return false;
        if (!c.TryGetPlacement(out var center, out var axis)) return false;
        var t = relPos + Vector3.Transform(center * scale, relRot) - ComLocal * OwnerScale;
        cs.Translation = t.ToJ();
        cs.Transformation = Quaternion.Normalize(relRot * axis).ToJMatrix();
        cs.UpdateWorldBoundingBox();
        c.RelPos = relPos;
        c.RelRot = relRot;
        ApplyMass();
        return true;
    }

    private static Vector3 SafeScale(Vector3 s) => new(
        MathF.Abs(s.X) < 1e-9f ? 1f : s.X, MathF.Abs(s.Y) < 1e-9f ? 1f : s.Y, MathF.Abs(s.Z) < 1e-9f ? 1f : s.Z);

    public void ApplyMaterial()
    {
        foreach (var c in Colliders)
        {
            if (c.IsTrigger || c.Shapes.Count == 0) continue;
            var m = c.Material ?? PhysicsMaterial.Default;
            J.Friction = MathF.Max(0f, m.Friction);
            J.Restitution = Math.Clamp(m.Bounciness, 0f, 1f);
            return;
        }
        J.Friction = PhysicsMaterial.Default.Friction;
        J.Restitution = PhysicsMaterial.Default.Bounciness;
    }

    /// <summary>Mass and inertia from the solid shapes (unit density, scaled to the mass), frozen axes removed.</summary>
    public void ApplyMass()
    {
        if (Component == null) return;
        float mass = Component.Mass;
        JSymmetricMatrix inertia = JSymmetricMatrix.Zero;
        float volume = 0f;
        foreach (var sh in J.Shapes)
        {
            if (sh is not ColliderShape cs || cs.Owner.IsTrigger) continue;
            cs.CalculateMassInertia(out var I, out _, out float m);
            inertia = JSymmetricMatrix.Add(inertia, I);
            volume += m;
        }
        var identity = JSymmetricMatrix.Identity;
        // Without solid shapes the body turns like a ball of half a metre's radius.
        if (volume > 1e-12f) inertia = JSymmetricMatrix.Multiply(inertia, mass / volume);
        else inertia = JSymmetricMatrix.Multiply(identity, mass * 0.1f);
        if (!JSymmetricMatrix.Inverse(inertia, out var inv))
            inv = JSymmetricMatrix.Multiply(identity, 1f / (mass * 0.1f));
        var c = Component.Constraints;
        if ((c & BodyConstraints.FreezeRotationX) != 0) { inv.M11 = 0; inv.M12 = 0; inv.M13 = 0; }
        if ((c & BodyConstraints.FreezeRotationY) != 0) { inv.M12 = 0; inv.M22 = 0; inv.M23 = 0; }
        if ((c & BodyConstraints.FreezeRotationZ) != 0) { inv.M13 = 0; inv.M23 = 0; inv.M33 = 0; }
        J.SetMassInertia(inv, 1f / mass, setAsInverse: true);
    }

    public void ApplyMotionType()
    {
        if (Component == null) return;
        if (Component.IsKinematic)
        {
            J.MotionType = MotionType.Kinematic;
        }
        else
        {
            // It keeps the velocity it followed its transform with: a rider riding along is thrown at the bike's speed.
            J.MotionType = MotionType.Dynamic;
            J.SetActivationState(true);
        }
        ApplyConstraints();
        WrittenVersion = Owner.Transform.Version;
    }

    public void ApplyConstraints()
    {
        if (Component == null) return;
        var c = Component.Constraints;
        var allowed = MotionAxes.All;
        if ((c & BodyConstraints.FreezePositionX) != 0) allowed &= ~MotionAxes.LinearX;
        if ((c & BodyConstraints.FreezePositionY) != 0) allowed &= ~MotionAxes.LinearY;
        if ((c & BodyConstraints.FreezePositionZ) != 0) allowed &= ~MotionAxes.LinearZ;
        if (J.AllowedMotion != allowed) J.AllowedMotion = allowed;
        ApplyMass();
        J.AngularVelocity = FilterAngular(J.AngularVelocity.ToV()).ToJ();
    }

    /// <summary>Removes the parts of an angular velocity about frozen body axes.</summary>
    public Vector3 FilterAngular(Vector3 w)
    {
        if (Component == null) return w;
        var c = Component.Constraints & BodyConstraints.FreezeRotation;
        if (c == 0) return w;
        if (c == BodyConstraints.FreezeRotation) return Vector3.Zero;
        var q = J.Orientation.ToQ();
        if ((c & BodyConstraints.FreezeRotationX) != 0) { var a = Vector3.Transform(Vector3.UnitX, q); w -= a * Vector3.Dot(w, a); }
        if ((c & BodyConstraints.FreezeRotationY) != 0) { var a = Vector3.Transform(Vector3.UnitY, q); w -= a * Vector3.Dot(w, a); }
        if ((c & BodyConstraints.FreezeRotationZ) != 0) { var a = Vector3.Transform(Vector3.UnitZ, q); w -= a * Vector3.Dot(w, a); }
        return w;
    }

    /// <summary>Set while the body's broad-phase bounds wait for <see cref="PhysicsWorld"/> to renew them.</summary>
    public bool BoundsStale;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void ApplyImpulse(Vector3 impulse, Vector3 point)
    {
        if (J.MotionType != MotionType.Dynamic) return;
        var i = impulse.ToJ();
        var p = point.ToJ();
        if (!_world.InSubstep)
        {
            J.ApplyImpulse(i, p);
            return;
        }
        // Jitter's own impulse, written to the body's data: Jitter would also renew the broad-phase bounds of a body
        // with continuous collision on at each impulse (taking its shapes out of the tree and putting them back), and
        // the tyres give a dozen impulses a substep. The bounds are renewed once, when the substep's pushes are done.
        if (MathHelper.CloseToZero(in i)) return;
        J.SetActivationState(true);
        ref var data = ref J.Data;
        JVector.Subtract(in p, in data.Position, out var arm);
        JVector.Cross(in arm, in i, out arm);
        var velocity = data.Velocity;
        var angular = data.AngularVelocity;
        data.Velocity += JVector.Multiply(in i, in data.InverseMassVector);
        data.AngularVelocity += JVector.Transform(in arm, in data.InverseInertiaWorld);
        if (!BoundsStale && J.EnableCcd && (velocity != data.Velocity || angular != data.AngularVelocity)) _world.BoundsMoved(this);
    }

    /// <summary>Changes the angular velocity by the world inverse inertia times <paramref name="angularImpulse"/>.</summary>
    public void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        if (J.MotionType != MotionType.Dynamic) return;
        var dw = InverseInertiaWorld(angularImpulse);
        J.AngularVelocity = (J.AngularVelocity.ToV() + dw).ToJ();
    }

    /// <summary>World inverse inertia applied to a vector: R I⁻¹ Rᵀ v.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public Vector3 InverseInertiaWorld(Vector3 v)
    {
        var q = J.Orientation.ToQ();
        var local = Vector3.Transform(v, Quaternion.Conjugate(q));
        var inv = J.InverseInertia;
        var r = new Vector3(
            inv.M11 * local.X + inv.M12 * local.Y + inv.M13 * local.Z,
            inv.M12 * local.X + inv.M22 * local.Y + inv.M23 * local.Z,
            inv.M13 * local.X + inv.M23 * local.Y + inv.M33 * local.Z);
        return Vector3.Transform(r, q);
    }

    public float InverseMass => J.MotionType == MotionType.Dynamic && Component != null ? 1f / Component.Mass : 0f;
}

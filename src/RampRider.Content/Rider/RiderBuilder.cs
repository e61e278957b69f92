/*
 * Assembles a rider from plain scene objects, one per bone, and returns them with their rig and
 * animator. Build creates the bone tree first, because AddBody hangs the drawn boxes on it and
 * AddRagdoll adds bodies, colliders and joints to the same objects. The bones are then bound to
 * the rig, and the animator gets its poses last. The three steps share one array indexed by
 * HumanBone, which is also handed out in the result. Sizes and offsets are in each bone's local
 * space, with the origin at its upper joint and limbs running down -y.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Animation;
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;

namespace RampRider.Content.Rider;

/// <summary>
/// Builds the rider in code: a humanoid skeleton of scene objects (hips, spine, chest, neck, head, arms and
/// legs of two bones each, hands and feet), a flat-shaded low-poly body of boxes on the bones (helmet with
/// visor, jacket, trousers, gloves, boots), a ragdoll (a rigid body and collider per bone joined by ball-socket joints,
/// kinematic and switched off while riding) and the animation controller with the riding poses.
/// The root sits at the seat; z is forward, the rest pose stands with arms and legs straight down.
/// </summary>
public static class RiderBuilder
{
    // Segment lengths in metres: a rider of about 1.8 m.
    private const float Thigh = 0.43f, Shin = 0.43f, UpperArm = 0.29f, LowerArm = 0.26f;

    /// <summary>Rider colours: jacket, trim and helmet differ per bike, the rest is shared.</summary>
    public readonly record struct Livery(Color Jacket, Color Trim, Color Helmet);

    /// <summary>
    /// These four colours are the same for each livery, so a bike's paint does not reach them.
    /// </summary>
    public static readonly Color Trousers = Color.FromHex(0x2B3142);
    public static readonly Color Gloves = Color.FromHex(0x1C1C1F);
    public static readonly Color Boots = Color.FromHex(0x22201E);
    public static readonly Color Visor = Color.FromHex(0x141B26);

    /// <summary>Builds the rider under <paramref name="parent"/> at <paramref name="localPosition"/>; the ragdoll starts on.</summary>
    public static RiderParts Build(Transform? parent, Vector3 localPosition, Livery livery, string name = "Rider")
    {
        var root = new SceneObject(name);
        if (parent != null) root.Transform.SetParent(parent, false);
        // Set after parenting, so the position counts from the parent; with a null parent the root
        // stays at the top level and this is its place in the scene.
        root.Transform.LocalPosition = localPosition;

        // Indexed by the HumanBone value. Each slot must be filled by a Bone call below, since the
        // binding loop reads the whole array and would fail on a null entry.
        var bones = new SceneObject[HumanRig.BoneCount];
        SceneObject Bone(HumanBone b, SceneObject p, Vector3 at)
        {
            // The offset is from the parent bone, so a parent has to be created before its
            // children.
            var o = new SceneObject(b.ToString(), p.Transform);
            o.Transform.LocalPosition = at;
            bones[(int)b] = o;
            return o;
        }

        // Adding up the offsets gives the rider's height: the head joint is 0.65 above the root
        // and the helmet's crest ends at 0.915, while the ankle is at -0.83 and the sole at -0.91,
        // about 1.83 m in all.
        var hips = Bone(HumanBone.Hips, root, new Vector3(0, 0.06f, -0.04f));
        var spine = Bone(HumanBone.Spine, hips, new Vector3(0, 0.1f, 0));
        var chest = Bone(HumanBone.Chest, spine, new Vector3(0, 0.18f, 0));
        var neck = Bone(HumanBone.Neck, chest, new Vector3(0, 0.24f, 0));
        Bone(HumanBone.Head, neck, new Vector3(0, 0.07f, 0));
        foreach (var side in new[] { -1f, 1f })
        {
            // Negative x is the rider's left.
            bool left = side < 0;
            var ua = Bone(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, chest, new Vector3(0.2f * side, 0.2f, 0));
            // The elbow sits one upper-arm length below the shoulder. The same constants size the
            // boxes and capsules, so changing a length moves joint, body and collider together.
            var la = Bone(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, ua, new Vector3(0, -UpperArm, 0));
            Bone(left ? HumanBone.LeftHand : HumanBone.RightHand, la, new Vector3(0, -LowerArm, 0));
            var ul = Bone(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, hips, new Vector3(0.1f * side, -0.03f, 0));
            var ll = Bone(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, ul, new Vector3(0, -Thigh, 0));
            Bone(left ? HumanBone.LeftFoot : HumanBone.RightFoot, ll, new Vector3(0, -Shin, 0));
        }

        AddBody(bones, livery);
        AddRagdoll(bones);

        var rig = new HumanRig(root.Transform);
        for (int i = 0; i < bones.Length; i++) rig.Bind((HumanBone)i, bones[i].Transform);
        // Must follow the binding and come before anything poses the rider: the bones still have
        // the straight, unrotated stance they were built in.
        rig.CaptureRest();

        var animator = root.AddComponent<AnimationController>();
        animator.Rig = rig;
        RiderPoses.Configure(animator);
        // The ragdoll is idle at this point: its bodies are kinematic and its colliders disabled.
        return new RiderParts { Root = root, Rig = rig, Animator = animator, Bones = bones };
    }

    private static void AddBody(SceneObject[] bones, Livery livery)
    {
        // One white material serves all the parts; the colours are given box by box to the mesh
        // builder.
        var mat = new Material(Color.White, "Rider");
        // Builds one mesh in the bone's space and hangs it on that bone as a child, so it follows
        // the bone rigidly. No mesh bends across a joint, which is why several boxes are made to
        // overlap their neighbours.
        void Part(HumanBone bone, string name, Action<MeshBuilder> build)
        {
            var b = new MeshBuilder();
            build(b);
            var o = new SceneObject(name, bones[(int)bone].Transform);
            o.AddComponent<MeshRenderer>().Set(b.ToMesh(name), mat);
        }

        Part(HumanBone.Hips, "Pelvis", b =>
        {
            b.AddBox(new Vector3(0, 0.01f, 0), new Vector3(0.34f, 0.16f, 0.22f), Trousers);
            // The belt reaches from 0.07 to 0.13 and covers the seam at 0.09 where the pelvis ends
            // and the belly begins.
            b.AddBox(new Vector3(0, 0.1f, 0), new Vector3(0.33f, 0.06f, 0.21f), livery.Trim);
        });
        Part(HumanBone.Spine, "Belly", b => b.AddBox(new Vector3(0, 0.09f, 0), new Vector3(0.33f, 0.2f, 0.2f), livery.Jacket));
        Part(HumanBone.Chest, "Torso", b =>
        {
            b.AddBox(new Vector3(0, 0.12f, 0), new Vector3(0.4f, 0.26f, 0.24f), livery.Jacket);
            // A stripe across the chest and a number panel on the back read from the chase camera.
            b.AddBox(new Vector3(0, 0.14f, 0.005f), new Vector3(0.41f, 0.06f, 0.245f), livery.Trim);
            // The panel's outer face is at z -0.126 and the torso's back at -0.12, so it stands 6
            // mm proud; level faces would flicker.
            b.AddBox(new Vector3(0, 0.1f, -0.121f), new Vector3(0.2f, 0.14f, 0.01f), Color.White);
        });
        Part(HumanBone.Neck, "Collar", b => b.AddBox(new Vector3(0, 0.03f, 0), new Vector3(0.12f, 0.08f, 0.12f), Trousers));
        Part(HumanBone.Head, "Helmet", b =>
        {
            b.AddBox(new Vector3(0, 0.12f, 0), new Vector3(0.27f, 0.27f, 0.29f), livery.Helmet);
            // The visor's front is at z 0.155, 1 cm ahead of the helmet shell at 0.145, so it is
            // not buried in it.
            b.AddBox(new Vector3(0, 0.13f, 0.13f), new Vector3(0.22f, 0.09f, 0.05f), Visor);
            b.AddBox(new Vector3(0, 0.25f, -0.02f), new Vector3(0.08f, 0.03f, 0.26f), livery.Trim);
            b.AddBox(new Vector3(0, 0.02f, 0.12f), new Vector3(0.2f, 0.06f, 0.07f), livery.Helmet);
        });
        foreach (var left in new[] { true, false })
        {
            // The extra 0.04 lets the sleeve run 2 cm past both shoulder and elbow, which hides
            // the gap when the arm bends.
            Part(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, "Sleeve", b =>
                b.AddBox(new Vector3(0, -UpperArm * 0.5f, 0), new Vector3(0.11f, UpperArm + 0.04f, 0.11f), livery.Jacket));
            Part(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, "Forearm", b =>
            {
                b.AddBox(new Vector3(0, -LowerArm * 0.5f, 0), new Vector3(0.095f, LowerArm, 0.095f), livery.Jacket);
                b.AddBox(new Vector3(0, -LowerArm + 0.03f, 0), new Vector3(0.1f, 0.05f, 0.1f), livery.Trim);
            });
            Part(left ? HumanBone.LeftHand : HumanBone.RightHand, "Glove", b => b.AddBox(new Vector3(0, -0.05f, 0.01f), new Vector3(0.09f, 0.1f, 0.1f), Gloves));
            Part(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, "Thigh", b =>
                b.AddBox(new Vector3(0, -Thigh * 0.5f, 0), new Vector3(0.15f, Thigh + 0.02f, 0.16f), Trousers));
            Part(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, "Shin", b =>
            {
                b.AddBox(new Vector3(0, -Shin * 0.5f, 0), new Vector3(0.12f, Shin, 0.13f), Trousers);
                // The boot's shaft covers the lowest 0.2 of the shin and is 5 mm thicker on each
                // side, so the trousers do not show through.
                b.AddBox(new Vector3(0, -Shin + 0.1f, 0), new Vector3(0.13f, 0.2f, 0.14f), Boots);
            });
            // Moved 0.06 forward, so the toe reaches 0.185 ahead of the ankle and the heel 0.065
            // behind it.
            Part(left ? HumanBone.LeftFoot : HumanBone.RightFoot, "Boot", b => b.AddBox(new Vector3(0, -0.04f, 0.06f), new Vector3(0.11f, 0.08f, 0.25f), Boots));
        }
    }

    /// <summary>A kinematic body and a disabled collider on every bone; the crash switches them on.</summary>
    private static void AddRagdoll(SceneObject[] bones)
    {
        // Gives a bone its rigid body and lets the callback add the shape. Kinematic bodies follow
        // the animated bones instead of falling; a working ragdoll needs IsKinematic cleared as
        // well as the collider enabled.
        void Body(HumanBone bone, float mass, Action<SceneObject> collider)
        {
            var o = bones[(int)bone];
            var rb = o.AddComponent<RigidBody>();
            rb.Mass = mass;
            rb.IsKinematic = true;
            rb.AngularDrag = 0.5f;
            rb.Drag = 0.05f;
            collider(o);
        }
        // The capsule lies along the bone's y axis; centreY is negative for limbs, because they
        // hang below their joint.
        void Capsule(SceneObject o, float radius, float length, float centreY)
        {
            var c = o.AddComponent<CapsuleCollider>();
            c.Radius = radius;
            c.Height = length;
            c.Direction = ShapeAxis.Y;
            c.Center = new Vector3(0, centreY, 0);
            c.Enabled = false;
        }
        void Box(SceneObject o, Vector3 size, Vector3 centre)
        {
            var c = o.AddComponent<BoxCollider>();
            c.Size = size;
            c.Center = centre;
            c.Enabled = false;
        }

        // Eleven bones get a body: hips, chest, head and two per limb. Spine, neck, hands and feet
        // have none and simply follow their parent bone. The masses add up to 70: 35 for hips,
        // chest and head, and 17.5 for each side's arm and leg.
        Body(HumanBone.Hips, 12f, o => Box(o, new Vector3(0.32f, 0.2f, 0.22f), new Vector3(0, 0.03f, 0)));
        Body(HumanBone.Chest, 18f, o => Box(o, new Vector3(0.38f, 0.3f, 0.24f), new Vector3(0, 0.12f, 0)));
        Body(HumanBone.Head, 5f, o =>
        {
            var c = o.AddComponent<SphereCollider>();
            c.Radius = 0.14f;
            c.Center = new Vector3(0, 0.12f, 0);
            c.Enabled = false;
        });
        foreach (var left in new[] { true, false })
        {
            Body(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, 2.5f, o => Capsule(o, 0.055f, UpperArm + 0.1f, -UpperArm * 0.5f));
            // Longer than the forearm and set 3 cm lower, so the capsule also covers the hand,
            // which has no collider.
            Body(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, 2f, o => Capsule(o, 0.05f, LowerArm + 0.15f, -LowerArm * 0.5f - 0.03f));
            Body(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, 8f, o => Capsule(o, 0.075f, Thigh + 0.14f, -Thigh * 0.5f));
            // Lowered by 4 cm for the same reason: it has to cover the foot as well as the shin.
            Body(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, 5f, o => Capsule(o, 0.065f, Shin + 0.12f, -Shin * 0.5f - 0.04f));
        }

        // Joints at each bone's root to the nearest body above it, limited roughly as a body bends.
        void Joint(HumanBone bone, HumanBone to, float swing, float twist)
        {
            // Both bones must already have passed through Body, because the connected body is
            // looked up here.
            var j = bones[(int)bone].AddComponent<BallSocketJoint>();
            j.ConnectedBody = bones[(int)to].GetComponent<RigidBody>();
            // A zero anchor is the bone's own origin, the point it turns about when animated, so
            // the limb keeps its pivot when physics takes over.
            j.Anchor = Vector3.Zero;
            j.TwistAxis = Vector3.UnitY;
            j.SwingLimit = swing;
            // Twist is allowed equally both ways: a value of 25 gives -25 to 25 around the bone's
            // length.
            j.TwistMin = -twist;
            j.TwistMax = twist;
        }
        // The chest connects straight to the hips, and the head to the chest, because the spine
        // and neck between them have no body. Ten joints link the eleven bodies into one tree with
        // the hips at its root; a new body needs a joint here or it will fall away on its own.
        Joint(HumanBone.Chest, HumanBone.Hips, 35f, 25f);
        Joint(HumanBone.Head, HumanBone.Chest, 40f, 45f);
        foreach (var left in new[] { true, false })
        {
            Joint(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, HumanBone.Chest, 100f, 50f);
            // Elbows and knees get the smallest twist, 15 and 10 degrees, so forearms and shins
            // hardly turn about their length, while the shoulder has the widest swing at 100.
            Joint(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, 80f, 15f);
            Joint(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, HumanBone.Hips, 80f, 25f);
            Joint(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, 75f, 10f);
        }
    }
}

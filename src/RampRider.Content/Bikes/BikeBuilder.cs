/*
 * Assembles one bike from a definition: a root object carrying the rigid body, colliders and
 * controller, with the visible model hung beneath it. Build creates the objects in a fixed order
 * and passes coloured shapes to a ModelKit, which only collects them until Finish turns them into
 * meshes, so Finish has to follow the last part. AddPhysics then adds the body and colliders, and
 * Configure copies the tuning into the controller and hands it the objects it works on. Model
 * positions are in the main body's space: y = 0 is the ground, z = 0 the rear axle and z = L (the
 * wheelbase) the front axle.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content.Bikes;

/// <summary>
/// Builds one bike from its definition: the physical root (body, controller) and the visible model.
/// <para>Hierarchy (child indices matter: the ride manager finds the engine-sound object as child 3 of child 0):</para>
/// <code>
/// Bike{i}                     root: rigid body, body collider, BikeControl; tag "Player"
///   0 MainBody                origin on the ground under the rear axle; leans and wheelies
///     0 Frame                 tank, seat, engine, tail, fairing
///     1 Handlebar             the fork, turned about its raked axis (bikeSteer)
///         AxleFront > WheelFront
///         HandLeft, HandRight grips (rider's hand targets)
///     2 Exhaust               pipe; BoostAnchor1, BoostAnchor2 at its end
///     3 EngineSound           the engine layers
///     4 TailLight             BrakeLight anchor
///     5 Rider                 RiderSeat, FootLeft, FootRight, EventPoint (crash sensor, facing forward)
///     6 AxleBack > WheelBack
///     7 SwingArm
///   1 Sounds                  crash, nitro and gear-click sources
/// </code>
/// </summary>
public static class BikeBuilder
{
    /// <summary>Height of the root above the ground at rest; the controller's centre of mass (0, -0.6, 0) sits near the ground.</summary>
    public const float RootHeight = 0.6f;

    /// <summary>
    /// References to the objects Build made, not copies, so moving one moves the model. Wheels and
    /// axles are not listed here; Build hands them to the controller, where they sit in
    /// bikeWheels.wheels.
    /// </summary>
    public sealed class Parts
    {
        public required SceneObject Root;
        public required BikeControl Control;
        public required SceneObject MainBody;
        public required SceneObject Handlebar;
        public required SceneObject Exhaust;
        public required SceneObject EngineSound;
        public required SceneObject TailLight;
        public required SceneObject Rider;
        public required SceneObject Sounds;
        public required SceneObject RiderSeat, HandLeft, HandRight, FootLeft, FootRight, EventPoint;
        public required SceneObject BoostAnchor1, BoostAnchor2, BrakeLightAnchor;
    }

    /// <summary>
    /// The position is that of the root, so its y must be RootHeight above the ground for the tyres
    /// to touch it. Finish also flushes any parts the caller had already queued in the same kit.
    /// </summary>
    public static Parts Build(BikeDefinition def, ModelKit kit, Vector3 position, Quaternion rotation)
    {
        float L = def.Wheelbase;
        float r = def.WheelRadius;
        var root = new SceneObject("Bike" + def.Index) { Tag = "Player" };
        root.Transform.SetPositionAndRotation(position, rotation);

        // Moves the model's origin down to the ground and back to the rear axle. With a wheelbase
        // of 1.38 the offset is (0, -0.6, -0.69), which leaves the axles 0.69 behind and ahead of
        // the root. From here on, the order of the Empty calls on mb sets the child indices;
        // coloured parts are merged and add no child.
        var mainBody = ModelKit.Empty(root.Transform, "MainBody", new Vector3(0f, -RootHeight, -L * 0.5f));
        var mb = mainBody.Transform;

        // 0 Frame
        var frame = ModelKit.Empty(mb, "Frame", Vector3.Zero);
        BuildFrame(def, kit, frame.Transform);

        // 1 Handlebar (fork): raked axis from the front axle up to the steering head.
        var head = new Vector3(0f, def.Style == 0 ? 1.02f : 0.95f, L - 0.24f);
        // A tyre of radius r touches the ground when its axle is at height r.
        var axleFront = new Vector3(0f, r, L);
        var forkAxis = head - axleFront;
        float forkLen = forkAxis.Length();
        // Angle about x that tilts local y onto the fork axis. For style 0 with r = 0.33 the axis
        // is (0, 0.69, -0.24), about -19 degrees, so the top of the fork leans back. The handlebar
        // takes this rotation, and turning it about its own y axis therefore steers about the
        // raked fork.
        var rake = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan2(forkAxis.Z, forkAxis.Y));
        var handlebar = ModelKit.Empty(mb, "Handlebar", head, rake);
        var hb = handlebar.Transform;
        // The tube is centred half a fork length below the steering head, so it runs from the head
        // down to the axle.
        kit.Tube(hb, "ForkLeft", new Vector3(-0.09f, -forkLen * 0.5f, 0f), 0.05f, forkLen, Color.FromHex(0xC8C8D0));
        kit.Tube(hb, "ForkRight", new Vector3(0.09f, -forkLen * 0.5f, 0f), 0.05f, forkLen, Color.FromHex(0xC8C8D0));
        kit.Box(hb, "Clamp", new Vector3(0f, 0f, 0f), new Vector3(0.26f, 0.05f, 0.08f), def.Trim);
        // Trail bars are 0.78 wide, street 0.68, sport and superbike 0.56; the last two also sit
        // lower.
        float barWidth = def.Style == 0 ? 0.78f : def.Style >= 2 ? 0.56f : 0.68f;
        float barHeight = def.Style >= 2 ? 0.04f : 0.14f;
        kit.Tube(hb, "Bar", new Vector3(0f, barHeight, -0.06f), 0.035f, barWidth, Color.FromHex(0x303036), MathX.Euler(0f, 0f, 90f));
        // The hand anchors sit at 45 percent of the bar width from the middle, just inside the
        // ends: 0.351 out on a bar of 0.78. Changing the bar width moves the hands and grips with
        // it.
        var handLeft = ModelKit.Empty(hb, "HandLeft", new Vector3(-barWidth * 0.45f, barHeight, -0.06f));
        var handRight = ModelKit.Empty(hb, "HandRight", new Vector3(barWidth * 0.45f, barHeight, -0.06f));
        kit.Tube(handLeft.Transform, "Grip", Vector3.Zero, 0.045f, 0.12f, Color.FromHex(0x1A1A1A), MathX.Euler(0f, 0f, 90f));
        kit.Tube(handRight.Transform, "Grip", Vector3.Zero, 0.045f, 0.12f, Color.FromHex(0x1A1A1A), MathX.Euler(0f, 0f, 90f));
        if (def.Style < 2)
        {
            // Only styles 0 and 1 have a lamp that turns with the fork. BuildFrame gives the
            // faired styles fixed ones.
            kit.Tube(hb, "Headlight", new Vector3(0f, -0.08f, 0.12f), 0.17f, 0.1f, Color.FromHex(0xFFF4C8), MathX.Euler(90f, 0f, 0f));
        }
        // One fork length down the raked axis lands exactly on the axleFront point worked out
        // above.
        var axleF = ModelKit.Empty(hb, "AxleFront", new Vector3(0f, -forkLen, 0f));
        // The inverse rake cancels the tilt inherited from the handlebar, so the wheel starts with
        // its axes in line with the main body, as the back wheel does.
        var wheelF = ModelKit.Empty(axleF.Transform, "WheelFront", Vector3.Zero, Quaternion.Inverse(rake));
        BuildWheel(def, kit, wheelF.Transform, front: true);
        // Hung on the axle and not on the wheel, so that rotating the wheel object leaves the
        // fender where it is. The inverse rake levels the box, but its offset is still measured
        // along the tilted fork.
        kit.Box(axleF.Transform, "Fender", new Vector3(0f, r + 0.06f, 0.02f), new Vector3(0.14f, 0.03f, 0.42f), def.Style == 0 ? def.Paint : def.Trim, Quaternion.Inverse(rake));

        // 2 Exhaust, boost anchors at the open end.
        var exhaust = ModelKit.Empty(mb, "Exhaust", Vector3.Zero);
        var ex = exhaust.Transform;
        var pipeStart = new Vector3(0.16f, 0.36f, L * 0.55f);
        // Sport and superbike pipes sweep up to 0.72 beside the tail; the others end low at 0.4.
        var pipeEnd = def.Style >= 2 ? new Vector3(0.15f, 0.72f, -0.12f) : new Vector3(0.2f, 0.4f, -0.18f);
        // Header and can meet at (0.2, 0.33, L * 0.3). The same point is written again for the can
        // and for its direction below, so move all of them together or the pipe comes apart.
        kit.TubeBetween(ex, "Header", pipeStart, new Vector3(0.2f, 0.33f, L * 0.3f), 0.06f, Color.FromHex(0x9A9AA4));
        kit.TubeBetween(ex, "Can", new Vector3(0.2f, 0.33f, L * 0.3f), pipeEnd, 0.11f, Color.FromHex(0x5A5A64));
        var along = Vector3.Normalize(pipeEnd - new Vector3(0.2f, 0.33f, L * 0.3f));
        // Turns local z to point out along the can, so whatever is attached to a boost anchor with
        // its forward axis leaves in the direction of the pipe. The anchors sit 0.03 beyond the
        // pipe's end.
        var outward = ModelKit.FromTo(Vector3.UnitZ, along);
        var boost1 = ModelKit.Empty(ex, "BoostAnchor1", pipeEnd + along * 0.03f, outward);
        // Made for every style, 0.4 to the left of the first, although only style 3 has a left can
        // there.
        var boost2 = ModelKit.Empty(ex, "BoostAnchor2", pipeEnd + along * 0.03f + new Vector3(-0.4f, 0f, 0f), outward);
        if (def.Style == 3)
            kit.TubeBetween(ex, "CanLeft", new Vector3(-0.2f, 0.33f, L * 0.3f), pipeEnd + new Vector3(-0.4f, 0f, 0f), 0.11f, Color.FromHex(0x5A5A64));

        // 3 EngineSound
        var engineSound = ModelKit.Empty(mb, "EngineSound", new Vector3(0f, 0.45f, L * 0.55f));

        // 4 TailLight
        var tail = ModelKit.Empty(mb, "TailLight", new Vector3(0f, def.Style >= 2 ? 0.9f : 0.78f, -0.2f));
        // A glowing box has its own material, so it becomes a separate child object and is not
        // merged by Finish.
        kit.Box(tail.Transform, "Lamp", Vector3.Zero, new Vector3(0.14f, 0.06f, 0.04f), kit.Glow(Color.FromHex(0xD01818), 0.4f));
        var brakeLight = ModelKit.Empty(tail.Transform, "BrakeLight", new Vector3(0f, 0f, -0.08f));

        // 5 Rider anchors
        var rider = ModelKit.Empty(mb, "Rider", Vector3.Zero);
        var rt = rider.Transform;
        // Equals the centre height of the seat box that BuildFrame draws for the style (0.92 for
        // trail, 0.86 for the rest); change both together or the rider floats or sinks.
        float seatY = def.Style == 0 ? 0.92f : 0.86f;
        var seat = ModelKit.Empty(rt, "RiderSeat", new Vector3(0f, seatY, L * 0.32f));
        var footL = ModelKit.Empty(rt, "FootLeft", new Vector3(-0.2f, 0.34f, L * 0.4f));
        var footR = ModelKit.Empty(rt, "FootRight", new Vector3(0.2f, 0.34f, L * 0.4f));
        kit.Box(footL.Transform, "Peg", Vector3.Zero, new Vector3(0.08f, 0.02f, 0.03f), Color.FromHex(0x303036));
        kit.Box(footR.Transform, "Peg", Vector3.Zero, new Vector3(0.08f, 0.02f, 0.03f), Color.FromHex(0x303036));
        // The front tyre reaches to L + r, so the sensor sits 0.05 ahead of it: z = 1.76 for a
        // wheelbase of 1.38 and a radius of 0.33. With no rotation of its own it faces along the
        // bike's forward z axis.
        var eventPoint = ModelKit.Empty(rt, "EventPoint", new Vector3(0f, 0.55f, L + r + 0.05f));

        // 6 AxleBack > WheelBack
        var axleB = ModelKit.Empty(mb, "AxleBack", new Vector3(0f, r, 0f));
        var wheelB = ModelKit.Empty(axleB.Transform, "WheelBack", Vector3.Zero);
        BuildWheel(def, kit, wheelB.Transform, front: false);

        // 7 SwingArm
        var swing = ModelKit.Empty(mb, "SwingArm", Vector3.Zero);
        // The arms start at the rear axle's height and depth, so they follow the wheel radius.
        kit.TubeBetween(swing.Transform, "ArmLeft", new Vector3(-0.1f, r, 0f), new Vector3(-0.1f, 0.42f, L * 0.4f), 0.05f, def.Trim);
        kit.TubeBetween(swing.Transform, "ArmRight", new Vector3(0.1f, r, 0f), new Vector3(0.1f, 0.42f, L * 0.4f), 0.05f, def.Trim);
        kit.TubeBetween(swing.Transform, "Shock", new Vector3(0f, 0.45f, L * 0.22f), new Vector3(0f, 0.82f, L * 0.4f), 0.06f, Color.FromHex(0xE0B020));

        // Created after MainBody, which makes it child 1 of the root.
        var sounds = ModelKit.Empty(root.Transform, "Sounds", Vector3.Zero);

        // Until this call the coloured parts exist only as batches. A part added later would stay
        // in the kit and not be drawn until another Finish.
        kit.Finish();
        AddPhysics(def, root, wheelF, wheelB);
        // Configure writes into this component's settings, so the component must exist first, as
        // must the wheel and axle objects.
        var control = root.AddComponent<BikeControl>();
        Configure(def, control, mainBody, handlebar, wheelF, axleF, wheelB, axleB);

        return new Parts
        {
            Root = root, Control = control, MainBody = mainBody, Handlebar = handlebar, Exhaust = exhaust,
            EngineSound = engineSound, TailLight = tail, Rider = rider, Sounds = sounds,
            RiderSeat = seat, HandLeft = handLeft, HandRight = handRight, FootLeft = footL, FootRight = footR,
            EventPoint = eventPoint, BoostAnchor1 = boost1, BoostAnchor2 = boost2, BrakeLightAnchor = brakeLight,
        };
    }

    /// <summary>Copies a definition's tuning into a controller and wires the model parts it moves.</summary>
    public static void Configure(BikeDefinition def, BikeControl c, SceneObject mainBody, SceneObject handlebar,
        SceneObject wheelFront, SceneObject axleFront, SceneObject wheelBack, SceneObject axleBack)
    {
        // Mass and drag are not set here; AddPhysics puts them on the rigid body. Calling
        // Configure again with another definition changes the controller but neither the colliders
        // nor the model's size.
        var s = c.bikeSetting;
        s.MainBody = mainBody;
        s.bikeSteer = handlebar;
        s.bikePower = def.BikePower;
        s.shiftPower = def.ShiftPower;
        s.brakePower = def.BrakePower;
        s.stiffness = def.Stiffness;
        s.springs = def.Springs;
        s.dampers = def.Dampers;
        s.maxSteerAngle = def.MaxSteerAngle;
        s.maxWheelie = def.MaxWheelie;
        s.slipBrake = def.SlipBrake;
        // Replaces only the reverse ratio in slot 0; the other gears keep the controller's own
        // values.
        s.gears[0] = def.ReverseRatio;
        s.LimitBackwardSpeed = def.ReverseLimit;
        s.shiftCentre = def.ShiftCentre;
        s.hitGround =
        [
            new HitGround { tag = TestTrack.TestTrackScene.StreetTag, grounded = false },
            new HitGround { tag = TestTrack.TestTrackScene.DirtTag, grounded = true },
        ];
        // All six object parameters have the same type, so the compiler won't notice a wheel
        // swapped with an axle; check the argument order when calling.
        c.bikeWheels.wheels.wheelFront = wheelFront;
        c.bikeWheels.wheels.AxleFront = axleFront;
        c.bikeWheels.wheels.wheelBack = wheelBack;
        c.bikeWheels.wheels.AxleBack = axleBack;
        // The same radius also sizes the drawn tyre and the crash sphere, which keeps what is seen
        // and what is simulated in step.
        c.bikeWheels.setting.Radius = def.WheelRadius;
        c.bikeWheels.setting.Weight = def.WheelWeight;
        c.bikeWheels.setting.Distance = def.SuspensionDistance;
    }

    /// <summary>Rigid body, the body's solid box, the rider's trigger volume, and the wheels' crash colliders (off while riding).</summary>
    private static void AddPhysics(BikeDefinition def, SceneObject root, SceneObject wheelFront, SceneObject wheelBack)
    {
        float L = def.Wheelbase;
        var body = root.AddComponent<RigidBody>();
        body.Mass = def.Mass;
        body.Drag = def.Drag;
        body.AngularDrag = 10f;
        // At top speed a bike covers more than a metre a step: swept, it meets a wall instead of passing into it.
        body.ContinuousCollision = true;

        // The frame from 0.3 m to 1.05 m above the ground, clear of the ground on ramp crests.
        var box = root.AddComponent<BoxCollider>();
        // Heights are given above the ground and turned into root space by subtracting RootHeight:
        // 0.675 - 0.6 = 0.075.
        box.Center = new Vector3(0f, 0.675f - RootHeight, 0.05f);
        // With the centre 0.05 forward, the box reaches 0.05 behind the rear axle and 0.15 ahead
        // of the front one, whatever the wheelbase.
        box.Size = new Vector3(0.42f, 0.75f, L + 0.2f);

        // Where the rider sits: touching an obstacle or the finish with it ends the run. It stays on the root: a
        // collider on a child is re-checked against the body whenever the bike moves, and far from the origin
        // float noise in that check rebuilds its shape every step.
        var trigger = root.AddComponent<BoxCollider>();
        // A trigger reports overlaps without pushing back. It spans 1.0 to 1.7 above the ground,
        // so it overlaps the top 0.05 of the solid box.
        trigger.IsTrigger = true;
        trigger.Center = new Vector3(0f, 1.35f - RootHeight, -0.05f);
        trigger.Size = new Vector3(0.5f, 0.7f, 0.7f);

        // The spheres go on the wheel objects, not the root, so they follow the wheels. They start
        // disabled and play no part in contacts until something enables them.
        foreach (var w in new[] { wheelFront, wheelBack })
        {
            var solid = w.AddComponent<SphereCollider>();
            solid.Radius = def.WheelRadius;
            solid.Enabled = false;
        }
    }

    private static void BuildWheel(BikeDefinition def, ModelKit kit, Transform wheel, bool front)
    {
        // Shared by both wheels; the front flag picks the narrower tyre and adds the disc.
        float r = def.WheelRadius;
        // Rear tyres widen with the style: 0.13, 0.16 for sport and 0.19 for superbike. Trail
        // tyres then gain 0.02 at both ends, giving 0.13 in front and 0.15 behind.
        float width = front ? 0.11f : def.Style == 3 ? 0.19f : def.Style == 2 ? 0.16f : 0.13f;
        if (def.Style == 0) width += 0.02f;
        // Cylinders stand along local y; a quarter turn about z lays them along x, the axle's
        // direction.
        var side = MathX.Euler(0f, 0f, 90f);
        kit.Tube(wheel, "Tyre", Vector3.Zero, 2f * r, width, Color.FromHex(0x202022), side);
        // Rim, spokes and hub are each a little wider than the tyre (by 0.01, 0.02 and 0.04). Each
        // therefore stands proud of the one before, and no flat faces coincide and flicker.
        kit.Tube(wheel, "Rim", Vector3.Zero, 2f * r * 0.72f, width + 0.01f, def.Style == 0 ? Color.FromHex(0xB8B8C0) : def.Trim, side);
        kit.Tube(wheel, "Hub", Vector3.Zero, 0.1f, width + 0.04f, Color.FromHex(0xC8C8D0), side);
        // Two spokes across the rim make the spin readable.
        kit.Box(wheel, "SpokeA", Vector3.Zero, new Vector3(width + 0.02f, 2f * r * 0.7f, 0.04f), def.Paint);
        kit.Box(wheel, "SpokeB", Vector3.Zero, new Vector3(width + 0.02f, 0.04f, 2f * r * 0.7f), def.Paint);
        // The centre at x = 0.07 is just outside the tyre's side face, which is at 0.055 or, for
        // trail, 0.065, so part of the ball shows on the right.
        if (front) kit.Ball(wheel, "BrakeDisc", new Vector3(0.07f, 0f, 0f), 0.16f, Color.FromHex(0x9A9AA4));
    }

    private static void BuildFrame(BikeDefinition def, ModelKit kit, Transform f)
    {
        // Lengthwise positions are mostly fractions of the wheelbase, so the parts spread out on a
        // longer bike, while heights and box sizes stay fixed.
        float L = def.Wheelbase;
        var paint = def.Paint;
        var trim = def.Trim;
        var dark = Color.FromHex(0x1C1C20);
        var metal = Color.FromHex(0x8C8C96);

        kit.Box(f, "Engine", new Vector3(0f, 0.45f, L * 0.56f), new Vector3(0.3f, 0.3f, 0.4f), metal);
        kit.Box(f, "Cylinder", new Vector3(0f, 0.66f, L * 0.64f), new Vector3(0.24f, 0.18f, 0.22f), trim, MathX.Euler(-15f, 0f, 0f));
        // Starts at the steering head's depth, L - 0.24, so the frame appears to carry the fork.
        // Move the head in Build and this must follow.
        kit.TubeBetween(f, "Spine", new Vector3(0f, 0.95f, L - 0.24f), new Vector3(0f, 0.62f, L * 0.38f), 0.07f, trim);
        kit.TubeBetween(f, "Downtube", new Vector3(0f, 0.9f, L - 0.24f), new Vector3(0f, 0.32f, L * 0.62f), 0.06f, trim);

        // Other methods test the style on their own, so a new number needs a look at each test.
        // Style 4, for example, would get this default body but a 0.13 rear tyre and no left can.
        switch (def.Style)
        {
            case 0: // trail: tall thin seat, small tank, high fenders, number plate
                kit.Box(f, "Tank", new Vector3(0f, 0.92f, L * 0.66f), new Vector3(0.3f, 0.2f, 0.36f), paint);
                kit.Box(f, "Seat", new Vector3(0f, 0.92f, L * 0.32f), new Vector3(0.24f, 0.07f, 0.62f), dark);
                kit.Box(f, "Tail", new Vector3(0f, 0.86f, L * 0.02f), new Vector3(0.18f, 0.05f, 0.4f), paint, MathX.Euler(-8f, 0f, 0f));
                kit.Box(f, "SidePanel", new Vector3(0f, 0.74f, L * 0.36f), new Vector3(0.3f, 0.16f, 0.28f), Color.White);
                kit.Box(f, "Plate", new Vector3(0f, 1.02f, L - 0.12f), new Vector3(0.24f, 0.2f, 0.03f), Color.White, MathX.Euler(-20f, 0f, 0f));
                break;
            case 1: // street: round tank, flat seat, round headlight on the fork
                kit.Box(f, "Tank", new Vector3(0f, 0.88f, L * 0.64f), new Vector3(0.36f, 0.24f, 0.48f), paint);
                // The tank's top is at 0.88 + 0.12 = 1.0, so the stripe is half sunk and shows
                // 0.005 above it.
                kit.Box(f, "TankStripe", new Vector3(0f, 1.0f, L * 0.64f), new Vector3(0.1f, 0.01f, 0.48f), Color.White);
                kit.Box(f, "Seat", new Vector3(0f, 0.86f, L * 0.3f), new Vector3(0.3f, 0.09f, 0.56f), dark);
                kit.Box(f, "Tail", new Vector3(0f, 0.78f, L * 0.04f), new Vector3(0.24f, 0.1f, 0.32f), paint);
                kit.Box(f, "SidePanel", new Vector3(0f, 0.7f, L * 0.36f), new Vector3(0.32f, 0.16f, 0.24f), trim);
                break;
            case 2: // sport: fairing, screen
                kit.Box(f, "Tank", new Vector3(0f, 0.9f, L * 0.62f), new Vector3(0.38f, 0.22f, 0.44f), paint);
                kit.Box(f, "Seat", new Vector3(0f, 0.86f, L * 0.3f), new Vector3(0.28f, 0.08f, 0.44f), dark);
                kit.Box(f, "Tail", new Vector3(0f, 0.86f, L * 0.06f), new Vector3(0.24f, 0.14f, 0.4f), paint, MathX.Euler(-10f, 0f, 0f));
                kit.Box(f, "Fairing", new Vector3(0f, 0.72f, L * 0.8f), new Vector3(0.46f, 0.46f, 0.46f), paint, MathX.Euler(20f, 0f, 0f));
                kit.Box(f, "Nose", new Vector3(0f, 0.92f, L - 0.08f), new Vector3(0.34f, 0.2f, 0.2f), paint, MathX.Euler(30f, 0f, 0f));
                kit.Box(f, "Screen", new Vector3(0f, 1.08f, L - 0.18f), new Vector3(0.3f, 0.16f, 0.02f), Color.FromHex(0x8FB8D8), MathX.Euler(-35f, 0f, 0f));
                // Glowing, so it becomes a child object of Frame with a material of its own, while
                // the painted parts around it merge into Frame's mesh.
                kit.Box(f, "Headlamp", new Vector3(0f, 0.9f, L + 0.02f), new Vector3(0.2f, 0.07f, 0.02f), kit.Glow(Color.FromHex(0xFFF4C8), 0.6f));
                break;
            default: // superbike: full fairing, belly pan, tail hump
                kit.Box(f, "Tank", new Vector3(0f, 0.92f, L * 0.6f), new Vector3(0.4f, 0.24f, 0.44f), paint);
                // The tank's top is at 0.92 + 0.12 = 1.04, and the 0.01 thick stripe rests exactly
                // on it.
                kit.Box(f, "TankStripe", new Vector3(0f, 1.045f, L * 0.6f), new Vector3(0.08f, 0.01f, 0.44f), trim);
                kit.Box(f, "Seat", new Vector3(0f, 0.86f, L * 0.32f), new Vector3(0.26f, 0.07f, 0.36f), dark);
                kit.Box(f, "Hump", new Vector3(0f, 0.94f, L * 0.1f), new Vector3(0.26f, 0.16f, 0.36f), paint, MathX.Euler(-14f, 0f, 0f));
                kit.Box(f, "Fairing", new Vector3(0f, 0.7f, L * 0.78f), new Vector3(0.5f, 0.5f, 0.5f), paint, MathX.Euler(22f, 0f, 0f));
                kit.Box(f, "BellyPan", new Vector3(0f, 0.34f, L * 0.56f), new Vector3(0.4f, 0.12f, 0.56f), trim);
                kit.Box(f, "Nose", new Vector3(0f, 0.92f, L - 0.06f), new Vector3(0.36f, 0.2f, 0.22f), paint, MathX.Euler(32f, 0f, 0f));
                kit.Box(f, "Screen", new Vector3(0f, 1.08f, L - 0.18f), new Vector3(0.32f, 0.17f, 0.02f), Color.FromHex(0x6E94B8), MathX.Euler(-38f, 0f, 0f));
                kit.Box(f, "HeadlampL", new Vector3(-0.09f, 0.9f, L + 0.03f), new Vector3(0.1f, 0.06f, 0.02f), kit.Glow(Color.FromHex(0xFFF4C8), 0.6f));
                kit.Box(f, "HeadlampR", new Vector3(0.09f, 0.9f, L + 0.03f), new Vector3(0.1f, 0.06f, 0.02f), kit.Glow(Color.FromHex(0xFFF4C8), 0.6f));
                break;
        }
    }
}

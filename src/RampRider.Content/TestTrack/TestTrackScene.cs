using System.Numerics;
using RampRider.Content.Bikes;
using RampRider.Content.Rider;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Content.TestTrack;

/// <summary>
/// The "TestTrack" scene: a long flat asphalt straight, a dirt field beside it, a ramp up to a platform and down,
/// a wall, an obstacle barrier, a painted curve and a save point; the four bikes wait at the start and the
/// ride manager activates the stored one. Positions are public so tests and the bench ride known ground.
/// </summary>
public static class TestTrackScene
{
    public const string Name = "TestTrack";
    public const int BuildIndex = 80;

    /// <summary>Tag of the asphalt colliders (no dust).</summary>
    public const string StreetTag = "street";
    /// <summary>Tag of the dirt colliders (rolling dust).</summary>
    public const string DirtTag = "dirt";

    // Asphalt: x -100..100, z -100..1900; its top is y = 0.
    public const float StreetHalfWidth = 100f;
    public const float StreetStartZ = -100f;
    public const float StreetEndZ = 1900f;
    // Dirt: x 100..220, z -100..300.
    public const float DirtMinX = 100f, DirtMaxX = 220f, DirtMinZ = -100f, DirtMaxZ = 300f;

    /// <summary>Where the bikes start, facing +z.</summary>
    public static readonly Vector3 Start = new(0f, BikeBuilder.RootHeight + 0.02f, 0f);

    // Ramp: x centred on -40, 8 m wide: up from z 30 to 42 (2.4 m rise), a 10 m platform, down from z 52 to 64.
    public const float RampX = -40f, RampWidth = 8f, RampStartZ = 30f, RampLength = 12f, RampHeight = 2.4f, PlatformLength = 10f;

    /// <summary>
    /// Layer of the solid scenery (walls, the barrier, the ramp): the follow camera pulls in front of it rather
    /// than look through it. The bikes stay on the default layer, so the camera's ray never stops at its own bike.
    /// </summary>
    public const int SceneryLayer = 9;

    /// <summary>The wall: its near face at z 99.5, 12 m wide, 3 m high, centred on x 40.</summary>
    public static readonly Vector3 WallCentre = new(40f, 1.5f, 100f);
    public static readonly Vector3 WallSize = new(12f, 3f, 1f);

    /// <summary>A barrier tagged "Obstacle" (touching it ends the run).</summary>
    public static readonly Vector3 ObstacleCentre = new(40f, 0.5f, 160f);
    public static readonly Vector3 ObstacleSize = new(4f, 1f, 1f);

    /// <summary>The painted curve: a half circle of radius 30 about this centre, 8 m wide.</summary>
    public static readonly Vector3 CurveCentre = new(-40f, 0f, 200f);
    public const float CurveRadius = 30f, CurveWidth = 8f;

    /// <summary>The save point across the straight: where a continue puts the bike (its trigger stands over it).</summary>
    public static readonly Vector3 SavePointPosition = new(0f, BikeBuilder.RootHeight + 0.02f, 60f);

    public static void Register(GameRuntime runtime) => runtime.Scenes.Register(Name, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        if (GameRuntime.Current.StartOptions.Get<RideOptions>().Bike is int chosen)
        {
            if (chosen is >= 0 and < BikeCatalog.Count) Prefs.SetInt(MyGamePrefs.SelectedBike, chosen);
            else Log.Warning($"---- --bike {chosen} is not a bike (0 to {BikeCatalog.Count - 1}); keeping the stored choice.");
        }

        var kit = new ModelKit();
        BuildLighting(scene);
        var lane = BuildGround(kit);
        BuildRamp(kit);
        BuildWallAndObstacle(kit);
        BuildCurve(kit);
        BuildBoundary(kit);

        var startPoint = new SceneObject("StartPoint");
        startPoint.Transform.SetPositionAndRotation(Start, Quaternion.Identity);
        var savePoints = new SceneObject("SavePoints");
        var handler = savePoints.AddComponent<SavePointHandler>();
        handler.mg_CurrentSavepoint = startPoint;
        BuildSavePoint(kit);

        var bikes = new SceneObject?[BikeCatalog.Count];
        for (int i = 0; i < BikeCatalog.Count; i++)
        {
            var def = BikeCatalog.All[i];
            bikes[i] = BikeRigging.BuildRideBike(def, kit, Start, Quaternion.Identity).Root;
        }

        var managers = new SceneObject("GameManager");
        var gm = managers.AddComponent<GameManager>();
        gm.mg_PlayerBikes = bikes;
        managers.AddComponent<TestTrackRide>();
        managers.AddComponent<CourseBounds>().KillHeight = KillHeight;

        kit.Finish();
        lane.GetComponent<MeshRenderer>()!.CastShadow = false;

        var cameraObject = new SceneObject("Main Camera") { Tag = "MainCamera" };
        cameraObject.Transform.SetPositionAndRotation(Start + new Vector3(0f, 2.5f, -6f), MathX.Euler(15f, 0f, 0f));
        bool android = InputState.For(GameRuntime.Current).Platform == DevicePlatform.Android;
        LayerMasks.SetLayerName(SceneryLayer, "Scenery");
        var rig = RideRigBuilder.Build(cameraObject, gm, touchControls: android);
        rig.Camera.lineOfSightMask = LayerMasks.GetMask(SceneryLayer);
    }

    private static void BuildLighting(Scene scene)
    {
        var sun = new SceneObject("Sun");
        sun.Transform.Rotation = MathX.Euler(50f, -35f, 0f);
        var light = sun.AddComponent<Light>();
        light.Kind = LightKind.Directional;
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 1.1f;
        var lighting = SceneLighting.Of(scene);
        lighting.FogStart = 120f;
        lighting.FogEnd = 600f;
    }

    /// <summary>The asphalt, the dirt and the markings; returns the lane line (it casts no shadow once drawn).</summary>
    private static SceneObject BuildGround(ModelKit kit)
    {
        var asphalt = Color.FromHex(0x4A4D55);
        var dirt = Color.FromHex(0xA47A4C);

        var street = new SceneObject("Street") { Tag = StreetTag };
        float length = StreetEndZ - StreetStartZ;
        var streetCentre = new Vector3(0f, -0.5f, (StreetStartZ + StreetEndZ) * 0.5f);
        street.Transform.Position = streetCentre;
        var plane = Primitives.Plane(1f, 24);
        ModelKit.Shape(street.Transform, "Surface", plane, kit.Paint(asphalt), new Vector3(0f, 0.5f, 0f), new Vector3(2f * StreetHalfWidth, 1f, length), null).GetComponent<MeshRenderer>()!.CastShadow = false;
        StreetPhysics(street, new Vector3(2f * StreetHalfWidth, 1f, length));

        // Lane line and distance boards make speed readable.
        var marks = new SceneObject("Markings");
        var lane = ModelKit.Empty(marks.Transform, "Lane", Vector3.Zero);
        for (float z = 0f; z < StreetEndZ - 10f; z += 12f)
            kit.Box(lane.Transform, "Dash", new Vector3(0f, 0.01f, z + 3f), new Vector3(0.2f, 0.01f, 6f), Color.FromHex(0xF2F2F2));
        for (float z = 100f; z < StreetEndZ; z += 100f)
        {
            kit.Box(marks.Transform, "BoardPost", new Vector3(12f, 1f, z), new Vector3(0.15f, 2f, 0.15f), Color.FromHex(0x8C8C96));
            kit.Box(marks.Transform, "Board", new Vector3(12f, 2.3f, z), new Vector3(1.6f, 0.8f, 0.1f), (int)z % 500 == 0 ? Color.FromHex(0xF2C230) : Color.FromHex(0xF2F2F2));
        }

        var field = new SceneObject("Dirt") { Tag = DirtTag };
        var dirtSize = new Vector3(DirtMaxX - DirtMinX, 1f, DirtMaxZ - DirtMinZ);
        field.Transform.Position = new Vector3((DirtMinX + DirtMaxX) * 0.5f, -0.5f, (DirtMinZ + DirtMaxZ) * 0.5f);
        ModelKit.Shape(field.Transform, "Surface", plane, kit.Paint(dirt), new Vector3(0f, 0.5f, 0f), new Vector3(dirtSize.X, 1f, dirtSize.Z), null).GetComponent<MeshRenderer>()!.CastShadow = false;
        DirtPhysics(field, dirtSize);
        // A few tufts and stones read as dirt at a glance.
        var rng = new Random(7);
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector3(DirtMinX + 4f + (float)rng.NextDouble() * (dirtSize.X - 8f), 0.05f, DirtMinZ + 4f + (float)rng.NextDouble() * (dirtSize.Z - 8f));
            kit.Box(field.Transform, "Tuft", p - field.Transform.Position, new Vector3(0.4f, 0.12f, 0.4f), i % 3 == 0 ? Color.FromHex(0x8A8F5A) : Color.FromHex(0x8C6A44));
        }
        return lane;
    }

    private static void BuildRamp(ModelKit kit)
    {
        var ramp = new SceneObject("Ramp") { Tag = StreetTag, Layer = SceneryLayer };
        float w = RampWidth * 0.5f, x = RampX, z0 = RampStartZ, z1 = RampStartZ + RampLength, z2 = z1 + PlatformLength, z3 = z2 + RampLength, h = RampHeight;
        // Profile along z (left-hand side view): ground, up slope, platform, down slope.
        Vector3[] top =
        [
            new(x, 0f, z0), new(x, h, z1), new(x, h, z2), new(x, 0f, z3),
        ];
        var b = new MeshBuilder();
        var surface = Color.FromHex(0xC87A3A);
        var side = Color.FromHex(0x9A5A2A);
        for (int i = 0; i < top.Length - 1; i++)
        {
            var a = top[i]; var c = top[i + 1];
            var aL = a + new Vector3(-w, 0f, 0f); var aR = a + new Vector3(w, 0f, 0f);
            var cL = c + new Vector3(-w, 0f, 0f); var cR = c + new Vector3(w, 0f, 0f);
            b.AddQuad(aL, cL, cR, aR, i == 1 ? Color.FromHex(0xB06A30) : surface);
            // Sides down to the ground.
            b.AddQuad(new Vector3(aL.X, 0f, aL.Z), new Vector3(cL.X, 0f, cL.Z), cL, aL, side);
            b.AddQuad(aR, cR, new Vector3(cR.X, 0f, cR.Z), new Vector3(aR.X, 0f, aR.Z), side);
        }
        var mesh = b.ToMesh("Ramp");
        ramp.AddComponent<MeshRenderer>().Set(mesh, new Material(Color.White, "ramp") { DoubleSided = true });
        RampPhysics(ramp, top, w);
        // Chevrons on the slope.
        var chevrons = ModelKit.Empty(ramp.Transform, "Chevrons", Vector3.Zero);
        for (int i = 0; i < 3; i++)
        {
            float t = (i + 1) / 4f;
            var p = Vector3.Lerp(top[0], top[1], t) + new Vector3(0f, 0.02f, 0f);
            kit.Box(chevrons.Transform, "Chevron", p, new Vector3(RampWidth * 0.8f, 0.02f, 0.3f), Color.FromHex(0xF2F2F2), MathX.Euler(-MathF.Atan2(h, RampLength) * MathX.Rad2Deg, 0f, 0f));
        }
    }

    private static void BuildWallAndObstacle(ModelKit kit)
    {
        var wall = new SceneObject("Wall") { Layer = SceneryLayer };
        wall.Transform.Position = WallCentre;
        kit.Box(wall.Transform, "Bricks", Vector3.Zero, WallSize, Color.FromHex(0xB5523B));
        kit.Box(wall.Transform, "Cap", new Vector3(0f, WallSize.Y * 0.5f + 0.05f, 0f), new Vector3(WallSize.X + 0.2f, 0.1f, WallSize.Z + 0.2f), Color.FromHex(0xD8D0C8));
        SolidPhysics(wall, WallSize);

        var obstacle = new SceneObject("Barrier") { Tag = "Obstacle", Layer = SceneryLayer };
        obstacle.Transform.Position = ObstacleCentre;
        for (int i = 0; i < 4; i++)
            kit.Box(obstacle.Transform, "Stripe", new Vector3(-ObstacleSize.X * 0.5f + (i + 0.5f) * ObstacleSize.X / 4f, 0f, 0f), new Vector3(ObstacleSize.X / 4f, ObstacleSize.Y, ObstacleSize.Z), i % 2 == 0 ? Color.FromHex(0xE03030) : Color.White);
        SolidPhysics(obstacle, ObstacleSize);
    }

    private static void BuildCurve(ModelKit kit)
    {
        var curve = new SceneObject("Curve");
        var kerbs = ModelKit.Empty(curve.Transform, "Kerbs", Vector3.Zero);
        var b = new MeshBuilder();
        var paint = Color.FromHex(0x3A3D44);
        const int segments = 36;
        float r0 = CurveRadius - CurveWidth * 0.5f, r1 = CurveRadius + CurveWidth * 0.5f;
        for (int i = 0; i < segments; i++)
        {
            // A half circle opening towards -x, from the straight's side.
            float a0 = MathF.PI * i / segments - MathF.PI * 0.5f, a1 = MathF.PI * (i + 1) / segments - MathF.PI * 0.5f;
            Vector3 P(float r, float a) => CurveCentre + new Vector3(MathF.Cos(a) * r, 0.01f, MathF.Sin(a) * r);
            b.AddQuad(P(r0, a0), P(r0, a1), P(r1, a1), P(r1, a0), paint);
            if (i % 3 == 0)
            {
                kit.Box(kerbs.Transform, "Kerb", P(r1 + 0.3f, a0) + new Vector3(0f, 0.04f, 0f), new Vector3(0.6f, 0.08f, 0.6f), (i / 3) % 2 == 0 ? Color.FromHex(0xE03030) : Color.White);
                kit.Box(kerbs.Transform, "Kerb", P(r0 - 0.3f, a0) + new Vector3(0f, 0.04f, 0f), new Vector3(0.6f, 0.08f, 0.6f), (i / 3) % 2 == 0 ? Color.FromHex(0xE03030) : Color.White);
            }
        }
        curve.AddComponent<MeshRenderer>().Set(b.ToMesh("Curve"), new Material(Color.White, "curve") { DoubleSided = true });
    }

    /// <summary>Thickness of the boundary wall's collider, outwards from its inner face: more than a bike travels in a step.</summary>
    public const float BoundaryThickness = 4f;
    /// <summary>Height of the boundary wall's collider: the kerb shows 1.5 m, the collider stands higher so no hop clears it.</summary>
    public const float BoundaryHeight = 6f;
    private const float KerbHeight = 1.5f;
    /// <summary>How far the ground's under-layer reaches past the boundary wall on every side.</summary>
    public const float ApronWidth = 30f;
    /// <summary>Below this height a bike has left the course: a crash, and the ride goes on from the save point.</summary>
    public const float KillHeight = -10f;

    /// <summary>
    /// A low wall all round the asphalt and the dirt, so no ride ends by falling off the world. Its collider is thick
    /// and tall, and the ground goes on under and beyond it, so even a bike pressed into it at speed finds ground.
    /// </summary>
    private static void BuildBoundary(ModelKit kit)
    {
        var boundary = new SceneObject("Boundary");
        var colour = Color.FromHex(0xD8D0C8);
        // The inner face runs from (x0, z0) to (x1, z1), lower coordinates first; the wall grows outwards. At an
        // outer corner a wall reaches past its face's end to close the corner; at the inner one the faces meet.
        void Segment(float x0, float z0, float x1, float z1, Vector3 outwards, bool closeLow, bool closeHigh)
        {
            bool alongX = outwards.X == 0f;
            float low = (alongX ? x0 : z0) - (closeLow ? 1f : 0f), high = (alongX ? x1 : z1) + (closeHigh ? 1f : 0f);
            float lowSolid = (alongX ? x0 : z0) - (closeLow ? BoundaryThickness : 0f), highSolid = (alongX ? x1 : z1) + (closeHigh ? BoundaryThickness : 0f);
            float across = alongX ? z0 : x0;
            Vector3 At(float run, float off, float y) => alongX ? new Vector3(run, y, across + off) : new Vector3(across + off, y, run);
            Vector3 Size(float run, float off, float y) => alongX ? new Vector3(run, y, off) : new Vector3(off, y, run);
            float sign = outwards.X + outwards.Z;
            kit.Box(boundary.Transform, "Kerb", At((low + high) * 0.5f, sign * 0.5f, KerbHeight * 0.5f), Size(high - low, 1f, KerbHeight), colour);
            // The kerb's height is scenery the camera will not look through; the unseen part above it is not.
            var wall = new SceneObject("BoundaryWall", boundary.Transform) { Layer = SceneryLayer };
            wall.Transform.Position = At((lowSolid + highSolid) * 0.5f, sign * BoundaryThickness * 0.5f, KerbHeight * 0.5f);
            wall.AddComponent<BoxCollider>().Size = Size(highSolid - lowSolid, BoundaryThickness, KerbHeight);
            var above = new SceneObject("BoundaryFence", boundary.Transform);
            above.Transform.Position = At((lowSolid + highSolid) * 0.5f, sign * BoundaryThickness * 0.5f, (KerbHeight + BoundaryHeight) * 0.5f);
            above.AddComponent<BoxCollider>().Size = Size(highSolid - lowSolid, BoundaryThickness, BoundaryHeight - KerbHeight);
        }
        float w = StreetHalfWidth;
        Segment(-w, StreetStartZ, -w, StreetEndZ, -Vector3.UnitX, true, true);                // left edge
        Segment(w, DirtMaxZ, w, StreetEndZ, Vector3.UnitX, false, true);                      // right edge past the dirt
        Segment(DirtMaxX, DirtMinZ, DirtMaxX, DirtMaxZ, Vector3.UnitX, true, true);           // far side of the dirt
        Segment(w, DirtMaxZ, DirtMaxX, DirtMaxZ, Vector3.UnitZ, false, true);                 // end of the dirt
        Segment(-w, StreetStartZ, DirtMaxX, StreetStartZ, -Vector3.UnitZ, true, true);       // behind the start
        Segment(-w, StreetEndZ, w, StreetEndZ, Vector3.UnitZ, true, true);                    // end of the straight

        // The ground's under-layer, a little below the asphalt and the dirt (their tags win where they are).
        var apron = new SceneObject("Apron", boundary.Transform) { Tag = StreetTag };
        float minX = -w - ApronWidth, maxX = DirtMaxX + ApronWidth, minZ = StreetStartZ - ApronWidth, maxZ = StreetEndZ + ApronWidth;
        apron.Transform.Position = new Vector3((minX + maxX) * 0.5f, -2.05f, (minZ + maxZ) * 0.5f);
        var ground = apron.AddComponent<BoxCollider>();
        ground.Size = new Vector3(maxX - minX, 4f, maxZ - minZ);
        ground.Material = StreetMaterial;
    }

    private static void BuildSavePoint(ModelKit kit)
    {
        var save = new SceneObject("SavePoint1");
        save.Transform.SetPositionAndRotation(SavePointPosition, Quaternion.Identity);
        kit.Box(save.Transform, "PostLeft", new Vector3(-6f, 0.9f, 0f), new Vector3(0.3f, 3f, 0.3f), Color.FromHex(0x2BB673));
        kit.Box(save.Transform, "PostRight", new Vector3(6f, 0.9f, 0f), new Vector3(0.3f, 3f, 0.3f), Color.FromHex(0x2BB673));
        kit.Box(save.Transform, "Banner", new Vector3(0f, 2.6f, 0f), new Vector3(12f, 0.5f, 0.1f), Color.FromHex(0x2BB673));
        SavePointPhysics(save);
    }

    /// <summary>Asphalt grips fully; dirt a little less (the wheels read the ground's friction).</summary>
    public static readonly PhysicsMaterial StreetMaterial = new(1f, 0f);
    public static readonly PhysicsMaterial DirtMaterial = new(0.8f, 0f);

    private static void StreetPhysics(SceneObject o, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = StreetMaterial;
    }

    private static void DirtPhysics(SceneObject o, Vector3 size)
    {
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.Material = DirtMaterial;
    }

    private static void RampPhysics(SceneObject o, Vector3[] profile, float halfWidth)
    {
        // Only the riding surface: two triangles per section, wound so their normals face up.
        var vertices = new Vector3[profile.Length * 2];
        for (int i = 0; i < profile.Length; i++)
        {
            vertices[2 * i] = profile[i] + new Vector3(-halfWidth, 0f, 0f);
            vertices[2 * i + 1] = profile[i] + new Vector3(halfWidth, 0f, 0f);
        }
        var triangles = new int[(profile.Length - 1) * 6];
        for (int i = 0; i < profile.Length - 1; i++)
        {
            int l0 = 2 * i, r0 = 2 * i + 1, l1 = 2 * i + 2, r1 = 2 * i + 3;
            triangles[6 * i] = l0; triangles[6 * i + 1] = l1; triangles[6 * i + 2] = r1;
            triangles[6 * i + 3] = l0; triangles[6 * i + 4] = r1; triangles[6 * i + 5] = r0;
        }
        var mesh = o.AddComponent<MeshCollider>();
        mesh.SetMesh(vertices, triangles);
        mesh.Material = StreetMaterial;
    }

    private static void SolidPhysics(SceneObject o, Vector3 size) => o.AddComponent<BoxCollider>().Size = size;

    private static void SavePointPhysics(SceneObject o)
    {
        var trigger = o.AddComponent<BoxCollider>();
        trigger.Size = new Vector3(12f, 3f, 1f);
        trigger.Center = new Vector3(0f, 1f, 0f);
        trigger.IsTrigger = true;
        o.AddComponent<SavePointSetter>();
    }
}

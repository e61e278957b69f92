/*
 * Fills a scene in code: Build sets the lighting, camera and sun, then calls one private builder
 * per group of objects, and the solid shapes other than the lamp's bulb go through Solid. The
 * builders share no changing state; they are tied together by fixed positions, such as ground cuts
 * that enclose the lamps' reach and a ramp standing at the road's surface height. Build reads
 * ShowcaseOptions from the current runtime, so a runtime must exist before it is called.
 * Afterwards ShowcaseMotion components supply the spinning and scrolling, and the panel's widgets
 * answer through handlers that write to one status label.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Content.Showcase;

/// <summary>
/// A scene that shows everything the drawing and interface layers offer, kept for the windowed smoke test and the
/// render benchmark: lit ground, primitives, a run-time mesh, a scrolling texture, lights, particles, a 3D text,
/// a sprite, and a panel with every widget.
/// </summary>
public static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const int BuildIndex = 90;

    // Widget layout, shared with the smoke test so it knows where to look.
    public static readonly Vector2 PanelPosition = new(30, 0);
    /// <summary>
    /// The widgets inside are placed by fixed offsets from the panel's edges, so a lower height
    /// brings the bottom-anchored status line closer to the scroll area, which is placed from the
    /// top.
    /// </summary>
    public static readonly Vector2 PanelSize = new(430, 660);

    /// <summary>
    /// The scene argument serves to find the lighting; the objects themselves are made with plain
    /// constructors and not handed to it.
    /// </summary>
    public static void Build(Scene scene)
    {
        var light = SceneLighting.Of(scene);
        // Reset comes first so that lighting values set on this scene earlier do not mix with the
        // sun and lamps added below.
        light.Reset();

        var camObj = new SceneObject("Main Camera") { Tag = "MainCamera" };
        camObj.Transform.Position = new Vector3(-3.5f, 5.2f, -12f);
        // The camera looks along +z and down by about 15 degrees: the target is 4 units lower and
        // about 15 units away. Objects with a larger z therefore stand further back in the
        // picture.
        camObj.Transform.LookAt(new Vector3(-1.5f, 1.2f, 3f));
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = 55f;
        camObj.AddComponent<RampRider.Engine.Audio.AudioListener>();

        var sun = new SceneObject("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, -35f, 0f);
        var sl = sun.AddComponent<Light>();
        sl.Kind = LightKind.Directional;
        sl.Color = new Color(1f, 0.94f, 0.82f);
        sl.Intensity = 0.95f;

        BuildGround();
        BuildPrimitives();
        BuildRuntimeMesh();
        BuildLightsAndEffects();
        // Extra crates are optional: an unset ExtraObjects is 0, and BuildExtras then returns at
        // once.
        BuildExtras(GameRuntime.Current.StartOptions.Get<ShowcaseOptions>().ExtraObjects);
        BuildInterface();
    }

    /// <summary>
    /// Without euler the new object keeps its initial rotation. The renderer is returned so that
    /// callers can switch off its shadow or reach its SceneObject to add a component.
    /// </summary>
    private static MeshRenderer Solid(string name, Mesh mesh, Material mat, Vector3 pos, Vector3 scale, Vector3? euler = null)
    {
        var o = new SceneObject(name);
        o.Transform.Position = pos;
        o.Transform.LocalScale = scale;
        if (euler is { } e) o.Transform.EulerAngles = e;
        return o.AddComponent<MeshRenderer>().Set(mesh, mat);
    }

    private static void BuildGround()
    {
        // Texture coordinates run from 0 to 1 over the full 600 units of ground, so a scale of 150
        // repeats the checker every 4 units.
        var grass = new Material("Ground")
        {
            Texture = TextureFactory.Checker(Color.FromHex(0x6FAF52), Color.FromHex(0x66A64B), 64, 2),
            TextureScale = new Vector2(150, 150),
        };
        // The ground is cut where the set's lamps stop reaching, so only the middle piece pays for their light.
        float[] xs = [-GroundHalf, -12f, 12f, GroundHalf], zs = [-GroundHalf, -6f, 12f, GroundHalf];
        // The numbers index the cut lists: "Ground" takes x cuts 1 to 2 and z cuts 1 to 2, which
        // is x -12 to 12 and z -6 to 12. Left and right each cover three cells over the full
        // depth, and near and far fill the middle column, so the five pieces cover all nine cells
        // once. The spot light, 4.5 up with range 9, reaches at most about 7.8 sideways at ground
        // level, to x and z of about 11.3, still inside the middle piece.
        var pieces = new (string Name, int X0, int X1, int Z0, int Z1)[]
        {
            ("Ground", 1, 2, 1, 2), ("GroundLeft", 0, 1, 0, 3), ("GroundRight", 2, 3, 0, 3), ("GroundNear", 1, 2, 0, 1), ("GroundFar", 1, 2, 2, 3),
        };
        foreach (var p in pieces)
            Solid(p.Name, GroundPiece(xs, zs, p.X0, p.X1, p.Z0, p.Z1), grass, Vector3.Zero, Vector3.One).CastShadow = false;
        // The road is 0.04 thick and centred at 0.02, which puts its top just above the ground
        // plane and avoids two surfaces at the same height flickering through each other.
        var road = new Material("Road") { Texture = TextureFactory.Noise(Color.FromHex(0x55585F), Color.FromHex(0x62656C), 64, 3) };
        Solid("Road", Primitives.Cube(), road, new Vector3(0, 0.02f, 8), new Vector3(6f, 0.04f, 40f)).CastShadow = false;
    }

    /// <summary>
    /// Half the ground's side. GroundPiece also divides by it for texture coordinates, so a change
    /// here alters the checker's size unless TextureScale changes in proportion.
    /// </summary>
    private const float GroundHalf = 300f;

    /// <summary>
    /// One rectangle of the ground, split at every cut between its columns and rows so neighbouring pieces share
    /// their edge vertices (no cracks); the texture runs on across pieces as over one plane.
    /// </summary>
    private static Mesh GroundPiece(float[] xs, float[] zs, int x0, int x1, int z0, int z1)
    {
        var b = new MeshBuilder();
        // Maps world position, not position within the piece, so both pieces at a cut compute the
        // same coordinate: x = -12 gives 288 / 600 = 0.48 on either side.
        static Vector2 Uv(float x, float z) => new((x + GroundHalf) / (2f * GroundHalf), (z + GroundHalf) / (2f * GroundHalf));
        // The end indices are exclusive because cell i lies between cuts i and i + 1. With four
        // cuts the last cell is 2, so x1 and z1 may be 3 at most.
        for (int zi = z0; zi < z1; zi++)
            for (int xi = x0; xi < x1; xi++)
            {
                float ax = xs[xi], bx = xs[xi + 1], az = zs[zi], bz = zs[zi + 1];
                // The corners run clockwise seen from above, which makes the quad's normal point
                // up by the same cross-product rule that FixWinding uses.
                b.AddQuad(new(ax, 0, az), new(ax, 0, bz), new(bx, 0, bz), new(bx, 0, az), Color.White,
                    Uv(ax, az), Uv(ax, bz), Uv(bx, bz), Uv(bx, az));
            }
        return b.ToMesh("Ground");
    }

    private static void BuildPrimitives()
    {
        var shapes = new (string Name, Mesh Mesh, uint Colour, float X)[]
        {
            ("Cube", Primitives.Cube(), 0xE8483B, -4.5f),
            ("Sphere", Primitives.Sphere(16), 0x3B8BE8, -2.2f),
            ("Cylinder", Primitives.Cylinder(14), 0xF2C230, 0.1f),
            ("Cone", Primitives.Cone(14), 0xF27B30, 2.4f),
            ("Capsule", Primitives.Capsule(14), 0x9B5BD6, 4.7f),
        };
        foreach (var s in shapes)
        {
            // At scale 1.2 a shape one unit high rests on the ground when its centre is at 0.6;
            // the capsule is placed higher.
            float h = s.Name == "Capsule" ? 1f : 0.6f;
            var r = Solid(s.Name, s.Mesh, new Material(Color.FromHex(s.Colour), s.Name), new Vector3(s.X, h, 5f), new Vector3(1.2f));
            // Only two shapes turn, in opposite directions: the cube at 25 degrees per second and
            // the cone at -40.
            if (s.Name is "Cube" or "Cone") r.SceneObject.AddComponent<ShowcaseMotion>().SpinSpeed = s.Name == "Cube" ? 25f : -40f;
        }
        // A conveyor whose stripes scroll through the material's texture offset.
        var belt = new Material("Conveyor") { Texture = TextureFactory.Stripes(Color.FromHex(0x2E3140), Color.FromHex(0xFFD23A), 64, 4), TextureScale = new Vector2(3, 1) };
        var conveyor = Solid("Conveyor", Primitives.Cube(), belt, new Vector3(0, 0.15f, 1.2f), new Vector3(8f, 0.3f, 1.2f));
        var m = conveyor.SceneObject.AddComponent<ShowcaseMotion>();
        // SpinSpeed defaults to 30, so without this zero the conveyor would turn as well as
        // scroll.
        m.SpinSpeed = 0f;
        // The offset wraps at 1, so the pattern repeats about every 1.67 seconds; at 2 seconds of
        // game time it is 1.2 % 1 = 0.2.
        m.ScrollSpeed = 0.6f;
        m.Scrolled = belt;
        // A glass block: transparent blending over what is behind it.
        Solid("Glass", Primitives.Cube(), new Material(new Color(0.6f, 0.85f, 1f, 0.35f), "Glass") { Blend = BlendMode.Transparent }, new Vector3(6.5f, 0.8f, 9f), new Vector3(1.6f));
    }

    /// <summary>A ramp built from raw arrays: positions, normals, tangents, vertex colours, texture coordinates, triangles.</summary>
    public static Mesh RampMesh()
    {
        // Wedge: 4 m long, 2 m wide, 1.4 m high, rising along +z. Clockwise triangles seen from outside.
        Vector3 a = new(-1, 0, 0), b = new(1, 0, 0), c = new(1, 0, 4), d = new(-1, 0, 4), e = new(1, 1.4f, 4), f = new(-1, 1.4f, 4);
        // Corners are listed around each face, so consecutive points share an edge. The order need
        // not be right for the outside view, because FixWinding corrects it later.
        var faces = new[]
        {
            new[] { a, d, c, b },      // bottom (faces down)
            new[] { a, f, e, b },      // slope
            new[] { d, f, e, c },      // back wall (faces +z)
        };
        var verts = new List<Vector3>(); var tris = new List<int>(); var cols = new List<Color>(); var uvs = new List<Vector2>();
        var top = Color.FromHex(0xFF6A3D); var low = Color.FromHex(0xFFD05A);
        foreach (var q in faces)
        {
            // Each face appends its own four corners instead of sharing them, so that it can have
            // its own normals and texture coordinates. The base index is taken before adding,
            // because the triangle indices count from it. In all the wedge has 3 * 4 + 2 * 3 = 18
            // vertices and 8 triangles.
            int i = verts.Count;
            verts.AddRange(q);
            // Colour follows height: 0 gives the low colour and 1.4, the wedge's full height,
            // gives the top colour.
            foreach (var p in q) cols.Add(Color.Lerp(low, top, p.Y / 1.4f));
            uvs.AddRange([new(0, 1), new(0, 0), new(1, 0), new(1, 1)]);
            // Splits the quad along the diagonal from its first to its third corner.
            tris.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        // Side triangles.
        foreach (var t in new[] { new[] { b, e, c }, new[] { a, d, f } })
        {
            int i = verts.Count;
            verts.AddRange(t);
            foreach (var p in t) cols.Add(Color.Lerp(low, top, p.Y / 1.4f));
            uvs.AddRange([new(0, 1), new(1, 0), new(1, 1)]);
            tris.AddRange([i, i + 1, i + 2]);
        }
        var mesh = new Mesh("Ramp") { Vertices = verts.ToArray(), Colors = cols.ToArray(), Uvs = uvs.ToArray(), Triangles = tris.ToArray() };
        // Winding must be settled before normals are recalculated, since a triangle's normal
        // direction follows from the order of its corners.
        FixWinding(mesh);
        mesh.RecalculateNormals();
        // There must be one tangent per vertex, so the array is sized after Vertices has been
        // assigned.
        var tangents = new Vector4[mesh.VertexCount];
        Array.Fill(tangents, new Vector4(1, 0, 0, 1));
        mesh.Tangents = tangents;
        return mesh;
    }

    // Orients every triangle away from the wedge's centre so the hand-listed faces cannot come out inside-out.
    private static void FixWinding(Mesh m)
    {
        var v = m.Vertices; var t = m.Triangles;
        // Any point inside works, because the wedge is convex. Here the slope is 1.4 * 2.6 / 4 =
        // 0.91 high, so 0.45 lies between it and the bottom. If RampMesh changes size, this point
        // must stay inside.
        var centre = new Vector3(0, 0.45f, 2.6f);
        for (int k = 0; k < t.Length; k += 3)
        {
            var n = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            var mid = (v[t[k]] + v[t[k + 1]] + v[t[k + 2]]) / 3f;
            // A negative dot product means the normal points inward, and swapping two corners
            // reverses it. The bottom's first triangle a, d, c has normal (0, 8, 0) and its middle
            // lies 0.45 below the centre, giving -3.6, so it is flipped to face down. The slope's
            // a, f, e gives about 3.7 and stays.
            if (Vector3.Dot(n, mid - centre) < 0) (t[k + 1], t[k + 2]) = (t[k + 2], t[k + 1]);
        }
        m.Triangles = t;
    }

    private static void BuildRuntimeMesh()
    {
        // The height 0.04 sets the ramp's base on the road's top instead of inside it.
        Solid("Ramp", RampMesh(), new Material("RampPaint"), new Vector3(-1f, 0.04f, 10f), Vector3.One);
    }

    private static void BuildLightsAndEffects()
    {
        var lamp = new SceneObject("Lamp");
        lamp.Transform.Position = new Vector3(-3.2f, 1.6f, 2.6f);
        var pl = lamp.AddComponent<Light>();
        pl.Kind = LightKind.Point;
        pl.Color = Color.FromHex(0xFFB04A);
        pl.Intensity = 2.2f;
        pl.Range = 6f;
        // Light and bulb share one object, so the light sits at the sphere's centre. The bulb is
        // unlit with its own emission and casts no shadow, so it does not depend on the light
        // inside it.
        lamp.AddComponent<MeshRenderer>().Set(Primitives.Sphere(10), new Material(Color.FromHex(0xFFE0A0), "Bulb") { Emission = new Color(1f, 0.7f, 0.3f), Unlit = true }).CastShadow = false;
        lamp.Transform.LocalScale = new Vector3(0.3f);

        var spot = new SceneObject("Spot");
        spot.Transform.Position = new Vector3(3.5f, 4.5f, 3.5f);
        // A quarter turn about x aims the spot straight down; the particle emitters below use
        // negative angles to aim upward.
        spot.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
        var sp = spot.AddComponent<Light>();
        sp.Kind = LightKind.Spot;
        sp.Color = Color.FromHex(0x60A0FF);
        sp.Intensity = 3f;
        sp.Range = 9f;
        sp.SpotAngle = 50f;

        var fountain = new SceneObject("Sparks");
        fountain.Transform.Position = new Vector3(2.4f, 1.4f, 5f);
        fountain.Transform.EulerAngles = new Vector3(-90f, 0f, 0f);
        var ps = fountain.AddComponent<ParticleSystem>();
        // At 60 per second and a 1.4 second lifetime about 84 sparks are alive at once, well under
        // the limit of 300.
        ps.EmissionRate = 60f;
        ps.StartColor = Color.FromHex(0xFFC040);
        ps.StartSize = 0.22f;
        ps.StartLifetime = 1.4f;
        ps.StartSpeed = 5f;
        ps.GravityModifier = 0.6f;
        ps.ConeAngle = 35f;
        ps.Additive = false;
        ps.MaxParticles = 300;

        var dust = new SceneObject("Dust");
        dust.Transform.Position = new Vector3(-4.5f, 0.1f, 7f);
        dust.Transform.EulerAngles = new Vector3(-80f, 0f, 0f);
        var dps = dust.AddComponent<ParticleSystem>();
        dps.EmissionRate = 18f;
        dps.StartColor = new Color(0.85f, 0.75f, 0.6f, 0.7f);
        dps.StartSize = 0.8f;
        dps.EndSizeFactor = 2.5f;
        dps.StartLifetime = 2.2f;
        dps.StartSpeed = 1.2f;
        // A negative modifier reverses gravity slightly, so the dust drifts upward instead of
        // settling.
        dps.GravityModifier = -0.02f;
        dps.ConeAngle = 60f;

        var sign = new SceneObject("Sign");
        sign.Transform.Position = new Vector3(0f, 3.6f, 8f);
        var wt = sign.AddComponent<WorldText>();
        wt.Text = "RampRider";
        wt.CharacterSize = 1.1f;
        wt.Color = Color.FromHex(0xFFD23A);

        var star = new SceneObject("Star");
        star.Transform.Position = new Vector3(-6f, 2.5f, 9f);
        var sr = star.AddComponent<SpriteRenderer>();
        // The 64 pixel star at 40 pixels per unit is 1.6 units wide.
        sr.Sprite = new Sprite(StarTexture()) { PixelsPerUnit = 40f };
        sr.FaceCamera = true;
    }

    private static Texture StarTexture()
    {
        var t = new Texture(64, 64, "star") { Repeat = false };
        for (int y = 0; y < 64; y++)
            for (int x = 0; x < 64; x++)
            {
                // Pixel centres run from 0 to 63, so 31.5 is the exact middle and the star is
                // symmetric.
                float dx = (x - 31.5f) / 32f, dy = (y - 31.5f) / 32f;
                float r = MathF.Sqrt(dx * dx + dy * dy), a = MathF.Atan2(dy, dx);
                // The outline's radius swings five times per turn between 0.15 and 0.95, which
                // gives five points. The maximum stays below 1, so the tips, about 30 pixels from
                // the middle, are not cut off.
                float edge = 0.55f + 0.4f * MathF.Cos(5 * a);
                t.SetPixel(x, y, r < edge ? Color.FromHex(0xFFE14D) : Color.Clear);
            }
        t.Apply();
        return t;
    }

    private static void BuildExtras(int count)
    {
        if (count <= 0) return;
        var cube = Primitives.Cube();
        var mats = new[] { new Material(Color.FromHex(0xE8483B)), new Material(Color.FromHex(0x3BB8E8)), new Material(Color.FromHex(0xF2C230)), new Material(Color.FromHex(0x8BD65B)) };
        // The smallest square grid that holds them all: 500 crates give a side of 23, with the
        // last row only partly filled.
        int side = (int)MathF.Ceiling(MathF.Sqrt(count));
        for (int i = 0; i < count; i++)
        {
            int gx = i % side, gz = i / side;
            // Columns are 1.2 apart starting at -0.6 * side, and rows go back from z 14. Crate 499
            // of 500 is in column 16, row 21, at x 5.4 and z 39.2. Height and turn depend only on
            // the index, so the same count gives the same layout on every run.
            var pos = new Vector3(-side * 0.6f + gx * 1.2f, 0.35f + (i % 3) * 0.15f, 14f + gz * 1.2f);
            var r = Solid("Crate" + i, cube, mats[i % mats.Length], pos, new Vector3(0.6f), new Vector3(0, i * 17 % 90, 0));
            _ = r;
        }
    }

    private static void BuildInterface()
    {
        var canvas = WidgetFactory.Canvas("Canvas");
        var panel = WidgetFactory.Panel(canvas, "Panel", new Vector2(0, 0.5f), PanelPosition, PanelSize);
        // With the pivot at the middle of the left edge, PanelPosition measures from the canvas's
        // left side to the panel's left edge.
        panel.Rect.Pivot = new Vector2(0, 0.5f);
        var top = new Vector2(0.5f, 1);

        var title = WidgetFactory.Label(panel, "Title", "Showcase", top, new Vector2(0, -22), new Vector2(400, 56), 44f, TextAlignment.Center, WidgetFactory.Accent, outline: true);
        title.OutlineColor = new Color(0, 0, 0, 0.9f);
        WidgetFactory.Label(panel, "Languages", "Latin · Ελληνικά · Русский", top, new Vector2(0, -84), new Vector2(400, 32), 24f);

        // A horizontal bar (65 %) over its track, a large number, and a radial countdown (70 %).
        var left = new Vector2(0, 1);
        WidgetFactory.Panel(panel, "BarBack", left, new Vector2(30, -134), new Vector2(250, 26), new Color(0, 0, 0, 0.4f), 8f, false);
        var bar = WidgetFactory.Image(panel, "Bar", left, new Vector2(30, -134), new Vector2(250, 26), null, Color.FromHex(0x5BD66B));
        bar.FillMethod = FillMethod.Horizontal;
        bar.FillAmount = 0.65f;
        WidgetFactory.Label(panel, "Speed", "128", left, new Vector2(30, -172), new Vector2(250, 64), 56f, TextAlignment.Left, Color.White, outline: true);
        var radial = WidgetFactory.Image(panel, "Radial", new Vector2(1, 1), new Vector2(-40, -126), new Vector2(100, 100), new Sprite(TextureFactory.Disc(128)), Color.FromHex(0x3BB8E8));
        radial.FillMethod = FillMethod.Radial360;
        radial.FillAmount = 0.7f;

        // Created before the button, toggle and dropdown because their handlers capture it.
        var status = WidgetFactory.Label(panel, "Status", "Press the button", new Vector2(0.5f, 0), new Vector2(0, 18), new Vector2(400, 34), 24f);
        WidgetFactory.Button(panel, "Btn_Showcase", "Play", top, new Vector2(0, -252), new Vector2(370, 64), name => status.Text = "Pressed " + name);
        var toggle = WidgetFactory.Toggle(panel, "Toggle_Sound", "Sound", left, new Vector2(30, -332), new Vector2(370, 40), isOn: true);
        toggle.Changed += on => status.Text = on ? "Sound on" : "Sound off";

        // The content is 8 * 50 = 400 high in a 140 high window, so there is something to scroll.
        // The 50 must match the row spacing in the loop: 44 of row and 6 of gap.
        var scroll = WidgetFactory.ScrollArea(panel, "Scroll", top, new Vector2(0, -460), new Vector2(370, 140), 8 * 50f);
        for (int i = 0; i < 8; i++)
        {
            var row = WidgetFactory.Panel(scroll.Content!, "Row" + i, top, new Vector2(0, -6 - i * 50), new Vector2(350, 44), i % 2 == 0 ? new Color(1, 1, 1, 0.16f) : new Color(1, 1, 1, 0.08f), 8f, false);
            WidgetFactory.Caption(row, "Level " + (i + 1), 24f, Color.White);
        }
        // Added last so its open list is drawn over the scroll area.
        var dropdown = WidgetFactory.Dropdown(panel, "Dropdown_Language", ["English", "Ελληνικά", "Русский"], top, new Vector2(0, -390), new Vector2(370, 50));
        // The handler ignores the index and reads the dropdown's selected text when the event
        // fires.
        dropdown.ValueChanged += i => status.Text = "Language " + dropdown.SelectedText;

        // A big readout on the right, as the dashboard will have.
        var gear = WidgetFactory.Panel(canvas, "GearPanel", new Vector2(1, 1), new Vector2(-30, -30), new Vector2(150, 150), WidgetFactory.PanelColor, 75f);
        WidgetFactory.Caption(gear, "3", 96f, Color.FromHex(0x5BD66B), "Gear");
    }
}

/// <summary>The showcase's start option (<c>--set showcase.objects=N</c>).</summary>
public sealed class ShowcaseOptions
{
    /// <summary>Extra lit cubes around the set (the render benchmark asks for 500).</summary>
    public int ExtraObjects { get; init; }
}

/*
 * Checks the data a renderer works from: mesh geometry, particle state, the lists of enabled scene
 * objects and camera projection. Nothing is drawn; the tests read meshes and components directly,
 * after stepping frames where time matters. The mesh tests need no engine, while the others build
 * their scene inside Load and use the components afterwards. The last test runs widgets,
 * particles, sound and input together and requires that a settled frame allocates no managed
 * memory.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Audio;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Interface.Tests;

public class RenderingDataTests
{
    /// <summary>
    /// Names understood by Make. A new shape needs an arm there too, since an unknown name falls
    /// through to the capsule.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "Cube", "Sphere", "Cylinder", "Cone", "Capsule" };

    private static Mesh Make(string name) => name switch
    {
        "Cube" => Primitives.Cube(),
        "Sphere" => Primitives.Sphere(12),
        "Cylinder" => Primitives.Cylinder(10),
        "Cone" => Primitives.Cone(10),
        _ => Primitives.Capsule(10),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Primitives_are_closed_outward_facing_and_consistent(string shape)
    {
        // The renderer culls by winding, so an inside-out face would vanish on screen.
        var m = Make(shape);
        Assert.Null(m.Validate());
        var v = m.Vertices; var t = m.Triangles; var n = m.Normals;
        for (int k = 0; k < t.Length; k += 3)
        {
            // The cross product of two edges points to the side from which the corners run
            // counter-clockwise; its length is twice the triangle's area.
            var face = Vector3.Cross(v[t[k + 1]] - v[t[k]], v[t[k + 2]] - v[t[k]]);
            // A triangle with almost no area has no usable direction, so it is left out of the
            // facing checks.
            if (face.LengthSquared() < 1e-10f) continue; // pole slivers
            var centre = (v[t[k]] + v[t[k + 1]] + v[t[k + 2]]) / 3f;
            // Works because these shapes are convex and centred on the origin: the direction from
            // the origin to a face's centre then points outwards.
            Assert.True(Vector3.Dot(face, centre) > 0f, $"{shape} triangle {k / 3} faces inwards");
            // Lighting uses the stored normals and culling uses the winding, so the two must
            // agree. Only the first corner of a triangle is compared.
            Assert.True(Vector3.Dot(n[t[k]], face) > 0f, $"{shape} triangle {k / 3} normal disagrees with its winding");
        }
        // The shapes share a width of 1, so a scale means the same size for any of them.
        Assert.InRange(m.BoundsMax.X - m.BoundsMin.X, 0.99f, 1.01f);
    }

    [Fact]
    public void Plane_faces_up_and_mesh_validation_names_the_fault()
    {
        var p = Primitives.Plane(10f, 2);
        Assert.All(p.Normals, nrm => Assert.Equal(Vector3.UnitY, nrm));
        // Three vertices allow indices 0 to 2, so 3 is the first one out of range.
        var bad = new Mesh("broken") { Vertices = [Vector3.Zero, Vector3.UnitX, Vector3.UnitY], Triangles = [0, 1, 3] };
        Assert.Contains("index 3", bad.Validate());
        bad.Triangles = [0, 1];
        Assert.Contains("multiple of 3", bad.Validate());
        int before = bad.Version;
        // One colour for three vertices. The triangle list still holds two indices, yet the
        // message has to mention the colours.
        bad.Colors = [Color.White];
        Assert.Contains("colours", bad.Validate());
        // Assigning mesh data raises Version, which lets a holder of derived data see that the
        // mesh has changed.
        Assert.True(bad.Version > before);
    }

    [Fact]
    public void Particle_emission_follows_rate_switch_and_lifetime()
    {
        using var e = new TestEngine();
        ParticleSystem? ps = null;
        e.Load(_ =>
        {
            ps = new SceneObject("Dust").AddComponent<ParticleSystem>();
            ps.EmissionRate = 30f;
            // Longer than the test's 1.5 s of emission and waiting, so no particle expires while
            // the counts are compared.
            ps.StartLifetime = 10f;
            ps.StartSpeed = 0f;
        });
        e.Frames(60);   // a second at 30 per second
        // The margin of one allows for rounding when the rate is spread over frames: half a
        // particle per frame here.
        Assert.InRange(ps!.ParticleCount, 29, 31);
        ps.EmissionEnabled = false;
        e.Frames(30);
        Assert.InRange(ps.ParticleCount, 29, 31);
        ps.StartLifetime = 0.2f;
        ps.Clear();
        // Emission is still switched off; Emit must work regardless of the switch.
        ps.Emit(5);
        Assert.Equal(5, ps.ParticleCount);
        e.Frames(30);   // half a second: all five are gone, none new
        Assert.Equal(0, ps.ParticleCount);
        ps.StartColor = Color.Red;
        ps.Emit(1);
        // The system was empty, so index 0 is the new particle, and it takes the start colour set
        // just before.
        Assert.Equal(Color.Red, ps.Particles[0].Color);
    }

    [Fact]
    public void Gravity_pulls_particles_down()
    {
        using var e = new TestEngine();
        ParticleSystem? ps = null;
        e.Load(_ =>
        {
            var o = new SceneObject("Sparks");
            o.Transform.Position = new Vector3(0, 10, 0);
            ps = o.AddComponent<ParticleSystem>();
            ps.EmissionEnabled = false;
            ps.StartSpeed = 0f;
            ps.GravityModifier = 1f;
            ps.StartLifetime = 5f;
        });
        ps!.Emit(1);
        e.Frames(60);
        // Falling from rest for 1 s at 9.81 gives about 4.9. Stepping in 60 frames gives 4.82 or
        // 4.99, depending on whether position or speed is updated first, and the range admits
        // both.
        Assert.InRange(ps.Particles[0].Position.Y, 10f - 5.2f, 10f - 4.7f);
    }

    [Fact]
    public void Renderers_lights_and_cameras_are_listed_while_enabled()
    {
        using var e = new TestEngine();
        MeshRenderer? r = null;
        Camera? cam = null;
        e.Load(_ =>
        {
            r = new SceneObject("Box").AddComponent<MeshRenderer>().Set(Primitives.Cube(), new Material());
            new SceneObject("Sun").AddComponent<Light>().Kind = LightKind.Directional;
            var c = new SceneObject("Cam") { Tag = "MainCamera" };
            cam = c.AddComponent<Camera>();
        });
        // Fetched only after the scene is loaded, yet it must already list the components enabled
        // during Load.
        var world = RenderWorld.For(e.Runtime);
        Assert.Single(world.Renderers);
        Assert.Single(world.Lights);
        Assert.Same(cam, world.MainCamera);
        r!.SceneObject.SetActive(false);
        // No frame runs in between, so the list must follow SetActive at once, both here and on
        // the way back.
        Assert.Empty(world.Renderers);
        r.SceneObject.SetActive(true);
        Assert.Single(world.Renderers);
        cam!.FieldOfView = 500f;
        // Values beyond the range are clamped; at 180 degrees a perspective projection breaks
        // down, as the tangent of half the angle has no finite value.
        Assert.Equal(179f, cam.FieldOfView);
    }

    [Fact]
    public void Camera_projects_points_in_front_into_the_screen_and_back()
    {
        using var e = new TestEngine();
        Camera? cam = null;
        e.Load(_ =>
        {
            var c = new SceneObject("Cam");
            c.Transform.Position = new Vector3(0, 2, -10);
            cam = c.AddComponent<Camera>();
            cam.FieldOfView = 60f;
        });
        // Ten units straight ahead of the camera: it lands at the screen's centre, and Z carries
        // the distance.
        var centre = cam!.WorldToScreenPoint(new Vector3(0, 2, 0));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);
        var right = cam.WorldToScreenPoint(new Vector3(1, 3, 0));
        Assert.True(right.X > 640 && right.Y > 360, "x right and y up on screen");
        var (origin, dir) = cam.ScreenPointToRay(new Vector2(right.X, right.Y));
        // Follows the ray to the plane z = 0, where the point lies. The distance along it is the
        // gap in z divided by the direction's z.
        var hit = origin + dir * ((0 - origin.Z) / dir.Z);
        Assert.True(Vector3.Distance(hit, new Vector3(1, 3, 0)) < 1e-3f);
    }

    [Fact]
    public void A_steady_frame_with_widgets_particles_sound_and_input_allocates_nothing()
    {
        using var e = new TestEngine();
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            WidgetFactory.Button(canvas, "Btn_A", "A", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80), _ => { });
            var bar = WidgetFactory.Image(canvas, "Bar", new Vector2(0, 1), new Vector2(10, -10), new Vector2(200, 20), null);
            bar.FillMethod = FillMethod.Horizontal;
            WidgetFactory.ScrollArea(canvas, "Scroll", new Vector2(1, 0), Vector2.Zero, new Vector2(200, 200), 600);
            var ps = new SceneObject("Dust").AddComponent<ParticleSystem>();
            ps.EmissionRate = 100f;
            var src = new SceneObject("Engine").AddComponent<AudioSource>();
            src.Clip = ClipSynth.EngineLoop("idle", 60f);
            src.Loop = true;
            src.PlayOnEnable = true;
            new SceneObject("Cam").AddComponent<Camera>();
        });
        var input = e.Input;
        input.SetKey(Engine.Input.KeyCode.RightArrow, true);
        // Two seconds of warm-up let buffers grow to their working size and first-use work finish
        // before the baseline is taken.
        e.Frames(120);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++)
        {
            // Down for ten frames and up for ten while moving a pixel per frame, so the measured
            // span includes presses, drags and releases.
            input.SetPointer(new Vector2(100 + i, 100), i % 20 < 10);
            e.Runtime.Step(1f / 60f);
            InterfaceSystem.For(e.Runtime).Collect();
        }
        // Taken before the message below is built, because that string allocates even when the
        // test passes.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes allocated over 120 frames");
    }
}

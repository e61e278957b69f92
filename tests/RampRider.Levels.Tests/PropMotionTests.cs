/*
 * Runs props and a few other game components through simulated frames and compares the outcome
 * with numbers worked out by hand. Most tests build a small scene in _engine, set the component's
 * fields while the scene loads, advance time with Runtime.Run or Seconds, then read transforms,
 * lights or texture offsets. Several repeat at different frame rates, because motion has to follow
 * elapsed time and not the count of frames. The two comparisons against a 60 fps run build a new
 * engine per run, so that neither run inherits state from the other.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Audio;
using RampRider.Engine.Physics;
using RampRider.Engine.Rendering;
using RampRider.Engine.Tweens;
using RampRider.Game;

namespace RampRider.Levels.Tests;

public sealed class PropMotionTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so an engine is never shared
    /// between cases, and Dispose closes it afterwards.
    /// </summary>
    private readonly TestEngine _engine = new();

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// Loads a scene holding one object with the component T and returns that component. The
    /// position and then the fields are set inside the load callback, before the test runs a frame,
    /// so the prop starts from the values under test. The callback has to have run by the time
    /// LoadScene returns, because made is handed back straight after.
    /// </summary>
    private T Prop<T>(Action<T>? setup = null, Vector3? at = null) where T : Component, new()
    {
        T? made = null;
        _engine.LoadScene(_ =>
        {
            var o = new SceneObject("Prop");
            o.Transform.Position = at ?? Vector3.Zero;
            made = o.AddComponent<T>();
            setup?.Invoke(made);
        });
        return made!;
    }

    /// <summary>
    /// Turns a reference vector that stands at right angles to the axis and measures how far it
    /// went, in degrees from -180 to 180. For the Y axis the reference is Z, since Y itself would
    /// not move; for X and Z it is Y. Example: 30 degrees about Y takes (0, 0, 1) to (0.5, 0,
    /// 0.866); the cross product along the axis is 0.5, the dot product 0.866, and Atan2 gives back
    /// 30.
    /// </summary>
    private static float AngleAbout(Quaternion q, Vector3 axis)
    {
        // The signed angle of a rotation about one axis.
        var v = Vector3.Transform(Math.Abs(axis.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY, q);
        var reference = Math.Abs(axis.Y) > 0.5f ? Vector3.UnitZ : Vector3.UnitY;
        var cross = Vector3.Cross(reference, v);
        return MathF.Atan2(Vector3.Dot(cross, axis), Vector3.Dot(reference, v)) * MathX.Rad2Deg;
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_turning_prop_keeps_its_speed_per_frame_at_60_whatever_the_frame_rate(float fps)
    {
        var r = Prop<RotateObject>(p => { p.axis = RotateObject.RotationAxis.Y; p.speed = 1.5f; });
        float total = 0f, last = 0f;
        // Half a second at the given rate: 15, 30 or 72 frames. At 90 degrees per second that is
        // 45 degrees, so a frame has to turn 3 degrees at 30 fps but 0.625 at 144.
        int frames = (int)MathF.Round(fps * 0.5f);
        for (int i = 0; i < frames; i++)
        {
            _engine.Runtime.Run(1, 1f / fps);
            float a = AngleAbout(r.Transform.Rotation, Vector3.UnitY);
            // Adds up the differences between frames, so the total keeps its meaning even where
            // the measured angle would jump from 180 to -180.
            total += MathX.DeltaAngle(last, a);
            last = a;
        }
        // 1.5 degrees per frame at 60 frames per second is 90 degrees per second.
        Assert.Equal(45f, total, 0.5f);
    }

    [Fact]
    public void A_turning_prop_with_speed_zero_stays_put()
    {
        var r = Prop<RotateObject>(p => p.speed = 0f);
        _engine.Seconds(1f, 1f / 60f);
        // Exact equality, without a tolerance: sixty frames at speed zero must not leave even a
        // rounding trace in the rotation.
        Assert.Equal(Quaternion.Identity, r.Transform.Rotation);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void A_pendulum_swings_its_half_angle_either_side_of_its_start_once_a_second(float fps)
    {
        var r = Prop<RotateObject>(p => { p.r_type = RotateObject.Typee.Pendulum; p.pendulum_dist = 1f; p.pendumum_time = 1f; });
        float min = float.MaxValue, max = float.MinValue;
        // Two seconds hold one swing across and one back, so both extremes fall within the run
        // whichever side it starts from. With pendulum_dist 1 they are -1 and 1 degree, a full
        // sweep of 2.
        int frames = (int)MathF.Round(fps * 2f);
        float atOne = 0f;
        for (int i = 1; i <= frames; i++)
        {
            _engine.Runtime.Run(1, 1f / fps);
            float a = AngleAbout(r.Transform.LocalRotation, Vector3.UnitZ);
            min = MathF.Min(min, a);
            max = MathF.Max(max, a);
            // The loop counts from 1, so frame number fps is the one that completes the first
            // second.
            if (i == (int)MathF.Round(fps)) atOne = a;
        }
        Assert.Equal(-1f, min, 0.02f);
        Assert.Equal(1f, max, 0.02f);
        Assert.Equal(1f, atOne, 0.05f); // one swing per second: at the far side after one second
    }

    [Theory]
    // UI, xDir, zDir: the end position from a start of (2, 3, 4) with distance 5
    [InlineData(false, false, false, 2f, 8f, 4f)]  // slides up by the distance
    [InlineData(false, false, true, 2f, 3f, 5f)]   // z goes to the distance itself
    [InlineData(false, true, false, 7f, 8f, 4f)]   // x and y at once
    [InlineData(true, true, false, 5f, 3f, 4f)]    // x to the distance itself
    [InlineData(true, false, false, 2f, 5f, 4f)]   // y to the distance itself
    public void A_moving_prop_slides_as_its_axes_say_after_its_delay(bool ui, bool xDir, bool zDir, float x, float y, float z)
    {
        var start = new Vector3(2f, 3f, 4f);
        var m = Prop<MovingObjects>(p =>
        {
            p.UI = ui; p.xDir = xDir; p.zDir = zDir;
            p.distance = 5f; p.time = 1f; p.delay = 0.5f;
            p.effectType = Ease.Linear; p.loopType = LoopType.None;
        }, start);
        // 0.4 s is still within the 0.5 s delay, so the prop must not have moved at all.
        _engine.Seconds(0.4f, 1f / 60f);
        Assert.Equal(start, m.Transform.Position);
        // Brings the time to 1.7 s, which is 0.2 s past the delay of 0.5 plus the slide of 1. With
        // no loop the prop has to rest at its end position by then.
        _engine.Seconds(1.3f, 1f / 60f);
        var end = m.Transform.Position;
        Assert.Equal(x, end.X, 0.01f);
        Assert.Equal(y, end.Y, 0.01f);
        Assert.Equal(z, end.Z, 0.01f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    public void A_ping_pong_slide_is_where_the_60_fps_slide_is_at_any_frame_rate(float fps)
    {
        // Runs the same gate in an engine of its own at the given rate and returns where it
        // stands. Only the rate differs between two calls, so a gap between the results comes from
        // the frame length.
        Vector3 Ride(float rate)
        {
            using var engine = new TestEngine();
            MovingObjects? m = null;
            engine.LoadScene(_ =>
            {
                m = new SceneObject("Gate").AddComponent<MovingObjects>();
                m.xDir = true; m.distance = 6f; m.time = 1.5f; m.effectType = Ease.SineInOut;
            });
            // Longer than one slide of 1.5 s. The frame count is rounded: 2.2 s at 144 fps is
            // 316.8, so 317 frames run and the time ends near 2.2014 s. The tolerance of 0.1 m
            // leaves room for that small difference.
            engine.Seconds(2.2f, 1f / rate);
            return m!.Transform.Position;
        }
        var reference = Ride(60f);
        var other = Ride(fps);
        Assert.True(Vector3.Distance(reference, other) < 0.1f, $"{other} at {fps} fps, {reference} at 60");
    }

    /// <summary>Each physics step, before the world moves: where the props' bodies are and how they move.</summary>
    private sealed class BodyProbe : Component
    {
        public RigidBody[] Bodies = [];
        /// <summary>
        /// Enabled at a step count and not at a frame or a clock time, so the door opens at the
        /// same point of the simulation whatever the frame rate.
        /// </summary>
        public PropAnimator? OpenAtStep40;
        /// <summary>
        /// One entry per body per step, in the order of Bodies. With four bodies, body b of step k,
        /// both counted from zero, is at 4 * k + b.
        /// </summary>
        public readonly List<(Vector3 At, Vector3 Velocity, Vector3 Spin)> Seen = [];
        private int _steps;

        /// <summary>
        /// The counter rises before the comparison, so the first step is number 1. The door is
        /// enabled before the bodies are read, so the entries of step 40 already belong to the
        /// opened door.
        /// </summary>
        protected override void OnPhysicsStep()
        {
            // A trigger opens a door from inside a step, as the rider's contact does.
            if (++_steps == 40 && OpenAtStep40 != null) OpenAtStep40.Enabled = true;
            foreach (var b in Bodies) Seen.Add((b.WorldCenterOfMass, b.Velocity, b.AngularVelocity));
        }
    }

    /// <summary>
    /// Builds four kinematic bodies, each moved by a prop, runs them for the given time at the
    /// given rate and returns what the probe noted at each physics step. The scene is the same on
    /// each call; the frame length is all that varies.
    /// </summary>
    private static List<(Vector3, Vector3, Vector3)> PropBodiesStepByStep(float fps, float seconds)
    {
        using var engine = new TestEngine();
        BodyProbe? probe = null;
        engine.LoadScene(_ =>
        {
            // The centre shifts the box away from the object's pivot. That matters for the turning
            // props: a box centred on its pivot would spin without its centre going anywhere, and
            // the positions would say nothing about the turn.
            RigidBody Solid(string name, Vector3 at, Vector3 centre)
            {
                var o = new SceneObject(name);
                o.Transform.Position = at;
                var box = o.AddComponent<BoxCollider>();
                box.Center = centre;
                box.Size = new Vector3(2f, 0.5f, 1f);
                var body = o.AddComponent<RigidBody>();
                body.IsKinematic = true;
                body.UseGravity = false;
                return body;
            }
            var gate = Solid("Gate", new Vector3(0f, 1f, 0f), Vector3.Zero);
            var slide = gate.AddComponent<MovingObjects>();
            // With UI and xDir set, x goes to the distance itself, so the gate slides from 0 to
            // -2. That gives the 2 m of travel behind the check for more than 1.5 m.
            slide.UI = true; slide.xDir = true; slide.distance = -2f; slide.time = 1.3f; slide.delay = 0.35f; slide.effectType = Ease.SineInOut;
            var weight = Solid("Pendulum", new Vector3(10f, 6f, 0f), new Vector3(0f, -5f, 0f));
            var swing = weight.AddComponent<RotateObject>();
            swing.r_type = RotateObject.Typee.Pendulum; swing.pendulum_dist = 40f; swing.pendumum_time = 1.7f;
            var drum = Solid("Drum", new Vector3(20f, 1f, 0f), new Vector3(0f, 1f, 0f));
            var spin = drum.AddComponent<RotateObject>();
            spin.axis = RotateObject.RotationAxis.X; spin.speed = 2f;
            var door = Solid("Door", new Vector3(30f, 1f, 0f), new Vector3(1f, 0f, 0f));
            var open = door.AddComponent<PropAnimator>();
            // Left disabled so that the door stays shut until the probe switches it on. Its box
            // lies 1 m from the hinge, so a turn of 110 degrees moves the centre by 2 * sin(55°),
            // about 1.64 m.
            open.turn = new Vector3(0f, 110f, 0f); open.seconds = 1.2f; open.Enabled = false;
            probe = new SceneObject("Probe").AddComponent<BodyProbe>();
            // This order fixes the indexes used when the runs are compared: 0 gate, 1 pendulum, 2
            // drum, 3 door.
            probe.Bodies = [gate, weight, drum, door];
            probe.OpenAtStep40 = open;
        });
        engine.Runtime.Run((int)MathF.Round(seconds * fps), 1f / fps);
        return probe!.Seen.Select(s => (s.At, s.Velocity, s.Spin)).ToList();
    }

    // What the bike meets is what it met at 60 frames a second, to the bit: a slide after its delay, a pendulum, a
    // drum and a door opened from inside a step, at frames shorter and longer than the physics step.
    [Theory]
    [InlineData(30f)]
    [InlineData(25f)]
    [InlineData(144f)]
    public void Props_the_bike_can_touch_are_where_they_are_at_60_fps_in_every_physics_step(float fps)
    {
        var reference = PropBodiesStepByStep(60f, 3f);
        var other = PropBodiesStepByStep(fps, 3f);
        // Runs at different frame lengths may end on a different number of steps, so just the
        // steps they share are compared. The floor of 140 steps keeps the test from passing on an
        // almost empty list.
        int n = Math.Min(reference.Count, other.Count);
        Assert.True(n >= 4 * 140, $"only {n / 4} steps compared");
        for (int i = 0; i < n; i++)
            Assert.True(reference[i] == other[i], $"step {i / 4 + 1}, body {i % 4}: {other[i]} at {fps} fps, {reference[i]} at 60");
        // And they did move: the slide crossed, the door opened.
        Assert.True(Enumerable.Range(0, n / 4).Max(k => MathF.Abs(reference[4 * k].Item1.X - reference[0].Item1.X)) > 1.5f);
        // Each step adds four entries, so n is a multiple of four and n - 1 is the door in the
        // last shared step, while 3 is the door in the first.
        Assert.True(Vector3.Distance(reference[n - 1].Item1, reference[3].Item1) > 0.5f);
    }

    /// <summary>
    /// Builds a car with a red and a blue light, a siren and two short clips, then runs one frame
    /// before returning. Callers thus start from lights already under way and must read lightNum as
    /// their starting point instead of assuming a value.
    /// </summary>
    private (PoliceLights Lights, Light Red, Light Blue, AudioSource Siren) Police(float fps)
    {
        PoliceLights? made = null;
        Light? red = null, blue = null;
        AudioSource? siren = null;
        _engine.LoadScene(_ =>
        {
            var car = new SceneObject("Car");
            red = new SceneObject("Red", car.Transform).AddComponent<Light>();
            blue = new SceneObject("Blue", car.Transform).AddComponent<Light>();
            siren = car.AddComponent<AudioSource>();
            siren.Loop = true;
            made = car.AddComponent<PoliceLights>();
            made.RedLights = [red];
            made.BlueLights = [blue];
            made.policeAudioSource = siren;
            made.policeAudioClips = [new AudioClip("a", new float[100]), new AudioClip("b", new float[100])];
        });
        _engine.Runtime.Run(1, 1f / fps);
        return (made!, red!, blue!, siren!);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void Police_lights_flash_red_red_blue_blue_then_pause_in_0_6_seconds(float fps)
    {
        var (lights, red, blue, siren) = Police(fps);
        Assert.True(siren.IsPlaying);
        var seen = new List<string>();
        int before = lights.lightNum;
        int frames = (int)MathF.Round(fps * 0.6f);
        // Runs two rounds of the pattern, because the text looked for ends with the red of the
        // following round.
        for (int i = 0; i < 2 * frames; i++)
        {
            _engine.Runtime.Run(1, 1f / fps);
            if (i == frames - 1) Assert.Equal(before, lights.lightNum); // twelve ticks of 0.05 s: the pattern came round
            string s = red.Enabled && blue.Enabled ? "both" : red.Enabled ? "R" : blue.Enabled ? "B" : "-";
            // Notes a state only when it differs from the last one, so the list does not depend on
            // how many frames a flash lasts. A red flash of three frames adds a single R.
            if (seen.Count == 0 || seen[^1] != s) seen.Add(s);
        }
        // Counting each change once: red, dark, red, dark, blue, dark, blue, then a long dark pause.
        Assert.Contains("R-R-B-B-R", string.Concat(seen), StringComparison.Ordinal);
    }

    [Fact]
    public void Switching_police_lights_off_mutes_and_darkens_at_once_and_on_again_resumes_the_pattern()
    {
        var (lights, red, blue, siren) = Police(60f);
        // Waits for a moment when red is lit; otherwise the check that the lights go dark could
        // pass on a pause in the pattern.
        Assert.True(_engine.Runtime.RunUntil(() => red.Enabled, 60));
        lights.activeLight = false;
        int stood = lights.lightNum;
        _engine.Runtime.Run(1, 1f / 60f);
        Assert.True(siren.Mute);
        Assert.False(red.Enabled || blue.Enabled);
        // A counter that kept running would make 20 ticks of 0.05 s in this second. The pattern
        // repeats after 12, so it would stand 8 ticks further on and the comparison would catch
        // it.
        _engine.Seconds(1f, 1f / 60f);
        Assert.Equal(stood, lights.lightNum);
        lights.activeLight = true;
        _engine.Runtime.Run(1, 1f / 60f);
        Assert.False(siren.Mute);
        // The frame after switching on may or may not complete a tick, so the old number and the
        // next one are both accepted.
        Assert.InRange(lights.lightNum, stood, stood + 1);
    }

    [Fact]
    public void Texture_scrolls_follow_the_running_time()
    {
        var mat = new Material("belt");
        var both = Prop<RotateTexture>(t => { t._mat = mat; t.xAxis = true; t.yAxis = true; t.scrollSpeed = 0.5f; });
        // Two seconds at a scroll speed of 0.5 give an offset of 1.
        _engine.Seconds(2f, 1f / 60f);
        Assert.Equal(0f, mat.TextureOffset.X);
        Assert.Equal(1f, mat.TextureOffset.Y, 0.05f); // with both axes the vertical scroll wins
        Assert.Equal(both.offset, mat.TextureOffset.Y);
    }

    [Fact]
    public void A_scrolling_sign_runs_down_with_down_to_top_and_along_x_first()
    {
        MaterialOffsetChange? down = null, along = null;
        _engine.LoadScene(_ =>
        {
            var a = new SceneObject("Down");
            a.AddComponent<MeshRenderer>().Set(Primitives.Cube(), new Material("a"));
            down = a.AddComponent<MaterialOffsetChange>();
            down.Yaxis = true; down.DownToTop = true; down.scrollSpeed = 1f;
            var b = new SceneObject("Along");
            b.AddComponent<MeshRenderer>().Set(Primitives.Cube(), new Material("b"));
            along = b.AddComponent<MaterialOffsetChange>();
            along.Xaxis = true; along.Yaxis = true; along.scrollSpeed = 1f;
        });
        _engine.Seconds(1f, 1f / 60f);
        // The test never sets rend, so the component has to have found the renderer on its own
        // object by now.
        var d = down!.rend!.Material!.TextureOffset;
        Assert.Equal(-1f, d.Y, 0.05f);
        Assert.Equal(0f, d.X);
        // With both axes on, this component scrolls x and leaves y at 0, the reverse of
        // RotateTexture.
        var a2 = along!.rend!.Material!.TextureOffset;
        Assert.Equal(1f, a2.X, 0.05f);
        Assert.Equal(0f, a2.Y);
    }

    /// <summary>
    /// The middle row shows that the fade is no plain switch: at 52.5 m the volume is a quarter of
    /// the 0.35 heard at 5 m, and at 200 m it is silent.
    /// </summary>
    [Theory]
    [InlineData(5f, 0.35f)]
    [InlineData(52.5f, 0.0875f)]
    [InlineData(200f, 0f)]
    public void A_siren_fades_with_its_distance_from_the_camera(float distance, float volume)
    {
        SoundFalloff? fade = null;
        _engine.LoadScene(_ =>
        {
            // The camera keeps its default position, and the car is placed along z, so its z value
            // serves as the distance.
            new SceneObject("Main Camera") { Tag = "MainCamera" }.AddComponent<Camera>();
            var car = new SceneObject("Car");
            car.Transform.Position = new Vector3(0f, 0f, distance);
            fade = car.AddComponent<SoundFalloff>();
            fade.source = car.AddComponent<AudioSource>();
        });
        _engine.Runtime.Run(2, 1f / 60f);
        Assert.Equal(volume, fade!.source!.Volume, 3);
    }

    [Fact]
    public void Switching_bikes_drives_the_chosen_one_and_points_the_camera_at_it()
    {
        BikeSwitch? bikes = null;
        BikeCamera? camera = null;
        var riders = new SceneObject[3];
        _engine.LoadScene(_ =>
        {
            for (int i = 0; i < riders.Length; i++)
            {
                riders[i] = new SceneObject("Bike" + i);
                // Set inactive before BikeControl is added, so bikerMan is filled in while the
                // object is not active.
                riders[i].SetActive(false);
                var control = riders[i].AddComponent<BikeControl>();
                control.bikeSetting.bikerMan = new SceneObject("Rider" + i);
            }
            var cameraObject = new SceneObject("Main Camera");
            cameraObject.SetActive(false);
            camera = cameraObject.AddComponent<BikeCamera>();
            // A value other than 0, so that the later check for 0 proves that the switch reset it.
            camera.Switch = 2;
            bikes = new SceneObject("Switch").AddComponent<BikeSwitch>();
            bikes.Bikes = riders;
            bikes.MyCamera = cameraObject;
        });
        _engine.Runtime.Run(1, 1f / 60f);
        // Bikes are counted from zero, so 1 picks the middle of the three. Having a bike on both
        // sides shows that those before and after it lose control.
        bikes!.CurrentBikeActive(1);
        Assert.Same(riders[1], camera!.target);
        Assert.Equal(0, camera.Switch);
        Assert.Same(riders[1].GetComponent<BikeControl>()!.bikeSetting.bikerMan, camera.BikerMan);
        Assert.Equal([false, true, false], riders.Select(r => r.GetComponent<BikeControl>()!.activeControl).ToArray());
    }
}

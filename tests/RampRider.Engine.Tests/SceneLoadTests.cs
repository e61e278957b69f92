/*
 * Checks how scenes replace one another: directly, in the background, from inside a frame and
 * while a scene is still being created. Scenes are registered with a name, a build index and a
 * builder, then loaded through the runtime, and small marker components record whether they were
 * created, run or destroyed. Objects marked with KeepAcrossLoads outlive the switch; the other
 * objects of the old scene are destroyed. The SceneLoaded and SceneUnloaded events give the order
 * of the hand-over. One further test measures allocation when sleeping components are switched on.
 */
using System.Collections;

namespace RampRider.Engine.Tests;

public class SceneLoadTests
{
    private sealed class Marker : Component
    {
        public bool WasCreated, Destroyed;
        public int Frames;
        protected internal override void OnCreated() => WasCreated = true;
        protected internal override void OnFrame() => Frames++;
        protected internal override void OnDestroyed() => Destroyed = true;
    }

    /// <summary>A kept object that waits for a background load, as a loading screen does.</summary>
    private sealed class Waiter : Component
    {
        /// <summary>
        /// Stays -1 until the routine has resumed after the load.
        /// </summary>
        public long ResumedInFrame = -1;
        public IEnumerator WaitFor(SceneLoad load)
        {
            yield return load;
            ResumedInFrame = Time.FrameCount;
        }
    }

    private sealed class Stepper : Component
    {
        public int Steps;
        protected internal override void OnPhysicsStep() => Steps++;
        protected internal override void OnFrame() { }
    }

    [Fact]
    public void Components_switched_on_mid_ride_find_their_slots_without_allocating()
    {
        using var e = new TestEngine();
        var sleepers = new List<Stepper>();
        e.LoadScene(_ =>
        {
            for (int i = 0; i < 300; i++)
            {
                var c = new SceneObject("prop" + i).AddComponent<Stepper>();
                // Switched off while the scene is built, so the first run is still outstanding
                // when the test switches it on.
                c.Enabled = false;
                sleepers.Add(c);
            }
            var hidden = new SceneObject("hidden");
            new SceneObject("child", hidden.Transform).AddComponent<Stepper>();
            hidden.SetActive(false);
        });
        e.Frames(5);
        // Each one switched on once (its first run and its steps), as doors and decks are at their triggers.
        for (int i = 0; i < 3; i++) { sleepers[i].Enabled = true; e.Frames(2); }
        // The first three switch-ons served as warm-up; the remaining 297, each the first for its
        // component, are measured.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 3; i < sleepers.Count; i++) { sleepers[i].Enabled = true; e.Frames(1); }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // The last component had one frame only, so a step counted there shows that switching on
        // took effect without delay.
        Assert.True(sleepers[^1].Steps > 0);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void A_held_background_load_stays_below_one_until_released_then_completes()
    {
        using var e = new TestEngine();
        Marker? first = null, second = null;
        Waiter? waiter = null;
        var loaded = new List<string>();
        var unloaded = new List<string>();
        e.Runtime.Scenes.Register("Second", 1, _ => second = new SceneObject("second").AddComponent<Marker>());
        e.LoadScene(_ =>
        {
            first = new SceneObject("first").AddComponent<Marker>();
            var keeper = new SceneObject("keeper");
            waiter = keeper.AddComponent<Waiter>();
            keeper.KeepAcrossLoads();
        }, "First", 0);
        // Subscribed after "First" has loaded, so the lists hold only events of the background
        // load.
        e.Runtime.Scenes.SceneLoaded += s => loaded.Add(s.Name);
        e.Runtime.Scenes.SceneUnloaded += s => unloaded.Add(s.Name);

        var load = e.Runtime.Scenes.LoadInBackground("Second")!;
        // Set before the first step, so the load cannot complete before it is held.
        load.AllowActivation = false;
        // Runs on the kept object; a routine on an object of "First" would lose its owner at the
        // switch.
        waiter!.StartRoutine(waiter.WaitFor(load));
        var progress = new List<float>();
        for (int i = 0; i < 30; i++)
        {
            e.Runtime.Step(0.02f);
            progress.Add(load.Progress);
        }
        Assert.All(progress, p => Assert.InRange(p, 0f, 0.9f));
        Assert.True(progress[^1] >= 0.85f, "a held load reports nearly done");
        Assert.False(load.IsDone);
        Assert.Equal("First", e.Runtime.Scenes.Active.Name);
        // The builder has already run, as "second" is set, but OnCreated is held back until the
        // scene is activated.
        Assert.False(second!.WasCreated, "the new scene's components wait for its activation");
        // The old scene goes on running through all 30 steps of the held load.
        Assert.True(first!.Frames == 30 && !first.Destroyed);
        Assert.Empty(loaded);

        load.AllowActivation = true;
        // One step after the release is enough to finish the load and swap the scenes.
        e.Runtime.Step(0.02f);
        Assert.True(load.IsDone);
        Assert.Equal(1f, load.Progress);
        Assert.Equal("Second", e.Runtime.Scenes.Active.Name);
        Assert.Equal(1, e.Runtime.Scenes.Active.BuildIndex);
        Assert.True(first.Destroyed);
        Assert.True(second.WasCreated);
        Assert.Equal(new[] { "Second" }, loaded);
        Assert.Equal(new[] { "First" }, unloaded);

        e.Runtime.Step(0.02f);
        // Exactly one: the step that swapped the scenes gave the new component no frame call, and
        // this step gives the first.
        Assert.Equal(1, second.Frames);
        Assert.True(waiter.ResumedInFrame > 0, "the routine waiting on the load resumed");
    }

    [Fact]
    public void Kept_objects_survive_a_load_with_their_children_and_keep_running()
    {
        using var e = new TestEngine();
        Marker? kept = null, keptChild = null, plain = null;
        e.Runtime.Scenes.Register("Next", 1, _ => new SceneObject("next"));
        e.LoadScene(_ =>
        {
            var sound = new SceneObject("Sound_Manager");
            kept = sound.AddComponent<Marker>();
            keptChild = new SceneObject("music", sound.Transform).AddComponent<Marker>();
            plain = new SceneObject("plain").AddComponent<Marker>();
        });
        // Called on the parent only; "music" must survive through its place beneath it.
        kept!.SceneObject.KeepAcrossLoads();
        e.Runtime.Run(5);

        Assert.True(e.Runtime.Scenes.Load(1));
        e.Runtime.Run(5);
        Assert.True(plain!.Destroyed);
        Assert.False(kept.Destroyed);
        Assert.False(keptChild!.Destroyed);
        // Five frames before the load and five after it: the switch neither drops a frame call nor
        // adds one.
        Assert.Equal(10, kept.Frames);
        Assert.Equal(10, keptChild.Frames);
        Assert.Same(kept.SceneObject, SceneObject.Find("Sound_Manager"));
        Assert.NotNull(SceneObject.Find("music"));
        Assert.Null(SceneObject.Find("plain"));

        // And a second load, started from inside a frame, takes effect at the frame's end.
        e.Runtime.Post(() => Scenes.Load("Test"));
        e.Runtime.Step(0.02f);
        Assert.Equal("Test", e.Runtime.Scenes.Active.Name);
        Assert.False(kept.Destroyed);
    }

    /// <summary>Moves on to another scene as soon as it is created, as the app's first scene does.</summary>
    private sealed class MoveOn : Component
    {
        /// <summary>
        /// Asks for "Menu" while "First" is still being loaded, so the request has to wait for that
        /// load to end.
        /// </summary>
        protected internal override void OnCreated() => Scenes.Load("Menu");
    }

    /// <summary>
    /// The first load starts either directly, outside a step, or from posted work within one; the
    /// order of events must be the same.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_scene_that_loads_another_while_it_is_created_hands_over_after_its_own_load(bool fromInsideAFrame)
    {
        using var e = new TestEngine();
        var events = new List<string>();
        e.Runtime.Scenes.Register("Menu", 1, _ => new SceneObject("menu").AddComponent<Marker>());
        e.Runtime.Scenes.Register("First", 0, _ => new SceneObject("first").AddComponent<MoveOn>());
        e.Runtime.Scenes.SceneLoaded += s => events.Add("loaded " + s.Name);
        e.Runtime.Scenes.SceneUnloaded += s => events.Add("unloaded " + s.Name);
        if (fromInsideAFrame)
        {
            e.Runtime.Post(() => Scenes.Load("First"));
            e.Runtime.Step(0.02f);
        }
        else e.Runtime.Scenes.Load("First");

        // "First" reports its own load before it is unloaded, so a listener sees complete loads in
        // turn and never one nested in another.
        Assert.Equal(new[] { "loaded First", "unloaded First", "loaded Menu" }, events);
        Assert.Equal("Menu", e.Runtime.Scenes.Active.Name);
        Assert.Null(SceneObject.Find("first"));
        Assert.True(SceneObject.Find("menu")!.GetComponent<Marker>()!.WasCreated);
    }

    [Fact]
    public void Unknown_scenes_are_refused_with_a_log_line()
    {
        using var e = new TestEngine();
        e.LoadScene(_ => new SceneObject("only"));
        using var log = new LogCapture();
        // A refusal is a return value, false here and null for a background load, and the active
        // scene stays in place.
        Assert.False(e.Runtime.Scenes.Load("Nowhere"));
        Assert.Null(e.Runtime.Scenes.LoadInBackground(42));
        Assert.True(log.Contains("'Nowhere'"));
        Assert.Equal("Test", e.Runtime.Scenes.Active.Name);
    }
}

/*
 * Pins down the order in which the runtime calls a component's lifecycle methods, from creation to
 * destruction. Recorder components append "id:call" lines to one static list, which a test clears,
 * drives through scene loads, steps or state changes, and then compares with the expected
 * sequence. Because that list is shared, a test that reads it must clear it first. The last test
 * uses counters instead of strings, since building strings would allocate and spoil its
 * measurement.
 */
namespace RampRider.Engine.Tests;

public class LifecycleOrderTests
{
    public sealed class Recorder : Component
    {
        /// <summary>
        /// Static, so calls from several recorders land in one list and their relative order can be
        /// compared.
        /// </summary>
        public static readonly List<string> Calls = new();
        /// <summary>The id the next recorder takes, for one added to a live object (created inside AddComponent).</summary>
        public static string NextId = "";
        /// <summary>
        /// Read when the recorder is constructed. Scene builders below overwrite it after
        /// AddComponent, which is early enough because OnCreated waits until the builder has
        /// finished.
        /// </summary>
        public string Id = NextId;
        protected internal override void OnCreated() => Calls.Add(Id + ":created");
        protected internal override void OnEnabled() => Calls.Add(Id + ":enabled");
        protected internal override void OnFirstRun() => Calls.Add(Id + ":first");
        protected internal override void OnPhysicsStep() => Calls.Add(Id + ":physics");
        protected internal override void OnFrame() => Calls.Add(Id + ":frame");
        protected internal override void OnAfterFrame() => Calls.Add(Id + ":after");
        protected internal override void OnPause(bool paused) => Calls.Add(Id + (paused ? ":pause" : ":resume"));
        protected internal override void OnQuit() => Calls.Add(Id + ":quit");
        protected internal override void OnDisabled() => Calls.Add(Id + ":disabled");
        protected internal override void OnDestroyed() => Calls.Add(Id + ":destroyed");
    }

    /// <summary>Looks up another object when created, to show the whole scene exists by then.</summary>
    private sealed class Finder : Component
    {
        /// <summary>
        /// Stays null if "b" does not exist yet when OnCreated runs.
        /// </summary>
        public SceneObject? Found;
        protected internal override void OnCreated() => Found = SceneObject.Find("b");
    }

    [Fact]
    public void A_scene_creates_all_objects_before_any_first_run_and_calls_in_frame_order()
    {
        Recorder.Calls.Clear();
        using var e = new TestEngine();
        Finder? finder = null;
        e.LoadScene(_ =>
        {
            var a = new SceneObject("a");
            a.AddComponent<Recorder>().Id = "a";
            // Added before "b" is made, so the lookup succeeds only if creation calls wait for the
            // whole builder.
            finder = a.AddComponent<Finder>();
            new SceneObject("b").AddComponent<Recorder>().Id = "b";
        });
        Assert.Equal(new[] { "a:created", "a:enabled", "b:created", "b:enabled" }, Recorder.Calls);
        Assert.NotNull(finder!.Found);
        // Drops the creation calls, so the next comparison covers the step alone.
        Recorder.Calls.Clear();
        e.Runtime.Step(0.02f);
        // A phase finishes for both objects before the next phase begins; calls are not grouped by
        // object.
        Assert.Equal(new[] { "a:first", "b:first", "a:physics", "b:physics", "a:frame", "b:frame", "a:after", "b:after" }, Recorder.Calls);
    }

    [Fact]
    public void A_component_on_an_inactive_object_is_created_at_its_first_activation()
    {
        Recorder.Calls.Clear();
        using var e = new TestEngine();
        SceneObject? hidden = null;
        e.LoadScene(_ =>
        {
            hidden = new SceneObject("hidden");
            // Switched off before the recorder is added, so the later SetActive(true) is the first
            // activation the recorder sees.
            hidden.SetActive(false);
            hidden.AddComponent<Recorder>().Id = "h";
        });
        e.Runtime.Run(3);
        Assert.Empty(Recorder.Calls);
        hidden!.SetActive(true);
        // Both calls arrive inside SetActive, before any step; only the first run waits for the
        // next frame.
        Assert.Equal(new[] { "h:created", "h:enabled" }, Recorder.Calls);
        e.Runtime.Step(0.01f);
        // Index 2 is the entry right after "created" and "enabled".
        Assert.Equal("h:first", Recorder.Calls[2]);
        hidden.SetActive(false);
        // No step follows: outside a frame, the destruction is expected to be reported by the time
        // Destroy returns.
        SceneObject.Destroy(hidden);
        Assert.Equal(new[] { "h:disabled", "h:destroyed" }, Recorder.Calls.TakeLast(2));
    }

    /// <summary>
    /// Holds a label, a change to make and the calls it should cause, in order. The lambdas look up
    /// GameRuntime.Current only when invoked, so they act on the engine that the running test has
    /// created.
    /// </summary>
    public static TheoryData<string, Action<SceneObject, Recorder>, string[]> Changes => new()
    {
        // A disabled component gets no calls, and is enabled again without being created again.
        { "disable, frame, enable", (o, r) => { r.Enabled = false; GameRuntime.Current.Step(0.02f); r.Enabled = true; }, ["r:disabled", "r:enabled"] },
        // A child follows its parent's active state.
        { "parent off and on", (o, r) => { o.Transform.Parent!.SceneObject.SetActive(false); o.Transform.Parent.SceneObject.SetActive(true); }, ["r:disabled", "r:enabled"] },
        { "destroy the component", (o, r) => SceneObject.Destroy(r), ["r:disabled", "r:destroyed"] },
        { "destroy the parent", (o, r) => SceneObject.Destroy(o.Transform.Parent!.SceneObject), ["r:disabled", "r:destroyed"] },
        { "pause and resume", (o, r) => { GameRuntime.Current.SetPaused(true); GameRuntime.Current.SetPaused(false); }, ["r:pause", "r:resume"] },
        { "quit", (o, r) => GameRuntime.Current.Quit(), ["r:quit"] },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Later_calls_come_in_their_order(string what, Action<SceneObject, Recorder> change, string[] expected)
    {
        Recorder.Calls.Clear();
        using var e = new TestEngine();
        SceneObject? child = null;
        Recorder? r = null;
        e.LoadScene(_ =>
        {
            var parent = new SceneObject("parent");
            child = new SceneObject("child", parent.Transform);
            (r = child.AddComponent<Recorder>()).Id = "r";
        });
        // Gets creation and the first run out of the way, so that either one appearing after the
        // clear below would mean it had been repeated.
        e.Runtime.Step(0.02f);
        Recorder.Calls.Clear();
        change(child!, r!);
        // Per-frame calls are filtered out, leaving state changes to compare with the row's list.
        Assert.Equal(expected, Recorder.Calls.Where(c => !c.EndsWith(":physics") && !c.EndsWith(":frame") && !c.EndsWith(":after")));
        Assert.DoesNotContain("r:created", Recorder.Calls);
        Assert.DoesNotContain("r:first", Recorder.Calls);
    }

    [Fact]
    public void A_component_added_during_a_frame_first_runs_before_its_first_frame_call_in_the_next()
    {
        Recorder.Calls.Clear();
        using var e = new TestEngine();
        SceneObject? o = null;
        e.LoadScene(_ => o = new SceneObject("o"));
        // On a live object OnCreated runs inside AddComponent, so setting Id afterwards would be
        // too late and the first two entries would carry the wrong id.
        Recorder.NextId = "late";
        e.Runtime.Post(() => o!.AddComponent<Recorder>());
        e.Runtime.Step(0.02f);
        // Posted work runs at the start of the frame: created at once, first run before the physics step.
        Assert.Equal(new[] { "late:created", "late:enabled", "late:first", "late:physics", "late:frame", "late:after" }, Recorder.Calls);
    }

    /// <summary>Switches its target off and on again in alternate frames.</summary>
    private sealed class Switcher : Component
    {
        /// <summary>
        /// While null, the switcher runs its frames without effect, which lets a test warm it up
        /// before giving it work.
        /// </summary>
        public Component? Target;
        protected internal override void OnFrame()
        {
            if (Target != null) Target.Enabled = !Target.Enabled;
        }
    }

    private sealed class Counter : Component
    {
        /// <summary>
        /// Plain integer counters, so recording a call allocates nothing within the measured
        /// frames.
        /// </summary>
        public int Enables, Disables, FirstRuns, Frames;
        protected internal override void OnEnabled() => Enables++;
        protected internal override void OnDisabled() => Disables++;
        protected internal override void OnFirstRun() => FirstRuns++;
        protected internal override void OnFrame() => Frames++;
    }

    [Fact]
    public void Switching_components_on_and_off_every_frame_allocates_nothing()
    {
        using var e = new TestEngine();
        Counter? target = null, late = null;
        Switcher? switcher = null, starter = null;
        e.LoadScene(_ =>
        {
            var o = new SceneObject("a");
            target = o.AddComponent<Counter>();
            switcher = o.AddComponent<Switcher>();
            switcher.Target = target;
            // A component that starts switched off has its first run when it is first switched on.
            late = o.AddComponent<Counter>();
            late.Enabled = false;
            // Has no target yet: it goes through its own first run during the warm-up, while
            // "late" stays off.
            starter = o.AddComponent<Switcher>();
        });
        e.Runtime.Run(20, 0.02f);
        // Set after the warm-up, so the first switch-on of "late", and with it its first run,
        // falls inside the measured frames.
        starter!.Target = late;
        long before = GC.GetAllocatedBytesForCurrentThread();
        e.Runtime.Run(200, 0.02f);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(bytes == 0, $"{bytes} bytes in 200 frames");
        Assert.Equal(1, late!.FirstRuns);
        // 200 flips starting from off give 100 switch-ons and 100 switch-offs, yet only one first
        // run.
        Assert.Equal(100, late.Enables);
        Assert.Equal(1, target!.FirstRuns);
        // Flipped through the warm-up too: 220 flips make about 110 of each, so 100 leaves some
        // margin.
        Assert.True(target.Disables >= 100 && target.Enables >= 100, $"{target.Enables} on, {target.Disables} off");
    }
}

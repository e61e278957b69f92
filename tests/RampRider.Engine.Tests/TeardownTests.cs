/*
 * Checks what ending an engine does to the things that lived in it: components, routines, web
 * requests, staged scene builds and class-level state. The tests build a TestEngine, put something
 * in progress, dispose the engine and then look at what remains. Several of the checks read static
 * members, which outlive the engine, so tests clear them, measure them relative to a starting
 * value or restore them afterwards. The nested components write to such statics from their
 * lifecycle methods, which is how the order of teardown becomes visible.
 */
using RampRider.Engine.Net;

namespace RampRider.Engine.Tests;

public class TeardownTests
{
    private sealed class Part : Component
    {
        /// <summary>
        /// Shared by the Part instances, so one list holds their calls in the order they ran. It
        /// also outlives the engine, hence the clearing before use.
        /// </summary>
        public static readonly List<string> Calls = new();
        public static Part? Instance;
        public string Id = "";
        public bool LoadWhenDestroyed;
        protected internal override void OnCreated() => Instance = this;
        protected internal override void OnQuit() => Calls.Add(Id + ":quit");
        protected internal override void OnDisabled() => Calls.Add(Id + ":disabled");
        protected internal override void OnDestroyed()
        {
            Calls.Add(Id + ":destroyed");
            // A part clears the field only while it still holds that part, so destroying an
            // earlier part does not wipe out a later one's registration.
            if (Instance == this) Instance = null;
            if (LoadWhenDestroyed) GameRuntime.Current.Scenes.Load("Other");
        }
    }

    /// <summary>A singleton that forgets to clear itself.</summary>
    private sealed class Forgetful : Component
    {
        public static Forgetful? Instance;
        protected internal override void OnCreated() => Instance = this;
    }

    private static Part Add(SceneObject o, string id) => (Part)o.AddComponent(new Part { Id = id });

    [Fact]
    public void Ending_the_engine_quits_then_destroys_the_scene_then_what_was_kept_and_clears_the_singletons()
    {
        Part.Calls.Clear();
        var e = new TestEngine();
        int built = 0;
        e.Runtime.Scenes.Register("Other", 1, _ => built++);
        e.LoadScene(_ =>
        {
            var kept = new SceneObject("kept");
            Add(kept, "kept");
            kept.KeepAcrossLoads();
            var parent = new SceneObject("parent");
            // While being destroyed, the parent asks for scene "Other", so the request arrives in
            // the middle of the teardown. The counter built by that scene's builder shows whether
            // it was honoured.
            Add(parent, "parent").LoadWhenDestroyed = true;
            Add(new SceneObject("child", parent.Transform), "child");
            Add(new SceneObject("second"), "second");
        });
        var hidden = new SceneObject("hidden");
        // The object is inactive before its component is added, so the part is never created and
        // must not appear in the expected calls.
        hidden.SetActive(false);
        Add(hidden, "never-created");
        e.Frames(2);
        Assert.NotNull(Part.Instance);
        var routine = e.Runtime.Routines.Start(null, Forever());
        // Drops whatever was recorded during setup, so that the comparison below covers the
        // teardown alone.
        Part.Calls.Clear();

        e.Dispose();

        // Each part hears of the quit before the first one is disabled. After that a part is
        // disabled and destroyed before the next one's turn, parent ahead of child, and the kept
        // object comes last in both rounds.
        Assert.Equal(new[]
        {
            "parent:quit", "child:quit", "second:quit", "kept:quit",
            "parent:disabled", "parent:destroyed", "child:disabled", "child:destroyed",
            "second:disabled", "second:destroyed",
            "kept:disabled", "kept:destroyed",
        }, Part.Calls);
        Assert.Null(Part.Instance);
        Assert.Equal(0, built); // a load asked for while ending is ignored
        Assert.True(routine.IsDone);
        Assert.Null(GameRuntime.CurrentOrNull);
        Assert.Throws<ObjectDisposedException>(() => e.Runtime.Step(0.02f));
        e.Dispose(); // twice is harmless
    }

    private static System.Collections.IEnumerator Forever()
    {
        while (true) yield return null;
    }

    [Fact]
    public void A_request_still_in_flight_stops_counting_and_never_completes_once_its_engine_ended()
    {
        // The count is static and may not start at zero, so the test compares against this value
        // instead of a fixed number.
        int before = WebRequest.PendingCount;
        bool completed = false;
        var e = new TestEngine();
        using var request = new WebRequest("http://127.0.0.1:9/never", WebRequestKind.Text);
        request.Completed += _ => completed = true;
        Assert.Equal(before + 1, WebRequest.PendingCount);
        e.Dispose();
        Assert.Equal(before, WebRequest.PendingCount);
        Assert.True(request.IsAborted);
        // An answer arriving after the abort must be swallowed: it neither raises Completed nor
        // marks the request as done.
        request.Deliver(WebResult.Failed("late answer"));
        Assert.False(completed);
        Assert.False(request.IsDone);
    }

    [Fact]
    public void A_scene_still_building_in_the_background_is_dropped_and_its_build_closed()
    {
        bool closed = false;
        SceneObject? piece = null;
        IEnumerable<float> Endless(Scene scene)
        {
            try
            {
                piece = new SceneObject("piece");
                while (true) yield return 0.5f;
            }
            finally
            {
                // The loop above has no end, so this runs only when the enumerator is disposed.
                // The flag therefore proves that the teardown closed the build rather than merely
                // dropping it.
                closed = true;
            }
        }
        var e = new TestEngine();
        e.Runtime.Scenes.RegisterStaged("Endless", 5, Endless);
        var load = e.Runtime.Scenes.LoadInBackground("Endless")!;
        e.Frames(3);
        Assert.NotNull(piece);
        Assert.False(closed);
        e.Dispose();
        Assert.True(closed);
        Assert.True(piece!.IsDestroyed);
        Assert.False(load.IsDone);
    }

    private static class CarriedAcrossScenes
    {
        public static int Page;
        /// <summary>
        /// A static constructor runs at the first use of the class, here the assignment to Page
        /// inside the test's using block, so the reset is registered while that engine is running.
        /// </summary>
        static CarriedAcrossScenes() => ClassState.ResetWhenEngineEnds(static () => Page = 0);
    }

    [Fact]
    public void Class_level_state_registered_for_reset_starts_over_with_the_next_engine()
    {
        using (new TestEngine())
        {
            CarriedAcrossScenes.Page = 3;
            Assert.Equal(3, CarriedAcrossScenes.Page);
        }
        Assert.Equal(0, CarriedAcrossScenes.Page);
    }

    [Fact]
    public void The_leftover_check_names_a_singleton_an_ended_engine_left_behind()
    {
        try
        {
            using (var e = new TestEngine())
            {
                new SceneObject("holder").AddComponent<Forgetful>();
                Assert.Empty(EngineLeftovers.Find()); // the running engine's own singleton is fine
            }
            // The same field that passed inside the block is reported now, because the engine its
            // component belonged to has ended.
            var found = Assert.Single(EngineLeftovers.Find());
            Assert.Contains("Forgetful.Instance", found);
            Assert.Contains("an ended engine", found);
        }
        finally
        {
            // Runs even when an assertion fails, as the static would otherwise stay set and show
            // up in later leftover checks.
            Forgetful.Instance = null;
        }
    }
}

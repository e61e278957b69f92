/*
 * Checks how frame time turns into physics steps, timed work and routine resumption. Each test
 * drives a TestEngine by hand with Step or Run, so elapsed time depends on the frame lengths
 * passed in and not on the clock. Small components record what happened to them (steps counted, a
 * flag set, frame numbers noted) and the tests compare that with values worked out from the frame
 * length and the time scale. Components are added inside the LoadScene callback, so they are in
 * place before the first frame that is stepped.
 */
using System.Collections;
using RampRider.Engine.Tweens;

namespace RampRider.Engine.Tests;

public class TimeTests
{
    private sealed class StepCounter : Component
    {
        public int Steps;
        public float SeenDelta;
        protected internal override void OnPhysicsStep()
        {
            Steps++;
            SeenDelta = Time.Delta;
        }
    }

    /// <summary>
    /// With a fixed step of 0.02 s, the total is frames x frame seconds x scale / 0.02. For 0.05 s
    /// frames that is 2.5 steps a frame: the leftover half step carries over, so frames take 2 or 3
    /// steps and 20 of them make 50. A 0.25 s frame would need 12.5 steps but gets 8, so 4 frames
    /// make 32.
    /// </summary>
    [Theory]
    // frame seconds, time scale, frames, physics steps in all, fewest and most in one frame
    [InlineData(0.02f, 1f, 50, 50, 1, 1)]
    [InlineData(1f / 60f, 1f, 60, 50, 0, 1)]
    [InlineData(0.01f, 1f, 100, 50, 0, 1)]
    [InlineData(1f / 30f, 1f, 30, 50, 1, 2)]
    [InlineData(0.05f, 1f, 20, 50, 2, 3)]
    [InlineData(0.1f, 1f, 10, 50, 5, 5)]
    [InlineData(0.02f, 2f, 25, 50, 2, 2)]
    [InlineData(0.02f, 0.5f, 100, 50, 0, 1)]
    [InlineData(0.25f, 1f, 4, 32, 8, 8)] // capped at 8 a frame; the rest is dropped, not caught up
    [InlineData(1.0f, 1f, 4, 32, 8, 8)] // a stall is first clipped to a quarter second
    public void Physics_steps_per_frame_follow_the_scaled_frame_time(float frameSeconds, float scale, int frames, int total, int fewest, int most)
    {
        using var e = new TestEngine();
        StepCounter? counter = null;
        e.LoadScene(_ => counter = new SceneObject("c").AddComponent<StepCounter>());
        e.Runtime.Time.Scale = scale;
        var perFrame = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            e.Runtime.Step(frameSeconds);
            perFrame.Add(e.Runtime.LastPhysicsSteps);
        }
        Assert.Equal(total, counter!.Steps);
        Assert.Equal(total, perFrame.Sum());
        Assert.Equal(fewest, perFrame.Min());
        Assert.Equal(most, perFrame.Max());
        Assert.Equal(TimeState.DefaultFixedStep, counter.SeenDelta); // frame time inside a step is the fixed step
    }

    /// <summary>Starts one kind of timed work due after 0.5 s and tells whether it has happened.</summary>
    private sealed class TimedWork : Component
    {
        public bool Happened;
        public string Kind = "";

        /// <summary>
        /// Reads Kind, so Kind has to be set between adding the component and its first run. The
        /// test does that inside the load callback.
        /// </summary>
        protected internal override void OnFirstRun()
        {
            switch (Kind)
            {
                case "routine, game seconds": StartRoutine(WaitThen(Wait.Seconds(0.5f))); break;
                case "routine, real seconds": StartRoutine(WaitThen(Wait.RealSeconds(0.5f))); break;
                // The call is looked up by name, which is why Mark can stay private and is passed
                // through nameof.
                case "delayed call": CallLater(nameof(Mark), 0.5f); break;
                case "repeated call": CallRepeating(nameof(Mark), 0.5f, 0.1f); break;
                case "tween, game time": Tween.MoveX(SceneObject, 1f).SetDuration(0.5f).OnComplete(Mark); break;
                case "tween, real time": Tween.MoveX(SceneObject, 1f).SetDuration(0.5f).SetRealTime().OnComplete(Mark); break;
                case "timed destroy": SceneObject.Destroy(new SceneObject("doomed"), 0.5f); break;
            }
        }

        protected internal override void OnPhysicsStep()
        {
            if (Kind == "physics step") Happened = true;
        }

        protected internal override void OnFrame()
        {
            // Relies on OnFirstRun having made the "doomed" object before the first OnFrame.
            // Otherwise the search would find nothing and report the destruction at once.
            if (Kind == "timed destroy" && SceneObject.Find("doomed") == null) Happened = true;
        }

        private IEnumerator WaitThen(Wait wait)
        {
            yield return wait;
            Mark();
        }

        private void Mark() => Happened = true;
    }

    [Theory]
    [InlineData("routine, game seconds", false)]
    [InlineData("delayed call", false)]
    [InlineData("repeated call", false)]
    [InlineData("tween, game time", false)]
    [InlineData("physics step", false)]
    [InlineData("timed destroy", false)]
    [InlineData("routine, real seconds", true)]
    [InlineData("tween, real time", true)]
    public void Time_scale_zero_stops_game_time_work_but_not_real_time_work(string kind, bool goesOn)
    {
        using var e = new TestEngine();
        TimedWork? work = null;
        e.LoadScene(_ => (work = new SceneObject("w").AddComponent<TimedWork>()).Kind = kind);
        e.Runtime.Time.Scale = 0f;
        // With the scale at zero, 60 frames add a second to the unscaled clock and nothing to game
        // time. Work due after 0.5 s has therefore happened only if it counts real time.
        e.Runtime.Run(60); // a real second
        Assert.Equal(goesOn, work!.Happened);
        Assert.Equal(0, e.Runtime.Time.GameSeconds);
        Assert.Equal(1.0, e.Runtime.Time.UnscaledSeconds, 4);

        e.Runtime.Time.Scale = 1f;
        // 40 frames of 1/60 s are about 0.67 s, enough for the waits of 0.5 s that had not
        // advanced while the scale was zero.
        e.Runtime.Run(40);
        Assert.True(work.Happened, "it should happen once time runs again");
    }

    private sealed class RoutineProbe : Component
    {
        public readonly List<long> ResumedAt = new();
        /// <summary>
        /// The body runs up to its first yield inside this call, so the first entry is written
        /// while the scene is still loading, when the frame count is 0.
        /// </summary>
        protected internal override void OnCreated() => StartRoutine(Body());

        private IEnumerator Body()
        {
            ResumedAt.Add(Time.FrameCount);
            yield return null;
            ResumedAt.Add(Time.FrameCount);
            yield return Wait.Seconds(1f);
            ResumedAt.Add(Time.FrameCount);
            // Yielding another enumerator makes this routine wait until the nested one has
            // finished. It starts in frame 50 and its condition turns true in frame 60.
            yield return Nested();
            ResumedAt.Add(Time.FrameCount);
        }

        private IEnumerator Nested()
        {
            yield return Wait.Until(() => Time.FrameCount >= 60);
        }
    }

    [Fact]
    public void A_routine_started_while_a_scene_loads_resumes_in_the_first_frame_and_waits_exact_seconds()
    {
        using var e = new TestEngine();
        RoutineProbe? probe = null;
        e.LoadScene(_ => probe = new SceneObject("r").AddComponent<RoutineProbe>());
        e.Runtime.Run(80, 0.02f);
        // Frame 0 resumes it; 1 s of 0.02 s frames later is frame 50; the nested wait ends in frame 60.
        Assert.Equal(new long[] { 0, 0, 50, 60 }, probe!.ResumedAt);
    }

    [Fact]
    public void Deactivating_an_object_stops_its_routines()
    {
        using var e = new TestEngine();
        RoutineProbe? probe = null;
        e.LoadScene(_ => probe = new SceneObject("r").AddComponent<RoutineProbe>());
        // Ten frames are 0.2 s, which leaves the routine in the middle of its one-second wait.
        e.Runtime.Run(10, 0.02f);
        probe!.SceneObject.SetActive(false);
        probe.SceneObject.SetActive(true);
        // 80 more frames are 1.6 s, so a routine that had survived would have added a third entry.
        // Reactivating does not run OnCreated again, so no new routine starts either.
        e.Runtime.Run(80, 0.02f);
        Assert.Equal(new long[] { 0, 0 }, probe.ResumedAt);
    }
}

/*
 * Checks tweens from the outside: a test starts one on a scene object, runs the engine for a known
 * number of fixed frames and compares the property with a value worked out by hand. Setup supplies
 * the engine and a target object, and RunSeconds turns seconds into whole frames. Linear easing is
 * used where intermediate values matter, since progress is then simply elapsed time over duration.
 * Results reached at the end of a tween are often compared exactly, because a finished tween must
 * land on its target and not just near it.
 */
using System.Numerics;
using RampRider.Engine.Tweens;

namespace RampRider.Engine.Tests;

public class TweenTests
{
    private const float Frame = 0.02f;

    /// <summary>A stand-in for an image widget.</summary>
    private sealed class Tinted : Component, ITweenColorTarget
    {
        /// <summary>
        /// The four components differ, so a fade that touches red, green or blue, or that restores
        /// alpha to 1 instead of 0.8, is noticed.
        /// </summary>
        public Vector4 TweenColor { get; set; } = new(1, 0.5f, 0.25f, 0.8f);
    }

    private sealed class Finisher : Component
    {
        public readonly List<string> Calls = new();
        /// <summary>
        /// Private and called from nowhere in the code: OnComplete finds it by its name as a
        /// string, so renaming it breaks the fade test without a compile error.
        /// </summary>
        private void OnFadeComplete() => Calls.Add("done");
        private void OnNamed(string which) => Calls.Add(which);
    }

    /// <summary>
    /// The caller owns the returned engine and must dispose it; the tests do so with a using
    /// variable named _. The object is made in the load callback, which has to run before LoadScene
    /// returns for the result to be non-null.
    /// </summary>
    private static (TestEngine Engine, SceneObject Obj) Setup()
    {
        var e = new TestEngine();
        SceneObject? o = null;
        e.LoadScene(_ => o = new SceneObject("target"));
        return (e, o!);
    }

    /// <summary>
    /// Rounds before the cast because a float quotient can land just below a whole number, and the
    /// cast alone would then lose a frame. For example, 0.9 s at 0.02 s a frame must give 45
    /// frames.
    /// </summary>
    private static void RunSeconds(TestEngine e, float seconds, float frame = Frame) => e.Runtime.Run((int)Math.Round(seconds / frame), frame);

    [Fact]
    public void Defaults_are_one_second_no_delay_exponential_out_no_loop_on_game_time()
    {
        var (e, o) = Setup();
        using var _ = e;
        var t = Tween.MoveX(o, 10f);
        Assert.Equal((1f, 0f, Ease.ExpoOut, LoopType.None, false), (t.Duration, t.Delay, t.Ease, t.LoopType, t.UsesRealTime));
        RunSeconds(e, 0.5f);
        Assert.Equal(10f * Easing.Evaluate(Ease.ExpoOut, 0.5f), o.Transform.Position.X, 3);
        // Brings the total to 49 frames, or 0.98 s, so that the tween is still running one frame
        // before its end and the next frame must finish it.
        RunSeconds(e, 0.48f);
        Assert.False(t.IsDone);
        RunSeconds(e, 0.02f);
        Assert.True(t.IsDone);
        Assert.Equal(10f, o.Transform.Position.X);
    }

    /// <summary>
    /// Each pass lasts the default second and covers 0 to 10. Ping-pong at 2.25 s is a quarter into
    /// its third pass, which goes forward: 2.5. At 3.75 s it is three quarters into the fourth,
    /// which goes back: also 2.5. With two passes it ends where it began, at 0, and with three at
    /// 10.
    /// </summary>
    [Theory]
    // loop type, passes (-1: for ever), seconds played, value expected, done
    [InlineData(LoopType.None, -1, 0.5f, 5f, false)]
    [InlineData(LoopType.None, -1, 1.5f, 10f, true)]
    [InlineData(LoopType.Loop, -1, 1.25f, 2.5f, false)]
    [InlineData(LoopType.Loop, -1, 2.75f, 7.5f, false)]
    [InlineData(LoopType.Loop, 3, 2.5f, 5f, false)]
    [InlineData(LoopType.Loop, 3, 3.5f, 10f, true)]
    [InlineData(LoopType.PingPong, -1, 1.25f, 7.5f, false)]
    [InlineData(LoopType.PingPong, -1, 2.25f, 2.5f, false)]
    [InlineData(LoopType.PingPong, -1, 3.75f, 2.5f, false)]
    [InlineData(LoopType.PingPong, 2, 1.5f, 5f, false)]
    [InlineData(LoopType.PingPong, 2, 2.5f, 0f, true)]
    [InlineData(LoopType.PingPong, 3, 3.5f, 10f, true)]
    public void Loops_restart_from_the_start_and_ping_pong_goes_back(LoopType loop, int passes, float seconds, float expected, bool done)
    {
        var (e, o) = Setup();
        using var _ = e;
        // NaN equals none of the expected values, so the test fails if the setter is never called.
        float value = float.NaN;
        int completions = 0;
        var t = Tween.Value(o, 0f, 10f, v => value = v).SetEase(Ease.Linear).SetLoop(loop, passes).OnComplete(() => completions++);
        RunSeconds(e, seconds, 0.05f);
        Assert.Equal(expected, value, 3);
        Assert.Equal(done, t.IsDone);
        // A loop that goes on for ever must not report completion, and a finite one reports it
        // once, after its last pass and not after each.
        Assert.Equal(done ? 1 : 0, completions);
    }

    [Fact]
    public void A_ping_pong_pass_retraces_the_curve_backwards()
    {
        var (e, o) = Setup();
        using var _ = e;
        var forward = new List<float>();
        var back = new List<float>();
        // The setter sorts its values by game time. The small margin keeps the frame at 1 s in the
        // forward half despite rounding in the summed frame times.
        Tween.Value(o, 0f, 1f, v => (e.Runtime.Time.GameSeconds <= 1.0001 ? forward : back).Add(v)).SetEase(Ease.QuadIn).SetLoop(LoopType.PingPong, 2);
        RunSeconds(e, 2f);
        Assert.Equal(50, forward.Count);
        Assert.Equal(50, back.Count);
        // forward[i] is the curve at (i + 1) x 0.02 s. back[0] belongs to 1.02 s, which mirrors
        // 0.98 s, the sample in forward[48]. The last value on the way back mirrors time 0, for
        // which the forward pass has no sample, so 49 pairs are compared.
        for (int i = 0; i < 49; i++) Assert.Equal(forward[48 - i], back[i], 4);
    }

    [Fact]
    public void The_tween_that_became_active_last_wins_while_it_runs()
    {
        var (e, o) = Setup();
        using var _ = e;
        var older = Tween.MoveX(o, 10f).SetDuration(2f).SetEase(Ease.Linear);
        RunSeconds(e, 0.5f);
        Assert.Equal(2.5f, o.Transform.Position.X, 3);

        // Started later, from where the older one left the object.
        var newer = Tween.MoveX(o, -10f).SetDuration(1f).SetEase(Ease.Linear);
        RunSeconds(e, 0.5f);
        // The newer tween starts from 2.5, where the older one had brought the object, and is
        // halfway to -10, which gives -3.75.
        Assert.Equal(2.5f + (-10f - 2.5f) * 0.5f, o.Transform.Position.X, 3);
        RunSeconds(e, 0.5f);
        Assert.True(newer.IsDone);
        Assert.Equal(-10f, o.Transform.Position.X, 3);

        // Once the newer one is done, the older one (still running) drives the property again.
        RunSeconds(e, 0.2f);
        Assert.False(older.IsDone);
        // The older tween kept counting while it was overridden: 0.5 + 1 + 0.2 = 1.7 s of its 2 s
        // have passed, so the position jumps to 8.5 instead of continuing from -10.
        Assert.Equal(10f * 1.7f / 2f, o.Transform.Position.X, 3);
    }

    [Fact]
    public void A_delayed_tween_takes_over_when_its_delay_ends_and_other_axes_are_left_alone()
    {
        var (e, o) = Setup();
        using var _ = e;
        // Started before the early one but active after it, so the test tells order of activation
        // from order of creation.
        var delayed = Tween.MoveX(o, 100f).SetDelay(1f).SetDuration(1f).SetEase(Ease.Linear);
        var early = Tween.MoveX(o, -10f).SetDuration(3f).SetEase(Ease.Linear);
        var sideways = Tween.MoveZ(o, 6f).SetDuration(3f).SetEase(Ease.Linear);
        RunSeconds(e, 0.9f);
        Assert.Equal(-3f, o.Transform.Position.X, 3); // the early one alone so far
        RunSeconds(e, 0.6f);
        // The delayed one became active at 1 s, starting from where the early one had put the object the
        // frame before (x = -10 * 0.98 / 3), and being the later active one, it wins.
        float start = -10f * 0.98f / 3f;
        // start is about -3.27, and half of the delayed tween's second has passed, so the expected
        // x is about 48.4.
        Assert.Equal(start + (100f - start) * 0.5f, o.Transform.Position.X, 3);
        Assert.Equal(3f, o.Transform.Position.Z, 3);
        Assert.False(early.IsDone || delayed.IsDone || sideways.IsDone);
    }

    [Fact]
    public void Local_and_world_moves_and_rotations_take_the_parent_into_account()
    {
        var (e, o) = Setup();
        using var _ = e;
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(100, 0, 0);
        // The object keeps its local position of zero and so moves to x = 100 in the world, which
        // makes local and world targets differ.
        o.Transform.SetParent(parent.Transform, keepWorld: false);

        Tween.MoveLocalY(o, 5f).SetDuration(0.5f);
        Tween.Move(o, new Vector3(50, 0, 0), TweenAxes.X).SetDuration(0.5f);
        RunSeconds(e, 0.6f);
        Assert.Equal(new Vector3(50, 5, 0), o.Transform.Position);
        // World x = 50 under a parent at 100 is local -50. The x move must also leave alone the y
        // that the other tween drives at the same time.
        Assert.Equal(new Vector3(-50, 5, 0), o.Transform.LocalPosition);

        // Angles take the short way: 350 to 10 passes through 0, not 180.
        o.Transform.LocalEulerAngles = new Vector3(0, 0, 350);
        var turn = Tween.Rotate(o, new Vector3(0, 0, 10), TweenAxes.Z, TweenSpace.Local).SetEase(Ease.Linear);
        RunSeconds(e, 0.5f);
        // Halfway from 350 to 10 is 0, which may read back as slightly under 360. Wrapping to the
        // range around zero lets one check accept both sides.
        Assert.InRange(MathX.Wrap180(o.Transform.LocalEulerAngles.Z), -0.5f, 0.5f);
        RunSeconds(e, 0.5f);
        Assert.True(turn.IsDone);
        Assert.Equal(10f, o.Transform.LocalEulerAngles.Z, 3);

        // RotateBy goes the whole way asked.
        Tween.RotateBy(o, new Vector3(0, 360, 0)).SetEase(Ease.Linear);
        RunSeconds(e, 0.5f);
        // A turn of 360 ends where it starts, so taking the short way would give no movement at
        // all. Reading 180 at half time shows that the amount is not shortened.
        Assert.Equal(180f, o.Transform.LocalEulerAngles.Y, 2);
    }

    [Fact]
    public void Scale_on_two_axes_keeps_the_third_and_scale_from_starts_at_once()
    {
        var (e, o) = Setup();
        using var _ = e;
        o.Transform.LocalScale = new Vector3(2, 2, 3);
        Tween.Scale(o, Vector3.Zero, TweenAxes.XY).SetDuration(0.1f).SetEase(Ease.Linear);
        RunSeconds(e, 0.2f);
        Assert.Equal(new Vector3(0, 0, 3), o.Transform.LocalScale);

        o.Transform.LocalScale = new Vector3(1, 1, 5);
        // The start value is written at once, before the delay, and the scale held at the time of
        // the call, (1, 1, 5), becomes the target. Z is outside the axes and keeps its 5
        // throughout.
        Tween.ScaleFrom(o, Vector3.Zero, TweenAxes.XY).SetDuration(0.3f).SetDelay(0.4f);
        Assert.Equal(new Vector3(0, 0, 5), o.Transform.LocalScale); // hidden through the delay
        // 19 of the 20 delay frames, so the object must still be at the start value. The next
        // frame uses up the delay and 0.3 s more finish the tween.
        RunSeconds(e, 0.38f);
        Assert.Equal(new Vector3(0, 0, 5), o.Transform.LocalScale);
        RunSeconds(e, 0.02f);
        RunSeconds(e, 0.3f);
        Assert.Equal(new Vector3(1, 1, 5), o.Transform.LocalScale);
    }

    [Fact]
    public void Shakes_and_punches_return_to_the_rest_value_even_when_they_overlap()
    {
        var (e, o) = Setup();
        using var _ = e;
        o.Transform.LocalScale = Vector3.One;
        var first = Tween.ShakeScale(o, new Vector3(0.1f, 0.1f, 0)).SetDuration(0.15f);
        var moved = false;
        // Three frames are 0.06 s, which leaves the 0.15 s shake unfinished when the second one
        // starts.
        for (int i = 0; i < 3; i++)
        {
            e.Runtime.Step(Frame);
            moved |= o.Transform.LocalScale != Vector3.One;
            Assert.InRange(o.Transform.LocalScale.X, 0.9f, 1.1f);
            Assert.Equal(1f, o.Transform.LocalScale.Z);
        }
        Assert.True(moved);
        // The scale is likely off its rest value here. If the second shake took that displaced
        // scale as its rest value, the object would end up slightly the wrong size.
        var second = Tween.ShakeScale(o, new Vector3(0.1f, 0.1f, 0)).SetDuration(0.15f); // a second press mid-shake
        RunSeconds(e, 0.3f);
        Assert.True(first.IsDone && second.IsDone);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);

        var punch = Tween.PunchPosition(o, new Vector3(0, 2, 0)).SetDuration(0.5f);
        var heights = new List<float>();
        // 25 frames of 0.02 s cover the punch's 0.5 s, so its whole course is recorded, including
        // the last frame that brings it back to rest.
        for (int i = 0; i < 25; i++)
        {
            e.Runtime.Step(Frame);
            heights.Add(o.Transform.Position.Y);
        }
        Assert.True(punch.IsDone);
        Assert.True(heights.Max() > 0.5f && heights.Min() < 0f, "a punch kicks out and wobbles back");
        Assert.Equal(0f, o.Transform.Position.Y);
    }

    [Fact]
    public void Fades_drive_colour_targets_and_completion_runs_an_operation_by_name()
    {
        var (e, o) = Setup();
        using var _ = e;
        var image = o.AddComponent<Tinted>();
        var childImage = new SceneObject("child", o.Transform).AddComponent<Tinted>();
        var finisher = o.AddComponent<Finisher>();

        // The alpha goes to 0 immediately, and each target's own alpha at the time of the call is
        // what it returns to. Delay and duration together take 3 s, which the two runs below add
        // up to.
        Tween.FadeFrom(o, 0f, includeChildren: true).SetDuration(2f).SetDelay(1f).OnComplete(finisher, "OnFadeComplete");
        Assert.Equal(0f, image.TweenColor.W);
        Assert.Equal(0f, childImage.TweenColor.W);
        RunSeconds(e, 1f);
        Assert.Equal(0f, image.TweenColor.W);
        RunSeconds(e, 2f);
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 0.8f), image.TweenColor);
        Assert.Equal(new Vector4(1, 0.5f, 0.25f, 0.8f), childImage.TweenColor);
        Assert.Equal(new[] { "done" }, finisher.Calls);

        // A colour tween with an overshooting curve stays inside the colour range.
        Tween.ColorTo(image, new Vector4(0, 0, 0, 1)).SetEase(Ease.ElasticOut).SetDuration(0.5f).OnComplete(finisher, "OnNamed", "colour");
        for (int i = 0; i < 30; i++)
        {
            e.Runtime.Step(Frame);
            // Clamping must leave the colour unchanged, which holds only if each component is
            // within 0 to 1. The elastic curve passes its end value, so red, green and blue
            // heading for 0 would otherwise go negative.
            Assert.True(Vector4.Clamp(image.TweenColor, Vector4.Zero, Vector4.One) == image.TweenColor);
        }
        Assert.Equal(new Vector4(0, 0, 0, 1), image.TweenColor);
        // The extra argument given to OnComplete reaches OnNamed as its parameter, and the earlier
        // "done" must not have been repeated.
        Assert.Equal(new[] { "done", "colour" }, finisher.Calls);
    }

    [Fact]
    public void A_property_tween_reads_its_start_when_the_delay_ends()
    {
        var (e, o) = Setup();
        using var _ = e;
        float anchoredY = 0f;
        // Both tweens are set up before any frame runs, on the same value. They do not overlap:
        // the first is active from 0.5 to 1 s and the second from 2 to 2.5 s, starting from the
        // 250 the first one left.
        Tween.To(o, () => anchoredY, v => anchoredY = v, 250f).SetDuration(0.5f).SetDelay(0.5f).SetEase(Ease.BackOut);
        Tween.To(o, () => anchoredY, v => anchoredY = v, -250f).SetDuration(0.5f).SetDelay(2f).SetEase(Ease.BackIn);
        anchoredY = 40f; // changed during the delay: the tween starts from here
        RunSeconds(e, 0.5f);
        // At 0.5 s the delay has just ended and no progress has been made, so the value is still
        // the 40 set after the tween was created.
        Assert.Equal(40f, anchoredY, 2);
        RunSeconds(e, 0.6f);
        Assert.Equal(250f, anchoredY);
        RunSeconds(e, 1.5f);
        Assert.Equal(-250f, anchoredY);

        // The same with a colour struct: from what the getter reads, to the target.
        var tint = new RampRider.Engine.Rendering.Color(1, 1, 1, 1);
        Tween.To(o, () => tint, c => tint = c, RampRider.Engine.Rendering.Color.Clear).SetEase(Ease.Linear);
        // Half of the default second, so each channel is midway between 1 and the 0 of the clear
        // colour.
        RunSeconds(e, 0.5f);
        Assert.Equal(0.5f, tint.R, 4);
        Assert.Equal(0.5f, tint.A, 4);
    }

    [Fact]
    public void Tweens_stop_by_object_name_and_id_and_die_with_their_object()
    {
        var (e, o) = Setup();
        using var _ = e;
        var other = new SceneObject("other");
        var child = new SceneObject("child", o.Transform);
        int completions = 0;
        var a = Tween.MoveX(o, 1f).OnComplete(() => completions++);
        var b = Tween.MoveX(child, 1f).OnComplete(() => completions++);
        var c = Tween.MoveX(other, 1f).SetName("bob").OnComplete(() => completions++);
        var d = Tween.MoveY(other, 1f).OnComplete(() => completions++);
        var f = Tween.Value(other, 0f, 1f, _ => { }).OnComplete(() => completions++);
        Assert.Equal(5, e.Runtime.Tweens.Count);
        e.Runtime.Step(Frame);

        // Counts one tween on the object and one on its child. Those on "other" are left running.
        Assert.Equal(2, Tween.StopAll(o, includeChildren: true));
        Assert.Equal(1, Tween.StopNamed("bob"));
        Assert.True(Tween.StopId(d.Id));
        // Stopping the same id again returns false, since the tween is no longer there to stop.
        Assert.False(Tween.StopId(d.Id));
        Assert.True(a.IsDone && b.IsDone && c.IsDone && d.IsDone);
        Assert.True(Tween.IsTweening(other));

        // The value tween has a full second to run and would be the only one left to complete.
        // Destroying its object ends it at once, before another frame runs.
        SceneObject.Destroy(other);
        Assert.False(Tween.IsTweening(other));
        RunSeconds(e, 2f);
        // Stopping a tween, or destroying its object, marks it as ended without running its
        // completion callback.
        Assert.Equal(0, completions);
        Assert.Equal(0, e.Runtime.Tweens.Count);
        Assert.False(f.IsActive && !f.IsDone);
    }

    [Fact]
    public void Complete_jumps_to_the_end_and_a_routine_can_wait_for_a_tween()
    {
        var (e, o) = Setup();
        using var _ = e;
        var t = Tween.MoveY(o, 3f).SetDelay(5f);
        bool finished = false;
        t.OnComplete(() => finished = true);
        e.Runtime.Routines.Start(null, WaitFor(t, () => o.Name = "waited"));
        // Skips the five-second delay too, sets the final value and runs the callback before
        // returning, which is why the checks that follow need no frame in between.
        t.Complete();
        Assert.True(finished);
        Assert.Equal(3f, o.Transform.Position.Y);
        // The waiting routine is not resumed by Complete itself but in the next step, when it sees
        // that the tween is done.
        e.Runtime.Step(Frame);
        Assert.Equal("waited", o.Name);

        static System.Collections.IEnumerator WaitFor(Tween t, Action then)
        {
            yield return t;
            then();
        }
    }

    /// <summary>
    /// A looping tween without a pass count would normally never finish, and with no duration it
    /// would have endless passes to fit into one frame. It must instead end on its target after the
    /// first step and complete once. A duration of 1e-7 s is treated the same way.
    /// </summary>
    [Theory]
    [InlineData(0f, LoopType.None)]
    [InlineData(0f, LoopType.Loop)]
    [InlineData(1e-7f, LoopType.PingPong)]
    public void A_tween_of_no_duration_ends_at_once_even_when_looping(float duration, LoopType loop)
    {
        var (e, o) = Setup();
        using var _ = e;
        int completions = 0;
        var t = Tween.MoveX(o, 4f).SetDuration(duration).SetLoop(loop).OnComplete(() => completions++);
        e.Runtime.Step(Frame);
        Assert.True(t.IsDone);
        Assert.Equal(1, completions);
        Assert.Equal(4f, o.Transform.Position.X);
    }

    [Fact]
    public void A_failing_callback_is_logged_and_stops_only_its_own_tween()
    {
        var (e, o) = Setup();
        using var _ = e;
        using var log = new LogCapture();
        // The setter itself throws, so the failure comes while the tween is being advanced and not
        // from its completion callback.
        var bad = Tween.Value(o, 0f, 1f, _ => throw new InvalidOperationException("boom"));
        var good = Tween.MoveX(o, 1f).SetDuration(0.1f);
        RunSeconds(e, 0.2f);
        // Only 0.2 s of its default one second have passed, so being done here means that the
        // exception stopped it. The other tween shares the same frames and must still reach its
        // target.
        Assert.True(bad.IsDone);
        Assert.True(good.IsDone);
        Assert.Equal(1f, o.Transform.Position.X);
        Assert.True(log.Contains("boom"));
    }
}

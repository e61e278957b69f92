/*
 * Checks the loading screen against a made-up target scene whose building is spread over ten
 * frames. World registers only the loading scene and that target, so a test controls how fast
 * progress arrives. A load passes its target through the static LoadingManager.SceneName, which
 * outlives the scene change; the manager waits, starts the load and exposes its progress through
 * AsyncOp and LoadingPer. The spinner is tested separately, by its angle and its text.
 */
using RampRider.Content.Menus;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Menus.Tests;

public class LoadingTests
{
    /// <summary>A scene built in ten stages, one a frame (the budget is 0), that marks itself when it runs.</summary>
    private static IEnumerable<float> TenStages(Scene scene)
    {
        for (int i = 1; i <= 10; i++)
        {
            // The piece is made before its progress is reported, so Piece10 exists only once the
            // last stage has run.
            new SceneObject("Piece" + i);
            yield return i / 10f;
        }
    }

    private static MenuWorld World()
    {
        var w = new MenuWorld(registerScenes: false);
        LoadingScene.Register(w.Runtime);
        w.Runtime.Scenes.RegisterStaged("Target", 50, TenStages);
        w.Runtime.Scenes.BackgroundBudgetSeconds = 0f;
        new SceneObject("Texts").AddComponent<RampRider.Game.Localization.TextReader>();
        return w;
    }

    [Fact]
    public void The_loading_scene_waits_2_s_then_fills_its_bar_over_frames_and_lets_the_scene_in_at_the_first_value_from_85()
    {
        using var w = World();
        LoadingManager.LoadScene("Target");
        w.Step();
        Assert.Equal("Loading", w.Scene);
        var manager = LoadingManager.myScript!;

        // With the step above this makes 111 frames, about 1.85 s.
        w.Step(110); // under 2 s: nothing is loading yet
        Assert.Null(manager.AsyncOp);
        Assert.Equal(0f, manager.ProgressBar!.mf_Percentage);

        var seen = new List<float>();
        Assert.True(w.RunUntil(() =>
        {
            // The condition runs between frames and doubles as the sampler. It records nothing
            // before the load starts or once the target is in.
            if (w.Scene == "Loading" && manager.AsyncOp != null) seen.Add(manager.LoadingPer);
            return w.Scene == "Target";
        }, 200));
        // The sampler skips that frame because the scene is already Target, so the value is read
        // from the manager reference kept since the start.
        seen.Add(manager.LoadingPer); // the value of the frame that let the scene in
        var distinct = seen.Distinct().ToList();
        Assert.True(distinct.Count >= 5, $"the bar should fill in steps, saw {string.Join(", ", distinct)}");
        // Equal to its own sorted copy, so the bar never moved backwards.
        Assert.Equal(distinct.OrderBy(x => x), distinct);
        float last = distinct[^1];
        Assert.InRange(last, 85f, 90f); // stops at the first value at or above 85, never 100
        Assert.True(distinct.Count(p => p >= 85f) == 1);
        // The cast drops the fraction: 87.6 would read "Loading 87%".
        Assert.Equal("Loading " + (int)last + "%", manager.ProgressBar.LoadingPer!.Text);
        Assert.NotNull(w.Runtime.FindObject("Piece10"));
    }

    [Fact]
    public void Loading_again_with_the_old_name_loads_that_scene_again_and_an_empty_name_stays_on_the_loading_screen()
    {
        using var w = World();
        LoadingManager.LoadScene("Target");
        Assert.True(w.RunUntil(() => w.Scene == "Target", 400));
        w.Runtime.Scenes.Load("Loading"); // the name is still set from the last move
        Assert.True(w.RunUntil(() => w.Scene == "Target", 400));

        LoadingManager.SceneName = "";
        w.Runtime.Scenes.Load("Loading");
        // As many frames as each load above was allowed, so one that had started would show by
        // now.
        w.Step(400);
        Assert.Equal("Loading", w.Scene);
        Assert.Null(LoadingManager.myScript!.AsyncOp);
    }

    [Fact]
    public void The_spinner_turns_a_fixed_step_a_frame_and_its_dots_cycle_every_half_second()
    {
        using var w = World();
        LoadingManager.SceneName = "";
        w.Runtime.Scenes.Load("Loading");
        w.Step();
        var spinner = w.Runtime.FindComponents<loadRotater>(false).Single();
        var label = spinner.loadingTxt!;
        Assert.Equal("Loading.", label.Text);
        var before = spinner.Transform.LocalEulerAngles.Z;
        w.Step(10);
        // Ten frames at 3 degrees each. Both sides are wrapped so that a turn through 0 compares
        // equal: from 10 the spinner goes to -20, which is 340.
        Assert.Equal(MathX.Wrap360(before - 30f), MathX.Wrap360(spinner.Transform.LocalEulerAngles.Z), 2);
        var texts = new List<string>();
        // Four seconds hold about eight changes of text, enough for the two full rounds compared
        // below.
        for (int i = 0; i < 4 * 60; i++) { w.Step(); if (texts.Count == 0 || texts[^1] != label.Text) texts.Add(label.Text); }
        Assert.Equal(["Loading.", "Loading..", "Loading...", "Loading.", "Loading..", "Loading..."], texts.Take(6));
    }
}

/*
 * Drives the level selection carousel as a player would, with a pointer, arrow keys and the select
 * button, and checks where it comes to rest. Carousel opens the menu on that page and waits until
 * it stands still; Drag then plays a finger's movement frame by frame. Two values on SwipeControl
 * matter throughout: currentValue is the card aimed at, and smoothValue is the position that
 * glides towards it.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Menus.Tests;

public class CarouselTests
{
    private const float Y = 360f;

    /// <summary>The menu on level selection with <paramref name="unlocked"/> levels, the carousel settled on its start.</summary>
    private static (MenuWorld W, SwipeControl Swipe) Carousel(int unlocked)
    {
        var w = new MenuWorld();
        new SceneObject("Texts").AddComponent<RampRider.Game.Localization.TextReader>();
        // The unlocked count and the page are stored before the scene loads, so that the menu
        // already finds them when it starts.
        Prefs.SetInt(MyGamePrefs.TotalUnlockedLevels, unlocked);
        MyGamePrefs.si_CurrentPageID = MenuHandler.LevelSelectionPage;
        try
        {
            w.Runtime.Scenes.Load("Menu");
            w.Step(30);
            var swipe = SwipeControl.mee!;
            // Cards count from zero, so with 3 levels unlocked the carousel opens on card 2, the
            // highest level unlocked.
            Assert.Equal(unlocked - 1, swipe.currentValue);
            Assert.True(w.RunUntil(() => MathF.Abs(swipe.smoothValue - (unlocked - 1)) < 0.005f, 600), "the carousel did not settle");
            w.Step(60); // the page's buttons tween in
            return (w, swipe);
        }
        catch
        {
            // The caller has not received the world yet and could not dispose it, so a failure
            // during setup has to do it here.
            w.Dispose();
            throw;
        }
    }

    /// <summary>A finger down at <paramref name="fromX"/>, moved in equal steps over <paramref name="frames"/> frames to <paramref name="toX"/>, then lifted.</summary>
    private static List<float> Drag(MenuWorld w, float fromX, float toX, int frames, bool release = true)
    {
        // Pressing gets a frame of its own, so the drag begins from a finger already down. The
        // returned list holds smoothValue after each moving frame; with release false the finger
        // stays down when the method ends.
        var seen = new List<float>();
        w.Input.SetPointer(new Vector2(fromX, Y), true);
        w.Step();
        for (int i = 1; i <= frames; i++)
        {
            w.Input.SetPointer(new Vector2(fromX + (toX - fromX) * i / frames, Y), true);
            w.Step();
            seen.Add(SwipeControl.mee!.smoothValue);
        }
        if (release)
        {
            w.Input.SetPointer(new Vector2(toX, Y), false);
            w.Step();
        }
        return seen;
    }

    [Fact]
    public void Cards_lay_out_by_their_distance_from_the_centre_and_locked_ones_are_dimmed()
    {
        var (w, _) = Carousel(3);
        using var world = w;
        var layout = Example3DObjectCharacter.mee!;
        // With three levels unlocked card 2 is in the centre and card 3 is the first locked one,
        // which is why their alphas differ. Card 6, four places away, has shrunk to nothing.
        var centre = layout.obj[2];
        Assert.True(Vector3.Distance(new Vector3(-1f, 50.4f, 0.55f), centre.LocalPosition) < 1e-3f, $"{centre.LocalPosition}");
        Assert.True(Vector3.Distance(new Vector3(6f / 7f, 6f / 7f, 6f), centre.LocalScale) < 1e-3f, $"{centre.LocalScale}");
        Assert.Equal(0f, layout.obj[3].LocalPosition.Y - 50f, 3);
        Assert.Equal(4.5f / 7f, layout.obj[1].LocalScale.X, 3);
        Assert.Equal(0f, layout.obj[6].LocalScale.X, 4);
        Assert.Equal(1f, layout.objImage[2].Color.A);
        Assert.Equal(0.5f, layout.objImage[3].Color.A);
    }

    [Fact]
    public void A_drag_stops_a_little_past_the_last_card_and_settles_back_after_release()
    {
        var (w, swipe) = Carousel(20);
        using var _ = w;
        var seen = Drag(w, 900, 300, 30, release: false);
        // The last of 20 cards is 19, so the finger can pull just 0.12 of a card beyond it, though
        // 600 px would cover about nine.
        Assert.Equal(19.12f, seen.Max(), 3);
        w.Input.SetPointer(new Vector2(300, Y), false);
        // No frame has run since the finger was lifted, so the target was already held at the last
        // card during the drag.
        Assert.Equal(19, swipe.currentValue);
        Assert.True(w.RunUntil(() => MathF.Abs(swipe.smoothValue - 19f) < 0.01f, 120), "it settles back on the last card");
    }

    [Fact]
    public void A_tap_changes_nothing_and_a_slow_drag_under_a_fifth_of_a_card_glides_back()
    {
        var (w, swipe) = Carousel(20);
        using var _ = w;
        swipe.currentValue = 5;
        Assert.True(w.RunUntil(() => MathF.Abs(swipe.smoothValue - 5f) < 0.005f, 600));
        Drag(w, 640, 643, 2);
        Assert.Equal(5, swipe.currentValue);
        // 10 of 67 px is about 0.15 of a card, under the fifth needed to move on. Spread over 40
        // frames it is 0.25 px per frame, too slow to count as a flick.
        Drag(w, 640, 630, 40); // 10 px of a 67-px card, slowly
        Assert.Equal(5, swipe.currentValue);
        Assert.True(w.RunUntil(() => MathF.Abs(swipe.smoothValue - 5f) < 0.01f, 120), "it glides back to its card");
    }

    [Fact]
    public void A_quick_flick_projects_the_motion_and_skips_further_than_the_finger_went()
    {
        var (w, swipe) = Carousel(20);
        using var _ = w;
        swipe.currentValue = 2;
        Assert.True(w.RunUntil(() => MathF.Abs(swipe.smoothValue - 2f) < 0.005f, 600));
        Drag(w, 900, 500, 4); // 400 px (about 6 cards) in four frames
        // partFactor turns pixels into cards: 400 px at about 67 px a card is close to 6. Starting
        // from 2, the target must therefore lie beyond about 9, more than a card further than the
        // finger alone would reach.
        float fingerWent = 400f * swipe.partFactor;
        Assert.True(swipe.currentValue > 2 + fingerWent + 1, $"target {swipe.currentValue} after a flick of {fingerWent:0.0} cards");
        Assert.True(w.RunUntil(() => MathF.Abs(swipe.smoothValue - swipe.currentValue) < 0.01f, 240), "it settles on the target");
    }

    [Fact]
    public void The_arrow_keys_move_the_carousel_one_card_and_select_starts_only_unlocked_levels()
    {
        var (w, swipe) = Carousel(2);
        using var _ = w;
        // The key is held for one frame and released in the next, so it counts as one press and
        // moves one card, from 1 to 2.
        w.Input.SetKey(RampRider.Engine.Input.KeyCode.RightArrow, true);
        w.Step();
        w.Input.SetKey(RampRider.Engine.Input.KeyCode.RightArrow, false);
        w.Step();
        Assert.Equal(2, swipe.currentValue);
        w.PressWhenReady("Btn_Select");
        Assert.Equal("Menu", w.Scene); // level 3 is locked
        Assert.False(Prefs.HasKey(MyGamePrefs.SelectedLevel));
        w.Input.SetKey(RampRider.Engine.Input.KeyCode.LeftArrow, true);
        w.Step();
        w.Input.SetKey(RampRider.Engine.Input.KeyCode.LeftArrow, false);
        w.Step();
        w.Press("Btn_Select");
        // The stored level counts from one while the cards count from zero: card 1 is saved as
        // level 2.
        Assert.Equal(2, Prefs.GetInt(MyGamePrefs.SelectedLevel));
        Assert.Equal("Loading", w.Scene);
        Assert.Equal("BikeSelection", LoadingManager.SceneName);
    }
}

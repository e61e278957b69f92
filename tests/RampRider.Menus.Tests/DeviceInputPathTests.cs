using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Interface;
using RampRider.Game;

namespace RampRider.Menus.Tests;

/// <summary>
/// Level selection's Select button pressed the way a window delivers a player's input: pointer events through the
/// interface system and keys through the focus, including a click or a key tap that starts and ends between two
/// frames (a slow frame, a quick finger).
/// </summary>
public class DeviceInputPathTests
{
    public enum Way { ClickHeldAFrame, ClickBetweenFrames, EnterHeldAFrame, EnterTappedBetweenFrames, ArrowsThenEnterTapped }

    [Theory]
    [InlineData(Way.ClickHeldAFrame)]
    [InlineData(Way.ClickBetweenFrames)]
    [InlineData(Way.EnterHeldAFrame)]
    [InlineData(Way.EnterTappedBetweenFrames)]
    [InlineData(Way.ArrowsThenEnterTapped)]
    public void Select_on_level_selection_opens_the_garage_for_level_one(Way way)
    {
        using var w = new MenuWorld();
        w.StartToMenu();
        w.Step(90); // the home page's tweens have ended
        Click(w, Centre(w, "Btn_Play"), between: false);
        Assert.True(w.RunUntil(() => UIAnimHandler._instance!.currentPage == MenuHandler.LevelSelectionPage && InterfacePress.Find("Btn_Select") != null, 300),
            "a click on Play did not open level selection");
        Assert.True(w.RunUntil(() => MathF.Abs(SwipeControl.mee!.smoothValue) < 0.01f, 300), "the carousel did not settle on level 1");

        var select = Centre(w, "Btn_Select");
        switch (way)
        {
            case Way.ClickHeldAFrame: Click(w, select, between: false); break;
            case Way.ClickBetweenFrames: Click(w, select, between: true); break;
            case Way.EnterHeldAFrame: Rest(w, select); Key(w, KeyCode.Enter, between: false); break;
            case Way.EnterTappedBetweenFrames: Rest(w, select); Key(w, KeyCode.Enter, between: true); break;
            case Way.ArrowsThenEnterTapped:
                // Nothing has the focus yet: the first arrow puts it on Select, the page's first button.
                Key(w, KeyCode.DownArrow, between: true);
                Assert.Equal("Btn_Select", Focused(w));
                Key(w, KeyCode.Enter, between: true);
                break;
        }
        Assert.True(w.RunUntil(() => w.Scene is "Loading" or "BikeSelection", 60), $"Select did nothing; still on '{w.Scene}'");
        Assert.Equal(1, Prefs.GetInt(MyGamePrefs.SelectedLevel));
        Assert.True(w.RunUntil(() => w.Scene == "BikeSelection", 600), $"the garage did not open; at '{w.Scene}'");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_that_answers_a_dialog_presses_nothing_behind_it_even_held_on_after_it_closed(bool tapped)
    {
        using var w = new MenuWorld();
        w.StartToMenu();
        w.Step(90);
        Rest(w, Centre(w, "Btn_Play")); // the focus sits on Play behind the dialog
        var menuDialogs = 0;
        var dialog = new SceneObject("Dialog");
        dialog.AddComponent<Canvas>();
        var ui = InterfaceSystem.For(w.Runtime);
        ui.ShowModal(dialog, () => ui.EndModal(dialog), () => { menuDialogs++; ui.EndModal(dialog); });
        w.Step();
        w.Input.SetKey(KeyCode.Enter, true);
        if (tapped) w.Input.SetKey(KeyCode.Enter, false);
        w.Step(3); // held on for frames after the dialog closed
        w.Input.SetKey(KeyCode.Enter, false);
        w.Step(3);
        Assert.Equal(1, menuDialogs);
        Assert.Null(ui.Modal);
        Assert.Equal(MenuHandler.HomePage, UIAnimHandler._instance!.currentPage);
    }

    private static Vector2 Centre(MenuWorld w, string name)
    {
        var button = w.Runtime.FindObject(name)!.GetComponent<ButtonWidget>()!;
        var centre = button.Rect.ScreenRect.Center;
        var hit = InterfaceSystem.For(w.Runtime).HitTest(centre);
        Assert.True(hit != null && (hit.SceneObject == button.SceneObject || hit.Transform.IsChildOf(button.Transform)), $"{name}'s centre is covered by {hit?.Name ?? "nothing"}");
        return centre;
    }

    /// <summary>The pointer moves onto a spot and stays there for a frame.</summary>
    private static void Rest(MenuWorld w, Vector2 at)
    {
        w.Input.SetPointer(at, false);
        w.Step();
    }

    /// <summary>A click on a spot the pointer has just moved to: held over a frame, or pressed and let go between two.</summary>
    private static void Click(MenuWorld w, Vector2 at, bool between)
    {
        w.Input.SetPointer(at, true);
        if (!between) w.Step();
        w.Input.SetPointer(at, false);
        w.Step();
    }

    private static void Key(MenuWorld w, KeyCode key, bool between)
    {
        w.Input.SetKey(key, true);
        if (!between) w.Step();
        w.Input.SetKey(key, false);
        w.Step();
    }

    private static string? Focused(MenuWorld w) => w.Runtime.FindComponents<FocusNavigator>(false).Single().Focused?.Name;
}

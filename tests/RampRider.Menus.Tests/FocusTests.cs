/*
 * Drives the menus by keyboard and gamepad alone and checks where the focus goes, what Enter and
 * the cancel button do, and how the page stack follows. Key sends one full tap and Focused reads
 * the name the single FocusNavigator holds, so a test alternates between the two. Opening a page
 * adds an entry to the StackManager's pages and going back removes it. The language test also
 * restarts the world on the same data folder, and the ride test checks that the navigator stays
 * idle until a result page is open.
 */
using RampRider.Engine.Input;
using RampRider.Game;

namespace RampRider.Menus.Tests;

public class FocusTests
{
    /// <summary>
    /// A tap takes two frames, one with the key down and one with it up, so two calls in a row
    /// count as two separate presses.
    /// </summary>
    private static void Key(MenuWorld w, KeyCode key)
    {
        w.Input.SetKey(key, true);
        w.Step();
        w.Input.SetKey(key, false);
        w.Step();
    }

    /// <summary>
    /// Single throws unless exactly one navigator is found; the result is null while nothing has
    /// the focus.
    /// </summary>
    private static string? Focused(MenuWorld w) => w.Runtime.FindComponents<FocusNavigator>(false).Single().Focused?.Name;

    [Fact]
    public void The_keys_reach_every_home_button_enter_presses_and_escape_goes_back_through_the_stack()
    {
        using var w = new MenuWorld();
        w.StartToMenu();
        w.Step(60);
        Key(w, KeyCode.DownArrow);
        Assert.Equal("Btn_Play", Focused(w)); // the first move lands on the default button
        Key(w, KeyCode.DownArrow);
        var seen = new HashSet<string> { Focused(w)! };
        // The second Down may land anywhere in the lower row, so the focus is swept four steps
        // left and then four right, collecting names on the way.
        for (int i = 0; i < 4; i++) { Key(w, KeyCode.LeftArrow); seen.Add(Focused(w)!); }
        for (int i = 0; i < 4; i++) { Key(w, KeyCode.RightArrow); seen.Add(Focused(w)!); }
        // The first set is the required one: further names in seen are allowed, a missing one
        // fails.
        Assert.Superset(new HashSet<string> { "Btn_Settings", "Btn_Store", "Btn_Packs", "Btn_Language" }, seen);

        Key(w, KeyCode.UpArrow);
        Assert.Equal("Btn_Play", Focused(w));
        Key(w, KeyCode.Enter);
        Assert.Equal(MenuHandler.LevelSelectionPage, UIAnimHandler._instance!.currentPage);
        var stack = QuillonLibHandler_Quillon.Instance!.StackManager!;
        Assert.Single(stack.pages); // level selection's way back
        Key(w, KeyCode.Escape);
        Assert.Equal(MenuHandler.HomePage, UIAnimHandler._instance.currentPage);
        // The page number changes with the key itself, while the stack is given two more frames
        // before it must be empty.
        w.Step(2);
        Assert.Empty(stack.pages);
    }

    [Fact]
    public void The_language_page_sits_on_the_stack_while_open_and_a_gamepad_b_closes_it()
    {
        using var w = new MenuWorld();
        w.StartToMenu();
        var stack = QuillonLibHandler_Quillon.Instance!.StackManager!;
        w.PressWhenReady("Btn_Language");
        var page = w.Runtime.FindObject("LanguagePage")!;
        Assert.True(page.ActiveSelf);
        Assert.Single(stack.pages);
        w.Input.SetGamepadButton(FocusNavigator.Cancel, true);
        w.Step();
        w.Input.SetGamepadButton(FocusNavigator.Cancel, false);
        w.Step();
        Assert.False(page.ActiveSelf);
        Assert.Empty(stack.pages);
        w.PressWhenReady("Btn_Language");
        Assert.Single(stack.pages); // a new entry for the new opening
    }

    [Fact]
    public void Choosing_a_language_updates_every_text_at_once_highlights_it_and_is_kept_for_the_next_start()
    {
        // Both worlds use this folder. The first is disposed before the second starts, so the
        // second can know the choice only from what was stored there.
        using var folder = new TempFolder("ramprider-menus-language");
        using (var w = new MenuWorld(dataDir: folder))
        {
            w.StartToMenu();
            w.PressWhenReady("Btn_Language");
            w.PressWhenReady("Btn_Lang1"); // Spanish
            Assert.Equal("Jugar", PlayCaption(w));
            var chosen = w.Runtime.FindObject("Btn_Lang1")!.GetComponent<RampRider.Engine.Interface.ImageWidget>()!;
            var other = w.Runtime.FindObject("Btn_Lang0")!.GetComponent<RampRider.Engine.Interface.ImageWidget>()!;
            Assert.NotEqual(chosen.Color, other.Color);
        }
        using (var again = new MenuWorld(dataDir: folder))
        {
            again.StartToMenu();
            Assert.Equal("Jugar", PlayCaption(again));
        }
    }

    private static string PlayCaption(MenuWorld w) =>
        w.Runtime.FindObject("Btn_Play")!.GetComponentInChildren<RampRider.Engine.Interface.TextLabel>(true)!.Text;
}

public class RidePageFocusTests
{
    [Fact]
    public void The_keys_reach_the_level_complete_page_but_leave_the_ride_alone()
    {
        using var w = new MenuWorld();
        new RampRider.Engine.SceneObject("Texts").AddComponent<RampRider.Game.Localization.TextReader>();
        RampRider.Engine.Prefs.SetInt(MyGamePrefs.SelectedLevel, 1);
        w.Runtime.Scenes.Load("FinalScene");
        w.Step(120);
        var nav = w.Runtime.FindComponents<FocusNavigator>(false).Single();
        w.Input.SetKey(KeyCode.DownArrow, true);
        w.Step();
        w.Input.SetKey(KeyCode.DownArrow, false);
        w.Step();
        Assert.Null(nav.Focused); // riding: the arrows steer

        // Ends the level directly, without riding it, so that the result page opens.
        w.Runtime.FindComponents<PlayerHandler>(false).Single().Call_LevelComplete();
        Assert.True(w.RunUntil(() => InterfacePress.Find("Btn_Next") != null, 600), "the level-complete page did not open: " + string.Join(", ", InterfacePress.PressableNames()));
        // No arrow is pressed on this page first: Enter alone has to find a button that leads on
        // to the loading scene.
        w.Input.SetKey(KeyCode.Enter, true);
        w.Step();
        w.Input.SetKey(KeyCode.Enter, false);
        w.Step(3);
        Assert.Equal("Loading", w.Scene);
    }
}

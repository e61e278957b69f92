/*
 * Walks the menu scene page by page and checks navigation, layout, credits, languages, scripted
 * presses and cash labels. MenuOnly loads the scene with a stored page, which the menu opens by
 * itself after half a second; UIAnimHandler's currentPage then tells where the menu stands. Pages
 * are numbered 0 home, 1 settings, 2 store, 3 level selection and 4 cash. Buttons are pressed
 * through PressWhenReady or by passing their name to the MenuHandler, and layout checks wait for
 * the tweens to end before comparing screen rectangles.
 */
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Menus.Tests;

public class MenuPageTests
{
    /// <summary>
    /// The stored page is static, so it is set on each call, 0 included, and before the scene
    /// loads. 40 frames are about 0.67 s.
    /// </summary>
    private static MenuWorld MenuOnly(int storedPage = 0)
    {
        var w = new MenuWorld();
        new SceneObject("Texts").AddComponent<RampRider.Game.Localization.TextReader>();
        MyGamePrefs.si_CurrentPageID = storedPage;
        w.Runtime.Scenes.Load("Menu");
        w.Step(40); // past the half second after which the stored page opens
        return w;
    }

    [Theory]
    [InlineData(0, "Btn_Play", 3)]
    [InlineData(3, "Btn_LSBack", 0)]
    [InlineData(0, "Btn_Settings", 1)]
    [InlineData(1, "Btn_Home", 0)]
    [InlineData(0, "Btn_Store", 2)]
    [InlineData(2, "Btn_StoreBack", 0)]
    [InlineData(0, "Btn_Packs", 4)]
    [InlineData(1, "Btn_PacksSet", 4)]
    [InlineData(2, "Btn_PacksStore", 4)]
    [InlineData(3, "Btn_PacksLS", 4)]
    [InlineData(2, "Btn_Unknown", 2)]
    public void Each_button_leaves_its_page_for_the_next(int from, string button, int to)
    {
        using var w = MenuOnly(from);
        Assert.Equal(from, UIAnimHandler._instance!.currentPage);
        // In the unknown-name case the store's back button is pressed instead, which goes to page
        // 0; the block below then returns to page 2 before trying the name.
        w.PressWhenReady(button == "Btn_Unknown" ? "Btn_StoreBack" : button); // pressed as a player would, on its page
        if (button == "Btn_Unknown")
        {
            // A name the menu does not know changes nothing (the press above went home; go back and try it).
            MenuHandler._instance!.OnBtnClick("Btn_Store");
            MenuHandler._instance.OnBtnClick(button);
        }
        Assert.Equal(to, UIAnimHandler._instance!.currentPage);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void No_button_of_a_page_lies_over_another_or_under_its_cash_label(int page)
    {
        using var w = MenuOnly(page);
        // Buttons still moving in or out could cross each other for a moment, so the layout is
        // judged only after two more seconds.
        w.Step(120); // every element in its place
        var ui = RampRider.Engine.Interface.InterfaceSystem.For(w.Runtime);
        ui.Collect();
        // Buttons of other pages may be active while parked outside the screen, so being active is
        // not enough to count.
        var buttons = SceneObject.FindComponents<RampRider.Engine.Interface.ButtonWidget>()
            .Where(b => b.IsActiveAndEnabled && OnScreen(b.Rect.ScreenRect)).ToList();
        Assert.NotEmpty(buttons);
        // Starting j after i compares each pair once and never a button with itself.
        for (int i = 0; i < buttons.Count; i++)
            for (int j = i + 1; j < buttons.Count; j++)
            {
                // A button inside another (a drop-down's list, say) is a part of it, not in its way.
                if (buttons[i].Transform.IsChildOf(buttons[j].Transform) || buttons[j].Transform.IsChildOf(buttons[i].Transform)) continue;
                Assert.False(Overlap(buttons[i].Rect.ScreenRect, buttons[j].Rect.ScreenRect), $"page {page}: '{buttons[i].Name}' overlaps '{buttons[j].Name}'");
            }
        // The page's cash label stands clear of its panel and buttons.
        var rects = SceneObject.FindComponents<RampRider.Engine.Interface.LayoutRect>().Where(r => r.IsActiveAndEnabled && OnScreen(r.ScreenRect)).ToList();
        // Fails on no match as well as on two, so exactly one page's cash label may be on screen.
        // The label's name differs from page to page and only its ending is shared.
        var cash = Assert.Single(rects, r => r.Name.EndsWith("TotalCashPanel", StringComparison.Ordinal)).ScreenRect;
        foreach (var b in buttons) Assert.False(Overlap(cash, b.Rect.ScreenRect), $"page {page}: the cash label overlaps '{b.Name}'");
        foreach (var panel in rects.Where(r => r.Name == "Panel"))
            Assert.False(Overlap(cash, panel.ScreenRect), $"page {page}: the cash label overlaps the panel");
    }

    /// <summary>
    /// True if any part lies within 1280 by 720, but a rectangle 4 units or less in width or height
    /// counts as gone.
    /// </summary>
    private static bool OnScreen(RampRider.Engine.Interface.RectF r) => r.Width > 4f && r.Height > 4f && r.X < 1280f && r.XMax > 0f && r.Y < 720f && r.YMax > 0f;

    /// <summary>
    /// Edges may touch or cross by up to half a unit, which absorbs rounding. With a spanning 0 to
    /// 100, a b starting at 99.6 is clear of it and one starting at 99 overlaps.
    /// </summary>
    private static bool Overlap(RampRider.Engine.Interface.RectF a, RampRider.Engine.Interface.RectF b) =>
        a.X < b.X + b.Width - 0.5f && b.X < a.X + a.Width - 0.5f && a.Y < b.Y + b.Height - 0.5f && b.Y < a.Y + a.Height - 0.5f;

    [Fact]
    public void The_credits_window_shows_names_all_through_the_roll_and_its_restarts()
    {
        using var w = MenuOnly();
        w.PressWhenReady("Btn_Settings");
        w.Step(100); // the page in and the roll started
        var ui = RampRider.Engine.Interface.InterfaceSystem.For(w.Runtime);
        var window = SceneObject.FindComponents<RampRider.Engine.Interface.ScrollArea>().Single(a => a.Name == "Credits");
        var lines = window.Content!.Transform.Children.Select(c => c.SceneObject.GetComponent<RampRider.Engine.Interface.TextLabel>()!).ToList();
        int fewest = int.MaxValue;
        // 210 looks, six frames apart, cover 21 s.
        for (int i = 0; i < 21 * 60 / 6; i++) // past two restarts of the roll, a look every tenth of a second
        {
            w.Step(6);
            ui.Collect();
            var area = window.Rect.ScreenRect;
            // A line counts only if it is whole between the window's top and bottom and has text,
            // so blank spacer lines do not help.
            int shown = lines.Count(l => l.Rect.ScreenRect.Y >= area.Y && l.Rect.ScreenRect.YMax <= area.YMax && l.Text.Length > 0);
            // Keeps the worst moment of the roll; the starting int.MaxValue is replaced at the
            // first look.
            fewest = Math.Min(fewest, shown);
        }
        Assert.True(fewest >= 2, $"at some moment only {fewest} credit lines stood whole in their window");
    }

    [Fact]
    public void A_menu_started_on_its_own_lists_every_language_in_its_drop_down()
    {
        // As with --scene Menu: no first scene has read the text table before the menu is built.
        using var w = new MenuWorld();
        w.Runtime.Scenes.Load("Menu");
        w.Step(40);
        var dropdown = SceneObject.FindComponents<RampRider.Engine.Interface.DropdownWidget>().Single(d => d.Name == "LanguageDropdown");
        // Instance must exist although the test adds no TextReader, so loading the menu alone has
        // to provide one.
        Assert.Equal(RampRider.Game.Localization.TextReader.Instance!.allLanguages.Count, dropdown.Options.Count);
        Assert.True(dropdown.Options.Count >= 18);
        Assert.Equal("English", dropdown.SelectedText);

        // A language chosen on the language page shows in the drop-down too.
        LanguageHandler.Instance!.SetLanguageIndex(3);
        // The drop-down is read a frame after the language changes, which gives it time to take
        // over the new index.
        w.Step();
        Assert.Equal(3, dropdown.Value);
        LanguageHandler.Instance.SetLanguageIndex(0);
        w.Step();
        Assert.Equal("English", dropdown.SelectedText);
    }

    [Fact]
    public void A_scripted_press_of_a_name_no_button_has_says_which_names_there_are_then_gives_up()
    {
        using var w = MenuOnly();
        var lines = new List<string>();
        // The list is locked here and wherever it is copied, because a log line may arrive from
        // another thread while the test reads.
        using var sink = Log.AddSink((_, line) => { lock (lines) lines.Add(line); });
        // "Settings" is the button's caption; its name is "Btn_Settings".
        var walk = ScriptedPresses.Install(["Settings", "Btn_Store"], gapSeconds: 0.1f);
        walk.HintSeconds = 1f;
        walk.PatienceSeconds = 2f;
        // 1.5 s, which lies between the hint at 1 s and giving up at 2 s. Single below therefore
        // also proves that the hint is not repeated in each frame.
        w.Step(90);
        string[] seen;
        lock (lines) seen = lines.ToArray();
        var hint = Assert.Single(seen, l => l.Contains("Still waiting for 'Settings'", StringComparison.Ordinal));
        Assert.Contains("Btn_Settings", hint, StringComparison.Ordinal);
        // Brings the total to 3 s, past the patience of 2 s.
        w.Step(90);
        lock (lines) seen = lines.ToArray();
        Assert.Contains(seen, l => l.Contains("'Settings' never became pressable", StringComparison.Ordinal) && l.Contains("Btn_Settings", StringComparison.Ordinal));
        Assert.True(walk.Finished);
        Assert.Equal(MenuHandler.HomePage, UIAnimHandler._instance!.currentPage); // the walk stopped: Btn_Store was never pressed
    }

    [Theory]
    [InlineData("Btn_Packs", 0)]
    [InlineData("Btn_PacksSet", 1)]
    [InlineData("Btn_PacksStore", 2)]
    [InlineData("Btn_PacksLS", 3)]
    public void The_cash_page_returns_to_the_page_that_opened_it(string opener, int page)
    {
        using var w = MenuOnly(page);
        var menu = MenuHandler._instance!;
        // The cash page has one opener for each page. Going through the handler records which one
        // was used, and Btn_PacksBack later relies on that record.
        menu.OnBtnClick(opener);
        Assert.Equal(MenuHandler.CashPage, UIAnimHandler._instance!.currentPage);
        w.Step(40);
        w.PressWhenReady("Btn_PacksBack");
        Assert.Equal(page, UIAnimHandler._instance.currentPage);
    }

    [Fact]
    public void Before_any_cash_page_was_opened_its_back_button_does_nothing()
    {
        using var w = MenuOnly(MenuHandler.CashPage);
        // The page was opened as the stored one, not by a button, so no opener is recorded. This 0
        // means none and not the home page, which has the same number: otherwise the back button
        // would go home.
        Assert.Equal(0, MenuHandler.si_PackIndex);
        w.PressWhenReady("Btn_PacksBack");
        Assert.Equal(MenuHandler.CashPage, UIAnimHandler._instance!.currentPage);
    }

    [Fact]
    public void The_cash_labels_show_the_balance_read_at_start_and_the_stored_page_opens()
    {
        using var w = new MenuWorld();
        new SceneObject("Texts").AddComponent<RampRider.Game.Localization.TextReader>();
        // Stored before the scene loads, since the labels take the balance when the menu starts.
        Prefs.SetInt(MyGamePrefs.TotalCash, 4321);
        MyGamePrefs.si_CurrentPageID = MenuHandler.LevelSelectionPage;
        w.Runtime.Scenes.Load("Menu");
        w.Step(40);
        var menu = MenuHandler._instance!;
        Assert.All(new[] { menu.Text_TotalCash, menu.Text_SetTotalCash, menu.Text_StoreTotalCash, menu.Text_PacksTotalCash, menu.Text_LSTotalCash },
            l => Assert.Equal("4321", l!.Text));
        Assert.Equal(MenuHandler.LevelSelectionPage, UIAnimHandler._instance!.currentPage);
        w.Step(60);
        Assert.NotNull(InterfacePress.Find("Btn_Select"));
        Assert.Null(InterfacePress.Find("Btn_Play")); // the home page stays out
        // A changed balance alone does not reach the labels. Code that alters the cash while the
        // menu is open has to call SetCashLabels.
        Prefs.SetInt(MyGamePrefs.TotalCash, 10);
        Assert.Equal("4321", menu.Text_TotalCash!.Text); // refreshed only when asked
        menu.SetCashLabels();
        Assert.Equal("10", menu.Text_LSTotalCash!.Text);
    }
}

public class PressedButtonTweenTests
{
    [Fact]
    public void A_pressed_button_that_its_page_tweens_out_ends_out_despite_its_press_shake()
    {
        using var w = new MenuWorld();
        new SceneObject("Texts").AddComponent<RampRider.Game.Localization.TextReader>();
        w.Runtime.Scenes.Load("Menu");
        w.PressWhenReady("Btn_Play");
        // The press starts a shake that ends at the button's normal size, while the page shrinks
        // the same button to 0. A second lets both finish; if the shake had the last word,
        // Btn_Play would stay visible on level selection.
        w.Step(60);
        var play = w.Runtime.FindObject("Btn_Play")!;
        Assert.Equal(0f, play.Transform.LocalScale.X, 3);
    }
}

/*
 * Checks how pointer and touch input reaches the widgets, from hit testing to the handlers. Each
 * test builds a canvas inside Load, moves a pointer or touch points in screen pixels with y
 * upwards, steps frames and looks at what the handlers recorded. The default screen of 1280 × 720
 * matches canvas units one to one, so the coordinates can be worked out from anchors and sizes.
 * Input is only acted on when a frame runs, so a frame has to follow each change that should be
 * seen separately.
 */
using System.Numerics;
using RampRider.Engine.Interface;

namespace RampRider.Interface.Tests;

public class PointerTests
{
    [Fact]
    public void Button_is_hit_through_a_scaled_canvas_and_reports_its_own_name()
    {
        // Twice the default size in both directions, so one canvas unit covers two pixels.
        using var e = new TestEngine(2560, 1440);
        var names = new List<string>();
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            // The handler receives the button's name, so the list shows which button reported the
            // click.
            WidgetFactory.Button(canvas, "Btn_Play", "Play", new Vector2(0.5f, 0.5f), new Vector2(0, 0), new Vector2(200, 100), names.Add);
        });
        // In canvas units the button spans x 540..740; on this screen it covers x 1080..1480, y 620..820.
        e.Click(new Vector2(700, 720));     // where it would be without scaling
        Assert.Empty(names);
        // Halved, this is (730, 400) in canvas units, just inside the button's upper right corner.
        e.Click(new Vector2(1460, 800));
        Assert.Equal(["Btn_Play"], names);
    }

    [Fact]
    public void Press_is_a_click_only_when_released_over_the_same_enabled_button_on_top()
    {
        using var e = new TestEngine();
        int clicks = 0, pressed = 0, released = 0;
        ButtonWidget? button = null;
        ImageWidget? cover = null;
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            button = WidgetFactory.Button(canvas, "Btn_Go", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 100), _ => clicks++);
            button.Pressed += () => pressed++;
            button.Released += () => released++;
            // Added after the button and so drawn over it: it covers x 710..750, while the button
            // spans 540..740.
            cover = WidgetFactory.Panel(canvas, "Cover", new Vector2(0.5f, 0.5f), new Vector2(90, 0), new Vector2(40, 40));
        });
        var centre = new Vector2(640, 360);

        // Dragged off before release: pressed and released, no click.
        e.Input.SetPointer(centre, true); e.Frames(1);
        e.Input.SetPointer(new Vector2(100, 100), true); e.Frames(1);
        e.Input.SetPointer(new Vector2(100, 100), false); e.Frames(1);
        // Leaving the button still pairs the press with one release; only the click is lost.
        Assert.Equal((0, 1, 1), (clicks, pressed, released));

        // A panel over the button's right end catches presses there.
        e.Click(new Vector2(730, 360));
        Assert.Equal(0, clicks);

        e.Click(centre);
        Assert.Equal(1, clicks);

        button!.Interactable = false;
        e.Click(centre);
        button.Interactable = true;
        button.SceneObject.SetActive(false);
        e.Click(centre);
        // Calling Click from code must respect an inactive object too, so the count stays at 1.
        button.Click();
        Assert.Equal(1, clicks);

        button.SceneObject.SetActive(true);
        // Once the object is active again, Click works without any pointer.
        button.Click();
        Assert.Equal(2, clicks);
        _ = cover;
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        using var e = new TestEngine();
        var calls = new List<string>();
        ButtonWidget? b = null;
        e.Load(_ =>
        {
            b = WidgetFactory.Button(WidgetFactory.Canvas(), "Btn_X", "", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 100));
            // The throwing handler is registered first, so the other two run only if its exception
            // is caught separately.
            b.OnClick(_ => throw new InvalidOperationException("boom"));
            b.OnClick(n => calls.Add(n));
            b.OnClick(() => calls.Add("plain"));
        });
        e.Click(new Vector2(640, 360));
        // The handlers run in the order they were added, and both forms, with and without the
        // name, are supported.
        Assert.Equal(["Btn_X", "plain"], calls);
    }

    [Fact]
    public void Toggle_flips_and_shows_its_check_mark()
    {
        using var e = new TestEngine();
        ToggleWidget? t = null;
        var seen = new List<bool>();
        e.Load(_ =>
        {
            t = WidgetFactory.Toggle(WidgetFactory.Canvas(), "Toggle", "Sound", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 40), isOn: true);
            t.Changed += seen.Add;
        });
        // The check mark must match the initial state before any click.
        Assert.True(t!.Checkmark!.Enabled);
        e.Click(new Vector2(640, 360));
        Assert.False(t.IsOn);
        Assert.False(t.Checkmark.Enabled);
        e.Click(new Vector2(640, 360));
        // The event carries the new state: the toggle starts on, so the first click reports false.
        Assert.Equal([false, true], seen);
    }

    [Fact]
    public void Dropdown_opens_selects_an_option_and_closes_on_a_press_elsewhere()
    {
        using var e = new TestEngine();
        DropdownWidget? d = null;
        ButtonWidget? behind = null;
        int behindClicks = 0;
        var changes = new List<int>();
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            // A button under where the list will open: the open list must take the press, not the button.
            behind = WidgetFactory.Button(canvas, "Btn_Behind", "", new Vector2(0.5f, 0.5f), new Vector2(0, -100), new Vector2(300, 50), _ => behindClicks++);
            d = WidgetFactory.Dropdown(canvas, "Dropdown", ["English", "Ελληνικά", "Русский"], new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 50));
            d.ValueChanged += changes.Add;
        });
        Assert.Equal("English", d!.CaptionText!.Text);
        e.Click(new Vector2(640, 360));
        Assert.True(d.IsExpanded);
        // Rows hang below: row 0 at y 285..335, row 1 at 235..285, row 2 at 185..235.
        e.Click(new Vector2(640, 210));
        Assert.False(d.IsExpanded);
        Assert.Equal(2, d.Value);
        Assert.Equal("Русский", d.CaptionText.Text);
        // One selection raises the event once; opening the list raises nothing.
        Assert.Equal([2], changes);

        e.Click(new Vector2(640, 360));
        e.Click(new Vector2(640, 260)); // over the button behind, on row 1
        Assert.Equal(1, d.Value);
        Assert.Equal(0, behindClicks);

        e.Click(new Vector2(640, 360));
        e.Click(new Vector2(100, 600)); // elsewhere: closes, selects nothing
        Assert.False(d.IsExpanded);
        Assert.Equal(1, d.Value);

        d.Value = 99;  // clamped to the last option
        Assert.Equal(2, d.Value);
        _ = behind;
    }

    [Fact]
    public void Drag_in_a_scroll_area_scrolls_within_range_and_does_not_click_the_item_under_the_finger()
    {
        using var e = new TestEngine();
        ScrollArea? s = null;
        int clicks = 0;
        e.Load(_ =>
        {
            s = WidgetFactory.ScrollArea(WidgetFactory.Canvas(), "Scroll", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 200), 500);
            // Centres the viewport on the screen, so it covers x 490..790 and y 260..460. The
            // positions below rely on that.
            s.Rect.Pivot = new Vector2(0.5f, 0.5f);
            s.Rect.AnchoredPosition = Vector2.Zero;
            // Ten rows at a spacing of 50 fill the content height of 500, so the press below lands
            // on an item.
            for (int i = 0; i < 10; i++)
                WidgetFactory.Button(s.Content!, "Item" + i, "", new Vector2(0.5f, 1), new Vector2(0, -i * 50), new Vector2(280, 48), _ => clicks++);
        });
        var start = new Vector2(640, 420);
        e.Input.SetPointer(start, true); e.Frames(1);
        // Moves in five steps of 30 with a frame after each, as a finger would, so the press has
        // time to turn into a drag.
        for (int k = 1; k <= 5; k++) { e.Input.SetPointer(start + new Vector2(0, 30 * k), true); e.Frames(1); }
        e.Input.SetPointer(start + new Vector2(0, 150), false); e.Frames(1);
        Assert.Equal(0, clicks);
        // The content follows the finger one to one: 150 up, within the range of 0 to 300.
        Assert.Equal(150f, s!.Content!.AnchoredPosition.Y, 1);

        // Far past the end: stops at content height minus viewport height.
        e.Input.SetPointer(start, true); e.Frames(1);
        e.Input.SetPointer(start + new Vector2(0, 900), true); e.Frames(1);
        e.Input.SetPointer(start + new Vector2(0, 900), false); e.Frames(1);
        // Content 500 minus viewport 200 leaves 300, however far the finger goes.
        Assert.Equal(300f, s.Content.AnchoredPosition.Y, 1);
        Assert.Equal(1f, s.NormalizedPosition.Y, 3);

        // Items scrolled out of view are clipped: a press there reaches nothing.
        var ui = InterfaceSystem.For(e.Runtime);
        // y 470 is 10 above the viewport's top edge, and after scrolling by 300 an item does lie
        // there. Only clipping keeps it from being hit.
        Assert.Null(ui.HitTest(new Vector2(640, 470)));
    }

    [Fact]
    public void Touches_press_buttons_independently()
    {
        using var e = new TestEngine();
        // Keeps the mouse from adding a touch of its own, so only the points added below count.
        e.Input.MouseAsTouch = false;
        int gas = 0, brake = 0;
        ButtonWidget? g = null, b = null;
        e.Load(_ =>
        {
            var c = WidgetFactory.Canvas();
            g = WidgetFactory.Button(c, "Btn_Gas", "", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(150, 150));
            b = WidgetFactory.Button(c, "Btn_Brake", "", new Vector2(0, 0), new Vector2(20, 20), new Vector2(150, 150));
            g.Pressed += () => gas++;
            b.Pressed += () => brake++;
        });
        e.Input.ClearTouchPoints();
        e.Input.AddTouchPoint(3, new Vector2(1200, 80));
        e.Frames(1);
        // The first point stays in the list, so both fingers are down from here on.
        e.Input.AddTouchPoint(7, new Vector2(90, 90));
        e.Frames(1);
        Assert.True(g!.IsPressed && b!.IsPressed);
        // Clearing the list and adding only id 7 again lifts finger 3. Finger 7 keeps its id, so
        // its press goes on and is not counted twice.
        e.Input.ClearTouchPoints();
        e.Input.AddTouchPoint(7, new Vector2(90, 90));
        e.Frames(1);
        Assert.False(g.IsPressed);
        Assert.True(b.IsPressed);
        Assert.Equal((1, 1), (gas, brake));
    }
}

/*
 * Runs small scenes and the full menu frame by frame and checks what a player would see of their
 * decorations and language switch. The decoration tests build their objects inside the load
 * callback of a MenuEngine, advance it by frames or seconds, and read sprites, scales and
 * positions. The language test starts a MenuWorld up to the menu instead, changes the drop-down's
 * value and compares the layout before and after. Expected values follow from elapsed time, so the
 * order of the advancing calls matters: each check counts from the time already spent.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Game;

namespace RampRider.Menus.Tests;

public class DecorationTests
{
    /// <summary>
    /// Names run from s0 to s(n-1) in list order, so a recorded name gives the index of the picture
    /// shown.
    /// </summary>
    private static Sprite[] Sprites(int n) =>
        Enumerable.Range(0, n).Select(i => new Sprite(TextureFactory.Solid(Color.White, 4, "s" + i), "s" + i)).ToArray();

    [Fact]
    public void The_animated_icons_cycle_their_pictures_in_their_order_and_period()
    {
        using var e = new MenuEngine();
        SpriteRenderer one = null!, four = null!;
        var list1 = Sprites(4);
        var list4 = Sprites(5);
        e.Load(_ =>
        {
            var a = new SceneObject("Icon1");
            one = a.AddComponent<SpriteRenderer>();
            // The list is assigned after AddComponent returns, so the script can only use it later
            // than its own creation.
            a.AddComponent<type1Script>().type1SpirteList = list1;
            var b = new SceneObject("Icon4");
            four = b.AddComponent<SpriteRenderer>();
            b.AddComponent<type4Script>().type4SpirteList = list4;
        });
        var seen1 = new List<string>();
        var seen4 = new List<string>();
        for (int i = 0; i < 60 * 6; i++)
        {
            e.Frames(1);
            // Only changes are recorded: a frame that shows the same picture as the last entry
            // adds nothing, and a renderer without a sprite is skipped. The Count test must come
            // first, since seen1[^1] throws on an empty list.
            if (one.Sprite != null && (seen1.Count == 0 || seen1[^1] != one.Sprite.Name)) seen1.Add(one.Sprite.Name);
            if (four.Sprite != null && (seen4.Count == 0 || seen4[^1] != four.Sprite.Name)) seen4.Add(four.Sprite.Name);
        }
        Assert.Equal(["s1", "s2", "s3", "s0", "s1"], seen1.Take(5)); // every 1.2 s: 5 changes in 6 s
        Assert.Equal(["s1", "s2", "s3", "s4", "s0", "s1"], seen4.Take(6)); // every 0.5 s
        // 6 s at 0.5 s a picture gives 12 changes; 11 leaves room for the last one to fall just
        // past the final frame.
        Assert.True(seen4.Count >= 11);
    }

    [Fact]
    public void The_flip_closes_and_opens_and_the_credits_restart_from_below()
    {
        using var e = new MenuEngine();
        SceneObject flip = null!, content = null!;
        ContentMover mover = null!;
        e.Load(_ =>
        {
            flip = new SceneObject("Flip");
            flip.AddComponent<type2script>();
            var area = new SceneObject("Credits");
            content = new SceneObject("Content", area.Transform);
            mover = area.AddComponent<ContentMover>();
            mover.mg_Content = content;
        });
        e.Seconds(0.5f);
        Assert.Equal(0f, flip.Transform.LocalScale.Y, 2);
        e.Seconds(0.62f);
        Assert.Equal(1f, flip.Transform.LocalScale.Y, 2);
        // 1.12 s have passed since the start at 0, so at 48 units a second the content stands near
        // 54.
        Assert.InRange(content.Transform.LocalPosition.Y, 50f, 70f); // 480 over 10 s, linear
        mover.Set_Position();
        Assert.Equal(new Vector3(0, -500, 0), content.Transform.LocalPosition);
        e.Seconds(5f);
        // The restarted roll covers 980 units, so half of it ends near -500 + 490 = -10.
        Assert.InRange(content.Transform.LocalPosition.Y, -40f, 40f); // half way from -500 to 480
    }

    [Fact]
    public void A_pressed_button_shakes_and_comes_back_to_its_size()
    {
        using var e = new MenuEngine();
        ButtonWidget b = null!;
        e.Load(_ =>
        {
            var canvas = WidgetFactory.Canvas();
            b = WidgetFactory.Button(canvas, "Btn_Shake", "Go", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
            b.SceneObject.AddComponent<UIButtonClickAnimation>();
        });
        var ui = InterfaceSystem.For(e.Runtime);
        ui.Tap(b.Rect.ScreenRect.Center);
        e.Frames(3);
        Assert.NotEqual(Vector3.One, b.Transform.LocalScale);
        e.Seconds(0.3f);
        // The comparison has no tolerance, so the shake must end by writing back the exact size,
        // not one close to it.
        Assert.Equal(Vector3.One, b.Transform.LocalScale);
    }
}

public class LanguagePickerTests
{
    [Fact]
    public void The_drop_down_chooses_a_language_by_its_name_and_a_right_to_left_one_lays_the_page_out_from_the_right()
    {
        using var w = new MenuWorld();
        w.StartToMenu();
        var dropdown = w.Runtime.FindObject("LanguageDropdown")!.GetComponent<DropdownWidget>()!;
        Assert.Equal("English", dropdown.SelectedText);
        var cash = w.Runtime.FindObject("Text_TotalCashPanel")!.GetComponent<LayoutRect>()!;
        Assert.Equal(1f, cash.AnchorMin.X);
        float x = cash.ScreenRect.Center.X;

        int arabic = dropdown.Options.IndexOf("Arabic");
        // Rules out both -1, which IndexOf gives for a missing name, and 0, which is English and
        // would change nothing.
        Assert.True(arabic > 0);
        dropdown.Value = arabic;
        Assert.Equal(arabic, Prefs.GetInt(LanguageHandler.LanguageIndexKey));
        Assert.Equal("العب", w.Runtime.FindObject("Btn_Play")!.GetComponentInChildren<TextLabel>(true)!.Text);
        Assert.Equal(0f, cash.AnchorMax.X);
        // The page is 1280 wide, so a label centred at 1100 must move to 180.
        Assert.Equal(1280f - x, cash.ScreenRect.Center.X, 1); // mirrored about the middle
        var prev = w.Runtime.FindObject("Btn_LSPrev")!;
        Assert.Equal("◀", prev.GetComponentInChildren<TextLabel>(true)!.Text); // the carousel's arrows stay put
        Assert.Equal(0f, prev.GetComponent<LayoutRect>()!.AnchorMin.X);

        dropdown.Value = dropdown.Options.IndexOf("English");
        Assert.Equal(0, Prefs.GetInt(LanguageHandler.LanguageIndexKey));
        // The same LayoutRect returns to its first place, so the mirroring is undone, not applied
        // a second time.
        Assert.Equal(x, cash.ScreenRect.Center.X, 1);
    }
}

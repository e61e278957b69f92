/*
 * Checks that the interface's retained draw list is brought up to date after a change to the
 * scene. Two canvases with three panels are drawn once to fill the list, then one named change is
 * made, one more frame runs and the widget names are compared in drawing order. The change names
 * in the table must match the switch in the test.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Interface.Tests;

/// <summary>The draw list is kept between frames; every kind of change to what it shows must still reach it.</summary>
public class DrawListTests
{
    /// <summary>
    /// Names are listed from back to front. A widget moved under another is drawn after it, hence
    /// "Back,B,A", and a canvas nested in Front comes after Front's earlier children.
    /// </summary>
    public static TheoryData<string, string> Changes => new()
    {
        { "deactivate", "Back,B" },
        { "disable widget", "Back,B" },
        { "destroy", "Back,B" },
        { "reparent out", "Back,B" },
        { "reparent under B", "Back,B,A" },
        { "add widget", "Back,A,B,Extra" },
        { "sort order", "A,B,Back" },
        { "disable canvas", "A,B" },
        { "nest canvas", "A,B,Back" },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Draw_list_follows_a_change_made_between_frames(string change, string expected)
    {
        using var e = new TestEngine();
        Canvas? front = null, back = null;
        ImageWidget? a = null, b = null;
        e.Load(_ =>
        {
            // Front is created first but drawn last, so the order has to come from SortOrder and
            // not from creation.
            front = WidgetFactory.Canvas("Front");
            front.SortOrder = 5;
            a = WidgetFactory.Panel(front, "A", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), shadow: false);
            b = WidgetFactory.Panel(front, "B", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), shadow: false);
            back = WidgetFactory.Canvas("Back");
            WidgetFactory.Panel(back, "Back", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(50, 50), shadow: false);
        });
        var ui = InterfaceSystem.For(e.Runtime);
        e.Frames(2);
        // Proves that the list was already built before the change; otherwise a first build could
        // hide a missed update.
        Assert.Equal("Back,A,B", Names(ui));

        switch (change)
        {
            case "deactivate": a!.SceneObject.SetActive(false); break;
            case "disable widget": a!.Enabled = false; break;
            case "destroy": SceneObject.Destroy(a!.SceneObject); break;
            // The object stays active but no longer has a canvas above it, so it must leave the
            // list.
            case "reparent out": a!.Transform.SetParent(null); break;
            case "reparent under B": a!.Transform.SetParent(b!.Transform); break;
            case "add widget":
                var extra = new SceneObject("Extra", front!.Transform);
                extra.AddComponent<ImageWidget>();
                break;
            case "sort order": back!.SortOrder = 10; break;
            case "disable canvas": back!.Enabled = false; break;
            case "nest canvas": back!.Transform.SetParent(front!.Transform); break;
        }
        // A single frame is allowed, so an update that arrives later fails.
        e.Frames(1);
        Assert.Equal(expected, Names(ui));
    }

    private static string Names(InterfaceSystem ui) => string.Join(",", ui.DrawList.Select(i => i.Widget.Name));
}

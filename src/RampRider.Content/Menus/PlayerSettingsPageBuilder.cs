/*
 * Builds the player's settings page as a tree of widgets and fills in the PlayerSettingsPage
 * component that runs it. Build makes the page and its way in from the menu, while the public
 * BuildPage makes the page alone. Both go through the private BuildPage, which sets _building
 * before any text is made, so that the Label and Button helpers can enter each translatable text
 * in the page's Texts. The tab methods hand their widgets to the page: bars and values under the
 * setting's name, control rows as Row objects. Presses on the page's own buttons go to its
 * OnBtnClick.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Game;
using RampRider.Game.Settings;

namespace RampRider.Content.Menus;

/// <summary>
/// The player's settings page, over the menu like the language page, and its button on the menu's settings page
/// ("Controls &amp; Display", at the top left of its panel). Two tabs: display and sound on two columns of rows, and the
/// controls as a table of the ride's actions with their two keys and gamepad button.
/// </summary>
public static class PlayerSettingsPageBuilder
{
    public const string OpenButton = "Btn_PlayerSettings";
    /// <summary>
    /// A key of the text table, shared by the page's title and the button that opens it, so both
    /// read the same in each language.
    /// </summary>
    private const string EntryKey = "Controls & Display";

    /// <summary>
    /// Anchors are fractions of the parent with y pointing up: (0, 1) is the top left corner and
    /// (1, 0) the bottom right, so negative y offsets move down.
    /// </summary>
    private static readonly Vector2 Centre = new(0.5f, 0.5f), Top = new(0.5f, 1), Bottom = new(0.5f, 0);
    private static readonly Color Row = new(1f, 1f, 1f, 0.06f), Minor = Color.FromHex(0x5C6BC0);

    /// <summary>
    /// Distance from one row to the next, not row height: settings rows are 58 high, which leaves a
    /// gap of 10, and table rows are TableStep - 3 = 26 high, which leaves 3.
    /// </summary>
    private const float RowStep = 68f, TableStep = 29f;

    /// <summary>Builds the page (closed) under <paramref name="canvas"/> and puts its button on <paramref name="settingsPage"/>.</summary>
    public static PlayerSettingsPage Build(Canvas canvas, LayoutRect settingsPage)
    {
        var page = BuildPage(canvas, out var title);
        // BuildPage has cleared the field by now; it is set again so that the open button's text
        // is entered in this page's Texts too.
        _building = page;
        var pageObj = page.SceneObject;
        // The button goes on the child named "Panel" if there is one with a LayoutRect, otherwise
        // on the settings page itself. It gets no page, so its press does not go to OnBtnClick;
        // the handler is added below.
        var open = Button(settingsPage.SceneObject.Transform.Find("Panel")?.SceneObject.GetComponent<LayoutRect>() ?? settingsPage,
            OpenButton, EntryKey, new Vector2(0, 1), new Vector2(30, -30), new Vector2(260, 52), null, 22f, Minor);
        open.OnClick(() => { MenuSounds.Button(); pageObj.SetActive(true); });
        // The button and the title follow a change of language at once (the menu's own texts do so too).
        foreach (var label in new[] { open.SceneObject.GetComponentInChildren<TextLabel>(), title })
            if (label != null) label.SceneObject.AddComponent<UITextObserver>().key = EntryKey;
        _building = null;
        return page;
    }

    /// <summary>
    /// Builds the page alone (closed) under <paramref name="canvas"/>; the caller gives it a way in. Over a paused
    /// ride (<paramref name="seeThrough"/>) the ride shows through it, so a change of the camera is seen as it is made.
    /// </summary>
    public static PlayerSettingsPage BuildPage(Canvas canvas, bool seeThrough = false) => BuildPage(canvas, out _, seeThrough);

    /// <summary>
    /// Does the work for both public entry points; the title is handed out so that Build can attach
    /// a language observer to it.
    /// </summary>
    private static PlayerSettingsPage BuildPage(Canvas canvas, out TextLabel title, bool seeThrough = false)
    {
        var pageObj = new SceneObject("PlayerSettingsPage", canvas.Transform);
        var pageRect = pageObj.AddComponent<LayoutRect>();
        pageRect.SetStretched(Vector2.Zero, Vector2.One);
        var shade = pageObj.AddComponent<ImageWidget>();
        shade.Color = new Color(0.02f, 0.03f, 0.08f, seeThrough ? 0f : 0.85f); // catches presses meant for the pages below
        var page = pageObj.AddComponent<PlayerSettingsPage>();
        // Has to come before the first Label or Button call: a text made while this is null is
        // shown but not entered in Texts, so it would keep its old language when the page is
        // opened again.
        _building = page;

        var panel = WidgetFactory.Panel(pageRect, "Panel", Centre, Vector2.Zero, new Vector2(1240, 700), Color.FromHex(0x1A1F38).WithAlpha(seeThrough ? 0.7f : 1f), 28f);
        title = Label(panel, "Title", EntryKey, Top, new Vector2(0, -38), new Vector2(700, 56), 42f, Color.White, outline: true);

        var displayTab = Button(panel, PlayerSettingsPage.DisplayTabButton, "Display & Sound", Top, new Vector2(-150, -96), new Vector2(280, 50), page, 26f);
        var controlsTab = Button(panel, PlayerSettingsPage.ControlsTabButton, "Controls", Top, new Vector2(150, -96), new Vector2(280, 50), page, 26f);
        page.DisplayTabImage = displayTab.TargetImage;
        page.ControlsTabImage = controlsTab.TargetImage;

        // Both tabs cover the same 1240 by 700 area and neither is switched off here; the page is
        // given the two objects to switch between them.
        page.DisplayTab = DisplayAndSound(panel, page);
        page.ControlsTab = Controls(panel, page);
        Button(panel, PlayerSettingsPage.CloseButton, "Back", new Vector2(0, 0), new Vector2(140, 34), new Vector2(220, 60), page, 28f);
        _building = null;
        // Closed only once everything is in place; a caller opens the page by making this object
        // active.
        pageObj.SetActive(false);
        return page;
    }

    // ---- display and sound --------------------------------------------------

    private static SceneObject DisplayAndSound(ImageWidget panel, PlayerSettingsPage page)
    {
        var tab = WidgetFactory.Group(panel, "DisplayTab", Centre, Vector2.Zero, new Vector2(1240, 700));
        // The column centres are 600 apart and each is 580 wide, which leaves 20 between them. The
        // height of 10 does not bound the rows: they are placed downwards from the column by their
        // index.
        var left = WidgetFactory.Group(tab, "Picture", Top, new Vector2(-300, -186), new Vector2(580, 10));
        var right = WidgetFactory.Group(tab, "Camera", Top, new Vector2(300, -186), new Vector2(580, 10));
        // The index alone places a row, so it must be unique within its column. nameof ties the
        // row to the property, so a rename of the setting carries through to the page's tables.
        Slider(left, 0, "Music Volume", nameof(PlayerSettings.MusicVolume), "Btn_Music", page);
        Slider(left, 1, "Effects Volume", nameof(PlayerSettings.EffectsVolume), "Btn_Effects", page);
        Choice(left, 2, "Full Screen", nameof(PlayerSettings.FullScreen), "Btn_FullScreen", page);
        Choice(left, 3, "Window Size", nameof(PlayerSettings.WindowSize), "Btn_WindowSize", page);
        Choice(left, 4, "Shadows", nameof(PlayerSettings.Shadows), "Btn_Shadows", page);
        Choice(left, 5, "Anti-aliasing", nameof(PlayerSettings.AntiAliasing), "Btn_AntiAliasing", page);
        Slider(right, 0, "Field of View", nameof(PlayerSettings.FieldOfView), "Btn_Fov", page);
        Slider(right, 1, "Camera Distance", nameof(PlayerSettings.CameraDistance), "Btn_Distance", page);
        Slider(right, 2, "Stick Dead Zone", nameof(PlayerSettings.DeadZone), "Btn_DeadZone", page);
        Choice(right, 3, "Ghost Rider", nameof(PlayerSettings.ShowGhost), "Btn_Ghost", page);
        // Sits at -5 * 68 + 10 = -330, clear of the last row on this side (index 3, at -204) and
        // about level with the left column's row 5 at -340.
        page.HeldNote = Label(right, "Note", "* held by the command line for this run", Centre, new Vector2(0, -5 * RowStep + 10), new Vector2(560, 30), 18f, new Color(1, 1, 1, 0.55f), TextAlignment.Center);
        return tab.SceneObject;
    }

    private static LayoutRect RowBack(LayoutRect column, int index, string label)
    {
        // Index 2 lands at -136, and "Music Volume" gives the object name "Row_Music_Volume", so
        // the name comes from the English key and not from the translation.
        var row = WidgetFactory.Panel(column, "Row_" + label.Replace(' ', '_'), Centre, new Vector2(0, -index * RowStep), new Vector2(580, 58), Row, 14f, false);
        row.RaycastTarget = false;
        Label(row, "Label", label, new Vector2(0, 0.5f), new Vector2(16, 0), new Vector2(214, 50), 24f, Color.White, TextAlignment.Left);
        return row.Rect;
    }

    private static void Slider(LayoutRect column, int index, string label, string setting, string buttonStem, PlayerSettingsPage page)
    {
        // Offsets run from the row's centre: minus button at -30, bar from 0 to 150, plus button
        // at 180, value at 245. A stem of "Btn_Music" names the buttons "Btn_MusicDown" and
        // "Btn_MusicUp".
        var row = RowBack(column, index, label);
        Button(row, buttonStem + "Down", "-", Centre, new Vector2(-30, 0), new Vector2(46, 46), page, 30f);
        var track = WidgetFactory.Panel(row, "Bar_" + setting, Centre, new Vector2(75, 0), new Vector2(150, 22), new Color(0f, 0f, 0f, 0.45f), 11f, false);
        var fill = WidgetFactory.Panel(track, "Fill", Centre, Vector2.Zero, new Vector2(150, 22), WidgetFactory.Accent, 11f, false);
        fill.FillMethod = FillMethod.Horizontal;
        // The fill lies over the track, so it must let presses through to the track, which carries
        // the SettingsSlider.
        fill.RaycastTarget = false;
        var slider = track.SceneObject.AddComponent<SettingsSlider>();
        slider.Page = page;
        slider.Setting = setting;
        // Bars and Values share the setting's name as key. A second row for the same setting would
        // replace the first one's entry, and the page would lose hold of that widget.
        page.Bars[setting] = fill;
        Button(row, buttonStem + "Up", "+", Centre, new Vector2(180, 0), new Vector2(46, 46), page, 30f);
        page.Values[setting] = Label(row, "Value", "", Centre, new Vector2(245, 0), new Vector2(76, 40), 22f, MenuKit.Gold, TextAlignment.Center);
    }

    private static void Choice(LayoutRect column, int index, string label, string setting, string buttonName, PlayerSettingsPage page)
    {
        var row = RowBack(column, index, label);
        var b = Button(row, buttonName, "", Centre, new Vector2(120, 0), new Vector2(310, 46), page, 24f, Color.White);
        // Button makes no caption for an empty text, so one is made here and kept as the value's
        // label. It is not entered in Texts, because it shows a value and not a fixed key.
        var caption = WidgetFactory.Caption(b, "", 24f, WidgetFactory.DarkText, "Value");
        caption.ShrinkToFit = true;
        page.Values[setting] = caption;
    }

    // ---- controls -----------------------------------------------------------

    private static SceneObject Controls(ImageWidget panel, PlayerSettingsPage page)
    {
        var tab = WidgetFactory.Group(panel, "ControlsTab", Centre, Vector2.Zero, new Vector2(1240, 700));
        var table = WidgetFactory.Group(tab, "Table", Top, new Vector2(0, -166), new Vector2(1100, 10));
        // Column centres indexed by slot: 0 and 1 are the keys, 2 the gamepad. They are 210 apart
        // and the cells 190 wide, and the heads below follow the same order.
        float[] columns = [-20, 190, 400];
        Label(table, "ActionHead", "Action", Centre, new Vector2(-530, 0), new Vector2(300, 30), 22f, MenuKit.Gold, TextAlignment.Left);
        string[] heads = ["Key", "Second Key", "Gamepad"];
        for (int c = 0; c < 3; c++) Label(table, "Head" + c, heads[c], Centre, new Vector2(columns[c], 0), new Vector2(200, 30), 22f, MenuKit.Gold, TextAlignment.Center);
        int i = 0;
        foreach (var action in RideActions.All)
        {
            // The first row is 34 below the heads and each next one 29 lower, so row 3 is at -34 -
            // 87 = -121.
            float y = -34 - i * TableStep;
            var back = WidgetFactory.Panel(table, "Row_" + action, Centre, new Vector2(0, y), new Vector2(1100, TableStep - 3), i % 2 == 0 ? Row : Color.Clear, 8f, false);
            back.RaycastTarget = false;
            var row = new PlayerSettingsPage.Row { Action = action };
            row.Label = Label(table, "Label_" + action, RideActions.Label(action), Centre, new Vector2(-530, y), new Vector2(300, 28), 21f, Color.White, TextAlignment.Left);
            row.Marker = Label(table, "Clash_" + action, "", Centre, new Vector2(-300, y), new Vector2(30, 28), 24f, PlayerSettingsPage.Clash, TextAlignment.Center);
            for (int slot = 0; slot < 3; slot++)
            {
                // An axis has a fixed gamepad control, shown as plain text instead of a button.
                // Cells[2] and Captions[2] are not filled for such a row, so code that walks the
                // slots must allow for that.
                if (slot == 2 && RideActions.IsAxis(action))
                {
                    Label(table, "Axis_" + action, AxisText(action), Centre, new Vector2(columns[2], y), new Vector2(190, 28), 19f, new Color(1, 1, 1, 0.6f), TextAlignment.Center);
                    continue;
                }
                var cell = Button(table, PlayerSettingsPage.CellName(action, slot), "", Centre, new Vector2(columns[slot], y), new Vector2(190, TableStep - 5), page, 20f, Color.White);
                var caption = WidgetFactory.Caption(cell, "", 20f, WidgetFactory.DarkText, "Key");
                caption.ShrinkToFit = true;
                row.Cells[slot] = cell;
                row.Captions[slot] = caption;
            }
            page.Rows.Add(row);
            i++;
        }
        page.Prompt = Label(tab, "Prompt", "", Bottom, new Vector2(0, 104), new Vector2(1100, 28), 20f, Color.White, TextAlignment.Center);
        // Placed on the tab, not on the panel, so it shows and hides with the controls; the Back
        // button is on the panel and serves both tabs.
        Button(tab, PlayerSettingsPage.ResetButton, "Reset to Defaults", new Vector2(1, 0), new Vector2(-140, 34), new Vector2(280, 60), page, 24f, Minor);
        return tab.SceneObject;
    }

    /// <summary>
    /// Returns text keys, which Label translates. It is asked only about axis actions, and any
    /// without an arm of its own reads "Left Stick".
    /// </summary>
    private static string AxisText(RideAction action) => action switch
    {
        RideAction.Throttle => "Right Trigger",
        RideAction.Brake => "Left Trigger",
        _ => "Left Stick",
    };

    // ---- parts ---------------------------------------------------------------

    private static string Text(string key) => LanguageHandler.GetTextOrKey(key);

    // The page being built: its texts from the table are read again whenever it opens, in the language chosen then.
    [ThreadStatic] private static PlayerSettingsPage? _building;

    private static void Keyed(TextLabel label, string key)
    {
        // Stores the key and not the translated text, since the key is what a later language
        // needs. Does nothing when no page is being built.
        _building?.Texts.Add((label, key));
    }

    private static TextLabel Label(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color color, TextAlignment alignment = TextAlignment.Center, bool outline = false)
    {
        var t = WidgetFactory.Label(parent, name, Text(text), anchor, position, size, fontSize, alignment, color, outline);
        // One-character texts such as "+" and "-", and the empty ones the page fills in later, are
        // left out: they have no translation to read again.
        if (text.Length > 1) Keyed(t, text);
        t.ShrinkToFit = true;
        // A left-aligned text starts at its position.
        if (alignment == TextAlignment.Left) t.Rect.Pivot = new Vector2(0, 0.5f);
        return t;
    }

    private static ButtonWidget Button(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, PlayerSettingsPage? page, float fontSize, Color? color = null)
    {
        // The factory gets an empty text because the caption is made below, where it can be keyed,
        // shrunk to fit and inset from the button's edges. Without a page no handler is attached,
        // and the caller adds its own.
        var b = WidgetFactory.Button(parent, name, "", anchor, position, size, page == null ? null : page.OnBtnClick, fontSize, color);
        if (!string.IsNullOrEmpty(text))
        {
            var caption = WidgetFactory.Caption(b, Text(text), fontSize);
            if (text.Length > 1) Keyed(caption, text);
            caption.ShrinkToFit = true;
            caption.Rect.SetStretched(Vector2.Zero, Vector2.One, 10, 2, 10, 2);
        }
        b.SceneObject.AddComponent<UIButtonClickAnimation>();
        return b;
    }
}

using System.Numerics;
using RampRider.Engine.Rendering;

namespace RampRider.Engine.Interface;

/// <summary>
/// Shorthands for building interfaces in scene builders: a canvas, panels, labels, pictures, buttons, toggles,
/// drop-down lists and scroll areas with the house look (rounded panels, one accent colour for what can be pressed).
/// Each returns the widget; its object is named as given, so buttons call their handlers with that name.
/// </summary>
public static class WidgetFactory
{
    /// <summary>The accent colour of everything that can be pressed.</summary>
    public static readonly Color Accent = Color.FromHex(0xFFA41F);
    public static readonly Color PanelColor = new(0.11f, 0.13f, 0.2f, 0.88f);
    public static readonly Color TextColor = Color.White;
    public static readonly Color DarkText = Color.FromHex(0x22263A);

    public static Canvas Canvas(string name = "Canvas", float referenceWidth = 1280, float referenceHeight = 720)
    {
        var o = new SceneObject(name);
        var c = o.AddComponent<Canvas>();
        c.ReferenceResolution = new Vector2(referenceWidth, referenceHeight);
        return c;
    }

    /// <summary>An empty element with a rectangle (a group to tween or lay out).</summary>
    public static LayoutRect Group(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = new SceneObject(name, parent.Transform);
        var r = o.AddComponent<LayoutRect>();
        r.SetAnchored(anchor, position, size);
        return r;
    }

    /// <summary>A plain rounded panel.</summary>
    public static ImageWidget Panel(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color? color = null, float cornerRadius = 18f, bool shadow = true)
    {
        var r = Group(parent, name, anchor, position, size);
        var img = r.SceneObject.AddComponent<ImageWidget>();
        img.Color = color ?? PanelColor;
        img.CornerRadius = cornerRadius;
        img.Shadow = shadow;
        return img;
    }

    /// <summary>A picture (or a plain rectangle when <paramref name="sprite"/> is null).</summary>
    public static ImageWidget Image(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Sprite? sprite, Color? color = null)
    {
        var r = Group(parent, name, anchor, position, size);
        var img = r.SceneObject.AddComponent<ImageWidget>();
        img.Sprite = sprite;
        img.Color = color ?? Color.White;
        return img;
    }

    public static TextLabel Label(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 32f, TextAlignment alignment = TextAlignment.Center, Color? color = null, bool outline = false)
    {
        var r = Group(parent, name, anchor, position, size);
        var t = r.SceneObject.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Alignment = alignment;
        t.Color = color ?? TextColor;
        t.Outline = outline;
        return t;
    }

    /// <summary>A label filling its parent (a caption on a button, say).</summary>
    public static TextLabel Caption(Component parent, string text, float fontSize, Color? color = null, string name = "Text")
    {
        var o = new SceneObject(name, parent.Transform);
        var r = o.AddComponent<LayoutRect>();
        r.SetStretched(Vector2.Zero, Vector2.One);
        var t = o.AddComponent<TextLabel>();
        t.Text = text;
        t.FontSize = fontSize;
        t.Color = color ?? DarkText;
        return t;
    }

    /// <summary>An accent-coloured button with a caption; <paramref name="handler"/> receives the button's name.</summary>
    public static ButtonWidget Button(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, Action<string>? handler = null, float fontSize = 30f, Color? color = null)
    {
        var img = Panel(parent, name, anchor, position, size, color ?? Accent, MathF.Min(size.Y * 0.5f, 22f));
        var b = img.SceneObject.AddComponent<ButtonWidget>();
        b.TargetImage = img;
        if (handler != null) b.OnClick(handler);
        if (!string.IsNullOrEmpty(text)) Caption(img, text, fontSize);
        return b;
    }

    /// <summary>A toggle: a box with a check mark and a label to its right.</summary>
    public static ToggleWidget Toggle(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, bool isOn = false, float fontSize = 28f)
    {
        var g = Group(parent, name, anchor, position, size);
        var hit = g.SceneObject.AddComponent<ImageWidget>();
        hit.Color = Color.Clear; // catches presses over the whole row
        float box = size.Y;
        var bg = Panel(g, "Background", new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(box, box), Color.White, 10f, false);
        bg.Rect.Pivot = new Vector2(0, 0.5f);
        var check = Panel(bg, "Checkmark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(box * 0.6f, box * 0.6f), Accent, 6f, false);
        var label = Label(g, "Label", text, new Vector2(0, 0.5f), new Vector2(box + 14, 0), new Vector2(size.X - box - 14, size.Y), fontSize, TextAlignment.Left);
        label.Rect.Pivot = new Vector2(0, 0.5f);
        var t = g.SceneObject.AddComponent<ToggleWidget>();
        t.TargetImage = bg;
        t.Checkmark = check;
        t.SetIsOnWithoutNotify(isOn);
        return t;
    }

    /// <summary>A drop-down list showing its selected option.</summary>
    public static DropdownWidget Dropdown(Component parent, string name, IEnumerable<string> options, Vector2 anchor, Vector2 position, Vector2 size, int value = 0, float fontSize = 26f)
    {
        var img = Panel(parent, name, anchor, position, size, Color.White, 12f);
        var d = img.SceneObject.AddComponent<DropdownWidget>();
        d.TargetImage = img;
        d.Options.AddRange(options);
        d.ItemHeight = size.Y;
        d.ItemFontSize = fontSize;
        d.CaptionText = Caption(img, "", fontSize, DarkText, "Label");
        Label(img, "Arrow", "▼", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(30, size.Y), fontSize * 0.7f, TextAlignment.Center, Accent);
        d.SetValueWithoutNotify(value);
        return d;
    }

    /// <summary>A clipped scroll area with a content element anchored at its top edge; add items under <see cref="ScrollArea.Content"/>.</summary>
    public static ScrollArea ScrollArea(Component parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float contentHeight)
    {
        var img = Panel(parent, name, anchor, position, size, new Color(0f, 0f, 0f, 0.25f), 12f, false);
        var s = img.SceneObject.AddComponent<ScrollArea>();
        var content = new SceneObject("Content", img.Transform).AddComponent<LayoutRect>();
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        content.SizeDelta = new Vector2(0, contentHeight);
        content.AnchoredPosition = Vector2.Zero;
        s.Content = content;
        s.Vertical = true;
        return s;
    }
}

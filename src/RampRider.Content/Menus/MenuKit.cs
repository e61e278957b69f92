using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;
using RampRider.Engine.Tweens;
using RampRider.Game;

namespace RampRider.Content.Menus;

/// <summary>
/// The menus' building blocks in the house look: backdrops, texts bound to the text table, buttons that shake
/// when pressed, and the per-element tween settings the scenes give their pages.
/// </summary>
public static class MenuKit
{
    public static readonly Color Sky = Color.FromHex(0x1E88E5);
    public static readonly Color Deep = Color.FromHex(0x16205A);
    public static readonly Color Gold = Color.FromHex(0xFFD54F);
    public static readonly Color Card = new(0.1f, 0.12f, 0.22f, 0.9f);
    public static readonly Color Locked = Color.FromHex(0x6B7080);

    private static readonly Vector2 Centre = new(0.5f, 0.5f);

    /// <summary>A full-screen vertical gradient behind everything.</summary>
    public static ImageWidget Backdrop(Component canvas, Color top, Color bottom, string name = "Backdrop")
    {
        var o = new SceneObject(name, canvas.Transform);
        o.AddComponent<LayoutRect>().SetStretched(Vector2.Zero, Vector2.One);
        var img = o.AddComponent<ImageWidget>();
        img.Sprite = new Sprite(TextureFactory.VerticalGradient(top, bottom, 4, 128, name + "Gradient"));
        img.RaycastTarget = false;
        return img;
    }

    /// <summary>A text whose content is the text table's entry for <paramref name="key"/> in the chosen language.</summary>
    public static TextLabel Text(Component parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 32f, Color? color = null, bool outline = true)
    {
        var t = WidgetFactory.Label(parent, name, LanguageHandler.GetText(key), anchor, position, size, fontSize, TextAlignment.Center, color, outline);
        t.ShrinkToFit = true;
        t.SceneObject.AddComponent<UITextObserver>().key = key;
        return t;
    }

    /// <summary>A text filled in by code (numbers, cash), not bound to a key.</summary>
    public static TextLabel Value(Component parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize = 32f, Color? color = null)
    {
        var t = WidgetFactory.Label(parent, name, text, anchor, position, size, fontSize, TextAlignment.Center, color, true);
        t.ShrinkToFit = true;
        return t;
    }

    /// <summary>A button with a caption from the text table that shakes when pressed and calls <paramref name="handler"/> with its name.</summary>
    public static ButtonWidget Button(Component parent, string name, string key, Vector2 anchor, Vector2 position, Vector2 size, Action<string>? handler, float fontSize = 30f, Color? color = null)
    {
        var b = WidgetFactory.Button(parent, name, "", anchor, position, size, handler, fontSize, color);
        var caption = WidgetFactory.Caption(b, LanguageHandler.GetText(key), fontSize);
        caption.ShrinkToFit = true;
        caption.Rect.SetStretched(Vector2.Zero, Vector2.One, 12, 4, 12, 4);
        caption.SceneObject.AddComponent<UITextObserver>().key = key;
        b.SceneObject.AddComponent<UIButtonClickAnimation>();
        return b;
    }

    /// <summary>A round icon button with a symbol (arrows, back, close).</summary>
    public static ButtonWidget Icon(Component parent, string name, string symbol, Vector2 anchor, Vector2 position, float size, Action<string>? handler, Color? color = null)
    {
        var b = WidgetFactory.Button(parent, name, "", anchor, position, new Vector2(size, size), handler, size * 0.5f, color);
        var img = b.GetComponent<ImageWidget>()!;
        img.CornerRadius = size * 0.5f;
        var caption = WidgetFactory.Caption(b, symbol, size * 0.5f);
        caption.SceneObject.Name = "Symbol";
        b.SceneObject.AddComponent<UIButtonClickAnimation>();
        return b;
    }

    /// <summary>The game's name as the window title and the dialogs give it (the services' product name setting).</summary>
    public static string ProductName => ServicesSettings.Of(GameRuntime.Current).ProductName;

    /// <summary>The game's name in large outlined letters, shrunk to fit its box.</summary>
    public static TextLabel Logo(Component parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, float outline = 6f, string name = "Logo")
    {
        var logo = WidgetFactory.Label(parent, name, ProductName, anchor, position, size, fontSize, TextAlignment.Center, Color.White, true);
        logo.OutlineWidth = outline;
        logo.Wrap = false;
        logo.ShrinkToFit = true;
        return logo;
    }

    /// <summary>A cash label with a coin: the balance in large gold numbers.</summary>
    public static TextLabel CashLabel(Component parent, string name, Vector2 anchor, Vector2 position)
    {
        var panel = WidgetFactory.Panel(parent, name + "Panel", anchor, position, new Vector2(250, 64), new Color(0f, 0f, 0f, 0.45f), 32f, false);
        var coin = WidgetFactory.Panel(panel, "Coin", new Vector2(0, 0.5f), new Vector2(34, 0), new Vector2(46, 46), Gold, 23f, false);
        WidgetFactory.Caption(coin, "$", 30f, Color.FromHex(0x8D5B00), "Sign");
        var label = Value(panel, name, "0", new Vector2(0.5f, 0.5f), new Vector2(28, 0), new Vector2(170, 56), 38f, Gold);
        label.Alignment = TextAlignment.Right;
        return label;
    }

    /// <summary>Gives an element the way it enters and leaves its page.</summary>
    public static TweenHandler Slide(Component element, TweenHandler.e_SlideFrom from, float time = 0.45f, float delay = 0f, Ease ease = Ease.BackOut)
    {
        var h = Tween(element, TweenHandler.e_EffectType.Slide, time, delay, ease);
        h.m_SlideFrom = from;
        return h;
    }

    public static TweenHandler Grow(Component element, float time = 0.4f, float delay = 0f, Ease ease = Ease.BackOut, float revDelay = 0f)
    {
        var h = Tween(element, TweenHandler.e_EffectType.Scale, time, delay, ease);
        h.mf_RevDelay = revDelay;
        return h;
    }

    public static TweenHandler Fade(Component element, float alpha, float time = 0.5f, float delay = 0f, bool isText = false, bool background = false)
    {
        var h = Tween(element, TweenHandler.e_EffectType.AlphaFade, time, delay, Ease.QuadOut);
        h.mf_AlphaVal = alpha;
        h.mb_IsText = isText;
        h.mb_isBG = background;
        return h;
    }

    private static TweenHandler Tween(Component element, TweenHandler.e_EffectType type, float time, float delay, Ease ease)
    {
        var h = element.SceneObject.AddComponent<TweenHandler>();
        h.m_EffectType = type;
        h.mf_Time = time;
        h.mf_Delay = delay;
        h.effectType = ease;
        return h;
    }

    /// <summary>A page: an element covering the canvas whose tweened children enter and leave together.</summary>
    public static LayoutRect Page(Component canvas, string name)
    {
        var o = new SceneObject(name, canvas.Transform);
        var r = o.AddComponent<LayoutRect>();
        r.SetStretched(Vector2.Zero, Vector2.One);
        o.AddComponent<PageAnimHandler>();
        return r;
    }

    public static Vector2 Middle => Centre;
}

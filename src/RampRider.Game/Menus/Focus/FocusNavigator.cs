using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// Keyboard and gamepad reach for a screen's buttons: the arrow keys, a gamepad's pad or left stick move a visible
/// focus to the nearest pressable button in that direction, Enter (or A) presses it, and Escape (or B) is the back
/// key, run through the back-handler stack. The mouse moves the focus to the button it is over, so the same frame
/// shows where a click would land. On level selection, left and right turn the carousel instead.
/// </summary>
public sealed class FocusNavigator : Component
{
    public const string Submit = "Submit", Cancel = "Cancel";
    public const string NavLeft = "NavLeft", NavRight = "NavRight", NavUp = "NavUp", NavDown = "NavDown";

    /// <summary>Names tried first for the focus when nothing is focused yet.</summary>
    public string[] PreferredFirst = ["Btn_Play", "Btn_Select"];

    /// <summary>The focus ring, drawn over everything in its own canvas.</summary>
    public Color RingColor = Color.White;

    public InteractiveWidget? Focused { get; private set; }

    /// <summary>When set, the navigator works only while this holds (a ride's pages, not the ride, whose keys steer).</summary>
    public Func<bool>? ActiveWhen;

    private Canvas? _ringCanvas;
    private ImageWidget[] _ring = [];
    private float _stickRepeat;
    private Vector2 _lastPointer;
    private readonly List<InteractiveWidget> _candidates = new();

    protected override void OnCreated()
    {
        var input = InputState.For(GameRuntime.Current);
        if (input.Button(Submit) == null) input.AddButton(new VirtualButton(Submit, KeyCode.Enter, KeyCode.Space));
        if (input.Button(Cancel) == null) input.AddButton(new VirtualButton(Cancel, KeyCode.None));
        if (input.Button(NavLeft) == null) input.AddButton(new VirtualButton(NavLeft, KeyCode.LeftArrow));
        if (input.Button(NavRight) == null) input.AddButton(new VirtualButton(NavRight, KeyCode.RightArrow));
        if (input.Button(NavUp) == null) input.AddButton(new VirtualButton(NavUp, KeyCode.UpArrow));
        if (input.Button(NavDown) == null) input.AddButton(new VirtualButton(NavDown, KeyCode.DownArrow));
        BuildRing();
    }

    private void BuildRing()
    {
        var o = new SceneObject("FocusRing");
        _ringCanvas = o.AddComponent<Canvas>();
        _ringCanvas.SortOrder = 50;
        // Four dark edges under four light ones: the ring reads on light buttons and dark pages alike.
        _ring = new ImageWidget[8];
        for (int i = 0; i < 8; i++)
        {
            var bar = new SceneObject("Edge" + i, o.Transform);
            bar.AddComponent<LayoutRect>().SetAnchored(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero);
            var img = bar.AddComponent<ImageWidget>();
            img.Color = RingColor;
            img.RaycastTarget = false;
            img.CornerRadius = 3f;
            _ring[i] = img;
        }
    }

    protected override void OnFrame()
    {
        if (ActiveWhen != null && !ActiveWhen())
        {
            Focused = null;
            PlaceRing(null);
            return;
        }
        var input = InputState.For(GameRuntime.Current);
        var ui = InterfaceSystem.For(GameRuntime.Current);
        var p = input.PointerPosition;
        var open = OpenDropdown(ui);
        var dir = ReadDirection(input);
        // The pressable buttons are looked for only in a frame that can use them: with nothing focused and no key,
        // pad or pointer moving, nothing below reads them (a ride's end page sat through walking its pages each frame).
        if (Focused != null || p != _lastPointer || dir != Vector2.Zero || input.GetButtonDown(Submit)) Collect(ui);
        else _collected = false;

        // The mouse: the focus follows the button under it as soon as it moves.
        if (p != _lastPointer)
        {
            _lastPointer = p;
            var hit = ui.HitTest(p);
            var over = hit == null ? null : Owner(hit);
            if (over != null) Focused = over;
        }

        if (Focused != null && !_candidates.Contains(Focused)) Focused = null;

        if (open != null)
        {
            // Up and down choose the option at once (the list shows it); Enter or back closes the list.
            if (dir.Y != 0) open.Value = open.Value - (int)dir.Y;
            if (input.GetButtonDown(Submit)) open.Hide();
            else if (input.GetButtonDown(Cancel) || input.GetKeyDown(KeyCode.Escape)) open.Hide();
            PlaceRing(open);
            return;
        }

        if (dir != Vector2.Zero)
        {
            if (dir.X != 0 && CarouselTakesArrows()) SwipeControl.mee!.Step((int)dir.X);
            else if (Focused == null) Focused = Default();
            else Focused = Nearest(Focused, dir) ?? Focused;
        }

        if (input.GetButtonDown(Submit))
        {
            Focused ??= Default();
            if (Focused != null) Press(Focused);
        }
        // Escape reaches the back-handler stack through the native bridge; a gamepad's B does the same here.
        if (input.GetButtonDown(Cancel) && !input.GetKey(KeyCode.Escape)) QuillonLibHandler_Quillon.Instance?.OnBackButton();

        PlaceRing(Focused);
    }

    /// <summary>Presses a focused widget as a click would: a button runs its handlers, a list opens or closes.</summary>
    public static void Press(InteractiveWidget w)
    {
        w.GetComponent<UIButtonClickAnimation>()?.Shake();
        switch (w)
        {
            case ButtonWidget b: b.Click(); break;
            case DropdownWidget d: if (d.IsExpanded) d.Hide(); else d.Show(); break;
            case ToggleWidget t: t.IsOn = !t.IsOn; break;
        }
    }

    private readonly List<InteractiveWidget> _widgets = new();

    // Whether _candidates is this frame's; read from outside between frames, it is made then.
    private bool _collected;

    private void Collect(InterfaceSystem ui)
    {
        _collected = true;
        _candidates.Clear();
        _widgets.Clear();
        // Only what lies under a live canvas can be hit, so only that can be pressed: the walk skips the rest of
        // the scene (a ride's course is thousands of objects, walked every frame its pages were up).
        var canvases = ui.Canvases;
        for (int i = 0; i < canvases.Count; i++) Gather(canvases[i].SceneObject, _widgets);
        foreach (var w in _widgets)
            if (w is ButtonWidget or DropdownWidget or ToggleWidget && InterfacePress.IsPressable(ui, w)) _candidates.Add(w);
    }

    private static void Gather(SceneObject o, List<InteractiveWidget> into)
    {
        if (o.IsDestroyed || !o.ActiveSelf) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is InteractiveWidget w && !w.IsDestroyed) into.Add(w);
        var children = o.Transform.Children;
        for (int i = 0; i < children.Count; i++) Gather(children[i].SceneObject, into);
    }

    private InteractiveWidget? Owner(Widget hit)
    {
        for (var t = hit.Transform; t != null; t = t.Parent)
            foreach (var c in _candidates)
                if (c.SceneObject == t.SceneObject) return c;
        return null;
    }

    private InteractiveWidget? Default()
    {
        foreach (var name in PreferredFirst)
            foreach (var c in _candidates)
                if (c.Name == name) return c;
        InteractiveWidget? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            var r = c.Rect.ScreenRect.Center;
            float score = -r.Y * 4f + r.X; // topmost, then leftmost
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    /// <summary>The candidate nearest in a direction, favouring those straight ahead.</summary>
    public InteractiveWidget? Nearest(InteractiveWidget from, Vector2 dir)
    {
        var origin = from.Rect.ScreenRect.Center;
        InteractiveWidget? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in _candidates)
        {
            if (c == from) continue;
            var d = c.Rect.ScreenRect.Center - origin;
            float ahead = Vector2.Dot(d, dir);
            if (ahead <= 1f) continue;
            float side = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            float score = ahead + side * 2.5f;
            if (score < bestScore) { bestScore = score; best = c; }
        }
        return best;
    }

    public IReadOnlyList<InteractiveWidget> Candidates
    {
        get
        {
            if (!_collected) Collect(InterfaceSystem.For(GameRuntime.Current));
            return _candidates;
        }
    }

    private Vector2 ReadDirection(InputState input)
    {
        var dir = Vector2.Zero;
        if (input.GetButtonDown(NavLeft)) dir = new Vector2(-1, 0);
        else if (input.GetButtonDown(NavRight)) dir = new Vector2(1, 0);
        else if (input.GetButtonDown(NavUp)) dir = new Vector2(0, 1);
        else if (input.GetButtonDown(NavDown)) dir = new Vector2(0, -1);
        if (dir != Vector2.Zero) return dir;

        // The gamepad's stick (through the virtual axes, without their keys): one step, then repeats while held.
        var hx = input.Axis("Horizontal")?.Gamepad ?? 0f;
        var vy = input.Axis("Vertical")?.Gamepad ?? 0f;
        var stick = new Vector2(hx, vy);
        if (stick.Length() < 0.5f)
        {
            _stickRepeat = 0f;
            return Vector2.Zero;
        }
        _stickRepeat -= Time.UnscaledFrameSeconds;
        if (_stickRepeat > 0f) return Vector2.Zero;
        _stickRepeat = 0.3f;
        return MathF.Abs(stick.X) > MathF.Abs(stick.Y) ? new Vector2(MathF.Sign(stick.X), 0) : new Vector2(0, MathF.Sign(stick.Y));
    }

    private static bool CarouselTakesArrows()
    {
        var swipe = SwipeControl.mee;
        if (swipe == null || !swipe.IsActiveAndEnabled) return false;
        var pages = UIAnimHandler._instance;
        return pages == null || pages.currentPage == MenuHandler.LevelSelectionPage;
    }

    private static DropdownWidget? OpenDropdown(InterfaceSystem ui) =>
        ui.ExpandedDropdowns.Count > 0 ? ui.ExpandedDropdowns[^1] : null;

    private void PlaceRing(InteractiveWidget? w)
    {
        if (_ringCanvas == null) return;
        bool show = w != null;
        foreach (var e in _ring) e.Enabled = show;
        if (w == null) return;
        float s = _ringCanvas.ScaleFactor;
        var r = w.Rect.ScreenRect;
        float x = r.X / s - 6f, y = r.Y / s - 6f, wd = r.Width / s + 12f, ht = r.Height / s + 12f;
        const float t = 5f;
        float pulse = 0.75f + 0.25f * MathF.Sin((float)GameRuntime.Current.Time.UnscaledSeconds * 6f);
        var col = RingColor.WithAlpha(pulse);
        var dark = new Color(0.05f, 0.07f, 0.15f, 0.75f);
        const float d = 3f;
        Set(_ring[0], x - d, y + ht - t - d, wd + 2 * d, t + 2 * d, dark);
        Set(_ring[1], x - d, y - d, wd + 2 * d, t + 2 * d, dark);
        Set(_ring[2], x - d, y - d, t + 2 * d, ht + 2 * d, dark);
        Set(_ring[3], x + wd - t - d, y - d, t + 2 * d, ht + 2 * d, dark);
        Set(_ring[4], x, y + ht - t, wd, t, col);
        Set(_ring[5], x, y, wd, t, col);
        Set(_ring[6], x, y, t, ht, col);
        Set(_ring[7], x + wd - t, y, t, ht, col);
    }

    private static void Set(ImageWidget bar, float x, float y, float w, float h, Color col)
    {
        var lr = bar.Rect;
        lr.Pivot = Vector2.Zero;
        lr.SizeDelta = new Vector2(w, h);
        lr.AnchoredPosition = new Vector2(x, y);
        bar.Color = col;
    }
}

using System.Numerics;
using RampRider.Engine.Input;

namespace RampRider.Engine.Interface;

/// <summary>One widget to draw, with the clip rectangle of the scroll areas around it (screen pixels).</summary>
public readonly record struct WidgetDrawItem(Widget Widget, RectF Clip, bool Clipped);

/// <summary>
/// The interface of one engine: the canvases, the widgets in draw order, and pointer handling. At the start of each
/// frame (after input) it turns fingers and the mouse into presses, drags, releases and clicks on the topmost widget
/// under them, so tests can press buttons through <see cref="InputState"/> without a window. Added on first use.
/// A modal dialog (<see cref="ShowModal"/>) takes the pointer and the keys until it ends, and holds game time.
/// </summary>
public sealed class InterfaceSystem : EngineSystem
{
    /// <summary>Pixels a finger must travel before a press inside a scroll area becomes a scroll.</summary>
    public const float DragThreshold = 10f;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<WidgetDrawItem> _items = new();
    private readonly List<DropdownWidget> _expanded = new();
    private readonly Press[] _presses = new Press[InputState.MaxTouches + 2];
    private Action? _dismissModal, _confirmModal;
    // The draw list as of this structure stamp; rebuilt when any object, component or canvas changed since, or
    // always while a clipping scroll area is in it (its clip follows its rectangle, which moves without a stamp).
    private int _collectedStamp;
    private bool _collectedValid;

    /// <summary>The virtual buttons a gamepad answers a dialog with (their keys stay the game's): A and B.</summary>
    public const string SubmitButton = "Submit", CancelButton = "Cancel";

    private struct Press
    {
        public bool Active;
        public int Id;
        public SceneObject? Target;
        public Widget? Hit;
        public Vector2 PressPosition;
        public Vector2 Last;
        public bool Scrolling;
    }

    /// <summary>The interface of an engine, added to it (after its input) on first use.</summary>
    public static InterfaceSystem For(GameRuntime runtime)
    {
        var s = runtime.GetSystem<InterfaceSystem>();
        if (s != null) return s;
        InputState.For(runtime);
        return runtime.AddSystem(new InterfaceSystem());
    }

    internal static InterfaceSystem Of(SceneObject obj) => For(obj.Runtime ?? GameRuntime.Current);

    /// <summary>Whether pointers reach widgets (off: the interface ignores input).</summary>
    public bool PointerEventsEnabled { get; set; } = true;

    /// <summary>The open modal dialog's root object, or null.</summary>
    public SceneObject? Modal { get; private set; }

    /// <summary>
    /// Opens a modal dialog: until <see cref="EndModal"/> only widgets under <paramref name="dialog"/> take the
    /// pointer, the game reads no input and game time stands still. Escape (the back key) or the gamepad's B calls
    /// <paramref name="dismiss"/>, which should answer the dialog negatively and end it; Enter or the gamepad's A
    /// calls <paramref name="confirm"/> where given. The press is used up. Presses on the rest of the interface are
    /// let go, so a held on-screen pedal does not stay held.
    /// </summary>
    public void ShowModal(SceneObject dialog, Action dismiss, Action? confirm = null)
    {
        Modal = dialog;
        _dismissModal = dismiss;
        _confirmModal = confirm;
        InputState.For(Runtime).Captured = true;
        Runtime.Time.Held = true;
        for (int i = 0; i < _presses.Length; i++)
            if (_presses[i].Active && !UnderModal(_presses[i].Target)) Cancel(_presses[i].Id);
    }

    /// <summary>Ends the modal dialog <paramref name="dialog"/> (another one, or none, is left alone).</summary>
    public void EndModal(SceneObject dialog)
    {
        if (Modal != dialog) return;
        Modal = null;
        _dismissModal = null;
        _confirmModal = null;
        InputState.For(Runtime).Captured = false;
        Runtime.Time.Held = false;
    }

    private bool UnderModal(SceneObject? o)
    {
        if (Modal == null) return true;
        for (var t = o?.Transform; t != null; t = t.Parent)
            if (t.SceneObject == Modal) return true;
        return false;
    }

    /// <summary>Widgets in draw order (back to front), as of the last <see cref="Collect"/>.</summary>
    public IReadOnlyList<WidgetDrawItem> DrawList => _items;

    /// <summary>Root canvases in draw order, as of the last <see cref="Collect"/>.</summary>
    public IReadOnlyList<Canvas> Canvases => _sorted;

    /// <summary>Open drop-down lists (drawn over everything).</summary>
    public IReadOnlyList<DropdownWidget> ExpandedDropdowns => _expanded;

    internal void Add(Canvas c)
    {
        if (c.Slot >= 0) return;
        c.Slot = _canvases.Count;
        _canvases.Add(c);
        _collectedValid = false;
    }

    internal void Remove(Canvas c)
    {
        int i = c.Slot;
        if (i < 0 || i >= _canvases.Count) return;
        int last = _canvases.Count - 1;
        if (i != last) { _canvases[i] = _canvases[last]; _canvases[i].Slot = i; }
        _canvases.RemoveAt(last);
        c.Slot = -1;
        _collectedValid = false;
    }

    internal void Expanded(DropdownWidget d, bool open)
    {
        if (open) { if (!_expanded.Contains(d)) _expanded.Add(d); }
        else _expanded.Remove(d);
    }

    /// <summary>Rebuilds <see cref="DrawList"/> from the live canvases (the host calls it before drawing).</summary>
    public void Collect()
    {
        int stamp = Volatile.Read(ref SceneObject.StructureStamp);
        if (!_collectedValid || stamp != _collectedStamp) Rebuild(stamp);
        for (int i = _expanded.Count - 1; i >= 0; i--)
            if (!_expanded[i].IsActiveAndEnabled) _expanded.RemoveAt(i);
    }

    private void Rebuild(int stamp)
    {
        _collectedStamp = stamp;
        _collectedValid = true;
        _items.Clear();
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c.Transform.Parent?.SceneObject.GetComponentInParent<Canvas>() != null) continue; // nested: drawn with its root
            int at = _sorted.Count;
            while (at > 0 && _sorted[at - 1].SortOrder > c.SortOrder) at--;
            _sorted.Insert(at, c);
        }
        var none = new RectF(0, 0, 0, 0);
        for (int i = 0; i < _sorted.Count; i++) Walk(_sorted[i].SceneObject, none, false);
    }

    private void Walk(SceneObject o, RectF clip, bool clipped)
    {
        if (!o.ActiveSelf || o.IsDestroyed) return;
        var comps = o.Components;
        ScrollArea? area = null;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is Widget w && w.Enabled && !w.IsDestroyed) _items.Add(new WidgetDrawItem(w, clip, clipped));
            else if (c is ScrollArea sa && sa.Enabled && sa.ClipContent) area = sa;
        }
        if (area != null && area.GetComponent<LayoutRect>() is { } lr)
        {
            _collectedValid = false;
            var r = lr.ScreenRect;
            clip = clipped ? clip.Intersect(r) : r;
            clipped = true;
        }
        var ch = o.Transform.Children;
        for (int i = 0; i < ch.Count; i++) Walk(ch[i].SceneObject, clip, clipped);
    }

    /// <summary>The topmost raycast-target widget under a screen point, or null.</summary>
    public Widget? HitTest(Vector2 screen)
    {
        for (int i = _items.Count - 1; i >= 0; i--)
        {
            var it = _items[i];
            var w = it.Widget;
            if (!w.RaycastTarget || w.IsDestroyed || !w.Enabled) continue;
            if (it.Clipped && !it.Clip.Contains(screen)) continue;
            if (Modal != null && !UnderModal(w.SceneObject)) continue;
            if (w.Rect.ContainsScreenPoint(screen)) return w;
        }
        return null;
    }

    /// <summary>Whether a screen point is over an interface element that catches presses (or an open drop-down).</summary>
    public bool IsOverInterface(Vector2 screen)
    {
        for (int i = 0; i < _expanded.Count; i++) if (_expanded[i].ItemAt(screen) >= 0) return true;
        return HitTest(screen) != null;
    }

    /// <summary>Whether finger (or mouse, id -1) <paramref name="pointerId"/> is pressing an interface element.</summary>
    public bool IsPointerOnInterface(int pointerId)
    {
        for (int i = 0; i < _presses.Length; i++)
            if (_presses[i].Active && _presses[i].Id == pointerId && _presses[i].Hit != null) return true;
        return false;
    }

    /// <summary>Presses and releases at once at a screen point, as a quick tap would (tests).</summary>
    public void Tap(Vector2 screen)
    {
        Collect();
        const int id = 1_000_000;
        Down(id, screen);
        Up(id, screen);
    }

    protected internal override void BeforeFrame()
    {
        Collect();
        var input = InputState.For(Runtime);
        // A dialog gone without ending its modal state must not leave the game frozen.
        if (Modal != null && (Modal.IsDestroyed || !Modal.ActiveInHierarchy)) EndModal(Modal);
        if (Modal != null) AnswerModalByKeys(input);
        if (!PointerEventsEnabled) return;
        for (int i = 0; i < input.LiveTouchCount; i++)
        {
            var t = input.LiveTouch(i);
            switch (t.Phase)
            {
                case TouchPhase.Began: Down(t.FingerId, t.Position); break;
                case TouchPhase.Moved: Move(t.FingerId, t.Position); break;
                case TouchPhase.Ended: Up(t.FingerId, t.Position); break;
                case TouchPhase.Canceled: Cancel(t.FingerId); break;
            }
        }
        if (!input.MouseAsTouch)
        {
            var p = input.PointerPosition;
            if (input.LivePointerButtonDown(0)) Down(-1, p);
            else if (input.LivePointerButton(0) && input.PointerDelta != Vector2.Zero) Move(-1, p);
            if (input.LivePointerButtonUp(0)) Up(-1, p);
        }
        if (input.ScrollDelta != 0f)
        {
            var hit = HitTest(input.PointerPosition);
            var area = hit?.SceneObject.GetComponentInParent<ScrollArea>();
            if (area != null && area.Interactable) area.ScrollBy(new Vector2(0, -input.ScrollDelta * area.WheelStep));
        }
    }

    /// <summary>Escape or B dismisses the open dialog, Enter or A confirms it; the key or button is used up.</summary>
    private void AnswerModalByKeys(InputState input)
    {
        var cancel = input.Button(CancelButton);
        var submit = input.Button(SubmitButton);
        Action? answer = null;
        if (input.KeyPressed(KeyCode.Escape) || cancel is { Down: true })
        {
            answer = _dismissModal;
            input.ConsumeKeyPress(KeyCode.Escape);
            cancel?.ConsumePress();
        }
        else if (_confirmModal != null && (input.KeyPressed(KeyCode.Enter) || submit is { Down: true }))
        {
            answer = _confirmModal;
            input.ConsumeKeyPress(KeyCode.Enter);
            submit?.ConsumePress();
        }
        if (answer == null) return;
        string name = Modal!.Name;
        try { answer(); }
        catch (Exception ex) { Log.Error($"Answering the dialog '{name}' failed: {ex}"); }
        Collect();
    }

    private void Down(int id, Vector2 p)
    {
        // An open list takes the press: on an option it selects it; anywhere else it just closes.
        if (_expanded.Count > 0)
        {
            var d = _expanded[^1];
            int item = d.ItemAt(p);
            d.Hide();
            if (item >= 0) d.Value = item;
            return;
        }
        int slot = FreeSlot();
        if (slot < 0) return;
        var hit = HitTest(p);
        var target = hit == null ? null : ListenerObject(hit.SceneObject);
        _presses[slot] = new Press { Active = true, Id = id, Target = target, Hit = hit, PressPosition = p, Last = p };
        if (target != null) Send(target, Kind.Down, new PointerEvent(id, p, Vector2.Zero, p));
    }

    private void Move(int id, Vector2 p)
    {
        int s = Find(id);
        if (s < 0) return;
        ref var pr = ref _presses[s];
        var delta = p - pr.Last;
        pr.Last = p;
        if (pr.Target == null || pr.Target.IsDestroyed) return;
        if (!pr.Scrolling && Vector2.Distance(p, pr.PressPosition) > DragThreshold)
        {
            // A drag that began on something inside a scroll area scrolls it instead.
            var area = pr.Hit?.SceneObject.GetComponentInParent<ScrollArea>();
            if (area != null && area.IsActiveAndEnabled && area.SceneObject != pr.Target)
            {
                Send(pr.Target, Kind.Up, new PointerEvent(id, p, delta, pr.PressPosition));
                pr.Target = area.SceneObject;
                Send(pr.Target, Kind.Down, new PointerEvent(id, p, Vector2.Zero, pr.PressPosition));
            }
            pr.Scrolling = true;
        }
        Send(pr.Target, Kind.Drag, new PointerEvent(id, p, delta, pr.PressPosition));
    }

    private void Up(int id, Vector2 p)
    {
        int s = Find(id);
        if (s < 0) return;
        var pr = _presses[s];
        _presses[s] = default;
        if (pr.Target == null || pr.Target.IsDestroyed) return;
        var e = new PointerEvent(id, p, p - pr.Last, pr.PressPosition);
        Send(pr.Target, Kind.Up, e);
        // A click: released over the object that was pressed (and not turned into a scroll).
        var over = HitTest(p);
        bool scrolled = pr.Scrolling && pr.Target.GetComponent<ScrollArea>() != null;
        if (!scrolled && over != null && ListenerObject(over.SceneObject) == pr.Target) Send(pr.Target, Kind.Click, e);
    }

    private void Cancel(int id)
    {
        int s = Find(id);
        if (s < 0) return;
        var pr = _presses[s];
        _presses[s] = default;
        if (pr.Target != null && !pr.Target.IsDestroyed) Send(pr.Target, Kind.Up, new PointerEvent(id, pr.Last, Vector2.Zero, pr.PressPosition));
    }

    private int FreeSlot()
    {
        for (int i = 0; i < _presses.Length; i++) if (!_presses[i].Active) return i;
        return -1;
    }

    private int Find(int id)
    {
        for (int i = 0; i < _presses.Length; i++) if (_presses[i].Active && _presses[i].Id == id) return i;
        return -1;
    }

    /// <summary>The object from <paramref name="o"/> upwards that has an enabled pointer listener.</summary>
    private static SceneObject? ListenerObject(SceneObject o)
    {
        for (var t = o.Transform; t != null; t = t.Parent)
        {
            var comps = t.SceneObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is IPointerListener && comps[i].IsActiveAndEnabled) return t.SceneObject;
        }
        return null;
    }

    private enum Kind { Down, Up, Click, Drag }

    private static void Send(SceneObject target, Kind kind, in PointerEvent e)
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IPointerListener l || !comps[i].IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case Kind.Down: l.OnPointerDown(e); break;
                    case Kind.Up: l.OnPointerUp(e); break;
                    case Kind.Click: l.OnPointerClick(e); break;
                    default: l.OnDrag(e); break;
                }
            }
            catch (Exception ex)
            {
                Log.Error($"{comps[i]} failed on pointer {kind}: {ex}");
            }
        }
    }
}

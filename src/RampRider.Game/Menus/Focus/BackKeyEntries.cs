using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// A screen's entries on the back-handler stack: each open page that has a way back pushes one, so the back key
/// (Escape, a gamepad's B, a phone's back button) leaves that page; the page removes its entry when it closes, and
/// whatever is left goes when the screen's scene does.
/// </summary>
public sealed class BackKeyEntries : Component
{
    private readonly List<CallMethod> _mine = new();

    private static StackManager? Stack => QuillonLibHandler_Quillon.Instance?.StackManager;

    /// <summary>Pushes an entry that runs <paramref name="back"/>; it returns the entry to remove later.</summary>
    public CallMethod? Push(Action back)
    {
        var stack = Stack;
        if (stack == null) return null;
        var entry = new CallMethod { MethodType = MethodType.NONPARAMETERIZED, fun = () => back() };
        stack.Push(entry);
        _mine.Add(entry);
        return entry;
    }

    /// <summary>Removes one of this screen's entries, wherever it stands on the stack.</summary>
    public void Remove(CallMethod? entry)
    {
        if (entry == null) return;
        _mine.Remove(entry);
        Stack?.pages.Remove(entry);
    }

    public void RemoveAll()
    {
        var stack = Stack;
        if (stack != null) foreach (var e in _mine) stack.pages.Remove(e);
        _mine.Clear();
    }

    public int Count => _mine.Count;

    protected override void OnDestroyed() => RemoveAll();
}

using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// The back-handler stack: pages push an entry when they open and remove the last one when they close;
/// the back button runs the top entry without removing it. It registers itself with the native bridge,
/// which is how the back button finds it.
/// </summary>
public sealed class StackManager : Component
{
    public List<CallMethod> pages = new();

    protected override void OnCreated()
    {
        pages = new List<CallMethod>();
        var bridge = QuillonLibHandler_Quillon.Instance;
        if (bridge != null) bridge.StackManager = this;
        else Log.Error("StackManager: no native bridge yet; the back button will not see the stack.");
    }

    public CallMethod? Top => pages.Count > 0 ? pages[^1] : null;

    public void Push(CallMethod entry) => pages.Add(entry);

    /// <summary>Removes the top entry; the page that pushed it calls this when it closes.</summary>
    public void Pop()
    {
        if (pages.Count > 0) pages.RemoveAt(pages.Count - 1);
    }
}

using RampRider.Engine;
using RampRider.Engine.Interface;

namespace RampRider.Game;

/// <summary>
/// The exit page: the facade's downloaded picture of another game, quit, its store page, and cancel; while it is
/// shown its entry is on top of the back-handler stack, so the back key cancels it.
/// </summary>
public sealed class ExitGamePage : Component
{
    public ImageWidget? exitTexture;
    public CallMethod? callMethod;

    public static ExitGamePage? Instance;

    private Engine.Net.Picture? _shownPicture;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (callMethod != null) QuillonLibHandler_Quillon.Instance?.StackManager?.pages.Remove(callMethod);
        if (Instance == this) Instance = null;
    }

    /// <summary>Shows the screen's exit page (the back key's exit behaviour that shows a page).</summary>
    public static void Show() => ExitPageHost.Instance?.page?.SetActive(true);

    protected override void OnEnabled()
    {
        ShowPicture();
        var stack = QuillonLibHandler_Quillon.Instance?.StackManager;
        if (stack == null) return;
        if (callMethod != null && stack.pages.Count > 0 && stack.Top == callMethod) return;
        callMethod = new CallMethod { MethodType = MethodType.NONPARAMETERIZED, fun = cancleQuit };
        stack.Push(callMethod);
    }

    // The picture may arrive after the page was built; each showing puts the newest in.
    private void ShowPicture()
    {
        var picture = PluginManager.Instance?.gameExitTexture;
        if (picture == null || picture == _shownPicture || exitTexture == null) return;
        _shownPicture = picture;
        exitTexture.Sprite = HouseAdFiles.ToSprite(picture, "ExitGamePicture");
    }

    public void onExitPage() => GameRuntime.Current.RequestQuit();

    public void cancleQuit()
    {
        if (QuillonLibHandler_Quillon.Instance != null) QuillonLibHandler_Quillon.Instance.StackManager?.Pop();
        SceneObject.SetActive(false);
    }

    public void openExitgameURL() => HouseAdFiles.OpenStorePage(ServerDataHandler.Instance?.BaseData?.ExitGame.gamePackage ?? "");
}

/// <summary>
/// Names the screen's exit page while the page itself is hidden (a hidden page's components have not started),
/// so the back key can show it.
/// </summary>
public sealed class ExitPageHost : Component
{
    public static ExitPageHost? Instance;
    public SceneObject? page;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }
}

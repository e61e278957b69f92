using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// The language page: one button per language (children of <see cref="Board"/>, in column order), the chosen one
/// highlighted. While open it sits on the back-handler stack, so the back key closes it.
/// </summary>
public sealed class LanguageSelection : Component
{
    public SceneObject? Board;
    public Sprite? normaltx, hilighttx;
    public CallMethod? callMethod;

    /// <summary>Button colours when the page has no pictures for them.</summary>
    public Color NormalColor = Color.White, HighlightColor = Color.FromHex(0xFFA41F);

    protected override void OnEnabled()
    {
        HighLightButton();
        var stack = QuillonLibHandler_Quillon.Instance?.StackManager;
        if (stack == null) return;
        if (callMethod != null && stack.Top == callMethod) return;
        callMethod = new CallMethod { MethodType = MethodType.NONPARAMETERIZED, fun = OnCloseClick };
        stack.Push(callMethod);
    }

    public void HighLightButton()
    {
        if (Board == null) return;
        int chosen = Prefs.GetInt(LanguageHandler.LanguageIndexKey);
        var children = Board.Transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var img = children[i].SceneObject.GetComponent<ImageWidget>();
            if (img == null) continue;
            bool on = i == chosen;
            if (normaltx != null || hilighttx != null) img.Sprite = on ? hilighttx : normaltx;
            else img.Color = on ? HighlightColor : NormalColor;
        }
    }

    public void OnLanguageSelect(int indx)
    {
        LanguageHandler.Instance?.SetLanguageIndex(indx);
        HighLightButton();
        // The sign-in status image follows the language page (no sign-in service in this build reports in).
        FacadeMessages.Send("OnSignInEvent", MenuHandler.IsSignedIn() ? "true" : "false");
    }

    public void OnCloseClick()
    {
        if (QuillonLibHandler_Quillon.Instance?.StackManager is { } stack) stack.Pop();
        SceneObject.SetActive(false);
    }
}

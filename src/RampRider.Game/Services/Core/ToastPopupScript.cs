using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>
/// Slides the in-game toast pop-up in and out. One pop-up serves the whole run: the first one keeps its
/// parent alive across scene loads, and a later one (from another scene) removes its own parent.
/// </summary>
public sealed class ToastPopupScript : Component
{
    public const float ShownY = 250f;
    public const float HiddenY = -250f;
    public const float SlideSeconds = 0.5f;
    public const float InDelay = 0.5f;
    public const float OutDelay = 2.0f;

    public static ToastPopupScript? Instance;
    public LayoutRect? rectTransform;

    protected override void OnCreated()
    {
        var holder = Transform.Parent?.SceneObject ?? SceneObject;
        if (Instance == null || Instance.IsDestroyed)
        {
            Instance = this;
            holder.KeepAcrossLoads();
        }
        else
        {
            SceneObject.Destroy(holder);
        }
    }

    protected override void OnFirstRun() => rectTransform = SceneObject.GetComponent<LayoutRect>();

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>In after half a second with an overshoot, out two seconds after the call.</summary>
    public void ShowToast()
    {
        if (PluginManager.Instance?.toastPopUp == null) return;
        rectTransform ??= SceneObject.GetComponent<LayoutRect>();
        var rect = rectTransform;
        if (rect == null)
        {
            Log.Error("ToastPopupScript: the pop-up has no layout rectangle to move.");
            return;
        }
        Tween.To(SceneObject, () => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y), ShownY)
            .SetDuration(SlideSeconds).SetDelay(InDelay).SetEase(Ease.BackOut);
        Tween.To(SceneObject, () => rect.AnchoredPosition.Y, y => rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.X, y), HiddenY)
            .SetDuration(SlideSeconds).SetDelay(OutDelay).SetEase(Ease.BackIn);
    }

    public void hidetoast() => SceneObject.SetActive(false);
}

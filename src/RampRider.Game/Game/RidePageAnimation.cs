using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>
/// The tweens of one in-game page: in, the page switches on, its backdrop darkens the ride and its card grows
/// from <see cref="FromScale"/> with a small overshoot; out, the card shrinks, the backdrop clears and the page
/// switches off, so a page that is out takes no presses. Tweens run on game time.
/// </summary>
public sealed class RidePageAnimation : Component
{
    /// <summary>The card that grows in (the page's panel with its buttons).</summary>
    public SceneObject? Card;
    /// <summary>The full-screen shade behind the card.</summary>
    public ImageWidget? Backdrop;
    public float BackdropAlpha = 0.55f;
    public float FromScale = 0.6f;
    public float InTime = 0.35f;
    public float InDelay;
    public float OutTime = 0.15f;

    public bool IsIn { get; private set; }

    public void Call_TweenIn()
    {
        IsIn = true;
        SceneObject.SetActive(true);
        if (Card != null)
        {
            Tween.StopAll(Card);
            Card.Transform.LocalScale = new Vector3(FromScale, FromScale, 1f);
            Tween.ScaleTo(Card, Vector3.One).SetDuration(InTime).SetDelay(InDelay).SetEase(Ease.BackOut);
        }
        if (Backdrop != null)
        {
            Tween.StopAll(Backdrop.SceneObject);
            Backdrop.Alpha = 0f;
            Tween.FadeTo(Backdrop, BackdropAlpha).SetDuration(InTime).SetDelay(InDelay).SetEase(Ease.QuadOut);
        }
    }

    public void Call_TweenOut()
    {
        IsIn = false;
        if (!SceneObject.ActiveSelf) return;
        if (Card != null)
        {
            Tween.StopAll(Card);
            Tween.ScaleTo(Card, new Vector3(FromScale, FromScale, 1f)).SetDuration(OutTime).SetEase(Ease.Linear);
        }
        if (Backdrop != null)
        {
            Tween.StopAll(Backdrop.SceneObject);
            Tween.FadeTo(Backdrop, 0f).SetDuration(OutTime).SetEase(Ease.Linear);
        }
        CancelCall(nameof(SwitchOff));
        CallLater(nameof(SwitchOff), OutTime);
    }

    /// <summary>Ends the tween out (a later tween in wins).</summary>
    public void SwitchOff()
    {
        if (!IsIn) SceneObject.SetActive(false);
    }
}

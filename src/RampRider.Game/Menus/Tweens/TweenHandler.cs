using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Interface;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>
/// How one interface element enters and leaves the screen: a slide from a side, a grow from nothing, a fade
/// or an image fill, played forwards by <see cref="Call_Anim"/> and backwards by <see cref="Reverse_Anim"/>.
/// The element is put in its out state each time it becomes active.
/// </summary>
public sealed class TweenHandler : Component
{
    public enum e_EffectType { Slide = 0, Scale = 1, AlphaFade = 2, ImageFill = 3 }
    public enum e_SlideFrom { None = 0, Left = 1, Right = 2, Up = 3, Down = 4 }

    /// <summary>How far out of view a sliding element waits.</summary>
    public const float SlideDistance = 1000f;

    public e_EffectType m_EffectType;
    public bool mb_WithAlphaFade;
    public bool mb_isBG;
    public e_SlideFrom m_SlideFrom;
    public Ease effectType = Ease.ExpoOut;
    public LoopType loopType = LoopType.None;
    public float mf_AlphaVal = 1f;
    public float mf_Time = 0.5f;
    public float mf_Delay;
    public float mf_RevDelay;
    public float mf_XVal, mf_YVal;
    public float mf_FillVal = 1f;
    public bool mb_IsText;
    public Engine.Rendering.Color mc_Originalcolor = Engine.Rendering.Color.White;

    private readonly List<Tween> _running = new();

    protected override void OnEnabled() => Set_InitialPos();

    private Widget? Graphic => mb_IsText ? GetComponent<TextLabel>() : GetComponent<ImageWidget>();
    private ImageWidget? Image => GetComponent<ImageWidget>();

    /// <summary>Puts the element in its out state, remembering where it rests.</summary>
    public void Set_InitialPos()
    {
        StopRunning();
        var t = Transform;
        switch (m_EffectType)
        {
            case e_EffectType.Slide:
                var p = t.LocalPosition;
                mf_XVal = p.X;
                mf_YVal = p.Y;
                t.LocalPosition = m_SlideFrom switch
                {
                    e_SlideFrom.Left => p with { X = p.X - SlideDistance },
                    e_SlideFrom.Right => p with { X = p.X + SlideDistance },
                    e_SlideFrom.Up => p with { Y = p.Y + SlideDistance },
                    e_SlideFrom.Down => p with { Y = p.Y - SlideDistance },
                    _ => p,
                };
                break;
            case e_EffectType.Scale:
                t.LocalScale = Vector3.Zero;
                break;
            case e_EffectType.AlphaFade:
                if (Graphic is { } g)
                {
                    mc_Originalcolor = g.Color;
                    g.Alpha = 0f;
                }
                break;
            case e_EffectType.ImageFill:
                if (Image is { } fill) fill.FillAmount = 0f;
                break;
        }
        if (mb_WithAlphaFade && Image is { } img)
        {
            mc_Originalcolor = img.Color;
            img.Alpha = 0f;
        }
        if (mb_isBG && Image is { } bg) bg.Enabled = false;
    }

    /// <summary>Tweens the element in.</summary>
    public void Call_Anim()
    {
        StopRunning();
        switch (m_EffectType)
        {
            case e_EffectType.Slide:
                var move = SlideAxis() switch
                {
                    1 => Tween.MoveLocalX(SceneObject, mf_XVal),
                    2 => Tween.MoveLocalY(SceneObject, mf_YVal),
                    _ => null,
                };
                if (move != null) Track(move.SetDuration(mf_Time).SetDelay(mf_Delay).SetEase(effectType).SetLoop(loopType));
                break;
            case e_EffectType.Scale:
                Track(Tween.Scale(SceneObject, new Vector3(1f, 1f, 0f), TweenAxes.X | TweenAxes.Y)
                    .SetDuration(mf_Time).SetDelay(mf_Delay).SetEase(effectType).SetLoop(loopType));
                break;
            case e_EffectType.AlphaFade:
                FadeIn(Graphic);
                break;
            case e_EffectType.ImageFill:
                if (Image is { } img)
                    Track(Tween.Value(SceneObject, 0f, mf_FillVal, ChangeVal)
                        .SetDuration(mf_Time).SetDelay(mf_Delay).SetEase(effectType).SetLoop(loopType));
                break;
        }
        if (mb_WithAlphaFade) FadeIn(Image);
        if (mb_isBG && Image is { } bg) bg.Enabled = true;
    }

    /// <summary>Tweens the element out.</summary>
    public void Reverse_Anim()
    {
        StopRunning();
        switch (m_EffectType)
        {
            case e_EffectType.Slide:
                TransformTween? move = m_SlideFrom switch
                {
                    e_SlideFrom.Left => Tween.MoveLocalX(SceneObject, -SlideDistance),
                    e_SlideFrom.Right => Tween.MoveLocalX(SceneObject, SlideDistance),
                    e_SlideFrom.Up => Tween.MoveLocalY(SceneObject, SlideDistance),
                    e_SlideFrom.Down => Tween.MoveLocalY(SceneObject, -SlideDistance),
                    _ => null,
                };
                if (move != null) Track(move.SetDuration(0.1f).SetEase(Ease.Linear).SetLoop(loopType));
                break;
            case e_EffectType.Scale:
                Track(Tween.Scale(SceneObject, Vector3.Zero, TweenAxes.X | TweenAxes.Y)
                    .SetDuration(0.1f).SetDelay(mf_RevDelay).SetEase(Ease.Linear).SetLoop(loopType));
                break;
            case e_EffectType.AlphaFade:
                FadeOut(Graphic);
                break;
            case e_EffectType.ImageFill:
                if (Image != null)
                    Track(Tween.Value(SceneObject, mf_FillVal, 0f, ChangeVal)
                        .SetDuration(mf_Time).SetDelay(mf_RevDelay).SetEase(effectType).SetLoop(loopType));
                break;
        }
        if (mb_WithAlphaFade) FadeOut(Image);
        if (mb_isBG && Image is { } bg) bg.Enabled = false;
    }

    /// <summary>Sets the image's fill amount (each step of a fill tween).</summary>
    public void ChangeVal(float value)
    {
        if (Image is { } img) img.FillAmount = value;
    }

    private int SlideAxis() => m_SlideFrom switch
    {
        e_SlideFrom.Left or e_SlideFrom.Right => 1,
        e_SlideFrom.Up or e_SlideFrom.Down => 2,
        _ => 0,
    };

    // The fade in is a tenth of a second shorter than the element's time and then snaps to its opacity.
    private void FadeIn(Widget? graphic)
    {
        if (graphic == null) return;
        float target = mf_AlphaVal;
        Track(Tween.Value(SceneObject, graphic.Alpha, target, a => graphic.Alpha = a)
            .SetDuration(mf_Time - 0.1f).SetDelay(mf_Delay).SetEase(effectType)
            .OnComplete(() => graphic.Alpha = target));
    }

    private void FadeOut(Widget? graphic)
    {
        if (graphic == null) return;
        Track(Tween.Value(SceneObject, graphic.Alpha, 0f, a => graphic.Alpha = a)
            .SetDuration(mf_Time).SetDelay(mf_RevDelay).SetEase(effectType)
            .OnComplete(() => graphic.Alpha = 0f));
    }

    // A new direction replaces what this element was still playing, so an out and an in never fight.
    private void Track(Tween t) => _running.Add(t);

    private void StopRunning()
    {
        foreach (var t in _running) t.Stop();
        _running.Clear();
        // A press shake still going would put the element back at its size after it has tweened out.
        var runtime = GameRuntime.CurrentOrNull;
        if (runtime == null || SceneObject.IsDestroyed) return;
        foreach (var t in runtime.Tweens.TweensOf(SceneObject))
            if (t is ShakeTween) t.Stop();
    }

    protected override void OnDestroyed() => StopRunning();
}

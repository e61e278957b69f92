/*
 * Two independent loops start on the first run: a tween slides the arrow, and a repeating timer
 * calls NextSprite by name to step the picture.
 */
using RampRider.Engine;
using RampRider.Engine.Rendering;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>An animated icon: an arrow sliding in a loop, and the icon's picture cycling through entries 1, 2, 3, 0 every 1.2 s.</summary>
public sealed class type1Script : Component
{
    public SceneObject? arrowImg;
    public Sprite[] type1SpirteList = [];
    public int textureCount;

    private Tween? _arrow;

    protected override void OnFirstRun()
    {
        MoveArrow();
        CallRepeating(nameof(NextSprite), 1.2f, 1.2f);
    }

    public void NextSprite()
    {
        // Advances before showing, so from 0 the first tick shows entry 1, and 3 wraps to 0.
        textureCount = textureCount >= 3 ? 0 : textureCount + 1;
        IconSprites.Show(SceneObject, type1SpirteList, textureCount);
    }

    public void arrowInitialPos()
    {
        if (arrowImg == null) return;
        var p = arrowImg.Transform.LocalPosition;
        arrowImg.Transform.LocalPosition = p with { X = 1.08f };
        MoveArrow();
    }

    private void MoveArrow()
    {
        if (arrowImg == null) return;
        // Stops the running loop first; otherwise a restart from arrowInitialPos would leave two
        // tweens driving the arrow's x.
        _arrow?.Stop();
        _arrow = Tween.MoveLocalX(arrowImg, 0.9f).SetDuration(0.6f).SetEase(Ease.Linear).SetLoop(LoopType.Loop);
    }
}

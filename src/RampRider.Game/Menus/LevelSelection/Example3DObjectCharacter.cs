/*
 * Configures a SwipeControl once, then places the cards from its smoothValue every frame. The
 * first run passes on the card count, the drag scale and a starting target, which
 * SwipeControl.Setup reads after its short wait. Card order in obj is level order, so the same
 * index decides both position and dimming.
 */
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Input;
using RampRider.Engine.Interface;
using RampRider.Engine.Rendering;

namespace RampRider.Game;

/// <summary>
/// Lays the level cards out every frame from the swipe position: the centred card largest and raised, neighbours
/// shrinking with distance, cards four or more places away gone; locked levels' cards drawn half transparent.
/// </summary>
public sealed class Example3DObjectCharacter : Component
{
    public static Example3DObjectCharacter? mee;
    public SwipeControl? swipeCtrl;
    public Transform[] obj = [];
    public ImageWidget[] objImage = [];
    public float minXPos;
    public float maxXPos = 115f;
    public float xDist;
    public float swipeSmoothFactor = 1f;
    public float xx, yy, zz, zz1;

    protected override void OnDestroyed()
    {
        if (mee == this) mee = null;
    }

    protected override void OnFirstRun()
    {
        mee = this;
        xDist = maxXPos - minXPos;
        swipeCtrl ??= GetComponent<SwipeControl>();
        var input = InputState.For(GameRuntime.Current);
        if (swipeCtrl != null)
        {
            swipeCtrl.skipAutoSetup = false;
            swipeCtrl.clickEdgeToSwitch = false;
            swipeCtrl.mouseRect = new RectF(0, 0, input.ScreenWidth, input.ScreenHeight);
            swipeCtrl.maxValue = obj.Length - 1;
            // Starting at the last card makes the carousel glide back from there once Setup picks
            // the unlocked level as target.
            swipeCtrl.currentValue = swipeCtrl.maxValue;
            swipeCtrl.startValue = 0;
            // A drag across the full screen width passes maxValue cards; a single card would
            // divide by zero, hence the fallback.
            swipeCtrl.partWidth = swipeCtrl.maxValue > 0 ? input.ScreenWidth / swipeCtrl.maxValue : input.ScreenWidth;
            swipeSmoothFactor = swipeCtrl.maxValue > 0 ? 1f / swipeCtrl.maxValue : 1f;
        }
        SetOpacityBasedOnEnabledLevels();
    }

    public void SetOpacityBasedOnEnabledLevels()
    {
        int unlocked = Prefs.GetInt(MyGamePrefs.TotalUnlockedLevels);
        if (unlocked <= 0)
        {
            unlocked = 1;
            Prefs.SetInt(MyGamePrefs.TotalUnlockedLevels, 1);
        }
        var dim = new Color(1f, 1f, 1f, 0.5f);
        // Card i is level i + 1: with 3 unlocked, indexes 0 to 2 stay as they are and dimming
        // starts at 3.
        for (int i = unlocked; i < obj.Length; i++)
        {
            if (i < objImage.Length && objImage[i] != null) objImage[i].Color = dim;
            if (obj[i]?.SceneObject.GetComponent<ImageWidget>() is { } own) own.Color = dim;
        }
    }

    protected override void OnFrame()
    {
        if (swipeCtrl == null) return;
        float s = swipeCtrl.smoothValue;
        for (int i = 0; i < obj.Length; i++)
        {
            var t = obj[i];
            if (t == null) continue;
            float d = i - s;
            float ad = MathF.Abs(d);
            // Neighbours sit xDist / maxValue apart: 115 / 19, about 6.05, for 20 cards at the
            // default range.
            xx = minXPos + xDist * swipeSmoothFactor * d;
            // zz falls from 6 at the centre to 4.5 one card away and 0 at four, giving x and y
            // scales of about 0.86, 0.64 and 0.
            zz = (4f - Math.Clamp(ad, 0f, 4f)) * 1.5f;
            yy = (1f - Math.Clamp(ad, 0f, 2f)) * 0.4f;
            zz1 = (110f - Math.Clamp(ad, 0f, 4f)) * 0.005f;
            t.LocalPosition = new Vector3(xx - 1f, yy + 50f, zz1);
            t.LocalScale = new Vector3(zz / 7f, zz / 7f, zz);
        }
    }

    public void InvokeAfterSomeDelay()
    {
        if (swipeCtrl != null) swipeCtrl.currentValue = 0;
    }
}

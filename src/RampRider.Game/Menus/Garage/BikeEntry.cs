/*
 * Steps a camera along four bike positions when the next and previous handlers are called. Both
 * handlers share the current index, change it only within 0 to 3, then start two half-second
 * tweens, the second delayed until the first ends, so the path bends at a corner. At either end
 * the index stays and the camera is sent to the same bike again.
 */
using RampRider.Engine;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>A simpler garage navigator that only slides the camera between the bikes, x first going forwards and z first going back.</summary>
public sealed class BikeEntry : Component
{
    public SceneObject? mg_Cam;
    /// <summary>
    /// Zero-based place in TargetX and TargetZ; a value outside 0 to 3 would throw there.
    /// </summary>
    public int _iBikeindex;

    private static readonly float[] TargetX = [-0.837f, 3.65f, 8.7f, 13.1f];
    private static readonly float[] TargetZ = [-3.521f, 0.4f, 2.9f, 6.2f];
    private const float LastXByPrev = 13.05f;

    public void Btn_NextClick()
    {
        if (_iBikeindex != 3)
        {
            _iBikeindex++;
            Log.Info("----- Bike Count::::" + _iBikeindex);
        }
        if (mg_Cam == null) return;
        Tween.MoveX(mg_Cam, TargetX[_iBikeindex]).SetDuration(0.5f).SetEase(Ease.Linear);
        Tween.MoveZ(mg_Cam, TargetZ[_iBikeindex]).SetDuration(0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
    }

    public void Btn_PrevClick()
    {
        if (_iBikeindex != 0)
        {
            _iBikeindex--;
            Log.Info("----- Bike Count::::" + _iBikeindex);
        }
        if (mg_Cam == null) return;
        float x = _iBikeindex == 3 ? LastXByPrev : TargetX[_iBikeindex];
        Tween.MoveZ(mg_Cam, TargetZ[_iBikeindex]).SetDuration(0.5f).SetEase(Ease.Linear);
        Tween.MoveX(mg_Cam, x).SetDuration(0.5f).SetDelay(0.5f).SetEase(Ease.Linear);
    }
}

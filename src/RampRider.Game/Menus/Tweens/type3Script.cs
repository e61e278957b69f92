/*
 * Runs two loops side by side: Pulse scales the centre, and Leg sends both sparks along one side
 * of a rectangle. Each schedules its own next call by name, so its delay has to match the tween
 * durations. The rectangle is fixed around the position read on the first run.
 */
using System.Globalization;
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>An animated icon: a pulsing centre and two sparks running round its frame in opposite directions.</summary>
public sealed class type3Script : Component
{
    public SceneObject? type3Spark1, type3Spark2, MGIcon;
    /// <summary>
    /// Seconds per horizontal leg, so a larger value slows the sparks; the first run sets it to 1.
    /// </summary>
    public float sparkMoveSpeed;
    public float posX, posY;

    private int _leg;
    private bool _shrinking = true;

    protected override void OnFirstRun()
    {
        sparkMoveSpeed = 1f;
        var p = Transform.LocalPosition;
        posX = p.X;
        // With the icon at y 2, posY is 1.1 and the vertical legs end at 1.58 and 2.35.
        posY = p.Y - 0.9f;
        Log.Info("pos::" + posX.ToString(CultureInfo.InvariantCulture) + "::" + posY.ToString(CultureInfo.InvariantCulture));
        Pulse();
        Leg();
    }

    public void Pulse()
    {
        // Returning here also ends the pulse, since no further call is scheduled.
        if (MGIcon == null) return;
        float s = _shrinking ? 0.7f : 1f;
        Tween.ScaleTo(MGIcon, new Vector3(s, s, MGIcon.Transform.LocalScale.Z)).SetDuration(0.5f).SetEase(Ease.Linear);
        _shrinking = !_shrinking;
        CallLater(nameof(Pulse), 0.5f);
    }

    /// <summary>One leg of the sparks' run; the next starts when this one's time has passed.</summary>
    public void Leg()
    {
        float full = sparkMoveSpeed, half = sparkMoveSpeed / 2f;
        switch (_leg)
        {
            case 0: MoveX(type3Spark1, posX - 1.18f, full); MoveX(type3Spark2, posX + 1.13f, full); break;
            case 1: MoveY(type3Spark1, posY + 0.48f, half); MoveY(type3Spark2, posY + 0.48f, half); break;
            case 2: MoveX(type3Spark1, posX + 1.13f, full); MoveX(type3Spark2, posX - 1.18f, full); break;
            default: MoveY(type3Spark1, posY + 1.25f, half); MoveY(type3Spark2, posY + 1.25f, half); break;
        }
        // Even legs are horizontal, odd ones vertical at half the time: a lap takes 1 + 0.5 + 1 +
        // 0.5 = 3 s.
        float took = _leg % 2 == 0 ? full : half;
        _leg = (_leg + 1) % 4;
        CallLater(nameof(Leg), took);
    }

    private static void MoveX(SceneObject? o, float x, float t)
    {
        if (o != null) Tween.MoveLocalX(o, x).SetDuration(t).SetEase(Ease.Linear);
    }

    private static void MoveY(SceneObject? o, float y, float t)
    {
        if (o != null) Tween.MoveLocalY(o, y).SetDuration(t).SetEase(Ease.Linear);
    }
}

using System.Collections;
using System.Numerics;
using RampRider.Engine;
using RampRider.Engine.Tweens;

namespace RampRider.Game;

/// <summary>Scrolls its content upwards for ever (the credits on the settings page), restarting from below every 10 s.</summary>
public sealed class ContentMover : Component
{
    public SceneObject? mg_Content;

    public const float TopY = 480f;
    public const float StartY = -500f;
    public const float ScrollSeconds = 10f;

    protected override void OnFirstRun() => Scroll();

    private Tween? _scroll;

    public void Set_Position()
    {
        Log.Info("----- changing Pos");
        // The scroll under way would carry the content on from where it was, not from below.
        _scroll?.Stop();
        if (mg_Content != null) mg_Content.Transform.LocalPosition = new Vector3(0f, StartY, 0f);
        StartRoutine(Start_Scroll());
    }

    public IEnumerator Start_Scroll()
    {
        yield return Wait.Seconds(0f);
        Log.Info("----- Starting Scroll");
        Scroll();
        yield return Wait.Seconds(ScrollSeconds);
        Log.Info("----- changing Pos Aft");
        Set_Position();
    }

    private void Scroll()
    {
        if (mg_Content == null) return;
        _scroll?.Stop();
        _scroll = Tween.MoveLocalY(mg_Content, TopY).SetDuration(ScrollSeconds).SetEase(Ease.Linear).SetLoop(LoopType.Loop);
    }
}

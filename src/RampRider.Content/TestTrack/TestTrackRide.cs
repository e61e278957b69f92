using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Content.TestTrack;

/// <summary>
/// The test track has no continue page: after an obstacle or a crash has offered a life, the ride is
/// continued from the current save point after <see cref="ContinueDelay"/> seconds, as a granted continue would.
/// </summary>
public sealed class TestTrackRide : Component
{
    public float ContinueDelay = 2f;

    private float _lifeTime;

    protected override void OnFrame()
    {
        var gm = GameManager._instance;
        if (gm == null || gm.m_GameState != GameManager.e_GAMESTATE.Life)
        {
            _lifeTime = 0f;
            return;
        }
        _lifeTime += Time.Delta;
        if (_lifeTime >= ContinueDelay)
        {
            _lifeTime = 0f;
            Log.Info("---- Test track: continuing from the save point");
            gm.Call_VideoSuccessEvent();
        }
    }
}

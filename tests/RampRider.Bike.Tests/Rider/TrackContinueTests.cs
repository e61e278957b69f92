using System.Numerics;
using RampRider.Content.TestTrack;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Bike.Tests.Rider;

/// <summary>
/// The whole chain on the test track: a crash offers a life, the test track grants the continue, and the rider
/// animation puts the bike back at the save point passed last, with the rider on it.
/// </summary>
public sealed class TrackContinueTests : IDisposable
{
    private readonly TrackSession _s;

    public TrackContinueTests() => _s = new TrackSession(2);

    public void Dispose() => _s.Dispose();

    [Fact]
    public void After_a_crash_past_the_save_point_the_continue_restarts_there()
    {
        // A crate on the straight beyond the save point: the ride passes the save point, then crashes.
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0f, 0.4f, 150f);
        crate.AddComponent<RampRider.Engine.Physics.BoxCollider>().Size = new Vector3(3f, 0.8f, 0.8f);
        _s.Place(new Vector3(0f, TestTrackScene.Start.Y, 20f));
        var rider = BikeAnimation._instance!;
        var save = SavePointHandler._instance!;
        _s.Input.Vertical = 1f;
        Assert.True(_s.RunUntil(() => _s.Bike.crash, 20f), $"no crash; speed {_s.Bike.speed:0} at {_s.Position}");
        Assert.Equal(GameManager.e_GAMESTATE.Life, GameManager._instance!.m_GameState);
        Assert.Equal("SavePoint1", save.mg_CurrentSavepoint!.Name);
        _s.Input.Vertical = 0f;

        // The test track grants the continue after two seconds.
        Assert.True(_s.RunUntil(() => GameManager._instance.m_GameState == GameManager.e_GAMESTATE.GamePlay, 5f));
        _s.Step(1);
        var at = save.mg_CurrentSavepoint!.Transform.Position;
        Assert.True(Vector3.Distance(_s.Position, at) < 0.5f, $"bike at {_s.Position}, save point at {at}");
        Assert.False(_s.Bike.crash);
        Assert.False(_s.Body.IsKinematic);
        Assert.Equal(rider.BikeScript!.bikeSetting.MainBody!.Transform, rider.player!.Transform.Parent);

        // And the ride goes on from there, upright.
        _s.Input.Vertical = 1f;
        _s.Run(2f);
        Assert.True(_s.Bike.speed > 20f, $"speed {_s.Bike.speed}");
        Assert.True(_s.Uprightness > 0.95f);
    }
}

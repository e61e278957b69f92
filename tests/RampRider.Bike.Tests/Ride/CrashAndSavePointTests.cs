using System.Numerics;
using RampRider.Content.Bikes;
using RampRider.Content.TestTrack;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Bike.Tests.Ride;

/// <summary>How a ride on the test track ends and goes on: the wall's crash threshold, the barrier, save points and the continue.</summary>
public sealed class CrashAndSavePointTests
{
    /// <summary>Root distance from the wall's face at which the crash sensor's 1 m ray reaches it but the body does not.</summary>
    private const float SensorReach = 1.55f;

    [Theory]
    [InlineData(0, 79f, false)]
    [InlineData(0, 80f, false)]
    [InlineData(0, 81f, true)]
    [InlineData(3, 80f, false)]
    [InlineData(3, 120f, true)]
    public void Meeting_the_wall_crashes_only_above_display_speed_80(int bike, float displaySpeed, bool crashes)
    {
        using var s = new TrackSession(bike);
        s.Run(0.5f);
        float face = TestTrackScene.WallCentre.Z - TestTrackScene.WallSize.Z * 0.5f;
        s.Place(new Vector3(TestTrackScene.WallCentre.X, TestTrackScene.Start.Y, face - SensorReach));
        s.Step();
        Assert.False(s.Bike.crash);

        s.Body.Velocity = new Vector3(0f, 0f, displaySpeed / BikeControl.DisplaySpeedFactor(bike));
        s.Step();
        Assert.Equal(crashes, s.Bike.crash);
        // A crash offers a life, which zeroes the speed; without one the step read exactly the speed given.
        Assert.Equal(crashes ? 0f : displaySpeed, s.Bike.speed, 3);
        Assert.Equal(crashes ? GameManager.e_GAMESTATE.Life : GameManager.e_GAMESTATE.GamePlay, GameManager._instance!.m_GameState);
    }

    [Fact]
    public void Touching_the_barrier_stops_the_ride_and_the_continue_restarts_at_the_last_save_point()
    {
        using var s = new TrackSession(1);
        var handler = SavePointHandler._instance!;
        Assert.Equal("StartPoint", handler.mg_CurrentSavepoint!.Name);

        // Through the save point's gate on the straight.
        s.Place(new Vector3(0f, TestTrackScene.Start.Y, TestTrackScene.SavePointPosition.Z - 15f));
        s.Input.Vertical = 0.15f;
        Assert.True(s.RunUntil(() => s.Position.Z > TestTrackScene.SavePointPosition.Z + 3f, 10f));
        Assert.Equal("SavePoint1", handler.mg_CurrentSavepoint!.Name);

        // Then slowly into the barrier: no crash (far below 80), but the obstacle ends the run.
        float face = TestTrackScene.ObstacleCentre.Z - TestTrackScene.ObstacleSize.Z * 0.5f;
        s.Place(new Vector3(TestTrackScene.ObstacleCentre.X, TestTrackScene.Start.Y, face - 8f), yawDegrees: 10f);
        using var log = new LogCapture();
        Assert.True(s.RunUntil(() => GameManager._instance!.m_GameState == GameManager.e_GAMESTATE.Life, 10f), "the barrier never ended the run");
        Assert.False(s.Bike.crash);
        Assert.True(log.Contains("---- Showing Life"));
        Assert.True(s.Body.IsKinematic, "the bike is held where it hit");
        var held = s.Position;
        s.Run(1f);
        Assert.True(Vector3.Distance(held, s.Position) < 0.01f);

        // The test track grants the continue after its delay: back at the save point, at rest, riding again.
        s.Input.Vertical = 0f;
        Assert.True(s.RunUntil(() => GameManager._instance!.m_GameState == GameManager.e_GAMESTATE.GamePlay, 3f));
        s.Step();
        Assert.False(s.Body.IsKinematic);
        Assert.True(Vector3.Distance(s.Position, TestTrackScene.SavePointPosition) < 0.3f, $"restarted at {s.Position}");
        Assert.Equal(0f, MathX.Wrap180(s.Heading), 1); // facing the save point's way, not the way it hit
        Assert.Equal(0, s.Bike.currentGear);
        Assert.True(s.Body.Velocity.Length() < 1f);
    }

    [Fact]
    public void After_the_finish_an_obstacle_changes_nothing()
    {
        using var s = new TrackSession(0);
        s.Run(0.2f);
        var gm = GameManager._instance!;
        gm.m_GameState = GameManager.e_GAMESTATE.LevelComplete;
        PlayerHandler._instance!.Call_Life();
        Assert.Equal(GameManager.e_GAMESTATE.LevelComplete, gm.m_GameState);
        Assert.False(s.Body.IsKinematic);
    }

    [Fact]
    public void The_bike_option_picks_the_ridden_bike_and_a_bad_one_keeps_the_stored_choice()
    {
        using var dir = new TempFolder("ramprider-bikeopt");
        foreach (var (option, expected) in new[] { (2, 2), (9, 2) })
        {
            using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir, Start = [new RampRider.Content.RideOptions { Bike = option }] });
            TestTrackScene.Register(runtime);
            runtime.Scenes.Load(TestTrackScene.Name);
            runtime.Step(0.02f);
            Assert.Equal("Bike" + expected, GameManager._instance!.mg_Player!.Name);
            Assert.Equal(BikeCatalog.All[expected].BikePower, BikeControl._instance!.bikeSetting.bikePower);
        }
    }
}

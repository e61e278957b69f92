using RampRider.Content;
using RampRider.Content.Autopilot;
using RampRider.Game;

namespace RampRider.Ride.Tests;

public sealed class LevelRideTests
{
    [Fact]
    public void The_autopilot_rides_level_1_to_its_finish()
    {
        using var engine = new TestEngine();
        SceneCatalog.RegisterAll(engine.Runtime);
        var rider = AutopilotRider.Install();
        engine.Runtime.Scenes.Load("LevelPreview01");
        engine.Require(() => GameManager._instance?.m_GameState == GameManager.e_GAMESTATE.LevelComplete, 30_000, "level 1 finished");
        Assert.True(rider.Continues <= rider.MaxContinues, $"{rider.Continues} continues");
    }
}

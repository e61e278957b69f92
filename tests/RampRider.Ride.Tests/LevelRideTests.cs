using System.Numerics;
using RampRider.Content;
using RampRider.Content.Autopilot;
using RampRider.Content.Levels;
using RampRider.Content.Ride;
using RampRider.Game;

namespace RampRider.Ride.Tests;

public sealed class LevelRideTests
{
    public static TheoryData<int> Levels()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelLibrary.Count; n++) data.Add(n);
        return data;
    }

    // A level whose riding line the autopilot cannot finish is not done: every shipped level, in its game scene,
    // from a fresh data folder (no cash, so a crash could not be continued).
    [Theory]
    [MemberData(nameof(Levels))]
    public void The_autopilot_rides_every_level_in_its_game_scene_to_the_finish(int level)
    {
        using var engine = new TestEngine();
        SceneCatalog.RegisterAll(engine.Runtime);
        var rider = AutopilotRider.Install();
        engine.Runtime.Scenes.Load(RideSummary.ChooseLevel(level)!);
        engine.Require(() => GameManager._instance?.m_GameState is GameManager.e_GAMESTATE.LevelComplete or GameManager.e_GAMESTATE.LevelFail, 30_000, $"level {level} ended");
        Assert.True(GameManager._instance!.m_GameState == GameManager.e_GAMESTATE.LevelComplete,
            $"level {level} failed after {rider.Crashes} crashes, {rider.Driver?.Progress:0} m along a {rider.Driver?.Path.Length:0} m line");
        Assert.Equal(0, rider.Crashes);
        // A timed level's countdown is beaten by a clean ride, yet leaves it little to spare.
        float countdown = LevelCourse.Active?.Course?.Countdown ?? 0f;
        if (countdown > 0f)
        {
            double ride = GameManager._instance.RideSeconds;
            Assert.True(ride < countdown && countdown < ride * 1.5, $"level {level}: a {ride:0} s ride against a {countdown:0} s countdown");
        }
    }

    // A line straight at level 1's first barrier crashes every time: the autopilot pays for continues while its
    // cash and its bound allow, then declines the offer and the level fails.
    [Theory]
    [InlineData(1200, 6, 2, 200)]   // the third payment is refused: 200 is less than a continue costs
    [InlineData(10000, 2, 2, 9000)] // the bound stops it with cash to spare
    public void Crashing_again_and_again_it_pays_for_continues_then_gives_up(int cash, int maxContinues, int paid, int cashLeft)
    {
        using var engine = new TestEngine();
        SceneCatalog.RegisterAll(engine.Runtime);
        engine.Runtime.Preferences.SetInt(MyGamePrefs.TotalCash, cash);
        var saved = AutopilotRider.LineFor;
        try
        {
            var straight = LevelLines.From(LevelLibrary.Load(1)).Where(p => p.Position.Z < 400f)
                .Select(p => p with { Position = new Vector3(0f, p.Position.Y, p.Position.Z) }).ToList();
            AutopilotRider.LineFor = _ => straight;
            var rider = AutopilotRider.Install();
            rider.MaxContinues = maxContinues;
            engine.Runtime.Scenes.Load(RideSummary.ChooseLevel(1)!);
            engine.Require(() => GameManager._instance?.m_GameState == GameManager.e_GAMESTATE.LevelFail, 30_000, "the ride given up");
            Assert.True(rider.GaveUp);
            Assert.Equal(paid, rider.Continues);
            Assert.Equal(paid + 1, rider.Crashes);
            Assert.Equal(cashLeft, engine.Runtime.Preferences.GetInt(MyGamePrefs.TotalCash));
        }
        finally
        {
            AutopilotRider.LineFor = saved;
        }
    }
}

/*
 * Checks how the ride manager picks a bike from the stored preference and how it turns the engine
 * sound object off and on. The bike test starts a runtime through Load, which writes the
 * preference before the scene loads, then reads the outcome from the static GameManager instance
 * and the captured log. The sound test rides a TrackSession instead.
 */
using RampRider.Content.TestTrack;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Bike.Tests.Ride;

/// <summary>The ride manager on the test track: which bike rides, the engine-sound switch and the state at start.</summary>
public sealed class RideManagerTests
{
    private static GameRuntime Load(string dir, Action<PreferenceStore> prefs)
    {
        var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir });
        prefs(runtime.Preferences);
        TestTrackScene.Register(runtime);
        runtime.Scenes.Load(TestTrackScene.Name);
        runtime.Step(0.02f);
        return runtime;
    }

    [Theory]
    [InlineData(null, "Bike0", false)]
    [InlineData(3, "Bike3", false)]
    [InlineData(12, "Bike0", true)]
    [InlineData(-1, "Bike0", true)]
    public void The_stored_bike_rides_and_one_with_no_model_falls_back_to_bike_0(int? stored, string expected, bool logged)
    {
        using var dir = new TempFolder("ramprider-gm");
        using var log = new LogCapture();
        using (var runtime = Load(dir, p => { if (stored is int b) p.SetInt(MyGamePrefs.SelectedBike, b); }))
        {
            var gm = GameManager._instance!;
            Assert.Equal(expected, gm.mg_Player!.Name);
            Assert.Single(gm.mg_PlayerBikes, b => b!.ActiveSelf);
            Assert.Equal(GameManager.e_GAMESTATE.GamePlay, gm.m_GameState);
            // The log gives the stored index plus one, not the bike that ends up riding: 12 is
            // logged as 13 and -1 as 0 though bike 0 rides, and nothing stored as 1.
            Assert.True(log.Contains("---- Activated Bike:::: " + ((stored ?? 0) + 1)));
            Assert.Equal(logged, log.Contains("riding bike 0 instead"));
        }
    }

    [Fact]
    public void Stopping_the_player_sounds_switches_off_the_engine_sound_object_and_starting_them_back_on()
    {
        using var s = new TrackSession(2);
        var gm = GameManager._instance!;
        var engine = gm.mg_Player!.Transform.GetChild(0).GetChild(3).SceneObject;
        // The child indexes above depend on the order of the bike's hierarchy, so the name is
        // checked first.
        Assert.Equal("EngineSound", engine.Name);
        Assert.NotNull(s.Bike.bikeSounds.IdleEngine);
        Assert.Same(engine, s.Bike.bikeSounds.IdleEngine!.SceneObject);
        gm.Stop_PlayerSounds();
        Assert.False(engine.ActiveSelf);
        gm.Start_PlayerSounds();
        Assert.True(engine.ActiveSelf);
    }
}

using RampRider.Content;
using RampRider.Content.Replay;
using RampRider.Game;

namespace RampRider.Replay.Tests;

public sealed class RestartTests
{
    // From the pause page, the restart button builds the level anew at once: no loading scene, the bike back at
    // the start, time running, and a new ride on the tape.
    [Fact]
    public void Restart_from_the_pause_page_rides_the_level_again_from_its_start_at_once()
    {
        using var engine = new TestEngine();
        SceneCatalog.RegisterAll(engine.Runtime);
        var tape = ReplaySetup.Install(engine.Runtime);
        string scene = RideSummary.ChooseLevel(2)!;
        engine.Runtime.Scenes.Load(scene);
        engine.Require(() => GameManager._instance?.m_GameState == GameManager.e_GAMESTATE.GamePlay, 600, "the ride under way");
        var firstManager = GameManager._instance!;
        var start = BikeControl._instance!.Transform.Position;
        var input = new ScriptedBikeInput { Vertical = 1f };
        BikeControl._instance.Input = input;
        engine.Frames(240);
        Assert.True(System.Numerics.Vector3.Distance(start, BikeControl._instance.Transform.Position) > 5f, "the bike rode on");
        int stepsBefore = tape.Steps;

        UI_Handler._instance!.OnBtnClick("Btn_Pause");
        engine.Frames(90);
        UI_Handler._instance!.OnBtnClick("Btn_Restart");
        engine.Frames(2);

        Assert.Equal(scene, engine.Runtime.Scenes.Active.Name);
        Assert.NotSame(firstManager, GameManager._instance);
        Assert.Equal(1f, engine.Runtime.Time.Scale);
        Assert.True(System.Numerics.Vector3.Distance(start, BikeControl._instance!.Transform.Position) < 0.5f, "the bike is back at the start");
        Assert.True(tape.Steps < stepsBefore, "a new ride is recorded");
    }
}

public sealed class FocusTests
{
    // The window losing the focus in a ride is the game going to the background: the ride pauses on its page.
    [Fact]
    public void Losing_the_focus_in_a_ride_opens_the_pause_page()
    {
        using var engine = new TestEngine();
        SceneCatalog.RegisterAll(engine.Runtime);
        engine.Runtime.Scenes.Load(RideSummary.ChooseLevel(1)!);
        engine.Require(() => GameManager._instance?.m_GameState == GameManager.e_GAMESTATE.GamePlay, 600, "the ride under way");
        engine.Runtime.SetPaused(true);
        engine.Runtime.SetPaused(false);
        engine.Frames(2);
        Assert.Equal(GameManager.e_GAMESTATE.Pause, GameManager._instance!.m_GameState);
    }
}

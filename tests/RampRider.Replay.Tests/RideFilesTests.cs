using RampRider.Content;
using RampRider.Content.Autopilot;
using RampRider.Content.Replay;
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Replay.Tests;

/// <summary>The files a ride ends with are packed and written beside the game: they must still all reach the disk.</summary>
public sealed class RideFilesTests
{
    // Level 1's autopilot ride until the frame it ends in, with the preferences written as the desktop game writes them.
    private static (TestEngine Engine, ReplayTape Tape) RideToTheFinish(Action<string>? beforeRide = null)
    {
        var engine = new TestEngine(1f / 60f);
        engine.Runtime.Preferences.WriteInBackground = true;
        SceneCatalog.RegisterAll(engine.Runtime);
        var tape = ReplaySetup.Install(engine.Runtime);
        beforeRide?.Invoke(engine.DataDir);
        AutopilotRider.Install();
        engine.Runtime.Scenes.Load(RideSummary.ChooseLevel(1)!);
        engine.Require(() => tape.Over, 200 * 60, "level 1's autopilot ride over");
        return (engine, tape);
    }

    [Fact]
    public async Task A_finished_rides_files_and_best_time_are_on_disk_intact_when_the_game_quits_in_the_frame_it_finished()
    {
        // A slow disk: the writer first reads the level's kept ghost as the ride starts, and that "file" is a pipe
        // nobody writes to until well after the game has been told to quit.
        string? pipe = null;
        var (engine, tape) = RideToTheFinish(dir =>
        {
            if (!OperatingSystem.IsLinux()) return;
            Directory.CreateDirectory(Path.Combine(dir, ReplayTape.FolderName));
            pipe = Path.Combine(dir, ReplayTape.FolderName, ReplayTape.BestGhostFile(1));
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [pipe]);
            mkfifo.WaitForExit();
            Assert.Equal(0, mkfifo.ExitCode);
        });
        using (engine)
        {
            var ridden = tape.LastRecorded!;
            var ghost = tape.LastGhost!;
            Assert.True(ridden.Completed);
            var slowDisk = pipe == null ? Task.CompletedTask : Task.Run(async () =>
            {
                await Task.Delay(400);
                await File.WriteAllBytesAsync(pipe, "not a ghost"u8.ToArray());
            });
            if (pipe != null) Assert.True(tape.PendingWrites > 0, "the writer was held up");
            // No wait for the writer: the engine's end must do it.
            engine.Runtime.Dispose();
            await slowDisk;

            string folder = Path.Combine(engine.DataDir, ReplayTape.FolderName);
            foreach (var name in new[] { ReplayTape.LastRideFile, ReplayTape.BestRideFile(1) })
            {
                var back = Game.Replay.TryRead(File.ReadAllBytes(Path.Combine(folder, name)), ReplaySetup.BuildId, out string why);
                Assert.True(back != null, $"{name}: {why}");
                Assert.Equal(ridden.EndHash, back.EndHash);
                Assert.Equal(ridden.Steps, back.Steps);
                Assert.Equal(ridden.RideSteps, back.RideSteps);
            }
            var ghostBack = GhostTrack.TryRead(File.ReadAllBytes(Path.Combine(folder, ReplayTape.BestGhostFile(1))), out string ghostWhy);
            Assert.True(ghostBack != null, ghostWhy);
            Assert.Equal(ghost.SampleCount, ghostBack.SampleCount);
            Assert.Empty(Directory.GetFiles(folder, "*.tmp"));

            var prefs = new PreferenceStore(Path.Combine(engine.DataDir, "preferences.json"));
            Assert.Equal((float)ridden.RideSeconds, prefs.GetFloat(MyGamePrefs.BestTime(1)));
        }
    }

    [Fact]
    public void A_ride_whose_files_cannot_be_written_says_so_and_the_game_goes_on()
    {
        using var log = new LogCapture();
        // A file where the replays' folder should be: no replay can be written there.
        var (engine, tape) = RideToTheFinish(dir => File.WriteAllText(Path.Combine(dir, ReplayTape.FolderName), "in the way"));
        using (engine)
        {
            Assert.True(tape.FlushWrites(), "the writer gave up in time");
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith($"---- Replay {ReplayTape.LastRideFile} not written:", StringComparison.Ordinal));
            Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.StartsWith($"---- Replay {ReplayTape.BestRideFile(1)} not written:", StringComparison.Ordinal));
            // What the ride earned stays: its best time is progress, kept with the preferences.
            Assert.True(engine.Runtime.Preferences.GetFloat(MyGamePrefs.BestTime(1)) > 0f);

            // The game goes on: the level is ridden again from the start, and recorded.
            engine.Frames(30);
            engine.Runtime.Scenes.Load(RideSummary.ChooseLevel(1)!);
            engine.Require(() => GameManager._instance is { RideSeconds: > 3 } && tape.Steps > 100 && !tape.Over, 10 * 60, "a second ride under way");
            Assert.Equal(GameManager.e_GAMESTATE.GamePlay, GameManager._instance!.m_GameState);
            // No fault on the way ("level completed" is the finish's own line at that level).
            Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error && l.Text != "level completed");
        }
    }

    [Fact]
    public void Recording_a_ride_adds_no_garbage_to_its_steady_frames()
    {
        // The same autopilot ride with and without the tape (the ride is the same either way), from 5 s of riding to
        // the finish. The physics engine's own tables grow now and then, by a few hundred bytes more or less from
        // one run to the next (its pools outlive a world); a recording that made garbage each step (its input, its
        // hash, its ghost's poses) would add tens of kilobytes over these 2,000 frames.
        long Steady(bool record)
        {
            using var engine = new TestEngine(1f / 60f);
            SceneCatalog.RegisterAll(engine.Runtime);
            if (record) ReplaySetup.Install(engine.Runtime);
            AutopilotRider.Install();
            engine.Runtime.Scenes.Load(RideSummary.ChooseLevel(1)!);
            engine.Require(() => GameManager._instance is { RideSeconds: > 5 }, 10 * 60, "5 s of riding");
            var gm = GameManager._instance!;
            long bytes = 0;
            for (int f = 0; f < 60 * 60 && gm.m_GameState == GameManager.e_GAMESTATE.GamePlay; f++)
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                engine.Frames(1);
                // The frame the ride ends in hands its files over, once.
                if (gm.m_GameState == GameManager.e_GAMESTATE.GamePlay) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            }
            Assert.Equal(GameManager.e_GAMESTATE.LevelComplete, gm.m_GameState);
            return bytes;
        }
        Steady(record: false); // code first run allocates on its own; both measured rides come after it
        long recorded = Steady(record: true);
        long unrecorded = Steady(record: false);
        Assert.True(recorded <= unrecorded + 1024, $"recorded {recorded} bytes, unrecorded {unrecorded}");
    }
}

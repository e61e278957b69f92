/*
 * Blocks preference writes by putting a folder where preferences.json belongs, steps frames while
 * a value changes, then deletes the folder and waits for the write to land. The first test leaves
 * the store's write mode as it is; the second sets WriteInBackground, so a write's outcome shows
 * up some frames later. Both allow one error line for the whole run and read the result back with
 * a new PreferenceStore.
 */
using RampRider.Engine;

namespace RampRider.Integration.Tests;

public sealed class WriteRetryTests
{
    [Fact]
    public void Failing_preference_writes_are_logged_once_retried_with_pauses_and_written_once_possible()
    {
        using var dir = new TempFolder("rr-retry");
        Directory.CreateDirectory(dir.File("preferences.json")); // the name taken by a folder
        using var log = new LogCapture();
        using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir.Path });
        // 600 steps of 1/60 second make ten seconds of game time, in which the error may be logged
        // only once.
        for (int frame = 0; frame < 600; frame++)
        {
            Prefs.SetInt("TotalCashA", frame); // a change every frame, as a ride makes
            runtime.Step(1f / 60f);
        }
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Preferences could not be written", StringComparison.Ordinal));
        Assert.Equal(0, runtime.Preferences.WriteCount);
        Assert.True(runtime.Preferences.IsFailing);
        // Failed attempts must not leave their temporary files behind.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));

        Directory.Delete(dir.File("preferences.json"));
        int framesToWrite = 0;
        // The bound is the longest retry pause in frames plus two to spare. Nothing is set in this
        // loop, so the write has to come from the change still pending.
        while (runtime.Preferences.WriteCount == 0 && framesToWrite < (int)(PreferenceStore.MaxRetrySeconds * 60) + 2)
        {
            runtime.Step(1f / 60f);
            framesToWrite++;
        }
        Assert.Equal(1, runtime.Preferences.WriteCount);
        // 599 is the last value of the frame loop, so the newest value is written, not the one
        // whose write first failed.
        Assert.Equal(599, new PreferenceStore(dir.File("preferences.json")).GetInt("TotalCashA"));
        // Counts errors of whatever text, so the recovery must not log one either.
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void Preference_writes_handed_to_the_worker_fail_with_one_line_keep_the_game_going_and_land_once_possible()
    {
        using var dir = new TempFolder("rr-retry-bg");
        Directory.CreateDirectory(dir.File("preferences.json")); // the name taken by a folder
        using var log = new LogCapture();
        using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir.Path });
        runtime.Preferences.WriteInBackground = true;
        var store = runtime.Preferences;
        int frame = 0;
        // Frames go on while the worker fails (it writes beside them: each frame gives it a moment to answer).
        void Frames(int n, Func<bool> until)
        {
            // Stops early once the condition holds. Otherwise each frame waits up to 5 ms of real
            // time, since stepping alone gives the worker none.
            for (int i = 0; i < n && !until(); i++)
            {
                Prefs.SetInt("TotalCashA", frame++);
                runtime.Step(1f / 60f);
                SpinWait.SpinUntil(until, 5);
            }
        }
        Frames(600, () => store.IsFailing);
        Assert.True(store.IsFailing, "the failed write was not noticed");
        // The condition is never true, so all 120 frames run and wait their full 5 ms: at least
        // 0.6 seconds in which a repeated error line would show.
        Frames(120, () => false);
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Preferences could not be written", StringComparison.Ordinal));
        Assert.Equal(0, store.WriteCount);

        Directory.Delete(dir.File("preferences.json"));
        // The 60 extra frames allow for the worker's answer, which takes real time and not game
        // time.
        for (int i = 0; i < (int)(PreferenceStore.MaxRetrySeconds * 60) + 60 && store.WriteCount == 0; i++)
        {
            Prefs.SetInt("TotalCashA", frame++);
            runtime.Step(1f / 60f);
            SpinWait.SpinUntil(() => store.WriteCount > 0, 5);
        }
        Assert.True(store.WriteCount > 0, "never written once the folder was gone");
        // Quitting writes the latest value, after the worker's write.
        runtime.Dispose();
        // frame is raised after each set, so the last value stored is frame - 1. Dispose has to
        // come before this read; the using declaration calls it a second time at the end.
        Assert.Equal(frame - 1, new PreferenceStore(dir.File("preferences.json")).GetInt("TotalCashA"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }
}

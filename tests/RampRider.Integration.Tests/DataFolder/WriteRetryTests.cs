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
        for (int frame = 0; frame < 600; frame++)
        {
            Prefs.SetInt("TotalCashA", frame); // a change every frame, as a ride makes
            runtime.Step(1f / 60f);
        }
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("Preferences could not be written", StringComparison.Ordinal));
        Assert.Equal(0, runtime.Preferences.WriteCount);
        Assert.True(runtime.Preferences.IsFailing);
        Assert.Empty(Directory.GetFiles(dir.Path, "*.tmp"));

        Directory.Delete(dir.File("preferences.json"));
        int framesToWrite = 0;
        while (runtime.Preferences.WriteCount == 0 && framesToWrite < (int)(PreferenceStore.MaxRetrySeconds * 60) + 2)
        {
            runtime.Step(1f / 60f);
            framesToWrite++;
        }
        Assert.Equal(1, runtime.Preferences.WriteCount);
        Assert.Equal(599, new PreferenceStore(dir.File("preferences.json")).GetInt("TotalCashA"));
        Assert.Single(log.Lines, l => l.Level == LogLevel.Error);
    }
}

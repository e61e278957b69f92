using RampRider.Engine;

namespace RampRider.Integration.Tests;

public class LogFileTests
{
    [Fact]
    public void A_log_file_that_cannot_be_opened_leaves_the_console_and_says_so_once()
    {
        using var dir = new TempFolder();
        Directory.CreateDirectory(dir.File("RampRider.log")); // the log's name taken by a folder
        using var log = new LogCapture();
        try
        {
            using (var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir.Path, LogToFile = true }))
            {
                Log.Info("after the failure");
                runtime.Step(1f / 60f);
                Assert.Null(Log.FilePath);
            }
            var said = Assert.Single(log.Lines, l => l.Text.Contains("logging to the console only", StringComparison.Ordinal));
            Assert.Contains("RampRider.log", said.Text, StringComparison.Ordinal);
            Assert.Contains(log.Lines, l => l.Text == "after the failure");
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [Fact]
    public void The_log_keeps_this_run_and_the_four_before_it()
    {
        using var dir = new TempFolder();
        try
        {
            for (int run = 1; run <= 7; run++)
            {
                using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir.Path, LogToFile = true });
                Log.Info($"---- run {run}");
            }
            Log.CloseFile();
            var logs = Directory.GetFiles(dir.Path, "RampRider*.log").Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(["RampRider.1.log", "RampRider.2.log", "RampRider.3.log", "RampRider.4.log", "RampRider.log"], logs);
            for (int ago = 0; ago < Log.KeptRuns; ago++)
            {
                var text = File.ReadAllText(Log.PreviousRunPath(dir.File("RampRider.log"), ago));
                Assert.Contains($"---- run {7 - ago}", text, StringComparison.Ordinal);
                Assert.DoesNotContain($"---- run {6 - ago}\n", text, StringComparison.Ordinal);
            }
        }
        finally
        {
            Log.CloseFile();
        }
    }
}

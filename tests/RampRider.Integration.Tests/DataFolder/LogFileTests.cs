/*
 * Runs a GameRuntime with LogToFile set on a temporary data folder and checks what becomes of
 * RampRider.log when its name is taken, when the disk is full, and over seven starts in a row. Log
 * is static and outlives a single runtime, so each test closes its file in a finally block, even
 * after a failed assertion. The two failure tests create a LogCapture before the runtime, so lines
 * logged during start-up are caught too.
 */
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
            // Assert.Single fails on none as well as on two, so the failure has to be reported,
            // and not again for the later line or frame.
            var said = Assert.Single(log.Lines, l => l.Text.Contains("logging to the console only", StringComparison.Ordinal));
            Assert.Contains("RampRider.log", said.Text, StringComparison.Ordinal);
            Assert.Contains(log.Lines, l => l.Text == "after the failure");
        }
        finally
        {
            Log.CloseFile();
        }
    }

    [SkippableFact]
    public void A_full_disk_stops_the_log_file_not_the_game()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && GameRun.BypassesPermissions, "needs Linux and the right to mount a small file system");
        using var dir = new TempFolder("rr-fulldisk");
        var mount = new System.Diagnostics.ProcessStartInfo("mount", ["-t", "tmpfs", "-o", "size=64k", "tmpfs", dir.Path]) { RedirectStandardError = true };
        using (var p = System.Diagnostics.Process.Start(mount)!)
        {
            p.WaitForExit(10_000);
            // Even a privileged user can be refused a mount, in a container for instance, so a
            // failed mount skips the test instead of failing it.
            Skip.If(p.ExitCode != 0, "mounting a small file system is not allowed here: " + p.StandardError.ReadToEnd());
        }
        using var log = new LogCapture();
        try
        {
            // Fill the disk; the log file can still be made, but no line fits in it.
            try
            {
                // Only the IOException of the full file system ends the endless loop below: 64 KiB
                // hold at most 16 blocks of 4096 bytes.
                using var filler = File.Create(Path.Combine(dir.Path, "filler"));
                var block = new byte[4096];
                while (true) filler.Write(block);
            }
            catch (IOException) { }
            using (var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir.Path, LogToFile = true }))
            {
                for (int i = 0; i < 200; i++)
                {
                    Log.Info($"---- line {i} of a run on a full disk");
                    // The changing preference gives the runtime something to save as well, so both
                    // the log and the preferences meet the full disk.
                    Prefs.SetInt("TotalCashA", i);
                    runtime.Step(1f / 60f);
                }
                Assert.Null(Log.FilePath);
            }
            Assert.Single(log.Lines, l => l.Text.Contains("logging to the console only", StringComparison.Ordinal));
            Assert.Contains(log.Lines, l => l.Text == "---- line 199 of a run on a full disk");
        }
        finally
        {
            // The log file lies on the mounted file system, and umount refuses while a file there
            // is open, so closing comes first. The TempFolder is disposed after this block and
            // then deletes the bare mount point.
            Log.CloseFile();
            using var p = System.Diagnostics.Process.Start("umount", [dir.Path]);
            p.WaitForExit(10_000);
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
                // Declared inside the loop body, the runtime is disposed at the end of each pass,
                // before the next run starts on the same folder.
                using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir.Path, LogToFile = true });
                Log.Info($"---- run {run}");
            }
            Log.CloseFile();
            // GetFiles promises no order, hence the sort. Ordinal order puts the digits before the
            // letter l, so RampRider.log comes last.
            var logs = Directory.GetFiles(dir.Path, "RampRider*.log").Select(p => Path.GetFileName(p)!).Order(StringComparer.Ordinal).ToArray();
            Assert.Equal(["RampRider.1.log", "RampRider.2.log", "RampRider.3.log", "RampRider.4.log", "RampRider.log"], logs);
            // With the five files above, ago 0 must hold run 7 and ago 4 run 3; runs 1 and 2 are
            // gone.
            for (int ago = 0; ago < Log.KeptRuns; ago++)
            {
                var text = File.ReadAllText(Log.PreviousRunPath(dir.File("RampRider.log"), ago));
                Assert.Contains($"---- run {7 - ago}", text, StringComparison.Ordinal);
                // The preceding run must not be in the same file, which would happen if a start
                // appended to the old log.
                Assert.DoesNotContain($"---- run {6 - ago}\n", text, StringComparison.Ordinal);
            }
        }
        finally
        {
            Log.CloseFile();
        }
    }
}

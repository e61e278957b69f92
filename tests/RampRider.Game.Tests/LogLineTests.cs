using RampRider.Engine;

namespace RampRider.Game.Tests;

/// <summary>Lines a ride logs as it goes (each save point passed) with the game's log file open.</summary>
public sealed class LogLineTests
{
    [Fact]
    public void A_ride_line_logged_to_the_file_makes_no_garbage_after_the_first_and_reads_as_ever()
    {
        using var dir = new TempFolder("rr-log");
        var path = dir.File("game.log");
        Log.OpenFile(path);
        try
        {
            Log.Info("---- SavePoint Setting");
            Log.Warning("---- first warning");
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Log.Info("---- SavePoint Setting");
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Log.Warning("---- No SavePointHandler in the scene; the save point is not kept.");
            Assert.Equal(0, bytes);
        }
        finally
        {
            Log.CloseFile();
        }
        var lines = File.ReadAllLines(path);
        Assert.Equal(53, lines.Length);
        // A UTC time to the millisecond, then the line as logged (warnings marked).
        Assert.Matches(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z ---- SavePoint Setting$", lines[0]);
        Assert.Matches(@"^\S+Z \[warn\] ---- first warning$", lines[1]);
        Assert.Matches(@"^\S+Z \[warn\] ---- No SavePointHandler in the scene; the save point is not kept\.$", lines[^1]);
    }
}

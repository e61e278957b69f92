using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Integration.Tests;

/// <summary>Preference and save files that are not regular files of a sane size: read as damaged, never waited on.</summary>
public class SpecialFileTests
{
    public static TheoryData<string, string> Cases => new()
    {
        { "preferences.json", "pipe" }, { "preferences.json", "zero device" }, { "preferences.json", "huge" },
        { "GameData.dat", "pipe" }, { "GameData.dat", "zero device" }, { "GameData.dat", "huge" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_pipe_a_device_or_a_huge_file_is_set_aside_and_the_game_goes_on(string name, string kind)
    {
        if (OperatingSystem.IsWindows()) return; // no named pipes or device links in a Windows folder
        using var dir = new TempFolder();
        var path = dir.File(name);
        switch (kind)
        {
            case "pipe": OutsideTools.MakePipe(path); break;
            case "zero device": File.CreateSymbolicLink(path, "/dev/zero"); break;
            default:
                using (var fs = File.Create(path)) fs.SetLength(64L << 20); // sparse: big to read, nothing on disk
                break;
        }
        using var log = new LogCapture();
        // A hang would never end the test run: the start runs on a worker with a bound.
        var started = Task.Run(() =>
        {
            using var runtime = new GameRuntime(new RuntimeOptions { DataDirectory = dir.Path });
            var handler = new SceneObject("PluginManager").AddComponent<GameDataHandler>();
            Prefs.SetInt("TotalCashA", 250);
            runtime.Step(1f / 60f);
            Assert.NotNull(handler.GameData);
        });
        await started.WaitAsync(TimeSpan.FromSeconds(20)); // a TimeoutException here: start-up waited on the file

        Assert.Single(log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains(name + " is damaged", StringComparison.Ordinal));
        Assert.Single(Directory.GetFiles(dir.Path, name + ".damaged-*"));
        // The name now holds a regular file the game wrote itself.
        Assert.True(new FileInfo(path).Length is > 0 and < 1 << 20);
        if (name == "preferences.json") Assert.Equal(250, new PreferenceStore(path).GetInt("TotalCashA"));
        else Assert.True(GameDataFile.TryDecode(File.ReadAllBytes(path), out _, out _));
    }
}

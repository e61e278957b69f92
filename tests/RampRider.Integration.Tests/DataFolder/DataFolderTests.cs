/*
 * Runs the built game as a separate process on data folders with trouble in them, and judges it by
 * exit code, error output and the files left behind. Exit code 3 means the folder cannot be
 * written, 4 that another game holds it, and 0 a normal end. The permission tests run the game as
 * a player, because root would pass over the file modes they set, and they put the modes back
 * before reading the results.
 */
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Integration.Tests;

/// <summary>The game, run as a process, on a data folder it cannot write, shares or cannot read a file of.</summary>
public class DataFolderTests
{
    [SkippableFact]
    public void A_folder_that_cannot_be_written_is_named_in_one_line_and_the_game_exits_3_touching_nothing()
    {
        Skip.IfNot(GameRun.CanRunAsPlayer, "needs Unix permissions, and a root run able to give up its power over them");
        // CanRunAsPlayer is already false on Windows; this return also shows the platform analyser
        // that the Unix calls below are not reached there.
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var prefs = dir.File("preferences.json");
        File.WriteAllText(prefs, "{\"version\":1,\"values\":{\"TotalCashA\":{\"type\":\"int\",\"value\":900}}}");
        // Directory listings come in no promised order, so both are sorted before they are
        // compared.
        var before = Directory.GetFileSystemEntries(dir.Path).Order(StringComparer.Ordinal).ToArray();
        File.SetUnixFileMode(dir.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute);
        try
        {
            // The second folder does not exist and cannot be created inside the read-only one; it
            // must give the same message and code as the first.
            foreach (var folder in new[] { dir.Path, Path.Combine(dir.Path, "cannot-be-made") })
            {
                var run = GameRun.Run(asPlayer: true, "--frames", "30", "--data-dir", folder, "--publisher", GameRun.NoPublisher());
                Assert.Equal(3, run.ExitCode);
                // Dropping empty entries removes the one after the final line break, so Single
                // really counts lines of text.
                var line = Assert.Single(run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
                Assert.Contains(folder, line, StringComparison.Ordinal);
                Assert.Contains("cannot be written", line, StringComparison.Ordinal);
            }
        }
        finally
        {
            // This is mode 755. It is restored in a finally block so that the temporary folder can
            // be cleaned up even when an assertion fails.
            File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_101_101);
        }
        Assert.Equal(before, Directory.GetFileSystemEntries(dir.Path).Order(StringComparer.Ordinal).ToArray());
        Assert.Equal(900, new PreferenceStore(prefs).GetInt("TotalCashA"));
    }

    [Fact]
    public void A_second_game_on_the_same_folder_is_told_the_first_is_running_and_exits_4()
    {
        using var dir = new TempFolder();
        // The test itself holds the claim for the length of this block, playing the first game;
        // leaving the block releases it.
        using (var first = DataFolder.TryClaim(dir.Path, out _, out _))
        {
            Assert.NotNull(first);
            var run = GameRun.Run(asPlayer: false, "--frames", "5", "--data-dir", dir.Path, "--publisher", GameRun.NoPublisher());
            Assert.Equal(4, run.ExitCode);
            Assert.Contains("already running", run.Errors, StringComparison.Ordinal);
            // The second game must give up before it writes any preferences into the folder it
            // does not own.
            Assert.False(File.Exists(dir.File("preferences.json")));
        }
        // Once the first has ended, the folder is free again.
        Assert.Equal(0, GameRun.Run(asPlayer: false, "--frames", "5", "--data-dir", dir.Path, "--publisher", GameRun.NoPublisher()).ExitCode);
    }

    [SkippableFact]
    public void A_save_or_preferences_file_that_cannot_be_opened_is_left_as_it_is_and_not_replaced()
    {
        Skip.IfNot(GameRun.CanRunAsPlayer, "needs Unix permissions, and a root run able to give up its power over them");
        if (OperatingSystem.IsWindows()) return;
        using var dir = new TempFolder();
        var save = dir.File(GameConstants_Quillon.SaveFileName);
        var prefs = dir.File("preferences.json");
        var earned = GameDataFile.Encode(new GameData { isPromoCodeApplied = true, isRated = true, miniMoregamesVersion = 3 });
        var progress = "{\"version\":1,\"values\":{\"TotalCashA\":{\"type\":\"int\",\"value\":4200}}}"u8.ToArray();
        File.WriteAllBytes(save, earned);
        File.WriteAllBytes(prefs, progress);
        // With no permission bits set, even the owner cannot open the file, though it still exists
        // and its folder can be listed.
        File.SetUnixFileMode(save, UnixFileMode.None);
        File.SetUnixFileMode(prefs, UnixFileMode.None);
        // Others than the owner may write in the folder: the game must not replace what it could not read.
        File.SetUnixFileMode(dir.Path, (UnixFileMode)0b111_111_111);

        // The test track changes the preferences as it rides; none of that may land on the unread file.
        var run = GameRun.Run(asPlayer: true, "--frames", "300", "--data-dir", dir.Path, "--publisher", GameRun.NoPublisher());

        Assert.True(run.ExitCode == 0, run.Errors);
        // The test needs read access again before it can compare the bytes.
        File.SetUnixFileMode(save, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.SetUnixFileMode(prefs, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        Assert.Equal(earned, File.ReadAllBytes(save));
        Assert.Equal(progress, File.ReadAllBytes(prefs));
        // A file that cannot be opened is not a damaged one, so no copy may be set aside under
        // that name.
        Assert.Empty(Directory.GetFiles(dir.Path, "*.damaged-*"));
        var log = File.ReadAllText(dir.File("RampRider.log"));
        Assert.Contains("GameData.dat could not be read", log, StringComparison.Ordinal);
        Assert.Contains("Preferences could not be read", log, StringComparison.Ordinal);
    }
}

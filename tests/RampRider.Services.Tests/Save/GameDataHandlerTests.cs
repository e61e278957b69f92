/*
 * Runs GameDataHandler on files in a SaveWorld and checks what is in memory, in the save file, in
 * the backup and among the files set aside. A test that needs an existing file writes it before
 * Start, because starting loads the record and writes it back at once. An unreadable save is set
 * aside first, then replaced by the backup if that reads, or else by a new record. Later saves go
 * through CheckInItSave, a pause or SetLocalData.
 */
using RampRider.Game;

namespace RampRider.Services.Tests;

public class GameDataHandlerTests
{
    [Fact]
    public void The_save_path_is_GameData_dat_in_the_data_folder()
    {
        using var w = new SaveWorld();
        Assert.Equal(w.SavePath, GameConstants_Quillon.LocalGameDataPath);
    }

    [Fact]
    public void First_run_ever_creates_a_new_record_and_writes_it_at_once()
    {
        using var w = new SaveWorld();
        var handler = w.Start();
        Assert.Same(handler, GameDataHandler.Instance);
        Assert.NotNull(handler.GameData);
        Assert.Equal(new GameData().ToJson(), handler.GameData!.ToJson());
        // Read from disk with no save call in between, which shows that starting alone wrote the
        // file.
        Assert.Equal(new GameData().ToJson(), w.ReadSaveFile().ToJson());
        Assert.Empty(w.SetAsideFiles());
    }

    [Fact]
    public void An_existing_file_is_loaded_and_written_back()
    {
        using var w = new SaveWorld();
        var saved = new GameData { isRated = true, miniMoregames = ["com.a.b"], miniMoregamesVersion = 3 };
        File.WriteAllBytes(w.SavePath, GameDataFile.Encode(saved));
        var handler = w.Start();
        Assert.Equal(saved.ToJson(), handler.GameData!.ToJson());
        Assert.Equal(saved.ToJson(), w.ReadSaveFile().ToJson());
    }

    [Fact]
    public void A_file_from_the_classic_serializer_is_loaded_and_rewritten_in_our_layout()
    {
        using var w = new SaveWorld();
        File.WriteAllBytes(w.SavePath, ClassicSaveFixture.Build("Old.Game.Library, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null",
            true, true, ["com.q.one", "com.q.two"], 6, capacity: 4, withExtraMembers: true));
        var handler = w.Start();
        Assert.True(handler.GameData!.isPromoCodeApplied);
        Assert.Equal(["com.q.one", "com.q.two"], handler.GameData.miniMoregames);
        // Comparing whole files shows that the fixture's extra members and two spare list slots
        // are gone after the rewrite.
        Assert.Equal(GameDataFile.Encode(handler.GameData), File.ReadAllBytes(w.SavePath));
    }

    [Fact]
    public void A_damaged_file_is_kept_aside_with_a_log_line_before_a_new_record_replaces_it()
    {
        using var w = new SaveWorld();
        // The first 40 bytes keep a valid beginning but lose the end of the record. No backup is
        // planted, so the handler has to fall back to a new record.
        var damaged = GameDataFile.Encode(new GameData { isRated = true, miniMoregames = ["com.a.b"] })[..40];
        File.WriteAllBytes(w.SavePath, damaged);
        var handler = w.Start();

        var aside = Assert.Single(w.SetAsideFiles());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.True(w.Log.Contains("GameData.dat is damaged"));
        Assert.True(w.Log.Contains("kept aside as " + Path.GetFileName(aside)));
        Assert.Equal(new GameData().ToJson(), handler.GameData!.ToJson());
        Assert.Equal(new GameData().ToJson(), w.ReadSaveFile().ToJson());
    }

    [Fact]
    public void A_damaged_file_with_a_readable_backup_is_kept_aside_and_the_backup_restored()
    {
        using var w = new SaveWorld();
        var earned = new GameData { isPromoCodeApplied = true, isRated = true, miniMoregames = ["com.a.b"], miniMoregamesVersion = 4 };
        // The backup must be in place before Start, as the choice between restoring and creating
        // is made during the load.
        File.WriteAllBytes(GameDataHandler.BackupPath(w.SavePath), GameDataFile.Encode(earned));
        File.WriteAllBytes(w.SavePath, [0x00, 0x01, 0x02]);
        var handler = w.Start();

        // The file set aside holds the damaged bytes unchanged, not the restored record.
        Assert.Equal([0x00, 0x01, 0x02], File.ReadAllBytes(Assert.Single(w.SetAsideFiles())));
        Assert.Equal(earned.ToJson(), handler.GameData!.ToJson());
        Assert.Equal(earned.ToJson(), w.ReadSaveFile().ToJson());
        Assert.True(w.Log.Contains("GameData.dat restored from GameData.dat.bak"));
    }

    [Fact]
    public void Each_save_keeps_the_previous_readable_file_as_the_backup()
    {
        using var w = new SaveWorld();
        var handler = w.Start();
        var backup = GameDataHandler.BackupPath(w.SavePath);
        // A backup exists from the first save on, so a damaged file always has one to come back from.
        Assert.Equal(File.ReadAllBytes(w.SavePath), File.ReadAllBytes(backup));

        handler.GameData!.isRated = true;
        handler.CheckInItSave();
        Assert.True(GameDataFile.TryDecode(File.ReadAllBytes(backup), out var previous, out _));
        // The backup is one save behind: the main file now has isRated set, the backup still has
        // the state from the start.
        Assert.False(previous.isRated);

        handler.GameData.miniMoregamesVersion = 2;
        handler.CheckInItSave();
        Assert.True(GameDataFile.TryDecode(File.ReadAllBytes(backup), out previous, out _));
        Assert.True(previous.isRated);
        // This save moved the isRated state into the backup, while version 2 is so far only in the
        // main file.
        Assert.Equal(0, previous.miniMoregamesVersion);

        // A damaged main file never becomes the backup.
        File.WriteAllBytes(w.SavePath, [9, 9, 9]);
        // The save has to check the old main file before copying it; copying blindly would replace
        // the last good backup with these three bytes.
        handler.CheckInItSave();
        Assert.True(GameDataFile.TryDecode(File.ReadAllBytes(backup), out previous, out _));
        Assert.True(previous.isRated);
    }

    [Fact]
    public void Getting_the_json_of_a_file_gives_the_record_or_nothing()
    {
        using var w = new SaveWorld();
        var handler = w.Start();
        var other = Path.Combine(w.DataDir, "other.dat");
        // A missing file and an unreadable one both give an empty string, so a caller can't tell
        // them apart by the result.
        Assert.Equal("", handler.getLocalGameData(other));
        File.WriteAllBytes(other, [1, 2, 3]);
        Assert.Equal("", handler.getLocalGameData(other));
        Assert.True(File.Exists(other)); // reading alone never moves a file
        var record = new GameData { isPromoCodeApplied = true, miniMoregamesVersion = 8 };
        File.WriteAllBytes(other, GameDataFile.Encode(record));
        Assert.Equal(record.ToJson(), handler.getLocalGameData(other));
    }

    [Fact]
    public void Pausing_writes_the_record_and_a_change_not_saved_before_a_reload_is_lost()
    {
        using var w = new SaveWorld();
        var handler = w.Start();
        handler.GameData!.isRated = true;
        // Pausing must save by itself; no save method is called here.
        w.Runtime.SetPaused(true);
        Assert.True(w.ReadSaveFile().isRated);
        w.Runtime.SetPaused(false);

        handler.GameData.miniMoregamesVersion = 42;
        handler.NoInternetLoadGameData();
        // The reload takes its values from the file written at the pause: isRated was in it,
        // version 42 was not.
        Assert.Equal(0, handler.GameData.miniMoregamesVersion);
        Assert.True(handler.GameData.isRated);
    }

    [Fact]
    public void Saving_before_any_record_exists_writes_nothing()
    {
        using var w = new SaveWorld();
        var handler = new RampRider.Engine.SceneObject("Services").AddComponent<GameDataHandler>();
        // Disabled before the first step, so the start-up that would load or create a record
        // doesn't run.
        handler.Enabled = false; // created, never run: no record loaded yet
        w.Runtime.Step(1f / 60f);
        Assert.Null(handler.GameData);
        // The path and the record passed in are both usable, so the refusal rests only on the
        // handler having no record of its own yet.
        handler.SetLocalData(w.SavePath, new GameData { isRated = true });
        handler.CheckInItSave();
        w.Runtime.SetPaused(true);
        Assert.False(File.Exists(w.SavePath));
    }

    [Fact]
    public void Saving_to_another_path_writes_the_given_record_whole()
    {
        using var w = new SaveWorld();
        var handler = w.Start();
        // The test doesn't create the "cloud" folder, so the save can't count on the target folder
        // being there.
        var path = Path.Combine(w.DataDir, "cloud", "copy.dat");
        var record = new GameData { miniMoregames = ["x"], miniMoregamesVersion = 1 };
        handler.SetLocalData(path, record);
        Assert.True(GameDataFile.TryDecode(File.ReadAllBytes(path), out var back, out var error), error);
        Assert.Equal(record.ToJson(), back.ToJson());
        // No temporary file may be left beside the target once the save is done.
        Assert.False(File.Exists(path + ".tmp"));
    }
}

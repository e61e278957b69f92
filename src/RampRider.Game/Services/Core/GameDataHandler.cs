using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Owns the services' save record: reads it from "GameData.dat" in the data folder when it first runs, creates it
/// when there is none, and writes it back after every load, on pause and on quit. "GameData.dat.bak" holds the
/// last good record: written when there is none, and before a save replaces a good file that differs from it. A
/// damaged file (not a record, not a regular file, too large) is kept aside under another name (with a log line),
/// then the backup is restored if it is good, else a new record takes its place; a file that cannot be opened
/// (no permission) is left as it is and not written over this run.
/// </summary>
public sealed class GameDataHandler : Component
{
    public static GameDataHandler? Instance;

    /// <summary>The record; null until loaded, and saves before then do nothing.</summary>
    public GameData? GameData;

    // A damaged file that could not be moved aside stays where it is, untouched, for the rest of the run.
    private string? _protectedPath;
    private bool _protectedSaid;

    protected override void OnCreated() => Instance = this;

    protected override void OnDestroyed()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnFirstRun() => NoInternetLoadGameData();

    protected override void OnPause(bool paused)
    {
        if (!paused || Instance == null) return;
        SetLocalData(GameConstants_Quillon.LocalGameDataPath, Instance.GameData);
    }

    // The native bridge also saves on quit; saving here too keeps the record when no bridge is in the scene.
    protected override void OnQuit()
    {
        if (Instance == this) SetLocalData(GameConstants_Quillon.LocalGameDataPath, GameData);
    }

    /// <summary>(Re)loads the record from the save file, or creates it; then writes it back.</summary>
    public void NoInternetLoadGameData()
    {
        var path = GameConstants_Quillon.LocalGameDataPath;
        var status = ReadRecord(path, out var loaded, out var reason);
        if (loaded != null)
        {
            GameData = loaded;
            CheckInItSave();
            return;
        }
        var backup = BackupPath(path);
        ReadRecord(backup, out var restored, out _);
        if (status == DurableFile.ReadStatus.Unreadable)
        {
            // A file that cannot be opened is not damaged: it stays as it is and is not written over this run.
            Log.Error($"GameDataHandler: {GameConstants_Quillon.SaveFileName} could not be read ({reason}); it is left as it is and not replaced this run.");
            _protectedPath = Path.GetFullPath(path);
            GameData = restored ?? new GameData();
            return;
        }
        if (status != DurableFile.ReadStatus.Missing && DurableFile.SetAside(path, reason) == null && File.Exists(path))
        {
            Log.Error($"GameDataHandler: {GameConstants_Quillon.SaveFileName} is left in place and will not be overwritten this run.");
            _protectedPath = Path.GetFullPath(path);
        }
        if (restored != null)
        {
            Log.Error($"GameDataHandler: {GameConstants_Quillon.SaveFileName} restored from {Path.GetFileName(backup)}.");
            GameData = restored;
        }
        else
        {
            InitGameData();
        }
        SetLocalData(path, GameData);
    }

    /// <summary>Where the last good record is kept, to come back from a damaged save file.</summary>
    public static string BackupPath(string filePath) => filePath + ".bak";

    /// <summary>The JSON form of the record in <paramref name="filepath"/>; "" when there is no file or it cannot be read.</summary>
    public string getLocalGameData(string filepath) => ReadRecord(filepath, out var data, out _) == DurableFile.ReadStatus.Read && data != null ? data.ToJson() : "";

    /// <summary>Writes <paramref name="gameData"/> to <paramref name="filePath"/> (whole, atomically), once a record is loaded.</summary>
    public void SetLocalData(string filePath, GameData? gameData)
    {
        if (GameData == null || gameData == null) return;
        if (_protectedPath != null && string.Equals(Path.GetFullPath(filePath), _protectedPath, StringComparison.Ordinal))
        {
            if (!_protectedSaid) Log.Error($"GameDataHandler: not saving over the {GameConstants_Quillon.SaveFileName} that was left as it is.");
            _protectedSaid = true;
            return;
        }
        try
        {
            var bytes = GameDataFile.Encode(gameData);
            KeepBackup(filePath, bytes);
            DurableFile.WriteAllBytes(filePath, bytes);
            if (!File.Exists(BackupPath(filePath))) DurableFile.WriteAllBytes(BackupPath(filePath), bytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Log.Error($"GameDataHandler: could not save {filePath}: {ex.Message}");
        }
    }

    /// <summary>Replaces the record by a new one with the values on creation.</summary>
    public void InitGameData() => GameData = new GameData();

    /// <summary>Writes the current record to the save file.</summary>
    public void CheckInItSave() => SetLocalData(GameConstants_Quillon.LocalGameDataPath, GameData);

    // Before the file is replaced, a good record in it becomes the backup, unless the backup already holds it.
    private static void KeepBackup(string filePath, byte[] next)
    {
        if (DurableFile.TryRead(filePath, GameDataFile.MaxFileBytes, out var current, out _) != DurableFile.ReadStatus.Read) return;
        if (current.AsSpan().SequenceEqual(next) && File.Exists(BackupPath(filePath))) return;
        if (!GameDataFile.TryDecode(current, out _, out _)) return;
        var backup = BackupPath(filePath);
        if (DurableFile.TryRead(backup, GameDataFile.MaxFileBytes, out var kept, out _) == DurableFile.ReadStatus.Read && kept.AsSpan().SequenceEqual(current)) return;
        DurableFile.WriteAllBytes(backup, current);
    }

    private static DurableFile.ReadStatus ReadRecord(string path, out GameData? data, out string reason)
    {
        data = null;
        var status = DurableFile.TryRead(path, GameDataFile.MaxFileBytes, out var bytes, out reason);
        if (status != DurableFile.ReadStatus.Read) return status;
        if (GameDataFile.TryDecode(bytes, out data, out var error)) return status;
        reason = error;
        return DurableFile.ReadStatus.Damaged;
    }
}

using RampRider.Engine;

namespace RampRider.Game;

/// <summary>
/// Owns the services' save record: reads it from "GameData.dat" in the data folder when it first runs, creates it
/// when there is none, and writes it back after every load, on pause and on quit. Each save first keeps the
/// previous readable file as "GameData.dat.bak". A file that cannot be read is kept aside under another name
/// (with a log line), then the backup is restored if it is readable, else a new record takes its place: a
/// damaged or foreign file is never silently destroyed.
/// </summary>
public sealed class GameDataHandler : Component
{
    public static GameDataHandler? Instance;

    /// <summary>The record; null until loaded, and saves before then do nothing.</summary>
    public GameData? GameData;

    // A damaged file that could not be moved aside stays where it is, untouched, for the rest of the run.
    private string? _protectedPath;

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
        var json = ReadFile(path, out var reason);
        GameData? loaded = null;
        if (json.Length > 0 && !GameData.TryParse(json, out loaded, out var parseError)) reason = parseError;
        if (loaded != null)
        {
            GameData = loaded;
            CheckInItSave();
            return;
        }
        if (File.Exists(path) && DurableFile.SetAside(path, reason) == null && File.Exists(path))
        {
            Log.Error($"GameDataHandler: {GameConstants_Quillon.SaveFileName} is left in place and will not be overwritten this run.");
            _protectedPath = Path.GetFullPath(path);
        }
        var backup = BackupPath(path);
        if (ReadFile(backup, out _) is { Length: > 0 } backupJson && GameData.TryParse(backupJson, out var restored, out _))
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

    /// <summary>Where a save keeps the previous readable file.</summary>
    public static string BackupPath(string filePath) => filePath + ".bak";

    /// <summary>The JSON form of the record in <paramref name="filepath"/>; "" when there is no file or it cannot be read.</summary>
    public string getLocalGameData(string filepath) => ReadFile(filepath, out _);

    /// <summary>Writes <paramref name="gameData"/> to <paramref name="filePath"/> (whole, atomically), once a record is loaded.</summary>
    public void SetLocalData(string filePath, GameData? gameData)
    {
        if (GameData == null || gameData == null) return;
        if (_protectedPath != null && string.Equals(Path.GetFullPath(filePath), _protectedPath, StringComparison.Ordinal))
        {
            Log.Error($"GameDataHandler: not saving over the damaged {GameConstants_Quillon.SaveFileName} that could not be kept aside.");
            return;
        }
        try
        {
            var bytes = GameDataFile.Encode(gameData);
            KeepBackup(filePath, bytes);
            DurableFile.WriteAllBytes(filePath, bytes);
        }
        catch (Exception ex)
        {
            Log.Error($"GameDataHandler: could not save {filePath}: {ex.Message}");
        }
    }

    /// <summary>Replaces the record by a new one with the values on creation.</summary>
    public void InitGameData() => GameData = new GameData();

    /// <summary>Writes the current record to the save file.</summary>
    public void CheckInItSave() => SetLocalData(GameConstants_Quillon.LocalGameDataPath, GameData);

    // The file about to be replaced becomes the backup, if it is a readable record other than the new one.
    private static void KeepBackup(string filePath, byte[] next)
    {
        if (!File.Exists(filePath)) return;
        var info = new FileInfo(filePath);
        if (info.Length > GameDataFile.MaxFileBytes) return;
        var current = File.ReadAllBytes(filePath);
        if (current.AsSpan().SequenceEqual(next) || !GameDataFile.TryDecode(current, out _, out _)) return;
        DurableFile.WriteAllBytes(BackupPath(filePath), current);
    }

    private static string ReadFile(string path, out string reason)
    {
        reason = "";
        try
        {
            if (!File.Exists(path)) { reason = "no file"; return ""; }
            var info = new FileInfo(path);
            if (info.Length > GameDataFile.MaxFileBytes) { reason = $"{info.Length} bytes, too large for a save record"; return ""; }
            if (GameDataFile.TryDecode(File.ReadAllBytes(path), out var data, out var error)) return data.ToJson();
            reason = error;
            return "";
        }
        catch (Exception ex)
        {
            reason = $"{ex.GetType().Name}: {ex.Message}";
            return "";
        }
    }
}

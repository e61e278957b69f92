using System.Globalization;
using RampRider.Engine;

namespace RampRider.Content.Levels;

/// <summary>The level files shipped with the game (embedded in this assembly), read and checked on demand.</summary>
public static class LevelLibrary
{
    /// <summary>How many levels the game has; level numbers run from 1 to this.</summary>
    public const int Count = 20;

    private static readonly LevelFile?[] Cache = new LevelFile?[Count + 1];
    private static readonly object Gate = new();

    /// <summary>The file name of a level, "level01.json" to "level20.json".</summary>
    public static string FileName(int number) => string.Create(CultureInfo.InvariantCulture, $"level{number:00}.json");

    /// <summary>The text of a shipped level file, or null when the game has no such level.</summary>
    public static string? ReadShipped(int number)
    {
        if (number is < 1 or > Count) return null;
        using var stream = typeof(LevelLibrary).Assembly.GetManifestResourceStream("RampRider.Levels." + FileName(number));
        if (stream == null) return null;
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>A shipped level; throws <see cref="LevelFileException"/> when it is missing or bad (the tests keep that from shipping).</summary>
    public static LevelFile Load(int number)
    {
        lock (Gate)
        {
            if (number is >= 1 and <= Count && Cache[number] is { } cached) return cached;
        }
        var json = ReadShipped(number) ?? throw new LevelFileException([new LevelProblem(FileName(number), "(file)", $"the game has no level {number} (levels 1 to {Count})")]);
        var level = Parse(json, FileName(number));
        lock (Gate) Cache[number] = level;
        return level;
    }

    /// <summary>A shipped level, or null with a log line saying why when it is missing or bad.</summary>
    public static LevelFile? TryLoad(int number)
    {
        try
        {
            return Load(number);
        }
        catch (LevelFileException e)
        {
            Log.Warning($"---- Level {number} cannot be built: {e.Message}");
            return null;
        }
    }

    /// <summary>Reads and checks a level file; throws <see cref="LevelFileException"/> listing every problem.</summary>
    public static LevelFile Parse(string json, string fileName)
    {
        var (level, problems) = LevelReader.Read(json, fileName);
        if (level != null) LevelChecker.CheckCourse(level, fileName, problems);
        if (problems.Count > 0 || level == null) throw new LevelFileException(problems);
        return level;
    }
}

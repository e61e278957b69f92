namespace RampRider.Content.Levels;

/// <summary>
/// "check-levels [FILE...]": checks the named level files, or every shipped level when none is named, printing
/// one line per problem (file: field: why). Exit code 0 when all are good, 1 on a problem, 2 on a file that cannot be read.
/// </summary>
public static class LevelCheckCommand
{
    public const string Name = "check-levels";

    public static int Run(IReadOnlyList<string> files, TextWriter output, TextWriter errors)
    {
        int problems = 0, checkedFiles = 0;
        bool unreadable = false;
        void Report(IReadOnlyList<LevelProblem> found)
        {
            checkedFiles++;
            problems += found.Count;
            foreach (var p in found) errors.WriteLine(p.ToString());
        }

        if (files.Count == 0)
        {
            for (int n = 1; n <= LevelLibrary.Count; n++)
            {
                var json = LevelLibrary.ReadShipped(n);
                if (json == null)
                {
                    Report([new LevelProblem(LevelLibrary.FileName(n), "(file)", "not shipped with the game")]);
                    continue;
                }
                Report(LevelChecker.Check(json, LevelLibrary.FileName(n)));
            }
        }
        foreach (var file in files)
        {
            string json;
            try
            {
                json = File.ReadAllText(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"{file}: (file): cannot be read: {e.Message}");
                unreadable = true;
                continue;
            }
            Report(LevelChecker.Check(json, file));
        }
        output.WriteLine(problems == 0 && !unreadable
            ? $"check-levels: {checkedFiles} level file(s) good"
            : $"check-levels: {problems} problem(s) in {checkedFiles} level file(s){(unreadable ? ", and unreadable files" : "")}");
        return unreadable ? 2 : problems == 0 ? 0 : 1;
    }
}

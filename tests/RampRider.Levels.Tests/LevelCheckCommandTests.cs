/*
 * Runs LevelCheckCommand on one level file that is good, damaged or absent, and checks the exit
 * code and the messages written to the error output.
 */
using RampRider.Content.Levels;

namespace RampRider.Levels.Tests;

public sealed class LevelCheckCommandTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps test cases from sharing a folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "ramprider-check-" + Guid.NewGuid().ToString("N"));

    public LevelCheckCommandTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("good", 0)]
    [InlineData("bad", 1)]
    [InlineData("missing", 2)]
    public void Check_levels_exits_non_zero_on_a_problem_and_names_the_file_and_field(string kind, int code)
    {
        var good = LevelLibrary.ReadShipped(1)!;
        // For "missing" neither write below happens, so the path names no file and the exit code
        // is 2.
        string path = Path.Combine(_dir, "level01.json");
        if (kind == "good") File.WriteAllText(path, good);
        // Renaming one key causes two faults: the required finish is gone and finnish is unknown.
        if (kind == "bad") File.WriteAllText(path, good.Replace("\"finish\":", "\"finnish\":", StringComparison.Ordinal));
        using var output = new StringWriter();
        using var errors = new StringWriter();
        Assert.Equal(code, LevelCheckCommand.Run([path], output, errors));
        if (kind == "bad")
        {
            Assert.Contains($"{path}: finish: missing", errors.ToString(), StringComparison.Ordinal);
            Assert.Contains($"{path}: finnish: unknown field", errors.ToString(), StringComparison.Ordinal);
        }
        if (kind == "good") Assert.Equal("", errors.ToString());
    }
}

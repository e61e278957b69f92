/*
 * Checks the level files that ship with the game, going through LevelLibrary to read them and
 * LevelChecker to judge them. One test runs per file found; the others cover missing files, night
 * levels and numbers out of range.
 */
using RampRider.Content.Levels;

namespace RampRider.Levels.Tests;

public sealed class ShippedLevelsTests
{
    /// <summary>
    /// Skips numbers without a file, so a missing level produces no row here. The test that lists
    /// missing files is the one that reports it.
    /// </summary>
    public static TheoryData<int> Shipped()
    {
        var data = new TheoryData<int>();
        for (int n = 1; n <= LevelLibrary.Count; n++)
            if (LevelLibrary.ReadShipped(n) != null) data.Add(n);
        return data;
    }

    [Theory]
    [MemberData(nameof(Shipped))]
    public void A_shipped_level_file_passes_the_checker(int number)
    {
        var json = LevelLibrary.ReadShipped(number)!;
        var problems = LevelChecker.Check(json, LevelLibrary.FileName(number));
        Assert.True(problems.Count == 0, string.Join(Environment.NewLine, problems));
        var level = LevelLibrary.Load(number);
        Assert.Equal(number, level.Number);
        Assert.NotEmpty(level.RidingLine);
    }

    [Fact]
    public void Every_level_of_the_game_ships_with_a_file_and_the_night_ones_are_lit()
    {
        var missing = Enumerable.Range(1, LevelLibrary.Count).Where(n => LevelLibrary.ReadShipped(n) == null).ToList();
        Assert.True(missing.Count == 0, "no file for level(s) " + string.Join(", ", missing));
        int[] nights = [2, 5, 8, 11, 14, 17, 20];
        for (int n = 1; n <= LevelLibrary.Count; n++)
        {
            var level = LevelLibrary.Load(n);
            // Compares in both directions: a listed level must be dark, and an unlisted one must
            // not be.
            Assert.Equal(nights.Contains(n), level.Night);
            if (level.Night) Assert.Contains(level.Pieces, p => p.Type == LevelPieceTypes.Lamp);
        }
    }

    [Fact]
    public void No_level_outside_one_to_twenty()
    {
        Assert.Null(LevelLibrary.ReadShipped(0));
        Assert.Null(LevelLibrary.ReadShipped(LevelLibrary.Count + 1));
        // TryLoad answers an unknown number with null, where Load throws.
        Assert.Null(LevelLibrary.TryLoad(0));
        Assert.Throws<LevelFileException>(() => LevelLibrary.Load(LevelLibrary.Count + 1));
    }
}

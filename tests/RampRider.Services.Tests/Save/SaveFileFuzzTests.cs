/*
 * Throws thousands of altered save files at the decoder and at the running handler. The first test
 * calls GameDataFile directly: input is either refused with a reason or decoded to a record that
 * survives another round trip. The second puts each file in place of the save and reloads,
 * checking that unreadable bytes are kept aside before anything overwrites them. Both use fixed
 * Mutator seeds and end with a minimum count of refusals, so that mild mutations can't make them
 * pass emptily.
 */
using RampRider.Game;

namespace RampRider.Services.Tests;

public class SaveFileFuzzTests
{
    /// <summary>
    /// The classic seed adds what the other two lack: a null entry, a repeated name, spare capacity
    /// and extra members.
    /// </summary>
    private static byte[][] Seeds() =>
    [
        GameDataFile.Encode(new GameData { isRated = true, miniMoregames = ["com.quillon.offroadjeep", "com.quillon.citytaxi"], miniMoregamesVersion = 2 }),
        GameDataFile.Encode(new GameData()),
        ClassicSaveFixture.Build("Old.Library", true, false, ["a.b", null, "a.b"], 5, capacity: 8, withExtraMembers: true),
    ];

    [Fact]
    public void Random_and_mutated_save_files_never_throw_and_what_reads_rewrites_stably()
    {
        var m = new Mutator(7);
        var seeds = Seeds();
        int refused = 0;
        for (int i = 0; i < 5000; i++)
        {
            // Every tenth case, 500 in all, is random bytes; the other 4500 are mutations that
            // cycle through the three seeds.
            var bytes = i % 10 == 9 ? m.RandomBytes(400) : m.MutateBytes(seeds[i % seeds.Length]);
            bool ok;
            GameData? data;
            string error;
            try
            {
                ok = GameDataFile.TryDecode(bytes, out data, out error);
            }
            catch (Exception ex)
            {
                Assert.Fail($"case {i}: decoding threw {ex.GetType().Name}: {ex.Message}");
                // The compiler doesn't take Assert.Fail as an exit when it checks assignments, so
                // without this return ok, data and error would count as unassigned below.
                return;
            }
            if (!ok)
            {
                refused++;
                Assert.False(string.IsNullOrEmpty(error), $"case {i}: refused without a reason");
                continue;
            }
            // A mutation may still decode, to other values than its seed had, so the result is
            // compared with its own rewrite and not with the seed.
            Assert.True(GameDataFile.TryDecode(GameDataFile.Encode(data!), out var again, out var againError), $"case {i}: {againError}");
            Assert.Equal(data!.ToJson(), again.ToJson());
        }
        Assert.True(refused > 2500, $"only {refused} of 5000 mutated files were refused; the mutations are too mild");
    }

    [Fact]
    public void Every_damaged_save_file_is_kept_aside_before_a_new_record_replaces_it()
    {
        var m = new Mutator(99);
        var seeds = Seeds();
        using var w = new SaveWorld();
        var handler = w.Start();
        int damagedSeen = 0;
        for (int i = 0; i < 600; i++)
        {
            var bytes = m.MutateBytes(seeds[i % seeds.Length]);
            File.WriteAllBytes(w.SavePath, bytes);
            // Cleared in each round, so that the single file expected below can only come from
            // this reload.
            foreach (var f in w.SetAsideFiles()) File.Delete(f);
            File.Delete(GameDataHandler.BackupPath(w.SavePath)); // no backup to restore: a damaged file must give a new record
            // The test decodes the same bytes first, which decides the branch to check and gives
            // the record to expect.
            bool readable = GameDataFile.TryDecode(bytes, out var expected, out _);

            handler.NoInternetLoadGameData();

            var aside = w.SetAsideFiles();
            if (readable)
            {
                Assert.Empty(aside);
                Assert.Equal(expected!.ToJson(), handler.GameData!.ToJson());
            }
            else
            {
                damagedSeen++;
                var kept = Assert.Single(aside);
                Assert.Equal(bytes, File.ReadAllBytes(kept));
                Assert.Equal(new GameData().ToJson(), handler.GameData!.ToJson());
            }
            // Either way the file on disk is now a readable record equal to the one in memory.
            Assert.Equal(handler.GameData.ToJson(), w.ReadSaveFile().ToJson());
        }
        Assert.True(damagedSeen > 200, $"only {damagedSeen} damaged files in 600");
    }
}

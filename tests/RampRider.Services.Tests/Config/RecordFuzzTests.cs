/*
 * Feeds thousands of damaged or random texts to the record reader, which must refuse each with a
 * reason or accept it without throwing. The test loop makes the texts from one Mutator, and Check
 * tries each as three record types, returning 1 for an accepted text so the loop can count them.
 * What is accepted must also survive being written and read again.
 */
using RampRider.Content;
using RampRider.Game;

namespace RampRider.Services.Tests;

public class RecordFuzzTests
{
    [Fact]
    public void Random_and_mutated_documents_never_throw_and_what_reads_writes_back_stably()
    {
        // Every case draws from this one generator, so case 1234 can be replayed only by running
        // the loop from case 0.
        var m = new Mutator(20261223);
        string[] seeds = [PackedConfig.BaseDataText, PackedConfig.CommonDataText, new GameData { miniMoregames = ["a"] }.ToJson(), """{"isalterAds":true}"""];
        int accepted = 0;
        for (int i = 0; i < 4000; i++)
        {
            string text = i % 5 == 4 ? m.RandomJsonish() : m.MutateText(seeds[i % seeds.Length]);
            accepted += Check<BaseData>(text, i) + Check<CommonData>(text, i) + Check<GameData>(text, i);
        }
        // Some mutations keep a valid document (a changed value, an unknown key); those must round-trip too.
        Assert.True(accepted > 100, $"only {accepted} mutated documents were accepted; the mutator barely exercised the reader");
    }

    private static int Check<T>(string text, int caseNumber) where T : class, new()
    {
        bool ok;
        T? record;
        string error;
        try
        {
            ok = RecordJson.TryParse<T>(text, out record, out error);
        }
        catch (Exception ex)
        {
            Assert.Fail($"case {caseNumber}: {typeof(T).Name} parse threw {ex.GetType().Name}: {ex.Message}");
            return 0;
        }
        if (!ok)
        {
            Assert.False(string.IsNullOrEmpty(error), $"case {caseNumber}: refused without a reason");
            return 0;
        }
        // The input may hold unknown keys or odd spacing, so the comparison is between the first
        // and second output, not with the input.
        var json = RecordJson.ToJson(record!);
        Assert.True(RecordJson.TryParse<T>(json, out var again, out var againError), $"case {caseNumber}: own output refused: {againError}");
        Assert.Equal(json, RecordJson.ToJson(again!));
        return 1;
    }
}

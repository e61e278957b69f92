/*
 * Damages valid server times and requires that the parser never throws, and that a time it accepts
 * can be written out, read again and come back equal.
 */
using System.Globalization;
using RampRider.Game;

namespace RampRider.Services.Tests;

public class ServerTimeFuzzTests
{
    [Fact]
    public void Random_and_mutated_time_answers_never_throw_and_what_parses_is_the_written_time()
    {
        var m = new Mutator(424242);
        // Padded and unpadded forms, the last second a DateTime can name in whole seconds, and a
        // leap day, which one changed digit in the year can make invalid.
        string[] seeds = ["07-03-2024#09:05:00", "7-3-2024#9:5:0", "31-12-9999#23:59:59", "29-02-2024#00:00:00"];
        int accepted = 0;
        for (int i = 0; i < 4000; i++)
        {
            string text = m.MutateText(seeds[i % seeds.Length]);
            bool ok;
            DateTime value;
            try
            {
                ok = ServerTime.TryParse(text, out value, out _);
            }
            catch (Exception ex)
            {
                Assert.Fail($"case {i} '{text}': threw {ex.GetType().Name}: {ex.Message}");
                return;
            }
            if (!ok) continue;
            accepted++;
            // Written day first and without padding, so 07-03-2024#09:05:00 becomes
            // 7-3-2024#9:5:0. The invariant culture keeps ':' from turning into a local time
            // separator.
            var written = value.ToString("d-M-yyyy#H:m:s", CultureInfo.InvariantCulture);
            Assert.True(ServerTime.TryParse(written, out var again, out var error), $"case {i}: '{written}' refused: {error}");
            Assert.Equal(value, again);
        }
        Assert.True(accepted > 50, $"only {accepted} accepted");
    }
}

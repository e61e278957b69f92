/*
 * Damages the packed documents at random and compares the validator with the game's own parsers.
 * The validator must return findings instead of throwing, and a text without findings must be
 * readable by BaseData or CommonData. The reverse is not required: a text with findings may still
 * load.
 */
using System.Text;
using RampRider.Content;
using RampRider.Game;
using RampRider.PublisherServer;

namespace RampRider.Integration.Tests;

public class ValidatorFuzzTests
{
    private static readonly string[] Pieces = ["{", "}", "[", "]", ",", ":", "\"", "null", "true", "1.5", "-7", "99", "\"\\ud800\"", "\"\\u00\"", "\\", "\"MenuAds\"", "\"Promo\"", "\"x\"", "\u2028", "\0"];

    [Fact]
    public void Mutated_documents_never_make_the_validator_throw_and_a_clean_report_means_the_game_reads_it()
    {
        // The fixed seed repeats the same sequence, so a failing case number can be run again.
        var random = new Random(31337);
        string[] seeds = [PackedConfig.BaseDataText, PackedConfig.CommonDataText];
        int clean = 0;
        for (int i = 0; i < 3000; i++)
        {
            // Kind and seed text both follow the parity of i, which keeps them matched.
            var kind = i % 2 == 0 ? DocumentKind.Base : DocumentKind.Common;
            var sb = new StringBuilder(seeds[i % 2]);
            for (int e = 0, n = 1 + random.Next(3); e < n; e++)
            {
                int at = random.Next(sb.Length + 1);
                // A removal takes 1 to 5 characters, cut to what is left: 2 characters from the
                // end it takes at most 2. At the very end there is nothing to remove, so a piece
                // is inserted.
                if (random.Next(2) == 0 && at < sb.Length) sb.Remove(at, Math.Min(1 + random.Next(5), sb.Length - at));
                else sb.Insert(at, Pieces[random.Next(Pieces.Length)]);
            }
            var text = sb.ToString();
            IReadOnlyList<Finding> findings;
            try
            {
                findings = DocumentValidator.Validate(text, kind);
            }
            catch (Exception ex)
            {
                Assert.Fail($"case {i}: the validator threw {ex.GetType().Name}: {ex.Message}");
                // Assert.Fail throws, but the compiler needs this return to see findings as
                // assigned below.
                return;
            }
            Assert.All(findings, f => Assert.True(f.Line >= 1 && f.Column >= 1, $"case {i}: {f}"));
            if (findings.Count > 0) continue;
            clean++;
            bool reads = kind == DocumentKind.Base ? BaseData.TryParse(text, out _, out var e1) : CommonData.TryParse(text, out _, out e1);
            Assert.True(reads, $"case {i}: validated clean but the game refuses it: {e1}\n{text}");
        }
        // Guards against an empty pass in which hardly any text reached the parser check.
        Assert.True(clean > 50, $"only {clean} clean documents");
    }
}

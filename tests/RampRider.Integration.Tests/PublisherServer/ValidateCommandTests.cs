/*
 * Runs the validate command on small JSON documents and checks its exit code and printed report.
 * Run stores a text as a file in a temporary folder, calls Cli.Validate on it and hands back both
 * results. The tests expect 0 for a valid document, 1 for a document with errors and 2 for a call
 * that cannot be carried out. The last test leaves the command aside and asks DocumentValidator
 * directly which kind it takes a document for.
 */
using RampRider.Content;
using RampRider.PublisherServer;

namespace RampRider.Integration.Tests;

public class ValidateCommandTests
{
    /// <summary>
    /// The path goes first and the extra options follow it. The report is copied into a string
    /// before the writer and the temporary folder are disposed on return.
    /// </summary>
    private static (int Code, string Output) Run(string text, string fileName, params string[] extra)
    {
        using var dir = new TempFolder("rr-validate");
        var path = Path.Combine(dir, fileName);
        File.WriteAllText(path, text);
        using var output = new StringWriter();
        int code = Cli.Validate([path, .. extra], output);
        return (code, output.ToString());
    }

    /// <summary>
    /// Two rows come from the texts packed into the game and two from the server's default
    /// documents on disk, so an edit to either copy that breaks the format shows up here.
    /// </summary>
    public static TheoryData<string, string> ShippedDocuments => new()
    {
        { "packed base", PackedConfig.BaseDataText },
        { "packed common", PackedConfig.CommonDataText },
        { "server base", File.ReadAllText(Path.Combine(PublisherServerHost.DefaultDocsDirectory, "base.json")) },
        { "server common", File.ReadAllText(Path.Combine(PublisherServerHost.DefaultDocsDirectory, "common.json")) },
    };

    [Theory]
    [MemberData(nameof(ShippedDocuments))]
    public void Every_shipped_document_is_valid(string what, string text)
    {
        // No kind is passed, so the command has to guess it. The file name takes part in that
        // guess: "packed common" becomes packed_common.json.
        var (code, output) = Run(text, what.Replace(' ', '_') + ".json");
        // The report doubles as the failure message, so a broken document shows its findings in
        // the test result.
        Assert.True(code == 0, output);
        Assert.Contains("a valid", output, StringComparison.Ordinal);
    }

    [Fact]
    public void Unknown_keys_wrong_types_and_enumerations_out_of_range_are_reported_with_their_lines()
    {
        const string doc = """
            {
              "MenuAds": [0, 11],
              "isalterAds": "yes",
              "AdsDelay": { "AdToAdDelay": "thirty", "LevelDelay": 1 },
              "RatePopUp": { "levelNumbers": [3, 7.5] },
              "IsBannerAdAvailable": true,
              "InterstitialAdsShowingType": 3,
              "exitPageAdType": 1
            }
            """;
        var (code, output) = Run(doc, "base.json");
        Assert.Equal(1, code);
        // Splitting the report lets each assertion demand the line number and the message in the
        // same entry, not just somewhere in the output.
        var lines = output.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Contains(lines, l => l.Contains(":2:", StringComparison.Ordinal) && l.Contains("BaseData.MenuAds[1]", StringComparison.Ordinal) && l.Contains("11 is out of range for ADS", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(":3:", StringComparison.Ordinal) && l.Contains("expected true or false", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(":4:", StringComparison.Ordinal) && l.Contains("AdToAdDelay: expected a number", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(":4:", StringComparison.Ordinal) && l.Contains("unknown key 'LevelDelay'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(":5:", StringComparison.Ordinal) && l.Contains("levelNumbers[1]: expected a whole number", StringComparison.Ordinal));
        // The key differs from the known one in its first letter's case, so key matching is
        // case-sensitive and the near miss earns a suggestion.
        Assert.Contains(lines, l => l.Contains(":6:", StringComparison.Ordinal) && l.Contains("did you mean 'isBannerAdAvailable'", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(":7:", StringComparison.Ordinal) && l.Contains("3 is out of range for ADSHOWINGTYPE", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains(":8:", StringComparison.Ordinal));
        Assert.Contains("7 error(s)", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_common_document_is_checked_against_the_common_record()
    {
        const string doc = """
            {
              "MenuAd": { "excludeMenuAds": ["a", 5], "QuillonAd": { "PackageName": "x", "Link": "" } },
              "MiniMoreGames": { "version": "2" }
            }
            """;
        // The name served.json does not tell the kind, so it is given as an option.
        var (code, output) = Run(doc, "served.json", "--kind", "common");
        Assert.Equal(1, code);
        Assert.Contains(":2:", output, StringComparison.Ordinal);
        Assert.Contains("CommonData.MenuAd.excludeMenuAds[1]: expected a text", output, StringComparison.Ordinal);
        Assert.Contains("unknown key 'Link': Quillon has no such member", output, StringComparison.Ordinal);
        // A number in quotes stays a text: "2" is refused where 2 would be a whole number.
        Assert.Contains("CommonData.MiniMoreGames.version: expected a whole number", output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{ \"isalterAds\": true,\n  \"MenuAds\": [1, }", 2)]
    [InlineData("[1, 2]", 1)]
    [InlineData("", 1)]
    public void Text_that_is_not_a_document_is_an_error_at_its_line(string text, int line)
    {
        var (code, output) = Run(text, "base.json");
        Assert.Equal(1, code);
        Assert.Contains($"base.json:{line}:", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_missing_file_or_a_bad_kind_is_a_usage_error()
    {
        // Cli.Validate is called directly because Run would create the file and supply its path.
        using var output = new StringWriter();
        Assert.Equal(2, Cli.Validate(["/nonexistent/base.json"], output));
        Assert.Equal(2, Cli.Validate([], output));
        Assert.Equal(2, Cli.Validate(["x.json", "--kind", "other"], output));
    }

    /// <summary>
    /// In the third row the name contains "common" while the key belongs to a base document, and
    /// the name wins. The first two rows have a neutral name, so their keys decide.
    /// </summary>
    [Theory]
    [InlineData("anything.json", """{"MenuAd":{},"MoreGames":""}""", DocumentKind.Common)]
    [InlineData("anything.json", """{"MenuAds":[],"isalterAds":true}""", DocumentKind.Base)]
    [InlineData("my-common-file.json", """{"MenuAds":[]}""", DocumentKind.Common)]
    public void The_kind_is_guessed_from_the_name_then_the_keys(string name, string text, DocumentKind kind) =>
        Assert.Equal(kind, DocumentValidator.Guess(name, text));
}

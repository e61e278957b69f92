/*
 * Checks the language table that is packed as a resource in the content assembly, not a made-up
 * one. It splits the text into lines and tab-separated fields by itself, then looks up each key in
 * ServiceKeys and demands a text in every language column.
 */
using RampRider.Content;

namespace RampRider.Services.Tests;

public sealed class ShippedTableTests
{
    /// <summary>
    /// Keys are compared with ==, so case and spacing must match the first field of the table
    /// exactly.
    /// </summary>
    private static readonly string[] ServiceKeys =
    [
        "Authentication Failed", "Cancel", "Coins Added Successfully", "Do you want to exit", "Internet Not Available",
        "Network Not Available", "No", "Please Select At Least One Friend", "Please Update The Game To Latest Version",
        "Please Wait Ad Loading", "Promo Code Applied Successfully", "Thank You for Your Feedback", "Update", "Yes",
        "Keys Added Successfully", "Hoverboards Added Successfully", "Wings Added Successfully", "Scorebooster Added Successfully",
    ];

    [Fact]
    public void Every_key_the_services_ask_for_has_a_text_in_every_language()
    {
        using var stream = typeof(SampleScene).Assembly.GetManifestResourceStream("MultiLanguageData.txt");
        Assert.NotNull(stream); // packed with the content, where the text reader finds it
        using var reader = new StreamReader(stream!);
        var text = reader.ReadToEnd();
        Assert.NotNull(text);
        // Splitting on line feeds alone would leave a carriage return on the last field of a line,
        // so the header name below is trimmed before it is compared.
        var lines = text!.Split('\n').Where(l => l.Length > 0).Select(l => l.Split('\t')).ToArray();
        // Field 0 holds the key, so language index n sits in field n + 1: index 13 is field 14.
        int languages = lines[0].Length - 1;
        Assert.True(languages >= 14, "language index 13 must exist");
        Assert.Equal("RUSSIAN", lines[0][14].Trim().ToUpperInvariant());
        foreach (var key in ServiceKeys)
        {
            var row = lines.FirstOrDefault(l => l[0] == key);
            Assert.True(row != null, $"'{key}' is missing");
            Assert.Equal(languages + 1, row!.Length);
            Assert.All(row.Skip(1), t => Assert.False(string.IsNullOrWhiteSpace(t), $"'{key}' has an empty text"));
        }
        // Only the coin phrase of language 13 carries the "0" the amount replaces.
        var coins = lines.First(l => l[0] == "Coins Added Successfully");
        // Skip(1).Take(13) covers fields 1 to 13, which are languages 0 to 12; field 14 must hold
        // exactly one zero.
        Assert.Single(coins[14], c => c == '0');
        Assert.All(coins.Skip(1).Take(13), t => Assert.DoesNotContain('0', t));
    }
}

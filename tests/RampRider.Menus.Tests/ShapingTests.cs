using RampRider.Host.Rendering;

namespace RampRider.Menus.Tests;

public sealed class ShapingTests : IDisposable
{
    private readonly TextShaper _shaper = new(Path.Combine(AppContext.BaseDirectory, "assets", "fonts", "DejaVuSans-Bold.ttf"));

    public void Dispose() => _shaper.Dispose();

    [Fact]
    public void Arabic_letters_join_and_read_from_the_right()
    {
        Assert.True(_shaper.CanShape);
        // "play": alef, lam, ain, beh. Drawn from the left: final beh, medial ain, initial lam, isolated alef.
        var shown = _shaper.Shape("العب", 0, 4)!;
        Assert.Equal("\uFE90\uFECC\uFEDF", shown[..3]);
        Assert.Contains(shown[3], "\u0627\uFE8D"); // the font draws the isolated alef with the letter's own glyph
    }

    [Fact]
    public void Numbers_and_latin_words_keep_their_order_inside_a_right_to_left_line()
    {
        var shown = _shaper.Shape("+500 نقدًا", 0, 10)!;
        Assert.EndsWith("+500", shown); // read first, so drawn rightmost
        Assert.DoesNotContain("005", shown);
        var team = _shaper.Shape("فريق RampRider", 0, 14)!;
        Assert.StartsWith("RampRider ", team);
    }

    [Theory]
    [InlineData("Play")]
    [InlineData("开始")]
    [InlineData("Загрузка 42%")]
    public void Left_to_right_lines_are_left_alone(string text) => Assert.Null(_shaper.Shape(text, 0, text.Length));

    [Fact]
    public void A_line_within_a_longer_text_is_shaped_on_its_own_and_kept()
    {
        const string text = "Level\nالعب";
        var first = _shaper.Shape(text, 6, 10)!;
        Assert.Equal("\uFE90\uFECC\uFEDF", first[..3]);
        Assert.Same(first, _shaper.Shape(text, 6, 10));
    }
}

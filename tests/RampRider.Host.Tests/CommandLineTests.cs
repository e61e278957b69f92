/*
 * Checks which command lines the game accepts and what it says when it refuses one. Most tests
 * call CommandLine.Parse, which collects its complaints in Errors and does not throw, so they need
 * no running game. The last test starts the real process to show that such an error also ends it.
 */
namespace RampRider.Host.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The expected text comes first because the remaining values fill the params array. It need
    /// only be part of an error, so a row may give just the start of the message.
    /// </summary>
    [Theory]
    [InlineData("unknown setting 'Nonsense'; the settings are: fps, msaa, shadows", "--set", "Nonsense=1")]
    [InlineData("unknown setting 'shadow'", "--set", "shadow=0")]
    [InlineData("--set fps needs a whole number from 0 to 1000, not 'fast'", "--set", "fps=fast")]
    [InlineData("--set shadows needs a whole number from 0 to 1, not '2'", "--set", "shadows=2")]
    [InlineData("--set ProbeTimeout", "--set", "ProbeTimeout=-3")]
    [InlineData("--bike needs a bike from 0 to 3, not '9'", "--bike", "9")]
    [InlineData("--bike needs a bike from 0 to 3, not '-1'", "--bike", "-1")]
    [InlineData("--bike needs a whole number, not 'abc'", "--bike", "abc")]
    [InlineData("--level needs a level from 1 to 20, not '21'", "--level", "21")]
    [InlineData("--publisher needs an http or https address, not 'notaurl'", "--publisher", "notaurl")]
    [InlineData("--publisher needs an http or https address, not 'ftp://host/'", "--publisher", "ftp://host/")]
    [InlineData("--screenshot needs the window: it cannot be used with --headless", "--headless", "--screenshot", "x.png")]
    [InlineData("--bench measures the window's frames: it cannot be used with --headless", "--bench", "--headless")]
    [InlineData("unknown option '--shadows'", "--shadows")]
    public void Refused_options_say_why(string error, params string[] args)
    {
        var c = CommandLine.Parse(args);
        Assert.Contains(c.Errors, e => e.Contains(error, StringComparison.Ordinal));
    }

    [Fact]
    public void Good_options_and_settings_pass()
    {
        // The values sit at or near the edges of what is allowed: 3 is the highest bike and 0 the
        // lowest fps, while AdFillRate takes a fraction.
        var c = CommandLine.Parse(["--bike", "3", "--publisher", "http://127.0.0.1:5080", "--set", "fps=0", "--set", "ProbeTimeout=2", "--set", "AdFillRate=0.5", "--screenshot", "x.png"]);
        Assert.Empty(c.Errors);
        Assert.Equal(3, c.Bike);
        // Settings keeps the value as the text that was typed, so the comparison is with "0" and
        // not a number.
        Assert.Equal("0", c.Settings["fps"]);
    }

    [Fact]
    public void Help_lists_the_scenes_and_every_setting()
    {
        var text = CommandLine.HelpText(["SampleScene", "TestTrack"]);
        Assert.Contains("Scenes (--scene NAME): SampleScene, TestTrack", text, StringComparison.Ordinal);
        // The loop runs over the host's own key list, so a setting added there without a mention
        // in the help fails here.
        foreach (var key in HostSettings.Keys) Assert.Contains(key, text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_refused_option_stops_the_game_with_exit_code_2()
    {
        // The path is new, so the run cannot pick up earlier saved data. A run that ignored the
        // bad setting would go on until the 60 s limit and be reported as timed out.
        var r = GameProcess.Run("", TimeSpan.FromSeconds(60), "--set", "Nonsense=1", "--data-dir", Path.Combine(Path.GetTempPath(), "rr-cl-" + Guid.NewGuid().ToString("N")));
        Assert.False(r.TimedOut);
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("unknown setting 'Nonsense'", r.Output, StringComparison.Ordinal);
    }
}

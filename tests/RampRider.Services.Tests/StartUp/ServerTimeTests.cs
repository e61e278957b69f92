/*
 * Pins down the time service's text form, day-month-year#hour:minute:second, and what happens when
 * the text or the service is bad. The parser is tested with fixed cases and with seeded random
 * text, and the facade must turn refused text into the device time. The last two tests run the
 * whole first scene through StartupWorld, to check the stored start time and the running clock
 * built on it.
 */
using RampRider.Engine;
using RampRider.Game;

namespace RampRider.Services.Tests;

public sealed class ServerTimeTests
{
    /// <summary>
    /// Day comes before month, so "07-03" is 7 March. Field width is free: "7", "07" and "007" read
    /// alike, and a newline at the end is accepted.
    /// </summary>
    [Theory]
    [InlineData("07-03-2024#09:05:00", 2024, 3, 7, 9, 5, 0)]
    [InlineData("7-3-2024#9:5:0", 2024, 3, 7, 9, 5, 0)]
    [InlineData("29-02-2024#23:59:59", 2024, 2, 29, 23, 59, 59)]
    [InlineData("01-01-0001#00:00:00", 1, 1, 1, 0, 0, 0)]
    [InlineData("31-12-9999#23:59:59\n", 9999, 12, 31, 23, 59, 59)]
    [InlineData("007-003-02024#009:005:000", 2024, 3, 7, 9, 5, 0)]
    public void The_time_service_form_reads_as_that_date_and_time(string text, int y, int mo, int d, int h, int mi, int s)
    {
        Assert.True(ServerTime.TryParse(text, out var value, out _));
        Assert.Equal(new DateTime(y, mo, d, h, mi, s), value);
        // DateTime equality compares ticks and ignores Kind, so the kind needs its own check.
        Assert.Equal(DateTimeKind.Unspecified, value.Kind);
    }

    /// <summary>
    /// The cases cover missing and extra parts, values outside the calendar or clock, signs, a year
    /// too large for an int, and other separators. "07-13-2024" must fail rather than be read month
    /// first.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("07-03-2024")]
    [InlineData("07-03-2024#09:05")]
    [InlineData("07-03-2024#09:05:00#1")]
    [InlineData("30-02-2024#09:05:00")]
    [InlineData("07-13-2024#09:05:00")]
    [InlineData("07-03-2024#24:00:00")]
    [InlineData("07-03-2024#09:60:00")]
    [InlineData("-7-03-2024#09:05:00")]
    [InlineData("07-03-2024#+9:05:00")]
    [InlineData("07-03-99999999999#09:05:00")]
    [InlineData("07/03/2024 09:05:00")]
    [InlineData("<html>502 Bad Gateway</html>")]
    public void Anything_else_is_refused_and_the_facade_falls_back_to_the_device_time(string text)
    {
        Assert.False(ServerTime.TryParse(text, out _, out var error));
        Assert.False(string.IsNullOrEmpty(error));

        using var world = new ServicesWorld();
        using var log = new LogCapture();
        // This is the fixed local clock that ServicesWorld gives the platform, so the fallback can
        // be compared exactly.
        Assert.Equal(new DateTime(2026, 12, 23, 10, 0, 0), PluginManager.StringToDateTime(text));
        Assert.True(log.Contains("using the device time"));
    }

    [Fact]
    public void Random_and_mutated_answers_never_throw_and_valid_ones_round_trip()
    {
        // The fixed seed makes a failing round come up again on the next run.
        var random = new Random(20261223);
        const string alphabet = "0123456789-#: \t\n+x";
        int valid = 0;
        for (int i = 0; i < 5000; i++)
        {
            string text;
            DateTime? expected = null;
            if (i % 2 == 0)
            {
                // NextDouble stays below 1, so the sum stays within the range of DateTime. The
                // next line drops the fraction of a second, which the text form cannot carry and
                // which would break the comparison.
                var when = new DateTime(1, 1, 1).AddSeconds(random.NextDouble() * (DateTime.MaxValue - new DateTime(1, 1, 1)).TotalSeconds);
                when = new DateTime(when.Year, when.Month, when.Day, when.Hour, when.Minute, when.Second);
                // Leaves out the padding about one time in three, so 7 is written as "7" or "07"
                // and both widths get exercised.
                string pad(int v) => random.Next(3) == 0 ? v.ToString(System.Globalization.CultureInfo.InvariantCulture) : v.ToString("00", System.Globalization.CultureInfo.InvariantCulture);
                text = $"{pad(when.Day)}-{pad(when.Month)}-{when.Year}#{pad(when.Hour)}:{pad(when.Minute)}:{pad(when.Second)}";
                expected = when;
                if (random.Next(4) == 0)
                {
                    // Mutate one character; the result may or may not still be valid.
                    var chars = text.ToCharArray();
                    chars[random.Next(chars.Length)] = alphabet[random.Next(alphabet.Length)];
                    text = new string(chars);
                    // A changed digit can still give a valid but different date, so there is no
                    // value left to compare with.
                    expected = null;
                }
            }
            else
            {
                var chars = new char[random.Next(0, 30)];
                for (int c = 0; c < chars.Length; c++) chars[c] = alphabet[random.Next(alphabet.Length)];
                text = new string(chars);
            }

            bool ok = ServerTime.TryParse(text, out var value, out var error);
            if (expected != null)
            {
                Assert.True(ok, $"'{text}' should read: {error}");
                Assert.Equal(expected.Value, value);
                valid++;
            }
            else if (!ok)
            {
                // For broken text the test asks for a reason and no exception; an exception would
                // fail the test by itself.
                Assert.NotNull(error);
            }
        }
        // Half of the 5000 rounds build a real date and about three quarters of those stay
        // unmutated, so roughly 1875 are expected. The bound shows that the round trip was really
        // exercised.
        Assert.True(valid > 1500);
    }

    [Fact]
    public void Current_date_time_carries_the_server_time_forward_by_real_seconds()
    {
        using var w = new StartupWorld();
        w.Start(online: true);
        w.RunUntil(() => w.HandedOver);
        // The lower-case member holds the time fixed at start-up, while CurrentDateTime below
        // moves on from it.
        var atStart = w.Facade.currentDateTime;
        double before = w.Runtime.Time.RealSeconds;
        w.Runtime.Time.Scale = 0f; // paused game time does not stop the clock
        w.Step(120);
        var seconds = (w.Facade.CurrentDateTime - atStart).TotalSeconds;
        // The distance equals the whole RealSeconds count, not just the two seconds stepped here,
        // so the clock adds engine real time to the start value.
        Assert.Equal(w.Runtime.Time.RealSeconds, seconds, 3);
        Assert.Equal(before + 2.0, w.Runtime.Time.RealSeconds, 2);
    }

    [Theory]
    [InlineData(404)]
    [InlineData(500)]
    public void A_failing_time_service_gives_the_device_time(int status)
    {
        using var w = new StartupWorld();
        // The body is a well-formed date on purpose: the status alone must cause the fallback. It
        // replaces the good answer set by the StartupWorld constructor.
        w.Web.Answer(StartupWorld.Server + "/time", "07-03-2024#09:05:00", status);
        w.Start(online: true);
        w.RunUntil(() => w.HandedOver);
        w.Step(5);
        Assert.Equal(new DateTime(2026, 12, 23, 10, 0, 0), w.Facade.currentDateTime);
    }
}

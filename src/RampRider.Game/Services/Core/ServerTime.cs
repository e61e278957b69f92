/*
 * Cuts the time service's text at '#', then at '-' and ':', and range-checks the six integers
 * before building the value, so bad text yields false and a reason the caller can log.
 */
using System.Diagnostics.CodeAnalysis;
using System.Globalization;

namespace RampRider.Game;

/// <summary>
/// The time service's format: day-month-year "#" hour:minute:second, each a decimal integer (leading
/// zeros allowed), no time zone. Anything else is refused, never thrown.
/// </summary>
public static class ServerTime
{
    public static bool TryParse(string? text, out DateTime value, [NotNullWhen(false)] out string? error)
    {
        value = default;
        if (text == null) { error = "no text"; return false; }
        var halves = text.Trim().Split('#');
        if (halves.Length != 2) { error = "expected one '#' between date and time"; return false; }
        var date = halves[0].Split('-');
        var clock = halves[1].Split(':');
        if (date.Length != 3 || clock.Length != 3) { error = "expected day-month-year#hour:minute:second"; return false; }
        var parts = new int[6];
        for (int i = 0; i < 6; i++)
        {
            // Trimming each piece lets "5 - 3 - 2024 # 9:07:00" through, as NumberStyles.None
            // accepts no spaces.
            var p = (i < 3 ? date[i] : clock[i - 3]).Trim();
            // Signs are refused too, so the clock fields need no lower bound below; a number too
            // big for int also fails here.
            if (p.Length == 0 || !int.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out parts[i]))
            {
                error = $"'{p}' is not a whole number";
                return false;
            }
        }
        int day = parts[0], month = parts[1], year = parts[2], hour = parts[3], minute = parts[4], second = parts[5];
        // Year and month come first because DaysInMonth throws outside these ranges; 29-2-2023 is
        // refused, that month having 28 days.
        if (year is < 1 or > 9999 || month is < 1 or > 12 || day < 1 || day > DateTime.DaysInMonth(year, month)
            || hour > 23 || minute > 59 || second > 59)
        {
            error = "a date or time field is out of range";
            return false;
        }
        value = new DateTime(year, month, day, hour, minute, second, DateTimeKind.Unspecified);
        error = null;
        return true;
    }
}

/*
 * Turns a count of seconds into display text, either as a list of parts with a chosen divider or
 * as a compact clock. Both split the count by integer division and remainder, and write digits
 * with the invariant culture. Zero and negative counts return a fixed text before any splitting.
 */
using System.Globalization;
using System.Text;

namespace Thessarine.Timers;

/// <summary>Durations as text.</summary>
public static class TimeUtils
{
    /// <summary>Days, hours, minutes and seconds, at most <paramref name="maxPartsAlowed"/> parts (negative: no
    /// limit), leading zero parts left out. Every part but seconds is followed by the divider.</summary>
    public static string FormatTime(int timeInSeconds, int maxPartsAlowed, bool addTimeNames, string divider)
    {
        if (timeInSeconds <= 0) return "Now";
        var days = timeInSeconds / 86400;
        var hours = timeInSeconds / 3600 % 24;
        var minutes = timeInSeconds / 60 % 60;
        var seconds = timeInSeconds % 60;
        var sb = new StringBuilder();
        var written = 0;
        bool Full() => maxPartsAlowed >= 0 && written >= maxPartsAlowed;

        void Write(int value, string unit, bool withDivider)
        {
            // The first part is unpadded and later ones get two digits unless units are named:
            // 3725 without a limit gives "1:02:05" with a colon, or "1 h 2 m 5 s" with names and a
            // space.
            var plain = written == 0 || addTimeNames;
            sb.Append(value.ToString(plain ? "D" : "D2", CultureInfo.InvariantCulture));
            if (addTimeNames) sb.Append(unit);
            if (withDivider) sb.Append(divider);
            written++;
        }

        if (maxPartsAlowed != 0 && days >= 1) Write(days, " d", true);
        // A zero part is skipped only while nothing is written yet, so 3600 still gives "1:00:00".
        if (!Full() && !(written == 0 && hours == 0)) Write(hours, " h", true);
        if (!Full() && !(written == 0 && minutes == 0)) Write(minutes, " m", true);
        if (!Full() && !(written == 0 && seconds == 0)) Write(seconds, " s", false);
        return sb.ToString();
    }

    public static string CompactFormatTime(int timeInSeconds)
    {
        if (timeInSeconds <= 0) return "Title_right_now";
        var days = timeInSeconds / 86400;
        // Shows only the largest scale that applies: 90000 gives "1 ", 3725 gives "01:02" as hours
        // and minutes, and 65 gives "01:05" as minutes and seconds.
        if (days >= 1) return days.ToString(CultureInfo.InvariantCulture) + " ";
        var hours = timeInSeconds / 3600;
        var minutes = timeInSeconds / 60 % 60;
        if (hours >= 1) return Pad(hours) + ":" + Pad(minutes);
        return Pad(minutes) + ":" + Pad(timeInSeconds % 60);
    }

    private static string Pad(int value) => (value < 10 ? "0" : "") + value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Picks a plural form by the Slavic rule: 1 → form2, 2–4 → form3, else (and 11–20) form1.</summary>
    private static string MorfValue(int value, string form1, string form2, string form3)
    {
        var mod100 = value % 100;
        // Tested before the last digit, because 12 must give form1 although it ends in 2, while 22
        // gives form3.
        if (mod100 >= 11 && mod100 <= 20) return form1;
        var mod10 = value % 10;
        if (mod10 >= 2 && mod10 <= 4) return form3;
        if (mod10 == 1) return form2;
        return form1;
    }
}

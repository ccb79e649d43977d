/*
 * Formats time spans as clock text, with separate forms for hours, minutes and seconds.
 */
namespace Prismfall.Framework;

public static class TimeSpanExtension
{
    public static string ToHHMMSS(this TimeSpan span)
        => span <= TimeSpan.Zero ? "00:00:00" : $"{span.Hours:D2}:{span.Minutes:D2}:{span.Seconds:D2}";

    public static string ToHHMM(this TimeSpan span)
        => span <= TimeSpan.Zero ? "00:00" : $"{span.Hours:D2}:{span.Minutes:D2}";

    public static string ToMMSS(this TimeSpan span)
        => span <= TimeSpan.Zero ? "00:00" : $"{span.Minutes:D2}:{span.Seconds:D2}";

    /// <summary>
    /// Hours fold into the minutes: 1:05:09 gives "65:09".
    /// </summary>
    public static string ToTimerString(this TimeSpan span)
        => $"{span.Hours * 60 + span.Minutes:D2}:{span.Seconds:D2}";

    /// <summary>
    /// Days fold into the hours, which get no padding: 1 day 2:03:04 gives "26:03:04".
    /// </summary>
    public static string ToShortTimeString(this TimeSpan span)
        => $"{span.Days * 24 + span.Hours}:{span.Minutes:D2}:{span.Seconds:D2}";
}

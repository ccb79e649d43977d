using Prismfall.Framework;

namespace Prismfall.Economy;

/// <summary>Daily offers renew at local midnight: they count whole calendar days on the device's local clock.</summary>
public static class LocalCalendar
{
    /// <summary>Whole days from the date of <paramref name="last"/> to today's local date; negative when the clock went back.</summary>
    public static int DaysSince(DateTime last) => (int)(DeviceClock.LocalNow.Date - last.Date).TotalDays;

    /// <summary>The start of yesterday in local time: the claim a player who never claimed is taken to have made.</summary>
    public static DateTime YesterdayStart => DeviceClock.LocalNow.Date.AddDays(-1);

    /// <summary>A UTC time as the device's local wall-clock time (the zone offset taken to the minute).</summary>
    public static DateTime ToLocal(DateTime utc)
    {
        var offset = TimeSpan.FromMinutes(Math.Round((DeviceClock.LocalNow - DeviceClock.UtcNow).TotalMinutes));
        if (offset > TimeSpan.Zero && DateTime.MaxValue - utc < offset) return DateTime.MaxValue;
        if (offset < TimeSpan.Zero && utc - DateTime.MinValue < -offset) return DateTime.MinValue;
        return DateTime.SpecifyKind(utc + offset, DateTimeKind.Local);
    }
}

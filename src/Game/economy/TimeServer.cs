using System.Globalization;
using Prismfall.Platform;
using Prismfall.Platform.Http;

namespace Prismfall.Economy;

/// <summary>The game's time server: its address from the services configuration, its one path and its answer's format.</summary>
public static class TimeServer
{
    public const string TimePath = "/v1/info/time";
    public const string BuildQuery = "?build=";
    public const string TimeFormat = "yyyy-MM-ddTHH:mm:ss.fffZ";

    /// <summary>The address of the time path (with the build query when given); none when no server is configured.</summary>
    public static Uri? Address(string? build = null)
        => ServiceWebRequest.Address(ServicesConfig.Current.Get(ServicesConfig.TimeServerUrl),
            build is null ? TimePath : TimePath + BuildQuery + Uri.EscapeDataString(build));

    /// <summary>A time in the server's format (a literal T and Z, milliseconds), read as UTC in the invariant culture.</summary>
    public static bool TryParse(string? text, out DateTime utc)
        => DateTime.TryParseExact(text, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture,
            DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out utc);

    /// <summary>Whole seconds (rounded down) from 1970-01-01 UTC to the time taken in UTC.</summary>
    public static double ConvertToUnixTimestamp(DateTime date)
        => Math.Floor((date.ToUniversalTime() - DateTime.UnixEpoch).TotalSeconds);

    /// <summary>1970-01-01 UTC plus the seconds, as UTC; a count beyond the calendar stops at its end.</summary>
    public static DateTime ConvertFromUnixTimestamp(double seconds)
    {
        double max = (DateTime.MaxValue - DateTime.UnixEpoch).TotalSeconds;
        double min = (DateTime.MinValue - DateTime.UnixEpoch).TotalSeconds;
        if (double.IsNaN(seconds)) seconds = 0;
        return DateTime.SpecifyKind(DateTime.UnixEpoch.AddTicks((long)(Math.Clamp(seconds, min, max - 1) * TimeSpan.TicksPerSecond)), DateTimeKind.Utc);
    }
}

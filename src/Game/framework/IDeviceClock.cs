namespace Prismfall.Framework;

/// <summary>
/// The three kinds of time the game reads. They are never subtracted from each other: a local time only from a
/// local time, a UTC time from a UTC time, seconds since start from seconds since start.
/// </summary>
public interface IDeviceClock
{
    /// <summary>The device's local wall-clock time; the player can move it.</summary>
    DateTime LocalNow { get; }

    /// <summary>The device's UTC wall-clock time; the player can move it.</summary>
    DateTime UtcNow { get; }

    /// <summary>Seconds since the game started; only ever grows, whatever the wall clock does.</summary>
    double RealtimeSinceStartup { get; }
}

using Prismfall.Framework;

namespace Prismfall.Game.Tests.Platform;

/// <summary>A device clock a test moves: the wall clock (local and UTC together, or apart) and the time since start.</summary>
internal sealed class TestClock : IDeviceClock
{
    public DateTime Utc = new(2024, 3, 10, 9, 0, 0, DateTimeKind.Utc);
    public double Realtime;

    /// <summary>Local time is UTC plus this (a fixed zone, so tests read the same anywhere).</summary>
    public TimeSpan ZoneOffset = TimeSpan.FromHours(2);

    public static TestClock Install()
    {
        var clock = new TestClock();
        DeviceClock.Current = clock;
        return clock;
    }

    public DateTime LocalNow => DateTime.SpecifyKind(Utc + ZoneOffset, DateTimeKind.Local);
    public DateTime UtcNow => Utc;
    public double RealtimeSinceStartup => Realtime;

    /// <summary>The wall clock moves (the player or the time away), the time since start does not.</summary>
    public void MoveWallClock(TimeSpan by) => Utc += by;

    /// <summary>Time passes: both move.</summary>
    public void Pass(TimeSpan by)
    {
        Utc += by;
        Realtime += by.TotalSeconds;
    }
}

namespace Prismfall.Framework;

/// <summary>The clock every timed feature reads. Tests put their own in <see cref="Current"/>; a new world gets the device's back.</summary>
public static class DeviceClock
{
    private static IDeviceClock? current;

    static DeviceClock() => World.Disposed += _ => current = null;

    public static IDeviceClock Current
    {
        get => current ?? SystemClock.Instance;
        set => current = value;
    }

    public static DateTime LocalNow => Current.LocalNow;
    public static DateTime UtcNow => Current.UtcNow;
    public static double RealtimeSinceStartup => Current.RealtimeSinceStartup;

    /// <summary>The device's wall clock and the running world's time since start.</summary>
    private sealed class SystemClock : IDeviceClock
    {
        public static readonly SystemClock Instance = new();

        public DateTime LocalNow => DateTime.Now;
        public DateTime UtcNow => DateTime.UtcNow;
        public double RealtimeSinceStartup => World.HasCurrent ? World.Current.Time.RealtimeSinceStartup : 0.0;
    }
}

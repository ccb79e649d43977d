using System.Net.NetworkInformation;
using Prismfall.Framework;
using Prismfall.Platform.Networking;

namespace Prismfall.Platform.Desktop;

/// <summary>
/// The desktop's reachability: any network interface up (other than loopback) counts as a local network. The state
/// is checked once a second on the main thread (the machine itself is read on a worker) and a change is answered
/// through the registered handler.
/// <see cref="IsForcedOffline"/> is the developer switch that plays the offline paths (the developer menu's "Offline").
/// </summary>
public sealed class DesktopReachability : IReachabilityService
{
    public const float CheckFrequency = 1f;

    private static bool isForcedOffline;

    private ZNAndroidCallback? onChanged;
    private int last;

    /// <summary>Forces the status to "not reachable" from the next check on.</summary>
    public static bool IsForcedOffline
    {
        get => isForcedOffline;
        set => isForcedOffline = value;
    }

    /// <summary>How the machine's state is read; tests put their own.</summary>
    public Func<bool> IsNetworkAvailable { get; set; } = MachineState.Latest;

    public void Init(ZNAndroidCallback? callback)
    {
        onChanged = callback;
        last = Read();
        Scheduler.Instance.ScheduleMethod(this, Check, CheckFrequency, true);
    }

    public int GetNetworkStatus() => last = Read();

    private void Check()
    {
        int now = Read();
        if (now == last) return;
        last = now;
        ServiceAnswers.Answer(onChanged, now);
    }

    private int Read() => (int)(!isForcedOffline && IsNetworkAvailable() ? NetworkStatus.ReachableViaWiFi : NetworkStatus.NotReachable);

    private static bool ReadMachine()
    {
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }

    /// <summary>
    /// Going through the machine's interfaces takes milliseconds and tens of kilobytes each time: the main thread takes
    /// the last read's answer and a worker makes the next one, so a change shows a check later and play never waits.
    /// </summary>
    private sealed class MachineState : IThreadPoolWorkItem
    {
        private static readonly MachineState Worker = new();
        private static volatile bool latest = ReadMachine();
        private static int reading;

        public static bool Latest()
        {
            if (Interlocked.Exchange(ref reading, 1) == 0) ThreadPool.UnsafeQueueUserWorkItem(Worker, preferLocal: false);
            return latest;
        }

        public void Execute()
        {
            latest = ReadMachine();
            Volatile.Write(ref reading, 0);
        }
    }
}

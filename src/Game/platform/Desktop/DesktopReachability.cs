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

    /// <summary>
    /// Whether any interface other than loopback is up and running. On Linux the kernel's interface list is walked in
    /// place: the runtime's own answer builds every interface's addresses and names (about 70 KB each read), which
    /// once a second kept the collector running in the middle of a level.
    /// </summary>
    public static bool ReadMachine()
    {
        if (OperatingSystem.IsLinux())
        {
            try { return AnyInterfaceRunning(); }
            catch (DllNotFoundException) { }
            catch (EntryPointNotFoundException) { }
        }
        try { return NetworkInterface.GetIsNetworkAvailable(); }
        catch (NetworkInformationException) { return false; }
    }

    private const uint InterfaceUp = 0x1, InterfaceLoopback = 0x8, InterfacePointToPoint = 0x10, InterfaceRunning = 0x40;

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "getifaddrs")]
    private static extern int GetInterfaceAddresses(out IntPtr list);

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "freeifaddrs")]
    private static extern void FreeInterfaceAddresses(IntPtr list);

    private static bool AnyInterfaceRunning()
    {
        if (GetInterfaceAddresses(out var list) != 0) return false;
        try
        {
            // Each entry starts with the next entry and the name, then the flags (struct ifaddrs).
            for (var at = list; at != IntPtr.Zero; at = System.Runtime.InteropServices.Marshal.ReadIntPtr(at))
            {
                uint flags = (uint)System.Runtime.InteropServices.Marshal.ReadInt32(at, 2 * IntPtr.Size);
                if ((flags & (InterfaceUp | InterfaceRunning)) == (InterfaceUp | InterfaceRunning)
                    && (flags & (InterfaceLoopback | InterfacePointToPoint)) == 0) return true;
            }
            return false;
        }
        finally { FreeInterfaceAddresses(list); }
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

/*
 * Checks how ReachabilityHandler turns the platform's network state into events, first with a fake
 * the test changes by hand and then with the desktop's polling version. Changes made through the
 * fake wait for the next step, while SetNetworkStatus raises its event at once. Time for the
 * polling test comes from stepping the host, not from the real clock.
 */
using Prismfall.Game.Tests.Economy;
using Prismfall.Platform;
using Prismfall.Platform.Desktop;
using Prismfall.Platform.Networking;

namespace Prismfall.Game.Tests.Platform;

public sealed class ReachabilityTests : IDisposable
{
    /// <summary>
    /// Starts at 1, mobile data; the tests also use 0 for no network and 2 for Wi-Fi.
    /// </summary>
    private readonly ServicesWorld w = new(network: 1);
    private readonly List<NetworkStatus> heard = new();

    public void Dispose()
    {
        // The switch is static and would otherwise keep later tests offline.
        DesktopReachability.IsForcedOffline = false;
        w.Dispose();
    }

    [Fact]
    public void EachChangeIsRaisedOnceAfterItIsStoredAndMakingTheHandlerRaisesNothing()
    {
        var handler = ReachabilityHandler.Instance;
        handler.NetworkReachabilityStatusChanged += heard.Add;
        Assert.Equal(NetworkStatus.ReachableViaWwan, handler.NetworkStatus);
        NetworkStatus? seen = null;
        // Keeps only what the handler reported during the first raise.
        handler.NetworkReachabilityStatusChanged += s => seen ??= handler.NetworkStatus;
        w.Reachability.Change(2);
        // The same value again must not produce a second event.
        w.Reachability.Change(2);
        w.Reachability.Change(0);
        Assert.Empty(heard);
        w.Step();
        Assert.Equal([NetworkStatus.ReachableViaWiFi, NetworkStatus.NotReachable], heard);
        // The first listener saw Wi-Fi although the network was already gone by then, so each
        // change is stored just before its own event.
        Assert.Equal(NetworkStatus.ReachableViaWiFi, seen);
    }

    [Fact]
    public void AHandlerThatLeavesDuringARaiseDoesNotStopTheOthers()
    {
        var handler = ReachabilityHandler.Instance;
        // Removes itself in the middle of the raise, ahead of the listener that must still be
        // called.
        void Once(NetworkStatus s) => handler.NetworkReachabilityStatusChanged -= Once;
        handler.NetworkReachabilityStatusChanged += Once;
        handler.NetworkReachabilityStatusChanged += heard.Add;
        handler.SetNetworkStatus(NetworkStatus.NotReachable);
        handler.SetNetworkStatus(NetworkStatus.ReachableViaWiFi);
        Assert.Equal([NetworkStatus.NotReachable, NetworkStatus.ReachableViaWiFi], heard);
    }

    [Fact]
    public void TheDesktopReadsTheMachineOnceASecondAndTheDeveloperSwitchPlaysOffline()
    {
        bool up = true;
        int reads = 0;
        PlatformServices.Reachability = new DesktopReachability { IsNetworkAvailable = () => { reads++; return up; } };
        var handler = ReachabilityHandler.Instance;
        handler.NetworkReachabilityStatusChanged += heard.Add;
        Assert.Equal(NetworkStatus.ReachableViaWiFi, handler.NetworkStatus);
        // Reads made during start-up are left out of the count.
        int atStart = reads;
        w.Host.StepSeconds(3.05f);
        // Three seconds hold three or four reads, depending on where the first one falls.
        Assert.InRange(reads - atStart, 3, 4);
        Assert.Empty(heard);

        up = false;
        w.Host.StepSeconds(1.1f);
        Assert.Equal([NetworkStatus.NotReachable], heard);
        up = true;
        // The machine is up again, but the switch outweighs it, so the state stays offline and no
        // event follows.
        DesktopReachability.IsForcedOffline = true;
        w.Host.StepSeconds(2.1f);
        Assert.Equal([NetworkStatus.NotReachable], heard);
        DesktopReachability.IsForcedOffline = false;
        w.Host.StepSeconds(1.1f);
        Assert.Equal([NetworkStatus.NotReachable, NetworkStatus.ReachableViaWiFi], heard);
    }

    [Fact]
    public void TheMachineIsReadWithoutGarbageAndAgreesWithTheRuntime()
    {
        // The first call stays outside the measurement, so one-time set-up does not count as
        // garbage.
        bool first = DesktopReachability.ReadMachine();
        Assert.Equal(System.Net.NetworkInformation.NetworkInterface.GetIsNetworkAvailable(), first);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 10; i++) DesktopReachability.ReadMachine();
        if (OperatingSystem.IsLinux()) Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

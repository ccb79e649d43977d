/*
 * Guards against static events that keep a level's objects alive after their world is gone. For
 * each event name a listener subscribes inside a headless host that is then disposed, and only a
 * weak reference comes back. After a forced collection that reference must be dead, because a
 * handler left in a static event would keep its target reachable.
 */
using System.Runtime.CompilerServices;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Platform;

namespace Prismfall.Game.Tests.Framework;

public sealed class StaticEventsTests
{
    /// <summary>Something a level would hold on to: a plain object (no component teardown unsubscribes it).</summary>
    private sealed class Listener
    {
        public int Heard;
        public void OnBomb(SimpleBomb _) => Heard++;
        public void OnStopped(SimpleBomb _, List<SimpleBomb> __) => Heard++;
        public void OnSignal() => Heard++;
    }

    public static TheoryData<string> Events => new()
    {
        "SimpleBomb.OnBombExploded",
        "Level.OnAllActiveBombsStopped",
        "ApplicationManager.OnApplicationMemoryWarning",
        "ZNMemoryWarningManager's memory warning",
    };

    private static void Subscribe(string name, Listener l)
    {
        switch (name)
        {
            case "SimpleBomb.OnBombExploded": SimpleBomb.OnBombExploded += l.OnBomb; break;
            case "Level.OnAllActiveBombsStopped": Level.OnAllActiveBombsStopped += l.OnStopped; break;
            case "ApplicationManager.OnApplicationMemoryWarning": ApplicationManager.OnApplicationMemoryWarning += l.OnSignal; break;
            // Any other name lands here, so an entry added to Events without a case of its own
            // would test the memory warning instead.
            default: ZNMemoryWarningManager.RegisterMemoryWarning(l.OnSignal); break;
        }
    }

    // Made in a method of its own so that nothing on the test's stack keeps the listener.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference SubscribeInAWorld(string name)
    {
        // Disposed as the method returns, after the listener has subscribed, which is the end of
        // the world under test.
        using var host = new HeadlessHost();
        var listener = new Listener();
        Subscribe(name, listener);
        return new WeakReference(listener);
    }

    [Theory]
    [MemberData(nameof(Events))]
    public void AStaticEventForgetsItsSubscribersWhenTheWorldEnds(string name)
    {
        var listener = SubscribeInAWorld(name);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        // The second pass collects what finalizers released after the first.
        GC.Collect();
        Assert.False(listener.IsAlive, $"{name} kept its subscriber after its world ended");
    }
}

using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Game.Tests.Framework;
using Prismfall.Game.Tests.Platform;
using Prismfall.Platform;

namespace Prismfall.Game.Tests.Economy;

/// <summary>A headless world with its own data folder, a test clock and every outside service a recording fake.</summary>
internal sealed class ServicesWorld : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly List<LoopbackServer> servers = new();

    private readonly int network;

    public ServicesWorld(bool developer = false, int network = 2)
    {
        this.network = network;
        Log = new LogCapture(developer);
        Host = new HeadlessHost();
        Clock = new TestClock();
        InstallServices();
    }

    public LogCapture Log { get; }
    public HeadlessHost Host { get; private set; }
    public TestClock Clock { get; }
    public RecordingAnalytics Analytics { get; private set; } = null!;
    public RecordingAttribution Attribution { get; private set; } = null!;
    public RecordingSocial Social { get; private set; } = null!;
    public RecordingReachability Reachability { get; private set; } = null!;
    public RecordingNotifications Notifications { get; private set; } = null!;
    public List<int> Quits { get; } = new();

    // A world's services end with it: every world gets its own fakes (the clock goes on).
    private void InstallServices()
    {
        Prismfall.Framework.DeviceClock.Current = Clock;
        Analytics = RecordingAnalytics.Install();
        Attribution = RecordingAttribution.Install();
        Social = RecordingSocial.Install();
        Reachability = RecordingReachability.Install(network);
        Notifications = RecordingNotifications.Install();
        _ = Prismfall.Framework.Scheduler.Instance;
        PlatformQuit.Handler = Quits.Add;
    }

    /// <summary>The game quits and starts again on the same data folder, with fresh fakes.</summary>
    public void Restart()
    {
        Prefs.Flush();
        Host.Dispose();
        SettingsStore.ResetShared();
        Host = new HeadlessHost();
        InstallServices();
    }
    public string DataPath => data.Path;

    /// <summary>The services may start: every wrapper has the player's answer.</summary>
    public void GiveConsent(bool consent = true)
    {
        ZNFirebaseManager.SetUserConsent(consent);
        ZNAppsflyerManager.SetUserConsent(consent);
        ZNFacebookManager.SetUserConsent(consent);
    }

    /// <summary>The statistics manager wakes (its session event goes out) and the services have the player's consent.</summary>
    public Prismfall.Economy.StatisticsManager WakeStatistics()
    {
        var stats = new GameObject("Statistics").AddComponent<Prismfall.Economy.StatisticsManager>();
        GiveConsent();
        return stats;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>The time server is this loopback server.</summary>
    public LoopbackServer Serve(LoopbackServer server)
    {
        ServicesConfig.Current = new ServicesConfig(new Dictionary<string, string> { [ServicesConfig.TimeServerUrl] = server.BaseAddress });
        servers.Add(server);
        return server;
    }

    /// <summary>Steps frames until the condition holds, for answers that come from another thread.</summary>
    public bool StepUntilReal(Func<bool> condition, double seconds = 10) => Host.StepUntilReal(condition, seconds);

    /// <summary>The real application manager, started (its waves empty): it raises the start's return and the background events.</summary>
    public ApplicationManager StartApplication()
    {
        var manager = new GameObject("ApplicationManager").AddComponent<ApplicationManager>();
        Assert.True(Host.StepUntil(() => manager.IsStarted, 10));
        Step();
        ZNApplicationStateRegister.Initialize();
        return manager;
    }

    /// <summary>The window goes to the background (true) or comes back (false).</summary>
    public void Background(bool entered) => WindowVisibility.Set(!entered);

    /// <summary>The test clock's local wall time is set (UTC follows by the zone offset).</summary>
    public void SetLocalTime(DateTime local) => Clock.Utc = DateTime.SpecifyKind(local - Clock.ZoneOffset, DateTimeKind.Utc);

    public void Dispose()
    {
        foreach (var server in servers) server.Dispose();
        Host.Dispose();
        Log.Dispose();
        data.Dispose();
    }
}

using Prismfall.Engine;
using Prismfall.Game.Tests.Framework;
using Prismfall.Game.Tests.Platform;
using Prismfall.Platform;

namespace Prismfall.Game.Tests.Economy;

/// <summary>A headless world with its own data folder, a test clock and every outside service a recording fake.</summary>
internal sealed class ServicesWorld : IDisposable
{
    private readonly TempDataFolder data = new();

    public ServicesWorld(bool developer = false, int network = 2)
    {
        Log = new LogCapture(developer);
        Host = new HeadlessHost();
        Clock = TestClock.Install();
        Analytics = RecordingAnalytics.Install();
        Attribution = RecordingAttribution.Install();
        Social = RecordingSocial.Install();
        Reachability = RecordingReachability.Install(network);
        _ = Prismfall.Framework.Scheduler.Instance;
        Quits = new List<int>();
        PlatformQuit.Handler = Quits.Add;
    }

    public LogCapture Log { get; }
    public HeadlessHost Host { get; }
    public TestClock Clock { get; }
    public RecordingAnalytics Analytics { get; }
    public RecordingAttribution Attribution { get; }
    public RecordingSocial Social { get; }
    public RecordingReachability Reachability { get; }
    public List<int> Quits { get; }
    public string DataPath => data.Path;

    /// <summary>The services may start: every wrapper has the player's answer.</summary>
    public void GiveConsent(bool consent = true)
    {
        ZNFirebaseManager.SetUserConsent(consent);
        ZNAppsflyerManager.SetUserConsent(consent);
        ZNFacebookManager.SetUserConsent(consent);
    }

    public void Step(int frames = 1) => Host.Step(frames);

    public void Dispose()
    {
        Host.Dispose();
        Log.Dispose();
        data.Dispose();
    }
}

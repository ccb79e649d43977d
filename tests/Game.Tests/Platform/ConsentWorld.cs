using Prismfall.Engine;
using Prismfall.Game.Tests.Economy;
using Prismfall.Platform;
using Prismfall.Platform.Desktop;

namespace Prismfall.Game.Tests.Platform;

/// <summary>
/// The consent flow in a world of recording services, with the privacy backend a real server on the loopback address
/// that answers each request by its method and path ("GET /api/user/u1").
/// </summary>
internal sealed class ConsentWorld : IDisposable
{
    public readonly ServicesWorld W;
    public RecordingActivity Activity = null!;
    public DesktopEeaLocation Region = null!;
    public DesktopAdvertisingId AdvertisingId = null!;
    public readonly Dictionary<string, LoopbackServer.Answer> Routes = new(StringComparer.Ordinal);
    public readonly List<PrivacyPluginResponse> Answers = new();
    public readonly LoopbackServer Backend;
    public readonly List<string> Opened = new();
    public ZNPrivacyManager? Manager;

    private readonly bool inRegion;
    private readonly bool backend;

    public ConsentWorld(bool inRegion = true, int network = 2, bool backend = true)
    {
        this.inRegion = inRegion;
        this.backend = backend;
        W = new ServicesWorld(network: network);
        Backend = new LoopbackServer(r => Routes.TryGetValue(r.Method + " " + r.PathAndQuery, out var a) ? a : new LoopbackServer.Answer(404, ""));
        Install();
        Prismfall.UI.ExternalLinks.OpenOverride = Opened.Add;
    }

    private void Install()
    {
        Activity = RecordingActivity.Install();
        Region = new DesktopEeaLocation { IsInEea = inRegion };
        PlatformServices.EeaLocation = Region;
        AdvertisingId = new DesktopAdvertisingId();
        PlatformServices.AdvertisingId = AdvertisingId;
        RecordingAdMediation.Install();
        if (backend)
            ServicesConfig.Current = new ServicesConfig(new Dictionary<string, string>
            {
                [ServicesConfig.PrivacyServerUrl] = Backend.BaseAddress + "api",
                [ServicesConfig.PrivacyAppId] = "prismfall-app",
                [ServicesConfig.PrivacySecretKey] = "s3cret",
            });
    }

    /// <summary>The game quits and starts again on the same data folder.</summary>
    public void Restart()
    {
        W.Restart();
        Answers.Clear();
        Install();
    }

    /// <summary>What an earlier run left: a player who answered and whose record the backend has.</summary>
    public void RecordedPlayer(string userId = "u1", bool consent = true)
    {
        Prefs.SetInt(ZNPrivacyManager.WasPrivacyPopupsShownKey, 1);
        Prefs.SetInt(ZNPrivacyManager.WasIdfaSavedOnServerKey, 1);
        Prefs.SetInt(ZNPrivacyManager.IsUserConsentAvailableKey, consent ? 1 : 0);
        Prefs.SetString(ZNPrivacyManager.UserIdKey, userId);
    }

    /// <summary>
    /// The flow starts, as the application manager starts it. A test frame is quicker than real time, so the status
    /// check's hold is long here unless the test is about it.
    /// </summary>
    public ZNPrivacyManager Start(float statusCheckLimit = 60f)
    {
        Manager = new GameObject("Privacy").AddComponent<ZNPrivacyManager>();
        Manager.StatusCheckLimitSeconds = statusCheckLimit;
        Manager.Initialize(Answers.Add);
        return Manager;
    }

    /// <summary>Frames (and real time, for the server) until the condition holds.</summary>
    public bool Until(Func<bool> condition, double seconds = 10) => W.StepUntilReal(condition, seconds);

    public bool PopupShown(string title) => Until(() => Activity.PopupTitles.LastOrDefault() == title);

    /// <summary>Presses a button of the newest popup and lets its answer come.</summary>
    public void Press(string label)
    {
        Activity.Press(label);
        W.Step(2);
    }

    /// <summary>The consent values the four services were given, in order, by service.</summary>
    public IEnumerable<object?> ConsentGiven(RecordingService service) => service.Of("SetUserConsent").Select(a => a[0]);

    public IEnumerable<LoopbackServer.Request> Requests(string methodAndPath) => Backend.Requests.Where(r => r.Method + " " + r.PathAndQuery == methodAndPath);

    public void Dispose()
    {
        Prismfall.UI.ExternalLinks.OpenOverride = null;
        Backend.Dispose();
        W.Dispose();
    }
}

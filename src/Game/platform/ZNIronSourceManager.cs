/*
 * Passes the game's calls on to the mediation service, or for interstitials to whichever of two
 * services the platform setting names, and turns their callbacks into static events. A consent
 * value has to be given before Initialize, which registers the callbacks, starts the service and,
 * when the settings ask for it, loads a banner. The show methods return nothing; what became of an
 * advert arrives through the events. The state kept here is the consent flag, which lasts as long
 * as the world, and the offerwall credits base, which lives in the preferences.
 */
namespace Prismfall.Platform;

/// <summary>
/// The game's only way to the ad-mediation service: consent, the start, rewarded videos, interstitials, a banner and
/// an offerwall with its credits, each answer turned into a static event. No flow of the game shows an advert.
/// </summary>
public static class ZNIronSourceManager
{
    /// <summary>
    /// The base is stored under this text, so renaming it makes the base read as 0 until it is set
    /// again.
    /// </summary>
    public const string CurrentReceivedCreditsKey = "current_received_credits";

    /// <summary>The rewarded video's close comes through the scheduler, so it arrives while the game is paused.</summary>
    public const float VideoClosedDelay = 0.05f;

    private static bool isConsentSpecified;

    /// <summary>
    /// The flag is static and would outlive the world; clearing it makes the next world give its
    /// consent value before Initialize again.
    /// </summary>
    static ZNIronSourceManager() => World.Disposed += _ => isConsentSpecified = false;

    public static event Action<bool>? OnIronSourceVideoShow;
    public static event Action<bool>? OnIronSourceVideoFinish;
    public static event Action? OnIronSourceVideoClicked;
    public static event Action<bool>? OnIronSourceInterstitialShow;
    public static event Action? OnIronSourceInterstitialFinish;
    public static event Action? OnIronSourceInterstitialClicked;
    public static event Action? OnIronSourceInterstitialLoaded;
    public static event Action<bool>? OnIronSourceBannerDidLoad;
    public static event Action? OnIronSourceBannerClick;
    public static event Action<bool>? OnIronSourceOfferwallShow;
    public static event Action<int>? OnIronSourceOfferwallCreditsReceived;
    public static event Action<bool>? OnIronSourceOfferwallInitialized;

    private static IAdMediationService Service => PlatformServices.AdMediation;
    private static IAmazonAdsService Amazon => PlatformServices.AmazonAds;
    private static ZNAndroidPlatforms Platform => ZNIronSourceSettings.AndroidPlatform;

    public static bool IsConsentSpecified => isConsentSpecified;

    /// <summary>The offerwall credits total last taken as the base, kept in the store as it is.</summary>
    public static int CurrentReceivedCredits
    {
        // Reads 0 until a base has been stored, so a report that comes before then counts in full.
        get => Prefs.GetInt(CurrentReceivedCreditsKey, 0);
        private set => Prefs.SetInt(CurrentReceivedCreditsKey, value);
    }

    /// <summary>
    /// Must run before Initialize. A refusal counts as much as an agreement: the flag records that
    /// a value was given, not which one.
    /// </summary>
    public static void SetUserConsent(bool consent)
    {
        // The service gets the value before the flag is set, so if this call throws, Initialize
        // still refuses to start.
        Service.SetUserConsent(consent);
        isConsentSpecified = true;
    }

    /// <summary>Registers every answer, then starts the service; without a consent value first the application quits.</summary>
    public static void Initialize()
    {
        if (!isConsentSpecified)
        {
            // The return after it keeps the service from being started without consent even if the
            // quit call comes back.
            PlatformQuit.Quit(ZNFirebaseManager.ConsentFirstError);
            return;
        }
        // The callbacks are handed over before Init, so an answer given during the start already
        // has a receiver. Each lambda reads its event when it runs, so a listener may also
        // subscribe after Initialize.
        Service.SetInterstitialCallbacks(InterstitialPresented(), InterstitialDismissed(), InterstitialClicked(), InterstitialLoaded());
        Service.SetVideoCallbacks(
            ZNAndroidJavaCallback.ProxyCallback((Action<bool>)(shown => OnIronSourceVideoShow?.Invoke(shown)), -1f),
            ZNAndroidJavaCallback.ProxyCallback((Action)(() => OnIronSourceVideoClicked?.Invoke()), -1f),
            ZNAndroidJavaCallback.ProxyCallback((Action<bool>)(rewarded => OnIronSourceVideoFinish?.Invoke(rewarded)), VideoClosedDelay));
        Service.SetOfferwallCallbacks(
            ZNAndroidJavaCallback.ProxyCallback((Action<bool>)(ready => OnIronSourceOfferwallInitialized?.Invoke(ready)), -1f),
            ZNAndroidJavaCallback.ProxyCallback((Action<int, bool>)CreditsReceived, -1f),
            ZNAndroidJavaCallback.ProxyCallback((Action<bool>)(shown => OnIronSourceOfferwallShow?.Invoke(shown)), -1f));
        Service.SetBannerCallbacks(
            ZNAndroidJavaCallback.ProxyCallback((Action<bool>)(loaded => OnIronSourceBannerDidLoad?.Invoke(loaded)), -1f),
            ZNAndroidJavaCallback.ProxyCallback((Action)(() => OnIronSourceBannerClick?.Invoke()), -1f));
        Service.Init(ZNIronSourceSettings.AppKey);
        // The banner is the one module whose bit is tested here; the callbacks above are
        // registered whatever the modules say.
        if ((ZNIronSourceSettings.Modules & IronSourceModule.Banner) != 0)
        {
            var banner = ZNIronSourceSettings.BannerSettings;
            // The casts drop the fraction of the custom size, so a width of 320.9 is passed as
            // 320.
            Service.LoadBanner((int)banner.sizeType, (int)banner.customBannerSize.X, (int)banner.customBannerSize.Y, (int)banner.position);
        }
        if (ZNIronSourceSettings.ValidateIntegration) Service.ValidateIntegration();
        // The second service starts in addition to the mediation service, not in its place: video,
        // banner and offerwall stay with mediation, while both raise the same interstitial events.
        if (Platform == ZNAndroidPlatforms.Amazon)
        {
            Amazon.SetInterstitialCallbacks(InterstitialPresented(), InterstitialDismissed(), InterstitialClicked(), InterstitialLoaded());
            Amazon.SetInterstitialData(ZNIronSourceSettings.AmazonInterstitialUuid, ZNIronSourceSettings.UnitId);
            Amazon.Init(ZNIronSourceSettings.AmazonAppKey, ZNIronSourceSettings.ValidateIntegration);
        }
    }

    /// <summary>
    /// Builds a new callback at each call, so the two services never share one object although they
    /// raise the same event.
    /// </summary>
    private static ZNAndroidCallback InterstitialPresented() => ZNAndroidJavaCallback.ProxyCallback((Action<bool>)(shown => OnIronSourceInterstitialShow?.Invoke(shown)), -1f);
    private static ZNAndroidCallback InterstitialDismissed() => ZNAndroidJavaCallback.ProxyCallback((Action)(() => OnIronSourceInterstitialFinish?.Invoke()), -1f);
    private static ZNAndroidCallback InterstitialClicked() => ZNAndroidJavaCallback.ProxyCallback((Action)(() => OnIronSourceInterstitialClicked?.Invoke()), -1f);
    private static ZNAndroidCallback InterstitialLoaded() => ZNAndroidJavaCallback.ProxyCallback((Action)(() => OnIronSourceInterstitialLoaded?.Invoke()), -1f);

    // The first check of a run sets the base; later reports raise what came on top of it.
    private static void CreditsReceived(int total, bool isFirstCheck)
    {
        // With a first check of 100 the base becomes 100 and no event is raised. A later total of
        // 130 raises 30. The base stays at 100 after that, so a total of 150 raises 50, unless
        // SaveCredits(130) came in between, which makes it 20.
        if (isFirstCheck)
        {
            CurrentReceivedCredits = total;
            return;
        }
        OnIronSourceOfferwallCreditsReceived?.Invoke(total - CurrentReceivedCredits);
    }

    public static bool IsVideoAvailable => Service.IsVideoAvailable();

    public static void ShowVideo()
    {
        // Availability is asked again at the moment of showing; with no video ready the call does
        // nothing and raises no event itself.
        if (Service.IsVideoAvailable()) Service.ShowVideoAd();
    }

    /// <summary>
    /// For a platform other than these two the answer is true without asking a service, so there it
    /// does not promise that ShowInterstitial will show anything.
    /// </summary>
    public static bool IsInterstitialAvailable => Platform switch
    {
        ZNAndroidPlatforms.Android => Service.IsInterstitialAvailable(),
        ZNAndroidPlatforms.Amazon => Amazon.IsInterstitialAvailable(),
        _ => true,
    };

    public static void ShowInterstitial()
    {
        if (Platform == ZNAndroidPlatforms.Android && Service.IsInterstitialAvailable()) Service.ShowInterstitial();
        else if (Platform == ZNAndroidPlatforms.Amazon && Amazon.IsInterstitialAvailable()) Amazon.ShowInterstitial();
    }

    /// <summary>
    /// Only the mediation service is asked to fetch; with another platform set this does nothing.
    /// </summary>
    public static void RequestInterstitial()
    {
        if (Platform == ZNAndroidPlatforms.Android) Service.FetchInterstitial();
    }

    public static bool IsBannerAvailable => Service.IsBannerAvailable();

    public static void ShowBanner()
    {
        if (IsBannerAvailable) Service.ShowBanner();
    }

    public static void HideBanner() => Service.HideBanner();

    public static bool IsOfferwallAvailable => true;

    /// <summary>
    /// Goes straight to the service with no availability check, since IsOfferwallAvailable is a
    /// constant.
    /// </summary>
    public static void ShowOfferwall() => Service.ShowOfferwall();

    public static void ReceiveCredits() => Service.ReceiveCredits();

    /// <summary>
    /// Replaces the base and does not add to it: pass the total already accounted for, not the
    /// credits just granted.
    /// </summary>
    public static void SaveCredits(int amount) => CurrentReceivedCredits = amount;

    public static string GetVersion() => Service.GetVersion();
}

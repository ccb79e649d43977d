/*
 * Hands out one backend per outside service through static properties: the first read creates the
 * desktop backend and keeps it in a private field for later reads. Assigning a property replaces
 * what later reads return, while a caller that kept the earlier reference goes on using that one.
 * When a world is disposed, Reset empties the fields, so an assigned fake does not carry over and
 * must be assigned again for the next world.
 */
using Prismfall.Platform.Desktop;

namespace Prismfall.Platform;

/// <summary>
/// The backend of every outside service the wrappers call. Each is the desktop's own unless a test puts a fake in
/// its place; a new world starts with fresh desktop backends.
/// </summary>
public static class PlatformServices
{
    /// <summary>
    /// Null means not created yet, which is what the getter's ??= tests.
    /// </summary>
    private static IAnalyticsService? analytics;
    private static IAttributionService? attribution;
    private static ISocialService? social;
    private static IReachabilityService? reachability;
    private static IAdMediationService? adMediation;
    private static IActivityService? activity;
    private static IPromoFetchService? promoFetch;
    private static IEeaLocationService? eeaLocation;
    private static IAdvertisingIdService? advertisingId;
    private static IAmazonAdsService? amazonAds;
    private static INotificationService? notifications;
    private static Prismfall.Platform.GamesServices.IGamesService? games;

    /// <summary>
    /// The static constructor runs before the first use of a property, so the subscription is in
    /// place before a field can be filled.
    /// </summary>
    static PlatformServices() => World.Disposed += _ => Reset();

    public static IAnalyticsService Analytics
    {
        get => analytics ??= new DesktopAnalytics();
        set => analytics = value;
    }

    public static IAttributionService Attribution
    {
        get => attribution ??= new DesktopAttribution();
        set => attribution = value;
    }

    public static ISocialService Social
    {
        get => social ??= new DesktopSocial();
        set => social = value;
    }

    public static IReachabilityService Reachability
    {
        get => reachability ??= new DesktopReachability();
        // Assign a replacement before ReachabilityHandler.Instance is first read: that read
        // registers the change handler with the backend of the moment, and a later one is not
        // given it.
        set => reachability = value;
    }

    public static IAdMediationService AdMediation
    {
        get => adMediation ??= new DesktopAdMediation();
        set => adMediation = value;
    }

    public static IAmazonAdsService AmazonAds
    {
        // Creates its own DesktopAdMediation, separate from the one AdMediation creates, so
        // replacing either leaves the other in place.
        get => amazonAds ??= new DesktopAdMediation();
        set => amazonAds = value;
    }

    public static IActivityService Activity
    {
        get => activity ??= new DesktopActivity();
        set => activity = value;
    }

    public static IPromoFetchService PromoFetch
    {
        get => promoFetch ??= new DesktopPromoFetch();
        set => promoFetch = value;
    }

    public static INotificationService Notifications
    {
        get => notifications ??= new DesktopNotifications();
        set => notifications = value;
    }

    public static IEeaLocationService EeaLocation
    {
        get => eeaLocation ??= new DesktopEeaLocation();
        set => eeaLocation = value;
    }

    public static IAdvertisingIdService AdvertisingId
    {
        get => advertisingId ??= new DesktopAdvertisingId();
        set => advertisingId = value;
    }

    public static Prismfall.Platform.GamesServices.IGamesService Games
    {
        get => games ??= new DesktopGamesService();
        set => games = value;
    }

    /// <summary>
    /// Only drops the references; no backend is told to stop. A field added above needs its line
    /// here, or its backend outlives the world.
    /// </summary>
    private static void Reset()
    {
        games = null;
        eeaLocation = null;
        advertisingId = null;
        promoFetch = null;
        activity = null;
        adMediation = null;
        amazonAds = null;
        notifications = null;
        reachability = null;
        analytics = null;
        attribution = null;
        social = null;
    }
}

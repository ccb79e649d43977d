/*
 * Plays both the mediation service and the Amazon service with one object, so calls to either land
 * in a single list in the order they were made. The code under test registers its callbacks first,
 * and the test then fires those kept in Callbacks. Nothing is answered by itself: showing an ad
 * only records the call.
 */
using Prismfall.Platform;

namespace Prismfall.Game.Tests.Platform;

/// <summary>An ad service that records its calls and keeps the answers it was given, for the test to answer through.</summary>
internal sealed class RecordingAdMediation : RecordingService, IAdMediationService, IAmazonAdsService
{
    /// <summary>
    /// Holds a callback only once its setter has run, so looking one up earlier throws.
    /// </summary>
    public readonly Dictionary<string, ZNAndroidCallback> Callbacks = new();
    /// <summary>
    /// One switch for video, interstitial and banner alike; false until a test sets it.
    /// </summary>
    public bool Available;

    public static RecordingAdMediation Install()
    {
        var fake = new RecordingAdMediation();
        // Both services must be the same instance, or the Amazon calls would miss the list the
        // test reads.
        PlatformServices.AdMediation = fake;
        PlatformServices.AmazonAds = fake;
        return fake;
    }

    public void SetUserConsent(bool consent) => Record(nameof(SetUserConsent), consent);

    public void SetInterstitialCallbacks(ZNAndroidCallback presented, ZNAndroidCallback dismissed, ZNAndroidCallback clicked, ZNAndroidCallback loaded)
    {
        // Only the presented callback is kept; the other three cannot be fired from a test.
        Callbacks["interstitialPresented"] = presented;
        Record(nameof(SetInterstitialCallbacks));
    }

    public void SetVideoCallbacks(ZNAndroidCallback presented, ZNAndroidCallback clicked, ZNAndroidCallback closed)
    {
        // Closing is the one video event a test can fire.
        Callbacks["videoClosed"] = closed;
        Record(nameof(SetVideoCallbacks));
    }

    public void SetOfferwallCallbacks(ZNAndroidCallback initialized, ZNAndroidCallback credits, ZNAndroidCallback presented)
    {
        // Kept so that a test can play the offerwall granting credits.
        Callbacks["credits"] = credits;
        Record(nameof(SetOfferwallCallbacks));
    }

    /// <summary>
    /// The call is recorded but neither callback is kept, so banner events cannot be played.
    /// </summary>
    public void SetBannerCallbacks(ZNAndroidCallback loaded, ZNAndroidCallback clicked) => Record(nameof(SetBannerCallbacks));
    public void Init(string appKey) => Record(nameof(Init), appKey);
    public void LoadBanner(int sizeType, int width, int height, int position) => Record(nameof(LoadBanner), sizeType, width, height, position);
    public void ValidateIntegration() => Record(nameof(ValidateIntegration));
    public bool IsVideoAvailable() => Available;
    public void ShowVideoAd() => Record(nameof(ShowVideoAd));
    public bool IsInterstitialAvailable() => Available;
    public void ShowInterstitial() => Record(nameof(ShowInterstitial));
    public void FetchInterstitial() => Record(nameof(FetchInterstitial));
    public bool IsBannerAvailable() => Available;
    public void ShowBanner() => Record(nameof(ShowBanner));
    public void HideBanner() => Record(nameof(HideBanner));
    public void ShowOfferwall() => Record(nameof(ShowOfferwall));
    public void ReceiveCredits() => Record(nameof(ReceiveCredits));
    public string GetVersion() => "test";
    public void SetInterstitialData(string interstitialUuid, string unitId) => Record(nameof(SetInterstitialData), interstitialUuid, unitId);
    /// <summary>
    /// Recorded under its own name, because both overloads are called Init and would otherwise be
    /// counted together.
    /// </summary>
    public void Init(string appKey, bool validateIntegration) => Record("AmazonInit", appKey, validateIntegration);
}

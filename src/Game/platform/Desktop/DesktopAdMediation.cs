/*
 * Answers the game's calls to two advertising interfaces without contacting any ad network.
 * Callers are expected to check availability first, and that check stops them here; the offerwall
 * has no such check, so its request must get an answer. The only state is the callback kept for
 * that answer, which has to be registered before the offerwall is shown.
 */
using Prismfall.Framework;

namespace Prismfall.Platform.Desktop;

/// <summary>
/// The desktop shows no advertising: nothing ever loads, so every availability answers false and every show does
/// nothing; the offerwall, which is never gated, answers that it could not be presented.
/// </summary>
public sealed class DesktopAdMediation : IAdMediationService, IAmazonAdsService
{
    private ZNAndroidCallback? offerwallPresented;

    public void SetUserConsent(bool consent) => CustomDebug.Log("Ads: the desktop shows none (consent " + (consent ? "given" : "refused") + ")");
    /// <summary>
    /// The callbacks are not kept, since no interstitial is ever presented that could raise them.
    /// </summary>
    public void SetInterstitialCallbacks(ZNAndroidCallback presented, ZNAndroidCallback dismissed, ZNAndroidCallback clicked, ZNAndroidCallback loaded) { }
    public void SetVideoCallbacks(ZNAndroidCallback presented, ZNAndroidCallback clicked, ZNAndroidCallback closed) { }
    /// <summary>
    /// Only the presented callback is kept, as ShowOfferwall is the one method here that answers;
    /// initialized and credits are never raised.
    /// </summary>
    public void SetOfferwallCallbacks(ZNAndroidCallback initialized, ZNAndroidCallback credits, ZNAndroidCallback presented) => offerwallPresented = presented;
    public void SetBannerCallbacks(ZNAndroidCallback loaded, ZNAndroidCallback clicked) { }
    public void Init(string appKey) => CustomDebug.Log("Ads: the mediation service is not available on the desktop");
    public void LoadBanner(int sizeType, int width, int height, int position) { }
    public void ValidateIntegration() { }
    public bool IsVideoAvailable() => false;
    public void ShowVideoAd() { }
    public bool IsInterstitialAvailable() => false;
    public void ShowInterstitial() { }
    public void FetchInterstitial() { }
    public bool IsBannerAvailable() => false;
    public void ShowBanner() { }
    public void HideBanner() { }
    /// <summary>
    /// The false goes through ServiceAnswers to the callback last registered, telling the caller
    /// that nothing opened.
    /// </summary>
    public void ShowOfferwall() => ServiceAnswers.Answer(offerwallPresented, false);
    public void ReceiveCredits() { }
    public string GetVersion() => "desktop";
    public void SetInterstitialData(string interstitialUuid, string unitId) { }
    public void Init(string appKey, bool validateIntegration) { }
}

namespace Prismfall.Platform;

/// <summary>The ad-mediation service behind <see cref="ZNIronSourceManager"/>.</summary>
public interface IAdMediationService
{
    void SetUserConsent(bool consent);
    /// <summary>Presented (bool), dismissed, clicked, loaded.</summary>
    void SetInterstitialCallbacks(ZNAndroidCallback presented, ZNAndroidCallback dismissed, ZNAndroidCallback clicked, ZNAndroidCallback loaded);
    /// <summary>Presented (bool), clicked, closed (bool: the reward was earned).</summary>
    void SetVideoCallbacks(ZNAndroidCallback presented, ZNAndroidCallback clicked, ZNAndroidCallback closed);
    /// <summary>Initialised (bool), credits (int total, bool first check), presented (bool).</summary>
    void SetOfferwallCallbacks(ZNAndroidCallback initialized, ZNAndroidCallback credits, ZNAndroidCallback presented);
    /// <summary>Loaded (bool), clicked.</summary>
    void SetBannerCallbacks(ZNAndroidCallback loaded, ZNAndroidCallback clicked);
    void Init(string appKey);
    void LoadBanner(int sizeType, int width, int height, int position);
    void ValidateIntegration();
    bool IsVideoAvailable();
    void ShowVideoAd();
    bool IsInterstitialAvailable();
    void ShowInterstitial();
    void FetchInterstitial();
    bool IsBannerAvailable();
    void ShowBanner();
    void HideBanner();
    void ShowOfferwall();
    void ReceiveCredits();
    string GetVersion();
}

namespace Prismfall.Platform;

/// <summary>The second store's interstitial service, used instead of the mediation's interstitials on that store's builds.</summary>
public interface IAmazonAdsService
{
    void SetInterstitialCallbacks(ZNAndroidCallback presented, ZNAndroidCallback dismissed, ZNAndroidCallback clicked, ZNAndroidCallback loaded);
    void SetInterstitialData(string interstitialUuid, string unitId);
    void Init(string appKey, bool validateIntegration);
    bool IsInterstitialAvailable();
    void ShowInterstitial();
}

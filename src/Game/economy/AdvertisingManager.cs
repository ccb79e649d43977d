using Prismfall.Framework;
using Prismfall.Platform;

namespace Prismfall.Economy;

/// <summary>
/// Starts the ad-mediation service with the game and answers the game's requests for an interstitial. No advert is
/// ever shown: every request is answered at once as completed, and the flow that asked goes on.
/// </summary>
public class AdvertisingManager : SingletonMonoBehaviour<AdvertisingManager>
{
    public bool IsInitialized { get; private set; }

    /// <summary>Once the application has started, after the consent flow gave the service the player's answer.</summary>
    public virtual void Initialize()
    {
        ZNIronSourceManager.Initialize();
        IsInitialized = true;
    }

    /// <summary>Calls back with <see cref="InterstitialShowResultType.Completed"/> before returning; the flag is not read.</summary>
    public void ShowInterstitial(Action<InterstitialShowResultType>? callback, bool isWarningPopupsAvailable, string adsInterstitialPlaceKey)
    {
        _ = isWarningPopupsAvailable;
        _ = adsInterstitialPlaceKey;
        callback?.Invoke(InterstitialShowResultType.Completed);
    }
}

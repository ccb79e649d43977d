namespace Prismfall.Economy;

/// <summary>How an interstitial request ended; only <see cref="Completed"/> is ever answered.</summary>
public enum InterstitialShowResultType
{
    None = 0,
    AdsShowDisabled = 1,
    NoInternet = 2,
    NotAvailable = 3,
    ShowFailed = 4,
    Completed = 5,
}

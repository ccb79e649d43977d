namespace Prismfall.Economy;

/// <summary>Where an interstitial is asked for.</summary>
public static class AdsInterstitialPlaceKeys
{
    public const string NONE = "None";
    public const string RESULT = "Result";
}

namespace Prismfall.Platform;

/// <summary>The ad kinds a build asks the mediation service for.</summary>
[Flags]
public enum IronSourceModule
{
    RewardedVideo = 1,
    Interstitial = 2,
    Banner = 4,
    Offerwall = 8,
}

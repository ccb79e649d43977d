namespace Prismfall.Platform;

/// <summary>The store a phone build is made for; the second store takes its interstitials from its own ad service.</summary>
public enum ZNAndroidPlatforms
{
    Android = 0,
    Amazon = 1,
}

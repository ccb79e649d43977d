namespace Prismfall.Platform.Networking;

public enum NetworkStatus
{
    NotReachable = 0,
    /// <summary>Mobile data.</summary>
    ReachableViaWwan = 1,
    /// <summary>A wireless or local network.</summary>
    ReachableViaWiFi = 2,
}

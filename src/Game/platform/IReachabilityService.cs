namespace Prismfall.Platform;

/// <summary>The network reachability service: the status as 0 (none), 1 (mobile data) or 2 (wireless or local network).</summary>
public interface IReachabilityService
{
    /// <summary>Registers the one handler (integer) that hears every change of the status.</summary>
    void Init(ZNAndroidCallback? onChanged);

    int GetNetworkStatus();
}

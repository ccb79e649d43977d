namespace Prismfall.Platform.Networking;

/// <summary>A platform source of the network status; every change it hears goes to the one setter.</summary>
public abstract class Reachability
{
    protected static Action<NetworkStatus>? networkStatusSetter;

    protected Reachability(Action<NetworkStatus> setter) => networkStatusSetter = setter;

    public abstract NetworkStatus GetNetworkStatus();
}

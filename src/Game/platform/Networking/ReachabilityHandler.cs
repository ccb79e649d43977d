namespace Prismfall.Platform.Networking;

/// <summary>
/// The device's network status as the platform reports it, and one event for every change. It starts from the
/// status read when it is made (no event for that); a listener that comes later reads <see cref="NetworkStatus"/>.
/// </summary>
public sealed class ReachabilityHandler
{
    private static ReachabilityHandler? instance;

    private NetworkStatus networkStatus;

    static ReachabilityHandler() => World.Disposed += _ => instance = null;

    private ReachabilityHandler() { }

    public static ReachabilityHandler Instance
    {
        get
        {
            if (instance is not null) return instance;
            var handler = new ReachabilityHandler();
            instance = handler;
            var source = new ReachabilityAndroid(handler.SetNetworkStatus);
            handler.networkStatus = source.GetNetworkStatus();
            return handler;
        }
    }

    /// <summary>Raised with the new status, after it is stored, only when it differs from the last.</summary>
    public event Action<NetworkStatus>? NetworkReachabilityStatusChanged;

    public NetworkStatus NetworkStatus
    {
        get => networkStatus;
        set
        {
            if (networkStatus == value) return;
            networkStatus = value;
            NetworkReachabilityStatusChanged?.Invoke(value);
        }
    }

    public bool IsReachable => networkStatus != NetworkStatus.NotReachable;

    public void SetNetworkStatus(NetworkStatus status) => NetworkStatus = status;
}

namespace Prismfall.Platform.Networking;

/// <summary>The reachability service's source: it registers for every change once, then answers the current status on demand.</summary>
public sealed class ReachabilityAndroid : Reachability
{
    public const string ClassName = "ZNNetworkReachability";
    public const string MethodInit = "ZNNetworkReachabilityInit";
    public const string MethodGetNetworkStatus = "ZNNetworkReachabilityNetworkStatus";

    public ReachabilityAndroid(Action<NetworkStatus> setter) : base(setter)
        => PlatformServices.Reachability.Init(ZNAndroidJavaCallback.ProxyCallback((Action<int>)NetworkReachabilityChanged, -1f));

    public override NetworkStatus GetNetworkStatus() => (NetworkStatus)PlatformServices.Reachability.GetNetworkStatus();

    /// <summary>A value outside 0 to 2 is passed on as it is.</summary>
    public static void NetworkReachabilityChanged(int networkStatus) => networkStatusSetter?.Invoke((NetworkStatus)networkStatus);
}

using Prismfall.Engine;

namespace Prismfall.Platform;

/// <summary>Asks the platform once at a time whether the device is in the consent region; callers waiting meanwhile join the answer.</summary>
public static class ZNEeaLocationManager
{
    public const string MethodRequestLocation = "ZNEEALocationManagerRequestLocation";
    public const string MethodIsLocationInEeaOrUnknown = "ZNEEALocationManagerIsLocationInEEAOrUknown";
    public const string MethodIsLocationReceived = "ZNEEALocationManagerIsLocationReceived";

    private static readonly List<Action<bool>> requestCallbacks = new();
    private static bool isRequestAvailable = true;

    static ZNEeaLocationManager() => World.Disposed += _ =>
    {
        requestCallbacks.Clear();
        isRequestAvailable = true;
    };

    private static IEeaLocationService Service => PlatformServices.EeaLocation;

    public static bool IsRequestInFlight => !isRequestAvailable;

    public static void RequestIsEeaLocation(Action<bool> callback)
    {
        requestCallbacks.Add(callback);
        if (!isRequestAvailable) return;
        isRequestAvailable = false;
        Service.RequestLocation(ZNPrivacySettings.PublisherId, ZNPrivacySettings.MaxSecondsBeforeEeaLocationResponse,
            ZNAndroidJavaCallback.ProxyCallback((Action<bool>)LocationReceived, -1f));
    }

    /// <summary>Every waiting callback hears the answer, in the order it asked; then a new request may go out.</summary>
    public static void LocationReceived(bool result)
    {
        var waiting = requestCallbacks.ToArray();
        requestCallbacks.Clear();
        isRequestAvailable = true;
        foreach (var callback in waiting) callback(result);
    }

    public static bool IsLocationInEeaOrUnknown => Service.IsLocationInEEAOrUknown();

    public static bool IsLocationReceived => Service.IsLocationReceived();
}

using Prismfall.Framework;

namespace Prismfall.Platform;

/// <summary>The attribution service: consent, the start with the developer key, events with text parameters, the device's user id.</summary>
public static class ZNAppsflyerManager
{
    public const string SingleParameterKey = "af_param_1";

    private static bool isConsentSpecified;

    static ZNAppsflyerManager() => World.Disposed += _ => isConsentSpecified = false;

    private static IAttributionService Service => PlatformServices.Attribution;

    public static bool IsConsentSpecified => isConsentSpecified;

    /// <summary>The player's answer goes to the service as it is.</summary>
    public static void SetUserConsent(bool consent)
    {
        Service.SetUserConsent(consent);
        isConsentSpecified = true;
    }

    public static void Initialize()
    {
        if (!isConsentSpecified)
        {
            PlatformQuit.Quit(ZNFirebaseManager.ConsentFirstError);
            return;
        }
        Service.Init(ZNAppsflyerSettings.DevKey, CustomDebug.Enable);
    }

    /// <summary>An event with one text parameter (empty when none is given).</summary>
    public static void LogEvent(string eventName, string? value)
        => LogRichEvent(eventName, new Dictionary<string, string> { [SingleParameterKey] = value ?? string.Empty });

    public static void LogRichEvent(string eventName, Dictionary<string, string>? parameters)
    {
        var (count, keys, values) = Flatten(parameters);
        Service.LogRichEvent(eventName, count, keys, values);
    }

    public static string ZNAppsFlyerGetAppsFlyerUID() => Service.GetUserID();

    /// <summary>A dictionary as its count and parallel key and value lists, in its own order; none: 0 and no lists.</summary>
    internal static (int Count, string[]? Keys, string[]? Values) Flatten(Dictionary<string, string>? parameters)
    {
        if (parameters is null || parameters.Count == 0) return (0, null, null);
        var keys = new string[parameters.Count];
        var values = new string[parameters.Count];
        int i = 0;
        foreach (var (key, value) in parameters)
        {
            keys[i] = key;
            values[i++] = value ?? string.Empty;
        }
        return (parameters.Count, keys, values);
    }
}

/*
 * Event, consent, property and screen calls go straight to AnalyticsLog under one service name,
 * while remote configuration is read from two in-memory maps. The typed getters take their text
 * from Value and parse it with the invariant culture, so results don't depend on the machine's
 * language. The constructor fills the defaults and Init swaps them for the caller's; the overrides
 * are loaded once per instance and outrank both. Calls that take a callback are answered through
 * ServiceAnswers.
 */
using System.Globalization;
using Prismfall.Framework;

namespace Prismfall.Platform.Desktop;

/// <summary>
/// The desktop's analytics and remote configuration: events and user properties go to the analytics file; remote
/// reads answer the override file's value, else the authored default (readable before the start), else the type's
/// zero. Nothing is fetched and nobody signs in.
/// </summary>
public sealed class DesktopAnalytics : IAnalyticsService
{
    public const string ServiceName = "analytics";

    private readonly Dictionary<string, string> overrides = RemoteSettingsOverride.Load();
    /// <summary>
    /// Keys already complained about, shared by the typed getters: a key warned about as a number
    /// stays silent when later read as a boolean.
    /// </summary>
    private readonly HashSet<string> warnedKeys = new(StringComparer.Ordinal);
    private Dictionary<string, string> defaults = new(StringComparer.Ordinal);

    public DesktopAnalytics()
    {
        // The first entry wins when a key occurs twice, and a null value is stored as empty text,
        // which the getters treat as unset.
        foreach (var entry in ZNFirebaseSettings.DefaultValues)
            if (entry is not null && !defaults.ContainsKey(entry.key)) defaults[entry.key] = entry.value ?? string.Empty;
    }

    public void SetUserConsent(bool consent) => AnalyticsLog.Write(ServiceName, "consent", consent ? "granted" : "denied");

    public void Init(long cacheExpiration, bool isDeveloperMode, ZNAndroidCallback? fetchStatusCallback, int count, string[] keys, string[] values)
    {
        var given = new Dictionary<string, string>(StringComparer.Ordinal);
        // The shortest of the three lengths decides, so a count of 5 with 3 keys and 4 values
        // stores 3 pairs. TryAdd keeps the first of duplicate keys.
        for (int i = 0; i < Math.Min(count, Math.Min(keys.Length, values.Length)); i++) given.TryAdd(keys[i], values[i]);
        // Replaces the map instead of merging: an authored key missing from the given ones reads
        // as unset from here on, unless an override has it.
        defaults = given;
        // The values are on the machine already: the fetch has succeeded as the service starts.
        ServiceAnswers.Answer(fetchStatusCallback, (int)RemoteConfigFetchStatus.Success);
    }

    public void LogEvent(string name)
    {
        if (CustomDebug.Enable) CustomDebug.Log("event " + name);
        AnalyticsLog.Write(ServiceName, "event", name);
    }

    public void LogEventParams(string name, ReadOnlySpan<char> parametersJson)
    {
        // The switch is tested first so that the text copy and description are built only when
        // they will be logged.
        if (CustomDebug.Enable) CustomDebug.Log("event " + name + " " + AnalyticsLog.Describe(parametersJson.ToString()));
        AnalyticsLog.Write(ServiceName, "event", name, parametersJson);
    }

    public void LogEventInt(string name, int value)
        => AnalyticsLog.Write(ServiceName, "event", name, value: value.ToString(CultureInfo.InvariantCulture));

    public void SetUserProperty(string name, string value) => AnalyticsLog.Write(ServiceName, "user_property", name, value: value);

    public void SetCurrentScreen(string screenName, string screenClass) => AnalyticsLog.Write(ServiceName, "screen", screenName, value: screenClass);

    public int GetRemoteConfigInt(string key)
    {
        var text = Value(key);
        if (text.Length == 0) return 0;
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v)) return v;
        // Accepts whole numbers in another notation: "1e3" fails the integer parse but gives 1000
        // here, while "2.5" falls through to the warning. The range check must precede the cast,
        // which has no defined result beyond int.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            return (int)d;
        WarnOnce(key, "a whole number");
        return 0;
    }

    public float GetRemoteConfigFloat(string key)
    {
        var text = Value(key);
        if (text.Length == 0) return 0f;
        // The finite check turns away "NaN" and infinities, which parse successfully but would
        // spread through later arithmetic.
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)) return v;
        WarnOnce(key, "a number");
        return 0f;
    }

    public string FetchRemoteConfigString(string key) => Value(key);

    public bool FetchRemoteConfigBool(string key)
    {
        var text = Value(key);
        if (text.Length == 0) return false;
        if (bool.TryParse(text, out bool v)) return v;
        if (text == "1") return true;
        if (text == "0") return false;
        WarnOnce(key, "true or false");
        return false;
    }

    public void FetchInstanceId(ZNAndroidCallback? callback) => ServiceAnswers.Answer(callback, DesktopDevice.InstallId);

    public bool IsLoggedIn() => false;

    public void SignIn(string token, ZNAndroidCallback? callback) => ServiceAnswers.Answer(callback, false);

    public void SetUserData(string data, ZNAndroidCallback? callback) => ServiceAnswers.Answer(callback, false);

    public void GetUserData(ZNAndroidCallback? callback) => ServiceAnswers.Answer(callback, string.Empty);

    private string Value(string key)
    {
        // An override wins by being present, even with empty text, which then hides the default.
        if (overrides.TryGetValue(key, out var o)) return o;
        return defaults.TryGetValue(key, out var d) ? d : string.Empty;
    }

    private void WarnOnce(string key, string expected)
    {
        if (warnedKeys.Add(key)) CustomDebug.LogWarning($"Remote setting '{key}' is not {expected}; it reads as 0");
    }
}

using Prismfall.Platform;

namespace Prismfall.Game.Tests.Platform;

/// <summary>An analytics service that records what it is sent; remote reads answer <see cref="Remote"/>, else the authored defaults.</summary>
internal sealed class RecordingAnalytics : RecordingService, IAnalyticsService
{
    public readonly Dictionary<string, string> Remote = new(StringComparer.Ordinal);
    public ZNAndroidCallback? InstanceIdCallback;
    public ZNAndroidCallback? FetchStatusCallback;

    /// <summary>Installs a fresh fake as the running world's analytics service.</summary>
    public static RecordingAnalytics Install()
    {
        var fake = new RecordingAnalytics();
        PlatformServices.Analytics = fake;
        return fake;
    }

    /// <summary>The fake in place, installed first when the world still has the desktop's.</summary>
    public static RecordingAnalytics Current => PlatformServices.Analytics as RecordingAnalytics ?? Install();

    /// <summary>Names of the events sent, in order.</summary>
    public IEnumerable<string> EventNames => Calls.Where(c => c.Method is "LogEvent" or "LogEventParams").Select(c => (string)c.Args[0]!);

    /// <summary>The parameters of the events with the name, as the JSON they were sent as.</summary>
    public IEnumerable<string> ParametersOf(string name) => Of("LogEventParams").Where(a => (string)a[0]! == name).Select(a => (string)a[1]!);

    /// <summary>Every event sent as its name and its parameters written "k=v, k=v" in the order they were sent.</summary>
    public IEnumerable<(string Name, string Parameters)> Described
        => Calls.Where(c => c.Method is "LogEvent" or "LogEventParams")
            .Select(c => ((string)c.Args[0]!, c.Method == "LogEvent" ? string.Empty : Prismfall.Platform.Desktop.AnalyticsLog.Describe((string)c.Args[1]!)));

    /// <summary>The described parameters of every event with the name.</summary>
    public IEnumerable<string> DescribedOf(string name) => Described.Where(e => e.Name == name).Select(e => e.Parameters);

    public IEnumerable<(string Name, string Value)> Properties => Of("SetUserProperty").Select(a => ((string)a[0]!, (string)a[1]!));

    public void SetUserConsent(bool consent) => Record(nameof(SetUserConsent), consent);

    public void Init(long cacheExpiration, bool isDeveloperMode, ZNAndroidCallback? fetchStatusCallback, int count, string[] keys, string[] values)
    {
        FetchStatusCallback = fetchStatusCallback;
        Record(nameof(Init), cacheExpiration, isDeveloperMode, count, keys, values);
    }

    public void LogEvent(string name) => Record(nameof(LogEvent), name);
    public void LogEventParams(string name, ReadOnlySpan<char> parametersJson) => Record(nameof(LogEventParams), name, parametersJson.ToString());
    public void LogEventInt(string name, int value) => Record(nameof(LogEventInt), name, value);
    public void SetUserProperty(string name, string value) => Record(nameof(SetUserProperty), name, value);
    public void SetCurrentScreen(string screenName, string screenClass) => Record(nameof(SetCurrentScreen), screenName, screenClass);

    public int GetRemoteConfigInt(string key) => int.TryParse(Text(key), System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0;
    public float GetRemoteConfigFloat(string key) => float.TryParse(Text(key), System.Globalization.CultureInfo.InvariantCulture, out var v) ? v : 0f;
    public string FetchRemoteConfigString(string key) => Text(key);
    public bool FetchRemoteConfigBool(string key) => bool.TryParse(Text(key), out var v) && v;

    public void FetchInstanceId(ZNAndroidCallback? callback)
    {
        InstanceIdCallback = callback;
        Record(nameof(FetchInstanceId));
    }

    public bool IsLoggedIn()
    {
        Record(nameof(IsLoggedIn));
        return false;
    }

    public void SignIn(string token, ZNAndroidCallback? callback) => Record(nameof(SignIn), token, callback);
    public void SetUserData(string data, ZNAndroidCallback? callback) => Record(nameof(SetUserData), data, callback);
    public void GetUserData(ZNAndroidCallback? callback) => Record(nameof(GetUserData), callback);

    private string Text(string key) => Remote.TryGetValue(key, out var v) ? v : ZNFirebaseSettings.GetDefaultValue(key);
}

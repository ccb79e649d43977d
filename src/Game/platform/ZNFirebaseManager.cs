using Prismfall.Framework;
using Prismfall.Framework.Json;

namespace Prismfall.Platform;

/// <summary>
/// The game's way to the analytics and remote-configuration service: events, user properties, the start with the
/// authored defaults, remote reads by key, the instance identifier, and a sign-in and per-user store no flow uses.
/// </summary>
public static class ZNFirebaseManager
{
    public const string ConsentFirstError = "You should call SetUserConsent method before Initialize!";

    private static Action<string?>? instanceIdCallback;
    private static Action<bool>? signInCallback;
    private static Action<bool>? setUserDataCallback;
    private static Action<string?>? getUserDataCallback;
    private static bool isRemoteConfigDidFetched;
    private static bool isInitialized;
    private static bool isConsentSpecified;

    static ZNFirebaseManager() => World.Disposed += _ => Reset();

    public static event Action<RemoteConfigFetchStatus>? OnRemoteConfigDidFetch;
    public static event Action? OnInitialize;

    private static IAnalyticsService Service => PlatformServices.Analytics;

    public static bool IsRemoteConfigDidFetched => isRemoteConfigDidFetched;

    public static bool IsConsentSpecified => isConsentSpecified;

    /// <summary>Becoming true raises <see cref="OnInitialize"/> at once.</summary>
    public static bool IsInitialized
    {
        get => isInitialized;
        private set
        {
            if (isInitialized == value) return;
            isInitialized = value;
            if (value) OnInitialize?.Invoke();
        }
    }

    public static bool IsLoggedIn => isInitialized && Service.IsLoggedIn();

    public static void SetUserConsent(bool consent)
    {
        Service.SetUserConsent(consent);
        isConsentSpecified = true;
    }

    public static void Initialize()
    {
        if (!isConsentSpecified)
        {
            PlatformQuit.Quit(ConsentFirstError);
            return;
        }
        var defaults = ZNFirebaseSettings.DefaultValues;
        var keys = new string[defaults.Count];
        var values = new string[defaults.Count];
        for (int i = 0; i < defaults.Count; i++)
        {
            keys[i] = defaults[i]?.key ?? string.Empty;
            values[i] = defaults[i]?.value ?? string.Empty;
        }
        Service.Init(ZNFirebaseSettings.CacheExpiration, false, ZNAndroidJavaCallback.ProxyCallback((Action<int>)FetchStatusReceived, -1f),
            defaults.Count, keys, values);
        IsInitialized = true;
    }

    private static void FetchStatusReceived(int status)
    {
        isRemoteConfigDidFetched = true;
        OnRemoteConfigDidFetch?.Invoke((RemoteConfigFetchStatus)status);
    }

    public static void LogEvent(string name) => Service.LogEvent(name);

    /// <summary>An event with parameters of any kind, sent as one JSON object.</summary>
    public static void LogEvent(string name, Dictionary<string, object>? parameters)
    {
        if (parameters is null)
        {
            Service.LogEvent(name);
            return;
        }
        // Written into one kept text (one event at a time) and handed on as characters: an event sent in the
        // middle of play makes no text of its own.
        lock (parametersText)
        {
            parametersText.Clear();
            if (!JsonConvert.SerializeInto(parametersText, parameters)) parametersText.Append("{}");
            int length = parametersText.Length;
            if (parametersChars.Length < length) parametersChars = new char[Math.Max(length, parametersChars.Length * 2)];
            parametersText.CopyTo(0, parametersChars, 0, length);
            Service.LogEventParams(name, parametersChars.AsSpan(0, length));
        }
    }

    private static readonly System.Text.StringBuilder parametersText = new(256);
    private static char[] parametersChars = new char[256];

    public static void LogEvent(string name, int value) => Service.LogEventInt(name, value);

    public static void SetUserProperty(string name, string value) => Service.SetUserProperty(name, value);

    public static void SetScreenName(string screenName, string screenClass) => Service.SetCurrentScreen(screenName, screenClass);

    public static int GetRemoteSettingsInt(string key) => Service.GetRemoteConfigInt(key);

    public static float GetRemoteSettingsFloat(string key) => Service.GetRemoteConfigFloat(key);

    public static string GetRemoteSettingsString(string key) => Service.FetchRemoteConfigString(key) ?? string.Empty;

    public static bool GetRemoteSettingsBool(string key) => Service.FetchRemoteConfigBool(key);

    /// <summary>Keeps only the latest callback, which hears every identifier that arrives from now on.</summary>
    public static void FetchInstanceId(Action<string?>? callback)
    {
        instanceIdCallback = callback;
        Service.FetchInstanceId(ZNAndroidJavaCallback.ProxyCallback((Action<string?>)(id => instanceIdCallback?.Invoke(id)), -1f));
    }

    /// <summary>A second sign-in before the first answer replaces the callback: the first caller is never answered.</summary>
    public static void SignIn(string token, Action<bool>? callback)
    {
        signInCallback = callback;
        Service.SignIn(token, ZNAndroidJavaCallback.ProxyCallback((Action<bool>)(ok =>
        {
            var answer = signInCallback;
            signInCallback = null;
            answer?.Invoke(ok);
        }), -1f));
    }

    public static void SetUserData(string data, Action<bool>? callback)
    {
        if (string.IsNullOrEmpty(ZNFirebaseSettings.DatabaseUrl))
        {
            CustomDebug.LogError("ZNFirebaseManager.SetUserData() no set database url!");
            return;
        }
        setUserDataCallback = callback;
        Service.SetUserData(data, ZNAndroidJavaCallback.ProxyCallback((Action<bool>)(ok =>
        {
            var answer = setUserDataCallback;
            setUserDataCallback = null;
            answer?.Invoke(ok);
        }), -1f));
    }

    public static void GetUserData(Action<string?>? callback)
    {
        if (string.IsNullOrEmpty(ZNFirebaseSettings.DatabaseUrl))
        {
            CustomDebug.LogError("ZNFirebaseManager.GetUserData() no set database url!");
            return;
        }
        getUserDataCallback = callback;
        Service.GetUserData(ZNAndroidJavaCallback.ProxyCallback((Action<string?>)(text =>
        {
            var answer = getUserDataCallback;
            getUserDataCallback = null;
            answer?.Invoke(text);
        }), -1f));
    }

    /// <summary>The first default of the authored table with exactly that key; empty text when there is none.</summary>
    public static string GetDefaultStringValueByKey(string key) => ZNFirebaseSettings.GetDefaultValue(key);

    private static void Reset()
    {
        instanceIdCallback = null;
        signInCallback = null;
        setUserDataCallback = null;
        getUserDataCallback = null;
        isRemoteConfigDidFetched = false;
        isInitialized = false;
        isConsentSpecified = false;
    }
}

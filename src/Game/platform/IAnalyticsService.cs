namespace Prismfall.Platform;

/// <summary>The analytics and remote-configuration service behind <see cref="ZNFirebaseManager"/>.</summary>
public interface IAnalyticsService
{
    void SetUserConsent(bool consent);

    /// <summary>Starts the service with the remote values' cache time and the defaults table as parallel lists.</summary>
    void Init(long cacheExpiration, bool isDeveloperMode, ZNAndroidCallback? fetchStatusCallback, int count, string[] keys, string[] values);

    void LogEvent(string name);
    /// <summary>The parameters' JSON is read during the call (it is the sender's kept text); a receiver that keeps it copies it.</summary>
    void LogEventParams(string name, ReadOnlySpan<char> parametersJson);
    void LogEventInt(string name, int value);
    void SetUserProperty(string name, string value);
    void SetCurrentScreen(string screenName, string screenClass);

    int GetRemoteConfigInt(string key);
    float GetRemoteConfigFloat(string key);
    string FetchRemoteConfigString(string key);
    bool FetchRemoteConfigBool(string key);

    /// <summary>Answers (text) with the service's instance identifier, now and whenever it changes.</summary>
    void FetchInstanceId(ZNAndroidCallback? callback);

    bool IsLoggedIn();
    void SignIn(string token, ZNAndroidCallback? callback);
    void SetUserData(string data, ZNAndroidCallback? callback);
    void GetUserData(ZNAndroidCallback? callback);
}

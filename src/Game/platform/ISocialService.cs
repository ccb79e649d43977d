namespace Prismfall.Platform;

/// <summary>The social login service behind <see cref="ZNFacebookManager"/>.</summary>
public interface ISocialService
{
    void Init(string appId, string displayName, string clientToken);
    void LogEvent(string name, double valueToSum, int count, string[]? keys, string[]? values);
    void LogEventWithEmptyValue(string name, int count, string[]? keys, string[]? values);

    /// <summary>Answers (bool) with the login state.</summary>
    void Login(ZNAndroidCallback? loginState);

    /// <summary>The login state (bool) first, three unused slots, the access token (text) last.</summary>
    void LoginWithGetData(ZNAndroidCallback? loginState, ZNAndroidCallback? slot1, ZNAndroidCallback? slot2, ZNAndroidCallback? slot3, ZNAndroidCallback? token);

    void Logout(ZNAndroidCallback? loginState);
    bool IsLogin();
    void GetCurrentUserToken(ZNAndroidCallback? token);
}

/*
 * Passes the game's social calls to the platform's social service and caches what comes back in
 * static fields. SetUserConsent has to come before Initialize, which otherwise quits the game.
 * Log-in and log-out calls store the caller's callback and send a wrapper around
 * LoginStateReceived, which records the state and then informs that callback. Tokens arrive the
 * same way through TokenReceived. Disposing the world clears the cached answers, the callback and
 * the consent mark.
 */
using Prismfall.Framework.Json;

namespace Prismfall.Platform;

/// <summary>
/// The social service: consent mark, start, events with a value to sum, log-in and log-out with a login-state
/// callback, the access token. No flow of the game starts it; the game's simple events reach it all the same.
/// </summary>
public static class ZNFacebookManager
{
    /// <summary>A profile as the service sends it.</summary>
    [Serializable]
    public sealed class UserProfile
    {
        public string id = string.Empty;
        public string cover = string.Empty;
        public string name = string.Empty;
        public string first_name = string.Empty;
        public string last_name = string.Empty;
        public string age_range = string.Empty;
        public string link = string.Empty;
        public string gender = string.Empty;
        public string locale = string.Empty;
        public string picture = string.Empty;
        public string timezone = string.Empty;
        public string updated_time = string.Empty;
        public string verified = string.Empty;
    }

    /// <summary>
    /// FriendsReceived parses into this shape, so the list is expected in a data member of a JSON
    /// object, not as a bare array.
    /// </summary>
    [Serializable]
    public sealed class UserFriends
    {
        public List<UserProfile> data = new();
    }

    /// <summary>
    /// The last known login state, written by IsLogin and by each login-state answer. It decides
    /// whether GetCurrentAccessToken sends a request.
    /// </summary>
    private static bool _isLogin;
    private static UserProfile? _currentUserProfile;
    private static UserFriends? _currentUserFriends;
    private static string _currentUserEmail = string.Empty;
    private static string _currentUserAccessToken = string.Empty;
    private static Action<bool>? facebookLoginStateChangeCallback;
    private static bool isConsentSpecified;

    static ZNFacebookManager() => World.Disposed += _ => Reset();

    public static event Action<string?>? OnTokenGet;

    private static ISocialService Service => PlatformServices.Social;

    public static bool IsConsentSpecified => isConsentSpecified;
    public static UserProfile? CurrentUserProfile => _currentUserProfile;
    public static UserFriends? CurrentUserFriends => _currentUserFriends;
    public static string CurrentUserEmail => _currentUserEmail;

    /// <summary>Only the mark: this service takes no consent value.</summary>
    public static void SetUserConsent(bool consent)
    {
        _ = consent;
        isConsentSpecified = true;
    }

    public static void Initialize()
    {
        // Without the consent mark the service is never started. The mark only says that
        // SetUserConsent was called, so a refusal passes this check too.
        if (!isConsentSpecified)
        {
            PlatformQuit.Quit(ZNFirebaseManager.ConsentFirstError);
            return;
        }
        Service.Init(ZNFacebookSettings.AppID, ZNFacebookSettings.DisplayName, ZNFacebookSettings.ClientToken);
    }

    public static void LogEvent(string eventName, double valueToSum, Dictionary<string, string>? parameters)
    {
        // Flatten turns the dictionary into a count and parallel arrays: one entry "a" = "1" gives
        // 1, ["a"], ["1"]. Null or empty gives 0 and null arrays.
        var (count, keys, values) = ZNAppsflyerManager.Flatten(parameters);
        Service.LogEvent(eventName, valueToSum, count, keys, values);
    }

    public static void LogEventWithoutValue(string eventName, Dictionary<string, string>? parameters)
    {
        var (count, keys, values) = ZNAppsflyerManager.Flatten(parameters);
        Service.LogEventWithEmptyValue(eventName, count, keys, values);
    }

    /// <summary>The newest callback hears every later login-state answer.</summary>
    public static void Login(Action<bool>? callback)
    {
        // Stored before the service is called, so that an answer delivered during the call already
        // finds the new callback.
        facebookLoginStateChangeCallback = callback;
        Service.Login(LoginStateProxy());
    }

    public static void LoginWithGetData(Action<bool>? callback)
    {
        facebookLoginStateChangeCallback = callback;
        // Only the login state and the token get handlers here; the three places between them are
        // passed as null.
        Service.LoginWithGetData(LoginStateProxy(), null, null, null, TokenProxy());
    }

    /// <summary>Forgets the cached profile, friends and email at once, before any answer.</summary>
    public static void Logout(Action<bool>? callback)
    {
        facebookLoginStateChangeCallback = callback;
        Service.Logout(LoginStateProxy());
        _currentUserProfile = null;
        _currentUserFriends = null;
        _currentUserEmail = string.Empty;
    }

    /// <summary>
    /// Besides returning the service's answer it refreshes the cached state, so calling it can open
    /// or close the way for token requests.
    /// </summary>
    public static bool IsLogin() => _isLogin = Service.IsLogin();

    public static void GetCurrentAccessToken()
    {
        // While the cached state is false nothing is sent, and OnTokenGet is not raised by this
        // call.
        if (_isLogin) Service.GetCurrentUserToken(TokenProxy());
    }

    /// <summary>The token cached now; the one asked for arrives later.</summary>
    public static string GetCurrentUserToken()
    {
        // The token wrapper has no delay, so a token delivered within this call is already cached
        // when the next line reads it.
        GetCurrentAccessToken();
        return _currentUserAccessToken;
    }

    public static void GetUserProfile() { }
    public static void GetUserEmail() { }
    public static void GetUserFriends() { }

    /// <summary>
    /// The negative delay makes the wrapper run its handler at delivery instead of queueing it on
    /// the scheduler.
    /// </summary>
    private static ZNAndroidCallback LoginStateProxy() => ZNAndroidJavaCallback.ProxyCallback((Action<bool>)LoginStateReceived, -1f);

    private static ZNAndroidCallback TokenProxy() => ZNAndroidJavaCallback.ProxyCallback((Action<string?>)TokenReceived, -1f);

    private static void LoginStateReceived(bool isLogin)
    {
        // Updated before the callback runs, so a callback that asks for the token at once passes
        // the check in GetCurrentAccessToken.
        _isLogin = isLogin;
        facebookLoginStateChangeCallback?.Invoke(isLogin);
    }

    private static void TokenReceived(string? token)
    {
        // The cache turns a null token into empty text, while OnTokenGet listeners receive the
        // null itself and must handle it.
        _currentUserAccessToken = token ?? string.Empty;
        OnTokenGet?.Invoke(token);
    }

    internal static void EmailReceived(string? email) => _currentUserEmail = email ?? string.Empty;

    internal static void ProfileReceived(string? json)
    {
        // Null or empty text, or JSON that yields no object, keeps the earlier profile instead of
        // erasing it.
        if (!string.IsNullOrEmpty(json) && JsonConvert.DeserializeObject<UserProfile>(json) is { } profile) _currentUserProfile = profile;
    }

    internal static void FriendsReceived(string? json)
    {
        if (!string.IsNullOrEmpty(json) && JsonConvert.DeserializeObject<UserFriends>(json) is { } friends) _currentUserFriends = friends;
    }

    /// <summary>
    /// After this the next world has to give consent again before Initialize.
    /// </summary>
    private static void Reset()
    {
        _isLogin = false;
        _currentUserProfile = null;
        _currentUserFriends = null;
        _currentUserEmail = string.Empty;
        _currentUserAccessToken = string.Empty;
        facebookLoginStateChangeCallback = null;
        isConsentSpecified = false;
    }
}

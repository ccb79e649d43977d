/*
 * Replaces the social service for a test, recording each call in the inherited list and keeping
 * the newest login-state and token callbacks for the test to answer. Install must run before the
 * code under test reaches PlatformServices.Social. No login ever succeeds by itself, as IsLogin is
 * false throughout.
 */
using Prismfall.Platform;

namespace Prismfall.Game.Tests.Platform;

internal sealed class RecordingSocial : RecordingService, ISocialService
{
    public ZNAndroidCallback? LoginState;
    public ZNAndroidCallback? Token;

    public static RecordingSocial Install()
    {
        var fake = new RecordingSocial();
        PlatformServices.Social = fake;
        return fake;
    }

    public void Init(string appId, string displayName, string clientToken) => Record(nameof(Init), appId, displayName, clientToken);
    public void LogEvent(string name, double valueToSum, int count, string[]? keys, string[]? values) => Record(nameof(LogEvent), name, valueToSum, count, keys, values);
    public void LogEventWithEmptyValue(string name, int count, string[]? keys, string[]? values) => Record(nameof(LogEventWithEmptyValue), name, count, keys, values);

    public void Login(ZNAndroidCallback? loginState)
    {
        LoginState = loginState;
        Record(nameof(Login));
    }

    public void LoginWithGetData(ZNAndroidCallback? loginState, ZNAndroidCallback? slot1, ZNAndroidCallback? slot2, ZNAndroidCallback? slot3, ZNAndroidCallback? token)
    {
        LoginState = loginState;
        Token = token;
        // Only the three slots are recorded, at indexes 0 to 2; the login-state and token
        // callbacks are found in the fields instead.
        Record(nameof(LoginWithGetData), slot1, slot2, slot3);
    }

    public void Logout(ZNAndroidCallback? loginState)
    {
        // Shares the field with both logins, so a logout replaces their callback, even with null.
        LoginState = loginState;
        Record(nameof(Logout));
    }

    public bool IsLogin()
    {
        Record(nameof(IsLogin));
        return false;
    }

    public void GetCurrentUserToken(ZNAndroidCallback? token)
    {
        Token = token;
        Record(nameof(GetCurrentUserToken));
    }
}

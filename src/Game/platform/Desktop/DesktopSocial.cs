/*
 * Turns social events into AnalyticsLog entries and answers login requests with false through
 * ServiceAnswers, keeping no state of its own.
 */
using System.Globalization;

namespace Prismfall.Platform.Desktop;

/// <summary>The desktop's social service: events go to the analytics file; nobody can log in, so no token ever comes.</summary>
public sealed class DesktopSocial : ISocialService
{
    public const string ServiceName = "social";

    public void Init(string appId, string displayName, string clientToken) => AnalyticsLog.Write(ServiceName, "start", "desktop");

    /// <summary>
    /// The "R" format with the invariant culture writes a value that parses back to the same
    /// double, with a point as decimal mark: 0.1 is "0.1" everywhere.
    /// </summary>
    public void LogEvent(string name, double valueToSum, int count, string[]? keys, string[]? values)
        => AnalyticsLog.Write(ServiceName, "event", name, AnalyticsLog.ParametersOf(count, keys, values), valueToSum.ToString("R", CultureInfo.InvariantCulture));

    public void LogEventWithEmptyValue(string name, int count, string[]? keys, string[]? values)
        => AnalyticsLog.Write(ServiceName, "event", name, AnalyticsLog.ParametersOf(count, keys, values));

    public void Login(ZNAndroidCallback? loginState) => ServiceAnswers.Answer(loginState, false);

    /// <summary>
    /// Only loginState is answered; the three slots and the token callback are left uncalled, since
    /// no login succeeds.
    /// </summary>
    public void LoginWithGetData(ZNAndroidCallback? loginState, ZNAndroidCallback? slot1, ZNAndroidCallback? slot2, ZNAndroidCallback? slot3, ZNAndroidCallback? token)
        => ServiceAnswers.Answer(loginState, false);

    public void Logout(ZNAndroidCallback? loginState) => ServiceAnswers.Answer(loginState, false);

    public bool IsLogin() => false;

    /// <summary>
    /// The callback is not called, so a caller must not wait for it.
    /// </summary>
    public void GetCurrentUserToken(ZNAndroidCallback? token) { }
}

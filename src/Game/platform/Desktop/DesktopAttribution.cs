namespace Prismfall.Platform.Desktop;

/// <summary>The desktop's attribution service: events go to the analytics file; the user id is the installation's.</summary>
public sealed class DesktopAttribution : IAttributionService
{
    public const string ServiceName = "attribution";

    public void SetUserConsent(bool consent) => AnalyticsLog.Write(ServiceName, "consent", consent ? "granted" : "denied");

    public void Init(string devKey, bool isDebug) => AnalyticsLog.Write(ServiceName, "start", devKey.Length > 0 ? "configured" : "unconfigured");

    public void LogRichEvent(string name, int count, string[]? keys, string[]? values)
        => AnalyticsLog.Write(ServiceName, "event", name, AnalyticsLog.ParametersOf(count, keys, values));

    public string GetUserID() => DesktopDevice.InstallId;
}

/*
 * Stands in for the attribution service in tests: Install puts a fresh instance into
 * PlatformServices.Attribution, and each call made through the interface lands in the inherited
 * Calls list, which the test reads back by method name.
 */
using Prismfall.Platform;

namespace Prismfall.Game.Tests.Platform;

internal sealed class RecordingAttribution : RecordingService, IAttributionService
{
    /// <summary>
    /// Writable, so a test can change what GetUserID answers from then on.
    /// </summary>
    public string UserId = "attribution-user";

    public static RecordingAttribution Install()
    {
        var fake = new RecordingAttribution();
        PlatformServices.Attribution = fake;
        return fake;
    }

    public IEnumerable<string> EventNames => Of(nameof(LogRichEvent)).Select(a => (string)a[0]!);

    public void SetUserConsent(bool consent) => Record(nameof(SetUserConsent), consent);
    public void Init(string devKey, bool isDebug) => Record(nameof(Init), devKey, isDebug);
    public void LogRichEvent(string name, int count, string[]? keys, string[]? values) => Record(nameof(LogRichEvent), name, count, keys, values);

    public string GetUserID()
    {
        Record(nameof(GetUserID));
        return UserId;
    }
}

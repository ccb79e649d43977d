namespace Prismfall.Platform;

/// <summary>The attribution service behind <see cref="ZNAppsflyerManager"/>.</summary>
public interface IAttributionService
{
    void SetUserConsent(bool consent);
    void Init(string devKey, bool isDebug);

    /// <summary>An event with text parameters as a count and two parallel lists (both null without parameters).</summary>
    void LogRichEvent(string name, int count, string[]? keys, string[]? values);

    /// <summary>The service's user id of this device.</summary>
    string GetUserID();
}

namespace Prismfall.Platform;

/// <summary>
/// The services the consent flow reaches, by class name: an explicit table, so a name read from the settings can only
/// ever select one of these, never load or call anything else. A name not in the table is skipped.
/// </summary>
public static class ConsentReceivers
{
    public const string AnalyticsName = nameof(ZNFirebaseManager);

    private static readonly Dictionary<string, Action<bool>> receivers = new(StringComparer.Ordinal)
    {
        [nameof(ZNAppsflyerManager)] = ZNAppsflyerManager.SetUserConsent,
        [nameof(ZNFirebaseManager)] = ZNFirebaseManager.SetUserConsent,
        [nameof(ZNFacebookManager)] = ZNFacebookManager.SetUserConsent,
        [nameof(ZNIronSourceManager)] = ZNIronSourceManager.SetUserConsent,
    };

    /// <summary>The class name of an entry written "ClassName, Module" (or the class name alone).</summary>
    public static string ClassNameOf(string? entry)
    {
        if (string.IsNullOrEmpty(entry)) return string.Empty;
        int comma = entry.IndexOf(',');
        return (comma < 0 ? entry : entry[..comma]).Trim();
    }

    public static bool IsRegistered(string? entry) => receivers.ContainsKey(ClassNameOf(entry));

    /// <summary>Hands the consent to every listed receiver the table knows, in list order; the names it reached.</summary>
    public static List<string> HandConsent(IEnumerable<string?> entries, bool consent)
    {
        var reached = new List<string>();
        foreach (var entry in entries)
        {
            var name = ClassNameOf(entry);
            if (!receivers.TryGetValue(name, out var setConsent)) continue;
            setConsent(consent);
            reached.Add(name);
        }
        return reached;
    }
}

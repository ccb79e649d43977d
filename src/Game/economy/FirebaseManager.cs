namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

/// <summary>
/// Remote settings by key. The desktop serves the authored defaults; <see cref="Overrides"/> stands for what the
/// remote service would send.
/// </summary>
public static class FirebaseManager
{
    public static readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal);
    public static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);

    public static string GetRemoteSettingsString(string key)
    {
        if (Overrides.TryGetValue(key, out var v)) return v;
        return Defaults.TryGetValue(key, out var d) ? d : string.Empty;
    }
}

namespace Prismfall.Economy;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

/// <summary>
/// Remote settings by key. The desktop serves the authored defaults; <see cref="Overrides"/> stands for what the
/// remote service would send.
/// </summary>
public static class FirebaseManager
{
    public static readonly Dictionary<string, string> Defaults = new(StringComparer.Ordinal)
    {
        // The drag hint shows on the levels below this global index.
        ["Hide_Simple_Hint_Tutorial_After_Level_Index"] = "3",
    };
    public static readonly Dictionary<string, string> Overrides = new(StringComparer.Ordinal);

    /// <summary>An int setting; a missing or malformed value reads as 0.</summary>
    public static int GetRemoteSettingsInt(string key)
        => int.TryParse(GetRemoteSettingsString(key), System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int v) ? v : 0;

    public static string GetRemoteSettingsString(string key)
    {
        if (Overrides.TryGetValue(key, out var v)) return v;
        return Defaults.TryGetValue(key, out var d) ? d : string.Empty;
    }
}

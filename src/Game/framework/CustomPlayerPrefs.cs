using System.Globalization;
using Prismfall.Framework.Json;

namespace Prismfall.Framework;

/// <summary>
/// Typed access to the player's key-value store. Keys are used as given and values are stored in the clear.
/// Numbers in texts use the invariant format, so a change of the machine's locale cannot corrupt a saved value.
/// </summary>
public static class CustomPlayerPrefs
{
    public const string DOUBLE_FORMAT_SPECIFIER = "G17";
    public const string DEFAULT_STRING = "";
    public static readonly DateTime DEFAULT_DATE_TIME = DateTime.MinValue;
    public const int DEFAULT_INT_VALUE = 0;
    public const int BOOL_TRUE_INT_VALUE = 1;
    public const int BOOL_FALSE_INT_VALUE = 0;
    public const float DEFAULT_FLOAT_VALUE = 0f;
    public const double DEFAULT_DOUBLE_VALUE = 0d;

    private static SettingsStore Store => SettingsStore.Shared;

    public static void SetBool(string key, bool value, bool isSaveImmediately)
        => SetInt(key, value ? BOOL_TRUE_INT_VALUE : BOOL_FALSE_INT_VALUE, isSaveImmediately);

    public static void SetInt(string key, int value, bool isSaveImmediately)
    {
        Store.SetInt(key, value);
        SaveIf(isSaveImmediately);
    }

    public static void SetFloat(string key, float value, bool isSaveImmediately)
    {
        Store.SetFloat(key, value);
        SaveIf(isSaveImmediately);
    }

    public static void SetDouble(string key, double value, bool isSaveImmediately)
        => SetString(key, value.ToString(DOUBLE_FORMAT_SPECIFIER, CultureInfo.InvariantCulture), isSaveImmediately);

    public static void SetString(string key, string? value, bool isSaveImmediately)
    {
        Store.SetString(key, value ?? DEFAULT_STRING);
        SaveIf(isSaveImmediately);
    }

    /// <summary>Stored as the decimal text of the packed 64-bit form (ticks and kind; local times as an instant).</summary>
    public static void SetDateTime(string key, DateTime value, bool isSaveImmediately)
    {
        Store.SetNumberText(key, value.ToBinary());
        SaveIf(isSaveImmediately);
    }

    public static void SetObjectValue<T>(string key, T? value, bool saveImmediately)
        => SetString(key, value is null ? DEFAULT_STRING : JsonConvert.SerializeObject(value) ?? DEFAULT_STRING, saveImmediately);

    public static bool GetBool(string key) => GetInt(key) == BOOL_TRUE_INT_VALUE;

    public static bool GetBool(string key, bool defaultValue)
        => GetInt(key, defaultValue ? BOOL_TRUE_INT_VALUE : BOOL_FALSE_INT_VALUE) == BOOL_TRUE_INT_VALUE;

    public static int GetInt(string key) => GetInt(key, DEFAULT_INT_VALUE);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key) => GetFloat(key, DEFAULT_FLOAT_VALUE);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static double GetDouble(string key) => GetDouble(key, DEFAULT_DOUBLE_VALUE);

    public static double GetDouble(string key, double defaultValue)
    {
        var text = Store.GetString(key, DEFAULT_STRING);
        if (string.IsNullOrEmpty(text)) return defaultValue;
        return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) ? v : defaultValue;
    }

    public static string GetString(string key) => GetString(key, DEFAULT_STRING);
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static DateTime GetDateTime(string key) => GetDateTime(key, DEFAULT_DATE_TIME);

    /// <summary>A text that is not a packed date-time (damaged or hand-edited) gives the default.</summary>
    public static DateTime GetDateTime(string key, DateTime defaultValue)
    {
        if (!Store.TryGetNumber(key, out var packed)) return defaultValue;
        try { return DateTime.FromBinary(packed); }
        catch (ArgumentException) { return defaultValue; }
    }

    public static T? GetObjectValue<T>(string key)
    {
        var text = Store.GetString(key, DEFAULT_STRING);
        if (string.IsNullOrEmpty(text)) return default;
        return JsonConvert.DeserializeObject<T>(text);
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static void DeleteKey(string key)
    {
        Store.DeleteKey(key);
        Save();
    }

    public static void DeleteAll()
    {
        Store.DeleteAll();
        Save();
    }

    /// <summary>Asks the store to write; inside a frame the write happens once, at the end of that frame.</summary>
    public static void Save() => Store.Save();

    private static void SaveIf(bool now)
    {
        if (now) Save();
    }
}

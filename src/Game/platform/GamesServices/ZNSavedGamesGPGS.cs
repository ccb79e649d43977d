/*
 * Keeps one key-value map in memory, shared by the getters and setters, and exchanges it with the
 * games service as a single JSON text. Initialize has to succeed before loading, saving or
 * deleting reaches the service; until then those calls return silently, while the map itself can
 * still be read and written. Answers arrive in JSONGameProgressLoaded, which replaces the whole
 * map, and in GameProgressSaved, which asks for a reload after a failure; each raises its event.
 */
using System.Globalization;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Framework.Json;

namespace Prismfall.Platform.GamesServices;

/// <summary>
/// A map of values saved with the games service. It works only for a signed-in player with the saved-games
/// permissions, so on the desktop it keeps its values in memory and sends nothing.
/// </summary>
public static class ZNSavedGamesGPGS
{
    public const string METHOD_INIT = "ZNSavedGamesGPGSInit";
    public const string METHOD_SET_CALLBACKS = "ZNSavedGamesGPGSSetCallbacks";
    public const string METHOD_LOAD_GAME_PROGRESS = "ZNSavedGamesGPGSLoadGameProgress";
    public const string METHOD_SAVE_GAME_PROGRESS = "ZNSavedGamesGPGSSaveGameProgress";
    public const string METHOD_DELETE_GAME_PROGRESS = "ZNSavedGamesGPGSDeleteGameProgress";
    public const string DEFAULT_STRING_VALUE = "";
    public static readonly DateTime DEFAULT_DATETIME_VALUE = DateTime.MinValue;

    private static bool isInitialize;
    private static Dictionary<string, object?> gameProgress = new(StringComparer.Ordinal);
    /// <summary>
    /// True only after a map was received; a new load answer or a failed save sets it back to
    /// false.
    /// </summary>
    private static bool isLoaded;

    /// <summary>
    /// The state is static and would outlive the world, so it is reset here; the next world must
    /// call Initialize again.
    /// </summary>
    static ZNSavedGamesGPGS() => World.Disposed += _ =>
    {
        isInitialize = false;
        isLoaded = false;
        gameProgress = new Dictionary<string, object?>(StringComparer.Ordinal);
    };

    public static event Action<bool>? OnProgressLoad;
    public static event Action<bool>? OnProgressSaved;

    private static IGamesService Service => PlatformServices.Games;

    public static bool IsLoaded => isLoaded;

    /// <summary>
    /// Both permissions are asked for at each call, so losing one stops loading and saving even
    /// after Initialize succeeded.
    /// </summary>
    public static bool IsAuthenticated
        => isInitialize && ZNSocialGPGS.Instance.HasPermission(ZNGooglePermission.DriveAppFolder) && ZNSocialGPGS.Instance.HasPermission(ZNGooglePermission.GamesLite);

    public static void Initialize()
    {
        if (isInitialize) return;
        // Runs before the sign-in check, so it runs again when Initialize is called a second time
        // after a sign-in.
        Service.SavedGamesInit();
        if (ZNLocalUserGPGS.Instance.authenticated)
        {
            CustomDebug.Log("ZNSavedGamesGPGS Initialized");
            // Must be set before LoadGameProgress below, which checks IsAuthenticated and would
            // otherwise return without loading.
            isInitialize = true;
            // The handlers are registered before the first load is requested, so its answer has
            // somewhere to go.
            Service.SavedGamesSetCallbacks(ZNAndroidJavaCallback.ProxyCallback((Action<bool>)GameProgressSaved, -1f),
                ZNAndroidJavaCallback.ProxyCallback((Action<string?>)JSONGameProgressLoaded, -1f));
            LoadGameProgress();
            return;
        }
        CustomDebug.Log("Try Authenticate for Initialize ZNSavedGamesGPGS");
        // A refused sign-in leaves isInitialize false, so a later call can try again.
        ZNLocalUserGPGS.Instance.Authenticate(ok => { if (ok) Initialize(); });
    }

    public static void LoadGameProgress()
    {
        if (!IsAuthenticated) return;
        CustomDebug.Log("Load GameProgress");
        Service.LoadGameProgress();
    }

    public static void Save()
    {
        if (!IsAuthenticated) return;
        // The whole map is sent, not just the changed keys, so one save also carries earlier
        // changes made without saving.
        var json = JsonConvert.SerializeObject(gameProgress) ?? "{}";
        CustomDebug.Log("Save GameProgress " + json);
        Service.SaveGameProgress(json);
    }

    public static void DeleteGameProgress()
    {
        if (!IsAuthenticated) return;
        CustomDebug.Log("Delete GameProgress");
        // Only the service is asked; the map in memory keeps its values, unlike in DeleteAll.
        Service.DeleteGameProgress();
    }

    /// <summary>The saved map arrived: it replaces the values; anything but a map leaves them empty.</summary>
    public static void JSONGameProgressLoaded(string? json)
    {
        CustomDebug.Log("JSONGameProgressLoaded " + json);
        isLoaded = false;
        // Emptied before parsing, so that no values from before the load remain when the answer
        // holds no map.
        gameProgress = new Dictionary<string, object?>(StringComparer.Ordinal);
        var map = string.IsNullOrEmpty(json) ? null : JsonConvert.DeserializeObject<Dictionary<string, object?>>(json);
        // Null or empty text ends here and reports false; a map without entries goes on and counts
        // as loaded.
        if (map is null)
        {
            OnProgressLoad?.Invoke(false);
            return;
        }
        // Copied to keep the ordinal key comparison, whichever comparer the parsed map has.
        gameProgress = new Dictionary<string, object?>(map, StringComparer.Ordinal);
        OnProgressLoad?.Invoke(true);
        isLoaded = true;
    }

    /// <summary>A failed save loads the saved progress again before it is told.</summary>
    public static void GameProgressSaved(bool success)
    {
        CustomDebug.Log("GameProgressSaved " + (success ? "True" : "False"));
        if (!success)
        {
            // The values in memory no longer match the saved ones. When the reload is answered,
            // its map replaces them, including the changes that failed to save.
            isLoaded = false;
            LoadGameProgress();
        }
        OnProgressSaved?.Invoke(success);
    }

    public static void SetBool(string key, bool value, bool saveServerImmediately) => SetValue(key, value, saveServerImmediately);
    public static void SetFloat(string key, float value, bool saveServerImmediately) => SetValue(key, value, saveServerImmediately);
    public static void SetDouble(string key, double value, bool saveServerImmediately) => SetValue(key, value, saveServerImmediately);
    public static void SetInt(string key, int value, bool saveServerImmediately) => SetValue(key, value, saveServerImmediately);
    public static void SetDateTime(string key, DateTime value, bool saveServerImmediately) => SetValue(key, value, saveServerImmediately);
    public static void SetString(string key, string value, bool saveServerImmediately) => SetValue(key, value, saveServerImmediately);

    public static bool GetBool(string key, bool defaultValue) => GetValue(key, defaultValue);
    public static float GetFloat(string key, float defaultValue) => GetValue(key, defaultValue);
    public static double GetDouble(string key, double defaultValue) => GetValue(key, defaultValue);
    public static int GetInt(string key, int defaultValue) => GetValue(key, defaultValue);
    public static DateTime GetDateTime(string key) => GetValue(key, DEFAULT_DATETIME_VALUE);
    public static DateTime GetDateTime(string key, DateTime defaultValue) => GetValue(key, defaultValue);
    public static string GetString(string key) => GetValue(key, DEFAULT_STRING_VALUE);
    public static string GetString(string key, string defaultValue) => GetValue(key, defaultValue);

    /// <summary>
    /// A key stored with null counts as present here, although GetValue gives the default for it.
    /// </summary>
    public static bool HasKey(string key) => gameProgress.ContainsKey(key);

    public static void DeleteKey(string key)
    {
        // Removing an unknown key changes nothing and so sends nothing; a removed key is saved at
        // once, without a flag as in the setters.
        if (gameProgress.Remove(key)) Save();
    }

    public static void DeleteAll()
    {
        // An empty map has nothing to clear, so no save is sent.
        if (gameProgress.Count == 0) return;
        gameProgress.Clear();
        Save();
    }

    private static void SetValue(string key, object value, bool saveServerImmediately)
    {
        // The value is boxed with its own type, which GetValue tests first. Without the flag the
        // change stays in memory until some later Save.
        gameProgress[key] = value;
        if (saveServerImmediately) Save();
    }

    /// <summary>
    /// A stored value of the type as it is; a number, boolean or date-time converted to the type; anything else (or a
    /// conversion that does not fit) gives the default.
    /// </summary>
    public static T GetValue<T>(string key, T defaultValue)
    {
        if (!gameProgress.TryGetValue(key, out var stored) || stored is null) return defaultValue;
        // Covers values set in this session and read back with the same type; the conversions
        // below serve the rest, such as an int read as a float.
        if (stored is T same) return same;
        try
        {
            // The order of the cases matters: DateTime is itself IConvertible, so its case comes
            // first to keep a date from turning into text. A date is read only from text, never
            // from a number. Otherwise ChangeType decides: a stored 2.5 read as int gives 2, since
            // halves round to the even number, and 1 read as bool gives true.
            object? converted = stored switch
            {
                DateTime when typeof(T) != typeof(DateTime) => null,
                IConvertible c when typeof(T) == typeof(DateTime) => stored is string text ? DateTime.Parse(text, CultureInfo.InvariantCulture) : null,
                IConvertible c => Convert.ChangeType(c, typeof(T), CultureInfo.InvariantCulture),
                _ => null,
            };
            return converted is T value ? value : defaultValue;
        }
        catch (Exception ex) when (ex is InvalidCastException or FormatException or OverflowException)
        {
            // Text such as "abc" read as int, or 3,000,000,000 read as int, ends here, so a bad
            // stored value never reaches the caller as an exception.
            return defaultValue;
        }
    }
}

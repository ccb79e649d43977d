using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Prismfall.Engine;

/// <summary>
/// The player's key-value store: per key a 32-bit integer, a 32-bit float or a text, kept in one JSON file in the
/// data folder. A save writes a temporary file, flushes it to disk, copies the current good file to a backup and
/// renames the temporary file over it, so a crash at any point leaves a readable file. A damaged file (empty,
/// NUL-filled, truncated, unparsable, byte-order-marked) falls back to the backup, then to empty, with one log line.
/// Saves asked for within a frame are written once, at the end of that frame.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private const int FormatVersion = 1;

    private static SettingsStore? shared;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    private bool saveRequested;
    private bool mainFileIsGood;

    public SettingsStore(string directory)
    {
        Directory = directory;
        Load();
    }

    /// <summary>The store of the current data folder, loaded on first use.</summary>
    public static SettingsStore Shared
    {
        get
        {
            var s = shared;
            if (s is null || s.Directory != DataPaths.DataDirectory)
                shared = s = new SettingsStore(DataPaths.DataDirectory);
            return s;
        }
    }

    /// <summary>Drops the cached store so the next use reads the file again (tests: a "restart").</summary>
    public static void ResetShared() => shared = null;

    public string Directory { get; }
    public string FilePath => Path.Combine(Directory, FileName);
    public string BackupPath => FilePath + ".bak";
    public string TempPath => FilePath + ".tmp";

    /// <summary>What the last load found: the main file, the backup, or nothing usable.</summary>
    public string LoadedFrom { get; private set; } = "none";

    public bool SaveRequested => saveRequested;

    // ---- values ----

    public bool HasKey(string key) { lock (gate) return values.ContainsKey(key); }

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is int i ? i : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is float f ? f : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (gate) return values.TryGetValue(key, out var v) && v is string s ? s : defaultValue;
    }

    public void SetInt(string key, int value) { lock (gate) values[key] = value; }
    public void SetFloat(string key, float value) { lock (gate) values[key] = value; }
    public void SetString(string key, string value) { lock (gate) values[key] = value ?? string.Empty; }
    public void DeleteKey(string key) { lock (gate) values.Remove(key); }
    public void DeleteAll() { lock (gate) values.Clear(); }

    public IReadOnlyCollection<string> Keys { get { lock (gate) return values.Keys.ToArray(); } }

    /// <summary>Asks for a save: written at the end of the current frame (at once when no world runs).</summary>
    public void Save()
    {
        saveRequested = true;
        if (World.HasCurrent) World.Current.GetSystem<SettingsSaveSystem>().Watch(this);
        else Flush();
    }

    /// <summary>Writes now if a save was asked for.</summary>
    public void FlushIfRequested()
    {
        if (saveRequested) Flush();
    }

    /// <summary>Writes now, whatever was asked.</summary>
    public void Flush()
    {
        saveRequested = false;
        string text;
        lock (gate) text = Serialize();
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            using (var fs = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                var bytes = new UTF8Encoding(false).GetBytes(text);
                fs.Write(bytes);
                fs.Flush(flushToDisk: true);
            }
            if (mainFileIsGood && File.Exists(FilePath))
                File.Copy(FilePath, BackupPath, overwrite: true);
            File.Move(TempPath, FilePath, overwrite: true);
            mainFileIsGood = true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings could not be saved to {FilePath}: {ex.Message}");
        }
    }

    // ---- file format ----

    private string Serialize()
    {
        var ints = new JsonObject();
        var floats = new JsonObject();
        var strings = new JsonObject();
        foreach (var (k, v) in values.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            switch (v)
            {
                case int i: ints[k] = i; break;
                // Floats travel as round-trip text so NaN and infinities survive too.
                case float f: floats[k] = f.ToString("R", CultureInfo.InvariantCulture); break;
                case string s: strings[k] = s; break;
            }
        }
        var root = new JsonObject { ["format"] = FormatVersion, ["ints"] = ints, ["floats"] = floats, ["strings"] = strings };
        return root.ToJsonString();
    }

    private void Load()
    {
        values.Clear();
        mainFileIsGood = false;
        if (TryRead(FilePath, out var main, out var why))
        {
            Replace(main);
            mainFileIsGood = true;
            LoadedFrom = "main";
            return;
        }
        bool mainExisted = File.Exists(FilePath);
        if (TryRead(BackupPath, out var backup, out _))
        {
            Replace(backup);
            LoadedFrom = "backup";
            if (mainExisted) Log.Warning($"Settings file {FilePath} is damaged ({why}); using the backup");
            return;
        }
        LoadedFrom = "none";
        if (mainExisted) Log.Warning($"Settings file {FilePath} is damaged ({why}) and no backup is usable; starting empty");
    }

    private void Replace(Dictionary<string, object> read)
    {
        foreach (var (k, v) in read) values[k] = v;
    }

    private static bool TryRead(string path, out Dictionary<string, object> result, out string why)
    {
        result = new Dictionary<string, object>(StringComparer.Ordinal);
        why = "missing";
        if (!File.Exists(path)) return false;
        byte[] bytes;
        try { bytes = File.ReadAllBytes(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { why = ex.Message; return false; }
        if (bytes.Length == 0) { why = "empty"; return false; }
        if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) { why = "byte-order mark"; return false; }
        if (Array.IndexOf(bytes, (byte)0) >= 0) { why = "NUL bytes"; return false; }
        try
        {
            var root = JsonNode.Parse(bytes) as JsonObject;
            if (root is null || root["format"]?.GetValue<int>() != FormatVersion) { why = "not a settings file"; return false; }
            if (root["ints"] is JsonObject ints)
                foreach (var (k, v) in ints) result[k] = v!.GetValue<int>();
            if (root["floats"] is JsonObject floats)
                foreach (var (k, v) in floats)
                    result[k] = float.Parse(v!.GetValue<string>(), NumberStyles.Float, CultureInfo.InvariantCulture);
            if (root["strings"] is JsonObject strings)
                foreach (var (k, v) in strings) result[k] = v!.GetValue<string>();
            return true;
        }
        // A repeated key inside the file throws ArgumentException from the parser.
        catch (Exception ex) when (ex is JsonException or ArgumentException or InvalidOperationException or FormatException or NullReferenceException or OverflowException)
        {
            why = "unparsable: " + ex.Message;
            result.Clear();
            return false;
        }
    }
}

/// <summary>Writes requested settings saves once, at the end of the frame.</summary>
public sealed class SettingsSaveSystem : WorldSystem
{
    private readonly List<SettingsStore> watched = new();

    public override int Order => 1000;

    internal void Watch(SettingsStore store)
    {
        if (!watched.Contains(store)) watched.Add(store);
    }

    protected internal override void EndOfFrame()
    {
        foreach (var s in watched) s.FlushIfRequested();
    }

    protected internal override void Shutdown()
    {
        foreach (var s in watched) s.FlushIfRequested();
    }
}

/// <summary>Static access to the player's store.</summary>
public static class Prefs
{
    public static bool HasKey(string key) => SettingsStore.Shared.HasKey(key);
    public static int GetInt(string key, int defaultValue = 0) => SettingsStore.Shared.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => SettingsStore.Shared.GetFloat(key, defaultValue);
    public static string GetString(string key, string defaultValue = "") => SettingsStore.Shared.GetString(key, defaultValue);
    public static void SetInt(string key, int value) => SettingsStore.Shared.SetInt(key, value);
    public static void SetFloat(string key, float value) => SettingsStore.Shared.SetFloat(key, value);
    public static void SetString(string key, string value) => SettingsStore.Shared.SetString(key, value);
    public static void DeleteKey(string key) => SettingsStore.Shared.DeleteKey(key);
    public static void DeleteAll() => SettingsStore.Shared.DeleteAll();
    public static void Save() => SettingsStore.Shared.Save();
    public static void Flush() => SettingsStore.Shared.Flush();
}

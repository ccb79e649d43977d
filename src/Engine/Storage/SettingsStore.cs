using System.Buffers;
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Prismfall.Engine.Storage;

/// <summary>
/// The player's key-value store: per key a 32-bit integer, a 32-bit float or a text, kept in one JSON file in the
/// data folder. A save writes the main file and then the backup, each as a temporary file flushed to disk and renamed
/// over the old one, so a kill at any moment leaves a complete main file or a complete backup. A damaged file (empty,
/// NUL-filled, truncated, unparsable, byte-order-marked, not UTF-8, a lone surrogate escape) falls back to the backup, then to empty, with one log line;
/// a damaged file with no usable backup is kept beside as <c>settings.json.damaged</c>. Inside a readable file a bad
/// entry costs only itself. Saves asked for within a frame are written once, at the end of that frame: by the frame
/// itself, or with <see cref="SavesOnWorker"/> by a worker the frame hands the text to (writing two files to disk took
/// 5-30 ms of a frame on a busy disk).
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";
    private const int FormatVersion = 1;

    private static SettingsStore? shared;
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly object gate = new();
    // One write at a time: both write the same temporary files.
    private readonly object writeGate = new();
    private bool saveRequested;
    private bool failureLogged;
    // The text a frame handed over and the one being written (swapped by the writer), and the writer's state.
    private readonly object handoff = new();
    private ArrayBufferWriter<byte> handedText = new(4096);
    private ArrayBufferWriter<byte> writingText = new(4096);
    private bool handedOver;
    private bool writerQueued;
    private PendingWriter? writer;
    private string? failureToTell;

    /// <summary>
    /// End-of-frame saves are written by a thread-pool worker: the frame only puts the text together. Saves the game
    /// must have on disk before it goes on (<see cref="Flush"/>: the pause, the quit, the world's end) still write at
    /// once, after any handed-over save. Off unless the game turns it on (tests read the file right after a frame).
    /// </summary>
    public static bool SavesOnWorker { get; set; }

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
    // Made once: a save goes through them at every level moment.
    public string FilePath => filePath ??= Path.Combine(Directory, FileName);
    public string BackupPath => backupPath ??= FilePath + ".bak";
    public string TempPath => tempPath ??= FilePath + ".tmp";
    public string DamagedPath => FilePath + ".damaged";
    private string BackupTempPath => backupTempPath ??= BackupPath + ".tmp";
    private string? filePath, backupPath, tempPath, backupTempPath;

    /// <summary>What the last load found: the main file, the backup, or nothing usable.</summary>
    public string LoadedFrom { get; private set; } = "none";

    public bool SaveRequested => saveRequested;

    /// <summary>Saves that failed so far. Only the first failure after a good save is logged; the rest are counted here.</summary>
    public int FailedSaves { get; private set; }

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
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return defaultValue;
            return v as string ?? (v as NumberText)?.Text ?? defaultValue;
        }
    }

    /// <summary>
    /// A whole number kept as its decimal text: the file and <see cref="GetString"/> read that text as ever, but setting
    /// it again makes no new text (a date re-stored every second in play); <see cref="TryGetNumber"/> reads it without one.
    /// </summary>
    public void SetNumberText(string key, long value)
    {
        lock (gate)
        {
            if (values.TryGetValue(key, out var v) && v is NumberText kept) kept.Set(value);
            else values[key] = new NumberText(value);
        }
    }

    /// <summary>The whole number a key's text holds, whether set by <see cref="SetNumberText"/> or as a text.</summary>
    public bool TryGetNumber(string key, out long value)
    {
        value = 0;
        lock (gate)
        {
            if (!values.TryGetValue(key, out var v)) return false;
            if (v is NumberText n)
            {
                value = n.Value;
                return true;
            }
            return v is string s && long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value);
        }
    }

    // Its text is made only when asked for as a text; the file takes its digits straight from the number.
    private sealed class NumberText(long value)
    {
        private string? text;

        public long Value { get; private set; } = value;

        public string Text => text ??= Value.ToString(CultureInfo.InvariantCulture);

        public void Set(long v)
        {
            if (v == Value) return;
            Value = v;
            text = null;
        }
    }

    public void SetInt(string key, int value) { lock (gate) values[key] = Boxed(value); }

    // Flags and small counters are set at every level's end and more: their boxes are kept, not made at each set.
    private const int KeptLow = -1, KeptHigh = 255;
    private static readonly object[] KeptInts = MakeKeptInts();

    private static object[] MakeKeptInts()
    {
        var boxes = new object[KeptHigh - KeptLow + 1];
        for (int i = 0; i < boxes.Length; i++) boxes[i] = i + KeptLow;
        return boxes;
    }

    private static object Boxed(int value) => value is >= KeptLow and <= KeptHigh ? KeptInts[value - KeptLow] : value;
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

    /// <summary>Writes now if a save was asked for (or hands it to the worker, with <see cref="SavesOnWorker"/>).</summary>
    public void FlushIfRequested()
    {
        TellFailure();
        if (!saveRequested) return;
        if (SavesOnWorker) HandOver();
        else Flush();
    }

    /// <summary>Writes now, whatever was asked, after any save handed to the worker. Safe from another thread (a quit on
    /// a signal while a frame hangs).</summary>
    public void Flush()
    {
        lock (writeGate)
        {
            lock (handoff)
            {
                saveRequested = false;
                // Newer than anything handed over: that one need not be written any more.
                handedOver = false;
                lock (gate) Serialize(writingText);
            }
            Write(writingText.WrittenSpan);
        }
        TellFailure();
    }

    /// <summary>Waits for a save handed to the worker, and writes one still asked for (the world's end).</summary>
    public void FlushPending()
    {
        bool pending;
        lock (writeGate) lock (handoff) pending = saveRequested || handedOver;
        if (pending) Flush();
        TellFailure();
    }

    private void HandOver()
    {
        lock (handoff)
        {
            saveRequested = false;
            lock (gate) Serialize(handedText);
            handedOver = true;
            if (writerQueued) return;
            writerQueued = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(writer ??= new PendingWriter(this), preferLocal: false);
    }

    // On the worker: the newest handed-over text, until none is left.
    private void WriteHandedOver()
    {
        lock (writeGate)
        {
            while (true)
            {
                lock (handoff)
                {
                    if (!handedOver)
                    {
                        writerQueued = false;
                        return;
                    }
                    (handedText, writingText) = (writingText, handedText);
                    handedOver = false;
                }
                Write(writingText.WrittenSpan);
            }
        }
    }

    // A failure the worker met is logged by the frame, not from the worker's thread.
    private void TellFailure()
    {
        if (failureToTell is null) return;
        var message = Interlocked.Exchange(ref failureToTell, null);
        if (message is not null) Log.Error(message);
    }

    private sealed class PendingWriter(SettingsStore store) : IThreadPoolWorkItem
    {
        public void Execute() => store.WriteHandedOver();
    }

    // Under the write gate.
    private void Write(ReadOnlySpan<byte> bytes)
    {
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            // Main first: the newest state is safe as early as possible, and the old backup stays whole meanwhile.
            WriteReplacing(FilePath, TempPath, bytes);
            WriteReplacing(BackupPath, BackupTempPath, bytes);
            failureLogged = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            FailedSaves++;
            // A folder that cannot be written fails every save; one line says why, the count says how often.
            if (failureLogged) return;
            failureLogged = true;
            var message = $"Settings could not be saved to {FilePath}: {ex.Message} (further failures are counted, not logged)";
            if (World.HasCurrent && World.Current.IsMainThread) Log.Error(message);
            else failureToTell = message;
        }
    }

    private static void WriteReplacing(string path, string tempPath, ReadOnlySpan<byte> bytes)
    {
        // No buffer of the stream's own: the text is written in one go.
        using (var fs = new FileStream(tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(tempPath, path, overwrite: true);
    }

    // ---- file format ----

    // The game saves at many moments of a level: the text is written into kept buffers, not built anew each time
    // (under the hand-over lock).
    private Utf8JsonWriter? saveWriter;
    private readonly List<string> sortedKeys = new();
    private static readonly Comparison<string> OrdinalOrder = string.CompareOrdinal;

    private void Serialize(ArrayBufferWriter<byte> saveBuffer)
    {
        saveBuffer.ResetWrittenCount();
        var w = saveWriter ??= new Utf8JsonWriter(saveBuffer);
        w.Reset(saveBuffer);
        sortedKeys.Clear();
        foreach (var key in values.Keys) sortedKeys.Add(key);
        // A kept comparison: sorting through the comparer object made a new delegate at every save.
        sortedKeys.Sort(OrdinalOrder);
        w.WriteStartObject();
        w.WriteNumber("format", FormatVersion);
        w.WriteStartObject("ints");
        foreach (var k in sortedKeys)
            if (values[k] is int i) w.WriteNumber(k, i);
        w.WriteEndObject();
        w.WriteStartObject("floats");
        Span<char> text = stackalloc char[32];
        foreach (var k in sortedKeys)
        {
            // Floats travel as round-trip text so NaN and infinities survive too.
            if (values[k] is float f && f.TryFormat(text, out int n, "R", CultureInfo.InvariantCulture)) w.WriteString(k, text[..n]);
        }
        w.WriteEndObject();
        w.WriteStartObject("strings");
        foreach (var k in sortedKeys)
        {
            var v = values[k];
            if (v is string s) w.WriteString(k, s);
            else if (v is NumberText number && number.Value.TryFormat(text, out int n, default, CultureInfo.InvariantCulture)) w.WriteString(k, text[..n]);
        }
        w.WriteEndObject();
        w.WriteEndObject();
        w.Flush();
    }

    private void Load()
    {
        values.Clear();
        ReportUnwritablePlace();
        var main = FileRead.From(FilePath);
        if (main.Usable)
        {
            Take(main);
            LoadedFrom = "main";
            return;
        }
        var backup = FileRead.From(BackupPath);
        if (backup.Usable)
        {
            Take(backup);
            LoadedFrom = "backup";
            if (main.Exists) Log.Warning($"Settings file {FilePath} is damaged ({main.Why}); using the backup");
            return;
        }
        LoadedFrom = "none";
        if (main.Exists)
            Log.Warning($"Settings file {FilePath} is damaged ({main.Why}) and no backup is usable; {KeepDamaged()}, starting empty");
    }

    private void Take(FileRead read)
    {
        foreach (var (k, v) in read.Values) values[k] = v;
        foreach (var problem in read.BadEntries) Log.Warning($"Settings file {read.Path}: {problem}");
    }

    // The next save replaces the damaged file: keep it for whoever can still read something out of it.
    private string KeepDamaged()
    {
        try
        {
            File.Move(FilePath, DamagedPath, overwrite: true);
            return "kept as " + DamagedPath;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"it could not be kept beside ({ex.Message})";
        }
    }

    // Said once at load, so a folder that refuses every save is known before the first one fails.
    private void ReportUnwritablePlace()
    {
        if (System.IO.Directory.Exists(FilePath))
        {
            Log.Error($"Settings path {FilePath} is a folder, not a file: settings will not be loaded or saved");
            return;
        }
        try
        {
            System.IO.Directory.CreateDirectory(Directory);
            using var probe = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Settings folder {Directory} cannot be written ({ex.Message}): settings will not be saved");
        }
    }

    /// <summary>
    /// One file read. Unusable as a whole when it is missing, damaged or not a settings file; otherwise its entries,
    /// less the ones this store cannot take: an int must be a whole number within 32 bits (any JSON number form), a
    /// float its round-trip text or a JSON number within the float range, a text a JSON string. A key met twice keeps
    /// its last value.
    /// </summary>
    private sealed class FileRead
    {
        public readonly string Path;
        public readonly Dictionary<string, object> Values = new(StringComparer.Ordinal);
        public readonly List<string> BadEntries = new();
        public bool Exists;
        public bool Usable;
        public string Why = "missing";

        private FileRead(string path) => Path = path;

        public static FileRead From(string path)
        {
            var read = new FileRead(path);
            read.Run();
            return read;
        }

        private void Run()
        {
            if (!File.Exists(Path)) return;
            Exists = true;
            byte[] bytes;
            try { bytes = File.ReadAllBytes(Path); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { Why = ex.Message; return; }
            if (bytes.Length == 0) { Why = "empty"; return; }
            if (bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF) { Why = "byte-order mark"; return; }
            if (Array.IndexOf(bytes, (byte)0) >= 0) { Why = "NUL bytes"; return; }
            if (!IsUtf8(bytes)) { Why = "not UTF-8 text"; return; }
            try
            {
                using var doc = JsonDocument.Parse(bytes);
                var root = doc.RootElement;
                if (root.ValueKind != JsonValueKind.Object
                    || !root.TryGetProperty("format", out var format)
                    || format.ValueKind != JsonValueKind.Number
                    || !format.TryGetInt32(out int version) || version != FormatVersion)
                {
                    Why = "not a settings file";
                    return;
                }
                var repeated = new HashSet<string>(StringComparer.Ordinal);
                // In file order, so a key met twice (in one section or in two) keeps the value written last.
                foreach (var section in root.EnumerateObject())
                {
                    Func<JsonElement, object?>? reader = section.Name switch
                    {
                        "ints" => ReadInt,
                        "floats" => ReadFloat,
                        "strings" => ReadString,
                        _ => null,
                    };
                    if (reader is null) continue;
                    if (section.Value.ValueKind != JsonValueKind.Object)
                    {
                        BadEntries.Add($"\"{section.Name}\" is not an object; its entries are dropped");
                        continue;
                    }
                    foreach (var entry in section.Value.EnumerateObject())
                    {
                        var value = reader(entry.Value);
                        if (value is null)
                        {
                            BadEntries.Add($"\"{section.Name}.{entry.Name}\" is not {Expected(section.Name)}; that entry is dropped");
                            continue;
                        }
                        if (Values.ContainsKey(entry.Name) && repeated.Add(entry.Name))
                            BadEntries.Add($"\"{entry.Name}\" is stored more than once; the last value is kept");
                        Values[entry.Name] = value;
                    }
                }
                Usable = true;
            }
            catch (JsonException ex)
            {
                Why = "unparsable: " + ex.Message;
                Values.Clear();
                BadEntries.Clear();
            }
            // An escape that is half a character pair (a lone surrogate) makes a key or a text unreadable.
            catch (InvalidOperationException)
            {
                Why = "an escape that is not a character";
                Values.Clear();
                BadEntries.Clear();
            }
        }

        private static readonly UTF8Encoding StrictUtf8 = new(false, true);

        private static bool IsUtf8(byte[] bytes)
        {
            try
            {
                StrictUtf8.GetCharCount(bytes);
                return true;
            }
            catch (DecoderFallbackException)
            {
                return false;
            }
        }

        private static string Expected(string section) => section switch
        {
            "ints" => "a whole number within 32 bits",
            "floats" => "a number within the float range",
            _ => "a text",
        };

        private static object? ReadInt(JsonElement v)
        {
            if (v.ValueKind != JsonValueKind.Number) return null;
            if (v.TryGetInt32(out int i)) return i;
            // 4.0 and 1E+2 are whole numbers too, as hand edits and other writers put them.
            if (v.TryGetDouble(out double d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue) return (int)d;
            return null;
        }

        private static object? ReadFloat(JsonElement v)
        {
            float f;
            if (v.ValueKind == JsonValueKind.String)
            {
                var text = v.GetString()!;
                if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out f)) return null;
                // Infinity is a value we write; a finite number too large for a float is not.
                if (float.IsInfinity(f) && !text.Contains("Infinity", StringComparison.OrdinalIgnoreCase)) return null;
                return f;
            }
            if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out double d)) return null;
            f = (float)d;
            return float.IsFinite(f) ? f : null;
        }

        private static object? ReadString(JsonElement v) => v.ValueKind == JsonValueKind.String ? v.GetString() : null;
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
        foreach (var s in watched) s.FlushPending();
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

using System.Collections.Concurrent;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Prismfall.Engine.Content;

/// <summary>A text file of the content (JSON, CSV...).</summary>
public sealed class TextAsset : Asset
{
    public TextAsset(string text, byte[]? bytes = null) { Text = text; Bytes = bytes ?? System.Text.Encoding.UTF8.GetBytes(text); }
    public string Text { get; }
    public byte[] Bytes { get; }
}

/// <summary>
/// Built-in resources by path, relative to content/Resources and without extension (as in "Levels/Level_01").
/// Templates come from the <see cref="TemplateRegistry"/>; text and JSON assets from files; other kinds through
/// loaders that the rendering and audio layers register. Failures are logged and give null.
/// </summary>
public static class Resources
{
    private static readonly Dictionary<Type, Func<string, object?>> loaders = new();
    private static readonly Dictionary<(Type, string), object> cache = new();

    public static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        PropertyNameCaseInsensitive = false,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        NumberHandling = JsonNumberHandling.AllowReadingFromString | JsonNumberHandling.AllowNamedFloatingPointLiterals,
        MaxDepth = 128,
        Converters = { new JsonStringEnumConverter() },
    };

    /// <summary>Teaches Resources to load a kind of asset from a file path (without extension) under Resources/.</summary>
    public static void RegisterLoader<T>(Func<string, T?> loader) where T : class
    {
        lock (loaders) loaders[typeof(T)] = loader;
    }

    public static T? Load<T>(string path) where T : class
    {
        if (typeof(T) == typeof(GameObject))
        {
            // A template is built into the world: never on a worker reading ahead.
            if (readingAhead) throw new MainThreadOnlyException();
            var t = World.Current.Templates.Get(path);
            if (t is null) Log.Error($"No template at '{path}'");
            return t as T;
        }
        lock (cache)
            if (cache.TryGetValue((typeof(T), path), out var hit)) return (T)hit;

        object? result = null;
        if (typeof(T) == typeof(TextAsset)) result = LoadText(path);
        else
        {
            Func<string, object?>? loader;
            lock (loaders) loaders.TryGetValue(typeof(T), out loader);
            // Fonts, pictures and sounds belong to the main thread's backends.
            if (loader is not null && readingAhead) throw new MainThreadOnlyException();
            result = loader is not null ? SafeLoad(loader, path) : LoadJson<T>(path);
        }
        if (result is null) return null;
        // A worker reading ahead and the main thread may both have read it: everyone keeps the first one.
        lock (cache)
        {
            if (cache.TryGetValue((typeof(T), path), out var first)) return (T)first;
            cache[(typeof(T), path)] = result;
        }
        return (T)result;
    }

    /// <summary>Forgets loaded assets and what was being read ahead (tests that rewrite content).</summary>
    public static void ClearCache()
    {
        lock (cache) cache.Clear();
        lock (readAhead) readAhead.Clear();
    }

    private static readonly Dictionary<(Type, string), Reading> readAhead = new();
    [ThreadStatic] private static bool readingAhead;
    private static readonly object NotReadAhead = new();

    private sealed class MainThreadOnlyException : Exception;

    // One asset read ahead: whoever claims it first reads it, a worker or (when no worker has begun it yet) the main thread.
    private sealed class Reading
    {
        private int claimed;
        public readonly TaskCompletionSource<object?> Done = new(TaskCreationOptions.RunContinuationsAsynchronously);
        // The file the worker read and when it had last been written: a file changed or moved since is read afresh.
        public (string? File, DateTime Written) Source;

        public bool Claim() => Interlocked.Exchange(ref claimed, 1) == 0;
    }

    /// <summary>
    /// Reads these JSON assets on worker threads, each on its own, while the main thread builds the start: the first
    /// <see cref="LoadJson{T}"/> (or <see cref="Load{T}"/>) of the same type and path takes what was read, with the
    /// log line a damaged file gave, instead of reading it again (it reads it itself when no worker has begun it).
    /// One that holds a template, a font, a picture or a sound is left to the main thread, which reads it as before.
    /// </summary>
    public static void ReadAhead(IEnumerable<(Type Type, string Path)> assets)
    {
        foreach (var (type, path) in assets)
        {
            lock (cache)
                if (cache.ContainsKey((type, path))) continue;
            var reading = new Reading();
            lock (readAhead)
                if (!readAhead.TryAdd((type, path), reading)) continue;
            Interlocked.Increment(ref readsAhead);
            Task.Run(() =>
            {
                try
                {
                    if (!reading.Claim()) return;
                    reading.Source = SourceOf(path);
                    reading.Done.SetResult(ReadOnWorker(type, path));
                }
                finally
                {
                    if (Interlocked.Decrement(ref readsAhead) == 0) workerOptions.Clear();
                }
            });
        }
    }

    private static (string?, DateTime) SourceOf(string path)
    {
        var file = FindFile(path, ".json");
        return (file, file is null ? default : File.GetLastWriteTimeUtc(file));
    }

    private static object? ReadOnWorker(Type type, string path)
    {
        readingAhead = true;
        var options = workerOptions.TryTake(out var free) ? free : OptionsOfOwn();
        readOptions = options;
        try { return ReadJson(type, path); }
        catch (MainThreadOnlyException) { return NotReadAhead; }
        finally
        {
            readingAhead = false;
            readOptions = null;
            workerOptions.Add(options);
        }
    }

    // The reader describes one type at a time for all options that are alike (one lock): with the start's files read
    // each on its own worker, they waited on one another's first look at their types. A resolver of its own makes a
    // worker's options unlike the others'; they read exactly as JsonOptions does, and go when the last read is done.
    private static readonly ConcurrentBag<JsonSerializerOptions> workerOptions = new();
    private static int readsAhead;
    [ThreadStatic] private static JsonSerializerOptions? readOptions;

    private static JsonSerializerOptions OptionsOfOwn() => new(JsonOptions) { TypeInfoResolver = new DefaultJsonTypeInfoResolver() };

    // What a worker read for this asset, taken once; false when nobody read it ahead, no worker had begun it, or it
    // was left to the main thread.
    private static bool TakeReadAhead(Type type, string path, out object? result)
    {
        result = null;
        Reading? reading;
        lock (readAhead)
            if (!readAhead.Remove((type, path), out reading)) return false;
        if (reading.Claim()) return false;
        result = reading.Done.Task.GetAwaiter().GetResult();
        if (!ReferenceEquals(result, NotReadAhead) && reading.Source == SourceOf(path)) return true;
        result = null;
        return false;
    }

    /// <summary>Full path of a file under Resources/ with one of the extensions, or null.</summary>
    public static string? FindFile(string path, params string[] extensions)
    {
        var basePath = ContentPaths.Confine(ContentPaths.ResourcesRoot, path);
        if (basePath is null) return null;
        if (Path.HasExtension(basePath) && File.Exists(basePath)) return basePath;
        foreach (var ext in extensions)
        {
            var p = basePath + ext;
            if (File.Exists(p)) return p;
        }
        return null;
    }

    public static TextAsset? LoadText(string path)
    {
        var file = FindFile(path, ".json", ".txt", ".csv", ".bytes");
        if (file is null) { Log.Warning($"Resource '{path}' not found"); return null; }
        try
        {
            var bytes = File.ReadAllBytes(file);
            return new TextAsset(System.Text.Encoding.UTF8.GetString(bytes), bytes) { Name = Path.GetFileNameWithoutExtension(file) };
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Resource '{path}' could not be read: {ex.Message}");
            return null;
        }
    }

    /// <summary>A JSON file read into a typed object by field name; malformed files log and give null.</summary>
    public static T? LoadJson<T>(string path) where T : class
        => (TakeReadAhead(typeof(T), path, out var read) ? read : ReadJson(typeof(T), path)) as T;

    private static object? ReadJson(Type type, string path)
    {
        var file = FindFile(path, ".json");
        if (file is null) return null;
        try
        {
            return JsonSerializer.Deserialize(File.ReadAllBytes(file), type, readOptions ?? JsonOptions);
        }
        catch (Exception ex) when (ex is JsonException or IOException or NotSupportedException or UnauthorizedAccessException or InvalidOperationException)
        {
            Log.Error($"Resource '{path}' is malformed: {ex.Message}");
            return null;
        }
    }

    private static object? SafeLoad(Func<string, object?> loader, string path)
    {
        try { return loader(path); }
        catch (Exception ex)
        {
            Log.Error($"Resource '{path}' failed to load: {ex.Message}");
            return null;
        }
    }
}

/// <summary>Reads from content/StreamingAssets, with an error text instead of exceptions.</summary>
public static class StreamingAssets
{
    public static bool TryReadBytes(string relativePath, out byte[] bytes, out string? error)
    {
        bytes = Array.Empty<byte>();
        var full = ContentPaths.Confine(ContentPaths.StreamingAssetsRoot, relativePath);
        if (full is null) { error = $"Path is outside the streaming assets: {relativePath}"; return false; }
        if (!File.Exists(full)) { error = $"File not found: {relativePath}"; return false; }
        try
        {
            bytes = File.ReadAllBytes(full);
            error = null;
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error = ex.Message;
            return false;
        }
    }

    public static bool TryReadText(string relativePath, out string text, out string? error)
    {
        text = string.Empty;
        if (!TryReadBytes(relativePath, out var bytes, out error)) return false;
        text = System.Text.Encoding.UTF8.GetString(bytes);
        return true;
    }
}

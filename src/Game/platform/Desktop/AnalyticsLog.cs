using System.Text;
using System.Text.Json;
using Prismfall.Framework;

namespace Prismfall.Platform.Desktop;

/// <summary>
/// Where the desktop's analytics, attribution and social services put what they are sent: one JSON line per event or
/// user property in <c>logs/analytics.jsonl</c> of the data folder. Nothing leaves the machine. The file is kept
/// under <see cref="MaxFileBytes"/>: a full file becomes <c>analytics.prev.jsonl</c> and a new one starts. The last
/// lines are also kept in memory for the developer menu. Lines are appended in order by a worker, so an event costs
/// the frame that sends it no file work; <see cref="Flush"/> waits for what is queued (a world's end does).
/// </summary>
public static class AnalyticsLog
{
    public const long MaxFileBytes = 512 * 1024;
    public const int LatestCount = 100;

    private static readonly Queue<string> latest = new();
    private static readonly object writeGate = new();
    // The last line's append: each line's follows the one before it.
    private static Task writing = Task.CompletedTask;
    private static volatile bool failed;

    static AnalyticsLog() => World.Disposed += _ =>
    {
        Flush();
        lock (latest) latest.Clear();
        failed = false;
    };

    /// <summary>Waits until every line written so far is in the file.</summary>
    public static void Flush()
    {
        Task last;
        lock (writeGate) last = writing;
        last.Wait();
    }

    public static string FilePath => Path.Combine(DataPaths.DataDirectory, "logs", "analytics.jsonl");

    /// <summary>The newest lines, oldest first.</summary>
    public static IReadOnlyList<string> Latest
    {
        get { lock (latest) return latest.ToArray(); }
    }

    /// <summary>One line: the service, the kind ("event", "user_property"...), the name and, when given, the parameters as JSON.</summary>
    public static void Write(string service, string kind, string name, string? parametersJson = null, string? value = null)
    {
        var line = Line(service, kind, name, parametersJson, value);
        lock (latest)
        {
            latest.Enqueue(line);
            while (latest.Count > LatestCount) latest.Dequeue();
        }
        Append(line);
    }

    /// <summary>Parameters given as parallel key and value lists, as a JSON object of texts.</summary>
    public static string? ParametersOf(int count, string?[]? keys, string?[]? values)
    {
        if (count <= 0 || keys is null || values is null) return null;
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            int n = Math.Min(count, Math.Min(keys.Length, values.Length));
            for (int i = 0; i < n; i++) w.WriteString(keys[i] ?? string.Empty, values[i] ?? string.Empty);
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A parameters object as "k=v, k=v" in its own order, for the developer's log.</summary>
    public static string Describe(string parametersJson)
    {
        try
        {
            using var doc = JsonDocument.Parse(parametersJson);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return parametersJson;
            return string.Join(", ", doc.RootElement.EnumerateObject().Select(p =>
                p.Name + "=" + (p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.GetRawText())));
        }
        catch (JsonException) { return parametersJson; }
    }

    // One writer, its buffer and a scratch for the parameters' check, for every line (from any thread, one at a
    // time): an event sent in the middle of play then makes only its line.
    private static readonly object lineGate = new();
    private static readonly System.Buffers.ArrayBufferWriter<byte> lineBuffer = new(512);
    private static Utf8JsonWriter? lineWriter;
    private static byte[] checkScratch = new byte[512];

    private static string Line(string service, string kind, string name, string? parametersJson, string? value)
    {
        lock (lineGate)
        {
            lineBuffer.ResetWrittenCount();
            var w = lineWriter ??= new Utf8JsonWriter(lineBuffer);
            w.Reset(lineBuffer);
            w.WriteStartObject();
            Span<char> time = stackalloc char[32];
            DeviceClock.UtcNow.TryFormat(time, out int length, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture);
            w.WriteString("time", time[..length]);
            w.WriteString("service", service);
            w.WriteString("kind", kind);
            w.WriteString("name", name);
            if (value is not null) w.WriteString("value", value);
            if (!string.IsNullOrEmpty(parametersJson) && IsJsonObject(parametersJson))
            {
                w.WritePropertyName("params");
                w.WriteRawValue(parametersJson, skipInputValidation: true);
            }
            w.WriteEndObject();
            w.Flush();
            return Encoding.UTF8.GetString(lineBuffer.WrittenSpan);
        }
    }

    // Read through without building a document: the root must be one whole JSON object and nothing after it.
    private static bool IsJsonObject(string text)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (checkScratch.Length < most) checkScratch = new byte[most];
        int count = Encoding.UTF8.GetBytes(text, checkScratch);
        var reader = new Utf8JsonReader(checkScratch.AsSpan(0, count));
        try
        {
            if (!reader.Read()) throw new JsonException("no value");
            var root = reader.TokenType;
            reader.Skip();
            if (reader.Read()) throw new JsonException("more than one value");
            return root == JsonTokenType.StartObject;
        }
        catch (JsonException)
        {
            CustomDebug.LogWarning("An analytics event's parameters are not a JSON object and are left out of its line");
            return false;
        }
    }

    private static void Append(string line)
    {
        if (failed) return;
        var path = FilePath;
        lock (writeGate) writing = writing.ContinueWith(_ => AppendNow(path, line), CancellationToken.None,
            TaskContinuationOptions.None, TaskScheduler.Default);
    }

    private static void AppendNow(string path, string line)
    {
        if (failed) return;
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var info = new FileInfo(path);
            if (info.Exists && info.Length + line.Length + 1 > MaxFileBytes)
                File.Move(path, Path.Combine(info.DirectoryName!, "analytics.prev.jsonl"), overwrite: true);
            File.AppendAllText(path, line + "\n");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Analytics never stops the game: the first failure is told once, the rest are dropped.
            failed = true;
            CustomDebug.LogWarning($"The analytics file '{path}' cannot be written ({ex.Message}); events are kept in memory only");
        }
    }
}

using System.Text;
using System.Text.Json;
using Prismfall.Framework;

namespace Prismfall.Platform.Desktop;

/// <summary>
/// Where the desktop's analytics, attribution and social services put what they are sent: one JSON line per event or
/// user property in <c>logs/analytics.jsonl</c> of the data folder. Nothing leaves the machine. The file is kept
/// under <see cref="MaxFileBytes"/>: a full file becomes <c>analytics.prev.jsonl</c> and a new one starts. The last
/// lines are also kept in memory for the developer menu. Lines are appended in order by a worker, so an event costs
/// the frame that sends it no file work; <see cref="Flush"/> waits for what is queued (a world's end does). A line is
/// handed to the system as soon as the worker has it (nothing waits in a buffer of ours), and a line written in play
/// allocates nothing: it is made in a kept buffer, kept in a ring of buffers and queued as bytes.
/// </summary>
public static class AnalyticsLog
{
    public const long MaxFileBytes = 512 * 1024;
    public const int LatestCount = 100;
    // An event's line is about 200 bytes: each kept line's room, grown for a longer one.
    private const int LineRoom = 384;

    // The newest lines' bytes in a ring, made as the log starts (guarded by the ring itself).
    private static readonly byte[][] latestLines = MakeRing();
    private static readonly int[] latestLengths = new int[LatestCount];
    private static int latestNext;
    private static int latestCount;
    private static volatile bool failed;

    static AnalyticsLog() => World.Disposed += _ =>
    {
        Flush();
        CloseFile();
        lock (latestLines) latestCount = 0;
        failed = false;
    };

    private static byte[][] MakeRing()
    {
        var ring = new byte[LatestCount][];
        for (int i = 0; i < ring.Length; i++) ring[i] = new byte[LineRoom];
        return ring;
    }

    /// <summary>Waits until every line written so far is in the file.</summary>
    public static void Flush()
    {
        lock (queueGate)
        {
            long target = queuedLines;
            while (writtenLines < target) Monitor.Wait(queueGate);
        }
    }

    public static string FilePath => Path.Combine(DataPaths.DataDirectory, "logs", "analytics.jsonl");

    /// <summary>The newest lines, oldest first.</summary>
    public static IReadOnlyList<string> Latest
    {
        get
        {
            lock (latestLines)
            {
                var lines = new string[latestCount];
                int first = (latestNext - latestCount + LatestCount) % LatestCount;
                for (int i = 0; i < lines.Length; i++)
                {
                    int slot = (first + i) % LatestCount;
                    lines[i] = Encoding.UTF8.GetString(latestLines[slot], 0, latestLengths[slot]);
                }
                return lines;
            }
        }
    }

    /// <summary>One line: the service, the kind ("event", "user_property"...), the name and, when given, the parameters as JSON.</summary>
    public static void Write(string service, string kind, string name, string? parametersJson = null, string? value = null)
        => Write(service, kind, name, parametersJson.AsSpan(), value);

    /// <summary><see cref="Write(string, string, string, string?, string?)"/> with the parameters' JSON as characters (read during the call).</summary>
    public static void Write(string service, string kind, string name, ReadOnlySpan<char> parametersJson, string? value = null)
    {
        var path = CurrentPath();
        lock (lineGate)
        {
            var line = Line(service, kind, name, parametersJson, value);
            Keep(line);
            Append(path, line);
        }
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
    // time): an event sent in the middle of play then makes nothing.
    private static readonly object lineGate = new();
    private static readonly System.Buffers.ArrayBufferWriter<byte> lineBuffer = new(512);
    private static Utf8JsonWriter? lineWriter;
    private static byte[] checkScratch = new byte[512];

    private static ReadOnlySpan<byte> Line(string service, string kind, string name, ReadOnlySpan<char> parametersJson, string? value)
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
        if (!parametersJson.IsEmpty && IsJsonObject(parametersJson, out var parameters))
        {
            w.WritePropertyName("params");
            w.WriteRawValue(parameters, skipInputValidation: true);
        }
        w.WriteEndObject();
        w.Flush();
        return lineBuffer.WrittenSpan;
    }

    // Read through without building a document: the root must be one whole JSON object and nothing after it. The
    // text's bytes are handed back for the line.
    private static bool IsJsonObject(ReadOnlySpan<char> text, out ReadOnlySpan<byte> bytes)
    {
        int most = Encoding.UTF8.GetMaxByteCount(text.Length);
        if (checkScratch.Length < most) checkScratch = new byte[most];
        bytes = checkScratch.AsSpan(0, Encoding.UTF8.GetBytes(text, checkScratch));
        var reader = new Utf8JsonReader(bytes);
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

    private static void Keep(ReadOnlySpan<byte> line)
    {
        lock (latestLines)
        {
            int slot = latestNext;
            if (latestLines[slot].Length < line.Length) latestLines[slot] = new byte[Math.Max(line.Length, 2 * latestLines[slot].Length)];
            line.CopyTo(latestLines[slot]);
            latestLengths[slot] = line.Length;
            latestNext = (slot + 1) % LatestCount;
            if (latestCount < LatestCount) latestCount++;
        }
    }

    // ---- the file ----

    // The data folder's file, found again only when a test moves the folder (the folder's own look-up allocates).
    private static string? cachedPath;
    private static string? cachedOverride;

    private static string CurrentPath()
    {
        var moved = DataPaths.OverrideDirectory;
        if (cachedPath is null || !ReferenceEquals(moved, cachedOverride))
        {
            cachedPath = FilePath;
            cachedOverride = moved;
        }
        return cachedPath;
    }

    // The lines queued for the worker ('\n' after each), the file they go to, and how many were queued and written.
    // The worker takes the queued bytes and gives its written ones back: two buffers that pass to and fro.
    private static readonly object queueGate = new();
    private static byte[] queued = new byte[16 * 1024];
    private static byte[] taken = new byte[16 * 1024];
    private static int queuedLength;
    private static string? queuedPath;
    private static long queuedLines;
    private static long writtenLines;
    private static Thread? worker;

    private static void Append(string path, ReadOnlySpan<byte> line)
    {
        if (failed) return;
        lock (queueGate)
        {
            // Lines for another file (a test's new folder) wait until the worker has taken those before them.
            while (queuedLength > 0 && !ReferenceEquals(path, queuedPath)) Monitor.Wait(queueGate);
            if (queued.Length < queuedLength + line.Length + 1)
                Array.Resize(ref queued, Math.Max(queuedLength + line.Length + 1, 2 * queued.Length));
            line.CopyTo(queued.AsSpan(queuedLength));
            queued[queuedLength + line.Length] = (byte)'\n';
            queuedLength += line.Length + 1;
            queuedPath = path;
            queuedLines++;
            if (worker is null)
            {
                worker = new Thread(WriteQueued) { IsBackground = true, Name = "analytics file" };
                worker.Start();
            }
            Monitor.PulseAll(queueGate);
        }
    }

    private static void WriteQueued()
    {
        while (true)
        {
            byte[] bytes;
            int length;
            string path;
            long upTo;
            lock (queueGate)
            {
                while (queuedLength == 0) Monitor.Wait(queueGate);
                (bytes, queued, taken) = (queued, taken, queued);
                length = queuedLength;
                path = queuedPath!;
                upTo = queuedLines;
                queuedLength = 0;
                Monitor.PulseAll(queueGate);
            }
            try { WriteLines(path, bytes.AsSpan(0, length)); }
            catch (Exception ex)
            {
                // Analytics never stops the game, nor the worker that writes it.
                failed = true;
                WarnUnwritable(path, ex);
            }
            lock (queueGate)
            {
                writtenLines = upTo;
                Monitor.PulseAll(queueGate);
            }
        }
    }

    private static void WarnUnwritable(string path, Exception ex)
        => CustomDebug.LogWarning($"The analytics file '{path}' cannot be written ({ex.Message}); events are kept in memory only");

    // The worker's own: the file kept open (written through, nothing held back) and the path it is.
    private static readonly object fileGate = new();
    private static FileStream? file;
    private static string? filePath;

    private static void WriteLines(string path, ReadOnlySpan<byte> lines)
    {
        lock (fileGate)
        {
            while (!lines.IsEmpty)
            {
                int end = lines.IndexOf((byte)'\n') + 1;
                var line = lines[..end];
                lines = lines[end..];
                if (failed) continue;
                try { AppendNow(path, line); }
                catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
                {
                    // The first failure is told once, the rest are dropped.
                    failed = true;
                    CloseFileNow();
                    WarnUnwritable(path, ex);
                }
            }
        }
    }

    private static void AppendNow(string path, ReadOnlySpan<byte> line)
    {
        // Opened again for another folder, or when the file went away under it (a folder cleared).
        if (file is null || filePath != path || !File.Exists(path)) Open(path);
        // The line's length without its '\n', plus one: a full file rolls over before the line that would pass it.
        if (file!.Length + line.Length > MaxFileBytes)
        {
            CloseFileNow();
            File.Move(path, Path.Combine(Path.GetDirectoryName(path)!, "analytics.prev.jsonl"), overwrite: true);
            Open(path);
        }
        file!.Write(line);
    }

    private static void Open(string path)
    {
        CloseFileNow();
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        file = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
        filePath = path;
    }

    private static void CloseFileNow()
    {
        try { file?.Dispose(); }
        catch (IOException) { }
        file = null;
        filePath = null;
    }

    // At a world's end, after the flush: the next world may write to another folder.
    private static void CloseFile()
    {
        lock (fileGate) CloseFileNow();
    }
}

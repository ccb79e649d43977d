using System.Diagnostics;
using System.Globalization;
using Prismfall.Framework.Json;

namespace Prismfall.Framework.Assets;

/// <summary>Asset identifier → project path, from the "guids" file of the streaming assets; read once per run.</summary>
public static class GUIDMapper
{
    public const string FileName = "guids";

    private static readonly object gate = new();
    private static Dictionary<string, string> guidMap = new(StringComparer.Ordinal);
    private static bool isParse;

    public static void RuntimeInitialize() => Parse();

    /// <summary>Why the map could not be read (missing, unreadable, not an object of texts), or null when it was.</summary>
    public static string? Damage { get; private set; }

    public static void Parse()
    {
        lock (gate)
        {
            if (isParse) return;
            var path = PathUtils.AppendPathComponent(PathUtils.GetDataRoot(), FileName);
            var clock = Stopwatch.StartNew();
            using var request = StreamingRequest.Get(path, blocking: true);
            isParse = true;
            Dictionary<string, string>? map = null;
            Damage = request.Error is not null ? "it is missing or cannot be read" : Problem(request.Text, out map);
            if (Damage is not null)
            {
                // The one line: every asset link fails after it for this one cause.
                CustomDebug.LogError($"The game's file list {path} is damaged ({Damage}): the game cannot start");
                return;
            }
            guidMap = map!;
            CustomDebug.Log("GUIDMapper.Parse by : " + clock.Elapsed.TotalMilliseconds.ToString("F10", CultureInfo.InvariantCulture)
                + " milliseconds for " + guidMap.Count);
        }
    }

    private static string? Problem(string? text, out Dictionary<string, string>? map)
    {
        map = null;
        try { map = Prismfall.Framework.Json.Json.Deserialize(text ?? string.Empty, typeof(Dictionary<string, string>)) as Dictionary<string, string>; }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            return "not a JSON object of texts: " + ex.Message;
        }
        if (map is null) return "not a JSON object of texts";
        return map.Count == 0 ? "it lists no file" : null;
    }

    /// <summary>The project path of an identifier, or null (logged) when the map does not hold it.</summary>
    public static string? GUIDToAssetPath(string? guid)
    {
        Parse();
        lock (gate)
            if (guid is not null && guidMap.TryGetValue(guid, out var path)) return path;
        CustomDebug.Log("GUIDMapper.Log can't find path for Guid : " + guid);
        return null;
    }

    /// <summary>Forgets the map so the next lookup reads the file again (tests with their own content).</summary>
    internal static void Reset()
    {
        lock (gate)
        {
            guidMap = new Dictionary<string, string>(StringComparer.Ordinal);
            isParse = false;
            Damage = null;
        }
    }
}


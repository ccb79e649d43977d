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

    public static void Parse()
    {
        lock (gate)
        {
            if (isParse) return;
            var path = PathUtils.AppendPathComponent(PathUtils.GetDataRoot(), FileName);
            var clock = Stopwatch.StartNew();
            using var request = StreamingRequest.Get(path, blocking: true);
            isParse = true;
            if (request.Error is not null)
            {
                CustomDebug.LogError("GUIDMapper.Error can't find file : " + path);
                return;
            }
            var map = JsonConvert.DeserializeObject<Dictionary<string, string>>(request.Text);
            if (map is null)
            {
                CustomDebug.LogError("GUIDMapper.Error can't read file : " + path);
                return;
            }
            guidMap = map;
            CustomDebug.Log("GUIDMapper.Parse by : " + clock.Elapsed.TotalMilliseconds.ToString("F10", CultureInfo.InvariantCulture)
                + " milliseconds for " + guidMap.Count);
        }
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
        }
    }
}


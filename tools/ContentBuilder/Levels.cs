using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Prismfall.ContentBuilder;

/// <summary>
/// Level files from content/src/levels.json: one level settings file per entry, linking its picture by identifier,
/// with a bomb pool sized from the picture's area unless the entry gives one, and the two level libraries in the
/// listed order.
/// </summary>
/// <summary>A built level, for the report: its bombs and the fewest blasts that clear its picture with perfect aim.</summary>
public sealed record BuiltLevel(string Name, string Picture, int Bombs, int PerfectBlasts, int LinkedIslandTriangles);

public static class Levels
{
    private const int Red = 1;
    private const int PlacementPool = 1;

    public static List<OutputFile> Build(string json, List<BuiltPicture> pictures, List<BuiltLevel> report)
    {
        JsonObject root;
        try
        {
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new SourceException("levels.json must be an object");
        }
        catch (JsonException ex)
        {
            throw new SourceException($"levels.json is not JSON ({ex.Message})");
        }
        double bombRadius = Num(root, "assumedBombRadius", 120);
        double coverage = Num(root, "coverage", 0.5);
        int spare = (int)Num(root, "spareBombs", 2);
        var defaultPosition = Vec2(root["position"], "levels.json 'position'") ?? (0.5, 0.64);
        var list = root["levels"] as JsonArray ?? throw new SourceException("levels.json: 'levels' must be a list");

        var files = new List<OutputFile>();
        var paths = new JsonArray();
        var paths2 = new JsonArray();
        var paths3 = new JsonArray();
        int number = 0;
        foreach (var node in list)
        {
            number++;
            var entry = node as JsonObject ?? throw new SourceException($"levels.json: level {number} is not an object");
            var where = $"levels.json: level {number}";
            var pictureName = Text(entry["picture"], where + " 'picture'") ?? throw new SourceException($"{where} names no picture");
            var picture = pictures.FirstOrDefault(p => p.Name == pictureName) ?? throw new SourceException($"levels.json: level {number}: no picture '{pictureName}'");

            // Bombs: enough reds for the picture's area at the assumed blast size, and never fewer than perfect aim
            // needs for its shape (a star's points, an anchor's arms), plus spares and any special bombs listed.
            double blast = Math.PI * bombRadius * bombRadius * coverage;
            int perfect = Coverage.GreedyBlasts(picture.Mesh, (float)bombRadius);
            int reds = entry["reds"] is JsonNode r ? Int(r, where + " 'reds'") : Math.Max((int)Math.Ceiling(picture.Mesh.TotalArea / blast), perfect) + spare;
            var bombs = new List<(int Type, int Count)> { (Red, reds) };
            if (entry["extra"] is JsonArray extra)
                foreach (var e in extra)
                {
                    if (e is not JsonArray pair || pair.Count != 2) throw new SourceException($"{where}: 'extra' entries are [bombType, count]");
                    bombs.Add((Int(pair[0], where + " 'extra'"), Int(pair[1], where + " 'extra'")));
                }
            int first = entry["first"] is JsonNode f ? Int(f, where + " 'first'") : Red;

            var position = Vec2(entry["position"], where + " 'position'") ?? defaultPosition;
            double meshScale = entry["meshScale"] is JsonNode scaleNode ? Num(scaleNode, where + " 'meshScale'") : 1.0;
            var placed = Placed(entry["placed"], picture, meshScale, where);
            var bubbles = Bubbles(entry["bubbles"], picture, meshScale, where);
            var level = new JsonObject
            {
                ["levelFieldRelativePosition"] = new JsonObject { ["X"] = position.X, ["Y"] = position.Y },
                ["bombPool"] = Pool(first, bombs),
                ["bombPoolForRandomLibrary"] = Pool(first, bombs),
                ["boostersInfo"] = bubbles,
                ["areaInfo"] = FieldElements.Areas(entry["areas"], where),
                ["staticBombsInfo"] = placed,
                ["boxObstaclesInfo"] = FieldElements.Walls(entry["walls"], where),
                ["portalsInfo"] = FieldElements.Portals(entry["portals"], where),
                ["meshAssetLinkWrapper"] = new JsonObject
                {
                    ["link"] = new JsonObject { ["assetGUID"] = picture.Guid },
                    ["shouldUsePool"] = false,
                    ["preInstantiateCount"] = 0,
                },
                ["meshScale"] = meshScale,
                ["effectsOnTriagnlePointsPositions"] = StarPlaces(picture.Mesh, meshScale),
                ["backgroundType"] = entry["backgroundType"] is JsonNode bg ? Int(bg, where + " 'backgroundType'") : 2,
                ["linkedTriangleInfos"] = new JsonArray(),
                ["bounceCenterOffset"] = new JsonObject { ["X"] = 0.0, ["Y"] = 0.0, ["Z"] = 0.0 },
                ["difficultyType"] = entry["difficultyType"] is JsonNode dt ? Int(dt, where + " 'difficultyType'") : 1,
            };
            var name = $"Level_{number.ToString("00", CultureInfo.InvariantCulture)}";
            // Every bomb counts as one red blast here: a pool smaller than a perfect player needs cannot be won. The
            // level's queue also puts one bomb of the first type in front of the listed ones.
            int total = bombs.Sum(x => x.Count) + (first != 0 ? 1 : 0);
            if (total < perfect)
                throw new SourceException($"{where}: {total} bombs cannot clear {pictureName}; even perfect aim needs {perfect} blasts of radius {bombRadius}");
            var links = Islands.Links(picture.Mesh);
            level["linkedTriangleInfos"] = links;
            report.Add(new BuiltLevel(name, pictureName, total, perfect, links.Count));
            files.Add(new OutputFile($"{ContentBuild.LevelFolder}/{name}.json", ContentBuild.Json(level)));
            paths.Add($"Levels/{name}");
            paths2.Add($"Levels/{name}");
            paths3.Add($"Levels/{name}");
        }
        if (number == 0) throw new SourceException("levels.json lists no levels");

        var order = string.Join(",", Enumerable.Range(0, number));
        files.Add(new OutputFile($"{ContentBuild.LevelFolder}/SequentLevelLibrary.json", ContentBuild.Json(new JsonObject
        {
            ["levels"] = paths,
            ["maxLevelIndex"] = number - 1,
            ["levelsCache"] = paths2,
            ["defaultLevelsOrderJson"] = $"[{order}]",
        })));
        files.Add(new OutputFile($"{ContentBuild.LevelFolder}/RandomLevelLibrary.json", ContentBuild.Json(new JsonObject
        {
            ["levels"] = paths3,
            ["lastPlayedCountToExclude"] = (int)Num(root, "lastPlayedCountToExclude", Math.Min(3, number - 1)),
        })));
        return files;
    }

    /// <summary>
    /// Where a won picture's star effects appear: corners of the picture spread over it (each the corner farthest from
    /// those already taken, from the one nearest the middle), as offsets from the picture's centre.
    /// </summary>
    private static JsonArray StarPlaces(Prismfall.Field.PictureMeshAsset mesh, double scale, int count = 10)
    {
        var vertices = mesh.Vertices;
        var places = new JsonArray();
        if (vertices.Length == 0) return places;
        var taken = new List<System.Numerics.Vector3>();
        int first = 0;
        for (int i = 1; i < vertices.Length; i++)
            if (vertices[i].LengthSquared() < vertices[first].LengthSquared()) first = i;
        taken.Add(vertices[first]);
        while (taken.Count < Math.Min(count, vertices.Length))
        {
            int best = 0;
            float bestDistance = -1f;
            for (int i = 0; i < vertices.Length; i++)
            {
                float d = float.MaxValue;
                foreach (var t in taken) d = Math.Min(d, System.Numerics.Vector3.DistanceSquared(vertices[i], t));
                if (d > bestDistance) { bestDistance = d; best = i; }
            }
            taken.Add(vertices[best]);
        }
        foreach (var v in taken)
            places.Add(new JsonObject { ["X"] = Math.Round(v.X * scale, 1), ["Y"] = Math.Round(v.Y * scale, 1), ["Z"] = 0.0 });
        return places;
    }

    /// <summary>
    /// The placed bombs, [x, y] offsets from the picture's centre. Each must lie on a triangle: a placed bomb with no
    /// picture under it goes off at once.
    /// </summary>
    private static JsonArray Placed(JsonNode? node, BuiltPicture picture, double scale, string where)
    {
        var list = new JsonArray();
        if (node is null) return list;
        if (node is not JsonArray a) throw new SourceException($"{where}: 'placed' is a list of [x, y]");
        foreach (var item in a)
        {
            var (x, y) = Vec2(item, where + " 'placed'")!.Value;
            if (!OnPicture(picture.Mesh, x / scale, y / scale))
                throw new SourceException($"{where}: the placed bomb at ({x}, {y}) is not on {picture.Name}");
            list.Add(new JsonObject { ["offset"] = Offset(x, y) });
        }
        return list;
    }

    /// <summary>The bubbles, [boosterType, count, x, y]; each must float within the picture's box, where bombs reach it.</summary>
    private static JsonArray Bubbles(JsonNode? node, BuiltPicture picture, double scale, string where)
    {
        var list = new JsonArray();
        if (node is null) return list;
        if (node is not JsonArray a) throw new SourceException($"{where}: 'bubbles' is a list of [boosterType, count, x, y]");
        var min = picture.Mesh.BoundsMin;
        var max = picture.Mesh.BoundsMax;
        foreach (var item in a)
        {
            if (item is not JsonArray b || b.Count != 4) throw new SourceException($"{where}: 'bubbles' entries are [boosterType, count, x, y]");
            int type = Int(b[0], where + " 'bubbles'"), count = Int(b[1], where + " 'bubbles'");
            double x = Num(b[2], where + " 'bubbles'"), y = Num(b[3], where + " 'bubbles'");
            if (type < 1 || type > 6 || count < 1) throw new SourceException($"{where}: a bubble needs a booster type 1..6 and a count of 1 or more");
            if (x < min.X * scale || x > max.X * scale || y < min.Y * scale || y > max.Y * scale)
                throw new SourceException($"{where}: the bubble at ({x}, {y}) floats outside {picture.Name}");
            list.Add(new JsonObject { ["offset"] = Offset(x, y), ["bombsCount"] = count, ["boosterType"] = type });
        }
        return list;
    }

    private static JsonObject Offset(double x, double y) => new() { ["X"] = x, ["Y"] = y, ["Z"] = 0.0 };

    private static bool OnPicture(Prismfall.Field.PictureMeshAsset mesh, double x, double y)
    {
        var p = new System.Numerics.Vector2((float)x, (float)y);
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            var a = Corner(mesh, 3 * t);
            var b = Corner(mesh, 3 * t + 1);
            var c = Corner(mesh, 3 * t + 2);
            float d1 = Cross(b - a, p - a), d2 = Cross(c - b, p - b), d3 = Cross(a - c, p - c);
            if (!((d1 < 0 || d2 < 0 || d3 < 0) && (d1 > 0 || d2 > 0 || d3 > 0))) return true;
        }
        return false;
    }

    private static System.Numerics.Vector2 Corner(Prismfall.Field.PictureMeshAsset mesh, int i)
    {
        var v = mesh.Vertices[mesh.Indices[i]];
        return new System.Numerics.Vector2(v.X, v.Y);
    }

    private static float Cross(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => a.X * b.Y - a.Y * b.X;

    private static JsonObject Pool(int first, List<(int Type, int Count)> bombs)
    {
        var infos = new JsonArray();
        foreach (var (type, count) in bombs)
            infos.Add(new JsonObject { ["bombType"] = type, ["count"] = count, ["comeInPlacement"] = PlacementPool });
        return new JsonObject { ["firstBombType"] = first, ["bombsInfo"] = infos };
    }

    private static double Num(JsonObject o, string key, double fallback) => o[key] is JsonNode n ? Num(n, $"levels.json '{key}'") : fallback;

    private static double Num(JsonNode? node, string where)
        => node is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) ? d : throw new SourceException($"{where} must be a number");

    private static int Int(JsonNode? node, string where)
        => node is JsonValue v && v.TryGetValue(out int i) ? i : throw new SourceException($"{where} must be a whole number");

    private static string? Text(JsonNode? node, string where)
        => node is null ? null : node is JsonValue v && v.TryGetValue(out string? s) ? s : throw new SourceException($"{where} must be text");

    private static (double X, double Y)? Vec2(JsonNode? node, string where)
    {
        if (node is null) return null;
        if (node is not JsonArray a || a.Count != 2) throw new SourceException($"{where} must be [x, y]");
        return (Num(a[0], where), Num(a[1], where));
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Prismfall.App;
using Prismfall.Bombs;

namespace Prismfall.ContentBuilder;

/// <summary>A built level, for the report: its bombs and the fewest blasts that clear its picture with perfect aim.</summary>
public sealed record BuiltLevel(string Name, string Source, string Picture, int Bombs, int PerfectBlasts, int LinkedIslandTriangles, Layout Layout)
{
    /// <summary>Where the level stands: its constellation (or "endless") and its star there, from 0.</summary>
    public string Constellation { get; init; } = "";
    public int Star { get; init; }
    public int Stars { get; init; }
    /// <summary>The share of runs, in percent, that the noisy bot must win.</summary>
    public (int Min, int Max) Band { get; init; } = (50, 100);
    public int Triangles => Layout.Mesh.TriangleCount;
    /// <summary>The field's elements it uses, for the report.</summary>
    public string Elements { get; init; } = "";
}

/// <summary>A constellation of the galaxy map: its name and how many levels (stars) it takes, in play order.</summary>
public sealed record ConstellationStars(string Name, int Stars);

/// <summary>
/// Level files from content/src: levels.json holds the shared values and the play order of the level sources under
/// levels/ (one file a level, named by the order). Each source becomes one level settings file, linking its picture by
/// identifier, with a bomb pool sized from the picture's area unless the source gives one; the two level libraries
/// follow the listed order.
/// </summary>
public static class Levels
{
    public const string IndexFile = "levels.json";
    public const string SourceFolder = "levels";
    private const int PlacementPool = 1;

    private static readonly JsonDocumentOptions ReadOptions = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>The level sources under content/src/levels by name (the file name without extension).</summary>
    public static Dictionary<string, string> ReadSources(string sourceRoot)
    {
        var dir = Path.Combine(sourceRoot, SourceFolder);
        var sources = new Dictionary<string, string>(StringComparer.Ordinal);
        if (!Directory.Exists(dir)) return sources;
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
            sources[Path.GetFileNameWithoutExtension(file)] = File.ReadAllText(file);
        return sources;
    }

    /// <summary>The names of the main library's level sources in play order, as levels.json lists them.</summary>
    public static List<string> MainOrder(string indexJson)
        => (Parse(indexJson, IndexFile)["main"] as JsonArray ?? throw new SourceException($"{IndexFile}: 'main' must be a list of level names"))
            .Select((n, i) => Text(n, $"{IndexFile}: 'main' entry {i + 1}") ?? throw new SourceException($"{IndexFile}: 'main' entry {i + 1} is not a name")).ToList();

    /// <summary>The constellations of the galaxy map (content/Resources/Map/GalaxyMap.json), in play order.</summary>
    public static List<ConstellationStars> ReadConstellations(string mapJson)
    {
        var root = Parse(mapJson, MapFile);
        var list = new List<ConstellationStars>();
        foreach (var o in root["objects"] as JsonArray ?? throw new SourceException($"{MapFile}: 'objects' must be a list"))
            if (o is JsonObject entry && Text(entry["kind"], $"{MapFile} 'kind'") == "Constellation")
                list.Add(new ConstellationStars(Text(entry["name"], $"{MapFile} 'name'") ?? "", (entry["stars"] as JsonArray)?.Count ?? 0));
        return list;
    }

    public const string MapFile = "Resources/Map/GalaxyMap.json";

    public static List<OutputFile> Build(string indexJson, IReadOnlyDictionary<string, string> sources, List<BuiltPicture> pictures, List<BuiltLevel> report,
        IReadOnlyList<ConstellationStars>? constellations = null)
    {
        var root = Parse(indexJson, IndexFile);
        var main = MainOrder(indexJson);
        var endless = root["endless"] is JsonArray endlessList ? endlessList.Select((n, i) => Text(n, $"{IndexFile}: 'endless' entry {i + 1}") ?? throw new SourceException($"{IndexFile}: 'endless' entry {i + 1} is not a name")).ToList() : null;
        // Each main level is a star: the map's constellations, in order, take them one a star.
        var places = new List<(string Constellation, int Star, int Stars)>();
        if (constellations is not null)
        {
            foreach (var c in constellations)
                for (int star = 0; star < c.Stars; star++) places.Add((c.Name, star, c.Stars));
            if (places.Count != main.Count)
                throw new SourceException($"{IndexFile} lists {main.Count} main levels, but the map's constellations have {places.Count} stars ({string.Join(", ", constellations.Select(c => $"{c.Name} {c.Stars}"))})");
        }
        var bands = Bands(root["bands"]);
        double bombRadius = Num(root, "assumedBombRadius", 120);
        double coverage = Num(root, "coverage", 0.5);
        int spare = (int)Num(root, "spareBombs", 2);
        var defaultPosition = Vec2(root["position"], $"{IndexFile} 'position'") ?? (0.5, 0.64);

        var files = new List<OutputFile>();
        var paths = new List<string>();
        var endlessPaths = new List<string>();
        var listed = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (sourceName, index, isEndless) in main.Select((n, i) => (n, i, false)).Concat((endless ?? []).Select((n, i) => (n, i, true))))
        {
            int number = index + 1;
            if (!listed.Add(sourceName)) throw new SourceException($"{IndexFile}: '{sourceName}' is listed twice");
            if (!sources.TryGetValue(sourceName, out var sourceText)) throw new SourceException($"{IndexFile}: no level source {SourceFolder}/{sourceName}.json");
            var where = $"{SourceFolder}/{sourceName}.json";
            var entry = Parse(sourceText, where);
            var pictureName = Text(entry["picture"], where + " 'picture'") ?? sourceName;
            var picture = pictures.FirstOrDefault(p => p.Name == pictureName) ?? throw new SourceException($"{where}: no picture '{pictureName}'");

            // Bombs: enough reds for the picture's area at the assumed blast size, and never fewer than perfect aim
            // needs for its shape (a star's points, an anchor's arms), plus spares and any special bombs listed.
            double blast = Math.PI * bombRadius * bombRadius * coverage;
            int perfect = Coverage.GreedyBlasts(picture.Mesh, (float)bombRadius);
            int reds = entry["reds"] is JsonNode r ? Int(r, where + " 'reds'") : Math.Max((int)Math.Ceiling(picture.Mesh.TotalArea / blast), perfect) + spare;
            var bombs = new List<(BombType Type, int Count)> { (BombType.Red, reds) };
            if (entry["extra"] is JsonNode extraNode)
            {
                if (extraNode is not JsonArray extra) throw new SourceException($"{where}: 'extra' is a list of [bombType, count]");
                foreach (var e in extra)
                {
                    if (e is not JsonArray pair || pair.Count != 2) throw new SourceException($"{where}: 'extra' entries are [bombType, count]");
                    bombs.Add((Named<BombType>(pair[0], where + " 'extra'"), Int(pair[1], where + " 'extra'")));
                }
            }
            var first = entry["first"] is JsonNode f ? Named<BombType>(f, where + " 'first'") : BombType.Red;

            var position = Vec2(entry["position"], where + " 'position'") ?? defaultPosition;
            double meshScale = entry["meshScale"] is JsonNode scaleNode ? Num(scaleNode, where + " 'meshScale'") : 1.0;
            var placed = Placed(entry["placed"], picture, meshScale, where);
            var bubbles = Bubbles(entry["bubbles"], picture, meshScale, where);
            var background = entry["background"] is JsonNode bg ? Named<BackgroundType>(bg, where + " 'background'") : BackgroundType.Blue;
            var difficulty = entry["difficulty"] is JsonNode dt ? Named<DifficultyType>(dt, where + " 'difficulty'") : DifficultyType.Common;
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
                ["backgroundType"] = (int)background,
                ["linkedTriangleInfos"] = new JsonArray(),
                ["bounceCenterOffset"] = new JsonObject { ["X"] = 0.0, ["Y"] = 0.0, ["Z"] = 0.0 },
                ["difficultyType"] = (int)difficulty,
            };
            var name = $"{(isEndless ? "Endless" : "Level")}_{number.ToString("00", CultureInfo.InvariantCulture)}";
            // Every bomb counts as one red blast here: a pool smaller than a perfect player needs cannot be won. The
            // level's queue also puts one bomb of the first type in front of the listed ones.
            int total = bombs.Sum(x => x.Count) + (first != BombType.None ? 1 : 0);
            if (total < perfect)
                throw new SourceException($"{where}: {total} bombs cannot clear {pictureName}; even perfect aim needs {perfect} blasts of radius {bombRadius}");
            var links = Islands.Links(picture.Mesh);
            level["linkedTriangleInfos"] = links;
            var layout = Layout.Of(name, picture.Mesh, meshScale, level);
            if (layout.Problems() is { Count: > 0 } problems)
                throw new SourceException($"{where}: {string.Join("; ", problems)}");
            var place = isEndless ? ("endless", index, endless!.Count) : index < places.Count ? places[index] : ("", index, main.Count);
            report.Add(new BuiltLevel(name, sourceName, pictureName, total, perfect, links.Count, layout)
            {
                Constellation = place.Item1,
                Star = place.Item2,
                Stars = place.Item3,
                Band = BandOf(bands, isEndless, place.Item1 == (constellations?.FirstOrDefault()?.Name ?? ""), place.Item2, place.Item3),
                Elements = ElementsOf(bombs, first, level),
            });
            files.Add(new OutputFile($"{ContentBuild.LevelFolder}/{name}.json", ContentBuild.Json(level)));
            (isEndless ? endlessPaths : paths).Add($"Levels/{name}");
        }
        if (paths.Count == 0) throw new SourceException($"{IndexFile} lists no levels");
        if (endless is not null && endlessPaths.Count == 0) throw new SourceException($"{IndexFile}: 'endless' lists no levels");
        foreach (var unused in sources.Keys.Where(k => !listed.Contains(k)))
            throw new SourceException($"{SourceFolder}/{unused}.json is in no library of {IndexFile}");

        var indices = string.Join(",", Enumerable.Range(0, paths.Count));
        files.Add(new OutputFile($"{ContentBuild.LevelFolder}/SequentLevelLibrary.json", ContentBuild.Json(new JsonObject
        {
            ["levels"] = Paths(paths),
            ["maxLevelIndex"] = paths.Count - 1,
            ["levelsCache"] = Paths(paths),
            ["defaultLevelsOrderJson"] = $"[{indices}]",
        })));
        // The black hole deals its own levels (the main ones when none are listed).
        var dealt = endless is null ? paths : endlessPaths;
        int exclude = (int)Num(root, "lastPlayedCountToExclude", Math.Min(3, dealt.Count - 1));
        if (exclude < 0 || exclude >= dealt.Count) throw new SourceException($"{IndexFile}: 'lastPlayedCountToExclude' must leave a level to deal (0 to {dealt.Count - 1})");
        files.Add(new OutputFile($"{ContentBuild.LevelFolder}/RandomLevelLibrary.json", ContentBuild.Json(new JsonObject
        {
            ["levels"] = Paths(dealt),
            ["lastPlayedCountToExclude"] = exclude,
        })));
        return files;
    }

    /// <summary>The win bands of levels.json: by where a star stands in its constellation, the first constellation's and the endless ones.</summary>
    private static Dictionary<string, (int Min, int Max)> Bands(JsonNode? node)
    {
        var bands = new Dictionary<string, (int, int)>
        {
            ["first"] = (95, 100), ["middle"] = (80, 100), ["late"] = (70, 95), ["last"] = (60, 85), ["tutorial"] = (90, 100), ["endless"] = (65, 95),
        };
        if (node is null) return bands;
        if (node is not JsonObject o) throw new SourceException($"{IndexFile}: 'bands' is an object of name: [min, max]");
        foreach (var (key, value) in o)
        {
            if (!bands.ContainsKey(key)) throw new SourceException($"{IndexFile}: unknown band '{key}' (one of {string.Join(", ", bands.Keys)})");
            var (lo, hi) = Vec2(value, $"{IndexFile} band '{key}'")!.Value;
            if (lo < 0 || hi > 100 || lo > hi) throw new SourceException($"{IndexFile}: band '{key}' must be [min, max] within 0..100");
            bands[key] = ((int)lo, (int)hi);
        }
        return bands;
    }

    // The first third of a constellation is "first", the next third "middle", the rest "late", its last star "last";
    // the first constellation teaches and stays "tutorial" up to its last star.
    private static (int Min, int Max) BandOf(Dictionary<string, (int Min, int Max)> bands, bool endless, bool firstConstellation, int star, int stars)
    {
        if (endless) return bands["endless"];
        if (star == stars - 1 && stars > 1) return firstConstellation ? bands["middle"] : bands["last"];
        if (firstConstellation) return star == 0 ? bands["first"] : bands["tutorial"];
        if (star * 3 < stars) return bands["first"];
        if (star * 3 < stars * 2) return bands["middle"];
        return bands["late"];
    }

    private static string ElementsOf(List<(BombType Type, int Count)> bombs, BombType first, JsonObject level)
    {
        var parts = new List<string>();
        var types = bombs.Where(b => b.Type != BombType.Red && b.Count > 0).Select(b => b.Type).Append(first).Where(t => t != BombType.Red).Distinct();
        parts.AddRange(types.Select(t => t.ToString().ToLowerInvariant()));
        void Count(string key, string what)
        {
            int n = level[key]!.AsArray().Count;
            if (n > 0) parts.Add($"{what}{(n > 1 ? $"x{n}" : "")}");
        }
        Count("staticBombsInfo", "placed");
        foreach (var kind in level["boostersInfo"]!.AsArray().Select(b => ((BoosterType)(int)b!["boosterType"]!).ToString()).Distinct()) parts.Add($"bubble:{kind}");
        foreach (var w in level["boxObstaclesInfo"]!.AsArray())
        {
            var o = w!.AsObject();
            string kind = ((ObstacleType)(int)o["type"]!).ToString().ToLowerInvariant();
            parts.Add((bool)o["canMove"]! ? $"moving-{kind}" : (bool)o["canRotate"]! ? $"swinging-{kind}" : kind);
        }
        Count("portalsInfo", "portal");
        foreach (var a in level["areaInfo"]!.AsArray()) parts.Add(((AreaType)(int)a!["areaType"]!).ToString());
        return parts.Count == 0 ? "reds" : string.Join(" ", parts);
    }

    private static JsonArray Paths(List<string> paths) => new(paths.Select(p => (JsonNode)p).ToArray());

    private static JsonObject Parse(string json, string where)
    {
        try
        {
            return JsonNode.Parse(json, documentOptions: ReadOptions) as JsonObject ?? throw new SourceException($"{where} must be an object");
        }
        catch (JsonException ex)
        {
            throw new SourceException($"{where} is not JSON ({ex.Message})");
        }
    }

    /// <summary>A value of an enumeration by its name ("Green", "RedBomb", "Violet"); the numbers are the game's, not the author's.</summary>
    private static T Named<T>(JsonNode? node, string where) where T : struct, Enum
    {
        if (node is JsonValue v && v.TryGetValue(out string? name) && Enum.TryParse<T>(name, ignoreCase: false, out var parsed)
            && Enum.IsDefined(parsed) && Convert.ToInt32(parsed, CultureInfo.InvariantCulture) != 0 && !int.TryParse(name, out _))
            return parsed;
        var names = Enum.GetNames<T>().Where(n => n != "None");
        throw new SourceException($"{where} must be one of {string.Join(", ", names)}");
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

    /// <summary>The bubbles, [boosterType, count, x, y] ("RedBomb", "Gem", ...); each must float within the picture's box, where bombs reach it.</summary>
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
            var type = Named<BoosterType>(b[0], where + " 'bubbles' booster type");
            int count = Int(b[1], where + " 'bubbles'");
            double x = Num(b[2], where + " 'bubbles'"), y = Num(b[3], where + " 'bubbles'");
            if (count < 1) throw new SourceException($"{where}: a bubble needs a count of 1 or more");
            if (x < min.X * scale || x > max.X * scale || y < min.Y * scale || y > max.Y * scale)
                throw new SourceException($"{where}: the bubble at ({x}, {y}) floats outside {picture.Name}");
            list.Add(new JsonObject { ["offset"] = Offset(x, y), ["bombsCount"] = count, ["boosterType"] = (int)type });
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

    private static JsonObject Pool(BombType first, List<(BombType Type, int Count)> bombs)
    {
        var infos = new JsonArray();
        foreach (var (type, count) in bombs)
            infos.Add(new JsonObject { ["bombType"] = (int)type, ["count"] = count, ["comeInPlacement"] = PlacementPool });
        return new JsonObject { ["firstBombType"] = (int)first, ["bombsInfo"] = infos };
    }

    private static double Num(JsonObject o, string key, double fallback) => o[key] is JsonNode n ? Num(n, $"{IndexFile} '{key}'") : fallback;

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

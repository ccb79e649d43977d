/*
 * Turns a level's JSON lists of walls, portal pairs and areas into arrays of records with the
 * level file's key names. Walls, Portals and Areas are independent entry points with no shared
 * state; each walks its list through Entries, reads fields with the small typed readers below and
 * returns a new array. Entries also hands out a label such as "<where> walls 1", which the readers
 * extend with the field name for error messages. An absent field takes a default where one exists,
 * but a malformed one throws SourceException, so the caller gets no partial array.
 */
using System.Text.Json.Nodes;
using Prismfall.Field;

namespace Prismfall.ContentBuilder;

/// <summary>
/// A level's walls, portal pairs and areas from its entry in levels.json, as the level file's records. Places are in
/// game units from the picture's centre (x right, y up), as the level places them.
/// <code>
/// "walls":   [{ "type": "Wall" | "Sticky" | "DestructibleSticky", "at": [x, y], "size": [w, h], "angle": deg,
///               "move": [dx, dy], "moveDuration": s, "pause": s, "swing": deg, "swingDuration": s, "swingPause": s }]
/// "portals": [{ "first": [x, y], "firstAngle": deg, "second": [x, y], "secondAngle": deg }]
/// "areas":   [{ "type": "AbilityArea" | "BombsCount", "at": [x, y], "size": radius, "appear": turn, "stay": turns }]
/// </code>
/// A wall's thickness defaults to its kind's standard; an area stays the whole level unless "stay" says otherwise.
/// </summary>
public static class FieldElements
{
    /// <summary>
    /// Only 'at' and 'size' are required. A missing 'type' means Wall, and the other fields have
    /// defaults.
    /// </summary>
    public static JsonArray Walls(JsonNode? node, string where)
    {
        var list = new JsonArray();
        foreach (var (e, at) in Entries(node, where, "walls"))
        {
            var type = Enum<ObstacleType>(e["type"], at + " 'type'", ObstacleType.Wall);
            var (x, y) = Vec(e["at"], at + " 'at'") ?? throw new SourceException($"{at} has no 'at'");
            float thickness = type switch
            {
                ObstacleType.Sticky => ObstacleContent.StickyThickness,
                ObstacleType.DestructibleSticky => ObstacleContent.DestructibleThickness,
                _ => ObstacleContent.WallThickness,
            };
            var (w, h) = Vec(e["size"], at + " 'size'") ?? throw new SourceException($"{at} has no 'size'");
            // The size must still be a pair, so an author asks for the standard thickness with a
            // zero or negative height: [120, 0] on a Sticky wall gets StickyThickness. Width has
            // no such default and must be positive.
            if (h <= 0) h = thickness;
            if (w <= 0) throw new SourceException($"{at}: a wall needs a width");
            var move = Vec(e["move"], at + " 'move'");
            // Null means no swing was given, which is what canRotate tests below. A written 0 is
            // not null, so it still sets canRotate; likewise a move of [0, 0] sets canMove.
            double? swing = e["swing"] is JsonNode sw ? Num(sw, at + " 'swing'") : null;
            // 'move' is relative to 'at', while endOffset is absolute: at [10, 20] with move [30,
            // -5] ends at (40, 15). Without a move the end equals the start.
            list.Add(new JsonObject
            {
                ["offset"] = V3(x, y),
                ["rotationAngle"] = e["angle"] is JsonNode a ? Num(a, at + " 'angle'") : 0.0,
                ["type"] = (int)type,
                ["height"] = h,
                ["width"] = w,
                ["endOffset"] = move is { } m ? V3(x + m.X, y + m.Y) : V3(x, y),
                ["canMove"] = move is not null,
                ["delayBetweenMoveSteps"] = Opt(e, "pause", at, 0.4),
                ["moveDuration"] = Opt(e, "moveDuration", at, 2.0),
                ["canRotate"] = swing is not null,
                ["angleToRotate"] = swing ?? 0.0,
                ["rotateDuration"] = Opt(e, "swingDuration", at, 1.6),
                ["delayBetweenRotationSteps"] = Opt(e, "swingPause", at, 0.5),
            });
        }
        return list;
    }

    public static JsonArray Portals(JsonNode? node, string where)
    {
        var list = new JsonArray();
        foreach (var (e, at) in Entries(node, where, "portals"))
        {
            var (x1, y1) = Vec(e["first"], at + " 'first'") ?? throw new SourceException($"{at} has no 'first'");
            var (x2, y2) = Vec(e["second"], at + " 'second'") ?? throw new SourceException($"{at} has no 'second'");
            // portalOrder is read before Add runs, so it is the pair's zero-based place in the
            // list, although error labels count from 1.
            list.Add(new JsonObject
            {
                ["firstPortalRotationAngle"] = Opt(e, "firstAngle", at, 0.0),
                ["firstPortalOffset"] = V3(x1, y1),
                ["secondPortalRotationAngle"] = Opt(e, "secondAngle", at, 0.0),
                ["secondPortalOffset"] = V3(x2, y2),
                ["portalOrder"] = list.Count,
            });
        }
        return list;
    }

    public static JsonArray Areas(JsonNode? node, string where)
    {
        var list = new JsonArray();
        foreach (var (e, at) in Entries(node, where, "areas"))
        {
            var (x, y) = Vec(e["at"], at + " 'at'") ?? throw new SourceException($"{at} has no 'at'");
            // The casts to int drop any fraction, so an 'appear' of 2.9 becomes 2. A missing
            // 'stay' becomes 1000 turns, which stands for the whole level.
            list.Add(new JsonObject
            {
                ["offset"] = V3(x, y),
                ["areaType"] = (int)Enum<AreaType>(e["type"], at + " 'type'", AreaType.AbilityArea),
                ["size"] = Opt(e, "size", at, 70.0),
                ["turnNumberForAppear"] = (int)Opt(e, "appear", at, 0),
                ["countTurnsForDisappear"] = (int)Opt(e, "stay", at, 1000),
            });
        }
        return list;
    }

    /// <summary>
    /// A lazy iterator: its checks run as the caller's loop advances, so a bad third entry throws
    /// only after two have been converted. A null node yields nothing, giving an empty array.
    /// </summary>
    private static IEnumerable<(JsonObject Entry, string Where)> Entries(JsonNode? node, string where, string key)
    {
        if (node is null) yield break;
        if (node is not JsonArray list) throw new SourceException($"{where} '{key}' must be a list");
        for (int i = 0; i < list.Count; i++)
            yield return (list[i] as JsonObject ?? throw new SourceException($"{where} '{key}' entry {i + 1} is not an object"), $"{where} {key} {i + 1}");
    }

    private static T Enum<T>(JsonNode? node, string where, T fallback) where T : struct, System.Enum
    {
        if (node is null) return fallback;
        // Names are matched with case. TryParse also accepts digits, so IsDefined is needed to
        // turn away numbers that match no member.
        if (node is JsonValue v && v.TryGetValue(out string? name) && System.Enum.TryParse<T>(name, out var parsed) && System.Enum.IsDefined(parsed)) return parsed;
        throw new SourceException($"{where} must be one of {string.Join(", ", System.Enum.GetNames<T>())}");
    }

    /// <summary>
    /// The fallback covers only a missing or null key; a value of the wrong kind throws in Num.
    /// </summary>
    private static double Opt(JsonObject e, string key, string where, double fallback) => e[key] is JsonNode n ? Num(n, $"{where} '{key}'") : fallback;

    private static double Num(JsonNode? node, string where)
        => node is JsonValue v && v.TryGetValue(out double d) && double.IsFinite(d) ? d : throw new SourceException($"{where} must be a number");

    /// <summary>
    /// Null means absent, leaving the caller to choose between throwing and treating the field as
    /// optional. Anything present must be exactly two finite numbers.
    /// </summary>
    private static (double X, double Y)? Vec(JsonNode? node, string where)
    {
        if (node is null) return null;
        if (node is not JsonArray a || a.Count != 2) throw new SourceException($"{where} must be [x, y]");
        return (Num(a[0], where), Num(a[1], where));
    }

    /// <summary>
    /// Builds a new object per call because a JsonNode can have only one parent, so offset and
    /// endOffset can't share one.
    /// </summary>
    private static JsonObject V3(double x, double y) => new() { ["X"] = x, ["Y"] = y, ["Z"] = 0.0 };
}

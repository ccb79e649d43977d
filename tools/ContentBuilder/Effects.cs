/*
 * Turns a JSON table of effects into particle-system files, ready for the caller to write. Build
 * checks the whole table first, so a bad row throws SourceException before any output is made;
 * then it sorts the rows and passes each to Make, which picks the method for its look. That method
 * returns an array of systems put together by Sys from small builders for timing, emission, shape,
 * curves and rendering, and Compact lays the array out as text. Rgba does the colour arithmetic.
 * Nothing is kept between calls, but a JsonNode can have only one parent, so the builders make new
 * nodes on each call.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Prismfall.ContentBuilder;

/// <summary>
/// Effect files from content/src/effects.json: each row names a look (one of the tuned generic effects below) with
/// its tint, scale, particle count and sorting, and gets its own Resources/Effects/Name.json; the particle manager's
/// list of links (Resources/Settings/ParticleSystemManager.json) and the effect entries of the "guids" map follow
/// from the same rows.
/// </summary>
public static class Effects
{
    public const string SourceFile = "effects.json";
    public const string EffectFolder = "Resources/Effects";
    public const string ManagerSettingsFile = "Resources/Settings/ParticleSystemManager.json";

    /// <summary>
    /// Build accepts a row only if its look is listed here, and Make must have an arm for the same
    /// name. "comet" is the one name without its own arm, so a name added here but not there would
    /// come out as a comet.
    /// </summary>
    public static readonly string[] Looks = ["burst", "ring", "sparkle", "glow", "trail", "confetti", "smoke", "field", "streaks", "fountain", "comet",
        "cluster", "shock", "shatter", "nova", "vortex", "pop", "gather", "impact", "splat", "ooze"];

    /// <summary>One row of the table.</summary>
    public sealed record Row(string Name, string Look, Rgba Tint, Rgba? Tint2, double Scale, double Count, bool? Loop, string? Layer, int Order, double Angle, int Pool = 0,
        double AreaWidth = Effects.FieldWidth, double AreaHeight = Effects.FieldHeight);

    /// <summary>A field's box when its row gives no "area": the screen.</summary>
    public const double FieldWidth = 1100, FieldHeight = 1950;

    /// <summary>
    /// The path as the "guids" map holds it, with the project prefix. The output files in Build use
    /// the same folder and name without that prefix.
    /// </summary>
    public static string ProjectPath(string name) => $"{ContentBuild.ProjectPrefix}{EffectFolder}/{name}.json";

    /// <summary>
    /// The manager's link and the "guids" entry both take their id from here, which keeps the two
    /// in step. The id is asked for by effect name, so renaming a row changes what is asked for.
    /// </summary>
    public static string GuidOf(string name) => ContentBuild.GuidFor("effect", name);

    /// <summary>The effect files, the manager's links, and the (guid, path) entries the "guids" map must hold.</summary>
    public static (List<OutputFile> Files, List<KeyValuePair<string, string>> Guids) Build(string json)
    {
        JsonObject root;
        try
        {
            // Comments and trailing commas are accepted in the table. Valid JSON whose root is not
            // an object, such as an array, becomes null through the cast and ends in the
            // SourceException.
            root = JsonNode.Parse(json, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true }) as JsonObject
                ?? throw new SourceException("effects.json must be an object");
        }
        catch (JsonException ex)
        {
            // Syntax errors are turned into the same exception type as the other table errors,
            // with the parser's message kept.
            throw new SourceException($"effects.json is not JSON ({ex.Message})");
        }
        var table = root["effects"] as JsonObject ?? throw new SourceException("effects.json: 'effects' must be an object of name: row");
        var rows = new List<Row>();
        foreach (var (name, node) in table)
        {
            // Prefix for the error messages of this row, so that a failure names the effect it
            // came from.
            var where = $"effects.json: '{name}'";
            if (node is not JsonObject e) throw new SourceException($"{where} is not an object");
            var look = Text(e, "look", where) ?? throw new SourceException($"{where} names no look");
            if (!Looks.Contains(look)) throw new SourceException($"{where}: unknown look '{look}' (one of {string.Join(", ", Looks)})");
            // A row without a tint is white, which leaves only the look's own mixes to colour it.
            var tint = Rgba.Parse(Text(e, "tint", where) ?? "#FFFFFF", where);
            // A missing second colour stays null because the looks that use one derive different
            // fallbacks: nova mixes the tint 60% towards white, while ring, vortex and confetti
            // mix it by half.
            var tint2 = Text(e, "tint2", where) is { } t2 ? Rgba.Parse(t2, where) : (Rgba?)null;
            double scale = Num(e, "scale", 1, where), count = Num(e, "count", 1, where);
            // Zero is refused as well as negative values: Trail divides by the scale, and a count
            // of zero would still give one particle per burst, since Round never goes below 1.
            if (!(scale > 0) || !(count > 0)) throw new SourceException($"{where}: scale and count must be positive");
            // A missing "loop" stays null so that the look can decide: ring, sparkle, smoke and
            // streaks then play once, while glow, trail, fountain and ooze repeat. The remaining
            // looks do not read it.
            bool? loop = e["loop"] is JsonNode l ? (l.GetValueKind() is JsonValueKind.True or JsonValueKind.False ? l.GetValue<bool>() : throw new SourceException($"{where}: 'loop' is true or false")) : null;
            double pool = Num(e, "pool", 0, where);
            // The comparison with Math.Floor refuses fractions: 3 passes, 2.5 does not. Zero is
            // allowed and means no copies made ahead.
            if (!(pool >= 0) || pool != Math.Floor(pool)) throw new SourceException($"{where}: 'pool' is a whole number of copies made ahead");
            var (areaWidth, areaHeight) = Area(e, where);
            // The cast drops the fraction of "order", so 2.7 becomes 2. Of the looks, only comet
            // reads the angle and only field reads the area; on other rows these are checked but
            // have no effect.
            rows.Add(new Row(name, look, tint, tint2, scale, count, loop, Text(e, "layer", where), (int)Num(e, "order", 0, where), Num(e, "angle", 270, where), (int)pool, areaWidth, areaHeight));
        }

        var files = new List<OutputFile>();
        var links = new JsonArray();
        var guids = new List<KeyValuePair<string, string>>();
        var prefill = new JsonArray();
        // Ordinal order makes the output independent of the order of rows in the table and of the
        // machine's culture, so moving a row does not change the generated files.
        foreach (var row in rows.OrderBy(r => r.Name, StringComparer.Ordinal))
        {
            // Only rows with a pool above zero get an entry; the others are simply missing from
            // the list.
            if (row.Pool > 0) prefill.Add(new JsonObject { ["name"] = row.Name, ["preInstantiateCount"] = row.Pool });
            var systems = Make(row);
            var text = new StringBuilder();
            // This first line is a comment, so a reader of the effect file has to accept comments
            // in JSON.
            text.Append("// Made by tools/ContentBuilder from content/src/effects.json (look \"").Append(row.Look).Append("\"): edit the table, not this file.\n");
            // The "systems" array is attached to its wrapper object here. Compact is used in place
            // of ContentBuild.Json so that curves and gradients stay on one line each.
            Compact(new JsonObject { ["systems"] = systems }, text, 0);
            text.Append('\n');
            files.Add(new OutputFile($"{EffectFolder}/{row.Name}.json", Encoding.UTF8.GetBytes(text.ToString())));
            links.Add(new JsonObject { ["assetGUID"] = GuidOf(row.Name) });
            guids.Add(new(GuidOf(row.Name), ProjectPath(row.Name)));
        }
        // Here "checkTime" falls back to 1 and the auto-destroy flag to true when the table's root
        // does not set them. The links and the prefill list are in the same ordinal order as the
        // effect files.
        var manager = new JsonObject
        {
            ["systemHandlersAssetsLink"] = links,
            ["isNeedAutoDestroyEffects"] = root["isNeedAutoDestroyEffects"]?.GetValue<bool>() ?? true,
            ["checkTime"] = Num(root, "checkTime", 1, "effects.json"),
            ["preInstantiate"] = prefill,
        };
        // The settings file goes last, after the effect files, and is present even when the table
        // has no rows; its lists are then empty.
        files.Add(new OutputFile(ManagerSettingsFile, ContentBuild.Json(manager)));
        return (files, guids);
    }

    /// <summary>
    /// Build has already refused unknown looks, so from there the last arm is reached only by
    /// "comet".
    /// </summary>
    private static JsonArray Make(Row r) => r.Look switch
    {
        "burst" => Burst(r),
        "ring" => Ring(r),
        "sparkle" => Sparkle(r),
        "glow" => Glow(r),
        "trail" => Trail(r),
        "confetti" => Confetti(r),
        "smoke" => Smoke(r),
        "field" => Field(r),
        "streaks" => Streaks(r),
        "fountain" => Fountain(r),
        "cluster" => Cluster(r),
        "shock" => Shock(r),
        "shatter" => Shatter(r),
        "nova" => Nova(r),
        "vortex" => Vortex(r),
        "pop" => Pop(r),
        "gather" => Gather(r),
        "impact" => Impact(r),
        "splat" => Splat(r),
        "ooze" => Ooze(r),
        _ => Comet(r),
    };

    // The trio's blast: three fireballs a beat apart around a flash, as the bomb splits.
    private static JsonArray Cluster(Row r)
    {
        // The looks share a pattern: lengths, speeds and gravity are multiplied by the scale,
        // particle numbers by the count, and the row's order is a base to which each system adds
        // its own offset.
        double s = r.Scale;
        string layer = r.Layer ?? "UpperBomb";
        // Seven tenths of the way to white: a tint channel of 0.2 becomes 0.2 + 0.8 * 0.7 = 0.76.
        var hot = r.Tint.Mix(Rgba.White, 0.7);
        // One fireball, built three times with a different name, offset and start delay. The
        // offset is multiplied by the scale too, so the three balls keep their spacing relative to
        // their size. They are alpha-blended, which lets the darker half of the colour pair show;
        // additive drawing could only brighten.
        JsonObject Ball(string name, double x, double y, double delay) => Sys(name, "Flash",
            Module(0.5, false, R(0.4, 0.75), R(40 * s, 150 * s), R(70 * s, 120 * s), Pair(r.Tint.Mix(Rgba.White, 0.3), r.Tint.Mix(new Rgba(0.1, 0.3, 0.1, 1), 0.25)), world: true, max: Max(20, r.Count), delay: delay),
            Bursts(Round(14 * r.Count)),
            new JsonObject { ["ShapeType"] = "Sphere", ["Radius"] = N(30 * s), ["Position"] = new JsonArray(N(x * s), N(y * s), 0) },
            col: Gradient((0, "#FFFFFFF0"), (0.5, "#FFFFFFA0"), (1, "#FFFFFF00")),
            size: Curve((0, 0.6), (0.3, 1), (1, 0.5)),
            vel: (0, 70 * s),
            renderer: Renderer(layer, r.Order - 1, additive: false));
        // Flash has no parent and is the root; the others refer to it by name, so renaming it
        // means changing each reference. The balls start at 0, 0.07 and 0.14 seconds. From back to
        // front the orders are Wave, balls, Flash, Sparks.
        return
        [
            Sys("Flash", null,
                Module(0.5, false, 0.28, 0, 420 * s, hot.Hex, max: 2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFFF"), (0.4, r.Tint.Mix(Rgba.White, 0.4).WithA(0.8).Hex), (1, r.Tint.WithA(0).Hex)),
                size: Curve((0, 0.5), (0.3, 1), (1, 1.2)),
                renderer: Renderer(layer, r.Order, additive: true)),
            Ball("BallA", -85, 45, 0),
            Ball("BallB", 85, 45, 0.07),
            Ball("BallC", 0, -85, 0.14),
            Sys("Sparks", "Flash",
                Module(0.5, false, R(0.3, 0.6), R(450 * s, 900 * s), R(10 * s, 18 * s), Pair(hot, r.Tint), gravity: 0.5 * s, world: true, max: Max(60, r.Count)),
                Bursts(Round(36 * r.Count)),
                Circle(30 * s, 0.3),
                col: Gradient((0, "#FFFFFFFF"), (0.7, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 1), (1, 0.2)),
                renderer: Renderer(layer, r.Order + 1, additive: true, stretch: (2.2, 0.04))),
            Sys("Wave", "Flash",
                Module(0.5, false, 0.32, 0, 360 * s, r.Tint.WithA(0.5).Hex, max: 2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFD0"), (1, "#FFFFFF00")),
                size: EaseOut(0.2, 1),
                renderer: Renderer(layer, r.Order - 2, additive: true, texture: "Procedural/Ring")),
        ];
    }

    // The violet cutter's blast: no fire, an electric discharge: long fast streaks, a snapping double ring and
    // crackles that linger.
    private static JsonArray Shock(Row r)
    {
        double s = r.Scale;
        string layer = r.Layer ?? "UpperBomb";
        // Three quarters of the way to white, used for the core and the fast ring; the slow ring
        // keeps the plain tint at 70% alpha.
        var pale = r.Tint.Mix(Rgba.White, 0.75);
        // At scale 1 the bolts travel between 1400 * 0.12 = 168 and 2600 * 0.28 = 728 units.
        // Crackle is the only system here with a steady rate: at count 1 it makes 60 particles a
        // second living up to 0.35 seconds, so about 21 are alive at once, below its cap of 30.
        // Its delay, like that of the slow ring, lets the core show first.
        return
        [
            Sys("Core", null,
                Module(0.6, false, 0.22, 0, 300 * s, pale.Hex, max: 2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 1.2), (1, 0.4)),
                renderer: Renderer(layer, r.Order + 1, additive: true)),
            Sys("Bolts", "Core",
                Module(0.6, false, R(0.12, 0.28), R(1400 * s, 2600 * s), R(8 * s, 14 * s), Pair(Rgba.White, r.Tint.Mix(Rgba.White, 0.3)), world: true, max: Max(70, r.Count)),
                Bursts(Round(48 * r.Count)),
                Circle(20 * s, 0.2),
                col: Gradient((0, "#FFFFFFFF"), (0.6, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order + 2, additive: true, stretch: (5, 0.06))),
            Sys("RingFast", "Core",
                Module(0.6, false, 0.2, 0, 460 * s, pale.Hex, max: 2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: EaseOut(0.1, 1),
                renderer: Renderer(layer, r.Order, additive: true, texture: "Procedural/Ring")),
            Sys("RingSlow", "Core",
                Module(0.6, false, 0.42, 0, 380 * s, r.Tint.WithA(0.7).Hex, max: 2, delay: 0.06),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFC0"), (1, "#FFFFFF00")),
                size: EaseOut(0.25, 1),
                renderer: Renderer(layer, r.Order - 1, additive: true, texture: "Procedural/Ring")),
            Sys("Crackle", "Core",
                Module(0.6, false, R(0.15, 0.35), R(10 * s, 60 * s), R(30 * s, 60 * s), Pair(Rgba.White, r.Tint), rotation: R(0, 90), world: true, max: Max(30, r.Count), delay: 0.05),
                Rate(60 * r.Count),
                Circle(110 * s, 1),
                col: Gradient((0, "#FFFFFF00"), (0.2, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order + 3, additive: true, texture: "Procedural/Sparkle")),
        ];
    }

    // The blue bomb's blast: ice breaking, shards that tumble and fall, a cold mist and glints.
    private static JsonArray Shatter(Row r)
    {
        double s = r.Scale;
        string layer = r.Layer ?? "UpperBomb";
        // Flash mixes this colour a further half towards white: a tint channel of 0.2 gives 0.72
        // here and 0.86 in the flash.
        var ice = r.Tint.Mix(Rgba.White, 0.65);
        // Mist is the one alpha-blended system here and sits one order below Flash, so it does not
        // veil the shards and glints. It grows from 0.6 to 1.5 times its size while it fades. The
        // shards' gravity carries the scale like their speed, which keeps the shape of their fall
        // when the effect is enlarged.
        return
        [
            Sys("Flash", null,
                Module(0.5, false, 0.25, 0, 400 * s, ice.Mix(Rgba.White, 0.5).Hex, max: 2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 0.6), (0.3, 1), (1, 1.1)),
                renderer: Renderer(layer, r.Order, additive: true)),
            Sys("Shards", "Flash",
                Module(0.5, false, R(0.6, 1.1), R(350 * s, 850 * s), R(14 * s, 30 * s), Pair(ice, r.Tint), gravity: 1.1 * s, rotation: R(0, 360), world: true, max: Max(50, r.Count)),
                Bursts(Round(34 * r.Count)),
                Circle(30 * s, 0.5),
                col: Gradient((0, "#FFFFFFFF"), (0.7, "#FFFFFFE0"), (1, "#FFFFFF00")),
                size: Curve((0, 1), (1, 0.6)),
                renderer: Renderer(layer, r.Order + 1, additive: true, texture: "Procedural/Gem")),
            Sys("Mist", "Flash",
                Module(0.5, false, R(0.6, 1.0), R(40 * s, 150 * s), R(90 * s, 150 * s), ice.WithA(0.4).Hex, world: true, max: Max(20, r.Count)),
                Bursts(Round(12 * r.Count)),
                Sphere(40 * s),
                col: Gradient((0, "#FFFFFFC0"), (1, "#FFFFFF00")),
                size: Curve((0, 0.6), (1, 1.5)),
                renderer: Renderer(layer, r.Order - 1, additive: false)),
            Sys("Glints", "Flash",
                Module(0.5, false, R(0.3, 0.7), R(100 * s, 400 * s), R(24 * s, 44 * s), Pair(Rgba.White, ice), rotation: R(0, 45), world: true, max: Max(24, r.Count), delay: 0.05),
                Bursts(Round(14 * r.Count)),
                Circle(60 * s, 1),
                col: Gradient((0, "#FFFFFF00"), (0.2, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order + 2, additive: true, texture: "Procedural/Sparkle")),
        ];
    }

    // The premium bomb's blast: a golden nova, stars thrown out, two rings and a halo that stays a moment.
    private static JsonArray Nova(Row r)
    {
        double s = r.Scale;
        string layer = r.Layer ?? "UpperBomb";
        // The second colour paints the flash, the outer ring and half of the stars' range; without
        // "tint2" it is a paler version of the tint.
        var second = r.Tint2 ?? r.Tint.Mix(Rgba.White, 0.6);
        // The order offsets run from -3 for Halo through RingB, RingA, Flash and Sparks to +2 for
        // Stars. The stars are alpha-blended, so they keep their colour on top of the bright
        // additive layers. Halo starts at 0.05 and lives 0.9 seconds, so it is still fading at
        // 0.95, well after the flash has gone at 0.4.
        return
        [
            Sys("Flash", null,
                Module(0.6, false, 0.4, 0, 560 * s, second.Hex, max: 2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFFF"), (0.4, "#FFFFFFA0"), (1, "#FFFFFF00")),
                size: Curve((0, 0.5), (0.25, 1), (1, 1.3)),
                renderer: Renderer(layer, r.Order, additive: true)),
            Sys("Stars", "Flash",
                Module(0.6, false, R(0.6, 1.1), R(300 * s, 800 * s), R(22 * s, 40 * s), Pair(second, r.Tint), gravity: 0.35 * s, rotation: R(0, 360), world: true, max: Max(40, r.Count)),
                Bursts(Round(26 * r.Count)),
                Circle(30 * s, 0.4),
                col: Gradient((0, "#FFFFFFFF"), (0.7, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 1), (1, 0.3)),
                renderer: Renderer(layer, r.Order + 2, additive: false, texture: "Procedural/Star")),
            Sys("Sparks", "Flash",
                Module(0.6, false, R(0.3, 0.7), R(600 * s, 1200 * s), R(10 * s, 18 * s), Pair(Rgba.White, r.Tint), gravity: 0.4 * s, world: true, max: Max(70, r.Count)),
                Bursts(Round(50 * r.Count)),
                Circle(24 * s, 0.3),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order + 1, additive: true, stretch: (2.5, 0.045))),
            Sys("RingA", "Flash",
                Module(0.6, false, 0.4, 0, 480 * s, r.Tint.WithA(0.8).Hex, max: 2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: EaseOut(0.15, 1),
                renderer: Renderer(layer, r.Order - 1, additive: true, texture: "Procedural/Ring")),
            Sys("RingB", "Flash",
                Module(0.6, false, 0.5, 0, 620 * s, second.WithA(0.6).Hex, max: 2, delay: 0.12),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFC0"), (1, "#FFFFFF00")),
                size: EaseOut(0.2, 1),
                renderer: Renderer(layer, r.Order - 2, additive: true, texture: "Procedural/Ring")),
            Sys("Halo", "Flash",
                Module(0.6, false, 0.9, 0, 420 * s, r.Tint.WithA(0.5).Hex, max: 2, delay: 0.05),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFF00"), (0.2, "#FFFFFFA0"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order - 3, additive: true)),
        ];
    }

    // A portal taking or giving back a bomb: rings pulled in to a point, streaks rushing into the middle, a core that
    // flares and closes.
    private static JsonArray Vortex(Row r)
    {
        double s = r.Scale;
        string layer = r.Layer ?? "UpperBomb";
        // Used for the streaks and the core; the rings take the tint instead.
        var second = r.Tint2 ?? r.Tint.Mix(Rgba.White, 0.5);
        // Builds a shrinking ring. The name also decides the parent: "RingOuter" becomes the root
        // and any other name hangs under it, so the string has to match in the test, in the parent
        // and in the calls below. Size falls to 0.15 of the start: the outer ring goes from 340 to
        // 51 units at scale 1, the inner one from 240 to 36.
        JsonObject Closing(string name, double delay, double size) => Sys(name, parent: name == "RingOuter" ? null : "RingOuter",
            Module(0.6, false, 0.32, 0, size * s, r.Tint.Mix(Rgba.White, 0.2).Hex, max: 2, delay: delay),
            Bursts(1),
            Point(),
            col: Gradient((0, "#FFFFFF00"), (0.3, "#FFFFFFE0"), (1, "#FFFFFF00")),
            size: Curve((0, 1), (1, 0.15)),
            renderer: Renderer(layer, r.Order, additive: true, texture: "Procedural/Ring"));
        // The streaks' speed is negative, which sends them inward from a circle of radius 140. In
        // their 0.3 seconds they cover 440 * 0.3 = 132 units and end about 8 short of the middle.
        // Radius and speed both carry the scale, so this holds at other scales; a longer lifetime
        // alone would make them shoot out on the far side. Core waits 0.2 seconds, until the rings
        // have mostly closed.
        return
        [
            Closing("RingOuter", 0, 340),
            Closing("RingInner", 0.09, 240),
            Sys("Streaks", "RingOuter",
                Module(0.6, false, 0.3, N(-440 * s), R(14 * s, 22 * s), Pair(second.Mix(Rgba.White, 0.3), r.Tint.Mix(Rgba.White, 0.2)), world: true, max: Max(40, r.Count)),
                Bursts(Round(30 * r.Count)),
                Circle(140 * s, 0),
                col: Gradient((0, "#FFFFFF60"), (0.25, "#FFFFFFFF"), (1, "#FFFFFF40")),
                renderer: Renderer(layer, r.Order + 1, additive: true, stretch: (3.5, 0.08))),
            Sys("Core", "RingOuter",
                Module(0.6, false, 0.35, 0, 170 * s, second.Mix(Rgba.White, 0.5).Hex, max: 2, delay: 0.2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFF00"), (0.25, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 0.4), (0.3, 1.1), (1, 0.2)),
                renderer: Renderer(layer, r.Order + 2, additive: true)),
        ];
    }

    // A bubble bursting: a thin film snapping outward, droplets that drop away and a few glints; no fire.
    private static JsonArray Pop(Row r)
    {
        double s = r.Scale;
        string layer = r.Layer ?? "UpperBomb";
        // Half tint, half white; used for the ring and as one end of the droplets' colour range.
        var film = r.Tint.Mix(Rgba.White, 0.5);
        // The film swells from 0.75 to 1.25 of its size, 195 to 325 units at scale 1, in 0.18
        // seconds. The droplets start on a circle of radius 90, not in the middle, so that they
        // seem to come from the bubble's skin, and their gravity pulls them down as they fade.
        return
        [
            Sys("Film", null,
                Module(0.5, false, 0.18, 0, 260 * s, film.Hex, max: 2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 0.75), (1, 1.25)),
                renderer: Renderer(layer, r.Order, additive: true, texture: "Procedural/Ring")),
            Sys("Droplets", "Film",
                Module(0.5, false, R(0.35, 0.7), R(220 * s, 520 * s), R(7 * s, 14 * s), Pair(Rgba.White, film), gravity: 1.2 * s, world: true, max: Max(40, r.Count)),
                Bursts(Round(28 * r.Count)),
                Circle(90 * s, 0),
                col: Gradient((0, "#FFFFFFFF"), (0.7, "#FFFFFFC0"), (1, "#FFFFFF00")),
                size: Curve((0, 1), (1, 0.5)),
                renderer: Renderer(layer, r.Order + 1, additive: true, texture: "Procedural/Circle")),
            Sys("Glints", "Film",
                Module(0.5, false, R(0.2, 0.4), R(30 * s, 120 * s), R(26 * s, 44 * s), Pair(Rgba.White, r.Tint), rotation: R(0, 45), max: Max(10, r.Count)),
                Bursts(Round(6 * r.Count)),
                Circle(80 * s, 0.3),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order + 2, additive: true, texture: "Procedural/Sparkle")),
        ];
    }

    // A bubble coming into being: motes drifting in, a soft glow swelling and a ring that settles with a wobble.
    private static JsonArray Gather(Row r)
    {
        double s = r.Scale;
        string layer = r.Layer ?? "UpperBomb";
        // Tint moved 40% towards white, for the motes and the swelling glow; the ring uses a paler
        // 60% mix.
        var soft = r.Tint.Mix(Rgba.White, 0.4);
        // The motes move inward through their negative speed: in 0.45 to 0.6 seconds they cover 81
        // to 108 units, less than the circle's radius of 120. Swell starts at 0.15 and Ring at 0.3
        // seconds, so the three stages overlap. Ring wobbles through its size curve, from 100 to
        // 216, back to 192 and then 200 units at scale 1, and ends at 0.8, together with the
        // effect's duration.
        return
        [
            Sys("Motes", null,
                Module(0.8, false, R(0.45, 0.6), N(-180 * s), R(16 * s, 26 * s), Pair(Rgba.White, soft), world: true, max: Max(30, r.Count)),
                Bursts(Round(22 * r.Count)),
                Circle(120 * s, 0.3),
                col: Gradient((0, "#FFFFFF00"), (0.4, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order + 1, additive: true)),
            Sys("Swell", "Motes",
                Module(0.8, false, 0.7, 0, 220 * s, soft.WithA(0.7).Hex, max: 2, delay: 0.15),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFF00"), (0.4, "#FFFFFFB0"), (1, "#FFFFFF00")),
                size: Curve((0, 0.1), (0.5, 1), (1, 1.1)),
                renderer: Renderer(layer, r.Order, additive: true)),
            Sys("Ring", "Motes",
                Module(0.8, false, 0.5, 0, 200 * s, r.Tint.Mix(Rgba.White, 0.6).Hex, max: 2, delay: 0.3),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFF00"), (0.25, "#FFFFFFE0"), (1, "#FFFFFF00")),
                size: Curve((0, 0.5), (0.45, 1.08), (0.7, 0.96), (1, 1)),
                renderer: Renderer(layer, r.Order + 2, additive: true, texture: "Procedural/Ring")),
        ];
    }

    // A bomb striking a wall: a hot pinpoint, a short spray of sparks that fall, a little dust.
    private static JsonArray Impact(Row r)
    {
        double s = r.Scale;
        string layer = r.Layer ?? "UpperBomb";
        // Shared by the pinpoint, which is whitened by a further half, and the spray, which ranges
        // from this colour to the plain tint.
        var hot = r.Tint.Mix(Rgba.White, 0.6);
        // Dust is mixed 60% towards grey and then given an alpha of 0.35. WithA has to come after
        // Mix, since Mix blends the alpha as well. It is alpha-blended and has the lowest order,
        // so the additive spark and spray stay bright above it.
        return
        [
            Sys("Spark", null,
                Module(0.4, false, 0.14, 0, 300 * s, hot.Mix(Rgba.White, 0.5).Hex, max: 2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 1), (1, 0.3)),
                renderer: Renderer(layer, r.Order + 1, additive: true, texture: "Procedural/Sparkle")),
            Sys("Spray", "Spark",
                Module(0.4, false, R(0.15, 0.35), R(500 * s, 1100 * s), R(12 * s, 20 * s), Pair(hot, r.Tint), gravity: 1.4 * s, world: true, max: Max(30, r.Count)),
                Bursts(Round(22 * r.Count)),
                Circle(12 * s, 0),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order + 2, additive: true, stretch: (2.2, 0.04))),
            Sys("Dust", "Spark",
                Module(0.4, false, R(0.35, 0.6), R(30 * s, 90 * s), R(50 * s, 80 * s), r.Tint.Mix(new Rgba(0.5, 0.5, 0.55, 1), 0.6).WithA(0.35).Hex, world: true, max: Max(8, r.Count)),
                Bursts(Round(5 * r.Count)),
                Circle(16 * s, 1),
                col: Gradient((0, "#FFFFFFC0"), (1, "#FFFFFF00")),
                size: Curve((0, 0.5), (1, 1.3)),
                renderer: Renderer(layer, r.Order, additive: false)),
        ];
    }

    // A bomb landing in goo: thick drops thrown out that fall back, a blob that squashes flat, fine specks.
    private static JsonArray Splat(Row r)
    {
        double s = r.Scale;
        string layer = r.Layer ?? "UpperBomb";
        // A darker end for the drops' colour range, 35% of the way to a very dark green: a green
        // channel of 0.8 becomes 0.8 - 0.68 * 0.35 = 0.562.
        var dark = r.Tint.Mix(new Rgba(0.05, 0.12, 0.05, 1), 0.35);
        // Blob and Drops are alpha-blended, because additive drawing would turn the dark goo into
        // light. The blob's size runs from 0.4 through 1.15 to 0.9, or 68, 195.5 and 153 units at
        // scale 1. The drops are stretched only slightly, so they still read as drops.
        return
        [
            Sys("Blob", null,
                Module(0.5, false, 0.3, 0, 170 * s, r.Tint.Mix(Rgba.White, 0.15).WithA(0.85).Hex, max: 2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 0.4), (0.3, 1.15), (1, 0.9)),
                renderer: Renderer(layer, r.Order, additive: false, texture: "Procedural/Circle")),
            Sys("Drops", "Blob",
                Module(0.5, false, R(0.4, 0.8), R(200 * s, 480 * s), R(14 * s, 28 * s), Pair(r.Tint, dark), gravity: 1.6 * s, world: true, max: Max(24, r.Count)),
                Bursts(Round(16 * r.Count)),
                Circle(20 * s, 0.5),
                col: Gradient((0, "#FFFFFFFF"), (0.75, "#FFFFFFF0"), (1, "#FFFFFF00")),
                size: Curve((0, 1), (1, 0.55)),
                renderer: Renderer(layer, r.Order + 1, additive: false, texture: "Procedural/Circle", stretch: (1.2, 0.02))),
            Sys("Specks", "Blob",
                Module(0.5, false, R(0.25, 0.5), R(150 * s, 380 * s), R(5 * s, 9 * s), r.Tint.Mix(Rgba.White, 0.5).Hex, gravity: 1.0 * s, world: true, max: Max(24, r.Count)),
                Bursts(Round(18 * r.Count)),
                Circle(16 * s, 0.5),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order + 2, additive: true)),
        ];
    }

    // ---- the looks ----
    // Sizes, speeds, reach and gravity scale together, so a scaled effect keeps its shape; counts follow "count".

    private static JsonArray Burst(Row r)
    {
        double s = r.Scale;
        string layer = r.Layer ?? "UpperBomb";
        var hot = r.Tint.Mix(Rgba.White, 0.7);
        // The sparks' burst takes a range, 40 to 60 times the count, where most bursts take one
        // rounded number. At count 0.5 that is 20 to 30 sparks under a cap of 40. The flash fades
        // to the tint with zero alpha, so it picks up the tint's colour as it dies.
        return
        [
            Sys("Flash", null,
                Module(0.5, false, 0.32, 0, 480 * s, hot.Hex, max: 2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFFF"), (0.35, r.Tint.Mix(Rgba.White, 0.4).WithA(0.85).Hex), (1, r.Tint.WithA(0).Hex)),
                size: Curve((0, 0.55), (0.25, 1), (1, 1.3)),
                renderer: Renderer(layer, r.Order, additive: true)),
            Sys("Sparks", "Flash",
                Module(0.5, false, R(0.35, 0.8), R(500 * s, 1100 * s), R(12 * s, 22 * s), Pair(r.Tint.Mix(Rgba.White, 0.6), r.Tint.Mix(Rgba.White, 0.15)), gravity: 0.6 * s, world: true, max: Max(80, r.Count)),
                Bursts(R(40 * r.Count, 60 * r.Count)),
                Circle(24 * s, 0.3),
                col: Gradient((0, "#FFFFFFFF"), (0.7, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 1), (1, 0.25)),
                renderer: Renderer(layer, r.Order + 1, additive: true, stretch: (2.5, 0.045))),
            // A fireball of soft puffs in the bomb's own colour: drawn over, not added, so the colour stays true.
            Sys("Embers", "Flash",
                Module(0.5, false, R(0.45, 0.9), R(70 * s, 240 * s), R(50 * s, 95 * s), Pair(r.Tint.Mix(Rgba.White, 0.25), r.Tint.Mix(Rgba.Red, 0.2)), world: true, max: Max(40, r.Count), delay: 0.02),
                Bursts(Round(26 * r.Count)),
                Sphere(40 * s),
                col: Gradient((0, "#FFFFFFF0"), (0.45, "#FFFFFFB0"), (1, "#FFFFFF00")),
                size: Curve((0, 0.7), (0.3, 1), (1, 0.6)),
                vel: (0, 90 * s),
                renderer: Renderer(layer, r.Order - 1, additive: false)),
            Sys("Wave", "Flash",
                Module(0.5, false, 0.36, 0, 400 * s, r.Tint.WithA(0.55).Hex, max: 2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFE0"), (0.35, "#FFFFFF80"), (1, "#FFFFFF00")),
                size: EaseOut(0.2, 1),
                renderer: Renderer(layer, r.Order - 2, additive: true, texture: "Procedural/Ring")),
        ];
    }

    private static JsonArray Ring(Row r)
    {
        double s = r.Scale;
        // Without "loop" in the row the ring plays once.
        bool loop = r.Loop ?? false;
        string layer = r.Layer ?? "UpperBomb";
        var second = r.Tint2 ?? r.Tint.Mix(Rgba.White, 0.5);
        // A looping ring uses steady rates where a single one uses bursts. Two waves a second,
        // each living 0.45 seconds, means one ends before the next begins at 0.5. EaseOut(0.15, 1)
        // gives the wave a starting slope of 2.2 * 0.85 = 1.87 and a flat end, so it slows as it
        // spreads.
        return
        [
            Sys("Wave", null,
                Module(loop ? 1 : 0.5, loop, 0.45, 0, 420 * s, r.Tint.Mix(Rgba.White, 0.3).Hex, max: 4),
                loop ? Rate(2) : Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFE0"), (0.35, "#FFFFFF80"), (1, "#FFFFFF00")),
                size: EaseOut(0.15, 1),
                renderer: Renderer(layer, r.Order, additive: true, texture: "Procedural/Ring")),
            Sys("Core", "Wave",
                Module(loop ? 1 : 0.5, loop, 0.25, 0, 280 * s, second.Mix(Rgba.White, 0.5).Hex, max: 4),
                loop ? Rate(2) : Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 0.6), (0.4, 1), (1, 0.8)),
                renderer: Renderer(layer, r.Order + 1, additive: true)),
            Sys("Rim", "Wave",
                Module(loop ? 1 : 0.5, loop, R(0.25, 0.45), R(240 * s, 420 * s), R(10 * s, 18 * s), Pair(second, r.Tint), world: true, max: Max(60, r.Count)),
                loop ? Rate(22 * r.Count) : Bursts(Round(22 * r.Count)),
                Circle(30 * s, 0),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 1), (1, 0)),
                renderer: Renderer(layer, r.Order + 2, additive: true, stretch: (1.5, 0.05))),
        ];
    }

    private static JsonArray Sparkle(Row r)
    {
        double s = r.Scale;
        bool loop = r.Loop ?? false;
        string layer = r.Layer ?? "UpperBomb";
        // A function and not a shared variable: a JsonNode that already has a parent cannot be
        // added to a second one, and both Glints and Dust need this gradient.
        JsonNode Twinkle() => Gradient((0, "#FFFFFF00"), (0.25, "#FFFFFFFF"), (1, "#FFFFFF00"));
        // When looping, a halo is sent out each 1.2 seconds and lives 2.4, so two overlap and the
        // glow has no gap; the first colour stop then starts partly visible. Played once, a single
        // halo fades in from nothing over 0.7 seconds.
        return
        [
            Sys("Glints", null,
                Module(loop ? 1 : 0.6, loop, loop ? R(0.8, 1.6) : R(0.5, 1.0), R(4 * s, 30 * s), R(50 * s, 110 * s), Pair(r.Tint.Mix(Rgba.White, 0.6), r.Tint), rotation: R(0, 45), max: Max(30, r.Count)),
                loop ? Rate(5 * r.Count) : Bursts(Round(14 * r.Count)),
                Circle(90 * s, 1),
                col: Twinkle(),
                size: Curve((0, 0.3), (0.3, 1), (1, 0.2)),
                renderer: Renderer(layer, r.Order, additive: true, texture: "Procedural/Sparkle")),
            Sys("Halo", "Glints",
                Module(loop ? 1.2 : 0.6, loop, loop ? 2.4 : 0.7, 0, loop ? 320 * s : 380 * s, r.Tint.Hex, max: 4),
                Bursts(1),
                Point(),
                col: Gradient((0, loop ? "#FFFFFF40" : "#FFFFFF00"), (0.4, "#FFFFFF80"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order - 1, additive: true)),
            Sys("Dust", "Glints",
                Module(loop ? 1 : 0.6, loop, R(0.6, 1.4), R(20 * s, 80 * s), R(8 * s, 16 * s), Pair(Rgba.White, r.Tint.Mix(Rgba.White, 0.5)), max: Max(40, r.Count)),
                loop ? Rate(6 * r.Count) : Bursts(Round(18 * r.Count)),
                Circle(40 * s, 1),
                col: Twinkle(),
                renderer: Renderer(layer, r.Order + 1, additive: true)),
        ];
    }

    private static JsonArray Glow(Row r)
    {
        double s = r.Scale;
        // Unlike ring and sparkle, a glow repeats unless the row says otherwise.
        bool loop = r.Loop ?? true;
        string layer = r.Layer ?? "UpperBomb";
        // Two halos a cycle apart, each living two cycles: one swells while the other fades, from the first frame on.
        JsonNode Breathe() => Gradient((0, "#FFFFFF50"), (0.5, "#FFFFFFA0"), (1, "#FFFFFF00"));
        // Core writes its emission by hand because Bursts fires at time 0, and this burst has to
        // come at 0.55, half of the 1.1 second cycle, to alternate with Halo. Lifetimes of 2.2 are
        // twice the cycle and must change with it. The looping motes combine a rate of 7 with an
        // opening burst of 4 at count 1, so that some are there from the start.
        return
        [
            Sys("Halo", null,
                Module(1.1, loop, 2.2, 0, R(360 * s, 440 * s), r.Tint.Hex, max: 4),
                Bursts(1),
                Point(),
                col: Breathe(),
                size: Curve((0, 0.85), (1, 1.1)),
                renderer: Renderer(layer, r.Order - 1, additive: true)),
            Sys("Core", "Halo",
                Module(1.1, loop, 2.2, 0, 200 * s, r.Tint.Mix(Rgba.White, 0.6).Hex, max: 4),
                new JsonObject { ["RateOverTime"] = 0, ["Bursts"] = new JsonArray(new JsonObject { ["Time"] = 0.55, ["Count"] = 1 }) },
                Point(),
                col: Breathe(),
                renderer: Renderer(layer, r.Order, additive: true)),
            Sys("Motes", "Halo",
                Module(1, loop, R(1.4, 2.4), R(6 * s, 24 * s), R(10 * s, 20 * s), Pair(r.Tint.Mix(Rgba.White, 0.7), r.Tint), max: Max(40, r.Count)),
                loop ? Rate(7 * r.Count, 0, (0, Round(4 * r.Count))) : Bursts(Round(10 * r.Count)),
                Circle(140 * s, 1),
                col: Gradient((0, "#FFFFFF00"), (0.3, "#FFFFFFFF"), (1, "#FFFFFF00")),
                vel: (0, 28 * s),
                renderer: Renderer(layer, r.Order + 1, additive: true)),
        ];
    }

    private static JsonArray Trail(Row r)
    {
        double s = r.Scale;
        // A trail defaults to a layer of its own, "UnderBomb", where most looks use "UpperBomb".
        string layer = r.Layer ?? "UnderBomb";
        bool loop = r.Loop ?? true;
        // Emission has a part per second and a part per unit travelled. The second is divided by
        // the scale, because larger particles need wider spacing: at count 1, moving 100 units
        // sheds 25 sparks at scale 1 and 12.5 at scale 2. World space leaves the particles behind
        // where they were made, which is what forms the trail.
        return
        [
            Sys("TrailSparks", null,
                Module(1, loop, R(0.3, 0.5), R(120 * s, 260 * s), R(12 * s, 20 * s), Pair(r.Tint.Mix(Rgba.White, 0.45), r.Tint), world: true, max: Max(120, r.Count)),
                Rate(20 * r.Count, 0.25 * r.Count / s),
                Circle(10 * s, 1),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 1), (1, 0)),
                trails: new JsonObject
                {
                    ["Enabled"] = true, ["Ratio"] = 0.6, ["Lifetime"] = 0.6, ["MinVertexDistance"] = N(4 * s),
                    ["WidthOverTrail"] = Curve((0, 1), (1, 0)), ["ColorOverTrail"] = Gradient((0, "#FFFFFFC0"), (1, "#FFFFFF00")),
                },
                renderer: Renderer(layer, r.Order, additive: true)),
            Sys("Haze", "TrailSparks",
                Module(1, loop, R(0.25, 0.45), R(0, 10 * s), R(60 * s, 90 * s), r.Tint.WithA(0.3).Hex, world: true, max: Max(60, r.Count)),
                Rate(6 * r.Count, 0.06 * r.Count / s),
                Point(),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 1), (1, 0.4)),
                renderer: Renderer(layer, r.Order - 1, additive: true)),
        ];
    }

    private static JsonArray Confetti(Row r)
    {
        double s = r.Scale;
        string layer = r.Layer ?? "UpperBomb";
        var second = r.Tint2 ?? r.Tint.Mix(Rgba.White, 0.5);
        // Pairs of stops with the same colour make flat bands: tint from 0 to 0.3, second colour
        // from 0.34 to 0.62, white from 0.66 to 0.8, and a pale mix from 0.84 to 1. The gaps of
        // 0.04 between them hold the blends, so a colour drawn along the gradient mostly lands on
        // one of the four. The stops must stay in ascending order.
        var palette = new JsonObject
        {
            ["random"] = new JsonArray(Stop(0, r.Tint.Hex), Stop(0.3, r.Tint.Hex), Stop(0.34, second.Hex), Stop(0.62, second.Hex), Stop(0.66, "#FFFFFFFF"), Stop(0.8, "#FFFFFFFF"), Stop(0.84, r.Tint.Mix(second, 0.5).Mix(Rgba.White, 0.3).Hex), Stop(1, r.Tint.Mix(second, 0.5).Mix(Rgba.White, 0.3).Hex)),
        };
        // Pieces is the root here and Flash a child, though Flash is drawn beneath it. The pieces
        // are alpha-blended to keep their paper colours, and they turn from random angles while
        // gravity brings them down.
        return
        [
            Sys("Pieces", null,
                Module(0.5, false, R(1.0, 1.6), R(450 * s, 950 * s), R(12 * s, 22 * s), palette, gravity: 0.9 * s, rotation: R(0, 360), world: true, max: Max(80, r.Count)),
                Bursts(Round(46 * r.Count)),
                Circle(20 * s, 1),
                col: Gradient((0, "#FFFFFFFF"), (0.75, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 1), (1, 0.7)),
                renderer: Renderer(layer, r.Order + 1, additive: false, texture: "Procedural/RoundedRect")),
            Sys("Glints", "Pieces",
                Module(0.5, false, R(0.5, 0.9), R(150 * s, 400 * s), R(20 * s, 40 * s), Pair(Rgba.White, second.Mix(Rgba.White, 0.4)), gravity: 0.3 * s, rotation: R(0, 45), world: true, max: Max(20, r.Count)),
                Bursts(Round(10 * r.Count)),
                Circle(20 * s, 1),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order + 2, additive: true, texture: "Procedural/Sparkle")),
            Sys("Flash", "Pieces",
                Module(0.5, false, 0.3, 0, 240 * s, r.Tint.Mix(Rgba.White, 0.6).Hex, max: 2),
                Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFFC0"), (1, "#FFFFFF00")),
                size: Curve((0, 0.5), (1, 1.2)),
                renderer: Renderer(layer, r.Order, additive: true)),
        ];
    }

    private static JsonArray Smoke(Row r)
    {
        double s = r.Scale;
        bool loop = r.Loop ?? false;
        string layer = r.Layer ?? "UpperBomb";
        // The tint is moved 45% towards a dark grey-blue and only then made 55% opaque, because
        // Mix would change the alpha again. The puffs grow from 0.5 to 1.6 times their size, so
        // the largest reach 304 units at scale 1. Looping, 7 a second living up to 1.4 seconds
        // stay far below the cap of 30.
        return
        [
            Sys("Puffs", null,
                Module(loop ? 1 : 0.5, loop, R(0.8, 1.4), R(30 * s, 110 * s), R(110 * s, 190 * s), r.Tint.Mix(new Rgba(0.19, 0.19, 0.25, 1), 0.45).WithA(0.55).Hex, world: true, max: Max(30, r.Count)),
                loop ? Rate(7 * r.Count) : Bursts(Round(12 * r.Count)),
                Circle(26 * s, 1),
                col: Gradient((0, "#FFFFFF00"), (0.15, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 0.5), (1, 1.6)),
                vel: (0, 45 * s),
                renderer: Renderer(layer, r.Order - 1, additive: false)),
            Sys("Specks", "Puffs",
                Module(loop ? 1 : 0.5, loop, R(0.3, 0.7), R(60 * s, 200 * s), R(9 * s, 16 * s), r.Tint.Mix(Rgba.White, 0.5).Hex, gravity: 0.2 * s, world: true, max: Max(30, r.Count)),
                loop ? Rate(8 * r.Count) : Bursts(Round(16 * r.Count)),
                Circle(20 * s, 1),
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order, additive: true)),
        ];
    }

    // Goo welling up all along a sticky wall, swelling and sinking back. One system on a box one unit long: the wall
    // stretches that box to its own width (its effect root is the game's sticky handler).
    private static JsonArray Ooze(Row r)
    {
        double s = r.Scale;
        bool loop = r.Loop ?? true;
        string layer = r.Layer ?? "UpperBomb";
        // The box's length stays 1 whatever the scale, since the wall stretches it to its own
        // width; a scaled length would make the goo stick out. Only the thickness follows the
        // scale.
        var line = new JsonObject { ["ShapeType"] = "Box", ["BoxSize"] = new JsonArray(1, N(8 * s), 0) };
        // The rate is steady whether or not the effect loops; without a loop it just stops after
        // the one-second duration. At count 1 it keeps at most 26 * 1.6, about 42, alive under a
        // cap of 60. No world space is asked for here, unlike in the looks that throw particles
        // out.
        return
        [
            Sys("Goo", null,
                Module(1, loop, R(0.9, 1.6), R(6 * s, 24 * s), R(16 * s, 30 * s), Pair(r.Tint, r.Tint.Mix(Rgba.White, 0.35)), gravity: 0.04 * s, max: Max(60, r.Count)),
                Rate(26 * r.Count),
                line,
                col: Gradient((0, "#FFFFFF00"), (0.2, "#FFFFFFD8"), (0.7, "#FFFFFFA0"), (1, "#FFFFFF00")),
                size: Curve((0, 0.35), (0.45, 1), (1, 0.55)),
                renderer: Renderer(layer, r.Order, additive: false)),
        ];
    }

    // A field's area, [width, height] in game units: a field wider than the screen (the galaxy map's, which moves and
    // zooms out) keeps the screen's density through its count.
    private static (double Width, double Height) Area(JsonObject e, string where)
    {
        // A missing "area" and an explicit null look the same here, and both give the screen's
        // box.
        if (e["area"] is null) return (FieldWidth, FieldHeight);
        // The kinds are checked before GetValue is called, because reading text as a double would
        // throw a different exception from the one the table's errors use. The checks run left to
        // right and stop at the first that fails.
        if (e["area"] is JsonArray { Count: 2 } a && a[0]?.GetValueKind() == JsonValueKind.Number && a[1]?.GetValueKind() == JsonValueKind.Number
            && a[0]!.GetValue<double>() > 0 && a[1]!.GetValue<double>() > 0)
            return (a[0]!.GetValue<double>(), a[1]!.GetValue<double>());
        // Reached for a wrong length, a value that is not a number, and a width or height of zero
        // or less.
        throw new SourceException($"{where}: 'area' is [width, height], both positive");
    }

    private static JsonArray Field(Row r)
    {
        double s = r.Scale;
        // Fields and comets default to the "Default" layer, not to the layers of the bomb effects.
        string layer = r.Layer ?? "Default";
        // One long cycle: the opening burst fills the screen at once and is never repeated; the rate keeps it full.
        const double cycle = 600;
        // The area is in game units and does not follow the scale; the scale changes only the size
        // of the stars.
        var box = new JsonObject { ["ShapeType"] = "Box", ["BoxSize"] = new JsonArray(r.AreaWidth, r.AreaHeight, 0) };
        // The opening burst is set near the number the rate sustains: 24 a second living 3.75
        // seconds on average gives 90 stars, and the burst brings 80. Without it the field would
        // start empty and take seconds to fill. Both systems loop whatever the row says, and their
        // orders lie 970 and 969 below the row's. Glints needs a clone of the box, since the
        // original already belongs to Stars.
        return
        [
            Sys("Stars", null,
                Module(cycle, true, R(2.5, 5), R(0, 6), R(5 * s, 12 * s), Pair(Rgba.White, r.Tint.Mix(Rgba.White, 0.5)), max: Max(400, r.Count)),
                Rate(24 * r.Count, 0, (0, Round(80 * r.Count))),
                box,
                col: Gradient((0, "#FFFFFF00"), (0.3, "#FFFFFFFF"), (0.7, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order - 970, additive: true)),
            Sys("Glints", "Stars",
                Module(cycle, true, R(1.5, 2.6), 0, R(24 * s, 48 * s), r.Tint.Mix(Rgba.White, 0.3).Hex, rotation: R(0, 30), max: Max(30, r.Count)),
                Rate(1.2 * r.Count, 0, (0, Round(4 * r.Count))),
                box.DeepClone(),
                col: Gradient((0, "#FFFFFF00"), (0.5, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order - 969, additive: true, texture: "Procedural/Sparkle")),
        ];
    }

    private static JsonArray Streaks(Row r)
    {
        double s = r.Scale;
        bool loop = r.Loop ?? false;
        // Streaks go to the "Overlayer" layer unless the row names another.
        string layer = r.Layer ?? "Overlayer";
        // One play throws 70 streaks at once at count 1; a looping one sends 90 a second. The
        // looping core appears 1.5 times a second and lives 1.2 seconds, so one usually overlaps
        // the next, while the single one lasts 0.5 seconds.
        return
        [
            Sys("Streaks", null,
                Module(loop ? 1 : 0.5, loop, R(0.35, 0.7), R(900 * s, 1700 * s), R(5 * s, 10 * s), Pair(Rgba.White, r.Tint.Mix(Rgba.White, 0.4)), world: true, max: Max(160, r.Count)),
                loop ? Rate(90 * r.Count) : Bursts(Round(70 * r.Count)),
                Circle(90 * s, 0.2),
                col: Gradient((0, "#FFFFFF00"), (0.2, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order + 1, additive: true, stretch: (5, 0.06))),
            Sys("Core", "Streaks",
                Module(loop ? 1 : 0.5, loop, loop ? 1.2 : 0.5, 0, 420 * s, r.Tint.Hex, max: 4),
                loop ? Rate(1.5) : Bursts(1),
                Point(),
                col: Gradient((0, "#FFFFFF00"), (0.3, "#FFFFFF90"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order, additive: true)),
        ];
    }

    private static JsonArray Fountain(Row r)
    {
        double s = r.Scale;
        bool loop = r.Loop ?? true;
        string layer = r.Layer ?? "UpperBomb";
        // The spray's arc of 70 degrees begins at 55 and so is centred on 90, as 55 + 35 = 90.
        // Changing the arc means moving the rotation by half the difference to keep that centre.
        // Rates are used with or without a loop; without one the fountain runs for its one-second
        // duration.
        return
        [
            Sys("Sparks", null,
                Module(1, loop, R(0.25, 0.55), R(160 * s, 380 * s), R(16 * s, 26 * s), Pair(new Rgba(1, 0.96, 0.75, 1), r.Tint), gravity: 0.8 * s, world: true, max: Max(60, r.Count)),
                Rate(60 * r.Count),
                new JsonObject { ["ShapeType"] = "Circle", ["Radius"] = N(4 * s), ["RadiusThickness"] = 0, ["Arc"] = 70, ["Rotation"] = 55 },
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                size: Curve((0, 1), (1, 0.3)),
                renderer: Renderer(layer, r.Order + 1, additive: true, stretch: (2.2, 0.035))),
            Sys("Flame", "Sparks",
                Module(1, loop, R(0.2, 0.35), R(10 * s, 40 * s), R(70 * s, 100 * s), r.Tint.Hex, max: Max(20, r.Count)),
                Rate(14 * r.Count),
                Circle(6 * s, 1),
                col: Gradient((0, "#FFFFFF00"), (0.2, "#FFFFFFC0"), (1, "#FFFFFF00")),
                size: Curve((0, 1), (1, 0.3)),
                vel: (0, 60 * s),
                renderer: Renderer(layer, r.Order, additive: true)),
            Sys("Core", "Sparks",
                Module(1, loop, 0.6, 0, 160 * s, r.Tint.Mix(Rgba.Red, 0.2).WithA(0.5).Hex, max: 4),
                Rate(3),
                Point(),
                col: Gradient((0, "#FFFFFF00"), (0.5, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order - 1, additive: true)),
        ];
    }

    private static JsonArray Comet(Row r)
    {
        double s = r.Scale;
        string layer = r.Layer ?? "Default";
        // An arc of one degree on a tiny circle serves as a direction: the head leaves along the
        // row's angle. The radius is not scaled because it only has to set the heading.
        var direction = new JsonObject { ["ShapeType"] = "Circle", ["Radius"] = 1, ["RadiusThickness"] = 0, ["Arc"] = 1, ["Rotation"] = N(r.Angle) };
        // The tail spreads over 4 degrees, and starting 2 degrees earlier centres it on the head's
        // path: an angle of 270 gives 268 to 272.
        var tailDirection = new JsonObject { ["ShapeType"] = "Circle", ["Radius"] = 1, ["RadiusThickness"] = 0, ["Arc"] = 4, ["Rotation"] = N(r.Angle - 2) };
        // At scale 1 the head flies 1100 * 1.1 = 1210 units. Its ribbon comes from the trails
        // block, where a ratio of 1 covers the head's only particle. The tail's particles are
        // slower, at 400 to 1000, so they fall behind it.
        return
        [
            Sys("Head", null,
                Module(0.5, false, 1.1, 1100 * s, 110 * s, r.Tint.Mix(Rgba.White, 0.6).Hex, world: true, max: 2),
                Bursts(1),
                direction,
                col: Gradient((0, "#FFFFFF00"), (0.1, "#FFFFFFFF"), (0.8, "#FFFFFFFF"), (1, "#FFFFFF00")),
                trails: new JsonObject
                {
                    ["Enabled"] = true, ["Ratio"] = 1, ["Lifetime"] = 0.35, ["MinVertexDistance"] = N(6 * s),
                    ["WidthOverTrail"] = Curve((0, 0.35), (1, 0)), ["ColorOverTrail"] = Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                },
                renderer: Renderer(layer, r.Order + 1, additive: true)),
            Sys("Tail", "Head",
                Module(0.5, false, R(0.5, 1.0), R(400 * s, 1000 * s), R(9 * s, 16 * s), Pair(Rgba.White, r.Tint), world: true, max: Max(30, r.Count)),
                Bursts(Round(16 * r.Count)),
                tailDirection,
                col: Gradient((0, "#FFFFFFFF"), (1, "#FFFFFF00")),
                renderer: Renderer(layer, r.Order, additive: true)),
        ];
    }

    // Objects one field a line; arrays that hold no objects (ranges, curve keys, gradient stops) on one line.
    private static void Compact(JsonNode? node, StringBuilder text, int depth)
    {
        // Appends the node at the current position and recurses for its children. The caller has
        // already written the indentation of the first line, so each case indents only the lines
        // it starts itself.
        switch (node)
        {
            case JsonObject o:
                if (o.Count == 0) { text.Append("{}"); return; }
                text.Append("{\n");
                int i = 0;
                foreach (var (key, value) in o)
                {
                    // Serialising the key adds the quotes and escapes what needs it.
                    text.Append(' ', (depth + 1) * 2).Append(JsonSerializer.Serialize(key)).Append(": ");
                    Compact(value, text, depth + 1);
                    // The counter is raised before the test, so the last field gets a line break
                    // without a comma.
                    text.Append(++i < o.Count ? ",\n" : "\n");
                }
                text.Append(' ', depth * 2).Append('}');
                return;
            // A single object among the elements is enough to put each element on its own line.
            case JsonArray a when a.Any(e => e is JsonObject):
                text.Append("[\n");
                for (int k = 0; k < a.Count; k++)
                {
                    text.Append(' ', (depth + 1) * 2);
                    Compact(a[k], text, depth + 1);
                    text.Append(k + 1 < a.Count ? ",\n" : "\n");
                }
                text.Append(' ', depth * 2).Append(']');
                return;
            // Arrays of arrays land here too, so a curve comes out as [[0, 1], [1, 0.2]] on one
            // line. The depth is passed on unchanged because no new line is begun.
            case JsonArray a:
                text.Append('[');
                for (int k = 0; k < a.Count; k++)
                {
                    if (k > 0) text.Append(", ");
                    Compact(a[k], text, depth);
                }
                text.Append(']');
                return;
            default:
                // A JSON null is a null reference in this object model, hence the fallback text.
                text.Append(node?.ToJsonString() ?? "null");
                return;
        }
    }

    // ---- building blocks ----

    private static JsonObject Sys(string name, string? parent, JsonObject main, JsonObject emission, JsonNode shape,
        JsonObject renderer, JsonNode? col = null, JsonNode? size = null, (double X, double Y)? vel = null, JsonObject? trails = null)
    {
        // JsonObject keeps the order of insertion, so the order of these statements is the order
        // of fields in the file. The nodes passed in become children of this object and cannot be
        // used in a second system unless cloned.
        var o = new JsonObject { ["name"] = name };
        // A root has no "parent" field at all, not a null one.
        if (parent is not null) o["parent"] = parent;
        o["main"] = main;
        o["emission"] = emission;
        o["shape"] = shape;
        // Colour, size, velocity and trails are optional: a null argument leaves the whole block
        // out.
        if (col is not null) o["colorOverLifetime"] = new JsonObject { ["Enabled"] = true, ["Color"] = col };
        if (size is not null) o["sizeOverLifetime"] = new JsonObject { ["Enabled"] = true, ["Size"] = size };
        // The velocity is given in world axes, so a positive Y stays upward even if the effect is
        // turned.
        if (vel is { } v) o["velocityOverLifetime"] = new JsonObject { ["Enabled"] = true, ["X"] = N(v.X), ["Y"] = N(v.Y), ["Space"] = "World" };
        if (trails is not null) o["trails"] = trails;
        o["renderer"] = renderer;
        return o;
    }

    private static JsonObject Module(double duration, bool loop, JsonNode lifetime, JsonNode speed, JsonNode size, JsonNode color,
        double gravity = 0, JsonNode? rotation = null, bool world = false, int max = 100, double delay = 0)
    {
        // Delay, rotation, gravity and world space are written only when they differ from the
        // parameter defaults, which keeps the files short and leaves the rest to the reader's own
        // defaults.
        var o = new JsonObject { ["Duration"] = N(duration), ["Loop"] = loop };
        if (delay > 0) o["StartDelay"] = N(delay);
        // Lifetime, speed, size and colour are nodes because each may be one value or a
        // two-element array, from R for numbers or Pair for colours. They are stored as given, so
        // any rounding is up to the caller.
        o["StartLifetime"] = lifetime;
        o["StartSpeed"] = speed;
        o["StartSize"] = size;
        if (rotation is not null) o["StartRotation"] = rotation;
        o["StartColor"] = color;
        if (gravity != 0) o["GravityModifier"] = N(gravity);
        if (world) o["SimulationSpace"] = "World";
        o["MaxParticles"] = max;
        return o;
    }

    /// <summary>
    /// One burst at time 0 with the steady rate set to zero. The count is a node, so it may be a
    /// number or a range, as the burst look uses.
    /// </summary>
    private static JsonObject Bursts(JsonNode count) => new() { ["RateOverTime"] = 0, ["Bursts"] = new JsonArray(new JsonObject { ["Time"] = 0, ["Count"] = count }) };

    /// <summary>
    /// Steady emission, with optional extras: perUnit adds particles by distance moved, and burst
    /// adds a batch at a given time on top of the rate. Both are left out of the object when not
    /// used.
    /// </summary>
    private static JsonObject Rate(double perSecond, double perUnit = 0, (double Time, int Count)? burst = null)
    {
        var o = new JsonObject { ["RateOverTime"] = N(perSecond) };
        if (perUnit > 0) o["RateOverDistance"] = N(perUnit);
        if (burst is { } b) o["Bursts"] = new JsonArray(new JsonObject { ["Time"] = N(b.Time), ["Count"] = b.Count });
        return o;
    }

    private static JsonObject Point() => new() { ["ShapeType"] = "Point" };

    /// <summary>
    /// Callers pass the thickness as a share from 0 to 1; streaks and droplets that should start on
    /// the circle itself pass 0.
    /// </summary>
    private static JsonObject Circle(double radius, double thickness) => new() { ["ShapeType"] = "Circle", ["Radius"] = N(radius), ["RadiusThickness"] = N(thickness) };

    private static JsonObject Sphere(double radius) => new() { ["ShapeType"] = "Sphere", ["Radius"] = N(radius) };

    /// <summary>
    /// Additive blending adds the texture's light to what is behind it, which suits flashes and
    /// sparks; alpha blending draws over it, which smoke, goo and paper need to keep darker
    /// colours. Without a texture argument the soft glow is used.
    /// </summary>
    private static JsonObject Renderer(string layer, int order, bool additive, string texture = "Procedural/Glow", (double Length, double Velocity)? stretch = null)
    {
        var o = new JsonObject();
        // The first number lengthens the particle by a fixed factor and the second by its speed.
        // Without a stretch the three fields are left out.
        if (stretch is { } st)
        {
            o["RenderMode"] = "Stretch";
            o["LengthScale"] = N(st.Length);
            o["VelocityScale"] = N(st.Velocity);
        }
        o["SortingLayer"] = layer;
        o["SortingOrder"] = order;
        o["Blend"] = additive ? "Additive" : "Alpha";
        o["Texture"] = texture;
        return o;
    }

    /// <summary>
    /// Writes the stops in the order given, without sorting, so callers list them by rising time
    /// from 0 to 1. Two stops come out as {"gradient": [[0, "#FFFFFFFF"], [1, "#FFFFFF00"]]}.
    /// </summary>
    private static JsonNode Gradient(params (double T, string Color)[] stops)
        => new JsonObject { ["gradient"] = new JsonArray(stops.Select(p => (JsonNode)Stop(p.T, p.Color)).ToArray()) };

    private static JsonArray Stop(double t, string color) => new(N(t), color);

    /// <summary>
    /// Keys are [time, value] pairs in the order given, with times from 0 to 1. Curve((0, 1), (1,
    /// 0.2)) becomes {"curve": [[0, 1], [1, 0.2]]}. EaseOut writes four numbers a key, because it
    /// sets the slopes as well.
    /// </summary>
    private static JsonNode Curve(params (double T, double V)[] keys)
        => new JsonObject { ["curve"] = new JsonArray(keys.Select(k => (JsonNode)new JsonArray(N(k.T), N(k.V))).ToArray()) };

    // Quick at first, then settling: a shock front slowing as it spreads.
    private static JsonNode EaseOut(double from, double to)
        => new JsonObject { ["curve"] = new JsonArray(new JsonArray(0, N(from), N(2.2 * (to - from)), N(2.2 * (to - from))), new JsonArray(1, N(to), 0, 0)) };

    /// <summary>
    /// A range, minimum first. Nothing checks the order, so callers must keep to it.
    /// </summary>
    private static JsonArray R(double min, double max) => new(N(min), N(max));

    /// <summary>
    /// Two colours in the same two-element form that R uses for numbers.
    /// </summary>
    private static JsonNode Pair(Rgba a, Rgba b) => new JsonArray(a.Hex, b.Hex);

    /// <summary>
    /// Whole particles, at least one, so a small count thins an effect without removing a system: 5
    /// * 0.1 = 0.5 gives 1. Halves go up, so 2.5 gives 3, where the default rounding would give 2.
    /// </summary>
    private static int Round(double v) => Math.Max(1, (int)Math.Round(v, MidpointRounding.AwayFromZero));

    /// <summary>
    /// Cap on live particles, rounded up and at least 2: 30 * 0.25 = 7.5 gives 8. The baselines
    /// passed in lie above the matching burst numbers, so a cap scaled by the same count does not
    /// cut a burst short; keep that when raising a burst.
    /// </summary>
    private static int Max(int baseline, double count) => Math.Max(2, (int)Math.Ceiling(baseline * count));

    /// <summary>
    /// Three decimals remove the noise of binary fractions, so 0.1 * 3 is written as 0.3 and not
    /// 0.30000000000000004. Values below 0.0005 become 0.
    /// </summary>
    private static JsonNode N(double v) => JsonValue.Create(Math.Round(v, 3));

    /// <summary>
    /// Returns null for a missing key and for an explicit null, which lets callers supply a default
    /// with ??. A value of another kind throws instead of being converted, so a number is not taken
    /// as text.
    /// </summary>
    private static string? Text(JsonObject o, string key, string where)
    {
        if (o[key] is not JsonNode n) return null;
        return n.GetValueKind() == JsonValueKind.String ? n.GetValue<string>() : throw new SourceException($"{where}: '{key}' is text");
    }

    /// <summary>
    /// The fallback covers a missing key and an explicit null. A number in quotes is refused, not
    /// parsed. The sign and range are left to the caller, as Build does for scale, count and pool.
    /// </summary>
    private static double Num(JsonObject o, string key, double fallback, string where)
    {
        if (o[key] is not JsonNode n) return fallback;
        return n.GetValueKind() == JsonValueKind.Number ? n.GetValue<double>() : throw new SourceException($"{where}: '{key}' is a number");
    }
}

/// <summary>A colour with channels 0..1, written as "#RRGGBBAA".</summary>
public readonly record struct Rgba(double R, double G, double B, double A)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    /// <summary>
    /// A warm red with a little green and blue, used to pull embers and flame cores towards fire.
    /// </summary>
    public static readonly Rgba Red = new(1, 0.15, 0.1, 1);

    /// <summary>
    /// Linear blend, with 0 giving this colour and 1 the other. The alpha is blended too, so call
    /// WithA afterwards when a set opacity is wanted. Nothing is clamped here; Hex does that when
    /// the colour is written.
    /// </summary>
    public Rgba Mix(Rgba other, double t) => new(R + (other.R - R) * t, G + (other.G - G) * t, B + (other.B - B) * t, A + (other.A - A) * t);

    public Rgba WithA(double a) => this with { A = a };

    /// <summary>
    /// Always eight digits with the alpha last, even for an opaque colour: white gives "#FFFFFFFF".
    /// </summary>
    public string Hex => "#" + Byte(R) + Byte(G) + Byte(B) + Byte(A);

    /// <summary>
    /// Clamping first keeps the result at two digits when a channel has left 0 to 1. For example
    /// 0.5 * 255 = 127.5 rounds to 128 and is written "80".
    /// </summary>
    private static string Byte(double v) => ((int)Math.Round(Math.Clamp(v, 0, 1) * 255, MidpointRounding.AwayFromZero)).ToString("X2", CultureInfo.InvariantCulture);

    /// <summary>
    /// Accepts six or eight hex digits, with or without the leading #. Anything else throws, with
    /// the row's prefix in the message.
    /// </summary>
    public static Rgba Parse(string text, string where)
    {
        var hex = text.StartsWith('#') ? text[1..] : text;
        if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new SourceException($"{where}: '{text}' is not a colour #RRGGBB(AA)");
        // Six digits carry no alpha, so the value moves up one byte and gets an opaque one: 102030
        // becomes 102030FF. After this the red byte is on top in both forms.
        if (hex.Length == 6) v = (v << 8) | 0xFF;
        // Each byte is divided by 255, so #FF8000 gives 1, about 0.502, 0 and an alpha of 1. Hex
        // turns an unmixed colour back into the same digits.
        return new Rgba(((v >> 24) & 0xFF) / 255.0, ((v >> 16) & 0xFF) / 255.0, ((v >> 8) & 0xFF) / 255.0, (v & 0xFF) / 255.0);
    }
}

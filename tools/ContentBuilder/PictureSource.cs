/*
 * Reads a picture's JSON into layers of outline rings, and answers the distance, containment and
 * colour questions that the mesher asks about them. PictureSource.Parse walks the layers in order;
 * ParseLayer and ParseShape build the rings with scale, mirroring and rotation already applied, so
 * Layer works in final picture coordinates. List order is paint order, with later layers on top,
 * and a layer can clip only to an earlier one. Input that fails the checks here raises
 * SourceException, whose text tells which picture, layer or key was at fault.
 */
using System.Globalization;
using System.Text.Json;

namespace Prismfall.ContentBuilder;

/// <summary>An RGB colour in 0..1 doubles.</summary>
public readonly record struct Rgb(double R, double G, double B)
{
    /// <summary>
    /// The leading # is optional. Each pair of digits is divided by 255, so #FF8000 gives about (1,
    /// 0.502, 0).
    /// </summary>
    public static Rgb Parse(string text, string where)
    {
        var s = text.StartsWith('#') ? text[1..] : text;
        if (s.Length != 6 || !uint.TryParse(s, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
            throw new SourceException($"{where}: '{text}' is not a colour (#RRGGBB)");
        return new Rgb(((v >> 16) & 0xFF) / 255.0, ((v >> 8) & 0xFF) / 255.0, (v & 0xFF) / 255.0);
    }

    /// <summary>
    /// Does not clamp t: Layer.ColorAt limits it to 0..1 before calling.
    /// </summary>
    public static Rgb Lerp(Rgb a, Rgb b, double t) => new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t);
    /// <summary>
    /// The result may leave 0..1; Mesher.Shade clamps the channels once all its factors are
    /// applied.
    /// </summary>
    public Rgb Scale(double f) => new(R * f, G * f, B * f);
}

public sealed class SourceException(string message) : Exception(message);

/// <summary>
/// ColorAt blends only when Color2 is set, and then treats anything other than Radial as linear.
/// </summary>
public enum GradientKind { None, Linear, Radial }

/// <summary>One painted layer of a picture: a union of outlines with a fill; a cut layer erases what lies below it.</summary>
public sealed class Layer
{
    /// <summary>
    /// These outlines may overlap: a point is in the layer's union when it is inside at least one
    /// of them.
    /// </summary>
    public required List<Ring> Rings { get; init; }
    /// <summary>Outlines cut out of this layer only (the hole of a ring, a window).</summary>
    public List<Ring> Holes { get; init; } = new();
    /// <summary>The layer is only painted inside this one (stripes on a body, spots on a cap).</summary>
    public Layer? Clip { get; init; }
    /// <summary>
    /// Contains and SignedDistance ignore this flag. Mesher.RegionAt applies it, by returning -1
    /// when the topmost layer containing the point is a cut.
    /// </summary>
    public bool Cut { get; init; }
    public Rgb Color { get; init; }
    public Rgb? Color2 { get; init; }
    public GradientKind Gradient { get; init; }
    /// <summary>Linear: the direction (degrees) from Color to Color2. Radial: unused.</summary>
    public double Angle { get; init; }
    /// <summary>Radial: the centre of Color, relative to the layer's box (0,0 = centre, 1,1 = top right corner).</summary>
    public P2 Focus { get; init; }
    /// <summary>How much the layer darkens towards its own outline (0 none, 0.3 strong) and over what depth.</summary>
    public double EdgeShade { get; init; }
    public double EdgeWidth { get; init; }
    /// <summary>
    /// Min and Max box the rings before holes and clip are applied. They must enclose all the
    /// rings, because Contains rejects points outside them, and gradients are spread over this box
    /// even when little of it shows.
    /// </summary>
    public P2 Min { get; init; }
    public P2 Max { get; init; }

    /// <summary>Negative inside: the union of the rings, less the holes, within the clip.</summary>
    public double SignedDistance(P2 p)
    {
        // Taking the larger distance intersects two shapes, and negating a distance swaps inside
        // and outside. A point 5 inside a ring but 2 inside a hole gets max(-5, 2) = 2, so it
        // counts as outside.
        double d = Union(Rings, p);
        if (Holes.Count > 0) d = Math.Max(d, -Union(Holes, p));
        if (Clip is not null) d = Math.Max(d, Clip.SignedDistance(p));
        return d;
    }

    /// <summary>
    /// The smallest distance wins. A point on one ring's outline but 10 inside another gives -10,
    /// which is how Mesher.IsVisibleEdge recognises the inner seams of a union.
    /// </summary>
    private static double Union(List<Ring> rings, P2 p)
    {
        double best = double.MaxValue;
        foreach (var ring in rings)
        {
            // A ring whose box is farther than the best so far cannot be nearer.
            if (ring.BoxDistance(p) > Math.Max(best, 0)) continue;
            double d = ring.SignedDistance(p);
            if (d < best) best = d;
        }
        return best;
    }

    /// <summary>
    /// Gives a yes or no with early exits, where SignedDistance has to combine the rings, holes and
    /// clip. The tests are strict, so a point exactly on a ring's outline is not inside that ring,
    /// and one exactly on a hole's outline is not removed by that hole.
    /// </summary>
    public bool Contains(P2 p)
    {
        if (p.X < Min.X || p.Y < Min.Y || p.X > Max.X || p.Y > Max.Y) return false;
        bool inside = false;
        foreach (var ring in Rings)
            if (ring.BoxDistance(p) == 0 && ring.SignedDistance(p) < 0) { inside = true; break; }
        if (!inside) return false;
        foreach (var hole in Holes)
            if (hole.BoxDistance(p) == 0 && hole.SignedDistance(p) < 0) return false;
        return Clip is null || Clip.Contains(p);
    }

    /// <summary>Every outline that may bound this layer: its rings and its holes.</summary>
    public IEnumerable<Ring> Outlines => Rings.Concat(Holes);

    /// <summary>
    /// Blends the two colours first, then darkens towards the edge. Works for points on the outline
    /// too, which the mesher needs because it colours vertices rather than triangle centres.
    /// </summary>
    public Rgb ColorAt(P2 p)
    {
        var c = Color;
        if (Color2 is { } c2)
        {
            var center = (Min + Max) * 0.5;
            var half = (Max - Min) * 0.5;
            double t;
            if (Gradient == GradientKind.Radial)
            {
                var focus = center + new P2(Focus.X * half.X, Focus.Y * half.Y);
                // An off-centre focus needs a longer reach to the far side. With half sizes 100
                // and 50 and focus (-0.3, 0.3), the centre of Color is 30 left and 15 up, and the
                // radius is 100 * 1.3 = 130.
                double radius = Math.Max(half.X, half.Y) * (1 + Math.Max(Math.Abs(Focus.X), Math.Abs(Focus.Y)));
                t = (p - focus).Length / Math.Max(radius, 1e-6);
            }
            else
            {
                var dir = new P2(1, 0).Rotate(Angle);
                // Half the box's length along dir, so t runs from 0 to 1 across the box. At -90
                // degrees the extent is half.Y: the top edge gets 0 (Color) and the bottom edge 1
                // (Color2). The 1e-6 floor avoids dividing by zero on a flat box.
                double extent = Math.Abs(dir.X) * half.X + Math.Abs(dir.Y) * half.Y;
                t = 0.5 + P2.Dot(p - center, dir) / Math.Max(2 * extent, 1e-6);
            }
            t = Math.Clamp(t, 0, 1);
            // Smoothstep: flat at both ends, so the blend has no visible start or stop. For
            // example, 0.25 becomes 0.156 and 0.5 stays 0.5.
            t = t * t * (3 - 2 * t);
            c = Rgb.Lerp(c, c2, t);
        }
        if (EdgeShade > 0 && EdgeWidth > 0)
        {
            // The distance includes holes and clip, so their edges darken as well. With EdgeShade
            // 0.18 the colour is scaled by 0.82 on the outline, 0.91 at half of EdgeWidth and 1
            // from EdgeWidth inwards.
            double depth = Math.Max(0, -SignedDistance(p));
            double k = Math.Clamp(depth / EdgeWidth, 0, 1);
            k = k * k * (3 - 2 * k);
            c = c.Scale(1 - EdgeShade * (1 - k));
        }
        return c;
    }
}

/// <summary>A source picture: content/src/pictures/Name.json (the format is in docs/content.md).</summary>
public sealed class PictureSource
{
    public required string Name { get; init; }
    /// <summary>
    /// Sets both the outline spacing and the lattice step in the mesher. It is in final units:
    /// Parse does not multiply it by 'scale'.
    /// </summary>
    public required double TriangleSize { get; init; }
    public required List<Layer> Layers { get; init; }
    /// <summary>Direction the light comes from (degrees) and how much it brightens the lit side.</summary>
    public double LightAngle { get; init; } = 120;
    /// <summary>
    /// Works both ways: at 0.1, brightness reaches up to 1.1 on the lit side and down to 0.9 on the
    /// opposite side.
    /// </summary>
    public double LightStrength { get; init; } = 0.1;
    /// <summary>Per-vertex brightness variation, the faceted sparkle of the picture.</summary>
    public double Sparkle { get; init; } = 0.035;

    public static PictureSource Parse(string name, string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw new SourceException($"{name}: not JSON ({ex.Message})");
        }
        using (doc)
        {
            var root = doc.RootElement;
            double scale = Num(root, "scale", name, 1);
            double rotation = Num(root, "rotation", name, 0);
            var layers = new List<Layer>();
            if (!root.TryGetProperty("layers", out var arr) || arr.ValueKind != JsonValueKind.Array)
                throw new SourceException($"{name}: 'layers' must be a list");
            int index = 0;
            foreach (var el in arr.EnumerateArray())
            {
                // The list being filled is passed as the layers below, so a clip can only point
                // backwards. That rules out cycles, which would make the recursion through Clip
                // endless.
                layers.Add(ParseLayer(el, scale, rotation, layers, $"{name} layer {index}"));
                index++;
            }
            if (layers.Count == 0) throw new SourceException($"{name}: no layers");
            return new PictureSource
            {
                Name = name,
                TriangleSize = Num(root, "triangleSize", name, 26),
                Layers = layers,
                LightAngle = Num(root, "lightAngle", name, 120),
                LightStrength = Num(root, "lightStrength", name, 0.1),
                Sparkle = Num(root, "sparkle", name, 0.035),
            };
        }
    }

    /// <summary>
    /// Returns at least one ring or throws, and ParseLayer relies on that when it takes the box. A
    /// stroke gives one capsule per pair of neighbouring points, so four points give three rings,
    /// or six when mirrored.
    /// </summary>
    private static List<List<P2>> ParseShape(JsonElement el, double scale, double pictureRotation, string where)
    {
        string shape = Str(el, "shape", where) ?? throw new SourceException($"{where}: 'shape' is missing");
        var rings = new List<List<P2>>();
        // The shape's own turn, separate from the picture's rotation below. Circle, polygon and
        // stroke do not use it.
        double rot = Num(el, "rotation", where, 0);
        switch (shape)
        {
            case "circle":
                {
                    double r = Need(el, "radius", where) * scale;
                    rings.Add(Outlines.Ellipse(Pt(el, "center", where, scale), r, r, 0));
                    break;
                }
            case "ellipse":
                {
                    var radii = Pt(el, "radii", where, scale);
                    rings.Add(Outlines.Ellipse(Pt(el, "center", where, scale), radii.X, radii.Y, rot));
                    break;
                }
            case "rect":
                {
                    var size = Pt(el, "size", where, scale);
                    rings.Add(Outlines.RoundedRect(Pt(el, "center", where, scale), size.X, size.Y, Num(el, "radius", where, 0) * scale, rot));
                    break;
                }
            case "polygon":
                {
                    var pts = Pts(el, "points", where, scale);
                    if (pts.Count < 3) throw new SourceException($"{where}: a polygon needs 3 points");
                    int smooth = (int)Num(el, "smooth", where, 0);
                    rings.Add(Outlines.Smooth(pts, smooth));
                    break;
                }
            case "star":
                rings.Add(Outlines.Star(Pt(el, "center", where, scale), Need(el, "radius", where) * scale, Need(el, "inner", where) * scale, (int)Need(el, "points", where), rot));
                break;
            case "heart":
                rings.Add(Outlines.Heart(Pt(el, "center", where, scale), Need(el, "size", where) * scale, rot));
                break;
            case "stroke":
                {
                    var pts = Pts(el, "points", where, scale);
                    double width = Need(el, "width", where) * scale;
                    if (pts.Count < 2) throw new SourceException($"{where}: a stroke needs 2 points");
                    for (int i = 0; i + 1 < pts.Count; i++) rings.Add(Outlines.Capsule(pts[i], pts[i + 1], width));
                    break;
                }
            default:
                throw new SourceException($"{where}: unknown shape '{shape}'");
        }

        // "mirror": true adds the shape reflected in the vertical axis (eyes, ears, arms).
        bool mirror = el.TryGetProperty("mirror", out var m) && m.ValueKind == JsonValueKind.True;
        if (mirror)
        {
            // The count is taken first because the loop appends to the same list. Reflection flips
            // the direction in which a ring runs, and Reverse restores it.
            int count = rings.Count;
            for (int i = 0; i < count; i++) rings.Add(rings[i].Select(p => new P2(-p.X, p.Y)).Reverse().ToList());
        }
        // Comes after mirroring, so the mirror axis turns with the picture.
        if (pictureRotation != 0)
            for (int i = 0; i < rings.Count; i++) rings[i] = rings[i].Select(p => p.Rotate(pictureRotation)).ToList();
        return rings;
    }

    /// <summary>
    /// The list 'below' holds the layers parsed so far; layer 2, for instance, may clip to index 0
    /// or 1.
    /// </summary>
    private static Layer ParseLayer(JsonElement el, double scale, double pictureRotation, List<Layer> below, string where)
    {
        var rings = ParseShape(el, scale, pictureRotation, where);
        var holes = new List<Ring>();
        if (el.TryGetProperty("holes", out var holesEl))
        {
            if (holesEl.ValueKind != JsonValueKind.Array) throw new SourceException($"{where}: 'holes' must be a list of shapes");
            int h = 0;
            foreach (var hole in holesEl.EnumerateArray())
                holes.AddRange(ParseShape(hole, scale, pictureRotation, $"{where} hole {h++}").Select(r => new Ring(r)));
        }
        Layer? clip = null;
        if (el.TryGetProperty("clip", out var clipEl))
        {
            if (clipEl.ValueKind != JsonValueKind.Number || !clipEl.TryGetInt32(out int ci) || ci < 0 || ci >= below.Count)
                throw new SourceException($"{where}: 'clip' must be the index of an earlier layer");
            clip = below[ci];
        }
        var ringObjects = rings.Select(r => new Ring(r)).ToList();
        var min = new P2(ringObjects.Min(r => r.Min.X), ringObjects.Min(r => r.Min.Y));
        var max = new P2(ringObjects.Max(r => r.Max.X), ringObjects.Max(r => r.Max.Y));
        bool cut = el.TryGetProperty("cut", out var c) && c.ValueKind == JsonValueKind.True;
        var colorText = Str(el, "color", where);
        // A cut layer may leave out its colour, since no triangle is ever painted with it.
        if (colorText is null && !cut) throw new SourceException($"{where}: 'color' is missing");
        var color2Text = Str(el, "color2", where);
        // Giving 'color2' alone is enough for a linear gradient. Naming a gradient without
        // 'color2' leaves the layer in one colour.
        var gradient = Str(el, "gradient", where) switch
        {
            null => color2Text is null ? GradientKind.None : GradientKind.Linear,
            "linear" => GradientKind.Linear,
            "radial" => GradientKind.Radial,
            var g => throw new SourceException($"{where}: unknown gradient '{g}'"),
        };
        // Lengths such as EdgeWidth follow 'scale', while EdgeShade and Focus are fractions and do
        // not. Angle and Focus are measured against the box of the rings after rotation. Leaving
        // out 'edgeShade' still gives 0.18, so a flat layer must set it to 0.
        return new Layer
        {
            Rings = ringObjects,
            Holes = holes,
            Clip = clip,
            Cut = cut,
            Color = colorText is null ? default : Rgb.Parse(colorText, where),
            Color2 = color2Text is null ? null : Rgb.Parse(color2Text, where),
            Gradient = gradient,
            Angle = Num(el, "angle", where, -90),
            Focus = el.TryGetProperty("focus", out _) ? Pt(el, "focus", where, 1) : new P2(-0.3, 0.3),
            EdgeShade = Num(el, "edgeShade", where, 0.18),
            EdgeWidth = Num(el, "edgeWidth", where, 50) * scale,
            Min = min,
            Max = max,
        };
    }

    /// <summary>
    /// Returns null only when the key is absent; a JSON null is an error, like any other value that
    /// is not text.
    /// </summary>
    private static string? Str(JsonElement el, string key, string where)
    {
        if (!el.TryGetProperty(key, out var v)) return null;
        if (v.ValueKind != JsonValueKind.String) throw new SourceException($"{where}: '{key}' must be text");
        return v.GetString();
    }

    /// <summary>
    /// The 0 passed to Num is never returned, because the key is known to exist by then.
    /// </summary>
    private static double Need(JsonElement el, string key, string where)
        => el.TryGetProperty(key, out _) ? Num(el, key, where, 0) : throw new SourceException($"{where}: '{key}' is missing");

    /// <summary>
    /// The fallback covers a missing key only; a value of the wrong kind throws rather than being
    /// replaced.
    /// </summary>
    private static double Num(JsonElement el, string key, string where, double fallback)
    {
        if (!el.TryGetProperty(key, out var v)) return fallback;
        if (v.ValueKind != JsonValueKind.Number || !double.IsFinite(v.GetDouble())) throw new SourceException($"{where}: '{key}' must be a number");
        return v.GetDouble();
    }

    /// <summary>
    /// Multiplies both coordinates by scale; callers pass 1 for values that are not lengths, such
    /// as 'focus'.
    /// </summary>
    private static P2 Pt(JsonElement el, string key, string where, double scale)
    {
        if (!el.TryGetProperty(key, out var v)) throw new SourceException($"{where}: '{key}' is missing");
        return ToPoint(v, $"{where} '{key}'") * scale;
    }

    private static List<P2> Pts(JsonElement el, string key, string where, double scale)
    {
        if (!el.TryGetProperty(key, out var v) || v.ValueKind != JsonValueKind.Array) throw new SourceException($"{where}: '{key}' must be a list of [x, y]");
        return v.EnumerateArray().Select(p => ToPoint(p, $"{where} '{key}'") * scale).ToList();
    }

    private static P2 ToPoint(JsonElement v, string where)
    {
        if (v.ValueKind != JsonValueKind.Array || v.GetArrayLength() != 2) throw new SourceException($"{where}: expected [x, y]");
        var x = v[0];
        var y = v[1];
        if (x.ValueKind != JsonValueKind.Number || y.ValueKind != JsonValueKind.Number) throw new SourceException($"{where}: expected numbers");
        return new P2(x.GetDouble(), y.GetDouble());
    }
}

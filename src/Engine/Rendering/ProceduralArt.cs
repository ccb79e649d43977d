/*
 * Paints small textures on the CPU, by measuring for each pixel how far its centre lies from a
 * shape's outline, and hands them out as sprites. A lookup through Get reaches the cache, and on a
 * miss Named and Make pick a painter whose texture is wrapped in a sprite. Most painters pass a
 * distance function to Shape, which turns each distance into alpha through Coverage and stores it
 * with Put. Gem, Glow and Sparkle run their own pixel loops because they need grey levels or soft
 * falloff. The cache is the shared state; calling a painter directly bypasses it and paints a new
 * texture each time.
 */
using System.Collections.Concurrent;
using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// Clean shapes made at load instead of painted assets: white with anti-aliased alpha (tint them with a colour), from
/// signed distances. <see cref="Get"/> gives a cached sprite by name ("Circle", "Ring", "RoundedRect", "Star", "Gem",
/// "Glow", "Sparkle", "Icon/Play", "Icon/Pause", "Icon/Close", "Icon/Check", "Icon/Plus", "Icon/Heart", "Icon/Arrow",
/// "Icon/Lock", "Icon/Gear"); <c>Resources.Load&lt;Sprite&gt;("Procedural/Circle")</c> reaches the same ones.
/// </summary>
public static class ProceduralArt
{
    /// <summary>
    /// Get expects names without this prefix: "Circle" is found, "Procedural/Circle" is not.
    /// </summary>
    public const string ResourcePrefix = "Procedural/";
    // A shape each: the first screens ask for one while a worker paints another (the gem takes tens of ms).
    private static readonly ConcurrentDictionary<string, Lazy<Sprite?>> cache = new(StringComparer.Ordinal);

    /// <summary>
    /// Kept in step with the switch in Make by hand. A name listed here without an arm there would
    /// make Get return null, and matching is case-sensitive.
    /// </summary>
    public static IReadOnlyList<string> Names { get; } = new[]
    {
        "Circle", "Ring", "RoundedRect", "Star", "Gem", "Glow", "Sparkle",
        "Icon/Play", "Icon/Pause", "Icon/Close", "Icon/Check", "Icon/Plus", "Icon/Heart", "Icon/Arrow", "Icon/Lock", "Icon/Gear",
    };

    /// <summary>A shape by name; null (and a log line) for an unknown name.</summary>
    public static Sprite? Get(string name)
    {
        // Two threads may both build a Lazy for a new name, but one is stored and both read that
        // one, so the shape is painted once and the later caller waits for it. A null result is
        // cached too.
        var made = cache.GetOrAdd(name, static n => new Lazy<Sprite?>(() => Named(n))).Value;
        // Outside the cached work, so an unknown name is logged on every request, not only the
        // first.
        if (made is null) Log.Warning($"No procedural shape named '{name}'");
        return made;
    }

    private static Sprite? Named(string name)
    {
        var s = Make(name);
        if (s is not null) s.Name = name;
        return s;
    }

    /// <summary>
    /// Icons are laid out on a 128-pixel grid with y pointing up. Min joins two shapes, Max keeps
    /// their overlap, and subtracting a number grows the outline by that many pixels and rounds its
    /// corners. In the lock, the ring around (64, 74) spans radii 16 to 32, and 70 - p.Y cuts away
    /// what lies below y = 70, where the body (up to y = 74) already covers the joint.
    /// </summary>
    private static Sprite? Make(string name) => name switch
    {
        "Circle" => Sprite.FromTexture(Circle(256)),
        "Ring" => Sprite.FromTexture(Ring(256, 28)),
        "RoundedRect" => Sprite.FromTexture(RoundedRect(128, 128, 40), 100f, new Vector4(48, 48, 48, 48)),
        "Star" => Sprite.FromTexture(Star(256, 5, 0.45f)),
        "Gem" => Sprite.FromTexture(Gem(256)),
        "Glow" => Sprite.FromTexture(Glow(128)),
        "Sparkle" => Sprite.FromTexture(Sparkle(128)),
        "Icon/Play" => Sprite.FromTexture(Shape(128, p => Polygon(p, new Vector2(40, 24), new Vector2(40, 104), new Vector2(108, 64)) - 4f)),
        "Icon/Pause" => Sprite.FromTexture(Shape(128, p => MathF.Min(Box(p, new Vector2(44, 64), new Vector2(12, 38), 4), Box(p, new Vector2(84, 64), new Vector2(12, 38), 4)))),
        "Icon/Close" => Sprite.FromTexture(Shape(128, p => MathF.Min(Segment(p, new Vector2(34, 34), new Vector2(94, 94)), Segment(p, new Vector2(34, 94), new Vector2(94, 34))) - 10f)),
        "Icon/Check" => Sprite.FromTexture(Shape(128, p => MathF.Min(Segment(p, new Vector2(26, 66), new Vector2(52, 38)), Segment(p, new Vector2(52, 38), new Vector2(104, 94))) - 10f)),
        "Icon/Plus" => Sprite.FromTexture(Shape(128, p => MathF.Min(Box(p, new Vector2(64, 64), new Vector2(42, 11), 4), Box(p, new Vector2(64, 64), new Vector2(11, 42), 4)))),
        "Icon/Heart" => Sprite.FromTexture(Shape(128, Heart)),
        "Icon/Arrow" => Sprite.FromTexture(Shape(128, p => MathF.Min(Box(p, new Vector2(52, 64), new Vector2(30, 11), 3), Polygon(p, new Vector2(70, 30), new Vector2(70, 98), new Vector2(110, 64)) - 3f))),
        "Icon/Lock" => Sprite.FromTexture(Shape(128, p => MathF.Min(Box(p, new Vector2(64, 46), new Vector2(36, 28), 8),
            MathF.Max(MathF.Abs(Vector2.Distance(p, new Vector2(64, 74)) - 24f) - 8f, 70f - p.Y)))),
        "Icon/Gear" => Sprite.FromTexture(Shape(128, Gear)),
        _ => null,
    };

    // ---- shapes ----

    public static Texture2D Circle(int size) => Shape(size, p => Vector2.Distance(p, new Vector2(size * 0.5f)) - (size * 0.5f - 2f));

    /// <summary>
    /// The thickness grows inward from the outer edge: size 256 and thickness 28 give a centre line
    /// at radius 112 and a band from 98 to 126.
    /// </summary>
    public static Texture2D Ring(int size, float thickness)
        => Shape(size, p => MathF.Abs(Vector2.Distance(p, new Vector2(size * 0.5f)) - (size * 0.5f - 2f - thickness * 0.5f)) - thickness * 0.5f);

    public static Texture2D RoundedRect(int width, int height, float radius)
        => Shape(width, height, p => Box(p, new Vector2(width * 0.5f, height * 0.5f), new Vector2(width * 0.5f - 2f, height * 0.5f - 2f), radius));

    public static Texture2D Star(int size, int points, float innerRatio)
    {
        var c = new Vector2(size * 0.5f);
        // At size 256 with ratio 0.45 the tips sit 125 pixels from the centre and the notches
        // 56.25.
        float outer = size * 0.5f - 3f, inner = outer * innerRatio;
        var pts = new Vector2[points * 2];
        for (int i = 0; i < pts.Length; i++)
        {
            // Starts at 90 degrees so the first tip points up, then alternates tip and notch; five
            // points give steps of 36 degrees.
            float a = MathF.PI * 0.5f + i * MathF.PI / points;
            float r = i % 2 == 0 ? outer : inner;
            pts[i] = c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        // Growing by 1.5 pixels rounds the tips, and uses part of the 3-pixel inset taken from the
        // outer radius above.
        return Shape(size, p => Polygon(p, pts) - 1.5f);
    }

    /// <summary>
    /// A cut gem seen from above: a hexagonal outline, a hexagonal table in the middle and six facets between them,
    /// each shaded by how it faces a light from the top left, with thin darker seams and a sparkle (grey levels, tinted
    /// by the renderer).
    /// </summary>
    public static Texture2D Gem(int size)
    {
        var c = new Vector2(size * 0.5f);
        float r = size * 0.5f - 3f, tableR = r * 0.52f;
        var outline = new Vector2[6];
        var table = new Vector2[6];
        for (int i = 0; i < 6; i++)
        {
            // Corners start at 30 degrees and step by 60, which puts a corner at the top and
            // bottom and upright sides left and right.
            float a = MathF.PI / 6f + i * MathF.PI / 3f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            outline[i] = c + dir * r;
            // The table is shifted up and left by 6% of the radius (7.5 pixels at size 256), so
            // the facets towards the light come out narrower.
            table[i] = c + dir * tableR + new Vector2(-0.06f, 0.06f) * r;
        }
        var light = Vector2.Normalize(new Vector2(-0.6f, 0.8f));
        var tex = new Texture2D(size, size) { Name = "Gem" };
        var px = tex.Pixels;
        var quad = new Vector2[4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                var p = new Vector2(x + 0.5f, size - y - 0.5f);
                float cover = Coverage(Polygon(p, outline));
                // Pixels outside the outline are skipped and keep what the new texture holds.
                if (cover <= 0f) continue;
                float v;
                float seam = MathF.Abs(Polygon(p, table));
                if (Polygon(p, table) < 0f) v = 0.97f;
                else
                {
                    v = 0.55f;
                    for (int i = 0; i < 6; i++)
                    {
                        int j = (i + 1) % 6;
                        quad[0] = table[i]; quad[1] = outline[i]; quad[2] = outline[j]; quad[3] = table[j];
                        float d = Polygon(p, quad);
                        // The half-pixel tolerance lets a pixel on a shared edge go to the first
                        // facet that matches. Facets passed over still lower the seam distance, so
                        // their nearby edges darken this pixel.
                        if (d > 0.5f) { seam = MathF.Min(seam, d); continue; }
                        // The middle of the outer edge, seen from the centre, is the direction the
                        // facet faces. The dot product runs from -1 to 1; the upper-left facet at
                        // 120 degrees gets about 0.99 and a level near 0.92, the opposite one
                        // about 0.24.
                        var mid = (outline[i] + outline[j]) * 0.5f - c;
                        float facing = Vector2.Dot(Vector2.Normalize(mid), light);
                        v = 0.58f + 0.34f * facing;
                        seam = MathF.Min(seam, MathF.Abs(d));
                        break;
                    }
                }
                // Seams between facets, and a darker rim just inside the outline.
                float rim = MathF.Abs(Polygon(p, outline));
                // A seam darkens by up to 22%, fading out 1.6 pixels away; the rim by up to 18%,
                // fading out 5 pixels in.
                v *= 1f - 0.22f * MathUtil.Clamp01(1.6f - seam) - 0.18f * MathUtil.Clamp01(1f - rim / 5f);
                float sparkle = MathF.Max(0f, 1f - Vector2.Distance(p, c + new Vector2(-r * 0.22f, r * 0.26f)) / (r * 0.16f));
                v = MathF.Min(1f, v + sparkle * sparkle * 0.7f);
                Put(px, (y * size + x) * 4, v, cover);
            }
        return tex;
    }

    /// <summary>A soft round glow: alpha falls off smoothly to the edge (particles, halos).</summary>
    public static Texture2D Glow(int size)
    {
        var tex = new Texture2D(size, size) { Name = "Glow" };
        var c = new Vector2(size * 0.5f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Distance is 0 at the centre and 1 at the edge, clamped so the corners stay
                // transparent. Squaring the remainder gives a quarter of full alpha halfway out.
                float t = MathUtil.Clamp01(Vector2.Distance(new Vector2(x + 0.5f, y + 0.5f), c) / (size * 0.5f));
                float a = (1f - t) * (1f - t);
                Put(tex.Pixels, (y * size + x) * 4, 1f, a);
            }
        return tex;
    }

    /// <summary>A twinkle: a small soft core with four thin rays that fade towards the edge (star glints).</summary>
    public static Texture2D Sparkle(int size)
    {
        var tex = new Texture2D(size, size) { Name = "Sparkle" };
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Absolute values fold the four quadrants into one, so a single ray formula draws
                // all four rays and no vertical flip is needed.
                float dx = MathF.Abs(x + 0.5f - half) / half, dy = MathF.Abs(y + 0.5f - half) / half;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float core = MathUtil.Clamp01(1f - r / 0.32f);
                core *= core;
                // Each ray narrows as it runs out, so the tips end in points.
                float along = MathF.Max(dx, dy), across = MathF.Min(dx, dy);
                // The small constant keeps the width above zero as the ray narrows, since the next
                // line divides by its square.
                float width = 0.05f * (1f - along) + 0.004f;
                float ray = MathF.Exp(-(across * across) / (width * width)) * (1f - along) * (1f - along);
                Put(tex.Pixels, (y * size + x) * 4, 1f, MathF.Max(core, ray));
            }
        return tex;
    }

    public static Texture2D Shape(int size, Func<Vector2, float> sdf) => Shape(size, size, sdf);

    /// <summary>White, with alpha from a signed distance in pixels (negative inside); p has the origin bottom-left.</summary>
    public static Texture2D Shape(int width, int height, Func<Vector2, float> sdf)
    {
        var tex = new Texture2D(width, height);
        var px = tex.Pixels;
        // Row 0 is the top of the image while p.Y grows upward, hence the flip: at height 128 the
        // first row samples y = 127.5. The half-pixel offsets sample pixel centres.
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                Put(px, (y * width + x) * 4, 1f, Coverage(sdf(new Vector2(x + 0.5f, height - y - 0.5f))));
        return tex;
    }

    /// <summary>
    /// A one-pixel ramp across the outline: -0.5 gives 1, 0 gives 0.5 and 0.5 gives 0. It relies on
    /// distances being in pixels; a scaled distance would widen or sharpen the edge.
    /// </summary>
    private static float Coverage(float d) => MathUtil.Clamp01(0.5f - d);

    /// <summary>
    /// The index is the byte offset of the pixel, four bytes each. Adding 0.5 makes the truncating
    /// cast round to nearest, and the grey is not multiplied by alpha.
    /// </summary>
    private static void Put(byte[] px, int i, float v, float a)
    {
        byte g = (byte)(MathUtil.Clamp01(v) * 255f + 0.5f);
        px[i] = g; px[i + 1] = g; px[i + 2] = g;
        px[i + 3] = (byte)(MathUtil.Clamp01(a) * 255f + 0.5f);
    }

    // ---- signed distances (pixels; negative inside) ----

    public static float Box(Vector2 p, Vector2 center, Vector2 half, float radius)
    {
        // The box is shrunk by the radius here and grown back below, so rounding leaves its outer
        // size unchanged. The radius should not exceed the smaller half extent.
        var q = Vector2.Abs(p - center) - half + new Vector2(radius);
        // The first term measures outside the shrunken box, the second inside it. At the centre of
        // a box with half size (42, 11) and radius 4, q is (-38, -7) and the result -11, the
        // distance to the nearest side.
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
    }

    public static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var pa = p - a; var ba = b - a;
        // Clamping keeps the nearest point between the two ends, which must differ or this divides
        // zero by zero. The result is unsigned, so callers subtract half the stroke width: 10
        // gives a 20-pixel stroke with round ends.
        float h = MathUtil.Clamp01(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba));
        return (pa - ba * h).Length();
    }

    /// <summary>
    /// Corners must follow the outline, in either direction; the last joins the first, and
    /// neighbours must not coincide. Passing corners one by one allocates an array per call, so
    /// per-pixel loops do better with a ready array.
    /// </summary>
    public static float Polygon(Vector2 p, params Vector2[] v)
    {
        float d = Vector2.DistanceSquared(p, v[0]);
        float s = 1f;
        for (int i = 0, j = v.Length - 1; i < v.Length; j = i, i++)
        {
            var e = v[j] - v[i];
            var w = p - v[i];
            var b = w - e * MathUtil.Clamp01(Vector2.Dot(w, e) / Vector2.Dot(e, e));
            d = MathF.Min(d, b.LengthSquared());
            // Tests whether this edge crosses the horizontal line through p to the right of p.
            // Each crossing flips the sign, so an odd count means inside. Pairing >= with < counts
            // a corner shared by two edges once.
            bool c1 = p.Y >= v[i].Y, c2 = p.Y < v[j].Y, c3 = e.X * w.Y > e.Y * w.X;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3)) s = -s;
        }
        return s * MathF.Sqrt(d);
    }

    private static float Heart(Vector2 p)
    {
        // Two circles and a point below, joined.
        float c1 = Vector2.Distance(p, new Vector2(44, 78)) - 26f;
        float c2 = Vector2.Distance(p, new Vector2(84, 78)) - 26f;
        // Fills the space below the circles down to the tip; its top edge stays low enough to
        // leave the notch between them.
        float tri = Polygon(p, new Vector2(20, 70), new Vector2(108, 70), new Vector2(64, 18)) - 2f;
        return MathF.Min(MathF.Min(c1, c2), tri);
    }

    private static float Gear(Vector2 p)
    {
        var c = new Vector2(64, 64);
        var d = p - c;
        float r = d.Length();
        float a = MathF.Atan2(d.Y, d.X);
        // The cosine repeats every 45 degrees, giving eight teeth of radius 50, each about 20
        // degrees wide, with radius 40 between them.
        float teeth = MathF.Cos(a * 8f) > 0.2f ? 50f : 40f;
        float body = r - teeth;
        // Positive within 16 pixels of the centre, so the Max below cuts a hole there.
        float hole = 16f - r;
        return MathF.Max(body, hole);
    }
}

using System.Numerics;

namespace Prismfall.Field;

/// <summary>
/// The pictures of the field's obstacles, portals and areas, painted once per process: a riveted steel slab, a glowing
/// slime strip with bubbles, a cracked amber wall with crumbled holes, a portal's ring and an area's ring. Colour comes
/// from the pictures themselves where it carries the look, and from the renderer's tint where one picture serves many
/// colours (portal pairs).
/// </summary>
internal static class ObstacleArt
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, object> cache = new(StringComparer.Ordinal);

    private static T Cached<T>(string name, Func<T> make) where T : class
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var hit)) return (T)hit;
            var made = make();
            cache[name] = made;
            return made;
        }
    }

    /// <summary>World units of a wall slab's corner, kept at that size however large the slab.</summary>
    public const float SlabCorner = 14f;

    /// <summary>A sliced steel slab: dark rim, light top bevel, a rivet in each corner.</summary>
    public static Sprite WallSlab => Cached("WallSlab", () =>
    {
        const int s = 96;
        const float border = 36f;
        var tex = Paint(s, s, p =>
        {
            float d = ProceduralArt.Box(p, new Vector2(s * 0.5f), new Vector2(s * 0.5f - 1f), 20f);
            float alpha = Cover(d);
            if (alpha <= 0f) return default;
            // From the rim inwards: dark outline, bevel lit from above, the flat face.
            float depth = -d;
            var face = new Color(0.36f, 0.43f, 0.58f);
            var c = face;
            float vertical = p.Y / s;
            if (depth < 5f) c = new Color(0.13f, 0.16f, 0.26f);
            else if (depth < 12f) c = Color.Lerp(new Color(0.22f, 0.27f, 0.4f), new Color(0.66f, 0.75f, 0.9f), vertical);
            else c = Color.Lerp(face * 0.86f, face * 1.1f, vertical).WithAlpha(1f);
            foreach (var corner in new[] { new Vector2(20, 20), new Vector2(s - 20, 20), new Vector2(20, s - 20), new Vector2(s - 20, s - 20) })
            {
                float r = Vector2.Distance(p, corner);
                if (r < 5.5f) c = Color.Lerp(new Color(0.85f, 0.9f, 1f), new Color(0.3f, 0.35f, 0.5f), MathUtil.Clamp01((r - 1f) / 4.5f) * 0.6f + (corner.Y - p.Y + 5f) / 20f);
            }
            return c.WithAlpha(alpha);
        });
        return Sprite.Create(tex, new Rect(0, 0, s, s), new Vector2(0.5f, 0.5f), border / SlabCorner, new Vector4(border, border, border, border));
    });

    /// <summary>The slime's core along a spline: u runs along (repeats), v across; bubbles drift inside.</summary>
    public static Texture2D StickyCore => Cached("StickyCore", () =>
    {
        const int w = 128, h = 64;
        var bubbles = new[] { (18f, 36f, 7f), (52f, 26f, 4.5f), (77f, 40f, 9f), (104f, 24f, 5.5f), (120f, 44f, 3.5f), (38f, 46f, 3f) };
        var tex = Paint(w, h, p =>
        {
            float v = p.Y / h;
            float across = MathF.Abs(v - 0.5f) * 2f;
            float alpha = MathUtil.Clamp01((1f - across) * 5f);
            if (alpha <= 0f) return default;
            // Darker at the lower lip, a wet highlight near the top.
            var c = Color.Lerp(new Color(0.2f, 0.62f, 0.2f), new Color(0.55f, 1f, 0.42f), v);
            float shine = MathF.Exp(-MathF.Pow((v - 0.74f) / 0.06f, 2f));
            c = Color.Lerp(c, new Color(0.93f, 1f, 0.86f), shine * 0.75f);
            foreach (var (bx, by, br) in bubbles)
            {
                float dx = MathF.Abs(p.X - bx);
                dx = MathF.Min(dx, w - dx);
                float r = MathF.Sqrt(dx * dx + (p.Y - by) * (p.Y - by));
                if (r < br) c = Color.Lerp(new Color(0.8f, 1f, 0.7f), c, MathUtil.Clamp01(r / br * 0.85f));
                else if (r < br + 1.5f) c = Color.Lerp(c, new Color(0.12f, 0.45f, 0.14f), 0.5f);
            }
            return c.WithAlpha(alpha);
        });
        tex.WrapMode = TextureWrapMode.Repeat;
        return tex;
    });

    /// <summary>
    /// A soft glow across a strip (white; tint it): bright in the middle, fading to nothing at both lips and, stretched
    /// once along the strip, at both ends, so it never shows the square ends of the shape it is drawn on.
    /// </summary>
    public static Texture2D StripGlow => Cached("StripGlow", () =>
    {
        const int w = 64, h = 64;
        return Paint(w, h, p =>
        {
            float across = MathF.Abs(p.Y / h - 0.5f) * 2f;
            float end = MathUtil.Clamp01(MathF.Min(p.X, w - p.X) / (w * 0.12f));
            return Color.White.WithAlpha(MathF.Pow(1f - across, 2f) * end * end * (3f - 2f * end));
        });
    });

    /// <summary>The destructible wall along its spline: amber crystal with seams and cracks, rough lips.</summary>
    public static Texture2D CrackedWall => Cached("CrackedWall", () =>
    {
        const int w = 128, h = 64;
        var tex = Paint(w, h, p =>
        {
            float v = p.Y / h;
            float rough = 0.06f * MathF.Sin(p.X * 0.41f) + 0.04f * MathF.Sin(p.X * 1.37f + 1.3f);
            float across = MathF.Abs(v - 0.5f) * 2f;
            float alpha = MathUtil.Clamp01((0.92f + rough - across) * 12f);
            if (alpha <= 0f) return default;
            var c = Color.Lerp(new Color(0.55f, 0.27f, 0.1f), new Color(1f, 0.7f, 0.33f), v);
            // Facets: a light upper bevel and a dark lower one.
            if (across > 0.72f + rough) c = v > 0.5f ? Color.Lerp(c, new Color(1f, 0.9f, 0.65f), 0.6f) : c * 0.62f;
            // Seams between blocks, and a crack running off each one.
            float seam = MathF.Abs((p.X % 32f) - 16f);
            if (seam > 14.6f) c = new Color(0.3f, 0.13f, 0.05f);
            float crack = MathF.Abs(p.Y - (h * 0.5f + 9f * MathF.Sin((p.X % 32f) * 0.3f)));
            if (crack < 0.9f && (p.X % 32f) > 6f && (p.X % 32f) < 22f) c = c * 0.55f;
            return c.WithAlpha(alpha);
        });
        tex.WrapMode = TextureWrapMode.Repeat;
        return tex;
    });

    /// <summary>What is left where a block of the wall was knocked out: a dark jagged hole with broken amber edges.</summary>
    public static Sprite Crumble(bool atEnd) => Cached(atEnd ? "CrumbleEdge" : "CrumbleInner", () =>
    {
        const int s = 64;
        var tex = Paint(s, s, p =>
        {
            var q = p - new Vector2(s * 0.5f);
            float angle = MathF.Atan2(q.Y, q.X);
            float jag = 3.2f * MathF.Sin(angle * 7f) + 2f * MathF.Sin(angle * 13f + 0.7f);
            float radius = (atEnd ? 29f : 26f) + jag;
            float r = q.Length();
            if (r > radius + 2.5f) return default;
            if (r > radius) return new Color(0.95f, 0.62f, 0.3f, 0.9f);
            float inner = r / radius;
            return Color.Lerp(new Color(0.03f, 0.025f, 0.07f), new Color(0.16f, 0.08f, 0.06f), inner * inner).WithAlpha(0.96f);
        });
        return Sprite.Create(tex, new Rect(0, 0, s, s), new Vector2(0.5f, 0.5f), s);
    });

    /// <summary>A portal: an upright oval rim (white; tint it by the pair's colour), one world unit high.</summary>
    public static Sprite PortalRim => Cached("PortalRim", () =>
    {
        const int w = 64, h = 192;
        var tex = Paint(w, h, p =>
        {
            var q = new Vector2((p.X - w * 0.5f) / (w * 0.5f - 3f), (p.Y - h * 0.5f) / (h * 0.5f - 3f));
            float e = q.Length();
            float d = (e - 1f) * (w * 0.5f - 3f);
            float rim = MathF.Abs(d + 7f) - 7f;
            float a = Cover(rim);
            float glow = e < 1f ? MathF.Pow(e, 6f) * 0.55f : 0f;
            float light = MathUtil.Clamp01(0.75f + 0.25f * q.Y);
            return new Color(light, light, light).WithAlpha(MathF.Max(a, glow));
        });
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), h);
    });

    /// <summary>The swirl inside a portal's rim (white; tint it): an oval of soft light with a darker eye.</summary>
    public static Sprite PortalSwirl => Cached("PortalSwirl", () =>
    {
        const int w = 64, h = 192;
        var tex = Paint(w, h, p =>
        {
            var q = new Vector2((p.X - w * 0.5f) / (w * 0.5f), (p.Y - h * 0.5f) / (h * 0.5f));
            float e = q.Length();
            if (e >= 1f) return default;
            float a = MathF.Atan2(q.Y, q.X * 3f);
            float swirl = 0.5f + 0.5f * MathF.Sin(a * 3f + e * 9f);
            float alpha = (1f - e) * (0.35f + 0.45f * swirl) + 0.2f * MathF.Pow(e, 3f);
            return Color.White.WithAlpha(MathUtil.Clamp01(alpha));
        });
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.5f, 0.5f), h);
    });

    /// <summary>An area's ring: one world unit across, a bright rim over a faint disc (white; tint it).</summary>
    public static Sprite AreaRing => Cached("AreaRing", () =>
    {
        const int s = 256;
        var tex = Paint(s, s, p =>
        {
            float r = Vector2.Distance(p, new Vector2(s * 0.5f)) / (s * 0.5f);
            if (r > 1f) return default;
            float rim = MathF.Exp(-MathF.Pow((r - 0.93f) / 0.035f, 2f));
            float dash = 0.65f + 0.35f * MathF.Sin(MathF.Atan2(p.Y - s * 0.5f, p.X - s * 0.5f) * 12f);
            float disc = 0.16f + 0.14f * r * r;
            return Color.White.WithAlpha(MathUtil.Clamp01(rim * dash + disc));
        });
        return Sprite.Create(tex, new Rect(0, 0, s, s), new Vector2(0.5f, 0.5f), s);
    });

    /// <summary>A thin ring, for the pulse that spreads out of an area (white; tint it).</summary>
    public static Texture2D PulseRing => Cached("PulseRing", () =>
    {
        const int s = 128;
        return Paint(s, s, p =>
        {
            float r = Vector2.Distance(p, new Vector2(s * 0.5f)) / (s * 0.5f);
            return Color.White.WithAlpha(MathF.Exp(-MathF.Pow((r - 0.9f) / 0.05f, 2f)));
        });
    });

    /// <summary>The side border of the field: a thin glowing edge line fading into the dark outside (white; tint it).</summary>
    public static Sprite BorderGlow => Cached("BorderGlow", () =>
    {
        const int w = 32, h = 8;
        var tex = Paint(w, h, p =>
        {
            float x = p.X / w;
            float line = MathF.Exp(-MathF.Pow((x - 0.82f) / 0.05f, 2f));
            float haze = MathF.Pow(MathUtil.Clamp01(x), 3f) * 0.3f;
            return Color.White.WithAlpha(MathUtil.Clamp01(line + haze));
        });
        return Sprite.Create(tex, new Rect(0, 0, w, h), new Vector2(0.82f, 0.5f), 1f);
    });

    private static float Cover(float d) => MathUtil.Clamp01(0.5f - d);

    // Paints a texture from a function of the pixel's centre (origin bottom-left, y up).
    private static Texture2D Paint(int width, int height, Func<Vector2, Color> paint)
    {
        var tex = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
            for (int x = 0; x < width; x++)
                tex.SetPixel(x, y, Color32.FromColor(paint(new Vector2(x + 0.5f, y + 0.5f))));
        return tex;
    }
}

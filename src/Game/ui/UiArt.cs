using System.Collections.Concurrent;
using System.Numerics;

namespace Prismfall.UI;

/// <summary>
/// The interface's drawn pieces, made once at first use: grey-level shapes that the style tints (so one sprite
/// serves every colour), sliced where they stretch. Panels and buttons are a soft shadow, a face with a vertical
/// shade (lighter at the top) and a gloss over its upper half. Icons are white with anti-aliased edges.
/// </summary>
public static class UiArt
{
    /// <summary>Corner radius, in texels, of the sliced rounded sprites; an image's corner radius is this over its multiplier.</summary>
    public const float SpriteRadius = 96f;
    /// <summary>How far, in texels, the shadow fades out beyond the shape.</summary>
    public const float ShadowSpread = 40f;

    // A piece each: the start paints some on a worker while the first screens ask for others.
    private static readonly ConcurrentDictionary<string, Lazy<Sprite>> cache = new(StringComparer.Ordinal);

    public static Sprite Face => Get("Face", () => Sliced(RoundedShade(256, SpriteRadius, 1f, 0.76f), SpriteRadius + 8f));
    public static Sprite Gloss => Get("Gloss", () => Sliced(RoundedGloss(256, SpriteRadius), SpriteRadius + 8f));
    public static Sprite Shadow => Get("Shadow", () => Sliced(RoundedShadow(256, SpriteRadius - ShadowSpread, ShadowSpread), 128f));
    public static Sprite Disc => Get("Disc", () => Sprite.FromTexture(DiscShade(256, 1f, 0.74f)));
    public static Sprite DiscShadow => Get("DiscShadow", () => Sprite.FromTexture(RoundedShadow(256, 128f - ShadowSpread, ShadowSpread)));
    public static Sprite Ring => ProceduralArt.Get("Ring")!;
    public static Sprite Gem => ProceduralArt.Get("Gem")!;
    public static Sprite Star => ProceduralArt.Get("Star")!;
    public static Sprite Play => ProceduralArt.Get("Icon/Play")!;
    public static Sprite Pause => ProceduralArt.Get("Icon/Pause")!;
    public static Sprite Close => ProceduralArt.Get("Icon/Close")!;
    public static Sprite Settings => ProceduralArt.Get("Icon/Gear")!;
    public static Sprite Plus => ProceduralArt.Get("Icon/Plus")!;
    public static Sprite Bomb => Get("Icon/Bomb", () => Sprite.FromTexture(ProceduralArt.Shape(128, BombShape)));
    public static Sprite Sound => Get("Icon/Sound", () => Sprite.FromTexture(ProceduralArt.Shape(128, SoundShape)));
    public static Sprite Music => Get("Icon/Music", () => Sprite.FromTexture(ProceduralArt.Shape(128, MusicShape)));
    public static Sprite Vibration => Get("Icon/Vibration", () => Sprite.FromTexture(ProceduralArt.Shape(128, VibrationShape)));
    public static Sprite Replay => Get("Icon/Replay", () => Sprite.FromTexture(ProceduralArt.Shape(128, ReplayShape)));

    /// <summary>The multiplier that gives a sliced rounded image this corner radius in interface units.</summary>
    public static float MultiplierForRadius(float radius) => SpriteRadius / MathF.Max(radius, 1f);

    private static Sprite Get(string name, Func<Sprite> make)
        => cache.GetOrAdd(name, static (n, m) => new Lazy<Sprite>(() =>
        {
            var s = m();
            s.Name = n;
            return s;
        }), make).Value;

    private static Sprite Sliced(Texture2D texture, float border) => Sprite.FromTexture(texture, 100f, new Vector4(border));

    #region Shapes

    // A rounded square whose grey level falls from top to bottom.
    private static Texture2D RoundedShade(int size, float radius, float top, float bottom)
        => Paint(size, p =>
        {
            float d = ProceduralArt.Box(p, new Vector2(size * 0.5f), new Vector2(size * 0.5f - 2f), radius);
            float t = p.Y / size;
            return (bottom + (top - bottom) * t, Cover(d));
        });

    // White, fading from a light sheen at the top edge to nothing at the middle, inside the rounded square.
    private static Texture2D RoundedGloss(int size, float radius)
        => Paint(size, p =>
        {
            float d = ProceduralArt.Box(p, new Vector2(size * 0.5f), new Vector2(size * 0.5f - 2f), radius);
            float t = Math.Clamp((p.Y / size - 0.5f) * 2f, 0f, 1f);
            return (1f, Cover(d) * 0.28f * t * t);
        });

    // Black, opaque inside the rounded square and fading smoothly over `spread` beyond it.
    private static Texture2D RoundedShadow(int size, float radius, float spread)
        => Paint(size, p =>
        {
            float d = ProceduralArt.Box(p, new Vector2(size * 0.5f), new Vector2(size * 0.5f - spread - 2f), radius);
            float t = Math.Clamp(d / spread, 0f, 1f);
            float a = d <= 0f ? 1f : (1f - t) * (1f - t) * (1f + 2f * t) * (1f - t);
            return (0f, a);
        });

    private static Texture2D DiscShade(int size, float top, float bottom)
        => Paint(size, p =>
        {
            float d = Vector2.Distance(p, new Vector2(size * 0.5f)) - (size * 0.5f - 2f);
            return (bottom + (top - bottom) * (p.Y / size), Cover(d));
        });

    private static float Cover(float d) => Math.Clamp(0.5f - d, 0f, 1f);

    private static Texture2D Paint(int size, Func<Vector2, (float Value, float Alpha)> pixel)
    {
        var texture = new Texture2D(size, size);
        var px = texture.Pixels;
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Rows run top-down; shapes are drawn with the origin bottom-left.
                var (v, a) = pixel(new Vector2(x + 0.5f, size - y - 0.5f));
                int i = (y * size + x) * 4;
                byte g = (byte)(Math.Clamp(v, 0f, 1f) * 255f + 0.5f);
                px[i] = g; px[i + 1] = g; px[i + 2] = g;
                px[i + 3] = (byte)(Math.Clamp(a, 0f, 1f) * 255f + 0.5f);
            }
        return texture;
    }

    #endregion

    #region Icons (signed distances on a 128 grid, origin bottom-left)

    private static float Circle(Vector2 p, Vector2 c, float r) => Vector2.Distance(p, c) - r;

    private static float BombShape(Vector2 p)
    {
        float body = Circle(p, new Vector2(58, 54), 38f);
        float cap = ProceduralArt.Box(p, new Vector2(82, 88), new Vector2(11, 9), 3f);
        float fuse = ProceduralArt.Segment(p, new Vector2(86, 96), new Vector2(98, 108)) - 4f;
        // A shine cut out of the body.
        float shine = Circle(p, new Vector2(44, 68), 9f);
        return MathF.Min(MathF.Min(MathF.Max(body, -shine), cap), fuse);
    }

    private static float SoundShape(Vector2 p)
    {
        float box = ProceduralArt.Box(p, new Vector2(30, 64), new Vector2(12, 16), 3f);
        float cone = ProceduralArt.Polygon(p, new Vector2(36, 48), new Vector2(36, 80), new Vector2(62, 102), new Vector2(62, 26)) - 2f;
        float wave1 = MathF.Max(MathF.Abs(Circle(p, new Vector2(62, 64), 22f)) - 5f, 70f - p.X);
        float wave2 = MathF.Max(MathF.Abs(Circle(p, new Vector2(62, 64), 42f)) - 5f, 76f - p.X);
        float waves = MathF.Max(MathF.Min(wave1, wave2), MathF.Abs(p.Y - 64f) - 34f);
        return MathF.Min(MathF.Min(box, cone), waves);
    }

    private static float MusicShape(Vector2 p)
    {
        float head1 = Circle(p, new Vector2(38, 34), 15f);
        float head2 = Circle(p, new Vector2(92, 44), 15f);
        float stem1 = ProceduralArt.Box(p, new Vector2(50, 70), new Vector2(4.5f, 36), 2f);
        float stem2 = ProceduralArt.Box(p, new Vector2(104, 80), new Vector2(4.5f, 36), 2f);
        float beam = ProceduralArt.Polygon(p, new Vector2(46, 98), new Vector2(108, 110), new Vector2(108, 124) - new Vector2(0, 6), new Vector2(46, 112) - new Vector2(0, 2));
        return MathF.Min(MathF.Min(MathF.Min(head1, head2), MathF.Min(stem1, stem2)), beam);
    }

    private static float VibrationShape(Vector2 p)
    {
        float phone = MathF.Abs(ProceduralArt.Box(p, new Vector2(64, 64), new Vector2(20, 36), 8f)) - 5f;
        float button = Circle(p, new Vector2(64, 38), 4f);
        float left = MathF.Min(ProceduralArt.Segment(p, new Vector2(28, 84), new Vector2(28, 44)), ProceduralArt.Segment(p, new Vector2(14, 76), new Vector2(14, 52))) - 4.5f;
        float right = MathF.Min(ProceduralArt.Segment(p, new Vector2(100, 84), new Vector2(100, 44)), ProceduralArt.Segment(p, new Vector2(114, 76), new Vector2(114, 52))) - 4.5f;
        return MathF.Min(MathF.Min(phone, button), MathF.Min(left, right));
    }

    private static float ReplayShape(Vector2 p)
    {
        var c = new Vector2(64, 62);
        var d = p - c;
        float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
        // An arc from the top round to the upper right, open where the arrow head sits.
        float arc = MathF.Abs(d.Length() - 36f) - 8f;
        bool gap = angle > 50f && angle < 100f;
        float ring = gap ? 1000f : arc;
        float head = ProceduralArt.Polygon(p, new Vector2(58, 78), new Vector2(58, 118), new Vector2(88, 98)) - 2f;
        return MathF.Min(ring, head);
    }

    #endregion
}

/*
 * Paints bomb bodies, rims and emblems from shape functions whose value is below zero inside the
 * shape and above zero outside. The functions work in the coordinates of a 256 by 256 square
 * centred on (128, 128). Body, Rim and Emblem choose by enum value and pass the painted shapes
 * through Cached, which paints at the first request and then hands out the same sprite; the round
 * body, its ring and the spark come straight from ProceduralArt.
 */
using System.Numerics;

namespace Prismfall.Bombs;

/// <summary>The bombs' own painted shapes (white on clear, tinted by the row), made once per process.</summary>
internal static class BombArt
{
    private static readonly object gate = new();
    private static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    private const int Size = 256;
    private static readonly Vector2 Center = new(Size * 0.5f);

    /// <summary>The picture's body for the outline.</summary>
    public static Sprite? Body(BombBody body) => body switch
    {
        BombBody.Shuriken => Cached("Shuriken", () => ProceduralArt.Shape(Size, Shuriken)),
        _ => ProceduralArt.Get("Circle"),
    };

    /// <summary>The rim drawn over the body's edge.</summary>
    public static Sprite? Rim(BombBody body) => body switch
    {
        BombBody.Shuriken => Cached("ShurikenRim", () => ProceduralArt.Shape(Size, p => MathF.Abs(Shuriken(p) + 9f) - 9f)),
        _ => ProceduralArt.Get("Ring"),
    };

    /// <summary>The emblem's sprite, or null for none.</summary>
    public static Sprite? Emblem(BombEmblem emblem) => emblem switch
    {
        BombEmblem.Spark => ProceduralArt.Get("Sparkle"),
        BombEmblem.Trio => Cached("Trio", () => ProceduralArt.Shape(Size, Trio)),
        BombEmblem.Drops => Cached("Drops", () => ProceduralArt.Shape(Size, Drops)),
        BombEmblem.Blade => Cached("Blade", () => ProceduralArt.Shape(Size, Blade)),
        BombEmblem.Spray => Cached("Spray", () => ProceduralArt.Shape(Size, Spray)),
        BombEmblem.Link => Cached("Link", () => ProceduralArt.Shape(Size, p => MathF.Abs(Vector2.Distance(p, Center) - 70f) - 22f)),
        BombEmblem.Pin => Cached("Pin", () => ProceduralArt.Shape(Size, p =>
            MathF.Min(MathF.Abs(Vector2.Distance(p, Center) - 82f) - 16f, Vector2.Distance(p, Center) - 30f))),
        _ => null,
    };

    /// <summary>
    /// The name alone decides a hit, so two shapes must not share one. Painting stays inside the
    /// lock, so threads asking for the same name at once still get one sprite.
    /// </summary>
    private static Sprite Cached(string name, Func<Texture2D> paint)
    {
        lock (gate)
        {
            if (cache.TryGetValue(name, out var hit)) return hit;
            var sprite = Sprite.FromTexture(paint());
            sprite.Name = "Bomb/" + name;
            cache[name] = sprite;
            return sprite;
        }
    }

    // Four curved blades: a star whose points lean round, over a hub.
    private static float Shuriken(Vector2 p)
    {
        var q = p - Center;
        float r = q.Length();
        float a = MathF.Atan2(q.Y, q.X);
        // The angle shifts with the distance from the centre, by 0.35 radians at 128, which bends
        // the blades.
        float lean = a + 0.35f * (r / (Size * 0.5f));
        float blade = 0.5f + 0.5f * MathF.Cos(lean * 4f);
        // Runs from 58 between blades to 58 + 66 = 124 at the tips, within the half size of 128.
        // The power narrows the blades: a blade value of 0.5 reaches only about 72.
        float edge = 58f + 66f * MathF.Pow(blade, 2.2f);
        return r - edge;
    }

    private static float Dot(Vector2 p, Vector2 at, float radius) => Vector2.Distance(p, at) - radius;

    private static float Trio(Vector2 p)
    {
        float d = float.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            // Dots at 90, 210 and 330 degrees: their centres lie about 107 apart, so radius 34
            // keeps them separate.
            float a = MathF.PI * 0.5f + i * MathF.PI * 2f / 3f;
            d = MathF.Min(d, Dot(p, Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 62f, 34f));
        }
        return d;
    }

    private static float Drops(Vector2 p)
    {
        // Taking 18 off the distance to the two segments gives a rounded stroke 36 wide.
        float chevron = MathF.Min(ProceduralArt.Segment(p, new Vector2(70, 172), new Vector2(128, 118)),
            ProceduralArt.Segment(p, new Vector2(128, 118), new Vector2(186, 172))) - 18f;
        return MathF.Min(chevron, Dot(p, new Vector2(128, 66), 30f));
    }

    private static float Blade(Vector2 p) => MathF.Abs(Vector2.Distance(p, Center) - 34f) - 12f;

    private static float Spray(Vector2 p)
    {
        float d = Dot(p, new Vector2(128, 86), 30f);
        for (int i = 0; i < 5; i++)
        {
            // From 27 to 153 degrees in steps of 31.5, with the middle dot straight along y.
            float a = MathF.PI * (0.15f + 0.175f * i);
            d = MathF.Min(d, Dot(p, new Vector2(128, 86) + new Vector2(MathF.Cos(a), MathF.Sin(a)) * 86f, 19f));
        }
        return d;
    }
}

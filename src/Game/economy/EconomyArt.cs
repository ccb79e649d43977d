using System.Numerics;

namespace Prismfall.Economy;

/// <summary>
/// The economy's drawn pieces, made once at first use: heaps of gems that grow with a reward, white-shaded so the
/// interface tints them.
/// </summary>
public static class EconomyArt
{
    /// <summary>The size a heap shows at, in interface units (its native size).</summary>
    public const float HeapSize = 120f;

    private const int TextureSize = 256;
    private static readonly Dictionary<int, Sprite> heaps = new();
    private static readonly object gate = new();
    private static Texture2D? gemTexture;

    /// <summary>The day pictures from the smallest reward to the largest: one gem, three, six.</summary>
    public static Sprite[] RewardHeaps => [Heap(1), Heap(3), Heap(6)];

    /// <summary>A heap of one, three or six gems (any other count draws the nearest smaller heap).</summary>
    public static Sprite Heap(int gems)
    {
        lock (gate)
        {
            if (heaps.TryGetValue(gems, out var sprite)) return sprite;
            sprite = Sprite.FromTexture(DrawHeap(gems), 100f * TextureSize / HeapSize);
            sprite.Name = "GemHeap" + gems;
            heaps[gems] = sprite;
            return sprite;
        }
    }

    // Placements (centre x, centre y, size) in texels of the picture, y up.
    private static (float X, float Y, float Size)[] Layout(int gems) => gems switch
    {
        >= 6 => [(60, 70, 100), (128, 70, 104), (196, 70, 100), (94, 132, 104), (162, 132, 104), (128, 192, 110)],
        >= 3 => [(78, 92, 130), (178, 92, 130), (128, 160, 150)],
        _ => [(128, 128, 210)],
    };

    private static Texture2D DrawHeap(int gems)
    {
        // One gem drawn for every heap: drawing it is most of a heap's cost, and the heaps are made at the start.
        var gem = gemTexture ??= ProceduralArt.Gem(TextureSize);
        var target = new Texture2D(TextureSize, TextureSize) { Name = "GemHeap" + gems };
        // The higher gems lie behind the lower ones.
        foreach (var (x, y, size) in Layout(gems).OrderByDescending(g => g.Y)) Blend(target, gem, new Vector2(x, y), size);
        target.Apply();
        return target;
    }

    // Draws the source, scaled to size texels, centred at c (y up), over what is there.
    private static void Blend(Texture2D target, Texture2D source, Vector2 c, float size)
    {
        var dst = target.Pixels;
        var src = source.Pixels;
        int w = target.Width, h = target.Height, sw = source.Width, sh = source.Height;
        float half = size * 0.5f;
        int x0 = Math.Max(0, (int)(c.X - half)), x1 = Math.Min(w - 1, (int)(c.X + half));
        int y0 = Math.Max(0, (int)(c.Y - half)), y1 = Math.Min(h - 1, (int)(c.Y + half));
        for (int py = y0; py <= y1; py++)
            for (int px = x0; px <= x1; px++)
            {
                float u = (px + 0.5f - (c.X - half)) / size, v = (py + 0.5f - (c.Y - half)) / size;
                if (u < 0f || u >= 1f || v < 0f || v >= 1f) continue;
                int sx = Math.Min(sw - 1, (int)(u * sw));
                int sy = Math.Min(sh - 1, (int)((1f - v) * sh));
                int si = (sy * sw + sx) * 4;
                float a = src[si + 3] / 255f;
                if (a <= 0f) continue;
                int di = ((h - 1 - py) * w + px) * 4;
                float da = dst[di + 3] / 255f;
                float oa = a + da * (1f - a);
                for (int k = 0; k < 3; k++)
                {
                    float sc = src[si + k] / 255f, dc = dst[di + k] / 255f;
                    dst[di + k] = (byte)(Math.Clamp((sc * a + dc * da * (1f - a)) / MathF.Max(oa, 1e-6f), 0f, 1f) * 255f + 0.5f);
                }
                dst[di + 3] = (byte)(Math.Clamp(oa, 0f, 1f) * 255f + 0.5f);
            }
    }
}

using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.ContentBuilder;

/// <summary>Renders a picture mesh to a PNG at one pixel per game unit, to look at what the builder made.</summary>
public static class Preview
{
    public static byte[] Render(PictureMeshAsset mesh, bool edges)
    {
        const int margin = 24;
        var size = mesh.BoundsSize;
        int w = (int)Math.Ceiling(size.X) + 2 * margin;
        int h = (int)Math.Ceiling(size.Y) + 2 * margin;
        var rgb = new float[w * h * 3];
        for (int i = 0; i < w * h; i++)
        {
            // The game's night background, a little lighter at the top.
            float t = (float)(i / w) / h;
            rgb[3 * i] = 0.06f + 0.03f * (1 - t);
            rgb[3 * i + 1] = 0.07f + 0.03f * (1 - t);
            rgb[3 * i + 2] = 0.14f + 0.05f * (1 - t);
        }
        float ox = -mesh.BoundsMin.X + margin, oy = mesh.BoundsMax.Y + margin;
        (float X, float Y) ToPixel(int v) => (mesh.Vertices[v].X + ox, oy - mesh.Vertices[v].Y);

        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int i0 = mesh.Indices[3 * t], i1 = mesh.Indices[3 * t + 1], i2 = mesh.Indices[3 * t + 2];
            var (x0, y0) = ToPixel(i0);
            var (x1, y1) = ToPixel(i1);
            var (x2, y2) = ToPixel(i2);
            float area = (x1 - x0) * (y2 - y0) - (y1 - y0) * (x2 - x0);
            if (area == 0) continue;
            int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(x0, MathF.Min(x1, x2))));
            int maxX = Math.Min(w - 1, (int)MathF.Ceiling(MathF.Max(x0, MathF.Max(x1, x2))));
            int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(y0, MathF.Min(y1, y2))));
            int maxY = Math.Min(h - 1, (int)MathF.Ceiling(MathF.Max(y0, MathF.Max(y1, y2))));
            var c0 = mesh.Colors[i0];
            var c1 = mesh.Colors[i1];
            var c2 = mesh.Colors[i2];
            for (int y = minY; y <= maxY; y++)
                for (int x = minX; x <= maxX; x++)
                {
                    float px = x + 0.5f, py = y + 0.5f;
                    float w0 = ((x1 - px) * (y2 - py) - (y1 - py) * (x2 - px)) / area;
                    float w1 = ((x2 - px) * (y0 - py) - (y2 - py) * (x0 - px)) / area;
                    float w2 = 1 - w0 - w1;
                    if (w0 < -1e-4f || w1 < -1e-4f || w2 < -1e-4f) continue;
                    int o = 3 * (y * w + x);
                    float r = w0 * c0.R + w1 * c1.R + w2 * c2.R;
                    float g = w0 * c0.G + w1 * c1.G + w2 * c2.G;
                    float b = w0 * c0.B + w1 * c1.B + w2 * c2.B;
                    if (edges)
                    {
                        // Distance to the nearest edge in pixels: a thin light line like the game's grid.
                        float d = MathF.Min(w0 * Height(x1, y1, x2, y2, area), MathF.Min(w1 * Height(x2, y2, x0, y0, area), w2 * Height(x0, y0, x1, y1, area)));
                        if (d < 0.8f)
                        {
                            float k = 0.35f * (1 - d / 0.8f);
                            r += (1 - r) * k; g += (1 - g) * k; b += (1 - b) * k;
                        }
                    }
                    rgb[o] = r; rgb[o + 1] = g; rgb[o + 2] = b;
                }
        }
        return Png.Encode(ToTexture(w, h, rgb));
    }

    private static float Height(float ax, float ay, float bx, float by, float area)
        => MathF.Abs(area) / MathF.Max(MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay)), 1e-6f);

    /// <summary>Linear RGB in 0..1, rows top-down, as an opaque picture for the engine's encoder.</summary>
    private static Texture2D ToTexture(int w, int h, float[] rgb)
    {
        var rgba = new byte[w * h * 4];
        for (int i = 0; i < w * h; i++)
        {
            for (int c = 0; c < 3; c++) rgba[4 * i + c] = (byte)Math.Clamp((int)MathF.Round(rgb[3 * i + c] * 255f), 0, 255);
            rgba[4 * i + 3] = 255;
        }
        return new Texture2D(w, h, rgba);
    }
}

using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.ContentBuilder;

/// <summary>
/// A small software canvas for the previews: linear RGB floats, rows top-down, with a transform from game units
/// (y up) to pixels. Shapes are filled at pixel centres, blended by their alpha.
/// </summary>
public sealed class Canvas
{
    private readonly float[] rgb;
    private readonly float originX, originY, scale;

    public int Width { get; }
    public int Height { get; }

    /// <param name="originX">the pixel column of game x = 0</param>
    /// <param name="originY">the pixel row of game y = 0</param>
    /// <param name="scale">pixels per game unit</param>
    public Canvas(int width, int height, float originX, float originY, float scale = 1f)
    {
        Width = width;
        Height = height;
        this.originX = originX;
        this.originY = originY;
        this.scale = scale;
        rgb = new float[width * height * 3];
        for (int i = 0; i < width * height; i++)
        {
            // The game's night background, a little lighter at the top.
            float t = (float)(i / width) / height;
            rgb[3 * i] = 0.06f + 0.03f * (1 - t);
            rgb[3 * i + 1] = 0.07f + 0.03f * (1 - t);
            rgb[3 * i + 2] = 0.14f + 0.05f * (1 - t);
        }
    }

    public (float X, float Y) ToPixel(float x, float y) => (originX + x * scale, originY - y * scale);

    /// <summary>The picture's triangles with their vertex colours, centred on <paramref name="at"/>; with edges, a thin light line on each.</summary>
    public void Mesh(PictureMeshAsset mesh, float atX, float atY, bool edges)
    {
        for (int t = 0; t < mesh.TriangleCount; t++)
        {
            int i0 = mesh.Indices[3 * t], i1 = mesh.Indices[3 * t + 1], i2 = mesh.Indices[3 * t + 2];
            var p0 = ToPixel(mesh.Vertices[i0].X + atX, mesh.Vertices[i0].Y + atY);
            var p1 = ToPixel(mesh.Vertices[i1].X + atX, mesh.Vertices[i1].Y + atY);
            var p2 = ToPixel(mesh.Vertices[i2].X + atX, mesh.Vertices[i2].Y + atY);
            var c0 = mesh.Colors[i0];
            var c1 = mesh.Colors[i1];
            var c2 = mesh.Colors[i2];
            Triangle(p0, p1, p2, (c0.R, c0.G, c0.B), (c1.R, c1.G, c1.B), (c2.R, c2.G, c2.B), 1f, edges);
        }
    }

    /// <summary>A convex polygon (corners in game units) in one colour.</summary>
    public void Polygon(IReadOnlyList<(float X, float Y)> corners, (float R, float G, float B) color, float alpha)
    {
        var a = ToPixel(corners[0].X, corners[0].Y);
        for (int i = 1; i + 1 < corners.Count; i++)
            Triangle(a, ToPixel(corners[i].X, corners[i].Y), ToPixel(corners[i + 1].X, corners[i + 1].Y), color, color, color, alpha, false);
    }

    /// <summary>A disc, or a ring of the given width when <paramref name="ring"/> is above 0.</summary>
    public void Circle(float x, float y, float radius, (float R, float G, float B) color, float alpha, float ring = 0f)
    {
        var (cx, cy) = ToPixel(x, y);
        float r = radius * scale, inner = ring > 0f ? MathF.Max(0f, r - ring * scale) : -1f;
        int minX = Math.Max(0, (int)(cx - r - 1)), maxX = Math.Min(Width - 1, (int)(cx + r + 1));
        int minY = Math.Max(0, (int)(cy - r - 1)), maxY = Math.Min(Height - 1, (int)(cy + r + 1));
        for (int py = minY; py <= maxY; py++)
            for (int px = minX; px <= maxX; px++)
            {
                float dx = px + 0.5f - cx, dy = py + 0.5f - cy;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d <= r && d >= inner) Blend(px, py, color, alpha);
            }
    }

    /// <summary>A straight line of the given width in pixels.</summary>
    public void Line(float x0, float y0, float x1, float y1, (float R, float G, float B) color, float alpha, float widthPixels = 2f)
    {
        float dx = x1 - x0, dy = y1 - y0, length = MathF.Sqrt(dx * dx + dy * dy);
        if (length < 1e-3f) return;
        float hx = -dy / length * widthPixels * 0.5f / scale, hy = dx / length * widthPixels * 0.5f / scale;
        Polygon([(x0 + hx, y0 + hy), (x1 + hx, y1 + hy), (x1 - hx, y1 - hy), (x0 - hx, y0 - hy)], color, alpha);
    }

    private void Triangle((float X, float Y) p0, (float X, float Y) p1, (float X, float Y) p2,
        (float R, float G, float B) c0, (float R, float G, float B) c1, (float R, float G, float B) c2, float alpha, bool edges)
    {
        var (x0, y0) = p0;
        var (x1, y1) = p1;
        var (x2, y2) = p2;
        float area = (x1 - x0) * (y2 - y0) - (y1 - y0) * (x2 - x0);
        if (area == 0) return;
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(x0, MathF.Min(x1, x2))));
        int maxX = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(x0, MathF.Max(x1, x2))));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(y0, MathF.Min(y1, y2))));
        int maxY = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(y0, MathF.Max(y1, y2))));
        for (int y = minY; y <= maxY; y++)
            for (int x = minX; x <= maxX; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float w0 = ((x1 - px) * (y2 - py) - (y1 - py) * (x2 - px)) / area;
                float w1 = ((x2 - px) * (y0 - py) - (y2 - py) * (x0 - px)) / area;
                float w2 = 1 - w0 - w1;
                if (w0 < -1e-4f || w1 < -1e-4f || w2 < -1e-4f) continue;
                float r = w0 * c0.R + w1 * c1.R + w2 * c2.R;
                float g = w0 * c0.G + w1 * c1.G + w2 * c2.G;
                float b = w0 * c0.B + w1 * c1.B + w2 * c2.B;
                if (edges)
                {
                    // Distance to the nearest edge in pixels: a thin light line like the game's grid.
                    float d = MathF.Min(w0 * EdgeHeight(x1, y1, x2, y2, area), MathF.Min(w1 * EdgeHeight(x2, y2, x0, y0, area), w2 * EdgeHeight(x0, y0, x1, y1, area)));
                    if (d < 0.8f)
                    {
                        float k = 0.35f * (1 - d / 0.8f);
                        r += (1 - r) * k; g += (1 - g) * k; b += (1 - b) * k;
                    }
                }
                Blend(x, y, (r, g, b), alpha);
            }
    }

    private void Blend(int x, int y, (float R, float G, float B) c, float alpha)
    {
        int o = 3 * (y * Width + x);
        rgb[o] += (c.R - rgb[o]) * alpha;
        rgb[o + 1] += (c.G - rgb[o + 1]) * alpha;
        rgb[o + 2] += (c.B - rgb[o + 2]) * alpha;
    }

    private static float EdgeHeight(float ax, float ay, float bx, float by, float area)
        => MathF.Abs(area) / MathF.Max(MathF.Sqrt((bx - ax) * (bx - ax) + (by - ay) * (by - ay)), 1e-6f);

    public byte[] ToPng()
    {
        var rgba = new byte[Width * Height * 4];
        for (int i = 0; i < Width * Height; i++)
        {
            for (int c = 0; c < 3; c++) rgba[4 * i + c] = (byte)Math.Clamp((int)MathF.Round(rgb[3 * i + c] * 255f), 0, 255);
            rgba[4 * i + 3] = 255;
        }
        return Png.Encode(new Texture2D(Width, Height, rgba));
    }
}

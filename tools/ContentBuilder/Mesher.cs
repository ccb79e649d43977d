using System.Numerics;
using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.ContentBuilder;

/// <summary>
/// Turns a source picture into a picture mesh: points along every visible outline (corners kept) and a jittered
/// triangular lattice inside, a Delaunay triangulation of them, each triangle painted by the layer under its centre,
/// vertices shared by the triangles of one layer (welded) and shaded per vertex.
/// </summary>
public static class Mesher
{
    /// <summary>Output coordinates are rounded to this grid so the same source always gives the same bytes.</summary>
    private const double Grid = 1.0 / 16.0;

    public sealed record Result(PictureMeshAsset Mesh, int BoundaryPoints, int InteriorPoints);

    public static Result Build(PictureSource source)
    {
        double s = source.TriangleSize;
        var layers = source.Layers;

        // 1. Outline points, topmost layer first so its edges win where outlines meet.
        var points = new List<P2>();
        var hash = new SpatialHash(s);
        var segments = new List<(P2 A, P2 B)>();
        for (int k = layers.Count - 1; k >= 0; k--)
        {
            var layer = layers[k];
            foreach (var ring in layer.Outlines)
            {
                // Small round features (eyes, jewels) get denser outline points so they still look round.
                double spacing = Math.Min(s, Math.Max(0.5 * s, ring.Perimeter / 14));
                var samples = ring.Sample(spacing);
                var kept = new bool[samples.Count];
                for (int i = 0; i < samples.Count; i++)
                {
                    var p = Quantize(samples[i]);
                    if (!IsVisibleEdge(layers, k, p, s)) continue;
                    // Close to an edge already placed (where outlines meet): that point serves both.
                    if (hash.AnyWithin(p, 0.3 * s)) continue;
                    hash.Add(p);
                    points.Add(p);
                    kept[i] = true;
                }
                for (int i = 0; i < samples.Count; i++)
                {
                    int j = (i + 1) % samples.Count;
                    if (kept[i] && kept[j]) segments.Add((Quantize(samples[i]), Quantize(samples[j])));
                }
            }
        }
        int boundaryCount = points.Count;
        var segmentHash = new SegmentHash(s, segments);

        // 2. The lattice inside, kept clear of the outlines so edge triangles stay well shaped.
        double minX = double.MaxValue, minY = double.MaxValue, maxX = double.MinValue, maxY = double.MinValue;
        foreach (var l in layers)
        {
            if (l.Cut) continue;
            minX = Math.Min(minX, l.Min.X); minY = Math.Min(minY, l.Min.Y);
            maxX = Math.Max(maxX, l.Max.X); maxY = Math.Max(maxY, l.Max.Y);
        }
        double rowHeight = s * Math.Sqrt(3) / 2;
        int rows = (int)Math.Ceiling((maxY - minY) / rowHeight) + 2;
        int cols = (int)Math.Ceiling((maxX - minX) / s) + 2;
        for (int r = 0; r < rows; r++)
        {
            for (int c = 0; c < cols; c++)
            {
                double x = minX - s + c * s + (r % 2 == 0 ? 0 : s / 2);
                double y = minY - rowHeight + r * rowHeight;
                var j = Jitter(r, c) * (0.09 * s);
                var p = Quantize(new P2(x, y) + j);
                if (RegionAt(layers, p) < 0) continue;
                if (segmentHash.AnyWithin(p, 0.58 * s)) continue;
                if (hash.AnyWithin(p, 0.58 * s)) continue;
                hash.Add(p);
                points.Add(p);
            }
        }

        // 3. Triangulate and paint.
        var tris = Delaunay.Triangulate(points);
        double nominal = Math.Sqrt(3) / 4 * s * s;
        var painted = new List<(int A, int B, int C, int Layer, P2 Centroid)>();
        foreach (var (a, b, c) in tris)
        {
            var pa = points[a];
            var pb = points[b];
            var pc = points[c];
            double area = Math.Abs(P2.Cross(pb - pa, pc - pa)) / 2;
            if (area < 0.04 * nominal) continue;
            var centroid = (pa + pb + pc) * (1.0 / 3.0);
            int region = RegionAt(layers, centroid);
            if (region < 0) continue;
            painted.Add((a, b, c, region, centroid));
        }
        if (painted.Count == 0) throw new SourceException($"{source.Name}: the picture made no triangles");

        // Top to bottom, left to right: a stable order that reads like the picture.
        painted.Sort((u, v) =>
        {
            int cy = Math.Round(v.Centroid.Y / Grid).CompareTo(Math.Round(u.Centroid.Y / Grid));
            return cy != 0 ? cy : Math.Round(u.Centroid.X / Grid).CompareTo(Math.Round(v.Centroid.X / Grid));
        });

        // 4. Weld: one vertex per (point, layer); the picture is centred on its bounds.
        double bMinX = double.MaxValue, bMinY = double.MaxValue, bMaxX = double.MinValue, bMaxY = double.MinValue;
        foreach (var t in painted)
            foreach (int i in new[] { t.A, t.B, t.C })
            {
                var p = points[i];
                bMinX = Math.Min(bMinX, p.X); bMinY = Math.Min(bMinY, p.Y);
                bMaxX = Math.Max(bMaxX, p.X); bMaxY = Math.Max(bMaxY, p.Y);
            }
        var shift = Quantize(new P2(-(bMinX + bMaxX) / 2, -(bMinY + bMaxY) / 2));
        var pictureCenter = new P2((bMinX + bMaxX) / 2, (bMinY + bMaxY) / 2);
        double pictureRadius = Math.Max(bMaxX - bMinX, bMaxY - bMinY) / 2;

        var vertexOf = new Dictionary<(int Point, int Layer), int>();
        var vertices = new List<Vector3>();
        var colors = new List<Color>();
        var indices = new List<int>();
        foreach (var t in painted)
        {
            foreach (int i in new[] { t.A, t.B, t.C })
            {
                if (!vertexOf.TryGetValue((i, t.Layer), out int v))
                {
                    v = vertices.Count;
                    vertexOf[(i, t.Layer)] = v;
                    var p = points[i];
                    var q = p + shift;
                    vertices.Add(new Vector3((float)q.X, (float)q.Y, 0f));
                    colors.Add(Shade(source, layers[t.Layer], p, pictureCenter, pictureRadius, t.Layer));
                }
                indices.Add(v);
            }
        }

        var mesh = PictureMeshAsset.Create(vertices.ToArray(), colors.ToArray(), indices.ToArray(), out var error)
            ?? throw new SourceException($"{source.Name}: {error}");
        return new Result(mesh, boundaryCount, points.Count - boundaryCount);
    }

    /// <summary>The index of the visible layer at p, or -1 where the picture is empty (or cut away).</summary>
    public static int RegionAt(List<Layer> layers, P2 p)
    {
        for (int k = layers.Count - 1; k >= 0; k--)
            if (layers[k].Contains(p)) return layers[k].Cut ? -1 : k;
        return -1;
    }

    /// <summary>Whether a point on layer k's outline is an edge anyone sees (not buried under a later layer).</summary>
    private static bool IsVisibleEdge(List<Layer> layers, int k, P2 p, double s)
    {
        var layer = layers[k];
        // Off the layer's own outline: an inner seam of a union, a hole's edge outside the rings, or clipped away.
        if (Math.Abs(layer.SignedDistance(p)) > 0.05 * s) return false;
        for (int j = layers.Count - 1; j > k; j--)
            if (layers[j].SignedDistance(p) < -0.3 * s) return false;
        if (!layer.Cut) return true;
        for (int i = k - 1; i >= 0; i--)
            if (!layers[i].Cut && layers[i].SignedDistance(p) < 0.3 * s) return true;
        return false;
    }

    private static Color Shade(PictureSource source, Layer layer, P2 p, P2 center, double radius, int layerIndex)
    {
        var c = layer.ColorAt(p);
        var light = new P2(1, 0).Rotate(source.LightAngle);
        double lit = P2.Dot(p - center, light) / Math.Max(radius, 1e-6);
        double f = 1 + source.LightStrength * Math.Clamp(lit, -1, 1);
        f *= 1 + source.Sparkle * Noise(p, layerIndex);
        c = c.Scale(f);
        return new Color((float)Math.Clamp(c.R, 0, 1), (float)Math.Clamp(c.G, 0, 1), (float)Math.Clamp(c.B, 0, 1), 1f);
    }

    private static P2 Quantize(P2 p) => new(Math.Round(p.X / Grid) * Grid, Math.Round(p.Y / Grid) * Grid);

    /// <summary>Deterministic noise in -1..1 from a point (integer hashing, no floating-point functions).</summary>
    private static double Noise(P2 p, int salt)
    {
        uint h = Hash((uint)(int)Math.Round(p.X * 16), (uint)(int)Math.Round(p.Y * 16), (uint)salt);
        return (h & 0xFFFF) / 32767.5 - 1;
    }

    private static P2 Jitter(int r, int c)
    {
        uint h = Hash((uint)r, (uint)c, 0x9E37u);
        return new P2((h & 0xFFFF) / 32767.5 - 1, (h >> 16) / 32767.5 - 1);
    }

    private static uint Hash(uint a, uint b, uint c)
    {
        uint h = a * 0x85EBCA6Bu ^ b * 0xC2B2AE35u ^ c * 0x27D4EB2Fu;
        h ^= h >> 15; h *= 0x2C1B3C6Du;
        h ^= h >> 12; h *= 0x297A2D39u;
        h ^= h >> 15;
        return h;
    }

    /// <summary>Buckets of points for the spacing tests.</summary>
    private sealed class SpatialHash(double cell)
    {
        private readonly Dictionary<(long, long), List<P2>> cells = new();

        public void Add(P2 p)
        {
            var key = Key(p);
            if (!cells.TryGetValue(key, out var list)) cells[key] = list = new List<P2>();
            list.Add(p);
        }

        public bool AnyWithin(P2 p, double radius)
        {
            var (cx, cy) = Key(p);
            int reach = (int)Math.Ceiling(radius / cell);
            for (long x = cx - reach; x <= cx + reach; x++)
                for (long y = cy - reach; y <= cy + reach; y++)
                    if (cells.TryGetValue((x, y), out var list))
                        foreach (var q in list)
                            if ((q - p).Length < radius) return true;
            return false;
        }

        private (long, long) Key(P2 p) => ((long)Math.Floor(p.X / cell), (long)Math.Floor(p.Y / cell));
    }

    /// <summary>Buckets of outline segments for the "far enough from an edge" test.</summary>
    private sealed class SegmentHash
    {
        private readonly double cell;
        private readonly Dictionary<(long, long), List<int>> cells = new();
        private readonly List<(P2 A, P2 B)> segments;

        public SegmentHash(double cell, List<(P2 A, P2 B)> segments)
        {
            this.cell = cell;
            this.segments = segments;
            for (int i = 0; i < segments.Count; i++)
            {
                var (a, b) = segments[i];
                long x0 = (long)Math.Floor(Math.Min(a.X, b.X) / cell), x1 = (long)Math.Floor(Math.Max(a.X, b.X) / cell);
                long y0 = (long)Math.Floor(Math.Min(a.Y, b.Y) / cell), y1 = (long)Math.Floor(Math.Max(a.Y, b.Y) / cell);
                for (long x = x0; x <= x1; x++)
                    for (long y = y0; y <= y1; y++)
                    {
                        if (!cells.TryGetValue((x, y), out var list)) cells[(x, y)] = list = new List<int>();
                        list.Add(i);
                    }
            }
        }

        public bool AnyWithin(P2 p, double radius)
        {
            long cx = (long)Math.Floor(p.X / cell), cy = (long)Math.Floor(p.Y / cell);
            int reach = (int)Math.Ceiling(radius / cell);
            double r2 = radius * radius;
            for (long x = cx - reach; x <= cx + reach; x++)
                for (long y = cy - reach; y <= cy + reach; y++)
                    if (cells.TryGetValue((x, y), out var list))
                        foreach (int i in list)
                            if (Ring.SegmentDistanceSquared(p, segments[i].A, segments[i].B) < r2) return true;
            return false;
        }
    }
}

using System.Numerics;
using System.Text.Json.Nodes;
using Prismfall.Field;

namespace Prismfall.ContentBuilder;

/// <summary>
/// The parts of a picture that stand apart from its main body (a star's sparkles, a fish's bubbles): small pieces only a
/// precision shot could clear. Each of their triangles is linked to the nearest triangles of the main body, so it falls
/// when those are gone.
/// </summary>
public static class Islands
{
    /// <summary>Pieces up to this share of the picture's area count as islands.</summary>
    public const double MaxIslandShare = 0.08;
    /// <summary>How many triangles of the main body each island triangle is linked to.</summary>
    public const int NeighboursPerTriangle = 2;

    /// <summary>The picture's connected pieces (triangles that share a corner), largest area first.</summary>
    public static List<List<int>> Pieces(PictureMeshAsset mesh)
    {
        int n = mesh.TriangleCount;
        var parent = Enumerable.Range(0, n).ToArray();
        int Find(int x)
        {
            while (parent[x] != x) x = parent[x] = parent[parent[x]];
            return x;
        }
        var firstAtCorner = new Dictionary<(long, long), int>();
        for (int t = 0; t < n; t++)
            for (int k = 0; k < 3; k++)
            {
                var v = mesh.Vertices[mesh.Indices[3 * t + k]];
                var key = ((long)MathF.Round(v.X * 16f), (long)MathF.Round(v.Y * 16f));
                if (firstAtCorner.TryGetValue(key, out int other)) parent[Find(t)] = Find(other);
                else firstAtCorner[key] = t;
            }
        return Enumerable.Range(0, n).GroupBy(Find).Select(g => g.ToList())
            .OrderByDescending(g => g.Sum(mesh.TriangleArea)).ToList();
    }

    /// <summary>The level file's linked triangles for the picture's islands.</summary>
    public static JsonArray Links(PictureMeshAsset mesh)
    {
        var links = new JsonArray();
        var pieces = Pieces(mesh);
        if (pieces.Count < 2) return links;
        double total = mesh.TotalArea;
        var main = pieces[0];
        var mainCentres = main.Select(t => (Index: t, Centre: Centre(mesh, t))).ToList();
        var linked = new List<(int Triangle, int[] Neighbours)>();
        foreach (var piece in pieces.Skip(1))
        {
            if (piece.Sum(mesh.TriangleArea) > MaxIslandShare * total) continue;
            foreach (int t in piece)
            {
                var c = Centre(mesh, t);
                var nearest = mainCentres.OrderBy(m => Vector2.DistanceSquared(m.Centre, c)).Take(NeighboursPerTriangle).Select(m => m.Index).ToArray();
                linked.Add((t, nearest));
            }
        }
        foreach (var (t, neighbours) in linked.OrderBy(l => l.Triangle))
            links.Add(new JsonObject { ["triangleIndex"] = t, ["nestedTrianglesInfo"] = new JsonArray(neighbours.Select(i => (JsonNode)i).ToArray()) });
        return links;
    }

    private static Vector2 Centre(PictureMeshAsset mesh, int t)
    {
        var a = mesh.Vertices[mesh.Indices[3 * t]];
        var b = mesh.Vertices[mesh.Indices[3 * t + 1]];
        var c = mesh.Vertices[mesh.Indices[3 * t + 2]];
        return new Vector2((a.X + b.X + c.X) / 3f, (a.Y + b.Y + c.Y) / 3f);
    }
}

namespace Prismfall.Field;

/// <summary>
/// Every edge of a welded picture, with the triangles on it, worked out once: a damage then looks up its triangles'
/// edges instead of intersecting the corners' triangle sets. An edge is the same whichever way round its two points
/// come, and is drawn at most once until the drawn marks are forgotten.
/// </summary>
internal sealed class MeshGridEdgeTable
{
    private readonly Dictionary<long, int> edgeByPoints = new();
    private UniquePointInfo[] pointA = Array.Empty<UniquePointInfo>();
    private UniquePointInfo[] pointB = Array.Empty<UniquePointInfo>();
    private bool[] drawn = Array.Empty<bool>();
    // The triangles on each edge, edge after edge: on[onStart[e] .. onStart[e + 1]).
    private int[] onStart = Array.Empty<int>();
    private MeshTriangle[] on = Array.Empty<MeshTriangle>();
    // Per triangle index: the triangle the table was built with and its three edges.
    private MeshTriangle?[] triangleAt = Array.Empty<MeshTriangle?>();
    private int[] triangleEdges = Array.Empty<int>();

    public int DrawnCount { get; private set; }

    public int EdgeCount => edgeByPoints.Count;

    public void Build(UniquePointsHolder holder)
    {
        edgeByPoints.Clear();
        var triangles = new List<UniqueTriangle>(holder.Triangles());
        int slots = 0;
        foreach (var ut in triangles) slots = Math.Max(slots, ut.index + 1);
        triangleAt = new MeshTriangle?[slots];
        triangleEdges = new int[slots * 3];
        var a = new List<UniquePointInfo>(triangles.Count * 2);
        var b = new List<UniquePointInfo>(triangles.Count * 2);
        foreach (var ut in triangles)
        {
            triangleAt[ut.index] = ut.triangle;
            triangleEdges[ut.index * 3] = EdgeOf(ut.p0, ut.p1, a, b);
            triangleEdges[ut.index * 3 + 1] = EdgeOf(ut.p1, ut.p2, a, b);
            triangleEdges[ut.index * 3 + 2] = EdgeOf(ut.p2, ut.p0, a, b);
        }
        pointA = a.ToArray();
        pointB = b.ToArray();
        drawn = new bool[pointA.Length];
        DrawnCount = 0;

        onStart = new int[pointA.Length + 1];
        var sharing = new List<MeshTriangle>(pointA.Length * 2);
        for (int e = 0; e < pointA.Length; e++)
        {
            onStart[e] = sharing.Count;
            HashSet<MeshTriangle> small = pointA[e].triangleSet, large = pointB[e].triangleSet;
            if (small.Count > large.Count) (small, large) = (large, small);
            foreach (var t in small)
                if (large.Contains(t)) sharing.Add(t);
        }
        onStart[pointA.Length] = sharing.Count;
        on = sharing.ToArray();
    }

    /// <summary>Where the triangle's three edges start in <see cref="EdgeAt"/>; -1 for a triangle the table does not hold.</summary>
    public int FirstEdgeOf(MeshTriangle triangle)
    {
        int i = triangle.TriangleIndex;
        return (uint)i < (uint)triangleAt.Length && ReferenceEquals(triangleAt[i], triangle) ? i * 3 : -1;
    }

    public int EdgeAt(int slot) => triangleEdges[slot];

    /// <summary>
    /// True once for an edge not drawn yet whose triangles are all damaged (or gone), which marks it drawn; an edge
    /// beside a standing triangle waits for it.
    /// </summary>
    public bool NeedsLine(int edge)
    {
        if (drawn[edge]) return false;
        for (int i = onStart[edge]; i < onStart[edge + 1]; i++)
        {
            var t = on[i];
            if (!t.IsDamaged && !t.IsDestroyed) return false;
        }
        drawn[edge] = true;
        DrawnCount++;
        return true;
    }

    public (UniquePointInfo A, UniquePointInfo B) Points(int edge) => (pointA[edge], pointB[edge]);

    public void ForgetDrawn()
    {
        Array.Clear(drawn);
        DrawnCount = 0;
    }

    private int EdgeOf(UniquePointInfo p, UniquePointInfo q, List<UniquePointInfo> a, List<UniquePointInfo> b)
    {
        int lo = Math.Min(p.UniqueIndex, q.UniqueIndex), hi = Math.Max(p.UniqueIndex, q.UniqueIndex);
        long key = ((long)lo << 32) | (uint)hi;
        if (edgeByPoints.TryGetValue(key, out int e)) return e;
        e = a.Count;
        a.Add(p);
        b.Add(q);
        edgeByPoints[key] = e;
        return e;
    }
}

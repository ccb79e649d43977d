using System.Numerics;

namespace Prismfall.Field;

/// <summary>
/// Welds the corners of all triangles into unique points: a corner joins the first stored point (in insertion order)
/// closer than one unit. A grid of one-unit cells finds the candidates, so welding stays linear; among the candidates
/// the earliest stored point wins, exactly as a walk over all stored points would choose.
/// </summary>
public sealed class UniquePointsHolder
{
    public const float EQUAL_VALUE = 1.0f;

    private static int _uniquePointIndexCounter;

    private readonly Dictionary<Vector3, UniquePointInfo> pointsDictionary = new();
    private readonly List<UniquePointInfo> orderedPoints = new();
    private readonly Dictionary<UniquePointInfo, int> insertionOrder = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<(int, int), List<UniquePointInfo>> grid = new();
    private readonly Dictionary<int, UniqueTriangle> trisDictionary = new();

    public static int UniquePointIndex() => _uniquePointIndexCounter++;

    public static bool IsEqualVertices(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < EQUAL_VALUE;

    public int Count => orderedPoints.Count;

    /// <summary>The unique point for this corner: the matching stored point (which takes its triangles) or the new one.</summary>
    public UniquePointInfo Add(UniquePointInfo pointInfo)
    {
        if (FindPoint(pointInfo.vertice, out var match))
        {
            foreach (var t in pointInfo.triangleSet) match!.AddTriangle(t);
            pointInfo.Clear();
            return match!;
        }
        if (!pointsDictionary.TryAdd(pointInfo.vertice, pointInfo)) return pointsDictionary[pointInfo.vertice];
        insertionOrder[pointInfo] = orderedPoints.Count;
        orderedPoints.Add(pointInfo);
        var cell = Cell(pointInfo.vertice);
        if (!grid.TryGetValue(cell, out var list)) grid[cell] = list = new List<UniquePointInfo>(2);
        list.Add(pointInfo);
        return pointInfo;
    }

    public void Add(UniqueTriangle triangle)
    {
        if (!trisDictionary.TryAdd(triangle.index, triangle)) Log.Warning("Triangle already exist");
    }

    /// <summary>Welds the three world corners of a live triangle and records it.</summary>
    public void AddTriangle(MeshTriangle triangle)
    {
        var p = triangle.Transform.Position;
        var corners = triangle.CurrentLocalVertices;
        var p0 = Add(new UniquePointInfo(p + corners[0], new HashSet<MeshTriangle> { triangle }));
        var p1 = Add(new UniquePointInfo(p + corners[1], new HashSet<MeshTriangle> { triangle }));
        var p2 = Add(new UniquePointInfo(p + corners[2], new HashSet<MeshTriangle> { triangle }));
        Add(new UniqueTriangle(triangle.TriangleIndex, p0, p1, p2, triangle));
    }

    /// <summary>The first stored point (in insertion order) closer than the weld distance.</summary>
    public bool FindPoint(Vector3 point, out UniquePointInfo? info)
    {
        info = null;
        int best = int.MaxValue;
        var (cx, cy) = Cell(point);
        for (int dx = -1; dx <= 1; dx++)
            for (int dy = -1; dy <= 1; dy++)
            {
                if (!grid.TryGetValue((cx + dx, cy + dy), out var list)) continue;
                foreach (var candidate in list)
                {
                    if (!IsEqualVertices(candidate.vertice, point)) continue;
                    int order = insertionOrder[candidate];
                    if (order < best) { best = order; info = candidate; }
                }
            }
        return info is not null;
    }

    public bool IsExistKey(Vector3 point, out Vector3 key)
    {
        if (pointsDictionary.ContainsKey(point)) { key = point; return true; }
        key = default;
        return false;
    }

    public UniqueTriangle? GetTriangle(int index)
    {
        if (trisDictionary.TryGetValue(index, out var t)) return t;
        Log.Warning(string.Format("No info with {0} index", index));
        return null;
    }

    public List<UniquePointInfo> UnicumPoints() => new(orderedPoints);

    public HashSet<UniquePointInfo> PointsSet() => new(orderedPoints);

    public IEnumerable<UniqueTriangle> Triangles() => trisDictionary.Values;

    private static (int, int) Cell(Vector3 p) => ((int)MathF.Floor(p.X / EQUAL_VALUE), (int)MathF.Floor(p.Y / EQUAL_VALUE));
}

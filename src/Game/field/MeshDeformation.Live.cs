using System.Numerics;

namespace Prismfall.Field;

// The live triangles as flat arrays: what the aim zones and the damage query read without asking the physics engine.
public sealed partial class MeshDeformation
{
    // ---- what the aim zones read: the live triangles' centres, without a physics query per grid point ----

    /// <summary>Live triangles in live-list order (the same as <see cref="CurrenteMeshTriangles"/> between damages).</summary>
    internal int LiveCount => liveArraysCount == currenteMeshTriangles.Count && !liveArraysStale ? liveArraysCount : RebuildAndCount();

    /// <summary>Where live triangle i stands, from the offset it had to the root when the live arrays were made.</summary>
    internal Vector2 LivePosition(int i, Vector2 root) => liveOffset[i] + root;

    /// <summary>The farthest any corner lies from its triangle's centre.</summary>
    internal float MaxCornerDistance => maxCornerDistance;

    /// <summary>False while <see cref="AffectMeshColliders"/> has the colliders off: a physics query would find none.</summary>
    internal bool CollidersEnabled => collidersEnabled;

    private int RebuildAndCount()
    {
        RebuildLiveArrays();
        return liveArraysCount;
    }

    private MeshTriangle? TriangleOf(Collider2D collider)
    {
        if (triangleByCollider.TryGetValue(collider, out var t)) return t;
        return collider.GameObject.GetComponent<MeshTriangle>();
    }

    /// <summary>Marks a live triangle as taken by this damage; false when it is not in the live list.</summary>
    private bool MarkTaken(MeshTriangle triangle)
    {
        int pos = Array.BinarySearch(liveIndex, 0, liveArraysCount, triangle.TriangleIndex);
        if (pos < 0 || !ReferenceEquals(currenteMeshTriangles[pos], triangle) || liveTaken[pos]) return false;
        liveTaken[pos] = true;
        return true;
    }

    /// <summary>
    /// Drops the marked triangles from the live list, keeping the order of the rest. The kept runs move as blocks:
    /// storing references one by one (each through the collector's write barrier) costs more than the rest of a damage.
    /// </summary>
    private void RemoveStampedFromLive()
    {
        var live = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(currenteMeshTriangles);
        int n = liveArraysCount, w = 0, i = 0;
        while (i < n)
        {
            if (liveTaken[i])
            {
                live[i].liveOwner = null;
                liveTaken[i] = false;
                i++;
                continue;
            }
            int runStart = i;
            while (i < n && !liveTaken[i]) i++;
            int runLength = i - runStart;
            if (w != runStart)
            {
                live.Slice(runStart, runLength).CopyTo(live.Slice(w));
                liveIndex.AsSpan(runStart, runLength).CopyTo(liveIndex.AsSpan(w));
                liveSquare.AsSpan(runStart, runLength).CopyTo(liveSquare.AsSpan(w));
                liveOffset.AsSpan(runStart, runLength).CopyTo(liveOffset.AsSpan(w));
            }
            w += runLength;
        }
        currenteMeshTriangles.RemoveRange(w, currenteMeshTriangles.Count - w);
        liveArraysCount = w;
    }


    /// <summary>A triangle moved on its own (a wave, a gathering): the next damage asks the physics engine instead.</summary>
    internal void MarkLiveArraysStale() => liveArraysStale = true;


    private void RebuildLiveArrays()
    {
        var live = currenteMeshTriangles;
        int n = live.Count;
        if (liveIndex.Length < n)
        {
            liveIndex = new int[n];
            liveSquare = new float[n];
            liveTaken = new bool[n];
            liveOffset = new Vector2[n];
        }
        bool sorted = true;
        for (int i = 1; i < n; i++)
            if (live[i - 1].TriangleIndex >= live[i].TriangleIndex) { sorted = false; break; }
        if (!sorted) live.Sort(static (a, b) => a.TriangleIndex.CompareTo(b.TriangleIndex));
        var root = Transform.Position;
        for (int i = 0; i < n; i++)
        {
            var t = live[i];
            liveIndex[i] = t.TriangleIndex;
            liveSquare[i] = t.TriangleSquare();
            liveTaken[i] = false;
            var p = t.Transform.Position;
            liveOffset[i] = new Vector2(p.X - root.X, p.Y - root.Y);
            var corners = t.CurrentLocalVertices;
            for (int k = 0; k < 3; k++) maxCornerDistance = MathF.Max(maxCornerDistance, new Vector2(corners[k].X, corners[k].Y).Length());
        }
        liveArraysCount = n;
        liveArraysStale = false;
    }
}

namespace Prismfall.Engine.Physics;

/// <summary>
/// Our broadphase for queries and trigger tracking: colliders by the square cells (game units) their world box covers.
/// Triggers live only here, never in Aether, so thousands of static triangle triggers cost Aether nothing, switch on and
/// off for the price of a few list operations, and are found by a query without walking Aether's tree.
/// </summary>
internal sealed class SpatialGrid
{
    private const float CellSize = 64f;
    private const float InvCell = 1f / CellSize;
    /// <summary>A collider covering more cells than this is kept in one list that every query looks at.</summary>
    private const int MaxCellsPerCollider = 1024;

    private readonly Dictionary<long, List<Collider2D>> cells = new();
    private readonly Stack<List<Collider2D>> pool = new();
    private readonly List<Collider2D> oversized = new();

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e8f, 1e8f) * InvCell);

    public void Update(Collider2D c, Aabb2D box)
    {
        int x0 = Cell(box.Min.X), y0 = Cell(box.Min.Y), x1 = Cell(box.Max.X), y1 = Cell(box.Max.Y);
        if (c.InGrid && x0 == c.GridX0 && y0 == c.GridY0 && x1 == c.GridX1 && y1 == c.GridY1) return;
        Remove(c);
        c.GridX0 = x0; c.GridY0 = y0; c.GridX1 = x1; c.GridY1 = y1;
        c.InGrid = true;
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider) { oversized.Add(c); return; }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                long key = Key(x, y);
                if (!cells.TryGetValue(key, out var list))
                {
                    list = pool.Count > 0 ? pool.Pop() : new List<Collider2D>(8);
                    cells[key] = list;
                }
                list.Add(c);
            }
    }

    public void Remove(Collider2D c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        if ((long)(c.GridX1 - c.GridX0 + 1) * (c.GridY1 - c.GridY0 + 1) > MaxCellsPerCollider) { oversized.Remove(c); return; }
        for (int x = c.GridX0; x <= c.GridX1; x++)
            for (int y = c.GridY0; y <= c.GridY1; y++)
            {
                long key = Key(x, y);
                if (!cells.TryGetValue(key, out var list)) continue;
                list.Remove(c);
                if (list.Count == 0) { cells.Remove(key); pool.Push(list); }
            }
    }

    /// <summary>Adds every collider whose cells meet the box to <paramref name="hits"/>, each once (by query stamp).</summary>
    public void Query(Aabb2D box, int stamp, List<Collider2D> hits)
    {
        int x0 = Cell(box.Min.X), y0 = Cell(box.Min.Y), x1 = Cell(box.Max.X), y1 = Cell(box.Max.Y);
        long span = (long)(x1 - x0 + 1) * (y1 - y0 + 1);
        if (span > cells.Count)
        {
            // A box larger than the occupied world: walk the occupied cells instead.
            foreach (var (key, list) in cells)
            {
                int x = (int)(key >> 32), y = (int)key;
                if (x < x0 || x > x1 || y < y0 || y > y1) continue;
                Collect(list, stamp, hits);
            }
        }
        else
        {
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    if (cells.TryGetValue(Key(x, y), out var list)) Collect(list, stamp, hits);
        }
        Collect(oversized, stamp, hits);
    }

    private static void Collect(List<Collider2D> list, int stamp, List<Collider2D> hits)
    {
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            hits.Add(c);
        }
    }

    public void Clear()
    {
        cells.Clear();
        oversized.Clear();
    }
}

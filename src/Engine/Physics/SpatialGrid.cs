namespace Prismfall.Engine.Physics;

/// <summary>
/// Our broadphase for queries and trigger tracking: colliders by the square cells (game units) their world box covers.
/// Triggers live only here, never in Aether, so thousands of static triangle triggers cost Aether nothing, switch on and
/// off for the price of a few list operations, and are found by a query without walking Aether's tree.
/// Each collider in the grid has a slot holding its box, and cells list slots: the trigger tracking drops a cell's
/// colliders by their boxes without touching the colliders themselves (most of a cell is not near the mover).
/// </summary>
internal sealed class SpatialGrid
{
    private const float CellSize = 64f;
    private const float InvCell = 1f / CellSize;
    /// <summary>A collider covering more cells than this is kept in one list that every query looks at.</summary>
    private const int MaxCellsPerCollider = 1024;
    /// <summary>A cell's first room: bombs piled against a wall gather a dozen colliders in one cell, and a list of
    /// eight grew in play.</summary>
    private const int FirstCellRoom = 16;
    /// <summary>Room a cell of lasting colliders keeps for bombs passing through: a cell of a picture's triangles filled
    /// to its room grew when the first bomb flew in.</summary>
    private const int PassingRoom = 8;

    private readonly Dictionary<long, List<int>> cells = new();
    private readonly Stack<List<int>> pool = new();
    private readonly List<int> oversized = new();
    private Collider2D?[] slotColliders = new Collider2D?[64];
    private Aabb2D[] slotBoxes = new Aabb2D[64];
    private readonly Stack<int> freeSlots = new(64);
    private int slotCount, listsMade;

    private static long Key(int x, int y) => ((long)x << 32) | (uint)y;

    private static int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e8f, 1e8f) * InvCell);

    /// <summary>Puts the collider in the cells its box covers; one that <paramref name="stays"/> (a picture's static
    /// triangle) leaves room in each cell for the few moving ones that pass through it.</summary>
    public void Update(Collider2D c, Aabb2D box, bool stays = false)
    {
        int x0 = Cell(box.Min.X), y0 = Cell(box.Min.Y), x1 = Cell(box.Max.X), y1 = Cell(box.Max.Y);
        if (c.InGrid && x0 == c.GridX0 && y0 == c.GridY0 && x1 == c.GridX1 && y1 == c.GridY1)
        {
            slotBoxes[c.GridSlot] = box;
            return;
        }
        Remove(c);
        int slot = TakeSlot(c);
        slotBoxes[slot] = box;
        c.GridX0 = x0; c.GridY0 = y0; c.GridX1 = x1; c.GridY1 = y1;
        c.InGrid = true;
        if ((long)(x1 - x0 + 1) * (y1 - y0 + 1) > MaxCellsPerCollider) { oversized.Add(slot); return; }
        for (int x = x0; x <= x1; x++)
            for (int y = y0; y <= y1; y++)
            {
                long key = Key(x, y);
                if (!cells.TryGetValue(key, out var list))
                {
                    if (pool.Count > 0) list = pool.Pop();
                    else
                    {
                        list = new List<int>(FirstCellRoom);
                        // Every list made may come back at once: the pool has room for all of them from the start.
                        pool.EnsureCapacity(++listsMade);
                    }
                    cells[key] = list;
                }
                list.Add(slot);
                if (stays && list.Capacity - list.Count < PassingRoom) list.Capacity = Math.Max(list.Capacity * 2, list.Count + PassingRoom);
            }
    }

    public void Remove(Collider2D c)
    {
        if (!c.InGrid) return;
        c.InGrid = false;
        int slot = c.GridSlot;
        if ((long)(c.GridX1 - c.GridX0 + 1) * (c.GridY1 - c.GridY0 + 1) > MaxCellsPerCollider) oversized.Remove(slot);
        else
        {
            for (int x = c.GridX0; x <= c.GridX1; x++)
                for (int y = c.GridY0; y <= c.GridY1; y++)
                {
                    long key = Key(x, y);
                    if (!cells.TryGetValue(key, out var list)) continue;
                    list.Remove(slot);
                    if (list.Count == 0) { cells.Remove(key); pool.Push(list); }
                }
        }
        slotColliders[slot] = null; // a removed collider is not kept alive by its old slot
        freeSlots.Push(slot);
        c.GridSlot = -1;
    }

    private int TakeSlot(Collider2D c)
    {
        int slot;
        if (freeSlots.Count > 0) slot = freeSlots.Pop();
        else
        {
            slot = slotCount++;
            if (slot == slotColliders.Length)
            {
                Array.Resize(ref slotColliders, slot * 2);
                Array.Resize(ref slotBoxes, slot * 2);
                freeSlots.EnsureCapacity(slot * 2); // every slot may be given back in one frame (a picture's blast)
            }
        }
        slotColliders[slot] = c;
        c.GridSlot = slot;
        return slot;
    }

    /// <summary>Adds every collider whose cells meet the box to <paramref name="hits"/>, each once (by query stamp).</summary>
    public void Query(Aabb2D box, int stamp, List<Collider2D> hits) => Query(box, stamp, hits, boxesMeet: false);

    /// <summary>As <see cref="Query(Aabb2D, int, List{Collider2D})"/>, but only colliders whose own box meets the box.</summary>
    public void QueryBoxes(Aabb2D box, int stamp, List<Collider2D> hits) => Query(box, stamp, hits, boxesMeet: true);

    private void Query(Aabb2D box, int stamp, List<Collider2D> hits, bool boxesMeet)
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
                Collect(list, box, boxesMeet, stamp, hits);
            }
        }
        else
        {
            for (int x = x0; x <= x1; x++)
                for (int y = y0; y <= y1; y++)
                    if (cells.TryGetValue(Key(x, y), out var list)) Collect(list, box, boxesMeet, stamp, hits);
        }
        Collect(oversized, box, boxesMeet, stamp, hits);
    }

    private void Collect(List<int> list, Aabb2D box, bool boxesMeet, int stamp, List<Collider2D> hits)
    {
        var colliders = slotColliders;
        var boxes = slotBoxes;
        for (int i = 0; i < list.Count; i++)
        {
            int slot = list[i];
            if (boxesMeet && !boxes[slot].Intersects(box)) continue;
            var c = colliders[slot]!;
            if (c.QueryStamp == stamp) continue;
            c.QueryStamp = stamp;
            hits.Add(c);
        }
    }

    public void Clear()
    {
        cells.Clear();
        oversized.Clear();
        Array.Clear(slotColliders);
        freeSlots.Clear();
        slotCount = 0;
    }
}

namespace Prismfall.Engine.Rendering;

/// <summary>
/// Triangles kept from frame to frame, each in a slot of three vertices, drawn whole as one command
/// (<see cref="RenderContext.AddRetained"/>). The window keeps its own copy on the GPU and rewrites only the slots changed
/// since it last drew the mesh, so a frame costs what changed, not how many triangles there are. An empty slot is three
/// equal points at the origin: it covers no pixel. A removed slot is handed out again, so a mesh that loses and regains
/// triangles keeps its size.
/// </summary>
public sealed class RetainedMesh
{
    private DrawVertex[] vertices;
    private bool[] used;
    private bool[] filled;
    private bool[] changed;
    private int[] changedSlots;
    private int changedCount;
    private bool changesSorted = true;
    private int slotCount;
    private int filledCount;
    // Removed slots below slotCount, reused last removed first.
    private int[] free;
    private int freeCount;

    public RetainedMesh(int capacity = 64)
    {
        capacity = Math.Max(1, capacity);
        vertices = new DrawVertex[capacity * 3];
        used = new bool[capacity];
        filled = new bool[capacity];
        changed = new bool[capacity];
        changedSlots = new int[capacity];
        free = new int[capacity];
    }

    /// <summary>Slots handed out so far (free ones included): what a draw covers, three vertices each.</summary>
    public int SlotCount => slotCount;

    /// <summary>Slots the vertex array can hold before it grows (the GPU copy is made this size).</summary>
    public int Capacity => filled.Length;

    /// <summary>Slots that hold a triangle (not empty).</summary>
    public int TriangleCount => filledCount;

    /// <summary>Moves on whenever a slot becomes filled or empty: a backend that draws only the filled slots lists them again.</summary>
    public long FilledVersion { get; private set; }

    /// <summary>Every slot's three vertices, in slot order: what is drawn.</summary>
    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, slotCount * 3);

    /// <summary>The whole vertex array for uploads (valid length: <see cref="Vertices"/>).</summary>
    public DrawVertex[] VertexArray => vertices;

    /// <summary>Set by <see cref="Release"/>: the window frees its copy.</summary>
    public bool Released { get; private set; }

    /// <summary>The window backend's GPU copy.</summary>
    public object? BackendHandle { get; set; }

    public ReadOnlySpan<DrawVertex> Triangle(int slot) => vertices.AsSpan(Check(slot) * 3, 3);

    public bool IsFilled(int slot) => filled[Check(slot)];

    /// <summary>A new empty slot.</summary>
    public int AddSlot()
    {
        int slot;
        if (freeCount > 0) slot = free[--freeCount];
        else
        {
            if (slotCount == filled.Length) Grow();
            slot = slotCount++;
        }
        used[slot] = true;
        return slot;
    }

    /// <summary>Empties the slot and gives it back for a later <see cref="AddSlot"/>.</summary>
    public void RemoveSlot(int slot)
    {
        Clear(CheckUsed(slot));
        used[slot] = false;
        free[freeCount++] = slot;
    }

    public void Set(int slot, in DrawVertex a, in DrawVertex b, in DrawVertex c)
    {
        int i = CheckUsed(slot) * 3;
        vertices[i] = a;
        vertices[i + 1] = b;
        vertices[i + 2] = c;
        if (!filled[slot]) { filled[slot] = true; filledCount++; FilledVersion++; }
        MarkChanged(slot);
    }

    /// <summary>New colours for a filled slot's three vertices, where they stand (a recolour needs no new corners).</summary>
    public void SetColors(int slot, Color32 a, Color32 b, Color32 c)
    {
        if (!filled[CheckUsed(slot)]) throw new InvalidOperationException($"slot {slot} is empty");
        int i = slot * 3;
        vertices[i].Color = a;
        vertices[i + 1].Color = b;
        vertices[i + 2].Color = c;
        MarkChanged(slot);
    }

    /// <summary>Empties the slot but keeps it (a hidden triangle).</summary>
    public void Clear(int slot)
    {
        if (!filled[Check(slot)]) return;
        vertices.AsSpan(slot * 3, 3).Clear();
        filled[slot] = false;
        filledCount--;
        FilledVersion++;
        MarkChanged(slot);
    }

    // ---- for backends ----

    /// <summary>The slots written since <see cref="AcceptChanges"/>, ascending, each once.</summary>
    public ReadOnlySpan<int> ChangedSlots
    {
        get
        {
            if (!changesSorted)
            {
                // Flashes mark a thousand slots a frame in no order: reading the marks in slot order is then
                // cheaper than sorting them.
                if (changedCount * 8 > slotCount)
                {
                    int w = 0;
                    for (int s = 0; s < slotCount; s++)
                        if (changed[s]) changedSlots[w++] = s;
                }
                else Array.Sort(changedSlots, 0, changedCount);
                changesSorted = true;
            }
            return changedSlots.AsSpan(0, changedCount);
        }
    }

    /// <summary>The backend has the current vertices.</summary>
    public void AcceptChanges()
    {
        for (int i = 0; i < changedCount; i++) changed[changedSlots[i]] = false;
        changedCount = 0;
        changesSorted = true;
    }

    /// <summary>The mesh will not be drawn again: the window frees its copy.</summary>
    public void Release() => Released = true;

    private void MarkChanged(int slot)
    {
        if (changed[slot]) return;
        changed[slot] = true;
        if (changedCount > 0 && changedSlots[changedCount - 1] > slot) changesSorted = false;
        changedSlots[changedCount++] = slot;
    }

    private int Check(int slot)
    {
        if ((uint)slot >= (uint)slotCount) throw new ArgumentOutOfRangeException(nameof(slot), slot, $"the mesh has {slotCount} slots");
        return slot;
    }

    // Writing a slot that was given back would hand out a filled slot later.
    private int CheckUsed(int slot)
    {
        if (!used[Check(slot)]) throw new InvalidOperationException($"slot {slot} was removed");
        return slot;
    }

    private void Grow()
    {
        int n = filled.Length * 2;
        Array.Resize(ref vertices, n * 3);
        Array.Resize(ref used, n);
        Array.Resize(ref filled, n);
        Array.Resize(ref changed, n);
        Array.Resize(ref changedSlots, n);
        Array.Resize(ref free, n);
    }
}

using System.Numerics;

namespace Prismfall.Field;

/// <summary>
/// Draws every resting triangle of a picture from one retained mesh with the picture's one material: one draw call, and
/// a frame rewrites only the triangles that changed since the last (moved, recoloured, hidden, taken out or brought
/// back), so a picture at rest costs the same at 500 triangles as at 20,000. Triangles tell it when they change, so they
/// must be children of this renderer's object. At rest the vertices are kept in world space and drawn as they are (the
/// very pixels of an unbatched draw); while the picture itself moves they are kept in this object's space and drawn with
/// its matrix, so a moving picture rewrites its slots twice, as it starts moving and as it comes to rest, not every
/// frame. A recolour (what flashes do to hundreds of triangles a frame) is written into the slot at once, while the
/// triangle is at hand; anything else is rewritten whole before the next draw.
/// </summary>
public sealed class PictureTrianglesRenderer : Renderer
{
    private readonly RetainedMesh mesh = new(256);
    private readonly List<MeshTriangle> changed = new();
    private MeshTriangle?[] bySlot = new MeshTriangle?[256];
    // The mesh whose corners a filled slot holds where its triangle stands; null until it is rewritten whole.
    private Mesh?[] placedMesh = new Mesh?[256];
    private int triangleCount;
    // The placement the slots were written under, and whether they hold world corners (at rest) or this object's own
    // (moving, drawn with its matrix).
    private long placedWorldVersion = -1;
    private bool slotsInWorld = true;
    private Matrix4x4 placedWorld = Matrix4x4.Identity;

    public int TriangleCount => triangleCount;

    /// <summary>What is drawn: a slot per triangle of the batch (tests read it; slots of triangles gone are empty).</summary>
    public RetainedMesh Mesh => mesh;

    /// <summary>The slot a triangle is drawn from; -1 when it is not in this batch.</summary>
    public int SlotOf(MeshTriangle triangle) => triangle.batch == this ? triangle.batchSlot : -1;

    /// <summary>The picture never leaves the view while it is played; culling it per triangle would cost more.</summary>
    public override Bounds Bounds => new(Transform.Position, new Vector3(1e6f, 1e6f, 1f));

    public void Add(MeshTriangle triangle)
    {
        if (triangle.batch is not null) return;
        int slot = mesh.AddSlot();
        if (slot >= bySlot.Length)
        {
            Array.Resize(ref bySlot, Math.Max(slot + 1, bySlot.Length * 2));
            Array.Resize(ref placedMesh, bySlot.Length);
        }
        bySlot[slot] = triangle;
        placedMesh[slot] = null;
        triangle.batch = this;
        triangle.batchSlot = slot;
        triangle.batchVisible = true;
        triangleCount++;
        triangle.WatchPlacement(true);
        MarkChanged(triangle);
        if (triangle.currentMeshRenderer is not null) triangle.currentMeshRenderer.Enabled = false;
    }

    public void Remove(MeshTriangle triangle)
    {
        if (triangle.batch != this) return;
        int slot = triangle.batchSlot;
        mesh.RemoveSlot(slot);
        bySlot[slot] = null;
        placedMesh[slot] = null;
        triangle.batch = null;
        triangle.batchSlot = -1;
        triangleCount--;
        triangle.WatchPlacement(false);
    }

    /// <summary>
    /// The triangle's colours or visibility changed. Colours alone go into its slot now; a slot that does not hold the
    /// triangle's corners where it stands (hidden, new, moved, another mesh) is rewritten whole before the next draw.
    /// </summary>
    internal void MarkChanged(MeshTriangle triangle)
    {
        if (!RecolourInPlace(triangle, out int slot)) return;
        var cols = triangle.CurrentColors;
        mesh.SetColors(slot, Color32.FromColor(cols[0]), Color32.FromColor(cols[1]), Color32.FromColor(cols[2]));
    }

    /// <summary><see cref="MarkChanged(MeshTriangle)"/> for a triangle painted one colour all over (every flash).</summary>
    internal void MarkRecoloured(MeshTriangle triangle, Color colour)
    {
        if (!RecolourInPlace(triangle, out int slot)) return;
        var c = Color32.FromColor(colour);
        mesh.SetColors(slot, c, c, c);
    }

    // Whether the triangle's new colours go into its slot now: not when it is queued for a whole rewrite already, nor
    // when the slot does not hold its corners where it stands (then it is queued).
    private bool RecolourInPlace(MeshTriangle triangle, out int slot)
    {
        slot = triangle.batchSlot;
        if (triangle.batchChangedIn == this) return false;
        if (triangle.batchVisible && triangle.CurrentMesh is { } m && ReferenceEquals(placedMesh[slot], m)) return true;
        MarkMoved(triangle);
        return false;
    }

    /// <summary>The triangle's corners changed (it moved): its slot is rewritten whole before the next draw.</summary>
    internal void MarkMoved(MeshTriangle triangle)
    {
        if (triangle.batchChangedIn == this) return;
        triangle.batchChangedIn = this;
        changed.Add(triangle);
    }

    protected override void Emit(RenderContext ctx)
    {
        WriteChanges();
        if (mesh.TriangleCount == 0) return;
        var mat = SharedMaterial ?? Material.Default;
        var keys = new DrawKeys(SortingLayer.GetLayerValueFromName(SortingLayerName), SortingOrder, ctx.DepthOf(Transform.Position));
        ctx.AddRetained(mesh, slotsInWorld ? Matrix4x4.Identity : Transform.LocalToWorldMatrix, mat, mat.MainTexture, keys, this);
    }

    private void WriteChanges()
    {
        // The picture itself moved: its slots go to its own space and follow its matrix until a frame finds it where
        // the last one left it; then they go back to world corners. A picture at rest never does either.
        long placed = Transform.WorldVersion;
        bool toWorld = placed == placedWorldVersion && !slotsInWorld;
        if (placedWorldVersion >= 0 && placed != placedWorldVersion && slotsInWorld || toWorld)
        {
            slotsInWorld = toWorld;
            for (int s = 0; s < mesh.SlotCount; s++)
                if (bySlot[s] is { } t) MarkMoved(t);
        }
        placedWorldVersion = placed;
        placedWorld = Transform.LocalToWorldMatrix;
        for (int i = 0; i < changed.Count; i++)
        {
            var t = changed[i];
            // Marked again elsewhere since, or taken out (its slot was emptied then).
            if (t.batchChangedIn != this) continue;
            t.batchChangedIn = null;
            if (t.batch == this) Write(t);
        }
        changed.Clear();
    }

    private void Write(MeshTriangle t)
    {
        var m = t.CurrentMesh;
        if (!t.batchVisible || m is null)
        {
            mesh.Clear(t.batchSlot);
            placedMesh[t.batchSlot] = null;
            return;
        }
        var world = SlotMatrix(t.Transform);
        var verts = m.Vertices;
        var cols = t.CurrentColors;
        var uvs = m.Uv;
        mesh.Set(t.batchSlot,
            new DrawVertex(Vector3.Transform(verts[0], world), uvs.Length > 0 ? uvs[0] : default, Color32.FromColor(cols[0])),
            new DrawVertex(Vector3.Transform(verts[1], world), uvs.Length > 1 ? uvs[1] : default, Color32.FromColor(cols[1])),
            new DrawVertex(Vector3.Transform(verts[2], world), uvs.Length > 2 ? uvs[2] : default, Color32.FromColor(cols[2])));
        placedMesh[t.batchSlot] = m;
    }

    // Where a triangle's corners go in its slot. A child's own matrix times this object's is the product its world
    // matrix is made of, so the corners at rest are exactly where the triangle stands.
    private Matrix4x4 SlotMatrix(Transform t)
    {
        var local = t.Parent == Transform ? t.LocalToParentMatrix : t.LocalToWorldMatrix * Transform.WorldToLocalMatrix;
        return slotsInWorld ? local * placedWorld : local;
    }

    // The window frees the GPU copy of a picture that is gone.
    protected override void OnDestroy() => mesh.Release();
}

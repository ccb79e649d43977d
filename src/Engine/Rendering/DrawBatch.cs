namespace Prismfall.Engine.Rendering;

/// <summary>
/// What the backend issues as one draw call. Triangles: <see cref="VertexCount"/> vertices (three per triangle, no
/// indices) from <see cref="VertexStart"/> in <see cref="DrawList.BatchVertices"/>, or, indexed, <see cref="IndexCount"/>
/// indices from <see cref="IndexStart"/> in <see cref="DrawList.BatchIndices"/>. Text: the command
/// <see cref="Command"/>. Retained: the command's mesh, <see cref="VertexCount"/> vertices from its first.
/// </summary>
public struct DrawBatch
{
    public DrawCommandKind Kind;
    public Material Material;
    public Texture Texture;
    public bool Clip;
    public Rect ClipRect;
    public int VertexStart, VertexCount;
    /// <summary>Triangles: its range in <see cref="DrawList.BatchIndices"/> (an indexed draw of <see cref="DrawList.IndexedVertices"/>).</summary>
    public int IndexStart, IndexCount;
    public int Command;
    /// <summary>How many commands were merged into it.</summary>
    public int CommandCount;
    /// <summary>
    /// Its commands sample more than one texture, all of <see cref="Texture"/>'s kind (<see cref="DrawList.JoinTextureLayers"/>):
    /// the backend draws them as layers of one texture array, each command's vertices with its own texture's layer.
    /// </summary>
    public bool Layered;
    // Its commands' places in DrawList.Order (first, one past the last), for writing its vertices when they are asked
    // for, and how many vertices those can make at most.
    internal int OrderFirst, OrderEnd, MaxVertices;
    // Where its commands can touch, in the pass's clip space, once asked for (a later command that overlaps none of
    // the batches after this one may join it): 0 not worked out, 1 known, 2 anywhere.
    internal byte BoundsState;
    internal float MinX, MinY, MaxX, MaxY;
}

using System.Numerics;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// One thing to draw. Triangles: <see cref="VertexStart"/>/<see cref="VertexCount"/> in <see cref="DrawList.Vertices"/>
/// and <see cref="IndexStart"/>/<see cref="IndexCount"/> in <see cref="DrawList.Indices"/> (indices relative to
/// VertexStart). Text: <see cref="Text"/>[TextStart..TextStart+TextLength] in <see cref="Font"/> at <see cref="FontSize"/>,
/// <see cref="Transform"/> maps the run's space (origin on the baseline at the pen start, x right, y up, one unit a
/// pixel of the font size) into the pass's space. Retained: <see cref="Retained"/>'s vertices, <see cref="Transform"/>
/// mapping the mesh's space into the pass's space.
/// Borrowed triangles (<see cref="BorrowedVertices"/> set) read the same ranges from the submitter's own arrays
/// instead: they are not in the list's buffers, and the arrays must hold until the list has been drawn.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Material Material;
    public Texture Texture;
    public int VertexStart, VertexCount, IndexStart, IndexCount;

    public Font? Font;
    public string? Text;
    public int TextStart, TextLength;
    public float FontSize;
    public Color Color;
    public Matrix4x4 Transform;

    public RetainedMesh? Retained;

    /// <summary>Triangles kept by their submitter (a particle system rebuilds its own each frame): no copy is made.</summary>
    public DrawVertex[]? BorrowedVertices;
    public int[]? BorrowedIndices;

    public int SortingLayer;
    public int SortingOrder;
    public float Depth;
    /// <summary>Submission order: ties keep it, so a canvas draws in hierarchy order.</summary>
    public int Sequence;

    /// <summary>Scissor (a mask) in the pass target's pixels, origin bottom-left.</summary>
    public bool Clip;
    public Rect ClipRect;

    /// <summary>The renderer or graphic that submitted it (tests look at it; the backend ignores it).</summary>
    public object? Source;

    // Where its vertices landed in the indexed layout (DrawList.IndexedVertices), once laid out.
    internal int IndexedStart;
}

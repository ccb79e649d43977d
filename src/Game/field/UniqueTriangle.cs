/*
 * Ties a picture triangle to its three corner points, which UniquePointsHolder.AddTriangle may
 * have welded with those of its neighbours, and is kept there under its index.
 */
namespace Prismfall.Field;

/// <summary>One picture triangle by its welded corners.</summary>
public sealed class UniqueTriangle
{
    public readonly int index;
    public readonly UniquePointInfo p0, p1, p2;
    public readonly MeshTriangle triangle;

    public UniqueTriangle(int index, UniquePointInfo p0, UniquePointInfo p1, UniquePointInfo p2, MeshTriangle triangle)
    {
        this.index = index;
        this.p0 = p0;
        this.p1 = p1;
        this.p2 = p2;
        this.triangle = triangle;
    }

    /// <summary>
    /// Two objects with one index share a hash, yet Equals keeps them apart by reference.
    /// </summary>
    public override int GetHashCode() => index;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
}

/*
 * Pairs a list of mesh triangles with a bomb, which may be null.
 */
using Prismfall.Bombs;

namespace Prismfall.Field;

/// <summary>What one damage took from the picture.</summary>
public sealed class DamageTrianglesInfo
{
    public SimpleBomb? simpleBomb;
    public List<MeshTriangle> triangles;

    public DamageTrianglesInfo(SimpleBomb? simpleBomb, List<MeshTriangle> triangles)
    {
        this.simpleBomb = simpleBomb;
        // Holds the caller's own list, not a copy, so later changes to it show here.
        this.triangles = triangles;
    }
}

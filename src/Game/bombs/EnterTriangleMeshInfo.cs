/*
 * Pairs a touched triangle with its collider; both fields are writable, so one record can be
 * refilled for each contact.
 */
using Prismfall.Field;

namespace Prismfall.Bombs;

/// <summary>One picture triangle a bomb's trigger touched.</summary>
public sealed class EnterTriangleMeshInfo
{
    public MeshTriangle? meshTrianle;
    public Collider2D? collider2d;

    public EnterTriangleMeshInfo(MeshTriangle? meshTrianle, Collider2D? collider2d)
    {
        this.meshTrianle = meshTrianle;
        this.collider2d = collider2d;
    }
}

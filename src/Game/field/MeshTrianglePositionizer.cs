/*
 * Holds two separately set offsets for one triangle and rebuilds its local position from the
 * stored start whenever either is set, so the offsets neither overwrite each other nor pile up.
 */
using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>Composes a triangle's local position from where it started and the wave and gathering offsets.</summary>
public sealed class MeshTrianglePositionizer
{
    private Vector3 waveOffset;
    private Vector3 flyOnOffset;
    private readonly Vector3 initialLocalPosition;
    private readonly MeshTriangle mesh;

    public MeshTrianglePositionizer(MeshTriangle mesh)
    {
        this.mesh = mesh;
        // Read only once, so whatever position the triangle has at construction becomes its base
        // for good.
        initialLocalPosition = mesh.Transform.LocalPosition;
    }

    public MeshTriangle Mesh => mesh;
    public Vector3 InitialLocalPosition => initialLocalPosition;

    public Vector3 WaveOffset
    {
        get => waveOffset;
        set { waveOffset = value; UpdatePosition(); }
    }

    public Vector3 FlyOnOffset
    {
        get => flyOnOffset;
        set { flyOnOffset = value; UpdatePosition(); }
    }

    public void UpdatePosition()
    {
        if (mesh.IsNull()) return;
        // Assigned, not added: start (1,0,0), fly-on (0,2,0) and wave (0,0,3) give (1,2,3);
        // zeroing the wave then gives (1,2,0).
        mesh.Transform.LocalPosition = initialLocalPosition + flyOnOffset + waveOffset;
        mesh.liveOwner?.MarkLiveArraysStale();
    }
}

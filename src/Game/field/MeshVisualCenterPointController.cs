using System.Numerics;
using Prismfall.App;
using Prismfall.Engine;

namespace Prismfall.Field;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public sealed class MeshVisualCenterPointController
{
    private Transform? point;

    public Vector3 MeshBouncePosition => point.IsAlive() ? point!.Position : Vector3.Zero;

    public void Initialize() => point = LevelChildParent.Create("CenterMeshBounce");
}

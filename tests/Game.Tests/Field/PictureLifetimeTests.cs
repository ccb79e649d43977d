using System.Numerics;
using System.Runtime.CompilerServices;
using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Game.Tests.Field;

public sealed class PictureLifetimeTests
{
    public enum Ending { DestroyedWhole, EveryTriangleBlastedFirst, CollidersSwitchedOffFirst, DestroyedWithRingsPending }

    // A world keeps making pictures, one a level: a destroyed one must leave nothing behind that holds it.
    [Theory]
    [InlineData(Ending.DestroyedWhole)]
    [InlineData(Ending.EveryTriangleBlastedFirst)]
    [InlineData(Ending.CollidersSwitchedOffFirst)]
    [InlineData(Ending.DestroyedWithRingsPending)]
    public void ADestroyedPictureIsCollectable(Ending ending)
    {
        using var w = PictureWorld.Grid(4, 4);
        var gone = BuildAndDestroyPicture(w.Host, ending);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive);
        Assert.Equal(32, w.Mesh.CurrenteMeshTriangles.Count);
    }

    // Not inlined: no local of the test method may hold the picture.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference BuildAndDestroyPicture(HeadlessHost host, Ending ending)
    {
        var mesh = FieldTemplates.CreateMeshDeformation(null)!;
        mesh.Initialize(PictureMeshAsset.CreateGrid(10, 10, 20f), 1f, new Vector2(0.5f, 0.5f),
            new Bounds(Vector3.Zero, new Vector3(1000f, 1000f, 0f)));
        host.Step(2);
        switch (ending)
        {
            case Ending.EveryTriangleBlastedFirst:
                mesh.DamageMesh(Vector3.Zero, 1000f, null);
                host.StepSeconds(3f); // the fly-off ends and the shards go
                Assert.True(mesh.IsMeshDestroyed);
                break;
            case Ending.CollidersSwitchedOffFirst:
                mesh.AffectMeshColliders(false); // as while the picture is shown or restored
                host.Step(2);
                break;
            case Ending.DestroyedWithRingsPending:
                mesh.DamageMesh(Vector3.Zero, 1000f, null); // the level is hidden while its last blast's rings wait
                Assert.True(mesh.ScheduledStepsOfLastDamage > 1);
                break;
        }
        // As the level's hide does it.
        mesh.Deinitialize();
        EngineObject.Destroy(mesh.GameObject);
        host.Step(2);
        return new WeakReference(mesh.GameObject);
    }
}

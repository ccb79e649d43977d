using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>The level's placed bombs: where and when they are made, and what cancels them.</summary>
public sealed class StaticBombsTests : IDisposable
{
    private readonly BombWorld world = new(withRules: false);

    // The level's own start has a spawn of its (empty) records waiting; the tests make their own.
    public StaticBombsTests() => world.Controllers.staticBombs.ClearBombsList();

    public void Dispose() => world.Dispose();

    private StaticBombsController Placed => world.Controllers.staticBombs;

    private static float SpawnDelay => DataStorage.Instance.ControllersSettings!.StaticBombsControllerSettings!.staticBombsSpawnDelay;

    private static List<StaticBombInfo> Two() =>
    [
        new StaticBombInfo { offset = new Vector3(10f, 20f, 5f) },
        new StaticBombInfo { offset = new Vector3(-30f, 0f, 0f) },
    ];

    private List<SimpleBomb> PlacedBombs()
    {
        var found = new List<SimpleBomb>();
        foreach (var bomb in world.Stopped.ActiveBombs)
            if (bomb.IsAlive() && bomb.BombType == BombType.StaticSmallGreen) found.Add(bomb);
        return found;
    }

    [Fact]
    public void TheBombsAreMadeLastRecordFirstAtTheirOffsetsFromThePictureAndScaleIn()
    {
        Placed.AddStaticBombsInfo(Two());
        List<StaticBombsInfoAndInstance>? made = null;
        Placed.SpawnBombsOnLevel(true, pairs => made = pairs);

        var mesh = world.Level.MeshPosition;
        Assert.NotNull(made);
        Assert.Equal(2, made!.Count);
        Assert.Equal(new Vector3(mesh.X - 30f, mesh.Y, 0f), made[0].Instance.Transform.Position);
        Assert.Equal(new Vector3(mesh.X + 10f, mesh.Y + 20f, 0f), made[1].Instance.Transform.Position);
        Assert.Same(Placed.BombsOnLevelInfo[1], made[0].Info);
        Assert.All(made, pair => Assert.Equal(BombType.StaticSmallGreen, pair.Instance.BombType));
        Assert.All(made, pair => Assert.Same(Placed.SpawnTransform, pair.Instance.Transform.Parent));

        var bomb = made[0].Instance;
        Assert.Equal(0.001f, bomb.Transform.LocalScale.X, 5);
        // And they stay there (a bomb made beside another was shown part way to the origin until the engine's fix).
        world.Step(30);
        Assert.True(Vector3.Distance(new Vector3(mesh.X - 30f, mesh.Y, 0f), made[0].Instance.Transform.Position) < 0.01f);
        Assert.True(Vector3.Distance(new Vector3(mesh.X + 10f, mesh.Y + 20f, 0f), made[1].Instance.Transform.Position) < 0.01f);
        world.StepSeconds(DataStorage.Instance.ControllersSettings!.StaticBombsControllerSettings!.appearBombDuration + 0.05f);
        Assert.Equal(1f, bomb.Transform.LocalScale.X, 4);
        // Placed bombs rest where they are put, so they chain at once.
        Assert.True(world.Stopped.IsStopped(bomb));

        // The records are not used up.
        Placed.SpawnBombsOnLevel(true, null);
        Assert.Equal(4, PlacedBombs().Count);
    }

    [Fact]
    public void ASpawnWaitsItsDelay()
    {
        Placed.AddStaticBombsInfo(Two());
        Placed.SpawnBombsOnLevel(false, null);
        world.StepSeconds(SpawnDelay - 0.1f);
        Assert.Empty(PlacedBombs());
        world.StepSeconds(0.15f);
        Assert.Equal(2, PlacedBombs().Count);
    }

    // A level that ends within the spawn delay clears its bombs; its spawn must not run later, in the next level, and
    // make that level's bombs a second time.
    [Fact]
    public void ALevelThatEndsWithinTheSpawnDelayDoesNotMakeTheNextLevelsBombsTwice()
    {
        Placed.AddStaticBombsInfo(Two());
        Placed.SpawnBombsOnLevel(false, null);
        world.StepSeconds(SpawnDelay * 0.5f);
        Placed.ClearBombsList();
        Assert.Empty(Placed.BombsOnLevelInfo);

        Placed.AddStaticBombsInfo(Two());
        Placed.SpawnBombsOnLevel(false, null);
        world.StepSeconds(SpawnDelay + 0.2f);
        Assert.Equal(2, PlacedBombs().Count);
    }

    [Fact]
    public void ATeardownWithinTheSpawnDelayMakesNoBomb()
    {
        Placed.AddStaticBombsInfo(Two());
        Placed.SpawnBombsOnLevel(false, null);
        world.StepSeconds(SpawnDelay * 0.5f);
        Placed.Deinitialize();
        world.StepSeconds(SpawnDelay + 0.2f);
        Assert.Empty(PlacedBombs());
    }

    [Fact]
    public void TheTeardownDestroysThePlacedBombsStillThereAndSkipsThoseThatWent()
    {
        Placed.AddStaticBombsInfo(Two());
        List<StaticBombsInfoAndInstance>? made = null;
        Placed.SpawnBombsOnLevel(true, pairs => made = pairs);
        world.Explosions.AddBombToExplosionQueue(made![0].Instance, 0f);
        world.Step();
        Assert.True(made[0].Instance.IsGone());

        // The next spawn lets go of the one that went off: level after level only the bombs still there are kept.
        Placed.SpawnBombsOnLevel(true, null);
        Assert.Equal(3, Placed.ExistedBombs.Count);
        // The one that went off may be among them again, handed out from its pool as a new bomb.
        Assert.All(Placed.ExistedBombs, b => Assert.True(b.IsInitialized));

        Placed.Deinitialize();
        Assert.True(made[1].Instance.IsGone());
        Assert.Empty(Placed.ExistedBombs);
    }
}

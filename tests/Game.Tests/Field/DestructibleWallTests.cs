using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Field;

public sealed class DestructibleWallTests : IDisposable
{
    private readonly FieldElementsWorld world = new();
    private readonly List<string> holds = new();
    // Off where a test counts the bytes of halts: the record's texts are made at each hold.
    private bool recordHolds = true;

    public DestructibleWallTests()
    {
        DestructibleStickyWall.OnBombHoldBegin += (bomb, spline, index) => { if (recordHolds) holds.Add($"begin {bomb.Name} {index}"); };
        DestructibleStickyWall.OnBombHoldEnd += bomb => { if (recordHolds) holds.Add($"end {bomb.Name}"); };
    }

    public void Dispose() => world.Dispose();

    private DestructibleStickyWall Wall(float width = 240f, Vector2? at = null, bool moving = false)
    {
        var record = world.Box(ObstacleType.DestructibleSticky, at ?? new Vector2(0f, 200f), width, ObstacleContent.DestructibleThickness);
        if (moving)
        {
            record.canMove = true;
            record.endOffset = record.offset + new Vector3(300f, 0f, 0f);
            record.moveDuration = 2f;
        }
        return (DestructibleStickyWall)world.Spawn(record)[0];
    }

    [Fact]
    public void TenWideWithCellsOfThreeHasFourCellsAndPointsThreeApart()
    {
        var template = (DestructibleStickyWall)ContentManagerTemplates.Of(ObstacleType.DestructibleSticky);
        var wall = EngineObject.Instantiate(template);
        wall.collidersSize = new Vector2(3f, 3f);
        wall.distanceBetweenPoints = 3f;
        wall.UpdateSettings(new BoxObstacleSettings { width = 10f, height = 4f });
        Assert.Equal([-3.5f, -0.5f, 2.5f, 5.5f], wall.Colliders.Select(c => c.Offset.X).ToArray());
        Assert.All(wall.Colliders, c => Assert.True(c.IsTrigger));
        var spline = wall.Spline!;
        Assert.Equal([-5f, -2f, 1f, 5f], Enumerable.Range(0, spline.PointCount).Select(i => spline.GetPosition(i).X).ToArray());
        // The slab is drawn as high as the record: the spline's heights are twice its own height per unit.
        Assert.Equal(2f, wall.WallHeight);
        Assert.All(Enumerable.Range(0, spline.PointCount), i => Assert.Equal(2f, spline.GetHeight(i)));
    }

    private SimpleBomb Bomb(string name, Vector3 at)
    {
        var bomb = world.Bombs.Create(BombType.Red, at);
        bomb.Name = name;
        return bomb;
    }

    [Theory]
    // Points every 36 across 240: -120, -84, -48, -12, 24, 60, then 120 (index 6).
    [InlineData(-118f, 0, -1, 1)]   // the first point never moves as a neighbour, nor has one on its left
    [InlineData(-86f, 1, -1, 2)]    // index 1: its left neighbour would be the first point, which stays
    [InlineData(-50f, 2, 1, 3)]
    [InlineData(118f, 6, 5, -1)]    // the last point: only its left neighbour
    public void AHitBendsTheNearestPointAndItsNeighbours(float x, int bent, int left, int right)
    {
        var wall = Wall();
        var bomb = Bomb("bomb", new Vector3(0f, -600f, 0f));
        wall.RunAnimation(new Vector3(x, 200f, 0f), bomb);
        Assert.Equal((bent, left, right), (wall.AnimatedIndex, wall.LeftAnimatedIndex, wall.RightAnimatedIndex));
        Assert.Equal([$"begin bomb {bent}"], holds);
        world.StepSeconds(0.11f);
        var spline = wall.Spline!;
        Assert.True(spline.GetPosition(bent).Y > 5f);
        for (int i = 0; i < spline.PointCount; i++)
            if (i != bent && i != left && i != right) Assert.Equal(0f, spline.GetPosition(i).Y);
        world.StepSeconds(0.6f);
        Assert.Equal([$"begin bomb {bent}", "end bomb"], holds);
        Assert.Equal(0f, spline.GetPosition(bent).Y);
    }

    [Fact]
    public void ASecondHitSnapsTheFirstBendBackAndEndsItsHoldBeforeTheNewOne()
    {
        var wall = Wall();
        wall.RunAnimation(new Vector3(-50f, 200f, 0f), Bomb("first", new Vector3(0f, -600f, 0f)));
        world.StepSeconds(0.1f);
        wall.RunAnimation(new Vector3(60f, 200f, 0f), Bomb("second", new Vector3(200f, -600f, 0f)));
        Assert.Equal(["begin first 2", "end first", "begin second 5"], holds);
        Assert.Equal(0f, wall.Spline!.GetPosition(2).Y);
    }

    [Fact]
    public void AMovingWallStopsMovingAtItsFirstBend()
    {
        var wall = Wall(moving: true);
        world.StepSeconds(0.3f);
        wall.RunAnimation(wall.Transform.Position, Bomb("bomb", new Vector3(0f, -600f, 0f)));
        var stoppedAt = wall.Transform.Position;
        world.StepSeconds(0.5f);
        Assert.Equal(stoppedAt, wall.Transform.Position);
    }

    [Theory]
    [InlineData(-110f, 30f, "EdgeMask")]
    [InlineData(108f, 30f, "EdgeMask")]
    [InlineData(0f, 30f, "InnerMask")]
    public void AKnockedOutEndCellGetsAnEdgeMaskAndAnyOtherAnInnerOne(float x, float radius, string mask)
    {
        var wall = Wall();
        var bomb = Bomb("bomb", new Vector3(x, 200f + 60f, 0f));
        bomb.SetAffectedRadius(radius + 60f);
        wall.ApplyDamage(bomb);
        var gone = wall.Colliders.Where(c => !c.Enabled).ToList();
        Assert.NotEmpty(gone);
        // The masks are made off with the cells; a knocked-out cell's shows.
        List<string> Shown() => wall.physicsRoot!.Transform.Children.Where(c => c.GameObject.ActiveSelf).Select(c => c.Name).ToList();
        var masks = Shown();
        Assert.Equal(gone.Count, masks.Count);
        Assert.Contains(mask, masks);
        // A cell is knocked out and masked once.
        wall.ApplyDamage(bomb);
        Assert.Equal(gone.Count, Shown().Count);
        Assert.Equal(wall.Colliders.Count, wall.physicsRoot!.Transform.ChildCount);
    }

    [Theory]
    [InlineData(60f, 40f, false)]    // blocks left between the holes: the wall stands
    [InlineData(110f, 110f, true)]   // every block gone: nothing of it stays drawn
    public void AWallLosingItsLastBlockFadesAwayAndOneWithBlocksLeftStands(float firstRadius, float secondRadius, bool gone)
    {
        var wall = Wall(width: 240f, at: new Vector2(0f, 0f));
        var first = Bomb("first", new Vector3(-60f, -60f, 0f));
        first.SetAffectedRadius(firstRadius);
        wall.ApplyDamage(first);
        var second = Bomb("second", new Vector3(60f, -60f, 0f));
        second.SetAffectedRadius(secondRadius);
        wall.ApplyDamage(second);
        Assert.Equal(gone, wall.Colliders.All(c => !c.Enabled));
        world.StepSeconds(DestructibleStickyWall.CrumbleDuration + 0.1f);

        var visual = wall.visualRoot!.GameObject;
        float Alpha() => visual.GetComponentsInChildren<SpriteRenderer>().Select(r => r.Color.A)
            .Concat(visual.GetComponentsInChildren<SpriteShape>().Select(r => r.EdgeColor.A)).Max();
        if (gone) Assert.Equal(0f, Alpha());
        else Assert.True(Alpha() > 0.5f);
    }

    [Fact]
    public void TheSecondWallToLoseItsLastBlockFadesWithoutAllocating()
    {
        var first = Wall(width: 240f, at: new Vector2(0f, 0f));
        var second = Wall(width: 240f, at: new Vector2(0f, 600f));
        var blast = Bomb("blast", new Vector3(0f, -60f, 0f));
        blast.SetAffectedRadius(200f);
        first.ApplyDamage(blast);
        world.StepSeconds(DestructibleStickyWall.CrumbleDuration + 0.1f);
        // Gone from the field, as a level's walls go: the second wall's masks show in the room the first one's had.
        EngineObject.Destroy(first.GameObject);
        world.StepSeconds(0.1f);

        blast.Transform.Position = new Vector3(0f, 540f, 0f);
        long before = GC.GetAllocatedBytesForCurrentThread();
        second.ApplyDamage(blast);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.True(second.Colliders.All(c => !c.Enabled));
        Assert.Equal(0, bytes);
        world.StepSeconds(DestructibleStickyWall.CrumbleDuration + 0.1f);
        Assert.All(second.visualRoot!.GameObject.GetComponentsInChildren<SpriteRenderer>(), r => Assert.Equal(0f, r.Color.A));
    }

    [Fact]
    public void EveryExplosionAsksEveryDestructibleWallInListOrderAndAFarOneTakesNothing()
    {
        var a = Wall(at: new Vector2(0f, 0f));
        var b = Wall(at: new Vector2(0f, 300f));
        var order = new List<DestructibleStickyWall>();
        a.OnDamageApplied += w => order.Add(w);
        b.OnDamageApplied += w => order.Add(w);
        var far = Bomb("far", new Vector3(400f, -700f, 0f));
        far.BombExploded();
        Assert.Equal([a, b], order);
        Assert.All(a.Colliders.Concat(b.Colliders), c => Assert.True(c.Enabled));
    }

    private SimpleBomb HeldBomb()
    {
        var bomb = world.Bombs.Create(BombType.Red, new Vector3(0f, -400f, 0f));
        bomb.Name = "held";
        bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 1500f);
        Assert.True(world.Bombs.Host.StepUntil(() => holds.Any(h => h.StartsWith("begin held")), 60));
        Assert.Equal(Vector2.Zero, bomb.Velocity);
        // At the wall's face, not inside or through it.
        Assert.InRange(bomb.Transform.Position.Y, -70f, 0f);
        Assert.True(Wall400.IsBombOnColliders(bomb));
        return bomb;
    }

    private DestructibleStickyWall Wall400 => (DestructibleStickyWall)world.Obstacles.ExistedObstacles[0];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ABombHeldByTheWallIsLetGoTheMomentTheBlocksUnderItAreGone(bool blastOverIt)
    {
        Wall(width: 400f, at: new Vector2(0f, 0f));
        var bomb = HeldBomb();
        var blast = Bomb("blast", blastOverIt ? new Vector3(0f, -100f, 0f) : new Vector3(400f, -700f, 0f));
        blast.BombExploded();
        Assert.Equal(!blastOverIt, Wall400.IsBombOnColliders(bomb));
        Assert.Equal(blastOverIt, world.Bombs.Events.Contains("stopped Red"));
        // Held, it goes off after its delay all the same.
        Assert.True(world.Bombs.Host.StepUntil(() => world.Bombs.Exploded.Contains(bomb), 90));
    }

    // Red bombs side by side, flying up at a wall from below it.
    private List<SimpleBomb> Volley(int count, float fromY)
    {
        var volley = new List<SimpleBomb>();
        for (int i = 0; i < count; i++)
            volley.Add(world.Bombs.Create(BombType.Red, new Vector3(-250f + 100f * i, fromY, 0f)));
        world.Step();
        foreach (var bomb in volley) bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 1500f);
        return volley;
    }

    // Each halt made the bend's steps, a bomb not made ahead its wait and its hold of the wall, and bombs held on one
    // wall at once joined its blasts as a multicast and had their splashes grow its effects' list: once a first wall
    // has held as many, a second wall's halts make nothing.
    [Theory]
    [InlineData(1)]
    [InlineData(6)]
    public void BombsHaltingOnASecondWallMakeNothing(int together)
    {
        // Cells without solid cores: the bombs halt on the triggers, and no new body contact is made with the second wall.
        var template = ContentManager.Instance.boxObstacles.OfType<DestructibleStickyWall>().Single();
        template.solidCellHeightMultiplier = 0f;
        Wall(width: 600f, at: new Vector2(0f, 0f));
        var second = Wall(width: 600f, at: new Vector2(0f, 700f));
        // The splashes' copies made ahead, as a level's first catapult starts them.
        var effects = ParticleSystemManager.Instance;
        effects.RestartPrefill();
        Assert.True(world.Bombs.Host.StepUntil(() => effects.IsPrefilled, 600));
        recordHolds = false;
        var warmUp = Volley(together, -400f);
        Assert.True(world.Bombs.Host.StepUntil(() => warmUp.All(b => b.Velocity == Vector2.Zero), 60));
        world.StepSeconds(0.6f);
        foreach (var bomb in warmUp) bomb.Release();
        world.StepSeconds(1f);

        var volley = Volley(together, 300f);
        long bytes = 0;
        for (int frame = 0; frame < 60 && volley.Any(b => b.Velocity != Vector2.Zero); frame++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            world.Step();
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.All(volley, b => Assert.Equal(Vector2.Zero, b.Velocity));
        Assert.Equal(0, bytes);
        // Each still hears the wall: a blast under them all lets every one go at once.
        world.Bombs.Events.Clear();
        var blast = Bomb("blast", new Vector3(0f, 600f, 0f));
        blast.SetAffectedRadius(400f);
        blast.BombExploded();
        Assert.Equal(together, world.Bombs.Events.Count(e => e == "stopped Red"));
        Assert.True(second.Colliders.All(c => !c.Enabled));
    }

    [Fact]
    public void ABombFliesThroughTheHoleABlastLeft()
    {
        var wall = Wall(width: 400f, at: new Vector2(0f, 0f));
        Bomb("blast", new Vector3(0f, -60f, 0f)).BombExploded();
        Assert.Contains(wall.Colliders, c => !c.Enabled);
        var small = world.Bombs.Create(BombType.SmallGreen, new Vector3(0f, -400f, 0f));
        small.MainRigidbody2D!.Velocity = new Vector2(0f, 1200f);
        world.StepSeconds(0.6f);
        Assert.True(small.Transform.Position.Y > 100f, "through the hole");
    }
}

/// <summary>The factory's obstacle template of a kind, as levels get them.</summary>
internal static class ContentManagerTemplates
{
    public static BoxObstacle Of(ObstacleType type) => ObstacleContent.Obstacles().First(o => o.ObstacleType == type);
}

/*
 * Tests sticky walls: how their spline is laid out, how a hit bends it and holds the bomb, and how
 * the idle wave and goo run. Most hit tests call RunCollisionAnimation with a chosen hit point
 * while the bomb itself waits far away; the last two launch a bomb and let physics find the wall.
 * The constructor listens to the hold events of AnimatedBoxObstacle and writes them to one list,
 * so tests can check the order, the bomb and the carrying point. Time moves only when a test steps
 * the world.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;

namespace Prismfall.Game.Tests.Field;

public sealed class StickyWallTests : IDisposable
{
    private readonly FieldElementsWorld world = new();
    /// <summary>
    /// Hold events in the order they came: "begin", the bomb's name and the carrying point's index,
    /// or "end" and the name. One hit logs its begin twice, so the tests expect lines in pairs.
    /// </summary>
    private readonly List<string> holds = new();

    public StickyWallTests()
    {
        AnimatedBoxObstacle.OnBombHoldBegin += (bomb, spline, index) => holds.Add($"begin {bomb.Name} {index}");
        AnimatedBoxObstacle.OnBombHoldEnd += bomb => holds.Add($"end {bomb.Name}");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Points start at the left end and follow at the spacing, and the last one is put on the right
    /// end. For width 10 and spacing 3, three whole gaps fit: -5, -2, 1, and then 5 rather than 4,
    /// so the last gap takes up the leftover unit. Width 9 divides evenly and leaves nothing over.
    /// </summary>
    [Theory]
    [InlineData(10f, 3f, new[] { -5f, -2f, 1f, 5f })]
    [InlineData(9f, 3f, new[] { -4.5f, -1.5f, 1.5f, 4.5f })]
    [InlineData(6f, 6f, new[] { -3f, 3f })]
    // Narrower than the spacing: the end point goes in at index 0, ahead of the start.
    [InlineData(2f, 3f, new[] { 1f, -1f })]
    public void TheSplineIsLaidAcrossTheWidthWithBrokenEnds(float width, float spacing, float[] xs)
    {
        var spline = new Spline();
        WallSpline.Build(spline, width, spacing, 0.5f, 1f);
        Assert.Equal(xs, Enumerable.Range(0, spline.PointCount).Select(i => spline.GetPosition(i).X).ToArray());
        for (int i = 0; i < xs.Length; i++)
        {
            // Judged by index, not by position, so for the narrow wall, whose points are in
            // reverse order, both still count as ends.
            bool end = i == 0 || i == xs.Length - 1;
            Assert.Equal(end ? ShapeTangentMode.Broken : ShapeTangentMode.Continuous, spline.GetTangentMode(i));
            Assert.Equal(new Vector3(-0.5f, 0f, 0f), spline.GetLeftTangent(i));
            Assert.Equal(new Vector3(0.5f, 0f, 0f), spline.GetRightTangent(i));
            Assert.Equal(1f, spline.GetHeight(i));
        }
    }

    /// <summary>
    /// A sticky wall centred on (0, 200) unless told otherwise. The hit tests count on the default
    /// width of 200, which puts its six points at fixed places.
    /// </summary>
    private AnimatedBoxObstacle Wall(float width = 200f, float angle = 0f, Vector2? at = null)
        => (AnimatedBoxObstacle)world.Spawn(world.Box(ObstacleType.Sticky, at ?? new Vector2(0f, 200f), width, ObstacleContent.StickyThickness, angle))[0];

    // The goo wells up along the whole wall, however wide: its emitter takes the wall's width.
    [Theory]
    [InlineData(200f, 0f)]
    [InlineData(420f, 30f)]
    public void TheIdleGooIsStretchedAlongTheWall(float width, float angle)
    {
        var wall = Wall(width, angle);
        // Gives the emitter time to fill, so that the spread is measured over many births.
        world.StepSeconds(2f);
        var goo = Assert.IsType<StickyVfxHandler>(wall.idleEffectInfo.EffectHandler);
        var system = goo.changableSystem!;
        Assert.Equal(width, system.Shape.Scale.X);
        // Along the wall, the births spread over most of its width.
        var toWall = Matrix4x4.Invert(wall.Transform.LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;
        float min = float.MaxValue, max = float.MinValue;
        foreach (var particle in system.Particles)
        {
            // From the emitter's space to the world and on into the wall's space, where x runs
            // along the wall whatever its angle. Measured in the world, the wall turned by 30
            // degrees would look shorter than it is.
            float x = Vector3.Transform(Vector3.Transform(particle.Position, system.Transform.LocalToWorldMatrix), toWall).X;
            min = MathF.Min(min, x);
            max = MathF.Max(max, x);
        }
        // Checked before the spread, because with no particles min and max would still hold their
        // starting values.
        Assert.True(system.ParticleCount > 10, $"{system.ParticleCount} particles");
        // Births are random and seldom reach both ends, so 70 percent is enough; for the 200-wide
        // wall the spread must lie between 140 and 210.
        Assert.InRange(max - min, width * 0.7f, width * 1.05f);
    }

    // The bomb waits far from the wall (its own sticky component must not take part); the hit point is given.
    private SimpleBomb BombAt(Vector3 position, Vector2 flight, string name = "bomb")
    {
        // Made 700 units below the given position. Callers add the same 700 back when they pass
        // the hit point, so the two numbers must change together.
        var bomb = world.Bombs.Create(BombType.Red, position - new Vector3(0f, 700f, 0f));
        bomb.Name = name;
        bomb.VelocityBeforeCurrentFrame = flight;
        return bomb;
    }

    [Theory]
    // Points of a 200-wide wall every 40: -100, -60, -20, 20, 60, 100.
    [InlineData(-25f, 1, 2, 2)]   // nearer the left one: it carries the bomb
    [InlineData(5f, 2, 3, 3)]     // nearer the right one
    [InlineData(-98f, 0, 1, 0)]   // at the first point: it and its right neighbour
    public void AHitBendsThePointsEitherSideAndTheNearerCarriesTheBomb(float x, int leftIndex, int rightIndex, int carried)
    {
        var wall = Wall();
        var bomb = BombAt(new Vector3(x, 200f, 0f), new Vector2(0f, 1000f));
        wall.RunCollisionAnimation(bomb.Transform.Position + new Vector3(0f, 700f, 0f), bomb);
        // For x = -25 the points either side are 1 at -60 and 2 at -20; point 2 is 5 away against
        // 35, so it carries. For x = 5 they are 2 at -20 and 3 at 20, at 25 and 15, so 3 carries.
        Assert.Equal(carried, wall.AnimatedIndex);
        Assert.Equal([$"begin bomb {carried}", $"begin bomb {carried}"], holds);
        // Stops in the middle of the bend, while the points are still pushed out of line.
        world.StepSeconds(0.15f);
        var spline = wall.Splines[0];
        // Pushed along the flight (up), the outer neighbours less, the rest not at all.
        Assert.True(spline.GetPosition(leftIndex).Y > 1f);
        Assert.True(spline.GetPosition(rightIndex).Y > 1f);
        // Points more than one place outside the hit pair must be at exactly 0, so the bend
        // reaches one neighbour on each side and no further.
        for (int i = 0; i < spline.PointCount; i++)
            if (i < leftIndex - 1 || i > rightIndex + 1) Assert.Equal(0f, spline.GetPosition(i).Y);
        // A pair at the left end has no outer neighbour on that side, so the one on the right is
        // checked.
        if (leftIndex == 0) Assert.True(spline.GetPosition(rightIndex + 1).Y > 0f);
        world.StepSeconds(1f);
        Assert.Equal(2, holds.Count(h => h == "end bomb"));
    }

    [Fact]
    public void AHitWithNoPointToItsRightHoldsTheBombButNeverReleasesIt()
    {
        var wall = Wall();
        // x = 130 lies beyond the last point, index 5 at 100, so there is nothing to its right to
        // make up a pair.
        var bomb = BombAt(new Vector3(130f, 200f, 0f), new Vector2(0f, 1000f));
        wall.RunCollisionAnimation(bomb.Transform.Position + new Vector3(0f, 700f, 0f), bomb);
        // Longer than the 1.15 s after which an ordinary hit in the test above has logged both its
        // ends, so a late end would have shown up.
        world.StepSeconds(1.5f);
        Assert.Equal(["begin bomb 5", "begin bomb 5"], holds);
    }

    [Fact]
    public void ASecondHitWhileTheBendRunsEndsTheFirstHoldAtOnce()
    {
        var wall = Wall();
        var first = BombAt(new Vector3(-25f, 200f, 0f), new Vector2(0f, 1000f), "first");
        // x = 50 lies between point 3 at 20 and point 4 at 60, and 60 is nearer, hence index 4 in
        // the expected lines.
        var second = BombAt(new Vector3(50f, 200f, 0f), new Vector2(0f, 1000f), "second");
        wall.RunCollisionAnimation(first.Transform.Position + new Vector3(0f, 700f, 0f), first);
        world.StepSeconds(0.1f);
        wall.RunCollisionAnimation(second.Transform.Position + new Vector3(0f, 700f, 0f), second);
        // The order matters: both ends of the first hold come before the second bomb's begins, so
        // the wall never carries two bombs at a time.
        Assert.Equal(["begin first 2", "begin first 2", "end first", "end first", "begin second 4", "begin second 4"], holds);
    }

    [Fact]
    public void ABendEndingAfterItsBombWentBackToThePoolLeavesTheBombsNextLifeHeld()
    {
        // Two walls far enough apart to be hit separately. Each hit lands 25 left of its wall's
        // centre, the same spot as in the tests above.
        var first = Wall(at: new Vector2(-300f, 200f));
        var second = Wall(at: new Vector2(300f, 200f));
        var bomb = BombAt(new Vector3(-325f, 200f, 0f), new Vector2(0f, 1000f));
        first.RunCollisionAnimation(bomb.Transform.Position + new Vector3(0f, 700f, 0f), bomb);
        world.StepSeconds(0.2f);
        bomb.Release();
        var again = BombAt(new Vector3(275f, 200f, 0f), new Vector2(0f, 1000f));
        // The rest of the test depends on the pool handing back the very same object; with a new
        // bomb the first wall's end could not touch it.
        Assert.Same(bomb, again);
        // Cleared after the release, so the count at the end sees only what follows the second
        // hit.
        holds.Clear();
        second.RunCollisionAnimation(again.Transform.Position + new Vector3(0f, 700f, 0f), again);
        // The component that holds the bomb to a wall; its IsCaptured shows the hold directly,
        // without going by the events.
        var ride = again.logicBombComponents!.OfType<BombStickObjectBounce>().Single();
        Assert.True(ride.IsCaptured);
        // The first wall's bend ends here, the second's 0.2 s later.
        world.StepSeconds(0.5f);
        Assert.True(ride.IsCaptured, "the first wall's late end let go of the bomb's next life");
        world.StepSeconds(0.5f);
        Assert.False(ride.IsCaptured);
        Assert.Equal(2, holds.Count(h => h == "end bomb"));
    }

    [Theory]
    [InlineData(0f, 0f, -1f)]
    [InlineData(90f, -1f, 0f)]
    public void ThePointsArePushedAlongTheFlightInTheWallsOwnSpace(float angle, float x, float y)
    {
        var wall = Wall(angle: angle);
        var record = new AnimatedBoxObstacle.AnimatedPointData { index = 2 };
        // The flight is straight down in the world. For a wall turned by 90 degrees, whose own x
        // axis points up, that becomes (-1, 0) in its space.
        wall.SetupAnimationData(record, wall.Splines[0], new Vector2(0f, -700f), true);
        // Dividing by the wall's magnitude leaves the bare direction. Its length is 1 although the
        // flight's speed is 700, so a faster bomb doesn't push the points further.
        var push = (record.endPosition - record.defaultPosition) / wall.animateMagnitude;
        Assert.Equal(x, push.X, 4);
        Assert.Equal(y, push.Y, 4);
        Assert.True(record.shouldAnimateNeighbor);
        // Point 2 passes the bend on to point 1. Point 0 below is set up with false and gets no
        // neighbour.
        Assert.Equal(1, record.neighborIndex);
        var end = new AnimatedBoxObstacle.AnimatedPointData { index = 0 };
        wall.SetupAnimationData(end, wall.Splines[0], new Vector2(0f, -700f), false);
        Assert.False(end.shouldAnimateNeighbor);
    }

    /// <summary>
    /// The two kinds of sticky wall are separate types, each with its own id, so the type decides
    /// where to read it. Other obstacles throw rather than give an id that no tween has.
    /// </summary>
    private static object IdleId(Obstacle wall) => wall switch
    {
        AnimatedBoxObstacle sticky => sticky.IdleTweenId,
        DestructibleStickyWall destructible => destructible.IdleTweenId,
        _ => throw new ArgumentException("not a sticky wall"),
    };

    private static Spline SplineOf(Obstacle wall) => wall is AnimatedBoxObstacle s ? s.Splines[0] : ((DestructibleStickyWall)wall).Spline!;

    /// <summary>
    /// The rows pair equal and unequal kinds of wall, so an id shared within one type or across
    /// both would be caught.
    /// </summary>
    [Theory]
    [InlineData(ObstacleType.Sticky, ObstacleType.Sticky)]
    [InlineData(ObstacleType.DestructibleSticky, ObstacleType.Sticky)]
    [InlineData(ObstacleType.Sticky, ObstacleType.DestructibleSticky)]
    public void EachWallOwnsItsIdleWaveSoOneWallsEndLeavesTheOthersRippling(ObstacleType gone, ObstacleType stays)
    {
        var a = world.Spawn(world.Box(gone, new Vector2(0f, 100f), 200f, 36f))[0];
        var b = world.Spawn(world.Box(stays, new Vector2(0f, 400f), 200f, 36f))[0];
        Assert.True(Tweens.IsTweening(IdleId(a)));
        Assert.True(Tweens.IsTweening(IdleId(b)));
        EngineObject.Destroy(a.GameObject);
        // Destroy takes effect as the world steps, so the tween is looked for only after that.
        world.Step();
        Assert.False(Tweens.IsTweening(IdleId(a)));
        Assert.True(Tweens.IsTweening(IdleId(b)));
        var spline = SplineOf(b);
        float before = spline.GetHeight(1);
        world.StepSeconds(0.3f);
        // Being registered isn't enough: the height has to change over time, which shows that the
        // wave really runs. The first and last points keep equal heights while it does.
        Assert.NotEqual(before, spline.GetHeight(1));
        Assert.Equal(spline.GetHeight(spline.PointCount - 1), spline.GetHeight(0));
    }

    [Fact]
    public void ABombHeldByAMovingStickyWallIsCarriedAlongUntilItGoesOff()
    {
        var record = world.Box(ObstacleType.Sticky, new Vector2(0f, 0f), 300f, ObstacleContent.StickyThickness);
        record.canMove = true;
        // The wall travels 400 units to the right in 1.6 s, starting from its own offset.
        record.endOffset = record.offset + new Vector3(400f, 0f, 0f);
        record.moveDuration = 1.6f;
        var wall = (AnimatedBoxObstacle)world.Spawn(record)[0];
        // Launched from straight below where the wall is now, fast enough to reach it before it
        // has moved far.
        var bomb = world.Bombs.Create(BombType.Red, new Vector3(wall.Transform.Position.X, -400f, 0f));
        bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 1600f);
        Assert.True(world.Bombs.Host.StepUntil(() => holds.Count > 0, 60), "the wall takes the bomb");
        // Both starting places are taken at the moment of the hold, so only the distance covered
        // together is compared.
        float bombFrom = bomb.Transform.Position.X, wallFrom = wall.Transform.Position.X;
        float bombTo = bombFrom, wallTo = wallFrom;
        // Through the bend and after it, up to the moment it goes off.
        for (int frame = 0; frame < 50 && !world.Bombs.Exploded.Contains(bomb) && bomb.IsAlive(); frame++)
        {
            bombTo = bomb.Transform.Position.X;
            wallTo = wall.Transform.Position.X;
            world.Step();
        }
        // Makes sure the wall moved at all; with both standing still the comparison below would
        // prove nothing.
        Assert.True(wallTo - wallFrom > 100f, "the wall moved on");
        // Within a frame's move of the wall.
        Assert.InRange(bombTo - bombFrom, wallTo - wallFrom - 10f, wallTo - wallFrom + 10f);
    }

    [Fact]
    public void ARedBombLaunchedAtAStickyWallStopsOnItRidesTheBendAndGoesOffAfterItsDelay()
    {
        var wall = Wall(width: 500f, at: new Vector2(0f, 0f));
        var bomb = world.Bombs.Create(BombType.Red, new Vector3(10f, -400f, 0f));
        bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 1600f);
        Assert.True(world.Bombs.Host.StepUntil(() => holds.Count > 0, 60), "the wall takes the bomb");
        // The hold stops the bomb dead although it arrived at 1600 units a second.
        Assert.Equal(Vector2.Zero, bomb.Velocity);
        float restY = bomb.Transform.Position.Y;
        // Stopped at the slime, not through it.
        Assert.InRange(restY, -ObstacleContent.StickyThickness - 30f, 0f);
        world.StepSeconds(0.15f);
        // The bomb has no speed of its own by now, so a higher position can only come from the
        // bending point that carries it.
        Assert.True(bomb.Transform.Position.Y > restY + 2f, "the bend carries the bomb on");
        Assert.True(world.Bombs.Host.StepUntil(() => world.Bombs.Exploded.Contains(bomb), 120));
        Assert.True(wall.IsAlive(), "the wall takes no damage");
    }
}

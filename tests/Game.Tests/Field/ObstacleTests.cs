/*
 * Checks level obstacles from their records to their removal: placing, swinging, moving, the
 * appear chain, the scale-out at the end of a level, and destruction by a powered bomb. Most tests
 * build a record with world.Box, hand it to the world's obstacle controller, then step simulated
 * time and read transforms, colliders and the controller's live list. Removal has two stages that
 * the tests keep apart: the list empties at once, while the object itself goes later. The side
 * borders at the end are made from their template without records.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Field;

public sealed class ObstacleTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no obstacle, bomb or tween
    /// count carries over from one case to the next.
    /// </summary>
    private readonly FieldElementsWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// The expected angle is the start shifted by the same whole turns that separate the target
    /// from its reading in 0 to 360. A target of -90 reads as 270, one turn up, so 0 becomes 360; a
    /// target of 360 reads as 0, one turn down, so 30 becomes -330. The way back then mirrors the
    /// way out.
    /// </summary>
    [Theory]
    [InlineData(0f, -90f, 360f)]
    [InlineData(30f, 360f, -330f)]
    [InlineData(30f, 90f, 30f)]
    [InlineData(200f, 10f, 200f)]
    public void TheSwingReturnsToTheAngleTheTransformReportsAfterIt(float start, float target, float expected)
        => Assert.Equal(expected, BoxObstacle.ReturnAngle(start, target));

    [Fact]
    public void ASwingToANegativeAngleGoesThereAndComesBackTheShortWay()
    {
        var record = world.Box(ObstacleType.Wall, new Vector2(0f, 0f), 200f, 30f);
        record.canRotate = true;
        record.angleToRotate = -90f;
        record.rotateDuration = 0.5f;
        record.delayBetweenRotationSteps = 0.5f;
        world.Obstacles.CreateLevelObstacles([record], true);
        var wall = (BoxObstacle)world.Obstacles.ExistedObstacles[0];
        world.Step();
        // The wall waits 0.5 s, swings until 1.0 s, rests until 1.5 s and is back at 2.0 s. The
        // three readings fall at about 1.25, 1.75 and 2.25 s: at rest, halfway back and home.
        world.StepSeconds(0.5f + 0.75f);
        // Resting at -90, which the transform reports as 270; then back up through 315 to 360.
        Assert.Equal(270f, wall.Transform.EulerAngles.Z, 1);
        world.StepSeconds(0.5f);
        // Going back the long way, down from 270 to 0, would read about 135 here and fall outside
        // the range.
        Assert.InRange(wall.Transform.EulerAngles.Z, 271f, 359f);
        world.StepSeconds(0.5f);
        float z = wall.Transform.EulerAngles.Z;
        Assert.True(z < 1f || z > 359f, $"back at rest, not {z}");
    }

    [Fact]
    public void RecordsPlaceSizeAndTurnTheirObstaclesAndAKindWithoutATemplateIsSkipped()
    {
        var at = new Vector2(120f, 40f);
        // Two records go in but one obstacle comes out, as the None kind has no template. The size
        // lands on the collider and the sprite, while the visual's scale stays at one.
        var spawned = world.Spawn(world.Box(ObstacleType.None, at, 100f, 20f), world.Box(ObstacleType.Wall, at, 240f, 36f, 30f));
        var wall = Assert.IsType<BoxObstacle>(Assert.Single(spawned));
        Assert.Same(world.Obstacles.SpawnTransform, wall.Transform.Parent);
        Assert.Equal("ObstaclesParent", wall.Transform.Parent!.Name);
        Assert.Equal(at.X, wall.Transform.Position.X, 3);
        Assert.Equal(at.Y, wall.Transform.Position.Y, 3);
        Assert.Equal(30f, wall.Transform.EulerAngles.Z, 3);
        Assert.Equal(new Vector2(240f, 36f), ((BoxCollider2D)wall.Collider2D!).Size);
        Assert.Equal(new Vector2(240f, 36f), wall.spriteRenderers[0].Size);
        Assert.Equal(Vector3.One, wall.VisualRoot!.LocalScale);
        Assert.Same(world.Level.ObstacleComponents, world.Obstacles.ExistedObstacles);
    }

    [Fact]
    public void ObstaclesRemovedBeforeTheirTurnToAppearStayDownAndStartNoLoops()
    {
        var record = world.Box(ObstacleType.Wall, new Vector2(0f, 100f), 200f, 30f);
        record.canMove = true;
        record.endOffset = record.offset + new Vector3(200f, 0f, 0f);
        record.moveDuration = 1f;
        world.Obstacles.CreateLevelObstacles([record], false);
        var wall = (BoxObstacle)world.Obstacles.ExistedObstacles[0];
        // No frame has run since the spawn, so the appear chain is still waiting. The list is
        // empty straight away, but the wall object lives on until its own removal ends, which is
        // why its visual can still be read below.
        world.Obstacles.DestroyAllObstacles(false);
        Assert.Empty(world.Obstacles.ExistedObstacles);

        // The appear chain still comes round after the spawn delay: it must not bring back what was taken away.
        var visual = wall.VisualRoot!;
        world.Step(2);
        Assert.Equal(CommonUtility.MINIMAL_SCALE, visual.LocalScale);
        Assert.Equal(0, Tweens.Count(wall));
        world.StepSeconds(2f);
        Assert.True(wall.IsNull());
    }

    // The scale-outs are made as the obstacles spawn: a won level's clean-up made a closure and two calls for each.
    [Fact]
    public void TheEndOfALevelScalesEveryObstacleOutWithItsCollidersOffAndMakesNothing()
    {
        var wall = (BoxObstacle)world.Spawn(world.Box(ObstacleType.Wall, new Vector2(0f, 100f), 200f, 30f))[0];
        world.Spawn(world.Box(ObstacleType.Wall, new Vector2(0f, 400f), 200f, 30f));
        // The level's tweens, as it makes them ahead.
        Tweens.Reserve(Tweens.ActiveCount + 4);
        // Nothing may stand between this reading and the measured call, since everything allocated
        // on the thread counts. The tween room is reserved beforehand so that growing it is not
        // charged to the clean-up.
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Obstacles.DestroyAllObstacles(false);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.False(wall.Collider2D!.Enabled);
        Assert.False(wall.Trigger2D!.Enabled);
        Assert.Empty(world.Level.ObstacleComponents);
        world.StepSeconds(0.15f);
        // Strictly between the two ends: the scale-out is under way, neither finished nor still to
        // begin.
        Assert.InRange(wall.Transform.LocalScale.X, 0.002f, 0.999f);
        world.StepSeconds(1f);
        Assert.True(wall.IsNull());
    }

    [Fact]
    public void ABombPoweredByAnAbilityAreaRemovesTheObstacleItEntersFromBothLists()
    {
        var keep = world.Spawn(world.Box(ObstacleType.Wall, new Vector2(-300f, 300f), 100f, 30f))[0];
        var target = world.Spawn(world.Box(ObstacleType.Wall, new Vector2(0f, 0f), 300f, 30f))[0];
        var bomb = world.Bombs.Create(BombType.Red, new Vector3(0f, -200f, 0f));
        var damage = new DamageObstaclePowerableComponent { damagedObstacleTypes = [ObstacleType.Wall] };
        damage.Initialize(bomb, bomb.MainRigidbody2D, bomb.MainCollider);
        damage.EnterPowerAreaProcess();
        // The power is entered before the bomb gets its speed, so it is already active on contact.
        // From -200 the bomb has less than 200 units to go to the wall, well within the 60 steps
        // allowed.
        bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 1200f);

        Assert.True(world.Bombs.Host.StepUntil(() => target.IsNull(), 60));
        Assert.Equal([keep], world.Obstacles.ExistedObstacles);
        // Gone at once, not scaled out at the end of the level.
        world.Obstacles.DestroyAllObstacles(false);
        world.Step();
        Assert.Empty(world.Obstacles.ExistedObstacles);
        damage.Deinitialize();
    }

    /// <summary>
    /// The moving wall comes down 400 units in 1 s against a bomb rising at 600, so they close at
    /// 1000. A bounce that kept half of that would send the bomb off at 500 + 400 = 900, against
    /// 300 from a still wall. The lower bound of 700 lies above the bomb's own 600, so only the
    /// wall's speed can explain it.
    /// </summary>
    [Theory]
    [InlineData(false, 250f, 450f)]
    [InlineData(true, 700f, 1400f)]
    public void ABombBouncesOffAMovingWallWithTheWallsSpeed(bool moving, float minSpeed, float maxSpeed)
    {
        var record = world.Box(ObstacleType.Wall, new Vector2(0f, 200f), 600f, 40f);
        record.canMove = moving;
        record.endOffset = record.offset + new Vector3(0f, -400f, 0f);
        record.moveDuration = 1f;
        world.Spawn(record);
        var wall = world.Obstacles.ExistedObstacles[0];
        // A linear curve keeps the wall at a constant 400 units a second, so the result does not
        // hang on when the bomb meets it.
        wall.GetComponent<BoxObstacle>()!.moveCurve = CommonUtility.DefaultLinearCurve;
        var bomb = world.Bombs.Create(BombType.Red, new Vector3(0f, -300f, 0f));
        bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 600f);
        Assert.True(world.Bombs.Host.StepUntil(() => bomb.Velocity.Y < 0f, 120), "the bomb comes back");
        world.Step();
        float speed = -bomb.Velocity.Y;
        Assert.InRange(speed, minSpeed, maxSpeed);
        Assert.Equal(RigidbodyType2D.Kinematic, wall.GetComponent<Rigidbody2D>()!.BodyType);
    }

    [Fact]
    public void TheSideBordersStretchToTheCameraMirrorOnTheRightAndMoveOutward()
    {
        var template = ObstacleContent.LevelBorderTemplate!;
        LevelBorder Make(float height, float offset, LevelBorder.Side side, Vector2 camera)
        {
            var border = EngineObject.Instantiate(template);
            border.height = height;
            border.graphicOffset = offset;
            border.Initialize(camera, side);
            return border;
        }
        var left = Make(1920f, 10f, LevelBorder.Side.Left, new Vector2(1080f, 1920f));
        Assert.Equal(Vector3.One, left.Transform.LocalScale);
        Assert.Equal(-10f, left.Transform.Position.X);
        // A border 960 high under a camera 1920 high is stretched by 2, and the right side is
        // mirrored by a scale of -1 in X. The offset is subtracted on the left and added on the
        // right; Side.None is placed as the right is.
        var right = Make(960f, 10f, LevelBorder.Side.Right, new Vector2(1080f, 1920f));
        Assert.Equal(new Vector3(-1f, 2f, 1f), right.Transform.LocalScale);
        Assert.Equal(10f, right.Transform.Position.X);
        var none = Make(1920f, 10f, LevelBorder.Side.None, new Vector2(1080f, 1920f));
        Assert.Equal(10f, none.Transform.Position.X);
    }
}

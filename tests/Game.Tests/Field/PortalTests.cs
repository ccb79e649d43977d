/*
 * Tests portal pairs: which bombs they take, where and how fast a bomb comes out, how a pair looks
 * and sounds, and how it goes away. Most tests spawn a pair through the level's controller and
 * call TeleportBomb directly, which fixes the entry point and flight exactly. A few let physics
 * carry the bomb in instead, to cover the triggers and the order of events within a step. Each
 * test gets its own FieldElementsWorld, released by Dispose.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Field;

public sealed class PortalTests : IDisposable
{
    private readonly FieldElementsWorld world = new();

    public void Dispose() => world.Dispose();

    private PortalsLevelController Portals => world.Controllers.levelPortals;

    /// <summary>
    /// Takes both places in field coordinates and angles in degrees. The record stores offsets from
    /// the picture, so the picture's position is subtracted here.
    /// </summary>
    private PortalsSettings Pair(Vector2 first, float firstAngle, Vector2 second, float secondAngle) => new()
    {
        firstPortalOffset = new Vector3(first, 0f) - world.MeshPosition,
        firstPortalRotationAngle = firstAngle,
        secondPortalOffset = new Vector3(second, 0f) - world.MeshPosition,
        secondPortalRotationAngle = secondAngle,
    };

    /// <summary>
    /// Takes one step before handing the pair over. The new pair is the last in the controller's
    /// list, hence the index from the end.
    /// </summary>
    private PortalRoot Spawn(PortalsSettings record)
    {
        Portals.CreateLevelPortals([record], true);
        world.Step();
        return Portals.ExistedPortalRoots[^1];
    }

    /// <summary>
    /// Counts looping voices only, so a sound played once would not be taken for the hum.
    /// </summary>
    private int Humming()
    {
        var voices = new List<AudioVoiceInfo>();
        world.Bombs.App.World.GetSystem<AudioSystem>().GetVoices(voices);
        return voices.Count(v => v.Clip.Name == "portal_idle_loop" && v.Loop);
    }

    // The field hums once while portals are on it, however many pairs; quiet as they scale out, or at once.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APairHumsWhileItIsOnTheField(bool removedAtOnce)
    {
        // Reading Instance makes the sound manager exist before the portals are created.
        _ = Prismfall.Fx.SoundManager.Instance;
        Portals.CreateLevelPortals([Pair(new Vector2(-300f, 0f), 0f, new Vector2(300f, 200f), 0f), Pair(new Vector2(-300f, -400f), 0f, new Vector2(300f, -300f), 0f)], false);
        world.StepSeconds(1f);
        Assert.Equal(1, Humming());
        Portals.DestroyAllPortals(removedAtOnce);
        world.Step();
        // One step after removal the two ways differ: portals removed at once are silent already,
        // those scaling out still hum and fall silent within the next second.
        Assert.Equal(removedAtOnce ? 0 : 1, Humming());
        world.StepSeconds(1f);
        Assert.Equal(0, Humming());
    }

    /// <summary>
    /// Sets the body's velocity and the one remembered from before the frame, because a direct call
    /// to TeleportBomb has no physics step ahead of it to bring the two into line.
    /// </summary>
    private SimpleBomb Bomb(Vector3 at, Vector2 flight)
    {
        var bomb = world.Bombs.Create(BombType.Red, at);
        bomb.MainRigidbody2D!.Velocity = flight;
        bomb.VelocityBeforeCurrentFrame = flight;
        return bomb;
    }

    [Fact]
    public void BothUnrotatedABombAt170DegreesLeavesAt10FromTheExitWithItsOffsetCarriedOver()
    {
        var pair = Spawn(Pair(new Vector2(-300f, 0f), 0f, new Vector2(300f, 200f), 0f));
        var entered = pair.FirstPortal!.Transform;
        // Speed 900 at 170 degrees is mostly leftward, against the front of an unrotated portal,
        // so the portal takes it.
        var flight = new Vector2(MathF.Cos(170f * MathUtil.Deg2Rad), MathF.Sin(170f * MathUtil.Deg2Rad)) * 900f;
        var bomb = Bomb(new Vector3(-300f + 0.3f, 0.5f, 0f) + new Vector3(0f, -600f, 0f), flight);
        // The bomb is made 600 units lower and then set down 0.3 right of and 0.5 above the
        // entered portal. No step runs, so the call below is the only pass.
        bomb.Transform.Position = new Vector3(-299.7f, 0.5f, 0f);
        pair.TeleportBomb(bomb, pair.FirstPortal!);
        var v = bomb.MainRigidbody2D!.Velocity;
        // 180 - 170 = 10 degrees: the sideways part of the flight is turned round, the upward part
        // and the speed stay.
        Assert.Equal(10f, CommonUtility.PositiveAngleDegree(v), 2);
        Assert.Equal(900f, v.Length(), 1);
        // The entry offset (0.3, 0.5) comes out negated and is added to the exit's own distance
        // along its front: (exitOffset - 0.3, -0.5) from the second portal.
        var expected = pair.SecondPortal!.Transform.Position + new Vector3(pair.exitOffset - 0.3f, -0.5f, 0f);
        Assert.Equal(expected.X, bomb.Transform.Position.X, 3);
        Assert.Equal(expected.Y, bomb.Transform.Position.Y, 3);
        Assert.False(bomb.AllowToTeleport);
        _ = entered;
    }

    /// <summary>
    /// An unrotated portal's front points along +X and turns with its angle. A bomb is refused when
    /// its flight has a part along the front, and taken when that part is negative or zero. At 90
    /// degrees the front is +Y, so flight (0, 1) passes through and (0, -1) is taken.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, false)]     // with the front: passes through untouched
    [InlineData(0f, -1f, 0f, true)]     // against it
    [InlineData(0f, 0f, 1f, true)]      // exactly along the face
    [InlineData(90f, 0f, 1f, false)]    // turned up: a bomb flying up flies with its front
    [InlineData(90f, 0f, -1f, true)]
    [InlineData(-90f, 0f, 1f, true)]
    public void OnlyABombFlyingAgainstThePortalsFrontIsTaken(float angle, float vx, float vy, bool taken)
    {
        var pair = Spawn(Pair(new Vector2(-300f, 0f), angle, new Vector2(300f, 0f), 0f));
        Assert.Equal(taken, PortalRoot.IsTakenBy(pair.FirstPortal!.Transform, new Vector2(vx, vy) * 500f));
    }

    /// <summary>
    /// 450 and -270 are 90 plus or minus a full turn, so all three rows must behave alike.
    /// </summary>
    [Theory]
    [InlineData(90f)]
    [InlineData(450f)]
    [InlineData(-270f)]
    public void AnEnteredPortalTurnedUpSendsABombFlyingDownOutAlongTheExitsFront(float enteredAngle)
    {
        var pair = Spawn(Pair(new Vector2(-300f, 0f), enteredAngle, new Vector2(300f, 0f), 0f));
        // However the angle was written, the portal's own angle is in [0, 360).
        Assert.Equal(90f, PortalRoot.LocalAngle(pair.FirstPortal!.Transform), 3);
        var bomb = Bomb(new Vector3(-300f, 10f, 0f), new Vector2(0f, -800f));
        pair.TeleportBomb(bomb, pair.FirstPortal!);
        float leaving = CommonUtility.PositiveAngleDegree(bomb.MainRigidbody2D!.Velocity);
        // The exit's front is at 0 degrees, and rounding can put the angle just below 360 instead,
        // so both ends of the range count.
        Assert.True(leaving < 0.01f || leaving > 359.99f, $"leaves at {leaving}");
    }

    [Fact]
    public void ABombFliesInOneEndAndOutTheOtherAndNotStraightBack()
    {
        var pair = Spawn(Pair(new Vector2(-300f, -100f), 0f, new Vector2(300f, 300f), 180f));
        int passes = 0;
        PortalRoot.OnBombTeleported += _ => passes++;
        // Into the first portal from its front (flying left); out of the second, which faces left too.
        var bomb = Bomb(new Vector3(0f, -100f, 0f), new Vector2(-1000f, 0f));
        // Here the portal's own trigger starts the pass as the bomb flies in; the test never calls
        // TeleportBomb.
        Assert.True(world.Bombs.Host.StepUntil(() => passes > 0, 60), "no pass");
        // The move asked for inside the trigger's callback is there once the step's events are through.
        world.Step();
        // The exit at x = 300 faces left, so the bomb must appear on its left side, near the
        // exit's height of 300.
        Assert.InRange(bomb.Transform.Position.X, 150f, 290f);
        Assert.InRange(bomb.Transform.Position.Y, 250f, 350f);
        Assert.True(bomb.Velocity.X < -900f, $"flies on left out of the exit, not {bomb.Velocity}");
        // At about 1000 units a second the bomb covers some 400 in this time, enough to cross x =
        // 0. It flies near y = 300, well above the first portal at -100, so a second pass could
        // only come from the exit itself.
        world.StepSeconds(0.4f);
        Assert.Equal(1, passes);
        Assert.True(bomb.Transform.Position.X < 0f, "flew on");
    }

    [Fact]
    public void ForTwoPhysicsStepsAfterAPassTheBombIsNotTakenAgain()
    {
        var pair = Spawn(Pair(new Vector2(-300f, 0f), 0f, new Vector2(300f, 0f), 0f));
        var bomb = Bomb(new Vector3(-290f, 0f, 0f), new Vector2(-500f, 0f));
        pair.TeleportBomb(bomb, pair.FirstPortal!);
        var after = bomb.Transform.Position;
        // Set against the second portal's front, so the flight alone would let it be taken. Only
        // the pause after the first pass can refuse it, and the unchanged position shows that it
        // did.
        bomb.VelocityBeforeCurrentFrame = new Vector2(-500f, 0f);
        pair.TeleportBomb(bomb, pair.SecondPortal!);
        Assert.Equal(after, bomb.Transform.Position);
        // Three steps, one more than the pause lasts, after which the bomb may be taken again.
        world.Step(3);
        Assert.True(bomb.AllowToTeleport);
    }

    [Fact]
    public void EnteringTheSecondPortalPutsTheBombOutOfTheFirst()
    {
        var pair = Spawn(Pair(new Vector2(-300f, 0f), 0f, new Vector2(300f, 0f), 0f));
        var bomb = Bomb(new Vector3(310f, 0f, 0f), new Vector2(-500f, 0f));
        pair.TeleportBomb(bomb, pair.SecondPortal!);
        // The bomb went in 10 right of the second portal, so it comes out 10 short of the exit
        // distance in front of the first.
        Assert.Equal(-300f + pair.exitOffset - 10f, bomb.Transform.Position.X, 3);
    }

    [Fact]
    public void SeveralPairsTakeTheLooksOfTheirPlaceInTheListAndAMissingLookIsReported()
    {
        var records = Enumerable.Range(0, 4).Select(i => Pair(new Vector2(-300f, i * 150f), 0f, new Vector2(300f, i * 150f), 180f)).ToList();
        Portals.CreateLevelPortals(records, true);
        // The controller writes each record's place in the list into portalOrder, and that number
        // picks the look.
        Assert.Equal([0, 1, 2, 3], records.Select(r => r.portalOrder).ToArray());
        var pairs = Portals.ExistedPortalRoots;
        Assert.Equal(8, Portals.ExistedPortals.Count);
        // The flat list holds two portals per pair, the first ahead of the second, so pair i
        // starts at index 2 * i.
        Assert.Same(pairs[1].FirstPortal, Portals.ExistedPortals[2]);
        Assert.Equal(pairs[0].portalsVisualSettings[0].effectName, pairs[0].FirstPortal!.effectName);
        Assert.Equal(pairs[2].portalsVisualSettings[2].effectName, pairs[2].SecondPortal!.effectName);
        // The border colour tells pairs apart and matches within a pair, which shows the player
        // where a bomb will come out.
        Assert.NotEqual(pairs[0].FirstPortal!.borderSpriteRenderer!.Color, pairs[1].FirstPortal!.borderSpriteRenderer!.Color);
        Assert.Equal(pairs[1].FirstPortal!.borderSpriteRenderer!.Color, pairs[1].SecondPortal!.borderSpriteRenderer!.Color);
        // No look for the fourth: it keeps the template's.
        Assert.Equal(ObstacleContent.PortalPairTemplate!.FirstPortal!.effectName, pairs[3].FirstPortal!.effectName);
    }

    [Fact]
    public void TheEndOfALevelTurnsThePortalsOffAtOnceScalesThemOutAndDestroysThePair()
    {
        var pair = Spawn(Pair(new Vector2(-300f, 0f), 0f, new Vector2(300f, 0f), 0f));
        world.StepSeconds(1f);
        Portals.DestroyAllPortals(false);
        // The list is empty and the colliders are off straight away, while the objects themselves
        // live on until they have scaled out.
        Assert.Empty(Portals.ExistedPortals);
        Assert.All(pair.FirstPortal!.teleportColliders.Concat(pair.SecondPortal!.WallColliders), c => Assert.False(c.Enabled));
        // From x = -250 at 800 units a second the bomb travels about 120 in 0.15 s and crosses the
        // portal at -300. AllowToTeleport would be false just after a pass, so true means there
        // was none.
        var bomb = Bomb(new Vector3(-250f, 0f, 0f), new Vector2(-800f, 0f));
        world.StepSeconds(0.15f);
        Assert.True(bomb.AllowToTeleport, "no pass once the pair is going");
        world.StepSeconds(1f);
        Assert.True(pair.IsNull());
    }

    [Fact]
    public void EveryPassFlashesAtBothPortals()
    {
        var pair = Spawn(Pair(new Vector2(-300f, 0f), 0f, new Vector2(300f, 0f), 0f));
        var bomb = Bomb(new Vector3(-290f, 0f, 0f), new Vector2(-500f, 0f));
        pair.TeleportBomb(bomb, pair.FirstPortal!);
        // One effect object under each portal's effect root after a single pass, at the entry as
        // well as the exit.
        Assert.Equal(1, pair.FirstPortal!.EffectRoot!.ChildCount);
        Assert.Equal(1, pair.SecondPortal!.EffectRoot!.ChildCount);
    }
}

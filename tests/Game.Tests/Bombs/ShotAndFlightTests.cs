/*
 * Takes bombs through a shot and checks what happens to their speed, graphics, heading and scale
 * along the way. ShotAndFlightTests makes single bombs in a BombWorld without rules and steps that
 * world by hand, while HeldBombAimTests boots the game in an AppWorld and pulls its catapult with
 * a scripted pointer. The flight tests first give a bomb plain velocity and only then call Shot,
 * since the components must react to the shot and not to mere movement. xUnit makes a new instance
 * for each test case, so each gets its own world, which Dispose ends.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>The shot and flight components no template of the first bombs carries, and the catapult's hold.</summary>
public sealed class ShotAndFlightTests : IDisposable
{
    private readonly BombWorld world = new(withRules: false);

    public void Dispose() => world.Dispose();

    // Straight up from below the picture's centre: into the picture.
    private static readonly Vector3 BelowPicture = new(0f, -600f, 0f);

    [Fact]
    public void ASpeedUpStartsOnlyAfterItsDelayFromTheShotAndEndsWhenTheBombSticks()
    {
        var bomb = world.Create(BombType.Red, BelowPicture);
        var speedUp = BombWorld.AddComponent(bomb, new BombSpeedUpComponent { speedUpDelay = 0.3f, velocityMagnitudePerSecond = 1000f });
        // Velocity alone is not a shot. The 0.4 s that follow are longer than the 0.3 s delay, so
        // a delay counted from the bomb's creation would show up here as a higher speed.
        bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 200f);
        world.StepSeconds(0.4f);
        Assert.Equal(200f, bomb.Velocity.Length(), 1);

        bomb.Shot(new Vector2(0f, 200f));
        world.StepSeconds(0.25f);
        Assert.False(speedUp.IsSpeedUpAvailable);
        Assert.Equal(200f, bomb.Velocity.Length(), 1);
        // Now 0.5 s after the shot, so the speed-up has run for about 0.2 s: 200 + 1000 * 0.2 =
        // 400. The range around it leaves room for the length of a step.
        world.StepSeconds(0.25f);
        Assert.True(speedUp.IsSpeedUpAvailable);
        Assert.InRange(bomb.Velocity.Length(), 320f, 480f);

        Assert.True(world.Host.StepUntil(() => world.Events.Contains("stick Red"), 300));
        Assert.False(speedUp.IsSpeedUpAvailable);
    }

    [Fact]
    public void TheFlightWiggleSwingsOnlyTheGraphicsWithinItsAmplitudesOnceTheBombIsShot()
    {
        // Beside the picture, so that nothing brakes it.
        var bomb = world.Create(BombType.Green, new Vector3(-350f, -600f, 0f));
        // The wiggle comes with the Green bomb itself; Single fails the test if the bomb carries
        // none or more than one.
        var wiggle = bomb.logicBombComponents!.OfType<BombFlyWiggleComponent>().Single();
        var graphics = bomb.Transform.Find("Graphics")!;
        bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 300f);
        world.Step(20);
        Assert.Equal(Vector3.Zero, graphics.LocalPosition);

        bomb.Shot(new Vector2(0f, 300f));
        // The extremes start at zero and can only grow outwards, so they hold the widest swing to
        // each side over the 60 steps.
        float minX = 0f, maxX = 0f, maxAngle = 0f;
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            minX = MathF.Min(minX, graphics.LocalPosition.X);
            maxX = MathF.Max(maxX, graphics.LocalPosition.X);
            maxAngle = MathF.Max(maxAngle, MathF.Abs(BombWorld.Turn(0f, graphics.LocalEulerAngles.Z)));
            // The bomb itself must keep to its straight line: only the Graphics child may swing,
            // or the wiggle would change where the bomb hits.
            Assert.Equal(-350f, bomb.Transform.Position.X, 2);
        }
        float amplitude = wiggle.positionAmplitudeRange.MaxValue;
        // The lower limit of 1 proves that it really swung to this side, the upper one that it
        // kept within the amplitude; 0.01 allows for rounding.
        Assert.InRange(maxX, 1f, amplitude + 0.01f);
        Assert.InRange(minX, -amplitude - 0.01f, -1f);
        Assert.InRange(maxAngle, 1f, wiggle.angleAmplitudeRange.MaxValue + 0.01f);
    }

    /// <summary>
    /// The two components differ by a quarter turn: one turns the picture to the heading itself,
    /// the other to the heading less 90, for a picture whose up side points along the flight. A
    /// shot of (400, 400) has a heading of 45, so the arrow stands at 45 or at -45.
    /// </summary>
    [Theory]
    [InlineData(false, 0f)]
    [InlineData(true, -90f)]
    public void AnAimedPictureFollowsTheHeadingFromTheShotUntilTheBombSticks(bool upAlongTheFlight, float offset)
    {
        var bomb = world.Create(BombType.Red, BelowPicture);
        var arrow = new GameObject("Arrow").Transform;
        arrow.SetParent(bomb.Transform, false);
        if (upAlongTheFlight) BombWorld.AddComponent(bomb, new RotateBombByVelocityComponent { rotateTransform = arrow });
        else BombWorld.AddComponent(bomb, new BombRotationComponent { rotatableTransform = arrow });

        bomb.MainRigidbody2D!.Velocity = new Vector2(300f, 0f);
        world.Step(2);
        Assert.Equal(0f, BombWorld.Turn(0f, arrow.EulerAngles.Z), 1);

        bomb.Shot(new Vector2(400f, 400f));
        world.Step();
        Assert.Equal(0f, BombWorld.Turn(45f + offset, arrow.EulerAngles.Z), 1);
        // Changing the heading in flight shows that the arrow follows it on each step and is not
        // set just once by the shot. Straight up also leads the bomb into the picture, which the
        // wait for its stop needs.
        bomb.SetAngle(90f);
        world.Step();
        Assert.Equal(0f, BombWorld.Turn(90f + offset, arrow.EulerAngles.Z), 1);

        // Into the picture: it sticks and brakes to rest, and the picture keeps the heading it had.
        Assert.True(world.Host.StepUntil(() => world.Events.Contains("stopped Red"), 300));
        // A bomb at rest has no direction to read, so these extra steps would reveal an arrow that
        // falls back to zero.
        world.Step(3);
        Assert.Equal(Vector2.Zero, bomb.Velocity);
        Assert.Equal(0f, BombWorld.Turn(90f + offset, arrow.EulerAngles.Z), 1);
    }

    [Fact]
    public void TheHoldTakesTheBombAtScaleZeroAndScalesItInFirstAfterTheDelayLaterOnItsReturnAndAtOnceWhenShot()
    {
        var bomb = world.Create(BombType.Red, Vector3.Zero);
        var attach = bomb.logicBombComponents!.OfType<BombAttachToCatapultComponent>().Single();
        var holder = new GameObject("Holder").Transform;
        // Away from the origin, so that a local position under the holder cannot be mistaken for a
        // world position.
        holder.Position = new Vector3(100f, -500f, 0f);

        // The first time: the catapult's delay (not the authored one), then the first scale-in.
        bomb.AttachToCatapult(holder, 0.2f, true);
        Assert.Same(holder, bomb.Transform.Parent);
        Assert.Equal(new Vector3(0f, 0f, BombAttachToCatapultComponent.BOMB_Z), bomb.Transform.LocalPosition);
        Assert.Equal(CommonUtility.MINIMAL_SCALE, bomb.Transform.LocalScale);
        // Just short of the 0.2 s delay: the bomb must still be small.
        world.StepSeconds(0.17f);
        Assert.Equal(CommonUtility.MINIMAL_SCALE, bomb.Transform.LocalScale);
        world.StepSeconds(0.2f + attach.firstScaleInDuration);
        Assert.Equal(Vector3.One, bomb.Transform.LocalScale);

        // Later times: small until the catapult reports its return, then the short scale-in.
        bomb.AttachToCatapult(holder, 0f, false);
        // With no delay given, half a second still changes nothing: only MarkReturned starts the
        // later scale-in.
        world.StepSeconds(0.5f);
        Assert.Equal(CommonUtility.MINIMAL_SCALE, bomb.Transform.LocalScale);
        bomb.MarkReturned();
        // Half way through, the scale must lie strictly between small and full; the range is wide
        // so as not to fix the shape of the easing.
        world.StepSeconds(attach.scaleInDuration * 0.5f);
        Assert.InRange(bomb.Transform.LocalScale.X, 0.05f, 0.95f);
        world.StepSeconds(attach.scaleInDuration);
        Assert.Equal(Vector3.One, bomb.Transform.LocalScale);

        // A shot during the scale-in completes it: the bomb flies at its full size.
        bomb.AttachToCatapult(holder, 0f, false);
        bomb.MarkReturned();
        // One step lets the scale-in begin, so that the shot interrupts it. The scale is then
        // checked without another step, because Shot itself must complete it.
        world.Step();
        bomb.Shot(new Vector2(0f, 500f));
        Assert.Equal(Vector3.One, bomb.Transform.LocalScale);
        Assert.Same(world.Level.Transform, bomb.Transform.Parent);
    }
}

/// <summary>The bomb in the real catapult of a running game, pulled by the pointer.</summary>
public sealed class HeldBombAimTests : IDisposable
{
    private readonly AppWorld app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void TheHeldBombTurnsWithThePullAndKeepsItsLastAimOnceShot()
    {
        GameEntry.Boot(app.World);
        var pointer = InputSystem.Current.UseScriptedPointer();
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        var level = LevelsManager.Instance.ActiveLevel!;
        var catapult = level.Catapult!;
        // A pull needs all three: an active catapult, its ready state and a bomb in it.
        Assert.True(app.Host.StepUntil(() => catapult is { IsCatapultActive: true, State: Prismfall.Controls.CatapultState.Ready, AttachedBomb: not null }, 900));
        var bomb = catapult.AttachedBomb!;
        // NaN lies in no range, so the check of the aim fails if no aim was ever reported.
        float aim = float.NaN;
        catapult.DragController.OnCatapultPositionChanged += (angle, force) => { if (force >= 0f) aim = angle; };

        // Pulled down and to the left: the aim points up and to the right.
        var camera = level.GameCamera!;
        // The pointer works in screen pixels, so both the rest point and the aimed point are
        // converted before the direction is taken. The aim of (400, 800) is about 63 degrees, and
        // the pull goes the opposite way.
        var rest = camera.WorldToScreenPoint(catapult.DragController.RestPosition);
        var start = new Vector2(rest.X, rest.Y);
        var target = camera.WorldToScreenPoint(catapult.DragController.RestPosition + new Vector3(400f, 800f, 0f));
        var away = -Vector2.Normalize(new Vector2(target.X, target.Y) - start);
        float full = catapult.SpringController.MaxPixelsWidthForSpringForce;
        pointer.Press(start);
        app.Step();
        // The pull grows by a tenth of the full width per step and ends 8 pixels beyond it.
        for (int i = 1; i <= 10; i++)
        {
            pointer.MoveTo(start + away * (8f + full * i / 10f));
            app.Step();
        }
        Assert.InRange(aim, 45f, 80f);
        Assert.Equal(0f, BombWorld.Turn(aim - 90f, bomb.Transform.EulerAngles.Z), 1);

        // Copied before the release, whose own report would overwrite the aim.
        float last = aim;
        pointer.Release();
        app.Step(3);
        Assert.NotSame(bomb, catapult.AttachedBomb);
        Assert.True(bomb.Velocity.Length() > 100f, "the release shot the bomb");
        // The release reports the rest pose (90) after the shot: the flying bomb keeps the aim it left with.
        Assert.Equal(0f, BombWorld.Turn(last - 90f, bomb.Transform.EulerAngles.Z), 1);
    }
}

/*
 * Checks how the catapult idle animations of red, green and violet bombs move their parts and give
 * the places back. Each test creates a bomb in a world built without rules, starts its animation
 * component, steps the world by hand and compares local positions. Rest positions are read before
 * PlayAnimation, because a later read would give displaced ones. The end comes through
 * StopAnimation or through the bomb's own Deinitialize. xUnit makes a new instance for each test,
 * so each one gets its own world and Dispose ends it.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>The bombs' idle animations in the catapult, on the real templates.</summary>
public sealed class CatapultAnimationTests : IDisposable
{
    private readonly BombWorld world = new(withRules: false);

    public void Dispose() => world.Dispose();

    private static readonly Vector3 Aside = new(-420f, -600f, 0f);

    [Fact]
    public void ASecondStartWhileARedShakeRunsIsIgnoredSoThePartComesBackToItsRest()
    {
        var bomb = world.Create(BombType.Red, Aside);
        var shake = BombPresentation.Component<RedBombCatapultAnimating>(bomb);
        var part = shake.animateTransform!;
        var rest = part.LocalPosition;
        shake.PlayAnimation();
        world.StepSeconds(0.05f);
        Assert.NotEqual(rest, part.LocalPosition);
        // The part is off its rest here, so a restart that took the present position as the rest
        // would fail the comparisons below.
        shake.PlayAnimation();
        world.StepSeconds(0.2f);
        shake.StopAnimation();
        Assert.Equal(rest, part.LocalPosition);
        // Time runs on after the stop, so that a second shake still running would show as a move.
        world.StepSeconds(0.2f);
        Assert.Equal(rest, part.LocalPosition);
    }

    [Fact]
    public void StoppingOneRedBombStopsTheShakeOfEveryRedBomb()
    {
        var a = BombPresentation.Component<RedBombCatapultAnimating>(world.Create(BombType.Red, Aside));
        var b = BombPresentation.Component<RedBombCatapultAnimating>(world.Create(BombType.Red, Aside + new Vector3(100f, 0f, 0f)));
        a.PlayAnimation();
        b.PlayAnimation();
        world.StepSeconds(0.1f);
        a.StopAnimation();
        // Only a was stopped. b is compared with where that stop left it, not with its rest, so
        // the test asks for a halt and not for a return.
        var held = b.animateTransform!.LocalPosition;
        world.StepSeconds(0.1f);
        Assert.Equal(held, b.animateTransform!.LocalPosition);
    }

    [Fact]
    public void AGreenBombsPartsMoveTogetherAndRegainTheirPlacesAtTheStop()
    {
        var bomb = world.Create(BombType.Green, Aside);
        var gather = BombPresentation.Component<GreenBombCatapultAnimating>(bomb);
        var rest = gather.transforms.Select(t => t.LocalPosition).ToArray();
        // The three parts must start in different places, or the one shared position found below
        // would prove nothing.
        Assert.Equal(3, rest.Distinct().Count());
        gather.PlayAnimation();
        // Lands halfway through the forward move: the delay has passed and half of the forward
        // duration.
        world.StepSeconds(gather.delayBetweenAnimation + gather.forwardDuration * 0.5f);
        var during = gather.transforms.Select(t => t.LocalPosition).ToArray();
        Assert.Single(during.Distinct());
        gather.StopAnimation();
        Assert.Equal(rest, gather.transforms.Select(t => t.LocalPosition));
    }

    [Fact]
    public void AVioletBombsBladesFlickAndComeBackAtTheStop()
    {
        var bomb = world.Create(BombType.Violet, Aside);
        var flick = BombPresentation.Component<VioletBombCatapultAnimating>(bomb);
        var rest = flick.transforms.Select(t => t.LocalPosition).ToArray();
        flick.PlayAnimation();
        bool moved = false;
        // Ends at the first step that moves a blade from the rest of the same index; 60 steps is
        // the limit, so a flick that stays away fails the test instead of hanging it.
        for (int i = 0; i < 60 && !moved; i++)
        {
            world.Step();
            moved = flick.transforms.Select(t => t.LocalPosition).Where((p, k) => p != rest[k]).Any();
        }
        Assert.True(moved);
        flick.StopAnimation();
        Assert.Equal(rest, flick.transforms.Select(t => t.LocalPosition));
    }

    [Fact]
    public void ABombGoneStopsItsAnimation()
    {
        var bomb = world.Create(BombType.Red, Aside);
        var shake = BombPresentation.Component<RedBombCatapultAnimating>(bomb);
        var rest = shake.animateTransform!.LocalPosition;
        shake.PlayAnimation();
        world.StepSeconds(0.1f);
        // StopAnimation is not called here: removing the bomb has to end the shake and put the
        // part back by itself.
        bomb.Deinitialize();
        Assert.False(shake.IsPlaying);
        Assert.Equal(rest, shake.animateTransform!.LocalPosition);
    }
}

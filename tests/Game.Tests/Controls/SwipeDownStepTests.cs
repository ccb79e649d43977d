/*
 * Follows the swipe animation shown beside the catapult through its cycle: a delay, one run of the
 * clip, a hidden pause, and the next run. A shot then has to complete the step once and keep the
 * swipe hidden. The times are checked by stepping the host just past each change, so the clip
 * length and delays set in NewStep fix the steps in the test.
 */
using System.Numerics;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Engine.Animation;

namespace Prismfall.Game.Tests.Controls;

public sealed class SwipeDownStepTests : IDisposable
{
    private readonly CatapultWorld w = new();

    public SwipeDownStepTests() => w.Level.Catapult = w.Catapult;

    public void Dispose() => w.Dispose();

    private (ShowSwipeDownAnimationTutorialComponent Step, ClipPlayer Art) NewStep()
    {
        var go = new GameObject("SwipeDown");
        // Kept inactive while its fields are filled in.
        go.SetActive(false);
        var step = go.AddComponent<ShowSwipeDownAnimationTutorialComponent>();
        var art = new GameObject("Swipe");
        art.Transform.SetParent(go.Transform, false);
        var player = art.AddComponent<ClipPlayer>();
        player.clips = [new AnimationClip("swipe", 0.4f, new ClipTrack("", ClipProperty.PositionY, AnimationCurve.Linear(0f, 0f, 0.4f, -80f)))];
        step.swipeSkeletonAnimation = player;
        step.offset = new Vector2(120f, -40f);
        step.delayBeforeShowAnimation = 0.3f;
        step.delayBetweenSwipeAnimation = 0.5f;
        return (step, player);
    }

    [Fact]
    public void TheSwipeShowsBesideTheCatapultAfterItsDelayHidesAfterEachLoopAndReturnsThenTheShotEndsIt()
    {
        w.ShowReady();
        var (step, art) = NewStep();
        int completed = 0;
        step.OnTutorialComponentCompleted += () => completed++;
        step.Initialize();
        Assert.False(art.GameObject.ActiveSelf);
        Assert.Equal(w.Catapult.Transform.Position.X + 120f, art.Transform.Position.X, 2);

        w.Host.StepSeconds(0.35f);
        Assert.True(art.GameObject.ActiveSelf);
        Assert.Equal("swipe", art.CurrentClipName);
        // The loop ends: hidden for the pause between swipes, then shown again.
        w.Host.StepSeconds(0.45f);
        // 0.8 seconds in: the clip ran from 0.3 to 0.7, and the pause lasts until 1.2. The next
        // check falls at 1.35, inside the second run.
        Assert.False(art.GameObject.ActiveSelf);
        w.Host.StepSeconds(0.55f);
        Assert.True(art.GameObject.ActiveSelf);

        w.Catapult.IsBombAttach = false;
        w.Catapult.Shot(90f, 1f);
        w.Host.Step(2);
        Assert.Equal(1, completed);
        Assert.False(step.IsInitialized);
        Assert.False(art.GameObject.ActiveInHierarchy);
        // Longer than a pause and a clip together, so a cycle that was still running would show
        // the swipe again.
        w.Host.StepSeconds(1.5f);
        Assert.False(art.GameObject.ActiveInHierarchy);
    }
}

/*
 * Plays a directed-hit tutorial that ends when the next bomb is attached. It is started before the
 * catapult holds a bomb, and completions are counted through two shots and the loads between them.
 */
using Prismfall.Controls;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.Controls;

public sealed class TutorialKindTests : IDisposable
{
    private readonly CatapultWorld w = new();

    public TutorialKindTests() => w.Level.Catapult = w.Catapult;

    public void Dispose() => w.Dispose();

    [Fact]
    public void ADirectedHitStartedOnAnEmptyCatapultTakesTheFirstLoadedBombAndEndsWhenTheNextIsLoadedAfterTheShot()
    {
        var tutorial = new GameObject("DirectedHit").AddComponent<CommonDirectionHitTutorial>();
        tutorial.endTutorialActionType = EndTutorialActionType.ByAttachNextBombInCatapult;
        int completions = 0;
        tutorial.OnTutorialCompleted += _ => completions++;
        tutorial.StartTutorial();

        var first = w.ShowReady();
        Assert.Same(first, w.Catapult.AttachedBomb);
        // The first bomb is the one to be shot, so loading it must not count as the next.
        Assert.Equal(0, completions);
        w.Catapult.IsBombAttach = false;
        w.Catapult.Shot(90f, 1f);
        w.Host.Step(2);
        Assert.Equal(0, completions);
        w.Catapult.AttachBomb(w.NewBomb(), false);
        Assert.Equal(1, completions);
        w.Catapult.IsBombAttach = false;
        w.Catapult.Shot(90f, 1f);
        w.Host.Step(2);
        w.Catapult.AttachBomb(w.NewBomb(), false);
        // A second round of shot and load must not complete the tutorial again.
        Assert.Equal(1, completions);
    }
}

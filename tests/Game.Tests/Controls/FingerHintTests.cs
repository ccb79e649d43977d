/*
 * Runs the finger hint, which shows the player how to pull the catapult, against a real catapult
 * in a headless world. The finger waits, plays its down clip, moves while the catapult is in its
 * Animated state, plays its up clip and starts over, until a shot completes the hint. Two static
 * events mark the contact and the release; the tests log them in order as text and step the host
 * until the wanted moment comes. The catapult and the finger prefab have to be in place before a
 * hint is initialised.
 */
using System.Numerics;
using Prismfall.Controls;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.Controls;

public sealed class FingerHintTests : IDisposable
{
    private readonly CatapultWorld w = new();
    private readonly List<string> moments = new();

    public FingerHintTests()
    {
        // The world builds the catapult but does not hand it to the level, so that is done here,
        // before a hint runs.
        w.Level.Catapult = w.Catapult;
        Prismfall.App.ContentManager.Instance.fingerAnimationDataPrefab = Resources.Load<GameObject>(Prismfall.Content.TutorialContent.FingerPath)!.GetComponent<FingerAnimationData>();
        // The events are static and would keep this instance subscribed after its test, hence the
        // removal in Dispose.
        FingerHintTutorialComponent.OnFingerDown += Down;
        FingerHintTutorialComponent.OnFingerUp += Up;
    }

    public void Dispose()
    {
        FingerHintTutorialComponent.OnFingerDown -= Down;
        FingerHintTutorialComponent.OnFingerUp -= Up;
        w.Dispose();
    }

    /// <summary>
    /// The state is read while the event is being raised, so the log shows what the catapult was
    /// doing before the finger took hold of it.
    /// </summary>
    private void Down(Transform finger) => moments.Add($"down {w.Catapult.State}");

    private void Up() => moments.Add("up");

    private FingerHintTutorialComponent NewHint()
    {
        var go = new GameObject("FingerHint");
        var hint = go.AddComponent<FingerHintTutorialComponent>();
        hint.delayBeforeShowAnimation = 0.2f;
        hint.delayBetweenSwipeAnimation = 0.3f;
        hint.fingerOffset = new Vector3(0f, -200f, 0f);
        return hint;
    }

    [Fact]
    public void APressRingShowsAtTheTipWhenTheFingerMeetsTheCatapultAndNotBefore()
    {
        w.ShowReady();
        var hint = NewHint();
        hint.Initialize();
        var art = hint.fingerSkeletonAnimation!;
        SpriteRenderer Part(string name) => art.Transform.Find(name)!.Find("Sprite")!.GameObject.GetComponent<SpriteRenderer>()!;
        // No alpha is negative, so -1 means the finger has not gone down yet, and the wait further
        // down ends once the handler has written a real value.
        float ringAtDown = -1f;
        void AtDown(Transform _) => ringAtDown = Part("PressRing").Color.A;
        FingerHintTutorialComponent.OnFingerDown += AtDown;
        try
        {
            Assert.True(w.Host.StepUntil(() => art.CurrentClipName == "down", 120));
            // At the start of the down clip the finger is still on its way, so ring and pulse must
            // both be invisible.
            Assert.Equal(0f, Part("PressRing").Color.A, 2);
            Assert.Equal(0f, Part("PressPulse").Color.A, 2);
            // Half way between the contact and the end of the press the pulse spreads beyond the ring.
            Assert.True(w.Host.StepUntil(() => Part("PressPulse").Color.A > 0.3f, 60), "no pulse at the press");
            // The ring is drawn at its size, not at the clip's scale factor.
            Assert.InRange(Part("PressPulse").Bounds.Extents.X, 20f, 200f);
            Assert.True(w.Host.StepUntil(() => ringAtDown >= 0f, 60));
            Assert.True(ringAtDown > 0.7f, $"the ring was at {ringAtDown} when the finger went down");
        }
        finally { FingerHintTutorialComponent.OnFingerDown -= AtDown; }
    }

    [Fact]
    public void TheFingerGoesDownAtTheEndOfItsDownClipAndUpAtTheStartOfItsUpClipAndThenPressesAgain()
    {
        w.ShowReady();
        var hint = NewHint();
        hint.Initialize();
        var clip = hint.fingerSkeletonAnimation!;
        Assert.NotNull(clip);
        // Short of the 0.2 second delay, so nothing may have been logged.
        w.Host.StepSeconds(0.15f);
        Assert.Empty(moments);
        Assert.True(w.Host.StepUntil(() => moments.Count == 1, 120));
        // The event comes before the catapult leaves Ready; by the time the step is over it is
        // Animated, as checked below.
        Assert.Equal("down Ready", moments[0]);
        Assert.Equal("idle", clip.CurrentClipName);
        Assert.Equal(CatapultState.Animated, w.Catapult.State);
        Assert.True(w.Host.StepUntil(() => moments.Count == 2, 180));
        Assert.Equal("up", clip.CurrentClipName);
        // The finger's move ended where the hint said: straight down from the press point.
        Assert.Equal(hint.CachedCatapultPosition.Y - 200f, clip.Transform.Position.Y, 0.5f);
        Assert.True(w.Host.StepUntil(() => moments.Count == 3, 240), "the finger did not press again");
        // The second press starts near the press point again, at most 30 units under it, and not
        // 200 units down where the last move ended.
        Assert.InRange(clip.Transform.Position.Y, hint.CachedCatapultPosition.Y - 30f, hint.CachedCatapultPosition.Y + 0.01f);
        // The hint's own pull must never let a bomb go.
        Assert.Empty(w.Launches);
    }

    [Fact]
    public void AShotWhileTheFingerHoldsTheCatapultCompletesTheHintLetsGoAndTheNextBombCanBeLoaded()
    {
        var bomb = w.ShowReady();
        var hint = NewHint();
        bool completed = false;
        hint.OnTutorialComponentCompleted += () => completed = true;
        hint.Initialize();
        Assert.True(w.Host.StepUntil(() => w.Catapult.State == CatapultState.Animated, 120));
        w.Host.StepSeconds(0.3f);
        // The bomb goes by other means than the pull (as a test's shot or the level's launch).
        w.Catapult.Shot(90f, 1f);
        // No step lies between the shot and these checks: completion and the finger's release
        // happen inside the Shot call.
        Assert.True(completed);
        Assert.Equal("up", moments[^1]);
        Assert.True(w.Host.StepUntil(() => w.Catapult.State == CatapultState.Ready, 120));
        Assert.False(w.Catapult.IsBombAttach);
        var next = w.NewBomb();
        w.Catapult.AttachBomb(next, false);
        Assert.Same(next, w.Catapult.AttachedBomb);
    }

    // The level's end hides the catapult while the hint still runs (the finale plays before the level is over), and
    // a catapult can stand empty between two bombs: the finger pulls nothing then, and comes back with a bomb.
    [Theory]
    [InlineData("hidden")]
    [InlineData("empty")]
    public void TheFingerGoesWhileTheCatapultHasNoBombToPullAndComesBackWithOne(string how)
    {
        w.ShowReady();
        var hint = NewHint();
        hint.Initialize();
        var art = hint.fingerSkeletonAnimation!;
        Assert.True(w.Host.StepUntil(() => w.Catapult.State == CatapultState.Animated, 120));
        // Two ways to leave nothing to pull: the whole catapult goes, or it stays and loses its
        // bomb.
        if (how == "hidden") w.Catapult.Hide();
        else w.Catapult.DestroyAttachedBomb();
        w.Host.Step();
        Assert.False(art.GameObject.ActiveSelf, "the finger stayed on a catapult with nothing to pull");
        Assert.Equal("up", moments[^1]);
        int pressed = moments.Count(m => m.StartsWith("down", StringComparison.Ordinal));
        // Three seconds outlast both of the hint's delays, so a hint still cycling would have
        // pressed again and raised the count.
        w.Host.StepSeconds(3f);
        Assert.False(art.GameObject.ActiveSelf);
        Assert.Equal(pressed, moments.Count(m => m.StartsWith("down", StringComparison.Ordinal)));

        // A hidden catapult has to be shown again with its bomb, while an empty one just needs a
        // bomb attached.
        if (how == "hidden") w.ShowReady();
        else w.Catapult.AttachBomb(w.NewBomb(), false);
        Assert.True(w.Host.StepUntil(() => art.GameObject.ActiveSelf, 120), "the finger did not come back with the bomb");
    }

    [Theory]
    [InlineData(false, 0f, 0f, 0f, -200f, 0f)]
    [InlineData(true, 90f, 2f, 0f, -2f, 0f)]
    [InlineData(true, 0f, 3f, -3f, 0f, -90f)]
    public void TheMoveAndTheTurnOfTheFinger(bool alternative, float angle, float distance, float x, float y, float turn)
    {
        // The hint is not initialised, as both results come from its fields. Without the
        // alternative input the move is fingerOffset, with no turn. With it, the finger moves the
        // distance opposite to the shot's angle and turns by the angle less 90: angle 0 and
        // distance 3 give (-3, 0) and -90 degrees.
        var hint = NewHint();
        hint.shouldUseAlternativeInput = alternative;
        hint.angle = angle;
        hint.distance = distance;
        Assert.Equal(x, hint.FingerMoveOffset.X, 1e-4f);
        Assert.Equal(y, hint.FingerMoveOffset.Y, 1e-4f);
        Assert.Equal(turn, hint.FingerRotationDegrees, 1e-3f);
    }
}

/*
 * Follows the catapult through its states: hidden, showing, ready, dragging, hiding and back to
 * ready, with bombs attached, shot, lost or destroyed on the way. CatapultWorld supplies the
 * catapult, bombs, a scripted pointer and stepped time, so delays pass when a test steps them.
 * Many tests start from ShowReady, then use Pull and Release, and judge the outcome by the state,
 * the held bomb and the recorded launches. Static events and the physics step outlive a test, so
 * tests that touch them restore them in a finally block.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI.Screens;

namespace Prismfall.Game.Tests.Controls;

public sealed class CatapultStateTests : IDisposable
{
    private readonly CatapultWorld w = new();

    public void Dispose() => w.Dispose();

    private Catapult C => w.Catapult;

    [Fact]
    public void AnInitialisedCatapultIsHiddenEmptyAndInStateNone()
    {
        Assert.Equal(CatapultState.None, C.State);
        Assert.True(C.IsHided);
        Assert.False(C.GameObject.ActiveSelf);
        Assert.Equal(CommonUtility.MINIMAL_SCALE, C.Transform.LocalScale);
        Assert.False(C.IsAllowedToDrag);
        Assert.Null(C.AttachedBomb);
    }

    [Fact]
    public void TheDragControllerSwitchedOffAndOnAtATurnAllocatesNothingAndStillHearsThePull()
    {
        w.ShowReady();
        var drag = C.GetComponent<CatapultDragController>()!;
        // An unmeasured round of switching comes first, so that one-time costs are not counted in
        // the second.
        drag.Enabled = false;
        drag.Enabled = true;
        long before = GC.GetAllocatedBytesForCurrentThread();
        drag.Enabled = false;
        drag.Enabled = true;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Zero bytes would also result if switching on no longer subscribed to input; a pull that
        // reaches Dragging rules that out.
        w.Pull(new Vector2(0f, -200f), 4);
        Assert.Equal(CatapultState.Dragging, C.State);
        w.Release();
    }

    // A tutorial's catapult goes with its tutorial, in play: leaving its graphic's event made a delegate.
    [Fact]
    public void TheDragControllerLeavesItsCatapultsGraphicWithoutAllocating()
    {
        var drag = C.GetComponent<CatapultDragController>()!;
        // Without a graphic there would be nothing to leave, and the zero below would prove
        // nothing.
        Assert.NotNull(C.graphicController);
        long before = GC.GetAllocatedBytesForCurrentThread();
        drag.Deinitialize();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A tutorial's slow-down shortens the physics step and lengthens the pull's delay line: a slowed pull grew it.
    [Fact]
    public void APullInAGameSlowedToAQuarterKeepsItsDelayLineInItsRoom()
    {
        w.ShowReady();
        var drag = C.GetComponent<CatapultDragController>()!;
        // A first pull at full speed, let go without a shot: its first drawing is not the slowed pull's.
        C.CanShot = false;
        w.Pull(new Vector2(0f, -200f), 4);
        w.Release();
        Assert.True(w.Host.StepUntil(() => C.State == CatapultState.Ready, 300));
        float normal = Time.FixedDeltaTime;
        // This setting is static, so the finally block must put it back or later tests would run
        // at a quarter of the step.
        Time.FixedDeltaTime = normal * 0.25f;
        try
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            w.Pull(new Vector2(0f, -200f), 4);
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            Assert.Equal(CatapultState.Dragging, C.State);
            // The expected length is worked out while the step is still shortened. The count must
            // match it exactly, which shows that the line really grew to the slowed length without
            // allocating.
            int line = CatapultDragController.DelayLineLength(Prismfall.App.DataStorage.Instance.CatapultDraggingSettings.ReturnedAimingTime, Time.FixedDeltaTime);
            Assert.Equal((line, 0L), (drag.PreviousDragPositions.Count, bytes));
        }
        finally { Time.FixedDeltaTime = normal; }
        w.Release();
    }

    [Fact]
    public void ALevelStartAttachesTheFirstBombAtTheShowDelayAndAllowsThePullOnceTheScaleInEnds()
    {
        var bomb = w.NewBomb();
        bool started = false, showed = false;
        _ = SoundManager.Instance;
        C.IsAllowedToDrag = false;
        // The first callback runs when the show delay ends and loads the bomb; the second runs
        // when the scale-in ends and permits the pull. Swapping their work would let the player
        // pull a catapult that is still growing.
        C.Show(() => { started = true; C.AttachBomb(bomb, true); }, () => { showed = true; C.IsAllowedToDrag = true; });
        Assert.Equal(CatapultState.Showing, C.State);
        Assert.False(C.IsHided);
        Assert.True(C.GameObject.ActiveSelf);
        Assert.False(started);

        // Just past the show delay the bomb is attached and the scale-in has begun but not ended,
        // so the first callback has run and the second has not.
        w.Host.StepSeconds(C.ShowHideSettings.showDelay + 0.02f);
        Assert.True(started);
        Assert.True(C.CanShot);
        Assert.Same(bomb, C.AttachedBomb);
        Assert.Equal(CatapultState.Showing, C.State);
        Assert.False(showed);
        Assert.Equal(SoundsSettingsContainer.Instance.CatapultAppearSound, ((SilentAudioBackend)w.Host.World.GetSystem<AudioSystem>().Backend).History[^1]);

        // A press during the scale-in does not begin a pull.
        w.Pull(new Vector2(0f, -200f), 4);
        Assert.NotEqual(CatapultState.Dragging, C.State);
        w.Release();

        // The result of the wait is not checked here; if the second callback never came, the Ready
        // check after it would fail.
        w.Host.StepUntil(() => showed, 300);
        Assert.Equal(CatapultState.Ready, C.State);
        Assert.Equal(1f, C.Transform.LocalScale.X, 3);
    }

    [Fact]
    public void RightAfterAnAttachThePullWaitsForTheAttachDelayAndASecondAttachIsIgnored()
    {
        var first = w.ShowReady();
        Assert.True(C.IsCatapultActive);
        C.DestroyAttachedBomb();
        Assert.False(C.IsBombAttach);

        var bomb = w.NewBomb(BombType.Blue);
        var other = w.NewBomb(BombType.Green);
        var attached = new List<BombType>();
        // The event is static. Removing attached.Add works although it makes a new delegate,
        // because delegates with the same target and method compare equal.
        Catapult.OnBombAttached += attached.Add;
        try
        {
            C.AttachBomb(bomb, false);
            // The catapult already holds the blue bomb, so the green one is refused silently: the
            // holder is unchanged and the event is not raised for it.
            C.AttachBomb(other, false);
        }
        finally { Catapult.OnBombAttached -= attached.Add; }
        Assert.Same(bomb, C.AttachedBomb);
        Assert.Equal([BombType.Blue], attached);
        Assert.False(C.DragController.CanDrag);
        Assert.False(C.IsCatapultActive);
        // The two steps bracket the attach delay: 0.05 s before its end the pull is still refused,
        // and 0.05 s after it the catapult is active.
        w.Host.StepSeconds(C.attachedBombDelay - 0.05f);
        Assert.False(C.DragController.CanDrag);
        w.Host.StepSeconds(0.1f);
        Assert.True(C.IsCatapultActive);
        // The variable still holds a reference; IsNull reports that the engine object behind it
        // has been destroyed.
        Assert.True(first.IsNull());
    }

    [Fact]
    public void AttachingWhileReadyPlaysTheReturnedAnimationAndInAnotherStateDoesNot()
    {
        w.ShowReady();
        C.DestroyAttachedBomb();
        var ready = w.NewBomb();
        int returned = 0;
        ready.OnReturnedInReadyState += () => returned++;
        C.AttachBomb(ready, false);
        Assert.Equal(1, returned);

        C.DestroyAttachedBomb();
        // The state is forced by hand so that the second attach differs from the first in nothing
        // but the state, which decides whether the returned animation plays.
        C.State = CatapultState.Showing;
        var showing = w.NewBomb();
        int showingReturned = 0;
        showing.OnReturnedInReadyState += () => showingReturned++;
        C.AttachBomb(showing, false);
        Assert.Equal(0, showingReturned);
    }

    [Fact]
    public void APullAndReleaseShootsTheHeldBombUpAndTheCatapultReturnsToReady()
    {
        var bomb = w.ShowReady();
        var dragging = new List<bool>();
        var positions = new List<(float Angle, float Force)>();
        var order = new List<string>();
        C.DragController.OnDragging += d => { dragging.Add(d); order.Add("dragging " + d); };
        // A force of -1 is not a pull strength but the signal for the release; real strengths
        // during this pull lie between 0.5 and 1. Listeners that use the force as a share must
        // treat -1 separately.
        C.DragController.OnCatapultPositionChanged += (a, f) => { positions.Add((a, f)); if (f == -1f) order.Add("release"); };
        (Vector2 V, SimpleBomb B)? shot = null;
        C.OnShot += (v, b) => shot = (v, b);

        w.Pull(new Vector2(0f, -220f));
        w.Host.Step(10);
        Assert.Equal(CatapultState.Dragging, C.State);
        Assert.True(C.DragController.DragTransform!.Position.Y < CatapultWorld.CatapultPosition.Y - 100f);
        // The angle describes the shot, not the pull: dragging straight down reports 90 degrees,
        // straight up.
        Assert.Equal(90f, positions[^1].Angle, 2);
        Assert.InRange(positions[^1].Force, 0.5f, 1f);
        Assert.Equal(C.CatapultAim.LastAimingOffset, C.CatapultAim.LastAimingVisualOffset);

        w.Release();
        Assert.Equal(CatapultState.Hiding, C.State);
        Assert.NotNull(shot);
        Assert.Same(bomb, shot!.Value.B);
        Assert.Null(C.AttachedBomb);
        Assert.False(C.IsBombAttach);
        Assert.Equal(0f, shot.Value.V.X, 1);
        Assert.True(shot.Value.V.Y > C.MaxForce * 0.5f);
        // The release signal comes before dragging is reported as over, so a listener can rely on
        // still being inside the drag when it arrives. It carries the last angle, 90.
        Assert.Equal(["dragging True", "release", "dragging False"], order);
        Assert.Equal((90f, -1f), positions[^1]);
        Assert.Equal(0f, C.CatapultAim.LastAimingVisualOffset);

        w.Host.StepUntil(() => C.State == CatapultState.Ready, 120);
        Assert.Equal(CatapultState.Ready, C.State);
        // The drag point must be exactly at rest again when Ready is reached, or the next pull
        // would start from an offset.
        Assert.Equal(C.DragController.RestPosition, C.DragController.DragTransform.Position);
    }

    [Fact]
    public void AReleaseShorterThanTheMinimumKeepsTheBombLoaded()
    {
        var bomb = w.ShowReady();
        // Thirty pixels down is too short for a shot, while the 220 used elsewhere is enough. The
        // release then behaves as a cancelled pull and the bomb stays loaded.
        w.Pull(new Vector2(0f, -30f), 3);
        w.Release();
        Assert.Empty(w.Launches);
        Assert.Same(bomb, C.AttachedBomb);
        Assert.True(C.IsBombAttach);
        w.Host.Step(2);
        Assert.Equal(CatapultState.Ready, C.State);
    }

    [Fact]
    public void TheReleaseShootsFromWhereTheDragPointWasAMomentEarlier()
    {
        w.ShowReady();
        // Down and to the left, enough for a shot, held for a while ...
        w.Pull(new Vector2(-150f, -200f));
        // Holding still for 20 steps fills the stored drag positions with this one, so the
        // position from a moment earlier is the held point.
        w.Host.Step(20);
        var held = C.DragController.DragTransform!.Position;
        // ... then the finger jumps to the right and lifts in the same frame.
        w.Pointer.MoveTo(w.CatapultScreen + new Vector2(150f, -200f));
        // No step separates the move from the release, so both reach the catapult in the same
        // frame.
        w.Pointer.Release();
        w.Host.Step();
        Assert.Single(w.Launches);
        var v = w.Launches[0].Velocity;
        var rest = C.DragController.RestPosition;
        // The expected direction runs from the held point to the rest point. That point is on the
        // left, so the shot goes right; aiming from the finger's last place on the right would
        // send it left.
        float expected = MathF.Atan2(rest.Y - held.Y, rest.X - held.X);
        Assert.Equal(expected, MathF.Atan2(v.Y, v.X), 3);
        Assert.True(v.X > 0f, "the shot goes right, away from the held pull on the left");
    }

    [Fact]
    public void HideDuringAPullReleasesItWithoutAShotAndScalesOutAfterTheHideDelay()
    {
        var bomb = w.ShowReady();
        w.Pull(new Vector2(0f, -220f));
        // Hiding ends the pull by itself while the pointer is still down. It also clears CanShot,
        // and the state is Hiding at once although the scale-out waits for its delay.
        C.Hide();
        Assert.True(C.IsHided);
        Assert.False(C.CanShot);
        Assert.Equal(CatapultState.Hiding, C.State);
        Assert.Empty(w.Launches);
        Assert.True(C.IsBombAttach);
        Assert.Same(bomb, C.AttachedBomb);
        w.Host.StepSeconds(C.ShowHideSettings.hideDelay + C.ShowHideSettings.hideDuration + 0.1f);
        Assert.False(C.GameObject.ActiveSelf);
        // The finger lifts after the catapult has gone, and this late release must not launch the
        // bomb that is still held.
        w.Release();
        Assert.Empty(w.Launches);
    }

    // The catapult shows and hides at every level and last chance: its steps were closures made each time, and its
    // input left the tutorial's switches (which the in-level screens hear too) by copying their multicast.
    [Fact]
    public void ShowsAndHidesAfterTheFirstAllocateNothingAndStillScaleInAndOut()
    {
        // Two handlers keep the event's delegate multicast after the catapult's input joins or
        // leaves, which is the case in which removal could allocate.
        Action<GameScreenElementsType, bool> screen = (_, _) => { }, universal = (_, _) => { };
        EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged += screen;
        EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged += universal;
        try
        {
            int shown = 0;
            Action showed = () => shown++;
            // The first pass is a warm-up whose bytes are ignored, and the second must allocate
            // nothing. The callback count, 1 and then 2, shows that each Show reports its end
            // exactly once.
            foreach (bool measured in new[] { false, true })
            {
                long before = GC.GetAllocatedBytesForCurrentThread();
                C.Show(null, showed);
                w.Host.StepSeconds(C.ShowHideSettings.showDelay + C.ShowHideSettings.showDuration + 0.1f);
                long showBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.Equal(CatapultState.Ready, C.State);
                Assert.Equal(Vector3.One, C.Transform.LocalScale);
                before = GC.GetAllocatedBytesForCurrentThread();
                C.Hide();
                w.Host.StepSeconds(C.ShowHideSettings.hideDelay + C.ShowHideSettings.hideDuration + 0.1f);
                long hideBytes = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.False(C.GameObject.ActiveSelf);
                Assert.Equal(measured ? 2 : 1, shown);
                if (measured) Assert.Equal((0L, 0L), (showBytes, hideBytes));
            }
        }
        finally
        {
            EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged -= screen;
            EnableOrDisableGameScreenElementsTutorialComponent.OnGuiStateChanged -= universal;
        }
    }

    [Fact]
    public void AHideBeforeTheShowDelayNeitherLoadsNorArmsNorBringsTheCatapultBack()
    {
        bool started = false, showed = false;
        C.Show(() => started = true, () => showed = true);
        C.Hide();
        // Neither callback of the cancelled Show may arrive late: the first would load a hidden
        // catapult and the second would announce it as ready.
        w.Host.StepSeconds(1.5f);
        Assert.False(started);
        Assert.False(showed);
        Assert.False(C.CanShot);
        Assert.False(C.GameObject.ActiveSelf);
        Assert.True(C.IsHided);
    }

    [Fact]
    public void AHeldBombDestroyedElsewhereStillLetsTheNextLevelLoadTheCatapult()
    {
        var bomb = w.ShowReady();
        EngineObject.Destroy(bomb.GameObject);
        w.Host.Step();
        // IsBombAttached and IsBombAttach are different members. The first goes false once the
        // bomb is destroyed; the second must be false as well before the next attach, which the
        // following lines check.
        Assert.False(C.IsBombAttached);
        C.DestroyAttachedBomb();
        Assert.False(C.IsBombAttach);
        var next = w.NewBomb();
        C.AttachBomb(next, true);
        Assert.Same(next, C.AttachedBomb);
    }

    [Fact]
    public void ABombLostDuringAPullEndsThePullWithoutAShotAndTheCatapultWantsTheNext()
    {
        var bomb = w.ShowReady();
        int lost = 0;
        C.OnAttachedBombLost += () => lost++;
        w.Pull(new Vector2(0f, -300f));
        Assert.Equal(CatapultState.Dragging, C.State);
        EngineObject.Destroy(bomb.GameObject);
        // The loss is noticed during this step, which raises the event and ends the pull while the
        // pointer is still down.
        w.Host.Step();
        Assert.Equal(1, lost);
        Assert.NotEqual(CatapultState.Dragging, C.State);
        w.Release();
        w.Host.StepSeconds(1f);
        Assert.Empty(w.Launches);
        Assert.Equal(CatapultState.Ready, C.State);
        Assert.Equal(C.DragController.RestPosition, C.DragController.DragTransform!.Position);
        var next = w.NewBomb();
        C.AttachBomb(next, false);
        Assert.Same(next, C.AttachedBomb);
        // One loss is reported once: neither the later release, nor the return to rest, nor the
        // new attach raises the event again.
        Assert.Equal(1, lost);
    }

    [Fact]
    public void APressWhileShowingCompletesTheReturnButNoOtherTweenOfTheDragController()
    {
        w.ShowReady();
        // With shooting forbidden, a long release starts the return tween and keeps the bomb,
        // which is the situation this test needs.
        C.CanShot = false;
        int returned = 0;
        C.DragController.OnReturnInReadyPosition += () => returned++;
        w.Pull(new Vector2(0f, -300f));
        w.Release();
        // The long release's return is under way as the catapult shows again; something else animates under the drag
        // controller's name meanwhile.
        Assert.Equal(CatapultState.Hiding, C.State);
        C.Show(null, null);
        float other = 0f;
        // This tween shares the drag controller as its id, so completing tweens by that id would
        // finish it as well and jump its value to 1.
        var unrelated = Tweens.Value(0f, 1f, 10f, v => other = v).SetId(C.DragController);
        w.Pull(new Vector2(0f, -100f), 2);
        Assert.Equal(1, returned);
        Assert.Equal(CatapultState.Dragging, C.State);
        Assert.True(unrelated.IsPlaying, "a tween that is not the return was completed");
        // The value climbs from 0 to 1 over 10 seconds, so a few frames of normal play keep it
        // below 0.1.
        Assert.InRange(other, 0f, 0.1f);
        w.Release();
    }

    // The finger's hint also hears the press and lets go of the catapult; which of the two hears it first depends on
    // the order they subscribed in, so the pull must come out the same either way.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void APressWhileTheTutorialFingerHoldsTheCatapultBecomesThePlayersPullAndShoots(bool hintHearsThePressFirst)
    {
        w.ShowReady();
        // A named local function is used so that the same handler can be removed from the static
        // event in the finally block.
        void HintLetsGo(Vector2 _) => FingerHintTutorialComponent.RaiseFingerUp();
        IngameTouchController.OnCatapultGestureDragBegin += HintLetsGo;
        if (hintHearsThePressFirst)
        {
            // Handlers run in the order they subscribed. Switching the controller off and on moves
            // it behind the hint, so the hint hears the press first; without this the controller
            // does.
            C.DragController.Enabled = false;
            C.DragController.Enabled = true;
        }
        var finger = new GameObject("Finger").Transform;
        try
        {
            finger.Position = C.DragController.RestPosition + new Vector3(0f, -200f, 0f);
            FingerHintTutorialComponent.RaiseFingerDown(finger);
            w.Host.Step(3);
            // The finger lowered by the tutorial moves the catapult in the Animated state, and the
            // player's press has to take over from there.
            Assert.Equal(CatapultState.Animated, C.State);

            w.Pull(new Vector2(0f, -220f), 15);
            Assert.Equal(CatapultState.Dragging, C.State);
            w.Host.Step(10);
            w.Release();
            Assert.Single(w.Launches);
            Assert.True(w.Launches[0].Velocity.Y > 0f);
        }
        finally { IngameTouchController.OnCatapultGestureDragBegin -= HintLetsGo; }
    }

    [Fact]
    public void APressWhileTheDragPointReturnsFromAReleaseWithoutAShotPullsAtOnce()
    {
        w.ShowReady();
        C.CanShot = false;
        w.Pull(new Vector2(0f, -300f));
        w.Release();
        Assert.Equal(CatapultState.Hiding, C.State);
        // Shooting is permitted again while the drag point is still on its way back, so the second
        // pull meets an unfinished return and must still end in a launch.
        C.CanShot = true;
        w.Pull(new Vector2(0f, -220f), 15);
        Assert.Equal(CatapultState.Dragging, C.State);
        w.Host.Step(10);
        w.Release();
        Assert.Single(w.Launches);
    }

    [Fact]
    public void DestroyingTheHeldBombRemovesItWithoutAShot()
    {
        var bomb = w.ShowReady();
        C.DestroyAttachedBomb();
        w.Host.Step();
        Assert.True(bomb.IsNull());
        Assert.Null(C.AttachedBomb);
        Assert.False(C.IsBombAttach);
        Assert.Empty(w.Launches);
        // Without a held bomb nothing happens, and the flag keeps its value.
        C.IsBombAttach = true;
        C.DestroyAttachedBomb();
        Assert.True(C.IsBombAttach);
    }

    [Fact]
    public void ACatapultThatMayNotShootReturnsALongPullAndMarksTheBombReturned()
    {
        var bomb = w.ShowReady();
        int returned = 0;
        bomb.OnReturnedInReadyState += () => returned++;
        C.CanShot = false;
        w.Pull(new Vector2(0f, -220f));
        w.Release();
        Assert.Empty(w.Launches);
        Assert.True(C.IsBombAttach);
        // The bomb counts as returned when the drag point is back and the catapult is Ready, so
        // the counter is read after this wait.
        w.Host.StepUntil(() => C.State == CatapultState.Ready, 120);
        Assert.Equal(1, returned);
    }

    [Fact]
    public void SetAimWithAFullFactorDrawsTheFullPullLength()
    {
        w.ShowReady();
        C.SetAim(60f, 1f);
        // A factor of 1 is the longest pull, so the drawn offset equals the full drag length and
        // the circle reaches its end scale.
        Assert.Equal(C.DragController.MaxDragWorldOffset, C.CatapultAim.LastAimingVisualOffset);
        Assert.Equal(60f, C.CatapultAim.LastAimingVisualAngle);
        Assert.Equal(C.GraphicController.smallCircleGraphic!.endDistanceScale, C.GraphicController.smallCircleGraphic.LastScaleValue, 4);
    }
}

/// <summary>
/// Covers the catapult a tutorial displays as a demonstration. It is instantiated from its own
/// template with no touch controller or collider, so it moves through SetAim alone and must ignore
/// a pull made on the level's catapult beside it.
/// </summary>
public sealed class DisplayCatapultTests : IDisposable
{
    private readonly CatapultWorld w = new();

    public void Dispose() => w.Dispose();

    [Fact]
    public void TheTutorialsDisplayCatapultHasNoInputAndHoldsAnAimSetFromOutside()
    {
        var template = Resources.Load<GameObject>(Prismfall.Content.CatapultContent.TutorialCatapultPath)!.GetComponent<Catapult>()!;
        var display = EngineObject.Instantiate(template, new Vector3(300f, -600f, 0f), Quaternion.Identity, w.Level.Transform);
        display.Initialize();
        Assert.Null(display.GameObject.GetComponent<IngameTouchController>());
        Assert.Null(display.GameObject.GetComponent<Collider2D>());
        display.Show(null, null);
        w.Host.StepSeconds(1f);
        // This state keeps the drag point where SetAim puts it; the two steps that follow would
        // reveal a return to rest.
        display.State = CatapultState.StopedInPosition;
        display.SetAim(60f, 0.5f);
        w.Host.Step(2);
        var rest = display.DragController.RestPosition;
        var p = display.DragController.DragTransform!.Position;
        Assert.Equal(display.DragController.MaxDragWorldOffset * 0.5f, Vector3.Distance(rest, p), 2);
        // The drag point lies opposite the shot: 60 degrees plus 180 gives 240. Atan2 reports that
        // as -120, and adding 360 brings it back to 240.
        Assert.Equal(240f, MathF.Atan2(p.Y - rest.Y, p.X - rest.X) * 57.29578f + 360f, 1);
        Assert.True(display.GraphicController.catapultTrajectory!.ActiveDotsCount > 0);
        // The player's pull moves only the level's catapult.
        w.ShowReady();
        w.Pull(new Vector2(0f, -200f));
        // The level's catapult takes the pull, while the display keeps its own state even though
        // both exist in the same world.
        Assert.Equal(CatapultState.StopedInPosition, display.State);
        w.Release();
    }
}

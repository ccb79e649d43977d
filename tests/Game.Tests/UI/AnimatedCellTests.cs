/*
 * Checks how animated cells move between None, Showing, Showed, Hiding and Hidden, what each kind
 * writes to its transform or graphic on the way, and when OnTweenFinished is raised. A test
 * configures a cell first and then calls Show or Hide: with true the end state is there before the
 * call returns, with false the stepped frames of the UiWorld carry the animation. Several tests
 * change the time scale or the frame length between steps, so the order of those assignments and
 * steps is part of what they check.
 */
using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.UI.Cells;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

public sealed class AnimatedCellTests : IDisposable
{
    private readonly UiWorld ui = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Types rather than instances, because a component can only be made by adding it to an object
    /// of the running test's world.
    /// </summary>
    public static TheoryData<Type> Kinds => new()
    {
        typeof(GuiAnimatedCellOffset), typeof(GuiAnimatedCellScale), typeof(GuiAnimatedCellSize),
        typeof(GUIAnimatedCellOpacity), typeof(GUIAnimatedCellMeshAlpha), typeof(GUIAnimatedCellBlur),
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void AnImmediateShowOfANeverUsedCellEndsShowedWithItsEventBeforeItReturns(Type kind)
    {
        var go = ui.Element<Image>().GameObject;
        var cell = (BaseGuiAnimatedCell)go.AddComponent(kind);
        // The blur cell takes its picture from a source, so it gets a counting one before the
        // first Show.
        if (cell is GUIAnimatedCellBlur blur) blur.BlurSource = new CountingBlurSource();
        var events = new List<bool>();
        cell.OnTweenFinished += events.Add;
        Assert.Equal(CellState.None, cell.AnimatedCellState);

        // No frame is stepped between the call and the assertions, so both the state and the event
        // have to come from inside Show. The event carries true for a show and false for a hide.
        cell.Show(true);
        Assert.Equal(CellState.Showed, cell.AnimatedCellState);
        Assert.Equal([true], events);

        cell.Hide(true);
        Assert.Equal(CellState.Hidden, cell.AnimatedCellState);
        Assert.Equal([true, false], events);
    }

    [Fact]
    public void APositionCellShowsOnItsFirstFrameAndNeverHidesSoonerThanAHundredthOfASecond()
    {
        var cell = ui.Element<GuiAnimatedCellOffset>();
        cell.Transform.LocalPosition = new Vector3(10f, 20f, 0f);
        // Both ranges are added to the authored position (10, 20, 0): the show runs Y from 20 -
        // 300 = -280 to 20, and the hide from 20 to 20 + 300 = 320.
        cell.localOffset = new MinMaxVector3(new Vector3(0f, -300f, 0f), Vector3.Zero);
        cell.localOutOffset = new MinMaxVector3(Vector3.Zero, new Vector3(0f, 300f, 0f));
        cell.SetInDuration(0.5f);
        cell.SetOutDuration(0.5f);
        cell.animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        cell.animationOutCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

        cell.Show(false);
        // Show itself writes the starting pose; without that the cell would flash at its final
        // place for a frame.
        Assert.Equal(new Vector3(10f, -280f, 0f), cell.Transform.LocalPosition);
        ui.Step();
        Assert.True(cell.Transform.LocalPosition.Y > -280f, "the show waits for no delay");
        ui.StepSeconds(0.6f);
        Assert.Equal(CellState.Showed, cell.AnimatedCellState);
        Assert.Equal(new Vector3(10f, 20f, 0f), cell.Transform.LocalPosition);

        // A hide of delay 0 still waits 0.01 s: a frame of a thousandth of a second leaves it where it starts.
        ui.Host.FrameDelta = 0.001f;
        cell.Hide(false);
        ui.Step();
        Assert.Equal(new Vector3(10f, 20f, 0f), cell.Transform.LocalPosition);
        // Back to ordinary frames, so that 0.6 s covers the 0.01 s wait and the 0.5 s hide.
        ui.Host.FrameDelta = 1f / 60f;
        ui.StepSeconds(0.6f);
        Assert.Equal(new Vector3(10f, 320f, 0f), cell.Transform.LocalPosition);
        Assert.Equal(CellState.Hidden, cell.AnimatedCellState);
    }

    [Fact]
    public void AScaleCellHidingAsItShowsRunsItsShowRangeBackwardsWithTheShowCurve()
    {
        var cell = ui.Element<GuiAnimatedCellScale>();
        cell.isSameAsComeIn = true;
        cell.scaleValue = new MinMaxVector3(new Vector3(0.2f), new Vector3(1f));
        // A decoy: with isSameAsComeIn on, this range must not be read, and a scale of 5 or 6
        // would show that it was.
        cell.appearOutScaleValue = new MinMaxVector3(new Vector3(5f), new Vector3(6f));
        // The show curve jumps to the end at once; the out curve would stay at the start.
        cell.animationCurve = AnimationCurve.Constant(0f, 1f, 1f);
        cell.animationOutCurve = AnimationCurve.Constant(0f, 1f, 0f);
        cell.SetOutDuration(1f);

        cell.Show(true);
        cell.Hide(false);
        Assert.Equal(new Vector3(1f), cell.Transform.LocalScale);
        // A tenth of the one-second hide is enough. The show curve already answers 1, the end of
        // the reversed range from 1 to 0.2, while the out curve answers 0 and would leave the
        // scale at 1.
        ui.StepSeconds(0.1f);
        Assert.Equal(0.2f, cell.Transform.LocalScale.X, 4);

        cell.Hide(true);
        Assert.Equal(new Vector3(0.2f), cell.Transform.LocalScale);
    }

    [Fact]
    public void ARelativeScaleCellWorksFromTheScaleItWasAuthoredAt()
    {
        var cell = ui.Element<GuiAnimatedCellSize>();
        // The authored scale has to be in place before the first Show, since both ranges are added
        // to it: 2 - 2 = 0 at the start of the show and 2 + 0 = 2 at its end.
        cell.Transform.LocalScale = new Vector3(2f);
        cell.localScale = new MinMaxVector3(new Vector3(-2f), Vector3.Zero);
        cell.localOutScale = new MinMaxVector3(new Vector3(-1f), Vector3.Zero);
        cell.SetInDuration(0.2f);

        cell.Show(false);
        Assert.Equal(Vector3.Zero, cell.Transform.LocalScale);
        ui.StepSeconds(0.3f);
        Assert.Equal(new Vector3(2f), cell.Transform.LocalScale);

        // The out range ends at zero, so a finished hide stands at 2 + 0 = 2: this cell is hidden
        // by state, not by its size.
        cell.Hide(true);
        Assert.Equal(new Vector3(2f), cell.Transform.LocalScale);
    }

    [Fact]
    public void AnAlphaCellFadesEachGraphicRelativeToItsAuthoredAlpha()
    {
        // The authored alpha of 0.5 is the level a full show returns to; fading to an absolute 1
        // would fail below.
        var cell = ui.Element<GUIAnimatedCellOpacity>(alpha: 0.5f);
        var image = cell.GameObject.GetComponent<Image>()!;
        cell.SetInDuration(0.2f);
        cell.SetOutDuration(0.2f);

        cell.Show(false);
        Assert.Equal(0f, image.Color.A);
        ui.StepSeconds(0.3f);
        Assert.Equal(CellState.Showed, cell.AnimatedCellState);
        Assert.Equal(0.5f, image.Color.A, 4);

        cell.Hide(false);
        ui.StepSeconds(0.3f);
        Assert.Equal(0f, image.Color.A, 4);
    }

    [Fact]
    public void TheBlurCellGivesBackWhatItTookAndNeverHoldsTwoSnapshots()
    {
        var cell = ui.Element<GUIAnimatedCellBlur>();
        var source = new CountingBlurSource();
        cell.BlurSource = source;
        cell.blurImage = cell.GameObject.AddComponent<RawImage>();

        // Nothing has been borrowed yet, so this hide must not hand anything back.
        cell.Hide(true);
        Assert.Empty(source.Returned);

        // The second show borrows a new snapshot and returns the first, so just one is held at a
        // time and the image displays the newer one.
        cell.Show(true);
        cell.Show(true);
        Assert.Equal(2, source.Lent.Count);
        Assert.Equal([source.Lent[0]], source.Returned);
        Assert.Same(source.Lent[1], cell.blurImage.Texture);

        cell.SetOutDuration(0.2f);
        // The snapshot goes back when the hide begins, not when it ends: the cell is still Hiding
        // while it no longer holds a texture.
        cell.Hide(false);
        Assert.Equal([source.Lent[0], source.Lent[1]], source.Returned);
        Assert.Null(cell.BluredTexture);
        Assert.Equal(CellState.Hiding, cell.AnimatedCellState);
        ui.StepSeconds(0.3f);
        Assert.Equal(CellState.Hidden, cell.AnimatedCellState);
    }

    [Fact]
    public void TheBlurCellsDelayWaitsInGameTimeAndItsFadesInUnscaledTime()
    {
        var cell = ui.Element<GUIAnimatedCellBlur>();
        var source = new CountingBlurSource();
        cell.BlurSource = source;
        cell.blurImage = cell.GameObject.AddComponent<RawImage>();
        cell.SetInDelay(0.2f);
        cell.SetInDuration(0.2f);

        // With game time stopped the 0.2 s delay never runs out, however long the frames go on,
        // and the snapshot is taken only after the delay.
        Time.TimeScale = 0f;
        cell.Show(false);
        ui.StepSeconds(1f);
        Assert.Empty(source.Lent);
        Time.TimeScale = 1f;
        // 0.25 s of game time passes the 0.2 s delay, so the snapshot is taken and the fade is
        // under way when time stops again.
        ui.StepSeconds(0.25f);
        Assert.Single(source.Lent);
        Time.TimeScale = 0f;
        // The fade of 0.2 s finishes although the time scale is zero, which shows that it runs on
        // unscaled time.
        ui.StepSeconds(0.3f);
        Assert.Equal(CellState.Showed, cell.AnimatedCellState);
        Assert.Equal(1f, cell.blurImage.Color.A);
    }

    [Fact]
    public void ACellSwitchedOffWhileShowingStaysShowingWithNoEventAndShowsAgainNormally()
    {
        var cell = ui.Element<GuiAnimatedCellOffset>();
        int events = 0;
        cell.OnTweenFinished += _ => events++;
        cell.SetInDuration(0.3f);
        cell.Show(false);
        ui.Step();
        // Switching the object off drops the running animation without finishing it, and switching
        // it on does not resume it. Code that waits for OnTweenFinished gets no call from such a
        // show.
        cell.GameObject.SetActive(false);
        cell.GameObject.SetActive(true);
        ui.StepSeconds(0.5f);
        Assert.Equal(CellState.Showing, cell.AnimatedCellState);
        Assert.Equal(0, events);

        // A fresh Show works from the stuck Showing state, and the count of 1 shows that the
        // dropped run raised nothing late.
        cell.Show(false);
        ui.StepSeconds(0.5f);
        Assert.Equal(CellState.Showed, cell.AnimatedCellState);
        Assert.Equal(1, events);
    }

    [Fact]
    public void TheButtonsInsideACellTakeNoTouchFromTheStartOfAShowToItsEndNorAfterAHide()
    {
        var cell = ui.Element<GuiAnimatedCellScale>();
        var button = new GameObject("Button");
        button.Transform.SetParent(cell.Transform, false);
        var box = button.AddComponent<UiBoxCollider>();
        cell.shouldDisableColliders = true;
        cell.buttonColliders.Add(box);
        // A null entry in the list must be skipped by both Show and Hide.
        cell.buttonColliders.Add(null);
        cell.SetInDuration(0.2f);

        cell.Show(false);
        // The box is shut as soon as Show is called, opens only once the show is finished, and is
        // shut again by the hide.
        Assert.False(box.Enabled);
        ui.StepSeconds(0.3f);
        Assert.True(box.Enabled);

        cell.Hide(true);
        Assert.False(box.Enabled);
    }

    [Fact]
    public void CellsInUnscaledTimeAnimateWhileTheGameIsPausedAndCellsInGameTimeWait()
    {
        var unscaled = ui.Element<GuiAnimatedCellOffset>("Unscaled");
        var scaled = ui.Element<GuiAnimatedCellOffset>("Scaled");
        // Only this cell is switched to game time; the other keeps the default, which is unscaled.
        scaled.isUsedUnscaledDeltaTime = false;
        foreach (var cell in new[] { unscaled, scaled }) cell.SetInDuration(0.2f);

        Time.TimeScale = 0f;
        unscaled.Show(false);
        scaled.Show(false);
        ui.StepSeconds(0.5f);
        Assert.Equal(CellState.Showed, unscaled.AnimatedCellState);
        Assert.Equal(CellState.Showing, scaled.AnimatedCellState);
        Time.TimeScale = 1f;
        ui.StepSeconds(0.3f);
        Assert.Equal(CellState.Showed, scaled.AnimatedCellState);
    }
}

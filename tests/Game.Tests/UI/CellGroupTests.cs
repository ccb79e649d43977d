/*
 * Checks the records that tie a GUI cell to its timings and callbacks, and the shared settings
 * that can override a cell's ranges, durations and curves. The record tests drive an
 * AnimationWithDelay through Initialize, Show and Hide, and collect what its callbacks report in
 * the calls list, so that order and number can be compared. Time moves only when the test steps
 * the UiWorld, while an immediate show or hide finishes inside its own call. The settings tests
 * look entries up by role, then pass them to GuiCellAnimationUtill and read the result off the
 * cell.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.UI.Cells;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

public sealed class CellGroupTests : IDisposable
{
    private readonly UiWorld ui = new();
    private readonly List<string> calls = new();

    public void Dispose() => ui.Dispose();

    /// <summary>
    /// Both delays are zero and showing and hiding take the same time, so a show that is not
    /// immediate ends after about duration seconds of stepping. The record comes back already
    /// initialised, which lets a test call Show at once.
    /// </summary>
    private AnimationWithDelay Record(float duration = 0.2f)
    {
        var record = new AnimationWithDelay(ui.Element<GuiAnimatedCellOffset>(), 0f, duration, 0f, duration);
        record.Initialize();
        return record;
    }

    [Fact]
    public void ARecordWithoutACellDoesNothingAndNeverCallsBack()
    {
        var record = new AnimationWithDelay();
        record.Initialize();
        record.Show(true, () => calls.Add("shown"));
        record.Hide(true, () => calls.Add("hidden"));
        record.Deinitialize();
        // The frames give a callback that was merely postponed the chance to run, so the empty
        // list also rules out a late call.
        ui.Step(3);
        Assert.Empty(calls);
    }

    [Fact]
    public void InitialisingCopiesTheRecordsTimingIntoTheCell()
    {
        var cell = ui.Element<GuiAnimatedCellOffset>();
        new AnimationWithDelay(cell, 0.1f, 0.2f, 0.3f, 0.4f).Initialize();
        Assert.Equal((0.1f, 0.2f, 0.3f, 0.4f), (cell.delay, cell.appearDuration, cell.outDelay, cell.appearOutDuration));
        Assert.Equal(CellState.Initialized, cell.AnimatedCellState);
    }

    [Fact]
    public void CallbacksOfTwoShowsRunOnceInOrderAtTheFirstCompletedShow()
    {
        var record = Record();
        record.Show(false, () => calls.Add("first"));
        // One frame puts the first show under way but far from its 0.2 s end, so the second Show
        // arrives in the middle of it and both callbacks are waiting together.
        ui.Step();
        record.Show(false, () => calls.Add("second"));
        // A hide's callback waits for a hide, whatever shows end meanwhile.
        record.AddHiddenCallback(() => calls.Add("hide"));
        ui.StepSeconds(0.2f);
        Assert.Equal(["first", "second"], calls);
        // Stepping well past any further end of a show proves that the callbacks were dropped
        // after running and that the hide's is still held.
        ui.StepSeconds(0.5f);
        Assert.Equal(["first", "second"], calls);
        record.Hide(true);
        Assert.Equal(["first", "second", "hide"], calls);
    }

    [Fact]
    public void ACallbackQueuedWhileTheListRunsWaitsForTheNextCompletion()
    {
        var record = Record();
        // An immediate show completes within this call, so "outer" runs and queues "inner" while
        // the record is still working through its callbacks. It takes the second Show to run
        // "inner".
        record.Show(true, () =>
        {
            calls.Add("outer");
            record.AddShowedCallback(() => calls.Add("inner"));
        });
        Assert.Equal(["outer"], calls);
        record.Show(true);
        Assert.Equal(["outer", "inner"], calls);
    }

    [Fact]
    public void InitialisingTwiceFollowsTheCellTwiceYetEachCallbackRunsOnce()
    {
        var record = Record();
        record.Initialize();
        // With the cell followed twice, its one completion can reach the record twice. The
        // callback must be gone by the second time, or the list would hold "shown" two times.
        record.Show(true, () => calls.Add("shown"));
        Assert.Equal(["shown"], calls);
    }

    [Fact]
    public void TheFirstSharedEntryOfARoleIsTheOneUsed()
    {
        var settings = new AnimatedCellVisualSettings();
        settings.popupSettings.Add(new AnimationCellSettings<PopupControlType> { controlType = PopupControlType.GlobalPopupScale, showDuration = 1f });
        settings.popupSettings.Add(new AnimationCellSettings<PopupControlType> { controlType = PopupControlType.GlobalPopupScale, showDuration = 2f });
        Assert.Equal(1f, settings.SettingsByType(PopupControlType.GlobalPopupScale)!.showDuration);
        Assert.Null(settings.SettingsByType(PopupControlType.GlobalPopupBlur));
        // A role from another enum is answered with null too, not with an entry whose number
        // happens to match.
        Assert.Null(settings.SettingsByType(ScreenControlType.MissionOffset));
    }

    public static TheoryData<string, string, bool> Pairings => new()
    {
        // entry kind, cell kind, whether the entry's ranges reach the cell
        { "offset", "offset", true },
        { "scale", "scale", true },
        { "offset", "scale", false },
        { "scale", "offset", false },
        { "opacity", "offset", false },
    };

    [Theory]
    [MemberData(nameof(Pairings))]
    public void SharedRangesReachOnlyACellOfTheirOwnKind(string entryKind, string cellKind, bool copied)
    {
        // One range object serves as both the in and the out range, so the reference check below
        // passes whichever of them is copied, but fails for an equal range the cell made itself.
        var range = new MinMaxVector3(new Vector3(7f), new Vector3(8f));
        AnimationCellSettings<ScreenControlType> entry = entryKind switch
        {
            "offset" => new AnimationOffsetCellSettings<ScreenControlType> { inOffset = range, outOffset = range },
            "scale" => new AnimationScaleCellSettings<ScreenControlType> { inScale = range, outScale = range },
            _ => new AnimationOpacityCellSettings<ScreenControlType>(),
        };
        BaseGuiAnimatedCell cell = cellKind == "offset" ? ui.Element<GuiAnimatedCellOffset>() : ui.Element<GuiAnimatedCellScale>();
        GuiCellAnimationUtill.SetValues(entry, cell);
        var held = cell is GuiAnimatedCellOffset o ? o.localOffset : ((GuiAnimatedCellScale)cell).scaleValue;
        Assert.Equal(copied, ReferenceEquals(range, held));
    }

    [Fact]
    public void AnOverrideGivesItsDurationAndPutsEitherCurveInTheInPlace()
    {
        var cell = ui.Element<GuiAnimatedCellScale>();
        var show = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        var hide = AnimationCurve.EaseInOut(0f, 0f, 1f, 1f);
        var entry = new AnimationScaleCellSettings<PopupControlType> { showDuration = 0.3f, hideDuration = 0.6f, showCurve = show, hideCurve = hide };

        // The hide gives 0.6 and puts its curve in animationCurve, leaving animationOutCurve null.
        // The show that follows gives 0.3 and replaces the curve in that same field.
        Assert.Equal(0.6f, GuiCellAnimationUtill.ApplyOverride(entry, cell, isShowed: false));
        Assert.Same(hide, cell.animationCurve);
        Assert.Null(cell.animationOutCurve);
        Assert.Equal(0.3f, GuiCellAnimationUtill.ApplyOverride(entry, cell, isShowed: true));
        Assert.Same(show, cell.animationCurve);
    }
}

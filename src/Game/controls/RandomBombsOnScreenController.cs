/*
 * Drives the show and hide animations of two bomb cells, keeping each cell's state in the
 * isShowing flag of its own data object. The public requests funnel into one show and one hide
 * routine, which pick the timing set, stop running tweens, set delay and duration, and start the
 * animation. Deinitialize kills tweens but leaves the flags as they are.
 */
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>Shows and hides the bombs-left and next-bomb cells; a second request in the same direction is ignored.</summary>
public sealed class RandomBombsOnScreenController : IDeinitializable
{
    private readonly LeftInPoolRandomBombData randomBombData;
    private readonly NextFromPullBombData nextFromPullBombData;

    public RandomBombsOnScreenController(LeftInPoolRandomBombData randomBombData, NextFromPullBombData nextFromPullBombData)
    {
        this.randomBombData = randomBombData;
        this.nextFromPullBombData = nextFromPullBombData;
        // Both cells count as hidden from here, whatever the data held, so a first show request is
        // acted on and a hide before it does nothing.
        randomBombData.isShowing = false;
        nextFromPullBombData.isShowing = false;
    }

    public void TryShowRandomBombCell(bool isFromPause, bool isImmediatelly) => TryShow(randomBombData, isFromPause, isImmediatelly);
    public void TryHideRandomBombCell(bool isFromPause, bool isImmediatelly) => TryHide(randomBombData, isFromPause, isImmediatelly);
    public void TryShowNextRandomBombCell(bool isFromPause, bool isImmediatelly) => TryShow(nextFromPullBombData, isFromPause, isImmediatelly);
    public void TryHideNextRandomBombCell(bool isFromPause, bool isImmediatelly) => TryHide(nextFromPullBombData, isFromPause, isImmediatelly);

    private static void TryShow(BombDefaultData data, bool isFromPause, bool isImmediatelly)
    {
        if (data.isShowing) return;
        var timing = isFromPause ? data.animationDataAfterPause : data.animationData;
        var cell = data.animatedCell;
        if (cell.IsAlive())
        {
            // A tween left from the opposite request would otherwise go on driving the cell
            // against this one.
            Tweens.KillByTarget(cell!);
            cell!.SetInDelay(timing.animationDelay);
            cell.SetInDuration(timing.animationDuration);
            cell.Show(isImmediatelly);
        }
        // Set even when the cell is missing or destroyed: the flag records the last request, not
        // what is visible.
        data.isShowing = true;
    }

    private static void TryHide(BombDefaultData data, bool isFromPause, bool isImmediatelly)
    {
        if (!data.isShowing) return;
        var timing = isFromPause ? data.animationDataAfterPause : data.animationData;
        var cell = data.animatedCell;
        if (cell.IsAlive())
        {
            Tweens.KillByTarget(cell!);
            cell!.SetOutDelay(timing.animationOutDelay);
            // The delay has its own out value, but the duration is the field the show uses too.
            cell.SetOutDuration(timing.animationDuration);
            cell.Hide(isImmediatelly);
        }
        data.isShowing = false;
    }

    public void Deinitialize()
    {
        if (randomBombData.animatedCell.IsAlive()) Tweens.KillByTarget(randomBombData.animatedCell!);
        if (nextFromPullBombData.animatedCell.IsAlive()) Tweens.KillByTarget(nextFromPullBombData.animatedCell!);
    }
}

/*
 * Runs a gem level from StartLevel, which zeroes the tally and subscribes, to Finish, which
 * records the result and marks the level ended. In between, a picked booster raises the tally and
 * may win, while AllExplosionsEnded settles a turn that brought no win. Both of these and EndNow
 * return once IsLevelEnded is set, so a late signal does not end the level again. Each ending
 * calls StopAllInteractions before Finish.
 */
using Prismfall.Bombs;
using Prismfall.Economy;
using Prismfall.Framework;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;

namespace Prismfall.App;

/// <summary>
/// The rules of a level without a picture: the player collects the gem boosters of the field. Collecting the last one
/// wins; running out of bombs with nothing collected offers a retry, and declining loses.
/// </summary>
public sealed class LevelGemChallengeHandler : LevelContentHandlerBase
{
    /// <summary>
    /// Stays 0 here: without a picture there is no mesh whose destruction could be measured.
    /// </summary>
    private float realMeshDestroyedFactor;
    private float deltaDelayForStepBombs;
    /// <summary>
    /// Sums AddedCount over the picked gems, not the gems themselves: two gems of 3 give 6.
    /// </summary>
    private int rewardValue;
    private readonly Subscriptions subscriptions = new();

    public int RewardValue => rewardValue;
    public float RealMeshDestroyedFactor => realMeshDestroyedFactor;
    public float DeltaDelayForStepBombs => deltaDelayForStepBombs;
    public bool IsBoosterHasPicked => rewardValue > 0;

    public override void StartLevel()
    {
        rewardValue = 0;
        realMeshDestroyedFactor = 0f;
        deltaDelayForStepBombs = 0f;
        // A repeated start keeps the subscriptions it has; adding them again would count each gem
        // twice.
        if (subscriptions.Count > 0) return;
        ExplodeRequests.Listen(subscriptions, ExplodeBomb);
        subscriptions.Listen<Action<Booster>>(BoosterAdded, static h => Level.OnBoosterAdded += h,
            static h => Level.OnBoosterAdded -= h);
    }

    public override void StopControllers()
    {
        subscriptions.Clear();
    }

    public override void CheckBombsExplosions() => deltaDelayForStepBombs = 0f;

    public override void AllExplosionsEnded()
    {
        var level = ActualLevel;
        var c = Controllers;
        if (level is null || c is null || level.IsLevelEnded) return;
        var catapult = level.Catapult;
        if (catapult.IsAlive() && catapult!.IsBombAttached) return;
        if (!c.stoppedBomb.IsAllBombsStopped || level.IsWaitingForBooster || !GameScreen.IsBonusBombsEnabled) return;
        // Some gems are in but the last is not, since that pick would have ended the level in
        // BoosterAdded; no retry is offered.
        if (IsBoosterHasPicked)
        {
            level.StopAllInteractions(false);
            Finish();
            return;
        }
        var popups = GuiPopupManager.InstanceIfExist;
        if (popups is null)
        {
            level.StopAllInteractions(false);
            Finish();
            return;
        }
        // The level stays open behind the popup, and PopupHidden then either restarts or closes
        // it.
        popups.ShowPopup(PopupType.TryAgainBoosterLevel, null, popup => popup.AddOnHideCallback(PopupHidden), false, true, 0);
    }

    private void PopupHidden(GuiPopup popup)
    {
        var level = ActualLevel;
        if (level.IsNull()) return;
        if (popup is RetryBoosterLevelPopup { IsTryAgain: true })
        {
            Restart();
            return;
        }
        level!.StopAllInteractions(false);
        Finish();
    }

    private void Restart()
    {
        var level = ActualLevel!;
        level.DestroyElements();
        // The handler's StartLevel returns early while subscriptions remain, so they are dropped
        // before the level starts again.
        StopControllers();
        level.StartLevel();
    }

    private void BoosterAdded(Booster booster)
    {
        var level = ActualLevel;
        if (level is null || level.IsLevelEnded) return;
        if (booster.BoosterType == BoosterType.Gem) rewardValue += booster.AddedCount;
        // With two gems of 1 on the field, the first pick leaves one and returns here with a tally
        // of 1; the second leaves none and wins with 2. Missing controllers count as no gems left.
        if ((Controllers?.boosters.ExistedGemsBoostersCount ?? 0) > 0) return;
        level.StopAllInteractions(true);
        Finish();
    }

    /// <summary>The developer's win or loss: the level ends at once with that result, as its own endings do.</summary>
    public override void WinLevel() => EndNow(true);

    public override void LoseLevel() => EndNow(false);

    private void EndNow(bool won)
    {
        var level = ActualLevel;
        if (level is null || level.IsLevelEnded) return;
        level.StopAllInteractions(won);
        Finish();
    }

    // Both endings close the level, so one with gems collected does not hang open.
    private void Finish()
    {
        var level = ActualLevel;
        if (level is null) return;
        ProgressManager.Instance.IsLastLevelCompleted = level.IsLevelCompleted;
        level.IsLevelEnded = true;
        // With gems collected, the next level is not run from here.
        if (!IsBoosterHasPicked) LevelsManager.InstanceIfExist?.RunNextLevel();
    }

    private void ExplodeBomb(SimpleBomb bomb) => Controllers?.explosions.AddBombToExplosionQueue(bomb, 0f);

    public override void Deinitialize() => StopControllers();

    public override void InitializeParams() { }

    public override void StartContollers() { }

    public override void ShowGlobalMap() { }

    public override void HideGlobalMap() { }
}

using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI.Cells;
using Prismfall.UI.Screens;

namespace Prismfall.Economy;

/// <summary>
/// The daily gift calendar: a window of days that starts with the row holding today, today's claimable. Claiming
/// credits the gems, flies them to the header's counter and then hands over to the result screen.
/// </summary>
public class DailyGiftScreen : BaseLevelScreen
{
    public int cellsCount = 31;
    /// <summary>The cells' parent; its column count is the number of cells per row.</summary>
    public GridLayoutGroup? cellsRoot;
    public DailyGiftCell? cellPrefab;
    public float comeInDelayBetweenCellsAnimation = 0.03f;
    public float comeOutDelayBetweenCellsAnimation;
    public float lastRowAdditionalDelay;
    public List<DailyGiftCell> currentCells = new();

    private readonly List<AnimationWithDelay> cellGroups = new();
    private readonly Subscriptions cellEvents = new();
    private bool isHandingOver;

    public IReadOnlyList<DailyGiftCell> CurrentCells => currentCells;

    /// <summary>The first day the window shows: the start of the row that holds <paramref name="today"/>.</summary>
    public static int FirstShownDay(int today, int perRow) => perRow <= 0 ? 0 : today / perRow * perRow;

    /// <summary>The row of cell <paramref name="index"/> for the stagger, from 1; a grid without a column count is one row.</summary>
    public static int RowOf(int index, int perRow) => perRow <= 0 ? 1 : index / perRow + 1;

    public override void ShowScreen(bool isImmediately, Action<BaseLevelScreen>? shownCallback)
    {
        ClearCells();
        isHandingOver = false;
        int perRow = cellsRoot.IsAlive() && cellsRoot!.Constraint == GridConstraint.FixedColumnCount ? cellsRoot.ConstraintCount : 0;
        int first = FirstShownDay(ProposalManager.Instance.DailyGiftDayNumber, perRow);
        for (int i = 0; i < cellsCount && cellPrefab.IsAlive(); i++)
        {
            var cell = Instantiate(cellPrefab!, cellsRoot.IsAlive() ? cellsRoot!.Transform : Transform);
            cell.GameObject.SetActive(true);
            cell.Initialize(first + i);
            cellEvents.Add(cell, c => c.OnClaimButtonClick += Cell_OnClaimButtonClick, c => c.OnClaimButtonClick -= Cell_OnClaimButtonClick);
            currentCells.Add(cell);
            int row = RowOf(i, perRow);
            foreach (var group in cell.AnimationGroups)
            {
                if (group is null) continue;
                group.comeInDelay += comeInDelayBetweenCellsAnimation * row + (row == perRow ? lastRowAdditionalDelay : 0f);
                group.comeOutDelay -= comeOutDelayBetweenCellsAnimation * row;
                cellGroups.Add(group);
                animationGroups.Add(group);
            }
        }
        base.ShowScreen(isImmediately, shownCallback);
    }

    public override void HideScreen(bool isImmediately, Action? hiddenCallback)
    {
        cellEvents.Clear();
        currentCells.Clear();
        Tweens.KillByTarget(this);
        base.HideScreen(isImmediately, hiddenCallback);
    }

    // The cells of an earlier showing go, with their cell groups.
    private void ClearCells()
    {
        foreach (var group in cellGroups) animationGroups.Remove(group);
        cellGroups.Clear();
        cellEvents.Clear();
        foreach (var cell in currentCells)
            if (cell.IsAlive()) Destroy(cell.GameObject);
        currentCells.Clear();
    }

    private void Cell_OnClaimButtonClick(Transform from)
    {
        var proposals = ProposalManager.Instance;
        var info = proposals.GetDailyGiftInfo(proposals.DailyGiftDayNumber);
        if (info is null || isHandingOver) return;
        isHandingOver = true;
        proposals.TakeDailyGiftReward();
        int gems = info.RewardValue;
        // A day that gives no gems has nothing to fly: the screen goes on at once instead of waiting for an arrival.
        if (info.type == DailyRewardType.Gems && gems > 0) MoveRewardToLabelAndHide(from.Position, gems);
        else HandOver();
    }

    private void MoveRewardToLabelAndHide(System.Numerics.Vector3 begin, int amount)
    {
        var sound = SoundsSettingsContainer.Instance?.FlyHudGemsSound;
        if (!string.IsNullOrEmpty(sound)) SoundManager.InstanceIfExist?.PlaySound(sound, false, false);
        var header = CustomSceneManager.InstanceIfExist?.CachedUniversalScreen;
        var end = header?.GemIconTransform is { } icon && icon.IsAlive() ? icon.Position : begin;
        if (header is null)
        {
            HandOver();
            return;
        }
        StartCoroutine(header.MoveItemsToHud(begin, end, amount, MoveItemsToLabelController.ItemType.Gems, null, HandOver, 0, MoveItemsToLabelController.SettingsPackType.None));
    }

    private void HandOver()
    {
        var scenes = CustomSceneManager.InstanceIfExist;
        var own = GameObject.Scene;
        if (scenes is not null && own is { IsLoaded: true })
        {
            bool fromResult = (Root as SceneScreen)?.ComeInData?.comeFromScreen == ScreenType.ResultScreen;
            if (fromResult)
            {
                scenes.UnloadScene(new SelfAnimatibleOutTransition(own, _ =>
                    CustomSceneManager.Instance.LoadScene(new SelfAnimatibleInTransition(GameScenes.ResultScreen, new SceneScreen.InData(ScreenType.GameScreen, null, false),
                        _ => LevelsManager.InstanceIfExist?.SetGalaxyObjectsEnabled(true)))));
            }
            else
            {
                var result = new SelfAnimatibleInTransition(GameScenes.ResultScreen, new SceneScreen.InData(ScreenType.DailyGiftScreen, null, true));
                result.Completed += _ => Scheduler.Instance.CallMethodWithDelay(Scheduler.Instance, () => LevelsManager.InstanceIfExist?.RunNextLevel(), 0.1f, false);
                scenes.SwitchScene(new SelfAnimatibleOutTransition(own), result, CustomSceneManager.TransitionType.SameTime);
            }
        }
        NotificationManager.InstanceIfExist?.TryQueryNotification();
    }
}

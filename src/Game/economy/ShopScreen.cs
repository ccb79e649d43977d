/*
 * Fills the gems screen with its cells and handles their layout, staggered animation, reward
 * effects and the way out. Initialize creates a cell per supported type and subscribes to its
 * events, and DisplayItems seats the cells in the slots, again after each reward event. ShowScreen
 * lends the cells' animation groups to the base class's list; Deinitialize, which HideScreen runs
 * once the hide has ended, takes them back and destroys the cells. The close button unloads the
 * scene and hangs the next step on the end of that transition.
 */
using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI.Cells;
using Prismfall.UI.Screens;

namespace Prismfall.Economy;

/// <summary>
/// The gems screen: one cell per listed item (the free gems), gems taken flying to the header's counter. The header's
/// cross leaves it for where it was opened from (the result screen is loaded again and its level shown; over the
/// settings or the in-level screen it only goes) and then proposes the free gems once more when they were left.
/// </summary>
public class ShopScreen : BaseLevelScreen
{
    /// <summary>Sorting orders added to the screen's for the gems flying from a cell.</summary>
    public const int FlyGemOrder = 5;
    /// <summary>Cells per row of the show stagger.</summary>
    public const int ItemsInRow = 2;

    /// <summary>Played only when the in-level screen is under this one.</summary>
    public List<AnimationWithDelay> gameScreenAnimations = new();
    public List<RectTransform?> itemsRoots = new();
    public List<ShopItemType> shopItemTypes = new();
    public float animationDelayBetweenItems = 0.08f;
    public List<GuiShopItem> shopItemsOnScreen = new();

    private readonly Dictionary<ShopItemType, GuiShopItem> itemsInfo = new();
    /// <summary>
    /// The groups this screen has put into the inherited animationGroups, remembered so that just
    /// these can be taken out again.
    /// </summary>
    private readonly List<AnimationWithDelay> itemGroups = new();
    private readonly Subscriptions itemEvents = new();
    /// <summary>
    /// Set by the first accepted close and not reset, so further presses on this instance start no
    /// second unload.
    /// </summary>
    private bool isClosing;

    public IReadOnlyDictionary<ShopItemType, GuiShopItem> ItemsInfo => itemsInfo;

    /// <summary>The remote cooldown of the free-gems popup; nothing reads it yet.</summary>
    public static int OfferFreeGemsCooldown => FirebaseManager.GetRemoteSettingsInt("Shop_Free_Gems_Popup_Cooldown");

    /// <summary>The stagger row of the cell at <paramref name="index"/>, counted from 1.</summary>
    public static int RowOf(int index) => index / ItemsInRow + 1;

    public override void Initialize()
    {
        base.Initialize();
        // GuiShopItem.OnItemReceived is static, so a repeated call without this clearing would
        // leave two handlers on it.
        itemEvents.Clear();
        itemEvents.Listen<Action<GuiShopItem, bool>>(GuiShopItem_OnItemReceived, h => GuiShopItem.OnItemReceived += h, h => GuiShopItem.OnItemReceived -= h);
        foreach (var type in shopItemTypes)
        {
            if (itemsInfo.ContainsKey(type)) continue;
            if (type != ShopItemType.FreeGems)
            {
                CustomDebug.Log("No logic for ShopItemType " + type);
                continue;
            }
            var template = ContentStorage.Instance?.PrefabByType(GuiShopItemType.FreeGems);
            var cell = ObjectCreator.CreateObject<GuiShopItemFreeGems>(template, Transform);
            // A type whose cell could not be created stays out of itemsInfo, and so takes no slot
            // and no stagger row.
            if (cell is null) continue;
            cell.Initialize(type, SortingLayerKeys.UIPopup, 0);
            // DisplayItems looks cells up by the listed type, so the record's type has to match it
            // for the cell to be placed.
            itemsInfo[cell.CurrentShopItem?.Type ?? type] = cell;
            shopItemsOnScreen.Add(cell);
            itemEvents.Add(cell, c => c.ShouldReceiveReward += Cell_ShouldReceiveReward, c => c.ShouldReceiveReward -= Cell_ShouldReceiveReward);
        }
        DisplayItems();
    }

    /// <summary>Each listed type that has a cell takes the next slot, filling it.</summary>
    public void DisplayItems()
    {
        int index = 0;
        foreach (var type in shopItemTypes)
        {
            // Slots are counted by cells, not by list position: with None and FreeGems listed,
            // None has no cell, index stays 0 and the free gems take the first slot.
            if (!itemsInfo.TryGetValue(type, out var cell) || cell.IsNull()) continue;
            if (index >= itemsRoots.Count) break;
            if (cell is GuiShopItemFreeGems) CommonUtility.SetObjectActive(cell.GameObject, true);
            var slot = itemsRoots[index];
            // An empty slot entry is still used up: the cell keeps its present parent and index
            // moves on.
            if (slot.IsAlive()) cell.Transform.SetParent(slot!.Transform, false);
            cell.Transform.LocalPosition = System.Numerics.Vector3.Zero;
            if (cell.GetComponent<RectTransform>() is { } rect)
            {
                // Zero offsets put the rectangle's edges on its anchors, so a cell with stretched
                // anchors fills its slot.
                rect.OffsetMin = System.Numerics.Vector2.Zero;
                rect.OffsetMax = System.Numerics.Vector2.Zero;
            }
            index++;
        }
    }

    public override void ShowScreen(bool isImmediately, Action<BaseLevelScreen>? shownCallback)
    {
        // Groups from an earlier show go first, otherwise they would be in the base list twice.
        foreach (var group in itemGroups) animationGroups.Remove(group);
        itemGroups.Clear();
        int i = 0;
        foreach (var cell in itemsInfo.Values)
        {
            // With the default delay of 0.08, cells 0 and 1 are in row 1 and shift by 0.08, cells
            // 2 and 3 in row 2 by 0.16.
            float shift = animationDelayBetweenItems * RowOf(i++);
            foreach (var group in cell.AnimationGroups)
            {
                if (group is null) continue;
                // The opposite signs make a later row come in later but leave sooner.
                group.comeInDelay += shift;
                group.comeOutDelay -= shift;
                itemGroups.Add(group);
            }
        }
        // Added after the loop, so these get no stagger, and through itemGroups, so they are
        // removed along with the cells' groups.
        if (CustomSceneManager.InstanceIfExist?.LoadedScreen(ScreenType.GameScreen) is not null) itemGroups.AddRange(gameScreenAnimations);
        animationGroups.AddRange(itemGroups);
        base.ShowScreen(isImmediately, shownCallback);
    }

    public override void HideScreen(bool isImmediately, Action? hiddenCallback)
        => base.HideScreen(isImmediately, () =>
        {
            // The caller is told first, while the cells are still in place.
            hiddenCallback?.Invoke();
            Deinitialize();
        });

    public override void Deinitialize()
    {
        // Unsubscribing comes before the cells are taken down, so nothing they raise meanwhile can
        // lay them out again.
        itemEvents.Clear();
        foreach (var cell in shopItemsOnScreen)
        {
            if (cell.IsNull()) continue;
            DeinitializeItem(cell);
            Destroy(cell.GameObject);
        }
        shopItemsOnScreen.Clear();
        itemsInfo.Clear();
        // The flights are coroutines started by this screen, so they are brought to their end
        // before it goes.
        CustomSceneManager.InstanceIfExist?.CachedUniversalScreen?.ForceCompleteMovingItemsToHud();
        foreach (var group in itemGroups) animationGroups.Remove(group);
        itemGroups.Clear();
        base.Deinitialize();
    }

    public void DeinitializeItem(GuiShopItem cell) => cell.Deinitialize();

    private void GuiShopItem_OnItemReceived(GuiShopItem cell, bool success)
    {
        // The static event can come from a cell elsewhere; only a success of this screen's own
        // cell is reported, while the layout is refreshed in every case.
        if (success && shopItemsOnScreen.Contains(cell))
            StatisticsManager.InstanceIfExist?.SendGameEvent(AnalyticsKeys.Menu.BANK_DONE, new Dictionary<string, object>
            {
                [AnalyticsKeys.Param.PLACEMENT] = ProgressManager.InstanceIfExist?.LastBankEnterPlacement ?? "None",
                [AnalyticsKeys.Param.MINUTES_IN_GAME] = StatisticsManager.InstanceIfExist?.TotalMinutesInGame ?? 0f,
                [AnalyticsKeys.Param.PRODUCT_ID] = cell.CurrentShopItem?.ProductID ?? string.Empty,
            });
        DisplayItems();
    }

    private void Cell_ShouldReceiveReward(GuiShopItemFreeGems cell, bool success)
    {
        // This only shows the gems flying; the handler itself credits nothing to the wallet.
        if (success && cell.CurrentShopItem is ShopItemFreeGems record) PlayFlyHudAnimation(cell.BuyButtonPosition, record.Amount);
        DisplayItems();
    }

    public void PlayFlyHudAnimation(System.Numerics.Vector3 beginFlyPosition, int amount)
    {
        var sound = SoundsSettingsContainer.Instance?.FlyHudGemsSound;
        if (!string.IsNullOrEmpty(sound)) SoundManager.InstanceIfExist?.PlaySound(sound, false, false);
        var header = CustomSceneManager.InstanceIfExist?.CachedUniversalScreen;
        if (header is null) return;
        // Without a live icon the flight ends where it began, but the header still receives the
        // amount.
        var end = header.GemIconTransform is { } icon && icon.IsAlive() ? icon.Position : beginFlyPosition;
        StartCoroutine(header.MoveItemsToHud(beginFlyPosition, end, amount, MoveItemsToLabelController.ItemType.Gems, null, null,
            SortingOrder + FlyGemOrder, MoveItemsToLabelController.SettingsPackType.None));
    }

    public override void UniversalScreen_OnCloseButtonClicked()
    {
        base.UniversalScreen_OnCloseButtonClicked();
        var scenes = CustomSceneManager.InstanceIfExist;
        // Without a scene manager the flag stays unset, so a later press can still close the
        // screen.
        if (isClosing || scenes is null) return;
        isClosing = true;
        scenes.CachedUniversalScreen?.PlayEnabledAnimationClose(false);
        var own = GameObject.Scene;
        // Read before the unload, because the callback below runs when this screen's scene is on
        // its way out; a missing Root or ComeInData counts as not coming from the result screen.
        bool fromResult = (Root as SceneScreen)?.ComeInData?.comeFromScreen == ScreenType.ResultScreen;
        var data = new SceneScreen.InData(ScreenType, Root, false);
        // The screen's hide stores whether the free gems were left, so the proposal after it reads the right flag.
        scenes.UnloadScene(new SelfAnimatibleOutTransition(own, _ =>
        {
            if (fromResult)
                scenes.LoadScene(new SelfAnimatibleInTransition(GameScenes.ResultScreen, data, _ =>
                {
                    // The level is shown before the proposal, which therefore waits for the result
                    // screen to load.
                    LevelsManager.SafeShowLevel();
                    ProposalManager.InstanceIfExist?.ProposeFreeGemsPopup();
                }));
            else ProposalManager.InstanceIfExist?.ProposeFreeGemsPopup();
        }));
        // The isClosing check above limits this to one event per screen instance.
        StatisticsManager.InstanceIfExist?.SendGameEvent(AnalyticsKeys.Menu.BANK_SKIP, new Dictionary<string, object>
        {
            [AnalyticsKeys.Param.PLACEMENT] = ProgressManager.InstanceIfExist?.LastBankEnterPlacement ?? "None",
            [AnalyticsKeys.Param.MINUTES_IN_GAME] = StatisticsManager.InstanceIfExist?.TotalMinutesInGame ?? 0f,
        });
    }
}

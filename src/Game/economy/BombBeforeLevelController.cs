using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Framework;
using Prismfall.UI.Popups;

namespace Prismfall.Economy;

/// <summary>
/// The bombs the player may buy for gems while a level is under way: a small random pack drawn at every level
/// start, what was bought during the level, and the hand-over of bought bombs to the level.
/// </summary>
[Serializable]
public sealed class BombBeforeLevelController : IBombsPackGeneratable, IInitializable
{
    [Serializable]
    public sealed class Settings
    {
        /// <summary>The offer needs the last played level index to be at least this.</summary>
        public int minLevelIndexForOffer;
        [AssetReference] public RandomPackSettings? randomPackSettings;
    }

    /// <summary>The bombs bought during one showing of the offer popup.</summary>
    public event Action<List<FreeBombInfo>>? OnShouldAddBoughtBombs;

    private Settings currentSettings = new();
    private List<FreeBombInfo> lastGeneratedPack = new();

    /// <summary>Every bomb bought in the current level.</summary>
    public List<FreeBombInfo> BoughtPerLevelBombInfos { get; set; } = new();

    /// <summary>This level's pack (tests set it to a pack of their own).</summary>
    public IReadOnlyList<FreeBombInfo> LastGeneratedPack
    {
        get => lastGeneratedPack;
        internal set => lastGeneratedPack = value.ToList();
    }

    public Settings CurrentSettings => currentSettings;

    public void Initialize()
    {
        BoughtPerLevelBombInfos = new List<FreeBombInfo>();
        currentSettings = (DataStorage.DoesInstanceExist ? DataStorage.Instance.ControllersSettings?.BombBeforeLevelControllerSettings : null) ?? new Settings();
    }

    /// <summary>Sets the settings directly (tests and tools).</summary>
    public void Initialize(Settings settings)
    {
        BoughtPerLevelBombInfos = new List<FreeBombInfo>();
        currentSettings = settings;
    }

    public bool CanShow => (ProgressManager.InstanceIfExist?.LastPlayedLevelIndex ?? 0) >= currentSettings.minLevelIndexForOffer;

    public bool IsAllBombsPerLevelBought => BoughtPerLevelBombInfos.Count >= lastGeneratedPack.Count;

    public string PriceKey(BombType bombType) => currentSettings.randomPackSettings?.PriceKey(bombType) ?? string.Empty;

    /// <summary>
    /// A new pack: one count for every type; types drawn by their chance first, then the bombs whose tutorials are
    /// done (not the chance types), then any of those; shuffled. Every draw is the game's seeded random source.
    /// </summary>
    public void GeneratePack()
    {
        var settings = currentSettings.randomPackSettings;
        var completed = TutorialManager.InstanceIfExist?.CompletedTutorialBombs ?? [];
        lastGeneratedPack = settings is null ? new List<FreeBombInfo>() : Draw(settings, completed);
    }

    public static List<FreeBombInfo> Draw(RandomPackSettings settings, IReadOnlyList<BombType> completedTutorialBombs)
    {
        int places = settings.packsCount;
        int count = GameRandom.Range(settings.minBombsInPack, settings.maxBombsInPack + 1);
        var pack = new List<BombType>();
        var chanceTypes = new HashSet<BombType>();
        foreach (var entry in settings.bombShowChances ?? [])
        {
            if (entry is null) continue;
            float r = GameRandom.Value;
            if (entry.chance > r && pack.Count < places) pack.Add(entry.bombType);
            chanceTypes.Add(entry.bombType);
        }
        var completed = completedTutorialBombs.Distinct().ToList();
        Fill(pack, places, completed.Where(t => !chanceTypes.Contains(t) && !pack.Contains(t)).ToList());
        Fill(pack, places, completed.Where(t => !pack.Contains(t)).ToList());
        for (int i = pack.Count; i >= 2; i--)
        {
            int j = GameRandom.Range(0, i);
            (pack[j], pack[i - 1]) = (pack[i - 1], pack[j]);
        }
        return pack.Select(t => new FreeBombInfo { bombType = t, bombsCount = count, comeInPlacement = BombComeInPlacement.None }).ToList();
    }

    // As many candidates as places are left, chosen at random without repetition.
    private static void Fill(List<BombType> pack, int places, List<BombType> candidates)
    {
        while (pack.Count < places && candidates.Count > 0)
        {
            int k = GameRandom.Range(0, candidates.Count);
            pack.Add(candidates[k]);
            candidates.RemoveAt(k);
        }
    }

    /// <summary>Opens the offer with this level's pack; <paramref name="onHideCallback"/>, then the bought bombs, when it hides.</summary>
    public void ShowBuyBombsPopup(Action? onHideCallback)
        => GuiPopupManager.Instance.ShowPopup(PopupType.BuyBombs, popup =>
        {
            if (popup is not BuyBombPopup buy) return;
            buy.Initialize(lastGeneratedPack);
            buy.AddOnHideCallback(_ =>
            {
                onHideCallback?.Invoke();
                OnShouldAddBoughtBombs?.Invoke(buy.BoughtBombsPerShow);
            });
        }, null, false, true, 0);

    public void HideBuyBombsPopup() => GuiPopupManager.InstanceIfExist?.PopupByType<GuiPopup>(PopupType.BuyBombs)?.Hide();

    public void AddBombInList(FreeBombInfo info) => BoughtPerLevelBombInfos.Add(info);

    /// <summary>Takes back the first purchase of the same type and count.</summary>
    public void RemoveBombFromList(FreeBombInfo info)
    {
        int i = BoughtPerLevelBombInfos.FindIndex(b => b.bombType == info.bombType && b.bombsCount == info.bombsCount);
        if (i >= 0) BoughtPerLevelBombInfos.RemoveAt(i);
    }

    public void ResetBoughtPerLevelBombs() => BoughtPerLevelBombInfos.Clear();
}

using Prismfall.App;
using Prismfall.Framework;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;

namespace Prismfall.Economy;

/// <summary>
/// The offers around the levels: the daily gift calendar and its claim, the daily gems perk, the bombs offered
/// before a level, the developer's way into the gift screen, and the free-gems popup proposed after the gems screen.
/// </summary>
public class ProposalManager : SingletonMonoBehaviour<ProposalManager>
{
    public const string DailyGiftDayKey = "daily_gift_day";
    public const string LastDailyGiftClaimKey = "last_daily_gift_claim_date";
    public const string ShouldShowFreeGemsPopupKey = "should_show_free_gems_popup";

    /// <summary>Raised by the developer action that shows the daily gift.</summary>
    public static event Action? OnShouldShowDailyGift;

    public DailyGiftConfig? dailyGiftConfig;
    public BombBeforeLevelController bombBeforeLevelController = new();

    private readonly Subscriptions subscriptions = new();
    private DailyGemsReward? dailyGemsReward;

    public BombBeforeLevelController BombBeforeLevelController => bombBeforeLevelController;

    public DailyGiftConfig DailyGiftConfig => dailyGiftConfig ??= LoadConfig();

    public DailyGemsReward DailyGemsReward => dailyGemsReward ??= new DailyGemsReward();

    public static void RaiseShouldShowDailyGift() => OnShouldShowDailyGift?.Invoke();

    protected override void Awake()
    {
        base.Awake();
        if (InstanceIfExist != this) return;
        bombBeforeLevelController.Initialize();
        DailyGiftConfig.LoadRemoteInfos();
    }

    private static DailyGiftConfig LoadConfig()
    {
        var loaded = Resources.LoadJson<DailyGiftConfig>(DailyGiftConfig.AssetPath);
        if (loaded is null) CustomDebug.LogWarning("No daily gift settings at " + DailyGiftConfig.AssetPath + "; the built-in calendar is empty");
        return loaded ?? new DailyGiftConfig();
    }

    protected override void OnEnable()
        => subscriptions.Listen<Action>(ShowDailyGift, h => OnShouldShowDailyGift += h, h => OnShouldShowDailyGift -= h);

    protected override void OnDisable() => subscriptions.Clear();

    private void ShowDailyGift()
        => CustomSceneManager.InstanceIfExist?.LoadScene(new SelfAnimatibleInTransition(GameScenes.DailyGiftScreen, new SceneScreen.InData(ScreenType.None, null, false)));

    #region Daily gift

    /// <summary>The calendar day to claim next; grows by one per claim, past the calendar's length.</summary>
    public int DailyGiftDayNumber
    {
        get => CustomPlayerPrefs.GetInt(DailyGiftDayKey, 0);
        set => CustomPlayerPrefs.SetInt(DailyGiftDayKey, value, false);
    }

    /// <summary>The local time of the last claim; a player who never claimed is taken to have claimed yesterday.</summary>
    public DateTime LastDailyGiftClaimDate
    {
        get => CustomPlayerPrefs.GetDateTime(LastDailyGiftClaimKey, LocalCalendar.YesterdayStart);
        set => CustomPlayerPrefs.SetDateTime(LastDailyGiftClaimKey, value, false);
    }

    /// <summary>At most once per local calendar day; in the first session only once the level threshold is reached.</summary>
    public virtual bool IsDailyGiftAvailable
    {
        get
        {
            int days = LocalCalendar.DaysSince(LastDailyGiftClaimDate);
            if (!(StatisticsManager.InstanceIfExist?.IsFirstLaunch ?? true)) return days > 0;
            int completed = ProgressManager.InstanceIfExist?.LastCompletedLevelIndex ?? ProgressManager.NONEXISTENT_INDEX_VALUE;
            return days > 0 && completed >= DailyGiftConfig.MinLevelIndexForShowing;
        }
    }

    /// <summary>The calendar's entry for a day (the calendar repeats); none without a calendar.</summary>
    public DailyRewardInfo? GetDailyGiftInfo(int dailyGiftDayNumber)
    {
        var infos = DailyGiftConfig.RewardInfos;
        if (infos is not { Length: > 0 }) return null;
        int i = dailyGiftDayNumber % infos.Length;
        return infos[i < 0 ? i + infos.Length : i];
    }

    /// <summary>Claims today's day: its gems go to the wallet, the day moves on and the claim time is kept.</summary>
    public void TakeDailyGiftReward()
    {
        int day = DailyGiftDayNumber;
        var info = GetDailyGiftInfo(day);
        int gems = 0;
        var wallet = StatisticsManager.Instance;
        if (info is { type: DailyRewardType.Gems })
        {
            gems = info.RewardValue;
            wallet.AddGems(gems, GemsClaimPlaceKeys.DAILY_REWARD);
        }
        wallet.SendGameEvent(AnalyticsKeys.DailyMissions.DAILY_BONUS, new Dictionary<string, object>
        {
            [AnalyticsKeys.Param.NUMBER] = day,
            [AnalyticsKeys.Param.CURRENCY_AMOUNT] = gems,
        });
        DailyGiftDayNumber = day + 1;
        LastDailyGiftClaimDate = DeviceClock.LocalNow;
        // The gems, the day and the claim time go to disk together.
        CustomPlayerPrefs.Save();
    }

    #endregion

    #region Free gems

    public bool ShouldShowFreeGemsPopup
    {
        get => CustomPlayerPrefs.GetBool(ShouldShowFreeGemsPopupKey, false);
        set => CustomPlayerPrefs.SetBool(ShouldShowFreeGemsPopupKey, value, false);
    }

    /// <summary>After the gems screen closed: the free-gems popup, once per raised flag.</summary>
    public void ProposeFreeGemsPopup()
    {
        if (!ShouldShowFreeGemsPopup) return;
        ShouldShowFreeGemsPopup = false;
        GuiPopupManager.Instance.ShowPopup(PopupType.FreeGemsPopup, null, null, true, true, 0);
    }

    #endregion
}

/*
 * Checks the daily gift from the rule that makes it due, through the calendar and its cells, to
 * the claim. The tests share the proposal manager, whose gift configuration they fill through
 * Calendar or from remote values and whose day number and claim date they set directly. Day
 * numbers count from zero and may run past the end of the calendar, where rewards repeat. Screen
 * rows and reward pictures are calculated by methods tested on their own, without showing a
 * screen.
 */
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Economy;

/// <summary>The daily gift calendar: when it is due, which days the screen shows, the pictures and the claim.</summary>
public sealed class DailyGiftTests : IDisposable
{
    private readonly ServicesWorld world = new();

    public void Dispose() => world.Dispose();

    private static ProposalManager Proposals => ProposalManager.Instance;

    /// <summary>
    /// Replaces the whole calendar; called without arguments it leaves an empty one.
    /// </summary>
    private static void Calendar(params (DailyRewardType Type, string Reward)[] days)
        => Proposals.DailyGiftConfig.RewardInfos = days.Select(d => new DailyRewardInfo { type = d.Type, reward = d.Reward }).ToArray();

    /// <summary>
    /// Only a first session looks at the level: index -1 is no obstacle in a later session, but in
    /// a first one index 0 blocks the gift even though a full day has passed since the last claim.
    /// </summary>
    [Theory]
    // the last claim (none: never claimed) and now, local; later session or first; last completed level → due
    [InlineData(null, "2024-03-10 12:00", false, -1, true)]
    [InlineData(null, "2024-03-10 12:00", true, -1, false)]
    [InlineData(null, "2024-03-10 12:00", true, 1, true)]
    [InlineData("2024-03-09 23:59", "2024-03-10 00:01", false, -1, true)]
    [InlineData("2024-03-10 00:01", "2024-03-10 23:59", false, -1, false)]
    [InlineData("2024-03-11 09:00", "2024-03-10 09:00", false, -1, false)]
    [InlineData("2024-03-09 10:00", "2024-03-10 10:00", true, 0, false)]
    public void AGiftIsDueOncePerLocalDayAndInTheFirstSessionOnlyPastTheLevelThreshold(string? lastClaim, string now, bool firstSession, int lastCompleted, bool due)
    {
        world.SetLocalTime(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        if (lastClaim is not null) Proposals.LastDailyGiftClaimDate = DateTime.Parse(lastClaim, System.Globalization.CultureInfo.InvariantCulture);
        // Any count other than 1 would do for a later session; 4 is just an example.
        StatisticsManager.Instance.SessionsCount = firstSession ? 1 : 4;
        ProgressManager.Instance.LastCompletedLevelIndex = lastCompleted;
        // The authored threshold of a first session is level index 1.
        Assert.Equal(due, Proposals.IsDailyGiftAvailable);
    }

    /// <summary>
    /// The day is rounded down to a multiple of the row length: 9 in rows of 7 gives 7, and 31 in
    /// rows of 6 gives 30. A row length of zero or less gives 0.
    /// </summary>
    [Theory]
    // today, cells per row → the first day shown
    [InlineData(9, 7, 7)]
    [InlineData(0, 7, 0)]
    [InlineData(6, 6, 6)]
    [InlineData(31, 6, 30)]
    [InlineData(12, 0, 0)]
    [InlineData(12, -3, 0)]
    public void TheWindowStartsWithTheRowThatHoldsToday(int today, int perRow, int first)
        => Assert.Equal(first, DailyGiftScreen.FirstShownDay(today, perRow));

    [Fact]
    public void TheRowStaggerCountsRowsFromOneAndAGridWithoutColumnsIsOneRow()
    {
        // Index 6 in three columns is the first cell of row 3, from 6 / 3 + 1.
        Assert.Equal([1, 1, 1, 2, 2, 2, 3], Enumerable.Range(0, 7).Select(i => DailyGiftScreen.RowOf(i, 3)));
        Assert.Equal([1, 1, 1], Enumerable.Range(0, 3).Select(i => DailyGiftScreen.RowOf(i, 0)));
    }

    [Fact]
    public void TheCalendarRepeatsAfterItsLastDayAndADayPastItIsShownByItsOwnNumber()
    {
        // Day i pays 10 + i, so a reward tells which day was read: day 31 wraps round to day 0 and
        // its "10", while day 30 is the last and pays "40".
        Calendar(Enumerable.Range(0, 31).Select(i => (DailyRewardType.Gems, (10 + i).ToString(System.Globalization.CultureInfo.InvariantCulture))).ToArray());
        Assert.Equal("10", Proposals.GetDailyGiftInfo(31)!.reward);
        Assert.Equal("40", Proposals.GetDailyGiftInfo(30)!.reward);
        Proposals.DailyGiftDayNumber = 31;
        var cell = new GameObject("Cell").AddComponent<DailyGiftCell>();
        cell.dayText = new GameObject("Day").AddComponent<Prismfall.Engine.UI.Text>();
        cell.rewardText = new GameObject("Reward").AddComponent<Prismfall.Engine.UI.Text>();
        cell.Initialize(31);
        Assert.Equal(DailyGiftCell.TimeType.Today, cell.State);
        // The label adds one to the day number and does not wrap, though the reward beneath it
        // does.
        Assert.Equal("DAY 32", cell.dayText.Value);
        Assert.Equal("10", cell.rewardText.Value);
        // State follows from comparing the cell's day with today's 31: 30 is behind it and 33
        // ahead.
        cell.Initialize(30);
        Assert.Equal(DailyGiftCell.TimeType.Claimed, cell.State);
        cell.Initialize(33);
        Assert.Equal(DailyGiftCell.TimeType.Future, cell.State);
        // With no days there is nothing to wrap round to, so the answer is null.
        Calendar();
        Assert.Null(Proposals.GetDailyGiftInfo(3));
    }

    /// <summary>
    /// An amount takes the picture of the highest calendar amount it reaches: 11 still has that of
    /// 10. Below the lowest it takes the first picture, above the highest the last.
    /// </summary>
    [Theory]
    // a reward's amount → the picture of three (for a calendar of 10, 20 and 30)
    [InlineData(10, 0)]
    [InlineData(11, 0)]
    [InlineData(20, 1)]
    [InlineData(30, 2)]
    [InlineData(5, 0)]
    [InlineData(500, 2)]
    public void LargerRewardsTakeLaterPictures(int reward, int picture)
    {
        Calendar((DailyRewardType.Gems, "10"), (DailyRewardType.Gems, "20"), (DailyRewardType.Gems, "30"));
        var pictures = new[] { Picture("small"), Picture("middle"), Picture("large") };
        Proposals.DailyGiftConfig.rewardSprites = pictures;
        Assert.Same(pictures[picture], Proposals.DailyGiftConfig.GetRewardSprite(reward));
        // Without pictures the answer is null, whatever the reward.
        Proposals.DailyGiftConfig.rewardSprites = [];
        Assert.Null(Proposals.DailyGiftConfig.GetRewardSprite(reward));
    }

    private static Sprite Picture(string name) => Sprite.FromTexture(new Texture2D(4, 4) { Name = name });

    /// <summary>
    /// The first case is valid JSON only once both parts are joined, and it gives the type once as
    /// a number and once as a name. Amounts that are not whole numbers are read as 0, while -3 is
    /// kept. A text that breaks off, or no text at all, brings in the built-in seven days.
    /// </summary>
    [Theory]
    // the remote parts joined → the days read (the built-in calendar when they are not a calendar)
    [InlineData("[{\"type\":1,\"reward\":\"10\"},", "{\"type\":\"Gems\",\"reward\":\"15\"}]", "10 15")]
    [InlineData("[{\"type\":1,\"reward\":\"1.5\"},{\"type\":1,\"reward\":\"abc\"},{\"type\":1,\"reward\":\"-3\"}]", "", "0 0 -3")]
    [InlineData("[{\"type\":1,", "", "10 15 20 25 15 20 50")]
    [InlineData("", "", "10 15 20 25 15 20 50")]
    public void TheRemoteCalendarIsReadAsOneTextAndAnUnreadableOneGivesTheBuiltInCalendar(string first, string second, string days)
    {
        world.Analytics.Remote["Daily_Gift_Reward_Infos_0_7"] = first;
        world.Analytics.Remote["Daily_Gift_Reward_Infos_8_16"] = second;
        world.Analytics.Remote["Daily_Gift_Reward_Infos_17_23"] = string.Empty;
        world.Analytics.Remote["Daily_Gift_Reward_Infos_24_30"] = string.Empty;
        Proposals.DailyGiftConfig.LoadRemoteInfos();
        Assert.Equal(days, string.Join(" ", Proposals.DailyGiftConfig.RewardInfos.Select(d => d.RewardValue)));
    }

    [Theory]
    // the day's kind and amount → gems credited
    [InlineData(DailyRewardType.Gems, "25", 25)]
    [InlineData(DailyRewardType.Gems, "lots", 0)]
    [InlineData(DailyRewardType.None, "25", 0)]
    public void AClaimCreditsTheDaysGemsReportsItAndMovesTheCalendarOnTogether(DailyRewardType type, string reward, int gems)
    {
        // The claim is for day 1, the second entry; the 5 gems of day 0 would show up in the
        // balance if the wrong day were paid.
        Calendar((DailyRewardType.Gems, "5"), (type, reward));
        world.SetLocalTime(new DateTime(2024, 3, 10, 18, 30, 0));
        Proposals.DailyGiftDayNumber = 1;
        StatisticsManager.Instance.Gems = 3;
        Proposals.TakeDailyGiftReward();
        Assert.Equal(3 + gems, StatisticsManager.Instance.Gems);
        // The day moves on even when the reward was worth nothing, so a bad entry cannot hold up
        // the calendar.
        Assert.Equal(2, Proposals.DailyGiftDayNumber);
        Assert.Equal(new DateTime(2024, 3, 10, 18, 30, 0), Proposals.LastDailyGiftClaimDate);
        // The reported number is the day claimed, 1, and not the 2 the calendar has moved to.
        Assert.Contains(world.Analytics.DescribedOf("daily_bonus"), p => p == $"number=1, currency_amount={gems}");
        // The kind of reward decides, not the amount: "lots" credits 0 gems but is still reported
        // as an earning.
        Assert.Equal(type == DailyRewardType.Gems, world.Analytics.DescribedOf("earn_ingame_currency").Any(p => p.Contains("placement=DailyReward", StringComparison.Ordinal)));
        // The gems, the day and the claim time are written in the same save.
        Assert.True(SettingsStore.Shared.SaveRequested);
        Assert.False(Proposals.IsDailyGiftAvailable);
    }
}

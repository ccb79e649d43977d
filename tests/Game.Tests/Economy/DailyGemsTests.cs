/*
 * Checks when the daily gems perk is offered and what claiming it does to the balance, the stored
 * date and the analytics. Both tests use the perk held by the proposal manager, with the clock and
 * the remote amount supplied by the test world.
 */
using Prismfall.Economy;

namespace Prismfall.Game.Tests.Economy;

/// <summary>The daily gems perk: once per local day, and the claim.</summary>
public sealed class DailyGemsTests : IDisposable
{
    private readonly ServicesWorld world = new();

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Dates decide, not elapsed hours: two minutes across midnight are enough, almost 24 hours
    /// within one day are not, and a last claim dated tomorrow gives no offer.
    /// </summary>
    [Theory]
    // last claim (none: never), now → offered
    [InlineData(null, "2024-03-10 08:00", true)]
    [InlineData("2024-03-09 23:59", "2024-03-10 00:01", true)]
    [InlineData("2024-03-10 00:01", "2024-03-10 23:59", false)]
    [InlineData("2024-03-11 12:00", "2024-03-10 12:00", false)]
    public void ThePerkIsOfferedOncePerLocalCalendarDay(string? lastClaim, string now, bool offered)
    {
        var perk = ProposalManager.Instance.DailyGemsReward;
        world.SetLocalTime(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture));
        if (lastClaim is not null) perk.LastDailyGemsRewardDate = DateTime.Parse(lastClaim, System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(offered, perk.IsAvailable);
    }

    [Theory]
    // remote amount → the balance after a claim from 4
    [InlineData("10", 14)]
    [InlineData("-5", 4)]
    public void AClaimCreditsTheRemoteAmountAndRecordsTheDayEvenWhenTheWalletRefusesIt(string amount, int balance)
    {
        world.Analytics.Remote["Daily_Gems_Reward"] = amount;
        var perk = ProposalManager.Instance.DailyGemsReward;
        StatisticsManager.Instance.Gems = 4;
        perk.ClaimReward();
        Assert.Equal(balance, StatisticsManager.Instance.Gems);
        // Holds for -5 as well: the balance stays at 4, yet the day is used up.
        Assert.False(perk.IsAvailable);
        // A balance above 4 means the gems were credited, and only then is an earning reported.
        Assert.Equal(balance > 4, world.Analytics.DescribedOf("earn_ingame_currency").Any(p => p.Contains("placement=DailyGemsRewardPopup", StringComparison.Ordinal)));
    }
}

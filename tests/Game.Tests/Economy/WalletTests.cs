/*
 * Checks the gem balance of StatisticsManager: what credits and debits do to it, which analytics
 * events they send and when a change is raised. RecordingWallet stands in for the manager and
 * keeps outgoing events and user properties in lists, while the changes list collects what
 * OnGemsChanged reports. Each test seeds a balance, clears what the seeding may have recorded,
 * makes one call and compares the lists.
 */
using Prismfall.Economy;
using Prismfall.Game.Tests.Framework;

namespace Prismfall.Game.Tests.Economy;

public sealed class WalletTests : IDisposable
{
    private readonly TempDataFolder data = new();
    private readonly LogCapture log = new();
    private readonly HeadlessHost host = new();
    private readonly RecordingWallet wallet;
    private readonly List<(int Balance, bool Increased)> changes = new();

    public WalletTests()
    {
        wallet = new GameObject("Statistics").AddComponent<RecordingWallet>();
        // Drops whatever adding the component has already recorded, so index 0 is the tested
        // call's own event.
        wallet.Events.Clear();
        StatisticsManager.OnGemsChanged += Changed;
    }

    public void Dispose()
    {
        // The event is static and would keep calling this instance after the test, so the handler
        // goes before the host is torn down. The rest is disposed in the reverse order of its
        // creation.
        StatisticsManager.OnGemsChanged -= Changed;
        host.Dispose();
        log.Dispose();
        data.Dispose();
    }

    private void Changed(int balance, bool increased) => changes.Add((balance, increased));

    /// <summary>
    /// A credit stops at int.MaxValue instead of wrapping: from two below it, adding 10 raises the
    /// balance by 2 and still counts as a change, while from the maximum itself nothing moves and
    /// nothing is raised. A zero credit changes nothing either, yet its event is sent when the
    /// placement is a real one.
    /// </summary>
    [Theory]
    // balance, amount, placement: the balance after, the event sent (none: null), the change raised
    [InlineData(10, 5, "DailyReward", 15, "earn_ingame_currency", true)]
    [InlineData(10, 0, "DailyReward", 10, "earn_ingame_currency", false)]
    [InlineData(10, 5, "None", 15, null, true)]
    [InlineData(10, -5, "DailyReward", 10, null, false)]
    [InlineData(int.MaxValue - 2, 10, "None", int.MaxValue, null, true)]
    [InlineData(int.MaxValue, 1, "None", int.MaxValue, null, false)]
    public void ACreditAddsAndReportsByItsPlacement(int balance, int amount, string placement, int after, string? sent, bool raised)
    {
        wallet.Gems = balance;
        // Cleared after the seeding, since setting the balance may itself raise a change.
        changes.Clear();
        wallet.AddGems(amount, placement);
        Assert.Equal(after, wallet.Gems);
        Assert.Equal(sent is null ? [] : new[] { sent }, wallet.Events.Select(e => e.Name));
        Assert.Equal(raised ? [(after, true)] : [], changes);
        if (sent is not null)
        {
            var p = wallet.Events[0].Parameters!;
            Assert.Equal(amount, p["currency_amount"]);
            Assert.Equal(placement, p["placement"]);
            Assert.True(p.ContainsKey("level_name") && p.ContainsKey("match_number") && p.ContainsKey("session_number"));
        }
        Assert.Equal(amount < 0, log.Has("Added gems shouldn't have negative value!"));
    }

    [Theory]
    // balance, price: whether it is paid, the balance after, the change raised
    [InlineData(10, 4, true, 6, true)]
    [InlineData(10, 10, true, 0, true)]
    [InlineData(10, 11, false, 10, false)]
    [InlineData(10, 0, true, 10, false)]
    [InlineData(10, -5, false, 10, false)]
    public void ADebitPaysOnlyWhatTheBalanceCovers(int balance, int price, bool paid, int after, bool raised)
    {
        wallet.Gems = balance;
        // A nonzero start shows that the price is added to the running total: 3 and a price of 4
        // give 7, and a refused debit leaves 3.
        wallet.TotalSpendGems = 3;
        changes.Clear();
        Assert.Equal(paid, wallet.TryRemoveGems(price, GemsSpendPlaceKeys.LAST_CHANCE));
        Assert.Equal(after, wallet.Gems);
        Assert.Equal(raised ? [(after, false)] : [], changes);
        Assert.Equal(paid ? 3 + price : 3, wallet.TotalSpendGems);
        if (paid)
        {
            var (name, p) = Assert.Single(wallet.Events);
            Assert.Equal("spend_ingame_currency", name);
            Assert.Equal(price, p!["currency_amount"]);
            Assert.Equal("LastChance", p["content_type"]);
            Assert.Equal([("total_spend_gems", (3 + price).ToString(System.Globalization.CultureInfo.InvariantCulture))], wallet.Properties);
        }
        else Assert.Empty(wallet.Events);
    }

    [Fact]
    public void ADebitOfNothingWithTheNonePlacementIsStillReported()
    {
        wallet.Gems = 7;
        Assert.True(wallet.TryRemoveGems(0, GemsSpendPlaceKeys.NONE));
        // Unlike a credit, where None keeps the event from being sent.
        Assert.Equal("spend_ingame_currency", Assert.Single(wallet.Events).Name);
    }

    [Fact]
    public void TheBalanceIsStoredAndSavedWithTheFrame()
    {
        wallet.AddGems(42, GemsClaimPlaceKeys.NONE);
        host.Step();
        // Drops the shared store held in memory, so the 42 read next has to come from what the
        // step saved.
        SettingsStore.ResetShared();
        Assert.Equal(42, wallet.Gems);
    }
}

/// <summary>A statistics manager that keeps the events and user properties it would send.</summary>
internal sealed class RecordingWallet : StatisticsManager
{
    /// <summary>
    /// Kept in sending order; an event sent without parameters keeps its null.
    /// </summary>
    public readonly List<(string Name, Dictionary<string, object>? Parameters)> Events = new();
    public readonly List<(string Name, string Value)> Properties = new();

    // A copy: a sender may fill its table anew for its next event.
    public override void SendGameEvent(string eventName, Dictionary<string, object>? parameters) => Events.Add((eventName, parameters is null ? null : new(parameters)));

    public override void SetUserProperty(string propertyName, string propertyValue) => Properties.Add((propertyName, propertyValue));
}

/*
 * Checks the counters kept by the statistics manager and which of the recording services hears of
 * each event. A test first sets the stored preferences, clock or network and only then calls Wake,
 * because waking already reads them and reports a session. Initialize is a separate, later step
 * that counts the session, initialises the services and starts the delayed report of the
 * attribution id. The services keep a list of their calls, so tests that look at the whole
 * analytics list clear it after waking.
 */
using Prismfall.Economy;

namespace Prismfall.Game.Tests.Economy;

public sealed class CountersTests : IDisposable
{
    private readonly ServicesWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Left to each test instead of the constructor, so that preferences written beforehand are the
    /// ones the manager finds.
    /// </summary>
    private StatisticsManager Wake() => w.WakeStatistics();

    [Theory]
    [InlineData(0, null)]
    [InlineData(1, null)]
    [InlineData(2, "sessions_count_3")]
    [InlineData(3, null)]
    [InlineData(9, "sessions_count_10")]
    [InlineData(29, "sessions_count_30")]
    public void ACountedSessionReachesTheUserPropertyAndItsMilestoneGoesToAttributionOnly(int before, string? milestone)
    {
        // The stored number is the count before this session: 2 becomes 3 on Initialize, which is
        // a milestone, while 3 becomes 4 and sends nothing.
        Prefs.SetInt(StatisticsManager.SessionsCountKey, before);
        var stats = Wake();
        stats.Initialize();
        Assert.Equal(before + 1, stats.SessionsCount);
        Assert.Contains(("sessions_count", (before + 1).ToString(System.Globalization.CultureInfo.InvariantCulture)), w.Analytics.Properties);
        Assert.Equal(milestone is null ? [] : [milestone], w.Attribution.EventNames);
        // The milestone belongs to attribution alone; analytics learns the count through the user
        // property checked above.
        Assert.DoesNotContain(w.Analytics.EventNames, n => n.StartsWith("sessions_count_", StringComparison.Ordinal));
        Assert.Equal(1, w.Attribution.Count("Init"));
        Assert.Equal(1, w.Analytics.Count("Init"));
    }

    [Fact]
    public void MatchMilestonesAreSentAtTheirCountsOnly()
    {
        var stats = Wake();
        // The counts run from 1 to 8, so the milestones 1, 3 and 7 are passed once each, and the
        // eighth match changes only the property.
        for (int i = 0; i < 8; i++) stats.IncrementMatchesCount();
        Assert.Equal(["matches_count_1", "matches_count_3", "matches_count_7"], w.Attribution.EventNames);
        Assert.Equal("8", w.Analytics.Properties.Last(p => p.Name == "matches_count").Value);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void TheFirstTwoSessionsReportTheAttributionIdThreeSecondsOfGameTimeAfterStart(int before, bool sent)
    {
        // Stored counts 0 and 1 make this the first and second session, which report; a stored 2
        // makes it the third, which does not.
        Prefs.SetInt(StatisticsManager.SessionsCountKey, before);
        var stats = Wake();
        stats.Initialize();
        w.Host.StepSeconds(2.9f);
        Assert.DoesNotContain("appsflyer_id_did_fetch", w.Analytics.EventNames);
        // With the time scale at zero a second of stepping adds no game time, so the wait stands
        // at 2.9 s. The last 0.2 s brings it to 3.1 s, past the three.
        Time.TimeScale = 0f;
        w.Host.StepSeconds(1f);
        Assert.DoesNotContain("appsflyer_id_did_fetch", w.Analytics.EventNames);
        Time.TimeScale = 1f;
        w.Host.StepSeconds(0.2f);
        Assert.Equal(sent ? ["appsflyer_id=attribution-user"] : [], w.Analytics.DescribedOf("appsflyer_id_did_fetch"));
    }

    [Theory]
    [InlineData(2, "yes")]
    [InlineData(0, "no")]
    public void WakingUpReportsTheSessionWithWhetherTheNetworkIsThere(int network, string internet)
    {
        w.Reachability.Status = network;
        // The session event comes from waking alone; Initialize is not called here.
        Wake();
        Assert.Equal(["internet=" + internet], w.Analytics.DescribedOf("session"));
    }

    [Fact]
    public void TheFirstWakeStoresTheFirstLaunchAndWhetherRetentionIsTrackedAndLaterWakesKeepThem()
    {
        var first = w.Clock.LocalNow;
        var stats = Wake();
        Assert.Equal(first, stats.FirstLaunchTime);
        Assert.True(stats.IsNeedSendRetentionEvents);
        // The old component has to go, or the second wake could answer from memory and prove
        // nothing about what was stored.
        EngineObject.DestroyImmediate(stats.GameObject);
        w.Clock.MoveWallClock(TimeSpan.FromDays(3));
        stats = Wake();
        Assert.Equal(first, stats.FirstLaunchTime);
    }

    [Fact]
    public void APlayerWhoPlayedBeforeTheRetentionMarkExistedIsNotTracked()
    {
        // A match count with no retention mark beside it is how a player from before the mark is
        // recognised.
        Prefs.SetInt(StatisticsManager.MatchesCountKey, 4);
        Assert.False(Wake().IsNeedSendRetentionEvents);
    }

    /// <summary>
    /// In the days 0, 1, 2, 2 the first day-1 return sends retention_1, the first day-2 return
    /// sends retention_2 and the repeat sends nothing. A first return on day 3 is too late for
    /// both, and after day 2 a step back to day 1 sends nothing.
    /// </summary>
    [Theory]
    // Days after the first launch of each return (a start counts as one): the retention events sent.
    [InlineData(new[] { 0, 0 }, new string[0])]
    [InlineData(new[] { 1, 1 }, new[] { "retention_1" })]
    [InlineData(new[] { 0, 1, 2, 2 }, new[] { "retention_1", "retention_2" })]
    [InlineData(new[] { 3 }, new string[0])]
    [InlineData(new[] { 2, 1, 2 }, new[] { "retention_2" })]
    public void TheFirstReturnOfTheFirstAndSecondDayEachSendTheirRetentionEventOnce(int[] days, string[] sent)
    {
        var stats = Wake();
        var launch = w.Clock.Utc;
        foreach (int day in days)
        {
            // The extra hour puts each return clearly inside its day: day 1 is checked 25 hours
            // after launch.
            w.Clock.Utc = launch + TimeSpan.FromDays(day) + TimeSpan.FromHours(1);
            // Each return is checked twice, as a start and then not as one, so a second check on
            // the same day must not send the event again.
            stats.CheckRetentionEvents(true);
            stats.CheckRetentionEvents(false);
        }
        Assert.Equal(sent, w.Attribution.EventNames);
    }

    [Fact]
    public void AClockSetBackNeverLowersTheStoredDay()
    {
        var stats = Wake();
        // Two and a half days count as day 2, since only whole days matter.
        w.Clock.MoveWallClock(TimeSpan.FromDays(2.5));
        stats.CheckRetentionEvents(false);
        w.Clock.MoveWallClock(TimeSpan.FromDays(-30));
        stats.CheckRetentionEvents(false);
        Assert.Equal(2, stats.CurrentReturnCountDay);
        // Both checks are counted under day 2, including the one made with the clock set back.
        Assert.Equal(2, stats.CurrentDayReturnCount);
    }

    /// <summary>
    /// DefaultGame takes the same route as Firebase, EngineAnalytics reaches none of the three, and
    /// All reaches attribution and social but not analytics.
    /// </summary>
    [Theory]
    [InlineData(AnalyticsType.AppsFlyer, true, false, false)]
    [InlineData(AnalyticsType.Facebook, false, true, false)]
    [InlineData(AnalyticsType.Firebase, false, false, true)]
    [InlineData(AnalyticsType.DefaultGame, false, false, true)]
    [InlineData(AnalyticsType.EngineAnalytics, false, false, false)]
    [InlineData(AnalyticsType.All, true, true, false)]
    public void ASimpleEventGoesToTheServicesItsFlagsName(AnalyticsType flags, bool attribution, bool social, bool analytics)
    {
        var stats = Wake();
        // Waking has already sent the session event, which would otherwise appear among the names
        // compared below.
        w.Analytics.Calls.Clear();
        stats.SendSimpleEvent("milestone", flags);
        Assert.Equal(attribution ? 1 : 0, w.Attribution.Count("LogRichEvent"));
        Assert.Equal(social ? 1 : 0, w.Social.Count("LogEvent"));
        Assert.Equal(analytics ? ["milestone"] : [], w.Analytics.EventNames);
        // Looked at only when the service was named, because Single throws on an empty list.
        if (attribution) Assert.Equal(["milestone", 1, new[] { "af_param_1" }, new[] { "" }], w.Attribution.Of("LogRichEvent").Single());
        if (social) Assert.Equal(["milestone", 0.0, 0, null, null], w.Social.Of("LogEvent").Single());
    }

    [Fact]
    public void GameEventsGoToAnalyticsWithTheirParametersAsJsonAndAnEmptyNameSendsNothing()
    {
        var stats = Wake();
        w.Analytics.Calls.Clear();
        stats.SendGameEvent("global_map_enter", null);
        stats.SendGameEvent("bank_skip", new Dictionary<string, object> { ["placement"] = "Result", ["minutes_in_game"] = 1.5f });
        stats.SendGameEvent("", null);
        // Only the event without parameters is recorded under this call; bank_skip carries some
        // and is found by its description instead.
        Assert.Equal(["global_map_enter"], w.Analytics.Of("LogEvent").Select(a => a[0]));
        Assert.Equal(["placement=Result, minutes_in_game=1.5"], w.Analytics.DescribedOf("bank_skip"));
        Assert.Equal(0, w.Attribution.Count("LogRichEvent"));
    }
}

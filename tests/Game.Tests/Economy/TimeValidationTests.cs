using Prismfall.Economy;
using Prismfall.Engine;
using Prismfall.Game.Tests.Platform;

namespace Prismfall.Game.Tests.Economy;

/// <summary>The validated clock against a real time server on the loopback address.</summary>
public sealed class TimeValidationTests : IDisposable
{
    private const string ServerTime = "2024-05-01T12:00:00.000Z";
    private static readonly DateTime Server = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Utc);

    private readonly ServicesWorld w = new();

    public void Dispose() => w.Dispose();

    private LoopbackServer server = null!;

    private TimeValidation Validated(string body = "\"" + ServerTime + "\"")
    {
        server = w.Serve(LoopbackServer.Always(200, body));
        var clock = new TimeValidation("test");
        Assert.True(w.StepUntilReal(() => !clock.IsRequestInFlight));
        return clock;
    }

    [Fact]
    public void AnAnsweredClockMovesOnWithTheTimeSinceStartAndIgnoresTheDeviceClock()
    {
        w.Clock.Realtime = 40;
        var clock = Validated();
        Assert.Equal(Server, clock.ValidationTime);
        w.Clock.Realtime += 90;
        w.Clock.MoveWallClock(TimeSpan.FromDays(-3));
        Assert.Equal(Server.AddSeconds(90), clock.ValidationTime);
        Assert.Equal("/v1/info/time", Assert.Single(server.Requests).PathAndQuery);
    }

    [Fact]
    public void BackgroundAndReturnInOneRunGoOnWithTheTimeSinceStartOnly()
    {
        w.StartApplication();
        var clock = Validated();
        w.Clock.Realtime += 10;
        w.Background(true);
        var atBackground = clock.ValidationTime;
        Assert.Equal(Server.AddSeconds(10), atBackground);
        w.Clock.Pass(TimeSpan.FromMinutes(20));
        w.Clock.MoveWallClock(TimeSpan.FromDays(1));
        w.Background(false);
        Assert.Equal(atBackground.AddMinutes(20), clock.ValidationTime);
    }

    // Stores what a run that validated and went to the background leaves behind.
    private void EarlierRun(DateTime validatedAtBackground, DateTime backgroundWallClock)
    {
        Prefs.SetString("validate_timestamp_test", TimeServer.ConvertToUnixTimestamp(validatedAtBackground).ToString("G17", System.Globalization.CultureInfo.InvariantCulture));
        Prismfall.Framework.CustomPlayerPrefs.SetDateTime(StatisticsManager.LastPlayedTimeKey, backgroundWallClock, false);
    }

    [Theory]
    // Hours the wall clock moved while the game was away: the hours the clock moves on.
    [InlineData(3.0, 3.0)]
    [InlineData(-5.0, 0.0)]
    public void AnOfflineRestartMovesOnByTheTimeAwayButNeverBack(double awayHours, double movedHours)
    {
        w.Reachability.Status = 0;
        var lastBackground = w.Clock.Utc;
        EarlierRun(Server, lastBackground);
        _ = new GameObject("Statistics").AddComponent<StatisticsManager>();
        w.Clock.MoveWallClock(TimeSpan.FromHours(awayHours));
        w.Clock.Realtime = 2;
        var clock = new TimeValidation("test");
        Assert.Equal(Server.AddHours(movedHours).AddSeconds(movedHours > 0 ? 0 : 2), clock.ValidationTime);
    }

    [Fact]
    public void AnOfflineStartWithNothingStoredKeepsTheDeviceClockAndAsksOnceTheNetworkComes()
    {
        w.Reachability.Status = 0;
        Prismfall.Framework.CustomPlayerPrefs.SetDateTime(StatisticsManager.LastPlayedTimeKey, w.Clock.Utc.AddHours(-3), false);
        _ = new GameObject("Statistics").AddComponent<StatisticsManager>();
        w.Clock.Realtime = 5;
        var clock = new TimeValidation("test");
        Assert.False(clock.IsAlreadyValidated);
        Assert.Equal(w.Clock.Utc, clock.ValidationTime);

        server = w.Serve(LoopbackServer.Always(200, "\"" + ServerTime + "\""));
        w.Reachability.Change(2);
        Assert.True(w.StepUntilReal(() => clock.IsAlreadyValidated));
        Assert.Single(server.Requests);
        Assert.Equal(Server, clock.ValidationTime);
        // The wait for the network ended with the change: a later one asks nothing.
        w.Reachability.Change(0);
        w.Reachability.Change(2);
        w.Step(3);
        Assert.Single(server.Requests);
    }

    [Theory]
    [InlineData(200, "null")]
    [InlineData(200, "{\"time\": \"2024-05-01T12:00:00.000Z\"}")]
    [InlineData(200, "")]
    [InlineData(200, "\"yesterday\"")]
    [InlineData(200, "\"2024-05-01 12:00:00\"")]
    [InlineData(500, "\"2024-05-01T12:00:00.000Z\"")]
    public void AnAnswerThatIsNotATimeChangesNothing(int status, string body)
    {
        var clock = Validated();
        w.Clock.Realtime += 30;
        var before = clock.ValidationTime;
        w.Serve(LoopbackServer.Always(status, body));
        clock.Validate(null);
        Assert.True(w.StepUntilReal(() => !clock.IsRequestInFlight));
        Assert.Equal(before, clock.ValidationTime);
    }

    [Fact]
    public void AHugeAnswerIsRefusedUnread()
    {
        var clock = Validated("\"" + ServerTime + "\"" + new string(' ', 100_000));
        Assert.False(clock.IsAlreadyValidated);
        Assert.Equal(w.Clock.Utc, clock.ValidationTime);
    }

    [Fact]
    public void ASlowServerRunsOutOfTimeAndTheClockStaysTheDevices()
    {
        w.Serve(LoopbackServer.Always(200, "\"" + ServerTime + "\"", TimeSpan.FromSeconds(5)));
        var clock = new TimeValidation("slow", TimeSpan.FromMilliseconds(200));
        Assert.True(clock.IsRequestInFlight);
        Assert.True(w.StepUntilReal(() => !clock.IsRequestInFlight));
        Assert.False(clock.IsAlreadyValidated);
    }

    [Fact]
    public void WithNoTimeServerConfiguredNothingIsSentAndTheDeviceClockAnswers()
    {
        var clock = new TimeValidation("test");
        w.Step();
        Assert.False(clock.IsRequestInFlight);
        Assert.False(clock.IsAlreadyValidated);
        Assert.Equal(w.Clock.Utc, clock.ValidationTime);
    }
}

using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Engine;
using Prismfall.Game.Tests.Platform;
using Prismfall.Platform.Http;

namespace Prismfall.Game.Tests.Economy;

/// <summary>The play-time tracker and its question to the time server of how far the device clock is off.</summary>
public sealed class StatisticsTimerTests : IDisposable
{
    private readonly ServicesWorld w = new();
    private readonly string savedVersion = ApplicationManager.ApplicationVersion;

    public void Dispose()
    {
        ApplicationManager.ApplicationVersion = savedVersion;
        w.Dispose();
    }

    private StatisticsManager Wake() => w.WakeStatistics();

    [Theory]
    // Minutes the device clock runs ahead of the server: whether the player is marked.
    [InlineData(10, true)]
    [InlineData(-10, false)]
    [InlineData(4, false)]
    public void ADeviceClockMoreThanFiveMinutesAheadMarksTheCheater(int aheadMinutes, bool marked)
    {
        var server = w.Clock.Utc;
        w.Serve(LoopbackServer.Always(200, "\"" + server.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", System.Globalization.CultureInfo.InvariantCulture) + "\""));
        w.Clock.MoveWallClock(TimeSpan.FromMinutes(aheadMinutes));
        var stats = Wake();
        Assert.True(w.StepUntilReal(() => stats.Timer!.CheatedTime != TimeSpan.Zero));
        Assert.Equal(TimeSpan.FromMinutes(aheadMinutes), stats.Timer!.CheatedTime);
        Assert.Equal(marked, w.Analytics.Properties.Contains(("cheaters", "true")));
        Assert.Equal(server, Prismfall.Framework.CustomPlayerPrefs.GetDateTime(StatisticsTimer.LastRealUtcDateKey));
    }

    [Fact]
    public void TheBuildIsAskedForEscapedAndAnAnswerThatIsNotATimeChangesNothing()
    {
        ApplicationManager.ApplicationVersion = "1.2 beta&x=1";
        var server = w.Serve(LoopbackServer.Always(200, "{\"time\": 1}"));
        var stats = Wake();
        Assert.True(w.StepUntilReal(() => server.Requests.Count == 1));
        w.Step(5);
        Assert.Equal("/v1/info/time?build=1.2%20beta%26x%3D1", server.Requests[0].PathAndQuery);
        Assert.Equal(TimeSpan.Zero, stats.Timer!.CheatedTime);
        Assert.DoesNotContain(w.Analytics.Properties, p => p.Name == "cheaters");
    }

    [Fact]
    public void PlayTimeCountsOnlyInTheForegroundAndSkipsTheFrameThatCarriesTheTimeAway()
    {
        var stats = Wake();
        // The start counts as a return: the first frame after it is skipped.
        w.StartApplication();
        w.Host.StepSeconds(60f);
        float played = stats.TotalMinutesInGame;
        Assert.InRange(played, 0.99f, 1.02f);
        w.Background(true);
        Assert.Equal(played, stats.Timer!.SavedGameMinutes);
        Assert.Contains(("total_minutes_in_game", played.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)), w.Analytics.Properties);
        w.Host.StepSeconds(30f);
        Assert.Equal(played, stats.TotalMinutesInGame);
        w.Background(false);
        w.Host.FrameDelta = 0.3f;
        w.Step();
        Assert.Equal(played, stats.TotalMinutesInGame);
    }

    [Theory]
    [InlineData("", null)]
    [InlineData("http://time.example", null)]
    [InlineData("ftp://time.example", null)]
    [InlineData("https://user:secret@time.example", null)]
    [InlineData("https://time.example/?a=1", null)]
    [InlineData("not an address", null)]
    [InlineData("https://time.example", "https://time.example/v1/info/time")]
    [InlineData("https://time.example/api/", "https://time.example/api/v1/info/time")]
    [InlineData("http://127.0.0.1:8080", "http://127.0.0.1:8080/v1/info/time")]
    public void OnlyAnHttpsBaseOrTheLoopbackAddressIsSpokenTo(string configured, string? address)
        => Assert.Equal(address, ServiceWebRequest.Address(configured, "/v1/info/time")?.ToString());
}

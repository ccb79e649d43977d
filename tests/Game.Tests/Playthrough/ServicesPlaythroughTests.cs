/*
 * Checks the desktop's services through a booted game: one test shoots, wins the level and reads
 * the analytics log back as JSON, the other adds gems, quits and boots a second host to find them
 * in the header. FirstLaunch brings both to an active level; AnalyticsLines and Named turn the log
 * into names to compare. Managers, settings and the log are reached through statics, so the order
 * of quitting, resetting and booting matters.
 */
using System.Numerics;
using System.Text.Json;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Economy;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Game.Tests.App;
using Prismfall.Platform.Desktop;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>The desktop's services through the real start-up: the analytics file of a played level, the wallet across a restart.</summary>
[Trait("Category", "Playthrough")]
public sealed class ServicesPlaythroughTests : IDisposable
{
    private readonly AppWorld app = new();
    /// <summary>
    /// Stays null except in the restart test, which is why Dispose calls it conditionally.
    /// </summary>
    private HeadlessHost? relaunched;

    public void Dispose()
    {
        relaunched?.Dispose();
        app.Dispose();
    }

    private Level FirstLaunch()
    {
        GameEntry.Boot(app.World);
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        return LevelsManager.Instance.ActiveLevel!;
    }

    private static List<JsonElement> AnalyticsLines()
    {
        var lines = new List<JsonElement>();
        // Flushed first, so that events still waiting to be written are in the file when it is
        // read.
        AnalyticsLog.Flush();
        // Each line must be a complete JSON document, or Parse throws. The root is cloned because
        // its elements become unusable once the using disposes the document.
        foreach (var line in File.ReadAllLines(AnalyticsLog.FilePath))
            using (var doc = JsonDocument.Parse(line)) lines.Add(doc.RootElement.Clone());
        return lines;
    }

    /// <summary>
    /// Every line needs a service and a kind, as GetProperty throws on a missing one; the name is
    /// read only from lines that match both.
    /// </summary>
    private static IEnumerable<string> Named(List<JsonElement> lines, string service, string kind)
        => lines.Where(l => l.GetProperty("service").GetString() == service && l.GetProperty("kind").GetString() == kind)
            .Select(l => l.GetProperty("name").GetString()!);

    [Fact]
    public void APlayedLevelLeavesItsEventsInTheAnalyticsFile()
    {
        var level = FirstLaunch();
        var catapult = level.Catapult!;
        Assert.True(app.Host.StepUntil(() => catapult.IsCatapultActive && catapult.State == CatapultState.Ready, 900));
        // The shot is there to spend one bomb, at 0.8 of the full force with no sideways part;
        // WinLevel decides the outcome, whatever the bomb hits.
        catapult.Shot(new Vector2(0f, catapult.MaxForce * 0.8f));
        app.StepSeconds(1f);
        ((LevelMeshHandler)level.LevelContentHandler!).WinLevel();
        Assert.True(app.Host.StepUntil(() => level.IsLevelEnded, 300));

        var lines = AnalyticsLines();
        var events = Named(lines, "analytics", "event").ToList();
        // The filter keeps file order and repeats, so a second match_start or a swapped pair
        // fails, while other events may come in between.
        Assert.Equal(["session", "match_start", "bombs_amount_spend", "match_finish"],
            events.Where(e => e is "session" or "match_start" or "bombs_amount_spend" or "match_finish"));
        // Single also demands that exactly one line in the whole log, whatever its service, has
        // this name.
        var finish = lines.Single(l => l.GetProperty("name").GetString() == "match_finish").GetProperty("params");
        Assert.Equal("win", finish.GetProperty("finish_type").GetString());
        Assert.Equal(1, finish.GetProperty("match_number").GetInt32());
        Assert.Equal(1, finish.GetProperty("session_number").GetInt32());
        Assert.Equal(1, lines.Single(l => l.GetProperty("name").GetString() == "bombs_amount_spend").GetProperty("params").GetProperty("value").GetInt32());
        Assert.Contains("matches_count_1", Named(lines, "attribution", "event"));
        Assert.Contains("sessions_count", Named(lines, "analytics", "user_property"));
        Assert.Contains("matches_count", Named(lines, "analytics", "user_property"));
        Assert.All(lines, l => Assert.True(DateTime.TryParse(l.GetProperty("time").GetString(), System.Globalization.CultureInfo.InvariantCulture, out _)));
    }

    [Fact]
    public void TheHeadersGemsCounterShowsTheStoredWalletAfterARestart()
    {
        FirstLaunch();
        StatisticsManager.Instance.AddGems(42, GemsClaimPlaceKeys.NONE);
        // Today's gift claimed: the later launch opens on the result screen, not the calendar.
        Prismfall.Game.Tests.Economy.Offers.NoneWaiting();
        // Quit ends the first run before the shared settings are reset and the new host boots, so
        // the 42 gems have to survive the restart to be seen.
        GameEntry.Quit();
        SettingsStore.ResetShared();
        relaunched = new HeadlessHost();
        GameEntry.Boot(relaunched.World);
        var scenes = CustomSceneManager.Instance;
        Assert.True(relaunched.StepUntil(() => scenes.IsScreenExist(ScreenType.ResultScreen), 900));
        relaunched.Step(30);
        var header = scenes.CachedUniversalScreen!;
        // Checks the number and the text separately, since a right count could still sit behind a
        // stale label.
        Assert.Equal(42, header.GemsCount);
        Assert.Equal("42", header.gemsLabel!.Value);
    }
}

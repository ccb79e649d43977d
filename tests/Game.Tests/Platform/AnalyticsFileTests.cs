using System.Text.Json;
using Prismfall.Game.Tests.Framework;
using Prismfall.Common;
using Prismfall.Platform;
using Prismfall.Platform.Desktop;

namespace Prismfall.Game.Tests.Platform;

public sealed class AnalyticsFileTests
{
    /// <summary>The lines are appended off the sending frame: once flushed, every one is in the files, in order, across a full file's rollover.</summary>
    [Fact]
    public void EveryLineReachesTheFilesInOrder()
    {
        using var folder = new TempDataFolder();
        const int count = 6000;
        for (int i = 0; i < count; i++) AnalyticsLog.Write("analytics", "event", "e" + i);
        AnalyticsLog.Flush();
        var previous = Path.Combine(Path.GetDirectoryName(AnalyticsLog.FilePath)!, "analytics.prev.jsonl");
        Assert.True(File.Exists(previous));
        Assert.True(new FileInfo(AnalyticsLog.FilePath).Length <= AnalyticsLog.MaxFileBytes);
        var names = File.ReadAllLines(previous).Concat(File.ReadAllLines(AnalyticsLog.FilePath))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        Assert.Equal(Enumerable.Range(count - names.Count, names.Count).Select(i => "e" + i), names);
        Assert.Equal("e" + (count - 1), names[^1]);
    }

    /// <summary>
    /// An event sent in the middle of play is its table as JSON in one line of the file, and after the first (the
    /// writer's own first-time costs) it makes nothing on the thread that sends it.
    /// </summary>
    [Fact]
    public void AnEventIsOneLineOfItsTableAndASecondMakesNothing()
    {
        using var folder = new TempDataFolder();
        PlatformServices.Analytics = new DesktopAnalytics();
        var parameters = new Dictionary<string, object>
        {
            ["level_name"] = "Pla\"net\u00e9", ["session_number"] = 3, ["match_number"] = -12L, ["share"] = 0.1f, ["rate"] = 1.0 / 3,
            ["on"] = true, ["type"] = BombType.Premium,
        };
        var expected = "{\"level_name\":\"Pla\\\"net\\u00e9\",\"session_number\":3,\"match_number\":-12,\"share\":0.1,"
            + "\"rate\":0.33333333333333331,\"on\":true,\"type\":" + (int)BombType.Premium + "}";
        ZNFirebaseManager.LogEvent("popup_show", parameters);
        long before = GC.GetAllocatedBytesForCurrentThread();
        ZNFirebaseManager.LogEvent("popup_show", parameters);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);

        AnalyticsLog.Flush();
        var lines = File.ReadAllLines(AnalyticsLog.FilePath);
        Assert.Equal(2, lines.Length);
        Assert.All(lines, l => Assert.Matches(
            "^\\{\"time\":\"\\d{4}-\\d\\d-\\d\\dT\\d\\d:\\d\\d:\\d\\d\\.\\d{3}Z\",\"service\":\"analytics\",\"kind\":\"event\",\"name\":\"popup_show\",\"params\":"
            + System.Text.RegularExpressions.Regex.Escape(expected) + "\\}$", l));
        Assert.Equal(lines, AnalyticsLog.Latest.TakeLast(2));
    }

    [Theory]
    // the parameters given → the line's params (none: left out), whether a warning is told
    [InlineData("{\"a\":1,\"b\":[\"x\",{}]}", "{\"a\":1,\"b\":[\"x\",{}]}", false)]
    [InlineData("  {} ", "{}", false)]
    [InlineData("[1,2]", null, false)]
    [InlineData("7", null, false)]
    [InlineData("{\"a\":", null, true)]
    [InlineData("{} {}", null, true)]
    [InlineData("", null, false)]
    public void ALineCarriesItsParametersOnlyWhenTheyAreOneWholeObject(string parameters, string? kept, bool warned)
    {
        using var folder = new TempDataFolder();
        using var log = new LogCapture(developer: true);
        AnalyticsLog.Write("analytics", "event", "probe", parameters);
        var line = JsonDocument.Parse(AnalyticsLog.Latest[^1]).RootElement;
        Assert.Equal("probe", line.GetProperty("name").GetString());
        Assert.Equal(kept, line.TryGetProperty("params", out var p) ? p.GetRawText() : null);
        Assert.Equal(warned, log.Has("are not a JSON object"));
        // In the file before the folder goes, or the append fails and drops the lines after it.
        AnalyticsLog.Flush();
    }
}

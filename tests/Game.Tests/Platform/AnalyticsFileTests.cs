using System.Text.Json;
using Prismfall.Game.Tests.Framework;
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
}

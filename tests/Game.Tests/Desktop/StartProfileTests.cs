using Prismfall.Desktop;

namespace Prismfall.Game.Tests.Desktop;

/// <summary>Which start-up profile a start plays: its own from the last run, unless the game shipped a newer one.</summary>
public sealed class StartProfileTests : IDisposable
{
    private readonly string dir = Path.Combine(Path.GetTempPath(), "prismfall-tests", Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(dir, true);

    [Theory]
    // shipped, own ("" none; else its contents), own's age against the shipped one in minutes, what the cache holds
    [InlineData("shipped", "", 0, "shipped")]
    [InlineData("shipped", "own", -10, "shipped")]
    [InlineData("shipped", "own", 10, "own")]
    [InlineData("", "own", 0, "own")]
    [InlineData("", "", 0, "")]
    public void TheCacheKeepsTheNewerProfile(string shipped, string own, int ownNewerByMinutes, string expected)
    {
        var game = Path.Combine(dir, "game", StartProfile.FileName);
        var cache = Path.Combine(dir, "data", "cache");
        var cached = Path.Combine(cache, StartProfile.FileName);
        var now = DateTime.UtcNow;
        Directory.CreateDirectory(Path.GetDirectoryName(game)!);
        if (shipped.Length > 0)
        {
            File.WriteAllText(game, shipped);
            File.SetLastWriteTimeUtc(game, now);
        }
        if (own.Length > 0)
        {
            Directory.CreateDirectory(cache);
            File.WriteAllText(cached, own);
            File.SetLastWriteTimeUtc(cached, now.AddMinutes(ownNewerByMinutes));
        }
        StartProfile.Prepare(cache, game);
        Assert.Equal(expected, File.Exists(cached) ? File.ReadAllText(cached) : "");
    }
}

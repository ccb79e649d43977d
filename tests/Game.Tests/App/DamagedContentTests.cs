using System.Text.Json;
using Prismfall.App;
using Prismfall.Content;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.App;

/// <summary>
/// The first launch through the real start-up over a copy of the shipped content with one thing damaged: the player
/// always has a way on, and the log says what was wrong.
/// </summary>
public sealed class DamagedContentTests : IDisposable
{
    private const string Level1 = "Resources/Levels/Level_01.json";

    private readonly ContentCopy content = new();
    private readonly AppWorld app = new();

    public void Dispose()
    {
        app.Dispose();
        content.Dispose();
    }

    private void Edit(string relative, string from, string to)
    {
        var text = content.Read(relative);
        Assert.Contains(from, text);
        content.Write(relative, text.Replace(from, to, StringComparison.Ordinal));
    }

    // The mesh file a level's picture links to, through the copy's "guids" map.
    private string MeshFileOf(string levelFile)
    {
        using var level = JsonDocument.Parse(content.Read(levelFile));
        var guid = level.RootElement.GetProperty("meshAssetLinkWrapper").GetProperty("link").GetProperty("assetGUID").GetString()!;
        using var map = JsonDocument.Parse(content.Read("StreamingAssets/guids"));
        return map.RootElement.GetProperty(guid).GetString()!["content/".Length..];
    }

    private Level? BootUntilALevelRuns()
    {
        GameEntry.Boot(app.World);
        app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600);
        return LevelsManager.InstanceIfExist?.ActiveLevel;
    }

    private int Errors => app.Lines.Count(l => l.Level == LogLevel.Error);

    public static TheoryData<string, string> LevelsThatCannotBePlayed => new()
    {
        { "mesh", "its picture has no area" },
        { "file", "its level file did not load" },
        { "far", "its picture position (1E+30, 0.64) (field-relative) is not on the field" },
        { "nan", "its picture position (NaN, 0.64) (field-relative) is not on the field" },
        { "scale", "its picture scale Infinity is not in (0, 10]" },
    };

    [Theory]
    [MemberData(nameof(LevelsThatCannotBePlayed))]
    public void ALevelThatCannotBePlayedIsSkippedWithOneLineAndTheNextOneStarts(string damage, string reason)
    {
        switch (damage)
        {
            case "mesh": content.Write(MeshFileOf(Level1), "damaged"); break;
            case "file": content.Write(Level1, "{ \"bombPool\": "); break;
            case "far": Edit(Level1, "\"X\": 0.5", "\"X\": 1e30"); break;
            case "nan": Edit(Level1, "\"X\": 0.5", "\"X\": \"NaN\""); break;
            case "scale": Edit(Level1, "\"meshScale\": 1", "\"meshScale\": \"Infinity\""); break;
        }
        var level = BootUntilALevelRuns();

        Assert.NotNull(level);
        Assert.True(level!.IsLevelActive);
        Assert.Equal("Levels/Level_02", level.levelSettings!.AssetName);
        Assert.Equal(1, ProgressManager.Instance.LastPlayedLevelIndex);
        Assert.Equal(-1, ProgressManager.Instance.LastCompletedLevelIndex);
        // The map's star moves on with the skipped level, as it would after a win.
        var constellation = Assert.IsType<Prismfall.Map.ConstellationData>(DataStorage.Instance.ConstellationLibrary.ActiveData);
        Assert.Equal(1, constellation.CurrentStarIndex);
        Assert.Single(app.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Level 1", StringComparison.Ordinal)
            && l.Message.Contains("skipped: " + reason, StringComparison.Ordinal));
        Assert.True(app.Host.StepUntil(() => level.Catapult!.AttachedBomb is not null, 300));

        // Playing on writes nothing more.
        int errors = Errors;
        app.StepSeconds(5f);
        Assert.Equal(errors, Errors);
    }

    [Theory]
    [InlineData("999")]
    [InlineData("-1")]
    public void UnknownBombTypesAreSkippedAndAnEmptiedPoolTakesTheEmptyPoolPath(string type)
    {
        Edit(Level1, "\"firstBombType\": 1", "\"firstBombType\": " + type);
        Edit(Level1, "\"bombType\": 1", "\"bombType\": " + type);
        var level = BootUntilALevelRuns();

        Assert.NotNull(level);
        Assert.Equal("Levels/Level_01", level!.levelSettings!.AssetName);
        Assert.True(app.Logged(LogLevel.Warning, $"bomb type {type} in bombPool is unknown"));
        Assert.True(app.Logged(LogLevel.Warning, $"first bomb type {type} of bombPool is unknown"));
        // The emptied pool's own fallback: one red bomb.
        Assert.Equal(1, level.AvailableBombsCount);
        Assert.True(app.Host.StepUntil(() => level.Catapult!.AttachedBomb is not null, 300));
        Assert.Equal(BombType.Red, level.Catapult!.AttachedBomb!.BombType);
    }

    [Fact]
    public void AHugeBombCountIsCutDownToTheMostAnEntryMayHold()
    {
        // The first entry's count as authored, whatever the level's pool is.
        var count = System.Text.RegularExpressions.Regex.Match(content.Read(Level1), "\"count\": \\d+").Value;
        Edit(Level1, count, "\"count\": 2147483647");
        var level = BootUntilALevelRuns();

        Assert.NotNull(level);
        Assert.True(app.Logged(LogLevel.Warning, $"2147483647 Red bombs in bombPool are more than {LevelSettingsCheck.MaxBombsPerEntry}"));
        // The first bomb comes on top of the entry.
        Assert.Equal(LevelSettingsCheck.MaxBombsPerEntry + 1, level!.AvailableBombsCount);
    }

    public static TheoryData<string, string> ContentWithNothingToPlay => new()
    {
        { "guids", "no level object to start" },
        { "meshes", "No level could be played" },
    };

    [Theory]
    [MemberData(nameof(ContentWithNothingToPlay))]
    public void WithNothingThatCanBePlayedTheResultScreenTakesTheGameScreensPlace(string damage, string line)
    {
        if (damage == "guids") content.Delete("StreamingAssets/guids");
        else
            foreach (var mesh in Directory.GetFiles(content.PathOf("Resources/Meshes")))
                File.WriteAllText(mesh, "damaged");
        GameEntry.Boot(app.World);

        var scenes = () => CustomSceneManager.InstanceIfExist;
        Assert.True(app.Host.StepUntil(() => scenes()?.IsScreenExist(ScreenType.ResultScreen) == true && !scenes()!.IsScreenExist(ScreenType.GameScreen), 900),
            "no result screen in place of the empty game screen");
        Assert.True(app.Logged(LogLevel.Error, line));
        // Nothing the player had is changed by levels that could not be played.
        Assert.Equal(0, ProgressManager.Instance.LastPlayedLevelIndex);
        Assert.False(DataStorage.Instance.RandomLevelLibrary!.WasPoolGenerated);

        // Its play button stays on the result screen rather than opening an empty game screen.
        scenes()!.LoadedScreen<Prismfall.UI.ResultScreen>(ScreenType.ResultScreen)!.EnterInGameScene();
        app.Step(30);
        Assert.False(scenes()!.IsScreenExist(ScreenType.GameScreen));
        Assert.True(app.Logged(LogLevel.Error, "Play: no level can start"));
    }
}

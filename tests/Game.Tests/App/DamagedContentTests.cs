/*
 * Starts the game over damaged content and checks both what the player gets and what the log says.
 * A test damages files in the content copy first, then boots, because the damage has to be there
 * when start-up reads it. Most go through BootUntilALevelRuns and look at the level that ended up
 * running; the two where no level can run step the host themselves and look for a card or a
 * screen. Log checks often demand exactly one matching line, so a repeated report fails as surely
 * as a missing one.
 */
using System.Text.Json;
using Prismfall.App;
using Prismfall.Content;
using Prismfall.Engine;
using Prismfall.Engine.UI;

namespace Prismfall.Game.Tests.App;

/// <summary>
/// The first launch through the real start-up over a copy of the shipped content with one thing damaged: the player
/// always has a way on, and the log says what was wrong.
/// </summary>
public sealed class DamagedContentTests : IDisposable
{
    private const string Level1 = "Resources/Levels/Level_01.json";

    /// <summary>
    /// Must stay above the app field: initialisers run in order, and the content root has to point
    /// at the copy before the world is made.
    /// </summary>
    private readonly ContentCopy content = new();
    private readonly AppWorld app = new();

    public void Dispose()
    {
        // The reverse of creation: the world ends while the copy still exists, and only then is
        // the real root put back and the copy deleted.
        app.Dispose();
        content.Dispose();
    }

    /// <summary>
    /// Replaces every occurrence of a snippet. The check that it is present comes first, because a
    /// replace that finds nothing would leave the file whole and let the test run on undamaged
    /// content.
    /// </summary>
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
        // The map's paths start with "content/", while ContentCopy takes paths relative to that
        // folder, so the prefix is cut off.
        return map.RootElement.GetProperty(guid).GetString()!["content/".Length..];
    }

    /// <summary>
    /// Boots and steps up to 600 frames until a level is active. The outcome of the wait is not
    /// checked here: on a timeout this returns null or a level that is not active, which is why
    /// callers assert on the result.
    /// </summary>
    private Level? BootUntilALevelRuns()
    {
        GameEntry.Boot(app.World);
        app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600);
        return LevelsManager.InstanceIfExist?.ActiveLevel;
    }

    /// <summary>
    /// Counts the errors logged so far, so two readings show whether anything was added between
    /// them.
    /// </summary>
    private int Errors => app.Lines.Count(l => l.Level == LogLevel.Error);

    /// <summary>
    /// Each row pairs the damage chosen in the test's switch with the text expected right after
    /// "skipped: " in the log.
    /// </summary>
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
            // Plain text in place of a mesh: the level file itself still loads, and the fault
            // shows only in its picture.
            case "mesh": content.Write(MeshFileOf(Level1), "damaged"); break;
            // JSON cut off in the middle, so parsing the level file fails.
            case "file": content.Write(Level1, "{ \"bombPool\": "); break;
            // A finite number that parses well, so only a range check can refuse it.
            case "far": Edit(Level1, "\"X\": 0.5", "\"X\": 1e30"); break;
            // JSON has no literal for NaN or Infinity, so they are written as strings.
            case "nan": Edit(Level1, "\"X\": 0.5", "\"X\": \"NaN\""); break;
            case "scale": Edit(Level1, "\"meshScale\": 1", "\"meshScale\": \"Infinity\""); break;
        }
        var level = BootUntilALevelRuns();

        Assert.NotNull(level);
        Assert.True(level!.IsLevelActive);
        Assert.Equal("Levels/Level_02", level.levelSettings!.AssetName);
        // Indices count from 0, so 1 is the second level. The completed index stays at -1 because
        // skipping a level does not win it.
        Assert.Equal(1, ProgressManager.Instance.LastPlayedLevelIndex);
        Assert.Equal(-1, ProgressManager.Instance.LastCompletedLevelIndex);
        // The map's star moves on with the skipped level, as it would after a win.
        var constellation = Assert.IsType<Prismfall.Map.ConstellationData>(DataStorage.Instance.ConstellationLibrary.ActiveData);
        Assert.Equal(1, constellation.CurrentStarIndex);
        Assert.Single(app.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Level 1", StringComparison.Ordinal)
            && l.Message.Contains("skipped: " + reason, StringComparison.Ordinal));
        // A bomb on the catapult shows that the level can really be played, not merely that it is
        // marked active.
        Assert.True(app.Host.StepUntil(() => level.Catapult!.AttachedBomb is not null, 300));

        // Playing on writes nothing more.
        int errors = Errors;
        app.StepSeconds(5f);
        Assert.Equal(errors, Errors);
    }

    /// <summary>
    /// This entry and the two below are JSON templates with values inside the bounds. A row swaps
    /// one value for a bad one, so that value is the only reason to refuse the level.
    /// </summary>
    private const string Wall = "{\"offset\":{\"X\":-330,\"Y\":-560,\"Z\":0},\"type\":1,\"height\":40,\"width\":200}";
    private const string AreaEntry = "{\"offset\":{\"X\":0,\"Y\":-300,\"Z\":0},\"areaType\":1,\"size\":90,\"countTurnsForDisappear\":2}";
    private const string PortalPair = "{\"firstPortalOffset\":{\"X\":-300,\"Y\":-500,\"Z\":0},\"secondPortalOffset\":{\"X\":300,\"Y\":-500,\"Z\":0}}";

    /// <summary>
    /// Builds a JSON array of count equal entries: Many("{}", 3) gives [{},{},{}].
    /// </summary>
    private static string Many(string entry, int count) => "[" + string.Join(",", Enumerable.Repeat(entry, count)) + "]";

    // Level 1 with one of its fields replaced (the JSON given as it would stand in the file), and the reason it is refused.
    public static TheoryData<string, string, string> LevelFieldsThatRefuseTheLevel => new()
    {
        { "boostersInfo", "null", "its boostersInfo is null" },
        { "areaInfo", "null", "its areaInfo is null" },
        { "staticBombsInfo", "null", "its staticBombsInfo is null" },
        { "boxObstaclesInfo", "null", "its boxObstaclesInfo is null" },
        { "portalsInfo", "null", "its portalsInfo is null" },
        { "effectsOnTriagnlePointsPositions", "null", "its effectsOnTriagnlePointsPositions is null" },
        { "linkedTriangleInfos", "null", "its linkedTriangleInfos is null" },
        { "boxObstaclesInfo", "[" + Wall.Replace("\"width\":200", "\"width\":1e30") + "]", "its boxObstaclesInfo[0].width 1E+30 is not in (0, 2000]" },
        { "boxObstaclesInfo", "[" + Wall.Replace("\"width\":200", "\"width\":\"Infinity\"") + "]", "its boxObstaclesInfo[0].width Infinity is not in (0, 2000]" },
        { "boxObstaclesInfo", "[" + Wall + "," + Wall.Replace("\"width\":200", "\"width\":1e6") + "]", "its boxObstaclesInfo[1].width 1000000 is not in (0, 2000]" },
        { "boxObstaclesInfo", "[" + Wall.Replace("\"height\":40", "\"height\":0") + "]", "its boxObstaclesInfo[0].height 0 is not in (0, 2000]" },
        { "areaInfo", "[" + AreaEntry.Replace("\"size\":90", "\"size\":\"NaN\"") + "]", "its areaInfo[0].size NaN is not in (0, 2000]" },
        { "boxObstaclesInfo", Many(Wall, 100_000), "its boxObstaclesInfo holds 100000 entries, more than 100" },
        { "areaInfo", Many(AreaEntry, 100_000), "its areaInfo holds 100000 entries, more than 100" },
        { "portalsInfo", Many(PortalPair, 100_000), "its portalsInfo holds 100000 entries, more than 100" },
    };

    [Theory]
    [MemberData(nameof(LevelFieldsThatRefuseTheLevel))]
    public void ALevelFieldThatIsMissingOrOutOfBoundsRefusesTheLevelWithOneLineNamingIt(string field, string json, string reason)
    {
        // Edited as a tree rather than as text, so a whole field can be swapped whatever its
        // present value or layout is.
        var level1 = System.Text.Json.Nodes.JsonNode.Parse(content.Read(Level1))!.AsObject();
        // Assigning to an unknown name would just add a field, and a renamed one would then go
        // untested without a sign.
        Assert.True(level1.ContainsKey(field), field + " is not a field of the level file");
        // Parsing "null" gives a null reference, and assigning that keeps the key with a JSON null
        // as its value; it does not remove the field.
        level1[field] = System.Text.Json.Nodes.JsonNode.Parse(json);
        content.Write(Level1, level1.ToJsonString());
        var level = BootUntilALevelRuns();

        Assert.NotNull(level);
        Assert.True(level!.IsLevelActive);
        Assert.Equal("Levels/Level_02", level.levelSettings!.AssetName);
        Assert.Single(app.Lines, l => l.Level == LogLevel.Error && l.Message.StartsWith("Level 1 ('Levels/Level_01') skipped: " + reason, StringComparison.Ordinal));
    }

    /// <summary>
    /// Each row holds the text to find, its replacement and the one warning expected. In the second
    /// row 0.5 would be a valid share by itself, but it is above the maximum of 0.24, so the
    /// minimum falls back to 0.04.
    /// </summary>
    [Theory]
    [InlineData("\"maxRelativeWidthForSpringForce\": 0.24", "\"maxRelativeWidthForSpringForce\": 0", "commonResolutionData.maxRelativeWidthForSpringForce 0 is not in (0, 1]; 0.24 is used")]
    [InlineData("\"minRelativeWidthForSpringForce\": 0.04", "\"minRelativeWidthForSpringForce\": 0.5", "commonResolutionData.minRelativeWidthForSpringForce 0.5 is not in (0, maxRelativeWidthForSpringForce); 0.04 is used")]
    [InlineData("\"worldOffset\": 250", "\"worldOffset\": 0", "commonResolutionData.worldOffset 0 is not in (0, 10000); 250 is used")]
    public void ACatapultPullThatCouldNeverShootIsRepairedWithOneLineAndTheFirstPullShoots(string from, string to, string line)
    {
        const string file = "Resources/" + Prismfall.Controls.CatapultDraggingSettings.FileName;
        var text = content.Read(file);
        int at = text.IndexOf(from, StringComparison.Ordinal);
        // Guards the slicing below: IndexOf gives -1 when the text is not found.
        Assert.True(at >= 0);
        // The first group only: the common resolution's.
        content.Write(file, text[..at] + to + text[(at + from.Length)..]);
        var level = BootUntilALevelRuns()!;
        // Taken after the boot, so that the pointer drives the input system of the running world.
        var pointer = InputSystem.Current.UseScriptedPointer();
        // The drag has to wait for an active catapult, or it would start before there is anything
        // to pull.
        Assert.True(app.Host.StepUntil(() => level.Catapult is { IsCatapultActive: true }, 600));

        Assert.Single(app.Lines, l => l.Level == LogLevel.Warning && l.Message == Prismfall.Controls.CatapultDraggingSettings.FileName + ": " + line);
        // The drag starts on the catapult's rest position as the camera shows it, so the test does
        // not depend on the level's layout.
        var s = level.GameCamera!.WorldToScreenPoint(level.Catapult!.DragController.RestPosition);
        var start = new System.Numerics.Vector2(s.X, s.Y);
        // Pulls 300 px straight down in 15 steps of 20 px and lets go; one counted shot proves
        // that the repaired values work.
        pointer.Drag(app.Host, start, start - new System.Numerics.Vector2(0f, 300f), 15);
        Assert.Equal(1, level.CatapultShotsCount);
    }

    [Fact]
    public void ABubbleGivingMoreBombsThanAnEntryMayHoldIsCutDown()
    {
        var level1 = System.Text.Json.Nodes.JsonNode.Parse(content.Read(Level1))!.AsObject();
        // Asks for the largest int. Unlike the out-of-range sizes above, too many bombs do not
        // refuse the level: Level_01 still runs with the count cut to the limit.
        level1["boostersInfo"] = System.Text.Json.Nodes.JsonNode.Parse("[{\"offset\":{\"X\":0,\"Y\":-200,\"Z\":0},\"bombsCount\":2147483647,\"boosterType\":1}]");
        content.Write(Level1, level1.ToJsonString());
        var level = BootUntilALevelRuns();

        Assert.Equal("Levels/Level_01", level!.levelSettings!.AssetName);
        Assert.Equal(LevelSettingsCheck.MaxBombsPerEntry, level.levelSettings.boostersInfo[0].bombsCount);
        Assert.True(app.Logged(LogLevel.Warning, $"boostersInfo[0].bombsCount 2147483647 is more than {LevelSettingsCheck.MaxBombsPerEntry}"));
    }

    [Theory]
    [InlineData("999")]
    [InlineData("-1")]
    public void UnknownBombTypesAreSkippedAndAnEmptiedPoolTakesTheEmptyPoolPath(string type)
    {
        // Both the first bomb and the pool entries get the unknown type, so no usable bomb is left
        // and the fallback has to step in.
        Edit(Level1, "\"firstBombType\": 1", "\"firstBombType\": " + type);
        Edit(Level1, "\"bombType\": 1", "\"bombType\": " + type);
        var level = BootUntilALevelRuns();

        Assert.NotNull(level);
        Assert.Equal("Levels/Level_01", level!.levelSettings!.AssetName);
        Assert.True(app.Logged(LogLevel.Warning, $"bomb type {type} in bombPool is unknown"));
        Assert.True(app.Logged(LogLevel.Warning, $"first bomb type {type} of bombPool is unknown"));
        // The emptied pool's own fallback: one red bomb.
        Assert.Equal(1, level.AvailableBombsCount);
        // Waits for the fallback bomb to reach the catapult, since its type can only be read once
        // it is attached.
        Assert.True(app.Host.StepUntil(() => level.Catapult!.AttachedBomb is not null, 300));
        Assert.Equal(BombType.Red, level.Catapult!.AttachedBomb!.BombType);
    }

    [Fact]
    public void AHugeBombCountIsCutDownToTheMostAnEntryMayHold()
    {
        // The first entry's count as authored, whatever the level's pool is.
        var count = System.Text.RegularExpressions.Regex.Match(content.Read(Level1), "\"count\": \\d+").Value;
        // The largest int, to which not even one bomb could be added without overflow, so the
        // entry has to be cut before the first bomb is counted on top.
        Edit(Level1, count, "\"count\": 2147483647");
        var level = BootUntilALevelRuns();

        Assert.NotNull(level);
        Assert.True(app.Logged(LogLevel.Warning, $"2147483647 Red bombs in bombPool are more than {LevelSettingsCheck.MaxBombsPerEntry}"));
        // The first bomb comes on top of the entry.
        Assert.Equal(LevelSettingsCheck.MaxBombsPerEntry + 1, level!.AvailableBombsCount);
    }

    /// <summary>
    /// Each row names a way to damage the "guids" map and a part of the error it must lead to. The
    /// two middle rows share a reason: broken JSON and valid JSON of the wrong shape are reported
    /// alike.
    /// </summary>
    [Theory]
    [InlineData("missing", "it is missing or cannot be read")]
    [InlineData("truncated", "not a JSON object of texts")]
    [InlineData("an array", "not a JSON object of texts")]
    [InlineData("empty object", "it lists no file")]
    public void ADamagedFileListShowsOneLineAndACardThatSaysTheGamesFilesAreDamaged(string damage, string why)
    {
        const string guids = "StreamingAssets/guids";
        switch (damage)
        {
            case "missing": content.Delete(guids); break;
            // Keeps the first 500 characters, which leaves the JSON object unclosed.
            case "truncated": content.Write(guids, content.Read(guids)[..500]); break;
            case "an array": content.Write(guids, "[1,2,3]"); break;
            case "empty object": content.Write(guids, "{}"); break;
        }
        // Stored before the boot, so the last check can tell whether the failed start overwrote
        // saved progress.
        Prefs.SetInt(ProgressManager.LastPlayedLevelIndexKey, 3);
        GameEntry.Boot(app.World);
        // A fixed number of frames, because no level will ever become active to wait for.
        app.Step(60);

        var card = GameObject.Find(FilesDamagedContent.RootName);
        Assert.NotNull(card);
        var texts = card!.GetComponentsInChildren<Text>().Select(t => t.Value).ToList();
        Assert.Contains("Game files damaged", texts);
        // No scene manager may exist: start-up ends at the card instead of going on to the game's
        // screens.
        Assert.Null(CustomSceneManager.InstanceIfExist);
        // Counts warnings as well as errors, so follow-up complaints about the same damage fail
        // the test. The assertion below prints the lines it found.
        var lines = app.Lines.Where(l => l.Level >= LogLevel.Warning).ToList();
        Assert.True(lines.Count == 1, string.Join(" | ", lines.Select(l => l.Message)));
        var line = lines[0];
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains(why, line.Message, StringComparison.Ordinal);
        // Nothing the player had is touched.
        Assert.Equal(3, Prefs.GetInt(ProgressManager.LastPlayedLevelIndexKey, 0));
    }

    [Fact]
    public void WithNothingThatCanBePlayedTheResultScreenTakesTheGameScreensPlace()
    {
        const string line = "No level could be played";
        // Damages the mesh files so that every level's picture lacks an area, and skipping forward
        // finds nothing to play.
        foreach (var mesh in Directory.GetFiles(content.PathOf("Resources/Meshes")))
            File.WriteAllText(mesh, "damaged");
        GameEntry.Boot(app.World);

        // A function rather than a value: the manager does not exist yet right after the boot, so
        // each check has to look it up again.
        var scenes = () => CustomSceneManager.InstanceIfExist;
        // Waits for both halves of the swap, the result screen present and the game screen gone,
        // since the two may overlap for some frames.
        Assert.True(app.Host.StepUntil(() => scenes()?.IsScreenExist(ScreenType.ResultScreen) == true && !scenes()!.IsScreenExist(ScreenType.GameScreen), 900),
            "no result screen in place of the empty game screen");
        Assert.True(app.Logged(LogLevel.Error, line));
        // Nothing the player had is changed by levels that could not be played.
        Assert.Equal(0, ProgressManager.Instance.LastPlayedLevelIndex);
        // The pool of random levels must not have been generated either, as that would be a
        // lasting change caused by the damage.
        Assert.False(DataStorage.Instance.RandomLevelLibrary!.WasPoolGenerated);

        // Its play button stays on the result screen rather than opening an empty game screen.
        scenes()!.LoadedScreen<Prismfall.UI.Screens.ResultScreen>(ScreenType.ResultScreen)!.EnterInGameScene();
        // Gives a game screen time to open, so that its absence below means something.
        app.Step(30);
        Assert.False(scenes()!.IsScreenExist(ScreenType.GameScreen));
        Assert.True(app.Logged(LogLevel.Error, "Play: no level can start"));
    }
}

/*
 * Calls the developer actions directly, without the menu, and checks what they do to the running
 * game. The wallet and settings tests need only an AppWorld; the level tests build a
 * PictureLevelWorld and call StartLevel first, since the level actions have no effect before it.
 * Where an action ends the level, six seconds of game time are stepped before the result is read.
 * The static actions find the current level by themselves, while adding bombs goes through an
 * instance that holds the chosen type.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Devmenu;
using Prismfall.Economy;
using Prismfall.Framework;
using Prismfall.Game.Tests.App;
using Prismfall.Game.Tests.Field;
using Prismfall.Platform;

namespace Prismfall.Game.Tests.Devmenu;

/// <summary>The game's developer actions on the real wallet, stored settings and picture level.</summary>
public sealed class DeveloperActionsTests
{
    /// <summary>
    /// The last row starts 10 below int.MaxValue and must stop exactly there, where a plain int sum
    /// going past it would wrap to a negative balance.
    /// </summary>
    [Theory]
    [InlineData(0, "reset", 0)]
    [InlineData(250, "reset", 0)]
    [InlineData(0, "add,add", 2 * ShardwickDevContent.GemsToAdd)]
    [InlineData(int.MaxValue - 10, "add", int.MaxValue)]
    public void TheGemButtonsResetToZeroAndAddUpToTheWalletsCeiling(int start, string presses, int expected)
    {
        using var app = new AppWorld();
        var wallet = StatisticsManager.Instance;
        wallet.Gems = start;
        foreach (var press in presses.Split(','))
            if (press == "add") ShardwickDevContent.AddGems();
            else ShardwickDevContent.ResetGems();
        Assert.Equal(expected, wallet.Gems);
    }

    [Fact]
    public void ResetPrefsClearsEveryStoredKeyOnDiskThenQuits()
    {
        using var app = new AppWorld();
        ShardwickDevContent.ShouldUseDebugBombPool = true;
        StatisticsManager.Instance.Gems = 40;
        // Puts both values on disk first, so the reset has stored keys to clear and not just
        // values in memory.
        Prefs.Flush();
        int? exit = null;
        // Quitting is replaced by a recorder, so the test process lives on and the exit code can
        // be checked.
        PlatformQuit.Handler = code => exit = code;
        ShardwickDevContent.ResetPrefs();
        Assert.Equal(0, exit);
        Assert.False(ShardwickDevContent.ShouldUseDebugBombPool);
        Assert.Equal(0, StatisticsManager.Instance.Gems);
        // Nothing is waiting for a save that the quit would never reach.
        SettingsStore.ResetShared();
        // With the shared store reset, the values are read anew; had the clearing stayed in
        // memory, true and 40 would come back here.
        Assert.False(ShardwickDevContent.ShouldUseDebugBombPool);
        Assert.Equal(0, StatisticsManager.Instance.Gems);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void WinAndLoseEndTheLevelWithThatResult(bool win)
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(3));
        w.Level.StartLevel();
        // Counted before the action, because a loss must leave exactly this many triangles.
        int triangles = w.Mesh.CurrenteMeshTriangles.Count;
        if (win) ShardwickDevContent.WinLevel();
        else ShardwickDevContent.LoseLevel();
        // A win breaks the whole picture at once; a loss leaves it standing.
        Assert.Equal(win ? 0 : triangles, w.Mesh.CurrenteMeshTriangles.Count);
        w.App.StepSeconds(6f);
        Assert.True(w.Level.IsLevelEnded);
        Assert.Equal(win, w.Level.IsLevelCompleted);
    }

    [Fact]
    public void DestroyingThePictureWinsTheLevel()
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(3));
        w.Level.StartLevel();
        ShardwickDevContent.WinLevelAndDestroyMesh();
        Assert.Empty(w.Mesh.CurrenteMeshTriangles);
        w.App.StepSeconds(6f);
        Assert.True(w.Level.IsLevelEnded);
        Assert.True(w.Level.IsLevelCompleted);
    }

    /// <summary>
    /// In the None row no type is chosen, so nothing is added. A negative count adds nothing
    /// either, and int.MaxValue is cut down to Level.MaxDeveloperBombs.
    /// </summary>
    [Theory]
    [InlineData("Blue", 1, 1)]
    [InlineData("Premium", 3, 3)]
    [InlineData("None", 2, 0)]
    [InlineData("Blue", -4, 0)]
    [InlineData("Red", int.MaxValue, Level.MaxDeveloperBombs)]
    public void AddBombPutsTheChosenTypeIntoTheQueue(string type, int count, int added)
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(3));
        w.Level.StartLevel();
        var content = new ShardwickDevContent();
        if (type != "None") content.SetBombTypeToAdd(type);
        var queued = w.Level.BombPool!.BombPoolInfo.bombsInfos;
        var kind = Enum.Parse<BombType>(type);
        // The total and the count of the chosen type are both noted: growing by the same number
        // shows that no bomb of another type came in.
        int before = w.Level.AvailableBombsCount, ofKind = queued.Count(b => b.bombType == kind);
        content.AddBomb(count);
        Assert.Equal(before + added, w.Level.AvailableBombsCount);
        Assert.Equal(ofKind + added, queued.Count(b => b.bombType == kind));
    }

    [Fact]
    public void RotateTurnsThePictureAQuarterAboutItsMiddleAndItStillBreaksWhereItStands()
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(3));
        w.Level.StartLevel();
        var mesh = w.Mesh;
        var middle = mesh.Transform.Position;
        var triangle = mesh.CurrenteMeshTriangles[0];
        var before = triangle.Transform.Position - middle;

        ShardwickDevContent.RotateMesh();

        var after = triangle.Transform.Position - middle;
        Assert.Equal(middle, mesh.Transform.Position);
        // A quarter turn counter-clockwise takes (x, y) to (-y, x), so an offset of (3, 1) becomes
        // (-1, 3). Two decimals leave room for the rounding of the rotation.
        Assert.Equal(-before.Y, after.X, 2);
        Assert.Equal(before.X, after.Y, 2);
        w.App.Step();
        // A small damage where the triangle now stands breaks it.
        mesh.DamageMesh(triangle.Transform.Position, 1f, null);
        Assert.DoesNotContain(triangle, mesh.CurrenteMeshTriangles);
    }

    [Fact]
    public void RequestsBetweenLevelsDoNothing()
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(3));
        // The level is set up but not started.
        ShardwickDevContent.WinLevel();
        ShardwickDevContent.LoseLevel();
        ShardwickDevContent.RotateMesh();
        new ShardwickDevContent().AddBomb(2);
        w.App.StepSeconds(2f);
        Assert.False(w.Level.IsLevelEnded);
        // An unturned picture shows that RotateMesh was ignored too, not only the calls that would
        // end the level.
        Assert.Equal(Quaternion.Identity, w.Mesh.Transform.LocalRotation);
    }
}

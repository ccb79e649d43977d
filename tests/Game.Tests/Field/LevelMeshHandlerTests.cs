using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Content;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Framework.Assets;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Field;

/// <summary>The real level object running a picture level with the real rules.</summary>
internal sealed class PictureLevelWorld : IDisposable
{
    public readonly AppWorld App = new();
    public int LevelEnds, HandlerEnds;
    /// <summary>"level" and "handler" in the order the two end events came.</summary>
    public readonly List<string> Ends = new();
    public readonly List<(float Progress, bool Animated)> Progress = new();
    private readonly Action levelEnded, handlerEnded;
    private readonly Action<float, bool> progressed;

    /// <param name="withMap">The level gets the authored galaxy map, so the level comes in and goes out through its zooms.</param>
    /// <param name="activeObject">The map object made active before the level is made (with the map).</param>
    public PictureLevelWorld(LevelSettings settings, bool withCatapult = false, bool withMap = false, string? activeObject = null)
    {
        BombContent.Register();
        AppContent.Register();
        _ = Scheduler.Instance;
        if (withCatapult)
            ContentManager.Instance.catapultPrefab = Resources.Load<GameObject>(AppContent.CatapultPath)?.GetComponent<Prismfall.Controls.Catapult>();
        if (withMap)
        {
            Prismfall.Fx.FxContent.Register();
            MapContent.Register();
            ContentManager.Instance.globalMapPrefab = Resources.Load<GameObject>(AppContent.GlobalMapPath)?.GetComponent<Prismfall.Map.GlobalMap>();
            if (activeObject is not null) DataStorage.Instance.ConstellationLibrary.ActiveDataName = activeObject;
            _ = CameraManager.Instance;
        }
        Level = ContentManager.Instance.CreateLevel(null, LevelType.Common) ?? throw new InvalidOperationException("no level template");
        Level.levelEndDelayAfterLose = 0.5f;
        Level.levelEndDelayAfterWin = 0.5f;
        LevelsManager.Instance.ActiveLevel = Level;
        Level.InitialSetup();
        levelEnded = () => { LevelEnds++; Ends.Add("level"); };
        handlerEnded = () => { HandlerEnds++; Ends.Add("handler"); };
        progressed = (p, a) => Progress.Add((p, a));
        Level.OnLevelEnd += levelEnded;
        LevelMeshHandler.OnLevelEnd += handlerEnded;
        LevelMeshHandler.OnProgressChanged += progressed;
        Level.RunNextLevel(settings);
    }

    public Level Level { get; }
    public LevelMeshHandler Handler => (LevelMeshHandler)Level.LevelContentHandler!;
    public MeshDeformation Mesh => Handler.MeshDeformation!;

    /// <summary>Level 1's picture with a bomb pool of the given size.</summary>
    public static LevelSettings Settings(int reds)
    {
        // The loaded settings are shared by everyone who loads them: the test's own copy takes their picture.
        var level1 = Resources.Load<LevelSettings>("Levels/Level_01") ?? throw new InvalidOperationException("no level 1");
        var pool = new LevelBombPool { firstBombType = reds > 0 ? BombType.Red : BombType.None, bombsInfo = reds > 0 ? [new BombInfo(BombType.Red, reds)] : [] };
        return new LevelSettings
        {
            levelFieldRelativePosition = level1.levelFieldRelativePosition,
            meshAssetLinkWrapper = level1.meshAssetLinkWrapper,
            meshScale = level1.meshScale,
            backgroundType = level1.backgroundType,
            bombPool = pool,
            bombPoolForRandomLibrary = pool,
        };
    }

    /// <summary>Every bomb used up: the queue empty, nothing in the catapult.</summary>
    public void UseAllBombs()
    {
        Level.BombPool?.BombPoolInfo.bombsInfos.Clear();
        Level.Catapult?.DestroyAttachedBomb();
    }

    public void DestroyAll()
    {
        var live = Mesh.CurrenteMeshTriangles;
        while (live.Count > 0) Mesh.DamageMesh(live[0].Transform.Position, 40f, null);
    }

    public void Dispose() => App.Dispose();
}

public sealed class LevelMeshHandlerTests
{
    [Fact]
    public void TheLastTriangleWinsOnceWithOneFinaleAndOneSavedPass()
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(5));
        w.Level.StartLevel();
        var mesh = w.Mesh;
        Assert.True(mesh.IsMeshVisible);
        Assert.Equal((0f, false), w.Progress[^1]);
        int playedBefore = ProgressManager.Instance.LastPlayedLevelIndex;

        float last = 0f;
        var live = mesh.CurrenteMeshTriangles;
        while (live.Count > 1)
        {
            mesh.DamageMesh(live[0].Transform.Position, 30f, null);
            Assert.True(w.Handler.MeshDestroyedFactor >= last);
            last = w.Handler.MeshDestroyedFactor;
        }
        Assert.True(last < 1f);
        Assert.False(ProgressManager.Instance.IsLastLevelCompleted);
        mesh.DamageMesh(live[0].Transform.Position, 1f, null);
        Assert.Equal(1f, w.Handler.MeshDestroyedFactor);
        Assert.Equal((1f, true), w.Progress[^1]);
        // The win starts in the damage call: interactions stop and the result is known at once.
        Assert.True(ProgressManager.Instance.IsLastLevelCompleted);
        Assert.True(w.Level.IsLevelCompleted);

        int reports = w.Progress.Count;
        mesh.DamageMesh(Vector3.Zero, 10000f, null);
        w.Handler.TurnWasEnded();
        Assert.Equal(reports, w.Progress.Count);

        // The level ends when the finale has played.
        w.App.StepSeconds(4f);
        Assert.Equal(1, w.HandlerEnds);
        Assert.Equal(1, w.LevelEnds);
        Assert.Equal(playedBefore + 1, ProgressManager.Instance.LastPlayedLevelIndex);
        Assert.Equal(playedBefore, ProgressManager.Instance.LastCompletedLevelIndex);
        Assert.True(w.Level.IsLevelEnded);
    }

    [Fact]
    public void OutOfBombsLosesAndTheLossRestoresThePicture()
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(0));
        w.Level.StartLevel();
        var mesh = w.Mesh;
        int total = mesh.CurrenteMeshTriangles.Count;
        mesh.DamageMesh(mesh.Transform.Position, 120f, null);
        Assert.True(mesh.CurrenteMeshTriangles.Count < total);
        w.App.StepSeconds(0.1f);

        w.UseAllBombs();
        w.Handler.TurnWasEnded();
        w.Handler.TurnWasEnded(); // the second end of turn in one frame starts nothing new
        Assert.False(ProgressManager.Instance.IsLastLevelCompleted);
        w.App.StepSeconds(3f);

        Assert.True(w.Level.IsLevelEnded);
        Assert.False(w.Level.IsLevelCompleted);
        Assert.Equal(1, w.LevelEnds);
        Assert.Equal(1, w.HandlerEnds);
        Assert.Equal(total, mesh.CurrenteMeshTriangles.Count);
        Assert.Equal(mesh.AllSquare, mesh.SummurySquare());
        Assert.All(mesh.CurrenteMeshTriangles, t => Assert.True(t.currentPolygonCollider!.Enabled));

        // Played again with the same handler: progress starts from 0 and the picture can be damaged.
        var handler = w.Handler;
        w.Level.StartLevel();
        Assert.Same(handler, w.Handler);
        Assert.Equal(0f, handler.MeshDestroyedFactor);
        mesh.DamageMesh(mesh.Transform.Position, 60f, null);
        Assert.True(handler.MeshDestroyedFactor > 0f);
    }

    // Out of bombs with bombs still live: a turn's end waits while any of them can still go off (made nothing after its
    // first), and with only chained bombs left the loss comes after their chain's wait.
    [Fact]
    public void ATurnsEndWithBombsLiveWaitsWithoutAllocatingAndOnlyChainedOnesEndItAfterTheirWait()
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(0));
        w.Level.StartLevel();
        w.UseAllBombs();
        var c = w.Level.Controllers!;
        SimpleBomb Live(BombType type) => ContentManager.Instance.CreateBomb(type, new Vector3(-420f, -600f, 0f), Quaternion.Identity, w.Level.Transform, default, w.Level)!;
        var red = Live(BombType.Red);
        Assert.Contains(red, c.stoppedBomb.ActiveBombs);
        w.Handler.TurnWasEnded();
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Handler.TurnWasEnded();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        w.App.StepSeconds(1f);
        Assert.Equal(0, bytes);
        Assert.Equal(0, w.LevelEnds);

        red.Release();
        Live(BombType.SmallGreen);
        w.Handler.TurnWasEnded();
        float wait = c.bombChains.DelayForEndLevelWithOnlyChainBomb();
        w.App.StepSeconds(wait * 0.5f);
        Assert.Equal(0, w.HandlerEnds);
        w.App.StepSeconds(wait + w.Level.levelEndDelayAfterLose + 0.5f);
        Assert.Equal(1, w.HandlerEnds);
    }

    [Fact]
    public void AWinWhileALossIsOnItsWayGivesOneFinaleAndOneSavedPass()
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(0));
        w.Level.StartLevel();
        int playedBefore = ProgressManager.Instance.LastPlayedLevelIndex;
        w.UseAllBombs();
        w.Handler.TurnWasEnded();
        // A late explosion completes the picture before the loss's end step.
        w.DestroyAll();
        w.App.StepSeconds(3f);
        Assert.True(w.Level.IsLevelCompleted);
        Assert.Equal(1, w.HandlerEnds);
        Assert.Equal(1, w.LevelEnds);
        Assert.Equal(playedBefore + 1, ProgressManager.Instance.LastPlayedLevelIndex);
    }

    [Fact]
    public void ALevelWhosePictureHasNoAreaIsNotRunAndLeavesNothingOnTheField()
    {
        var settings = PictureLevelWorld.Settings(3);
        settings.meshAssetLinkWrapper = new AssetLinkWrapper(new AssetLink("content/Resources/Meshes/Missing.bytes"));
        using var w = new PictureLevelWorld(settings);
        Assert.Null(w.Level.LevelContentHandler);
        Assert.False(w.Level.HasLevelToStart);
        Assert.True(w.App.Logged(LogLevel.Error, "is not run: its picture has no area"));
        w.App.Step();
        Assert.Null(w.Level.GetComponentInChildren<MeshDeformation>());

        w.Level.StartLevel();
        Assert.False(w.Level.IsLevelActive);
        Assert.True(w.App.Logged(LogLevel.Error, "StartLevel without a level to start"));
        Assert.Empty(w.Progress);
        Assert.Equal(0, w.HandlerEnds);
    }

    // The in-level screen hears the rules' end; after a win the level's own end follows the finale, after a loss it
    // comes first.
    [Theory]
    [InlineData(true, new[] { "handler", "level" })]
    [InlineData(false, new[] { "level", "handler" })]
    public void TheTwoEndEventsComeInTheOrderOfTheOutcome(bool won, string[] expected)
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(0));
        w.Level.StartLevel();
        if (won)
        {
            w.DestroyAll();
        }
        else
        {
            w.UseAllBombs();
            w.Handler.TurnWasEnded();
        }
        w.App.StepSeconds(3f);
        Assert.Equal(expected, w.Ends);
    }

    // The flag works the reverse way of its name: true clears the field at once. With no last chance to offer, the
    // level is lost and the bubbles start to go now, not after their delay.
    [Fact]
    public void OutOfBombsWithoutALastChanceTheBubblesGoAtOnce()
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(0));
        w.Level.StartLevel();
        var booster = Prismfall.Game.Tests.Bombs.Bubbles.Place(w.Level, BoosterType.RedBomb);
        w.UseAllBombs();
        w.Handler.TurnWasEnded();
        Assert.False(w.Level.IsAnyBoosterOnLevel);
        var settings = w.Level.Controllers!.boosters.CurrentSettings;
        w.App.StepSeconds(settings.disppearDuration + 0.05f);
        Assert.True(booster.IsNull());
    }

    public enum TurnState
    {
        NothingLeft, BombsInTheQueue, ABombInTheCatapult, TheLevelAlreadyEnded,
        OnlyRestingBombsThatNeverExplodeOnStopping, AChainedBombStillMoving, AChainedBombStillMovingWithABubbleOnTheField,
        AnotherBombStillMoving,
    }

    public enum TurnOutcome { LostAfterTheLossDelay, LostAfterTheChainedDelayToo, Waits }

    // Out of bombs the turn ends, unless something is still to come; with only chained bombs moving it ends after
    // their wait. The loss delay is 0.5 s and the chained bombs' wait 0.5 s.
    [Theory]
    [InlineData(TurnState.NothingLeft, TurnOutcome.LostAfterTheLossDelay)]
    [InlineData(TurnState.BombsInTheQueue, TurnOutcome.Waits)]
    [InlineData(TurnState.ABombInTheCatapult, TurnOutcome.Waits)]
    [InlineData(TurnState.TheLevelAlreadyEnded, TurnOutcome.Waits)]
    [InlineData(TurnState.OnlyRestingBombsThatNeverExplodeOnStopping, TurnOutcome.LostAfterTheLossDelay)]
    [InlineData(TurnState.AChainedBombStillMoving, TurnOutcome.LostAfterTheChainedDelayToo)]
    [InlineData(TurnState.AChainedBombStillMovingWithABubbleOnTheField, TurnOutcome.Waits)]
    [InlineData(TurnState.AnotherBombStillMoving, TurnOutcome.Waits)]
    public void TheEndOfATurnDecidesByWhatIsLeft(TurnState state, TurnOutcome expected)
    {
        using var w = new PictureLevelWorld(PictureLevelWorld.Settings(state == TurnState.BombsInTheQueue ? 2 : 1),
            withCatapult: state == TurnState.ABombInTheCatapult);
        w.Level.StartLevel();
        var host = w.App.Host;
        if (state == TurnState.ABombInTheCatapult) Assert.True(host.StepUntil(() => w.Level.Catapult?.AttachedBomb is not null, 240));
        if (state == TurnState.BombsInTheQueue) w.Level.Catapult?.DestroyAttachedBomb();
        else w.Level.BombPool?.BombPoolInfo.bombsInfos.Clear();
        if (state != TurnState.ABombInTheCatapult) w.Level.Catapult?.DestroyAttachedBomb();

        // Below the picture, still on the screen.
        var field = w.Level.LevelFieldBounds;
        var free = new Vector3(field.Center.X, field.Min.Y + field.Size.Y * 0.1f, 0f);
        SimpleBomb Bomb(BombType type) => ContentManager.Instance.CreateBomb(type, free, Quaternion.Identity, null, BombComeInPlacement.Pool, w.Level)!;
        switch (state)
        {
            case TurnState.TheLevelAlreadyEnded:
                w.Level.IsLevelEnded = true;
                break;
            case TurnState.OnlyRestingBombsThatNeverExplodeOnStopping:
                Bomb(BombType.Violet).BombStopped();
                break;
            case TurnState.AChainedBombStillMoving:
                Bomb(BombType.SmallGreen);
                break;
            case TurnState.AChainedBombStillMovingWithABubbleOnTheField:
                Bomb(BombType.SmallGreen);
                Prismfall.Game.Tests.Bombs.Bubbles.Place(w.Level, BoosterType.RedBomb);
                break;
            case TurnState.AnotherBombStillMoving:
                Bomb(BombType.Red);
                break;
        }

        var time = w.App.World.Time;
        double start = time.ElapsedTime;
        w.Handler.TurnWasEnded();
        w.Handler.TurnWasEnded(); // a second end of turn in the same frame starts nothing new
        host.StepUntil(() => w.HandlerEnds > 0 || time.ElapsedTime - start > 2.0, 1000);
        double at = time.ElapsedTime - start;
        var outcome = w.HandlerEnds == 0 ? TurnOutcome.Waits : at < 0.75 ? TurnOutcome.LostAfterTheLossDelay : TurnOutcome.LostAfterTheChainedDelayToo;
        Assert.Equal(expected, outcome);
        if (outcome == TurnOutcome.LostAfterTheLossDelay) Assert.InRange(at, 0.5, 0.55);
        if (outcome == TurnOutcome.LostAfterTheChainedDelayToo) Assert.InRange(at, 1.0, 1.05);
        Assert.True(w.HandlerEnds <= 1);
        Assert.False(w.Level.IsLevelCompleted);
    }
}

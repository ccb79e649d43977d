using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine.UI;
using Prismfall.Field;
using Prismfall.Game.Tests.App;
using Prismfall.UI.Screens;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>
/// The game as a player meets it on a first launch: the real start-up, level 1 with its own bomb pool, and every shot
/// made through the pointer (press on the catapult, drag, release) on the headless host.
/// </summary>
[Trait("Category", "Playthrough")]
public sealed class Level1PlaythroughTests : IDisposable
{
    private readonly AppWorld app = new();
    private readonly Xunit.Abstractions.ITestOutputHelper output;
    private HeadlessHost? relaunched;

    public Level1PlaythroughTests(Xunit.Abstractions.ITestOutputHelper output) => this.output = output;

    public void Dispose()
    {
        relaunched?.Dispose();
        app.Dispose();
    }

    [Fact]
    public void ThePlayerWinsLevelOneByPullingAndReleasingTheCatapult()
    {
        var (pointer, level, catapult) = StartFirstLaunch();
        var camera = level.GameCamera!;
        var picture = (level.LevelContentHandler as LevelMeshHandler)?.MeshDeformation;
        Assert.NotNull(picture);
        int startTriangles = picture!.CurrenteMeshTriangles.Count;
        int pool = level.AvailableBombsCount;
        Assert.True(startTriangles > 0);

        int shots = 0;
        while (!level.IsLevelEnded && shots < 40)
        {
            if (!app.Host.StepUntil(() => level.IsLevelEnded || (catapult.IsCatapultActive && catapult.State == CatapultState.Ready), 900)) break;
            if (level.IsLevelEnded) break;
            var target = PlayerFinger.NearestTriangle(picture, catapult.DragController.RestPosition);
            if (target is null) break;
            pointer.Shoot(app, camera, catapult, target.Value);
            shots++;
            app.Host.StepUntil(() => level.IsLevelEnded || catapult.AttachedBomb is null, 60);
        }

        Assert.True(app.Host.StepUntil(() => level.IsLevelEnded, 900), $"level 1 not over after {shots} shots, {picture.CurrenteMeshTriangles.Count} of {startTriangles} triangles left");
        Assert.True(level.IsLevelCompleted, $"level 1 lost after {shots} shots, {picture.CurrenteMeshTriangles.Count} of {startTriangles} triangles left");
        Assert.Equal(shots, level.CatapultShotsCount);
        Assert.Equal(0, ProgressManager.Instance.LastCompletedLevelIndex);
        output.WriteLine($"level 1 won with {shots} of {pool} bombs, {startTriangles} triangles");

        // Closing and opening the game again: the won level is kept and the next one is lined up.
        var next = Relaunch();
        Assert.Equal(0, ProgressManager.Instance.LastCompletedLevelIndex);
        Assert.Same(DataStorage.Instance.SequentLibrary!.levelsCache[1], next.levelSettings);
    }

    [Fact]
    public void ALostLevelOneIsPlayedAgain()
    {
        var (pointer, level, catapult) = StartFirstLaunch();
        var first = level.levelSettings;
        MissEveryBomb(pointer, level, catapult);
        Assert.False(level.IsLevelCompleted);
        Assert.Equal(-1, ProgressManager.Instance.LastCompletedLevelIndex);

        var again = Relaunch();
        Assert.Same(first, again.levelSettings);
    }

    [Fact]
    public void AfterALostLevelTheResultScreensPlayButtonStartsItAgain()
    {
        var (pointer, level, catapult) = StartFirstLaunch();
        var first = level.levelSettings;
        MissEveryBomb(pointer, level, catapult);

        // The game screen gives way to the result screen, whose replay button starts the same level again.
        PressOnTheResultScreen(pointer, "ReplayButton", ResultState.Replay);
        Assert.True(app.Host.StepUntil(() => level.IsLevelActive && !level.IsLevelEnded, 600), "the level did not start again");
        Assert.True(CustomSceneManager.Instance.IsScreenExist(ScreenType.GameScreen));
        Assert.Same(first, level.levelSettings);
        Assert.True(app.Host.StepUntil(() => level.Catapult is { IsCatapultActive: true, State: CatapultState.Ready }, 900));
    }

    [Fact]
    public void AfterAWonLevelTheResultScreensPlayButtonStartsTheNextLevel()
    {
        var (pointer, level, catapult) = StartFirstLaunch();
        var first = level.levelSettings;
        ((LevelMeshHandler)level.LevelContentHandler!).WinLevel();
        PressOnTheResultScreen(pointer, "NextLevelButton", ResultState.Complete);
        Assert.True(app.Host.StepUntil(() => level.IsLevelActive && !level.IsLevelEnded, 600), "the next level did not start");
        Assert.NotSame(first, level.levelSettings);
        Assert.Same(DataStorage.Instance.SequentLibrary!.levelsCache[1], level.levelSettings);
        Assert.True(app.Host.StepUntil(() => level.Catapult is { IsCatapultActive: true, State: CatapultState.Ready }, 900));
    }

    [Theory]
    [InlineData(true, "NextLevelButton")]
    [InlineData(false, "ReplayButton")]
    public void TheBombCounterOfTheComingLevelNeverShowsAnotherNumberThanItsOwn(bool won, string buttonName)
    {
        var (pointer, level, _) = StartFirstLaunch();
        var handler = (LevelMeshHandler)level.LevelContentHandler!;
        if (won) handler.WinLevel();
        else handler.LoseLevel();
        PressOnTheResultScreen(pointer, buttonName, won ? ResultState.Complete : ResultState.Replay);

        // Every frame from the press until the level has stood a second: what the counter shows while it can be seen.
        var shown = new List<string>();
        var scenes = CustomSceneManager.Instance;
        bool Watch()
        {
            var counter = scenes.LoadedScreen<GameScreen>(ScreenType.GameScreen)?.bombCounterText;
            if (counter is not null && counter.GameObject.ActiveInHierarchy && counter.Color.A > 0.01f && (shown.Count == 0 || shown[^1] != counter.Value))
                shown.Add(counter.Value);
            return level.IsLevelActive && !level.IsLevelEnded;
        }
        Assert.True(app.Host.StepUntil(Watch, 600), "the level did not start");
        for (int i = 0; i < 60; i++) { app.Step(); Watch(); }

        string own = (level.AvailableBombsCount - 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal([own], shown);
    }

    // Waits for the result screen in the state, then presses its button by pointer where the button stands once the
    // screen has come in (its card rises into place).
    private void PressOnTheResultScreen(ScriptedPointer pointer, string buttonName, ResultState state)
    {
        var scenes = CustomSceneManager.Instance;
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.ResultScreen) && !scenes.IsScreenExist(ScreenType.GameScreen), 900));
        Assert.Equal(state, scenes.LoadedScreen<ResultScreen>(ScreenType.ResultScreen)!.State);
        // Stars that would say nothing of how the level went are not drawn, after a loss or a win.
        Assert.DoesNotContain(scenes.LoadedScreen<ResultScreen>(ScreenType.ResultScreen)!.GetComponentsInChildren<Image>(),
            i => i.GameObject.Name.StartsWith("Star", StringComparison.Ordinal));
        var button = GameObject.Find(buttonName);
        Assert.NotNull(button);
        Assert.True(button!.ActiveInHierarchy, buttonName + " is not shown");
        Assert.True(app.Host.StepUntil(() => InputSystem.Current.TouchesEnabled, 300), "touches stay off after the screens changed");
        app.StepSeconds(0.6f);
        pointer.PressOn(app, button);
    }

    [Fact]
    public void FiringStraightUpAndWaitingPlaysEveryBombOfLevelOneToTheLevelsEnd()
    {
        // Shots come back through the column they cleared, off the top wall and onto the catapult: the loaded bomb must
        // stay in the holder, and the catapult must keep loading and shooting until the level is over.
        var (pointer, level, catapult) = StartFirstLaunch();
        var rest = catapult.DragController.RestPosition;
        int pool = level.AvailableBombsCount;
        int shots = 0;
        while (!level.IsLevelEnded && shots < pool)
        {
            Assert.True(app.Host.StepUntil(() => level.IsLevelEnded || (catapult.IsCatapultActive && catapult.State == CatapultState.Ready), 900),
                $"after {shots} of {pool} shots the catapult is not ready: state {catapult.State}, holding {(catapult.AttachedBomb is null ? "nothing" : catapult.AttachedBomb.IsNull() ? "a destroyed bomb" : "a bomb")}");
            if (level.IsLevelEnded) break;
            var held = catapult.AttachedBomb!;
            pointer.Shoot(app, level.GameCamera!, catapult, rest + new Vector3(0f, 1000f, 0f));
            Assert.NotSame(held, catapult.AttachedBomb);
            shots++;
            app.StepSeconds(3.5f);
        }
        Assert.True(app.Host.StepUntil(() => level.IsLevelEnded, 60 * 60), $"level 1 not over after {shots} of {pool} shots");
        Assert.Equal(shots, level.CatapultShotsCount);
        Assert.True(level.IsLevelCompleted || shots == pool, $"level 1 lost with {pool - shots} bombs never fired");
    }

    // A first launch through the real start-up, up to level 1 running, with the pointer under the test's control.
    private (ScriptedPointer Pointer, Level Level, Catapult Catapult) StartFirstLaunch()
    {
        // The day's gems popup would cover the result screen's buttons.
        Prismfall.Game.Tests.Economy.Offers.NoneWaiting();
        GameEntry.Boot(app.World);
        var pointer = InputSystem.Current.UseScriptedPointer();
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        // The level is played once it has zoomed in out of its star.
        Assert.True(app.Host.StepUntil(() => InputSystem.Current.TouchesEnabled, 600), "the level never came in");
        var level = LevelsManager.Instance.ActiveLevel!;
        return (pointer, level, level.Catapult!);
    }

    // Every bomb sent along the cone's edge, past the picture and out of the field, until the level is lost.
    private void MissEveryBomb(ScriptedPointer pointer, Level level, Catapult catapult)
    {
        int shots = 0;
        while (!level.IsLevelEnded && shots < 40)
        {
            if (!app.Host.StepUntil(() => level.IsLevelEnded || (catapult.IsCatapultActive && catapult.State == CatapultState.Ready), 900)) break;
            if (level.IsLevelEnded) break;
            var rest = catapult.DragController.RestPosition;
            pointer.Shoot(app, level.GameCamera!, catapult, rest + new Vector3(shots % 2 == 0 ? 2000f : -2000f, 300f, 0f));
            shots++;
        }
        Assert.True(app.Host.StepUntil(() => level.IsLevelEnded, 900), $"level 1 not over after {shots} shots");
    }

    // Quits the running game the way the window does and boots a new one on the same data folder.
    private Level Relaunch()
    {
        GameEntry.Quit();
        SettingsStore.ResetShared();
        relaunched = new HeadlessHost();
        GameEntry.Boot(relaunched.World);
        Assert.True(relaunched.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel?.levelSettings is not null, 600));
        return LevelsManager.Instance.ActiveLevel!;
    }

    [Fact]
    public void APullAndReleaseOnTheCatapultLaunchesTheLevelsBombAndLoadsTheNext()
    {
        var (pointer, level, catapult) = StartFirstLaunch();
        Assert.True(app.Host.StepUntil(() => catapult.IsCatapultActive && catapult.State == CatapultState.Ready, 600));
        var bomb = catapult.AttachedBomb!;
        int available = level.AvailableBombsCount;

        var rest = catapult.DragController.RestPosition;
        pointer.Shoot(app, level.GameCamera!, catapult, rest + new Vector3(-300f, 900f, 0f));

        Assert.Equal(1, level.CatapultShotsCount);
        Assert.Equal(available - 1, level.AvailableBombsCount);
        Assert.NotSame(bomb, catapult.AttachedBomb);
        app.Step(2);
        Assert.True(bomb.IsAlive());
        var v = bomb.Velocity;
        Assert.True(v.Y > 0f && v.X < 0f, $"the bomb flies up and left, toward the aim (velocity {v})");
        Assert.Equal(MathF.Atan2(900f, -300f), MathF.Atan2(v.Y, v.X), 2);
        Assert.True(app.Host.StepUntil(() => catapult.AttachedBomb is not null && catapult.IsCatapultActive, 300));
    }
}

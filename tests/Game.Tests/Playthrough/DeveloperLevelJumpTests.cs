/*
 * Checks that a jump to a chosen level replaces the running level with a fresh one, once by
 * calling the level manager directly and once by typing a number into the developer menu. Both
 * tests keep the old level object and step the host until a different one is active, then look at
 * the stored progress and at the log, which must hold no warning. Level numbers given to the jump
 * count from 1, while the stored indices count from 0. Pictures supports the first test by
 * searching the scenes for pictures left behind.
 */
using Prismfall.App;
using Prismfall.Devmenu;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>The developer menu's jump to a level, through the real start-up, scenes and fades.</summary>
[Trait("Category", "Playthrough")]
public sealed class DeveloperLevelJumpTests : IDisposable
{
    private readonly AppWorld app = new();

    public void Dispose()
    {
        // The flag is static and one test turns it on, so it is put back here even when that test
        // fails.
        Log.DevelopmentBuild = false;
        app.Dispose();
    }

    [Fact]
    public void AJumpFromAPlayingLevelReloadsTheGameAndPlaysTheChosenLevel()
    {
        GameEntry.Boot(app.World);
        // InstanceIfExist lets the condition run during start-up, before there is a level manager.
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        // Kept for comparison: the old level is still active just after the jump, and without this
        // the wait would end on it at once.
        var before = LevelsManager.Instance.ActiveLevel!;
        var oldPicture = ((LevelMeshHandler)before.LevelContentHandler!).MeshDeformation!;

        LevelsManager.ChangeDebugLevel(5);

        // The in-game scene goes and comes back with a new level object, which plays level 5 on the game screen.
        Assert.True(app.Host.StepUntil(() => LevelsManager.Instance.ActiveLevel is { IsLevelActive: true } now && now != before, 900),
            "no level is playing after the jump");
        var level = LevelsManager.Instance.ActiveLevel!;
        // The reference itself is still held, so IsNull here tells that the engine object behind
        // it was destroyed.
        Assert.True(before.IsNull());
        Assert.True(oldPicture.IsNull());
        var progress = ProgressManager.Instance;
        // Level 5 is index 4, and the level before it, index 3, is stored as the last one
        // completed.
        Assert.Equal(4, progress.LastPlayedLevelIndex);
        Assert.Equal(3, progress.LastCompletedLevelIndex);
        Assert.Same(LevelsManager.Instance.CurrentLevelSettings, level.levelSettings);
        var picture = ((LevelMeshHandler)level.LevelContentHandler!).MeshDeformation!;
        Assert.True(app.Host.StepUntil(() => picture.IsMeshVisible, 300), "the new picture never comes in");
        Assert.NotEmpty(picture.CurrenteMeshTriangles);
        // Exactly one picture may be left, the new level's own; an old one surviving the reload
        // would make Single fail.
        Assert.Same(picture, Assert.Single(Pictures()));
        Assert.NotNull(CustomSceneManager.Instance.LoadedScreen(ScreenType.GameScreen));
        Assert.True(app.Host.StepUntil(() => GameManager.Instance.TransactionScreen is { IsCovering: false }, 120), "the fade stays over the game");
        Assert.True(app.Host.StepUntil(() => level.Catapult?.AttachedBomb is not null, 600), "the catapult takes no bomb");
        // A jump is routine: it writes no warning.
        Assert.Equal([], app.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToArray());
    }

    [Fact]
    public void TheMenusLevelFieldPlaysTheChosenLevelWithoutAWarning()
    {
        Log.DevelopmentBuild = true;
        GameEntry.Boot(app.World);
        // Waits for a loaded bomb, not just an active level, so the menu opens over a game fully
        // in play.
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel?.Catapult?.AttachedBomb is not null, 600));
        var before = LevelsManager.Instance.ActiveLevel!;
        var canvas = DevCanvas.Prefab.Instance!;
        canvas.ShowMenu();
        var field = canvas.DevMenu!.Views.OfType<UIInputWidget>().Single(v => v.label == "Level");
        // Typed as a player counts levels, so "3" must end up as stored index 2.
        field.inputField!.text = "3";
        field.buttonSet!.Click();

        Assert.True(app.Host.StepUntil(() => LevelsManager.Instance.ActiveLevel is { IsLevelActive: true } now && now != before
            && now.Catapult?.AttachedBomb is not null, 900), "no level is playing after the load");
        Assert.Equal(2, ProgressManager.Instance.LastPlayedLevelIndex);
        // The new level closed the menu and gave the touches back.
        Assert.False(canvas.IsMenuShown);
        Assert.False(InputSystem.Current.TouchesSuspended);
        Assert.Equal([], app.Lines.Where(l => l.Level >= LogLevel.Warning).Select(l => l.Message).ToArray());
    }

    private IEnumerable<MeshDeformation> Pictures()
    {
        // The persistent scene is added to the loaded ones, and Distinct keeps a scene present in
        // both from yielding its pictures twice.
        var scenes = app.World.Scenes;
        foreach (var scene in scenes.Loaded.Append(scenes.Persistent).Distinct())
            foreach (var root in scene.GetRootGameObjects())
                foreach (var picture in root.GetComponentsInChildren<MeshDeformation>(true))
                    if (!picture.IsNull()) yield return picture;
    }
}

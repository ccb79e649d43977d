using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.UI;

namespace Prismfall.Content;

/// <summary>
/// How the placeholder screens hand the player from a finished level to the result screen and back into the next one,
/// until the real in-level and result screens exist.
/// </summary>
public static class PlaceholderFlow
{
    /// <summary>Leaves the game screen for the result screen once a level has ended.</summary>
    public static void LeaveGameScreen(Scene? gameScreenScene)
    {
        var scenes = CustomSceneManager.InstanceIfExist;
        var game = GameManager.InstanceIfExist;
        if (scenes is null || game is null) return;
        game.OnLevelCompleted();
        if (gameScreenScene is { IsLoaded: true })
            scenes.UnloadScene(new SelfAnimatibleOutTransition(gameScreenScene));
    }

    /// <summary>From the result screen into the game screen, starting the level that is lined up.</summary>
    public static void PlayFromResultScreen(Scene? resultScene)
    {
        var scenes = CustomSceneManager.InstanceIfExist;
        var level = LevelsManager.InstanceIfExist?.ActiveLevel;
        if (scenes is null) return;
        if (level is null || !level.HasLevelToStart)
        {
            // Nothing to play (the lines before say why): the player stays here rather than on an empty game screen.
            CustomDebug.LogError("Play: no level can start");
            return;
        }
        if (level.IsLevelActive && !level.IsLevelEnded) return;
        var gameScreen = new SelfAnimatibleInTransition(GameScenes.GameScreen, new SceneScreen.InData(ScreenType.ResultScreen, null, false));
        gameScreen.Loaded += scene =>
        {
            LevelsManager.Instance.SetGalaxyObjectsEnabled(false);
            LevelsManager.SafeSetLevelVisible(true);
            GameManager.Instance.StartLevelOnGameScreen(scene);
        };
        if (resultScene is { IsLoaded: true })
            scenes.SwitchScene(new SelfAnimatibleOutTransition(resultScene), gameScreen, CustomSceneManager.TransitionType.LoadNewFirst);
        else
            scenes.LoadScene(gameScreen);
    }
}

/// <summary>On the placeholder game screen: a lost level is lined up again, then the result screen follows.</summary>
public sealed class PlaceholderLevelEndWatcher : Behaviour
{
    public float delayAfterLevelEnd = 1.5f;

    protected override void OnEnable() => Level.OnLevelEnd += LevelEnded;
    protected override void OnDisable() => Level.OnLevelEnd -= LevelEnded;

    private void LevelEnded()
    {
        // A win lines up the next level by itself; a loss plays the same level again (the index moves only on a win).
        if (!ProgressManager.Instance.IsLastLevelCompleted) LevelsManager.InstanceIfExist?.RunNextLevel();
        var scene = GameObject.Scene;
        Scheduler.Instance.CallMethodWithDelay(this, () => PlaceholderFlow.LeaveGameScreen(scene), delayAfterLevelEnd, true);
    }
}

/// <summary>The placeholder result screen's play button.</summary>
public sealed class PlaceholderPlayButton : Behaviour
{
    public Prismfall.UI.Button? button;

    protected override void OnEnable()
    {
        if (button is not null) button.OnPressed += Pressed;
    }

    protected override void OnDisable()
    {
        if (button is not null) button.OnPressed -= Pressed;
    }

    private void Pressed(object? sender, EventArgs args) => PlaceholderFlow.PlayFromResultScreen(GameObject.Scene);
}

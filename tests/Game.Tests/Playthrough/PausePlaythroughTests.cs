/*
 * Drives a booted game through a scripted pointer to check the pause screen: it stops time and
 * sound, holds back a lost level's ending, and draws above a level entered from the result screen.
 * Each test boots the world in `app`, swaps in the scripted pointer, waits on conditions with
 * StepUntil and then taps buttons, mostly through Press. xUnit builds a new instance for each
 * test, so no world is shared between them. The number handed to StepUntil bounds the wait, so a
 * transition that gets stuck fails the assertion.
 */
using Prismfall.App;
using Prismfall.Fx;
using Prismfall.Game.Tests.App;
using Prismfall.UI.Screens;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>The pause as a player meets it: the header's pause button over level 1, the frozen game, the way back.</summary>
[Trait("Category", "Playthrough")]
public sealed class PausePlaythroughTests : IDisposable
{
    private readonly AppWorld app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void ThePauseButtonFreezesTheLevelAndTheCrossGivesItBackWhileTimeStandsStill()
    {
        GameEntry.Boot(app.World);
        var pointer = InputSystem.Current.UseScriptedPointer();
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        var scenes = CustomSceneManager.Instance;
        app.StepSeconds(1f);

        Press(pointer, "Circle");
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.PauseScreen), 120), "the pause screen did not open");
        app.StepSeconds(0.6f);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(SoundManager.Instance.IsSoundsPaused);

        Press(pointer, "Cross");
        // TimeScale is still 0 when the cross is pressed, so the closing must not depend on scaled
        // time; if it did, it would never end and the 240 bound would run out.
        Assert.True(app.Host.StepUntil(() => !scenes.IsScreenExist(ScreenType.PauseScreen), 240), "the pause screen did not close at time scale 0");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(SoundManager.Instance.IsSoundsPaused);
        var back = scenes.RootObjectWithScreenType(ScreenType.GameScreen)!;
        // The level's screen must know how it was re-entered: from the pause, flagged immediate,
        // with sceneRoot pointing at that very root.
        Assert.Equal(ScreenType.PauseScreen, back.ComeInData!.comeFromScreen);
        Assert.True(back.ComeInData.isImmediately);
        Assert.Same(back, back.ComeInData.sceneRoot);
    }

    [Fact]
    public void APauseDuringTheEndOfALevelHoldsTheWayToTheResultScreenUntilThePlayerGoesOn()
    {
        GameEntry.Boot(app.World);
        var pointer = InputSystem.Current.UseScriptedPointer();
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600));
        var level = LevelsManager.Instance.ActiveLevel!;
        var scenes = CustomSceneManager.Instance;
        app.StepSeconds(1f);
        ((Prismfall.Field.LevelMeshHandler)level.LevelContentHandler!).LoseLevel();
        Assert.True(app.Host.StepUntil(() => level.IsLevelEnded, 600), "the level did not end");

        // The press has to land after IsLevelEnded turns true and before the result screen
        // arrives, so nothing settles in between.
        Press(pointer, "Circle");
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.PauseScreen), 120), "the pause screen did not open");
        // An absence proves something only after time has passed, hence three seconds of stepping
        // before checking that no result screen came.
        app.StepSeconds(3f);
        Assert.False(scenes.IsScreenExist(ScreenType.ResultScreen), "the result screen came while the game was paused");
        Assert.True(scenes.IsScreenExist(ScreenType.GameScreen));

        Press(pointer, "Cross");
        // Both conditions are needed because the two screens can exist together during the change.
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.ResultScreen) && !scenes.IsScreenExist(ScreenType.GameScreen), 600),
            "the result screen did not follow once play went on");
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(ResultState.Replay, scenes.LoadedScreen<ResultScreen>(ScreenType.ResultScreen)!.State);
    }

    // From the result screen the level's screen comes in while the result screen goes out: each keeps its own place in
    // the stack, so the pause opened next draws over the level (and over the tutorial's dim), not under it.
    [Fact]
    public void ThePauseOverALevelStartedFromTheResultScreenDrawsOverTheLevel()
    {
        // Both the session count and the offers are set before Boot, so that this launch opens on
        // the result screen instead of going straight into a level.
        Prefs.SetInt(Prismfall.Economy.StatisticsManager.SessionsCountKey, 1);
        Prismfall.Game.Tests.Economy.Offers.NoneWaiting();
        GameEntry.Boot(app.World);
        var pointer = InputSystem.Current.UseScriptedPointer();
        var scenes = CustomSceneManager.Instance;
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.ResultScreen), 900));
        app.StepSeconds(1.5f);
        // Takes the first of the three buttons that is found; if none is, the null fails in
        // PressOn below.
        var play = GameObject.Find("StartButton") ?? GameObject.Find("NextLevelButton") ?? GameObject.Find("ReplayButton");
        pointer.PressOn(app, play!);
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true } && !scenes.IsScreenExist(ScreenType.ResultScreen), 900));
        app.StepSeconds(2f);
        var game = scenes.LoadedScreen(ScreenType.GameScreen)!;
        Assert.Contains(game, ViewManager.Instance.AllViews);
        Assert.DoesNotContain(ViewManager.Instance.AllViews, v => v is ResultScreen);

        Press(pointer, "Circle");
        Assert.True(app.Host.StepUntil(() => scenes.IsScreenExist(ScreenType.PauseScreen), 120), "the pause screen did not open");
        app.StepSeconds(1f);
        var pause = scenes.LoadedScreen(ScreenType.PauseScreen)!;
        // Strictly greater: an equal sorting order fails too, and the message prints both values.
        Assert.True(pause.MainCanvas!.SortingOrder > game.MainCanvas!.SortingOrder, $"pause {pause.MainCanvas.SortingOrder}, level {game.MainCanvas.SortingOrder}");
    }

    /// <summary>
    /// Waits for touches to come back, since a tap during a transition could be lost. The named
    /// object is only the holder, so the tap goes to the Button found under it, at the centre of
    /// its rectangle.
    /// </summary>
    private void Press(ScriptedPointer pointer, string name)
    {
        Assert.True(app.Host.StepUntil(() => InputSystem.Current.TouchesEnabled, 300), "touches stay off");
        var holder = GameObject.Find(name);
        Assert.NotNull(holder);
        pointer.PressOn(app, holder!.GetComponentInChildren<Prismfall.UI.Button>()!.GameObject);
    }
}

using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Engine.UI;
using Prismfall.Fx;
using Prismfall.Game.Tests.App;
using Prismfall.UI;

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
        Assert.True(app.Host.StepUntil(() => !scenes.IsScreenExist(ScreenType.PauseScreen), 240), "the pause screen did not close at time scale 0");
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(SoundManager.Instance.IsSoundsPaused);
        var back = scenes.RootObjectWithScreenType(ScreenType.GameScreen)!;
        Assert.Equal(ScreenType.PauseScreen, back.ComeInData!.comeFromScreen);
        Assert.True(back.ComeInData.isImmediately);
        Assert.Same(back, back.ComeInData.sceneRoot);
    }

    private void Press(ScriptedPointer pointer, string name)
    {
        Assert.True(app.Host.StepUntil(() => InputSystem.Current.TouchesEnabled, 300), "touches stay off");
        var holder = GameObject.Find(name);
        Assert.NotNull(holder);
        var button = holder!.GetComponentInChildren<Prismfall.UI.Button>()!;
        var at = RectTransformUtility.ScreenRect(button.GetComponent<RectTransform>()!).Center;
        pointer.Press(at);
        app.Step();
        pointer.Release();
        app.Step();
    }
}

/*
 * Plays whole trips through the booted game: open the gems screen, press the header's cross, and
 * compare the screens and the header with what they were before. GameEntry.Boot must come first,
 * then the scripted pointer is taken and Settle waits until the wanted screen exists. Press sends
 * a touch to the middle of a header part, and Describe turns the header's state into one string,
 * so that "as it was" is a plain comparison. Every press is followed by Settle, since touches are
 * off while screens change.
 */
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Engine.UI;
using Prismfall.Engine;
using Prismfall.Game.Tests.App;
using Prismfall.UI.Cells;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

/// <summary>The gems screen is left by the header's cross, back to where it was opened, with the header as it was.</summary>
public sealed class GemsScreenTests : IDisposable
{
    private readonly AppWorld app = new();
    private ScriptedPointer pointer = null!;

    /// <summary>
    /// The flag is static, so it is switched on before the game boots and off again in Dispose,
    /// where it would otherwise carry over into other tests.
    /// </summary>
    public GemsScreenTests() => Log.DevelopmentBuild = true;

    public void Dispose()
    {
        Log.DevelopmentBuild = false;
        app.Dispose();
    }

    private CustomSceneManager Scenes => CustomSceneManager.Instance;
    private UniversalScreen Header => Scenes.CachedUniversalScreen!;

    private void LaterLaunchOnTheResultScreen()
    {
        // The stored session count has to be in place before Boot reads it: with one earlier
        // session the launch leads to the result screen, while the test that leaves it out lands
        // in a level.
        Prefs.SetInt(StatisticsManager.SessionsCountKey, 1);
        Prismfall.Game.Tests.Economy.Offers.NoneWaiting();
        GameEntry.Boot(app.World);
        pointer = InputSystem.Current.UseScriptedPointer();
        Settle(() => Scenes.IsScreenExist(ScreenType.ResultScreen));
    }

    // Waits for the screens to change and come in, and for touches to come back.
    private void Settle(Func<bool> until)
    {
        Assert.True(app.Host.StepUntil(until, 900));
        Assert.True(app.Host.StepUntil(() => InputSystem.Current.TouchesEnabled, 300), "touches stay off after the screens changed");
        // Touches can return before the header's parts have finished their animations. The extra
        // 0.8 s lets them come to rest, so that Describe and the next Press see the final state.
        app.StepSeconds(0.8f);
    }

    /// <summary>
    /// Press and release fall in separate frames, so the input code sees the finger down in one and
    /// up in the next. The position is read anew each time, because the header's parts can move.
    /// </summary>
    private void Press(GameObject target)
    {
        var at = RectTransformUtility.ScreenRect(target.GetComponent<RectTransform>()!).Center;
        pointer.Press(at);
        app.Step();
        pointer.Release();
        app.Step();
    }

    private GameObject HeaderPart(string name)
    {
        var t = Header.GameObject.Transform;
        // The gems part is pressed on its own object in the left bar, while the right bar's parts,
        // such as "Circle" and "Cross", carry a child named "Button" that takes the touch.
        return name == "Gems" ? t.Find("LeftBar")!.Find("Gems")!.GameObject : t.Find("RightBar")!.Find(name)!.Find("Button")!.GameObject;
    }

    private string Describe()
    {
        static string Element(UniversalScreen.ElementData e)
            => (e.rootObject!.ActiveSelf ? "on" : "off") + (e.ScaleState is CellState.Showed or CellState.Showing ? "/shown" : "/not shown");
        return $"circle:{Element(Header.settingsElementData)} cross:{Element(Header.closeElementData)} gems:{(Header.gemsButton!.Enabled ? "on" : "off")}";
    }

    [Fact]
    public void OpenedFromTheResultScreenTheCrossGoesBackToIt()
    {
        LaterLaunchOnTheResultScreen();
        var before = Describe();
        Press(HeaderPart("Gems"));
        // Both conditions are needed, because the new screen can exist for a while before the old
        // one is gone.
        Settle(() => Scenes.IsScreenExist(ScreenType.ShopScreen) && !Scenes.IsScreenExist(ScreenType.ResultScreen));
        Assert.EndsWith("cross:on/shown gems:off", Describe());

        Press(HeaderPart("Cross"));
        Settle(() => !Scenes.IsScreenExist(ScreenType.ShopScreen) && Scenes.IsScreenExist(ScreenType.ResultScreen));
        Assert.Equal(before, Describe());
        Assert.True(app.Logged(LogLevel.Info, "event bank_skip placement=Result"));
    }

    [Fact]
    public void OpenedInALevelTheCrossGoesBackToTheLevelThatWentOn()
    {
        GameEntry.Boot(app.World);
        pointer = InputSystem.Current.UseScriptedPointer();
        Settle(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true });
        var before = Describe();
        // The handler is called directly rather than through a touch, so this test does not depend
        // on the gems button being within reach during a level.
        Header.GemsButton_OnPressed(null, EventArgs.Empty);
        Settle(() => Scenes.IsScreenExist(ScreenType.ShopScreen));
        Assert.True(app.Logged(LogLevel.Info, "event bank_enter placement=Game"));

        Press(HeaderPart("Cross"));
        Settle(() => !Scenes.IsScreenExist(ScreenType.ShopScreen));
        Assert.True(Scenes.IsScreenExist(ScreenType.GameScreen));
        // The screen's presence alone would not prove that the level survived; it must also still
        // be active, not ended or started anew in an inactive state.
        Assert.True(LevelsManager.Instance.ActiveLevel!.IsLevelActive);
        Assert.Equal(before, Describe());
    }

    [Fact]
    public void OpenedFromTheSettingsTheCrossGoesBackToTheSettingsAndTheNextCrossToTheResultScreen()
    {
        LaterLaunchOnTheResultScreen();
        var onResult = Describe();
        // The circle opens the settings in place of the result screen, so there are two steps to
        // go back through, each compared with its own description.
        Press(HeaderPart("Circle"));
        Settle(() => Scenes.IsScreenExist(ScreenType.Settings) && !Scenes.IsScreenExist(ScreenType.ResultScreen));
        var onSettings = Describe();
        Press(HeaderPart("Gems"));
        Settle(() => Scenes.IsScreenExist(ScreenType.ShopScreen));

        Press(HeaderPart("Cross"));
        Settle(() => !Scenes.IsScreenExist(ScreenType.ShopScreen));
        Assert.True(Scenes.IsScreenExist(ScreenType.Settings), "the cross closed the settings under the gems screen");
        Assert.False(Scenes.IsScreenExist(ScreenType.ResultScreen));
        Assert.Equal(onSettings, Describe());

        // The same cross now acts for the settings, and this second press must lead on to the
        // result screen.
        Press(HeaderPart("Cross"));
        Settle(() => !Scenes.IsScreenExist(ScreenType.Settings) && Scenes.IsScreenExist(ScreenType.ResultScreen));
        Assert.Equal(onResult, Describe());
    }
}

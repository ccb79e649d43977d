/*
 * Checks the rules by which the result screen picks its state and title, the chain of popups it
 * opens, the event it reports and the layout of its card. The state and title rules are static
 * functions and are tested on arguments alone. The popup and report tests work on the bare screen
 * made in the constructor, after setting its state or the saved values and managers it depends on.
 * The card test instead builds the full screen from the game's content and measures it on screen
 * after each change of state.
 */
using Prismfall.Economy;
using Prismfall.Engine;
using Prismfall.Game.Tests.App;
using Prismfall.Game.Tests.Platform;
using Prismfall.UI.Popups;
using Prismfall.UI.Screens;

namespace Prismfall.Game.Tests.UI;

/// <summary>The result screen's state, the popups it chains after a level and what it reports.</summary>
public sealed class ResultScreenTests : IDisposable
{
    private readonly AppWorld app = new();
    private readonly ResultScreen screen;
    /// <summary>
    /// Installed after the app world but before the constructor's body adds the screen, so whatever
    /// the screen reports is recorded here.
    /// </summary>
    private readonly RecordingAnalytics analytics = RecordingAnalytics.Install();

    public ResultScreenTests()
    {
        // A static flag that outlives the test, which is why Dispose sets it back.
        Log.DevelopmentBuild = true;
        // Read only for its effect: the scheduler instance is in place before the screen is added.
        _ = Prismfall.Framework.Scheduler.Instance;
        screen = new GameObject("Result").AddComponent<ResultScreen>();
    }

    public void Dispose()
    {
        Log.DevelopmentBuild = false;
        app.Dispose();
    }

    /// <summary>
    /// The first level of a session decides alone, whatever the last level's outcome. After that a
    /// won level or the replay transition gives Complete, and only with all three false is it
    /// Replay.
    /// </summary>
    [Theory]
    // first level of the session, last level completed, replay transition → state
    [InlineData(true, true, false, ResultState.JustLaunched)]
    [InlineData(true, false, false, ResultState.JustLaunched)]
    [InlineData(false, true, false, ResultState.Complete)]
    [InlineData(false, false, true, ResultState.Complete)]
    [InlineData(false, false, false, ResultState.Replay)]
    public void TheStateFollowsTheSessionTheLastLevelAndTheReplayTransition(bool first, bool completed, bool replayTransition, ResultState state)
        => Assert.Equal(state, ResultScreen.StateFor(first, completed, replayTransition));

    [Theory]
    // the replay transition comes back in Complete with the level unwon: no "Level complete!" there
    [InlineData(ResultState.Complete, true, "level_complete")]
    [InlineData(ResultState.Complete, false, "result_ready")]
    [InlineData(ResultState.Replay, false, "level_failed")]
    [InlineData(ResultState.JustLaunched, true, "result_welcome")]
    public void TheTitleSaysHowTheLevelWent(ResultState state, bool completed, string key)
        => Assert.Equal(key, ResultScreen.TitleKeyFor(state, completed));

    /// <summary>
    /// When both are due, the daily gems shut the rate prompt out altogether: the first row opens
    /// no RateUsPopUp. The third row shows that the prompt also stays away when the player did not
    /// come from a level.
    /// </summary>
    [Theory]
    // daily gems due, rate prompt due, came from a level, win-streak start popup due → the popups in the order they open
    [InlineData(true, true, true, true, "DailyGemsReward AccumulativeBonus")]
    [InlineData(false, true, true, true, "RateUsPopUp AccumulativeBonus")]
    [InlineData(false, true, false, true, "AccumulativeBonus")]
    [InlineData(false, false, true, true, "AccumulativeBonus")]
    [InlineData(false, false, true, false, "")]
    [InlineData(true, false, true, false, "DailyGemsReward")]
    public void TheDailyGemsComeBeforeTheRatePromptWhichOnlyFollowsALevelAndTheWinStreakPopupsComeAfterEither(bool daily, bool rate, bool fromLevel, bool bonus, string opened)
    {
        var popups = new GameObject("Popups").AddComponent<TestPopupManager>();
        // All three kinds need a template even if a row does not expect them, or one opened by
        // mistake would go unnoticed in the list.
        foreach (var type in new[] { PopupType.DailyGemsReward, PopupType.RateUsPopUp, PopupType.AccumulativeBonus })
        {
            var template = GameObject.CreateTemplate(type.ToString());
            template.AddComponent<GuiPopup>().popupType = type;
            popups.Templates[type] = template;
        }
        // A player past level 10 who just won a level, inside an open win-streak window.
        Prefs.SetInt(Prismfall.App.ProgressManager.LastPlayedLevelIndexKey, 10);
        Prefs.SetInt(Prismfall.App.ProgressManager.LastCompletedLevelIndexKey, 9);
        Prismfall.App.ProgressManager.Instance.IsLastLevelCompleted = true;
        Prismfall.Framework.CustomPlayerPrefs.SetDateTime(AccumulativeBonusManager.LastStartKey, Prismfall.Framework.DeviceClock.UtcNow, false);
        // The managers are first touched here after the saved values above are written, so
        // anything they read on creation already describes this player.
        _ = AccumulativeBonusManager.Instance;
        _ = RateUsManager.Instance;
        // All three popups start out as due, and each false flag takes one away. A claim stamped
        // with the present local time means that today's gems are taken.
        if (!daily) Prismfall.Framework.CustomPlayerPrefs.SetDateTime(DailyGemsReward.LastClaimKey, Prismfall.Framework.DeviceClock.LocalNow, false);
        if (!rate) RateUsManager.Instance.IsApplicationRated = true;
        if (!bonus) AccumulativeBonusManager.Instance.MarkStartPopupShowed();

        screen.ShowPostLevelPopups(fromLevel);
        var shown = new List<string>();
        // Four rounds are one more than the three kinds, so a popup that keeps coming back ends in
        // a failed comparison and not in an endless loop.
        for (int i = 0; i < 4 && popups.ActivePopups.Count > 0; i++)
        {
            var top = popups.ActivePopups[^1];
            shown.Add(top.PopupType.ToString());
            // Hidden at once and without delay; the two frames after it let the next request in
            // the queue open.
            top.Hide(null, true, 0f);
            app.Step(2);
        }
        Assert.Equal(opened, string.Join(" ", shown));
    }

    /// <summary>
    /// The state alone decides how the match ended, Complete being a win and Replay a loss, while
    /// the button's name is passed on unchanged.
    /// </summary>
    [Theory]
    [InlineData(ResultState.Complete, "next_level", "win")]
    [InlineData(ResultState.Replay, "replay", "lose")]
    [InlineData(ResultState.Replay, "settings_button", "lose")]
    public void EveryChoiceAfterAMatchIsReportedWithTheLevelTheMatchTheSessionTheButtonAndHowItEnded(ResultState state, string button, string finish)
    {
        screen.resultScreenState = state;
        screen.SendFinishActionAnalytic(button);
        Assert.Equal([$"level_name=none, match_number=0, session_number=0, button={button}, finish_type={finish}"], analytics.DescribedOf("after_match_action"));
    }

    [Fact]
    public void TheFirstScreenOfASessionReportsNoChoice()
    {
        screen.resultScreenState = ResultState.JustLaunched;
        screen.SendFinishActionAnalytic("replay");
        // With JustLaunched there is no match behind the screen that a choice could follow, so the
        // press sends no event.
        Assert.Empty(analytics.DescribedOf("after_match_action"));
    }

    [Fact]
    public void TheCardClosesUpAroundWhatItsStateShowsAndKeepsItsTopUnderTheNames()
    {
        Prismfall.Content.AppContent.Register();
        Prismfall.Content.ScreenContent.Build(GameScenes.ResultScreen, ScreenType.ResultScreen);
        // This is the screen built from the content, not the bare one in the field, which has no
        // card to measure.
        var result = (ResultScreen)GameObject.Find(GameScenes.ResultScreen)!.GetComponent<SceneScreen>()!.SelfScreen!;
        var view = result.GameObject;
        view.SetActive(true);
        var card = view.Transform.Find("Card")!;
        // Measures anew at each call, since the card and its children move whenever the state
        // changes.
        Rect Of(string name) => Engine.UI.RectTransformUtility.ScreenRect(card.Find(name)!.GameObject.GetComponent<Engine.UI.RectTransform>()!);
        Rect cardRect() => Engine.UI.RectTransformUtility.ScreenRect(card.GameObject.GetComponent<Engine.UI.RectTransform>()!);

        // the state, the one button it shows, the lowest thing shown above that button
        var looks = new List<(float Gap, float Below, float Top, float Height)>();
        // The loss comes first because looks[0] is the measure the other two are held against.
        foreach (var (state, button, above) in new[]
                 {
                     (ResultState.Replay, "ReplayButton", "LoseContent"),
                     (ResultState.Complete, "NextLevelButton", "Level"),
                     (ResultState.JustLaunched, "StartButton", "Level"),
                 })
        {
            result.resultScreenState = state;
            // Applies the state to the controls; the frame after it lets the layout settle before
            // anything is measured.
            result.CheckControls();
            app.Step();
            var shown = Of(button);
            // Y grows upwards, so Gap is the upper thing's bottom less the button's top: 300 and
            // 280 would give 20. Below is the strip left under the button down to the card's edge.
            looks.Add((Of(above).YMin - shown.YMax, shown.YMin - cardRect().YMin, cardRect().YMax, cardRect().Height));
        }
        var loss = looks[0];
        Assert.True(loss.Gap > 0f);
        foreach (var look in looks.Skip(1))
        {
            // No empty band where the loss's message stands: the button follows the coming level at the loss's distance.
            Assert.Equal(loss.Gap, look.Gap, 2);
            Assert.Equal(loss.Below, look.Below, 2);
            Assert.Equal(loss.Top, look.Top, 2);
            // With gap, strip and top all equal, only the height may differ: against a loss of
            // 600, the card must be under 500.
            Assert.True(look.Height < loss.Height - 100f, $"the card is {look.Height} high, the loss's {loss.Height}");
        }
    }
}

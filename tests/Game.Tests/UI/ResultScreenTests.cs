using Prismfall.Economy;
using Prismfall.Engine;
using Prismfall.Game.Tests.App;
using Prismfall.Game.Tests.Platform;
using Prismfall.UI.Screens;
using Prismfall.UI;

namespace Prismfall.Game.Tests.UI;

/// <summary>The result screen's state, the popups it chains after a level and what it reports.</summary>
public sealed class ResultScreenTests : IDisposable
{
    private readonly AppWorld app = new();
    private readonly ResultScreen screen;
    private readonly RecordingAnalytics analytics = RecordingAnalytics.Install();

    public ResultScreenTests()
    {
        Log.DevelopmentBuild = true;
        _ = Prismfall.Framework.Scheduler.Instance;
        screen = new GameObject("Result").AddComponent<ResultScreen>();
    }

    public void Dispose()
    {
        DailyGemsReward.IsAvailable = false;
        Log.DevelopmentBuild = false;
        app.Dispose();
    }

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
    // daily gift due, rate prompt due, came from a level, win-streak start popup due → which opened
    [InlineData(true, true, true, true, "daily bonus")]
    [InlineData(false, true, true, true, "rate bonus")]
    [InlineData(false, true, false, true, "bonus")]
    [InlineData(false, false, true, true, "bonus")]
    [InlineData(false, false, true, false, "")]
    public void TheDailyGiftComesBeforeTheRatePromptWhichOnlyFollowsALevelAndTheWinStreakPopupsComeAfterEither(bool daily, bool rate, bool fromLevel, bool bonus, string opened)
    {
        DailyGemsReward.IsAvailable = daily;
        RateUsManager.Instance.IsRateUsAvailable = rate;
        AccumulativeBonusManager.Instance.IsStartPopupAvailable = bonus;
        screen.ShowPostLevelPopups(fromLevel);
        var shown = new List<string>();
        if (daily && !DailyGemsReward.IsAvailable) shown.Add("daily");
        if (rate && !RateUsManager.Instance.IsRateUsAvailable) shown.Add("rate");
        if (bonus && !AccumulativeBonusManager.Instance.IsStartPopupAvailable) shown.Add("bonus");
        Assert.Equal(opened, string.Join(" ", shown));
    }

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
        Assert.Empty(analytics.DescribedOf("after_match_action"));
    }
}

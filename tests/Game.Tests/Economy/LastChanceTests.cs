/*
 * Plays the last-chance offer from the question of whether it may be proposed to the bomb that
 * enters the level. Each test starts at noon with initialised managers; Popup builds and shows an
 * offer wired to the controller, and tests press its free, gems or close button. The `answers`
 * list records in order what the popup's callbacks and the free-bomb event report, so it shows
 * both the choice and its result. The streak tests also store a bonus iteration beforehand and
 * watch whether it survives.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Economy;
using Prismfall.Framework;
using Prismfall.UI;
using Prismfall.UI.Popups;

namespace Prismfall.Game.Tests.Economy;

/// <summary>The last chance: its cooldowns, which option is free, taking it, and the ways to decline it.</summary>
public sealed class LastChanceTests : IDisposable
{
    private readonly ServicesWorld world = new();
    private readonly LevelLastChanceController controller = new();
    private readonly List<string> answers = new();

    public LastChanceTests()
    {
        // Read for its effect alone: the statistics manager is there before the progress manager
        // is initialised.
        _ = StatisticsManager.Instance;
        ProgressManager.Instance.Initialize();
        controller.Initialize();
        world.SetLocalTime(new DateTime(2024, 3, 10, 12, 0, 0));
        LevelLastChanceController.OnShouldAddFreeBomb += (at, bomb) => answers.Add($"bomb {bomb.bombType}x{bomb.bombsCount} {bomb.comeInPlacement}");
    }

    public void Dispose() => world.Dispose();

    /// <summary>
    /// Filled in by the progress manager's Initialize, which the constructor calls, so the null
    /// check can be waived here.
    /// </summary>
    private static LastChanceLimiter Limiter => ProgressManager.Instance.LastChanceLimiter!;

    /// <summary>
    /// Both waits must be over: 61 s clears the 60 after a taken offer, but 100 s does not clear
    /// the 120 after a declined one. A time in the future counts by its distance, so 600 s ahead
    /// lets the offer through and 30 s ahead blocks it.
    /// </summary>
    [Theory]
    // seconds since a taken offer and since a declined one (none: never) → may propose (cooldowns 60 and 120)
    [InlineData(null, null, true)]
    [InlineData(30.0, null, false)]
    [InlineData(61.0, null, true)]
    [InlineData(null, 100.0, false)]
    [InlineData(null, 121.0, true)]
    [InlineData(61.0, 100.0, false)]
    [InlineData(-600.0, null, true)]
    [InlineData(-30.0, null, false)]
    public void TheOfferWaitsOutBothCooldownsMeasuredEitherWay(double? sinceAccept, double? sinceReject, bool proposes)
    {
        var now = world.Clock.Utc;
        // The sign is turned round: a positive number puts the stored time in the past, a negative
        // one in the future.
        if (sinceAccept is { } a) CustomPlayerPrefs.SetDateTime(LastChanceLimiter.LastAcceptTimeKey, now.AddSeconds(-a), false);
        if (sinceReject is { } r) CustomPlayerPrefs.SetDateTime(LastChanceLimiter.LastRejectTimeKey, now.AddSeconds(-r), false);
        Assert.Equal(proposes, Limiter.CanPropose);
    }

    private LastChancePopup Popup()
    {
        var popup = new GameObject("LastChance").AddComponent<LastChancePopup>();
        var warning = new GameObject("Warning").AddComponent<Prismfall.UI.Cells.GUIAnimatedCellOpacity>();
        popup.secondWarnAnimationGroups = [new Prismfall.UI.Cells.AnimationWithDelay(warning, 0f, 0.2f, 0f, 0.2f)];
        popup.closeButton = new GameObject("Close").AddComponent<Button>();
        popup.getForFreeButton = new GameObject("Free").AddComponent<Button>();
        popup.spendGemsButton = new GameObject("Gems").AddComponent<Button>();
        popup.videoButtonRoot = new GameObject("FreeRoot");
        popup.buyForGemsButtonRoot = new GameObject("GemsRoot");
        popup.Initialize(controller);
        // Plays the part of the level. The placement has to be set before the bomb is raised,
        // because the event's listener writes it into the answer.
        popup.AddChooseBombAction(p =>
        {
            answers.Add("taken");
            p.ChoosedBombInfo.comeInPlacement = BombComeInPlacement.LastChance;
            LevelLastChanceController.RaiseFreeBomb(Vector3.Zero, p.ChoosedBombInfo);
        });
        popup.AddNotChooseBombAction(_ => answers.Add("declined"));
        popup.Show(null, true, 0f);
        return popup;
    }

    /// <summary>
    /// Two allowances are spent in turn: the first offer ever uses its own flag, the second uses
    /// the free one of the day, and only the third shows the gems button in place of the free one.
    /// </summary>
    [Fact]
    public void TheFirstEverIsFreeThenOneADayAndASecondTheSameDayCostsGems()
    {
        var first = Popup();
        Assert.True(first.IsFreeAvailable);
        Assert.True(first.videoButtonRoot!.ActiveSelf);
        Assert.False(first.buyForGemsButtonRoot!.ActiveSelf);
        first.getForFreeButton!.Press(false);
        Assert.True(ProgressManager.Instance.WasFreeLastChanceAccepted);
        Assert.Equal(["taken", "bomb Premiumx1 LastChance"], answers);
        // MinValue means never, so this checks that taking the offer started the cooldown.
        Assert.NotEqual(DateTime.MinValue, Limiter.LastAcceptTime);

        // The first free one did not use the day's.
        var second = Popup();
        Assert.True(second.IsFreeAvailable);
        second.getForFreeButton!.Press(false);

        var third = Popup();
        Assert.False(third.IsFreeAvailable);
        Assert.False(third.videoButtonRoot!.ActiveSelf);
        Assert.True(third.buyForGemsButtonRoot!.ActiveSelf);

        // Claimed at 23:59, the next day's first offer is free again.
        world.SetLocalTime(new DateTime(2024, 3, 11, 0, 1, 0));
        Assert.True(Popup().IsFreeAvailable);
    }

    /// <summary>
    /// The exact price is enough: 15 gems pay and leave 0, while 14 leave the balance and the
    /// answers untouched.
    /// </summary>
    [Theory]
    // gems held → paid (the price is 15)
    [InlineData(20, true)]
    [InlineData(15, true)]
    [InlineData(14, false)]
    public void ForGemsTheBombIsPaidOrThePopupStaysOpenForTheGemsScreen(int gems, bool paid)
    {
        // Both free allowances are used up first, the first-ever one and the day's, so that the
        // popup asks for gems.
        ProgressManager.Instance.WasFreeLastChanceAccepted = true;
        LevelLastChanceController.DailyFree.ClaimReward();
        StatisticsManager.Instance.Gems = gems;
        var popup = Popup();
        Assert.Equal(15, popup.Price);
        popup.spendGemsButton!.Press(false);
        Assert.Equal(paid ? gems - 15 : gems, StatisticsManager.Instance.Gems);
        Assert.Equal(paid ? ["taken", "bomb Premiumx1 LastChance"] : [], answers);
        // After a payment the button is off and cannot charge twice; after a refusal it stays on
        // for another try.
        Assert.Equal(!paid, popup.spendGemsButton.Enabled);
        Assert.Equal(paid, world.Analytics.DescribedOf("spend_ingame_currency").Any(p => p.Contains("content_type=LastChance", StringComparison.Ordinal)));
    }

    [Fact]
    public void DeclinedWithNoStreakAtStakeTheLevelIsGivenUpAtOnce()
    {
        var popup = Popup();
        popup.closeButton!.Press(false);
        Assert.Equal(["declined"], answers);
        // Declining starts its own cooldown, kept apart from that of a taken offer.
        Assert.NotEqual(DateTime.MinValue, Limiter.LastRejectTime);
        Assert.Contains("popup_type=first_last_chance", world.Analytics.DescribedOf("popup_skip").Last(), StringComparison.Ordinal);
    }

    [Fact]
    public void DeclinedWithAStreakAtStakeItWarnsFirstAndOnlyTheSecondDeclineClearsTheStreak()
    {
        ProgressManager.Instance.LastCompletedLevelIndex = 5;
        ProgressManager.Instance.IsLastLevelCompleted = false;
        // The streak is stored before the bonus manager is first read, so that it wakes with
        // iteration 2, started ten seconds ago.
        CustomPlayerPrefs.SetDateTime(AccumulativeBonusManager.LastStartKey, world.Clock.Utc.AddSeconds(-10), false);
        CustomPlayerPrefs.SetInt(AccumulativeBonusManager.IterationKey, 2, false);
        var bonus = AccumulativeBonusManager.Instance;
        Assert.True(bonus.IsSavePopupAvailable);

        var popup = Popup();
        var warning = popup.secondWarnAnimationGroups[0].guiCellAnimator!.GameObject;
        // Out of the popup's own fade-in, or its text would show over the offer's.
        Assert.False(warning.ActiveSelf);
        popup.closeButton!.Press(false);
        Assert.Equal(LastChancePopup.State.LoseStarsWarning, popup.CurrentState);
        Assert.Empty(answers);
        // The first decline is already reported as a skip, although the level has not been given
        // up.
        Assert.Equal(["first_last_chance"], world.Analytics.DescribedOf("popup_skip").Select(p => p.Split("popup_type=")[1]));
        // The close button is off while the warning comes in and on again by 0.7 s, so a quick
        // double press does not count as the second decline.
        Assert.False(popup.closeButton.Enabled);
        world.Host.StepSeconds(0.7f);
        Assert.True(popup.closeButton.Enabled);
        Assert.True(warning.ActiveSelf);
        // The warning alone leaves the streak as it was.
        Assert.Equal(2, bonus.CurrentIterationValue);

        popup.closeButton.Press(false);
        Assert.Equal(["declined"], answers);
        Assert.Equal("second_last_chance", world.Analytics.DescribedOf("popup_skip").Last().Split("popup_type=")[1]);
        // The streak is cleared only after the configured delay; the extra 0.1 s steps past it.
        world.Host.StepSeconds(bonus.BonusSettings.resetDelayFromPopup + 0.1f);
        Assert.Equal(0, bonus.CurrentIterationValue);
    }

    [Fact]
    public void TakenInTheWarningTheStreakIsKept()
    {
        ProgressManager.Instance.LastCompletedLevelIndex = 5;
        CustomPlayerPrefs.SetDateTime(AccumulativeBonusManager.LastStartKey, world.Clock.Utc.AddSeconds(-10), false);
        CustomPlayerPrefs.SetInt(AccumulativeBonusManager.IterationKey, 2, false);
        _ = AccumulativeBonusManager.Instance;
        var popup = Popup();
        popup.closeButton!.Press(false);
        world.Host.StepSeconds(0.7f);
        popup.getForFreeButton!.Press(false);
        // Read a second later and not at once, because a reset comes with a delay.
        world.Host.StepSeconds(1f);
        Assert.Equal(["taken", "bomb Premiumx1 LastChance"], answers);
        Assert.Equal(2, AccumulativeBonusManager.Instance.CurrentIterationValue);
        // The warning is reported as the second last chance, even though it is the same popup
        // object.
        Assert.Contains(world.Analytics.DescribedOf("popup_done"), p => p.EndsWith("popup_type=second_last_chance, content_type=Free", StringComparison.Ordinal));
    }

    [Fact]
    public void ALevelOffersAtMostOneAndNotBelowTheAuthoredLevel()
    {
        // One controller gives both answers, so CanShow follows the last played level at the time
        // it is read.
        ProgressManager.Instance.LastPlayedLevelIndex = 3;
        Assert.True(controller.CanShow);
        ProgressManager.Instance.LastPlayedLevelIndex = 0;
        Assert.False(controller.CanShow);
    }

    [Theory]
    // the played level's index → the offer's popup made ahead (the authored first level that offers is 1)
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void ALevelThatMayOfferMakesItsPopupAheadAStepAFrameAndOneThatMayNotMakesNothing(int levelIndex, bool made)
    {
        // The popup made ahead is built from the registered content, so registration has to come
        // before the steps.
        Prismfall.Content.UiContent.Register();
        ProgressManager.Instance.LastPlayedLevelIndex = levelIndex;
        // Starts at 1 to include the last call, the one that returns false: two working steps and
        // that call make 3, and a level without an offer makes 1.
        int steps = 1;
        while (controller.MakeOfferAheadStep()) steps++;
        // Once finished, further calls go on answering false.
        Assert.False(controller.MakeOfferAheadStep());
        Assert.Equal(made ? 3 : 1, steps);
        // InstanceIfExist does not create the manager, so a missing one counts as nothing made,
        // and the null check below can show that it was never needed.
        Assert.Equal(made, GuiPopupManager.InstanceIfExist?.IsMadeAhead(PopupType.LastChance) ?? false);
        if (!made) Assert.Null(GuiPopupManager.InstanceIfExist);
    }
}

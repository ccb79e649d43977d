/*
 * Shows how far the win streak has come and counts down its window. Show starts the effects,
 * empties the bar and stars, tweens them up to the manager's current step and paints the timer
 * once. After that the manager's timer event repaints the label and its end event hides the popup.
 * The tweens carry this popup as their id, so Hide can stop them together.
 */
using System.Globalization;
using Prismfall.App;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI.Localisation;
using Prismfall.UI.Popups;

namespace Prismfall.Economy;

/// <summary>The win streak explained: how far the streak has come (bar and stars) and the time left in its window.</summary>
public class AccumulativeBonusPopup : GuiPopup
{
    public const string SecondsKey = "time_left_seconds";
    public const string MinutesSecondsKey = "time_left_minutes_seconds";
    public const string HoursMinutesKey = "time_left_hours_minutes";

    public Image? progressBar;
    public Text? timerLabel;
    public Image?[] stars = [];
    public IdleEffectInfo[] effectInfos = [];

    public override void Show(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        foreach (var effect in effectInfos) effect?.CreateAndPlayEffect(SortingOrder);
        base.Show(onFinished, isImmediately, delay);
        // A change in the view stack can move this popup's sorting order, so the effects are
        // re-sorted to stay with it.
        shownEvents.Add(() => ViewManager.OnViewInfosChanged += UpdateEffectsOrder, () => ViewManager.OnViewInfosChanged -= UpdateEffectsOrder);
        shownEvents.Listen<Action>(BonusEnded, h => AccumulativeBonusManager.OnBonusEnded += h, h => AccumulativeBonusManager.OnBonusEnded -= h);
        shownEvents.Listen<Action<int>>(RefreshTimer, h => AccumulativeBonusManager.OnActiveTimerValueChanged += h, h => AccumulativeBonusManager.OnActiveTimerValueChanged -= h);
        var bonus = AccumulativeBonusManager.Instance;
        int step = bonus.CurrentIterationValue, steps = bonus.BonusSettings.MaxIterationValue;
        float ds = bonus.BonusSettings.fillSavePopupStarDuration, dd = bonus.BonusSettings.fillSavePopupDelay;
        if (progressBar.IsAlive())
        {
            progressBar!.FillAmount = 0f;
            // With no steps configured the bar counts as full, which also avoids a division by
            // zero. Step 2 of 5 gives 0.4.
            float share = steps == 0 ? 1f : Math.Clamp((float)step / steps, 0f, 1f);
            // The duration grows with the step so the bar keeps pace with the stars: at step 3 and
            // 0.3 s a star it runs 0.9 s. Unscaled time keeps it moving when game time is slowed
            // or stopped.
            progressBar.TweenFillAmount(share, ds * step).SetDelay(dd).SetId(this).SetUpdate(TweenTime.Unscaled);
        }
        for (int i = 0; i < stars.Length; i++)
        {
            var star = stars[i];
            if (star.IsNull()) continue;
            star!.FillAmount = 0f;
            // Each star waits for those before it: with 0.3 s a star and a 0.2 s delay, star index
            // 2 starts at 0.8 s. Stars from the step onwards stay empty.
            if (i < step) star.TweenFillAmount(1f, ds).SetDelay(ds * i + dd).SetId(this).SetUpdate(TweenTime.Unscaled);
        }
        // Paints the label now; otherwise it would keep its old text until the next timer event.
        RefreshTimer(bonus.BonusSecondsRemaining);
    }

    public override void Hide(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        foreach (var effect in effectInfos) effect?.StopEffect();
        base.Hide(popup =>
        {
            // Runs when the base hide finishes, so the fills can go on during the hiding, and
            // before the caller is told.
            Tweens.KillById(this);
            onFinished?.Invoke(popup);
        }, isImmediately, delay);
    }

    private void UpdateEffectsOrder()
    {
        foreach (var effect in effectInfos) effect?.UpdateSortingOrder(SortingOrder);
    }

    private void BonusEnded() => Hide();

    public void RefreshTimer(int seconds)
    {
        if (timerLabel.IsNull()) return;
        var texts = LocalisationManager.Instance;
        timerLabel!.Value = FormatTimeLeft(seconds, texts.LocalizedStringOrSource(SecondsKey), texts.LocalizedStringOrSource(MinutesSecondsKey), texts.LocalizedStringOrSource(HoursMinutesKey));
    }

    /// <summary>
    /// Seconds left as "59s", "1m 0s" or "1h 0m" (in the formats given); a negative value counts as 0, and a format
    /// that cannot be filled is shown as it is.
    /// </summary>
    public static string FormatTimeLeft(int seconds, string secondsFormat, string minutesSecondsFormat, string hoursMinutesFormat)
    {
        long s = Math.Max(0, seconds);
        if (s < 60) return LocalisationManager.Format(secondsFormat, [s.ToString(CultureInfo.InvariantCulture)]);
        if (s < 3600) return LocalisationManager.Format(minutesSecondsFormat, [(s / 60).ToString(CultureInfo.InvariantCulture), (s % 60).ToString(CultureInfo.InvariantCulture)]);
        // The remainder under an hour becomes whole minutes and the seconds are dropped: 3725
        // gives 1 and 2.
        return LocalisationManager.Format(hoursMinutesFormat, [(s / 3600).ToString(CultureInfo.InvariantCulture), (s % 3600 / 60).ToString(CultureInfo.InvariantCulture)]);
    }
}

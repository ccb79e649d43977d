/*
 * Animates one banner picture in and out, and can time the whole visit. ShowAndHide runs Show,
 * whose completion schedules a delayed Hide; both go through SetEnabled, which starts an opacity
 * and a scale tween and reports through Done once both have ended. The pending callbacks, duration
 * and picture live in fields that the delegates built in the constructor read when they run, so a
 * new call overwrites what the previous one left there.
 */
using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.UI;

/// <summary>
/// One praise banner: its picture scales and fades in, stays, then scales and fades out; shown once, then destroyed
/// by whoever showed it.
/// </summary>
public class BaseAnnouncer : Behaviour
{
    public AnnouncerType announcerType;
    public bool isUseCustomSettings;
    public AnnouncerAnimationSettingsContainer animationSettingsContainer = new();
    /// <summary>The picture (or text) that is scaled and faded.</summary>
    public Graphic? announcerImage;
    public string appearSound = string.Empty;

    private Guid soundGuid;
    private bool isScaleTweenCompleted, isColorTweenCompleted;
    private bool hideScheduled;

    // A banner is shown again and again from its keeper's pool: each step's state lives here and its calls are made
    // once, so a show allocates nothing.
    private Action? doneCallback, onHidedAfterShow, onHidedNow;
    private bool immediateAfterShow;
    private float showDurationNow;
    private Graphic? tweenedPicture;
    private readonly Func<Color> pictureColor;
    private readonly Action<Color> setPictureColor;
    private readonly Func<Vector3> pictureScale;
    private readonly Action<Vector3> setPictureScale;
    private readonly Action colorDone, scaleDone, scheduleHide, hideAfterShow, hidden;

    public BaseAnnouncer()
    {
        // These read tweenedPicture at call time, so SetEnabled must set it before starting the
        // tweens. The setters skip a picture destroyed in mid-tween.
        pictureColor = () => tweenedPicture!.Color;
        setPictureColor = c => { if (tweenedPicture.IsAlive()) tweenedPicture!.Color = c; };
        pictureScale = () => tweenedPicture!.Transform.LocalScale;
        setPictureScale = v => { if (tweenedPicture.IsAlive()) tweenedPicture!.Transform.LocalScale = v; };
        colorDone = () => Finished(ref isColorTweenCompleted);
        scaleDone = () => Finished(ref isScaleTweenCompleted);
        scheduleHide = ScheduleHide;
        hideAfterShow = () => Hide(immediateAfterShow, onHidedAfterShow);
        hidden = Hidden;
    }

    /// <summary>The settings every banner without its own uses.</summary>
    public static AnnouncerAnimationSettingsContainer SharedSettings { get; set; } = new();

    public AnnouncerType AnnouncerType => announcerType;
    /// <summary>
    /// Turned on when an animated entry starts and off in Done, so it is false during the stay
    /// between entry and exit.
    /// </summary>
    public bool IsShowing { get; private set; }
    public bool IsHiding { get; private set; }
    public bool IsAllTweensCompleted => isScaleTweenCompleted && isColorTweenCompleted;
    public AnnouncerAnimationSettingsContainer CurrentAnimationSettings => isUseCustomSettings ? animationSettingsContainer : SharedSettings;

    public void SetEnabled(bool isEnabled, bool isImmediatelly, Action? callback)
    {
        // Ends the tweens of an earlier call first, otherwise two pairs would write to the same
        // picture.
        Tweens.KillById(this);
        isScaleTweenCompleted = isColorTweenCompleted = false;
        doneCallback = callback;
        var s = CurrentAnimationSettings;
        float fromAlpha = isEnabled ? s.minOpacityValue : s.maxOpacityValue, toAlpha = isEnabled ? s.maxOpacityValue : s.minOpacityValue;
        var fromScale = isEnabled ? s.minScaleValue : s.maxScaleValue;
        var toScale = isEnabled ? s.maxScaleValue : s.minScaleValue;
        float d = isEnabled ? s.fadeInDuration : s.fadeOutDuration;
        var opacityCurve = isEnabled ? s.inOpacityCurveValue : s.outOpacityCurveValue;
        var scaleCurve = isEnabled ? s.inScaleCurveValue : s.outScaleCurveValue;
        var picture = announcerImage;
        if (picture.IsNull())
        {
            // With no picture to animate the callback still runs, so a ShowAndHide goes on to
            // schedule its hide.
            Done();
            return;
        }
        if (isImmediatelly)
        {
            picture!.Transform.LocalScale = toScale;
            picture.Color = picture.Color.WithAlpha(toAlpha);
            Done();
            return;
        }
        IsShowing = isEnabled;
        IsHiding = !isEnabled;
        // The picture jumps to the start values even when it interrupts another animation: with
        // the default settings, a hide begun halfway through a fade-in starts from alpha 1.
        picture!.Transform.LocalScale = fromScale;
        picture.Color = picture.Color.WithAlpha(fromAlpha);
        // A zero or negative duration becomes 0.01 seconds.
        float duration = MathF.Max(0.01f, d);
        tweenedPicture = picture;
        Tweens.To(pictureColor, setPictureColor, picture.Color.WithAlpha(toAlpha), duration)
            .SetEase(opacityCurve).SetId(this).SetTarget(picture).OnComplete(colorDone);
        Tweens.To(pictureScale, setPictureScale, toScale, duration)
            .SetEase(scaleCurve).SetId(this).SetTarget(picture.GameObject).OnComplete(scaleDone);
    }

    /// <summary>
    /// Called once by each tween, in either order: the first sets its flag and leaves, the second
    /// finds both set and calls Done.
    /// </summary>
    private void Finished(ref bool flag)
    {
        flag = true;
        if (IsAllTweensCompleted) Done();
    }

    private void Done()
    {
        var callback = doneCallback;
        // Cleared before the call, so a callback that starts another animation keeps the new
        // callback it registers.
        doneCallback = null;
        callback?.Invoke();
        IsShowing = IsHiding = false;
    }

    public void Show(bool isImmediatelly, Action? onShowed)
    {
        SetEnabled(true, isImmediatelly, onShowed);
        if (!string.IsNullOrEmpty(appearSound) && SoundManager.InstanceIfExist is { } sound)
            soundGuid = sound.PlaySound(appearSound, false, true);
    }

    public void Hide(bool isImmediatelly, Action? onHided)
    {
        // An early hide drops the scheduled one, which would otherwise hide the banner a second
        // time.
        CancelHide();
        onHidedNow = onHided;
        SetEnabled(false, isImmediatelly, hidden);
    }

    private void Hidden()
    {
        var onHided = onHidedNow;
        onHidedNow = null;
        onHided?.Invoke();
        if (soundGuid != Guid.Empty) SoundManager.InstanceIfExist?.StopSound(soundGuid);
        soundGuid = Guid.Empty;
    }

    /// <summary>Comes in, stays <paramref name="showDuration"/> seconds of game time, goes out.</summary>
    public void ShowAndHide(float showDuration, bool isImmediatelly, Action? onHided)
    {
        // Stored before Show, because an immediate show runs scheduleHide before it returns. The
        // stay is counted from the end of the entry: with default settings, 2 seconds gives 0.25 +
        // 2 + 0.3 = 2.55 in all.
        showDurationNow = showDuration;
        immediateAfterShow = isImmediatelly;
        onHidedAfterShow = onHided;
        Show(isImmediatelly, scheduleHide);
    }

    private void ScheduleHide()
    {
        // Keeps at most one hide pending.
        CancelHide();
        hideScheduled = true;
        Scheduler.Instance.CallWithDelay(this, hideAfterShow, showDurationNow, false);
    }

    private void CancelHide()
    {
        // Passes the same delegate instance that ScheduleHide registered; a new lambda here would
        // not match it.
        if (hideScheduled) Scheduler.InstanceIfExist?.UnscheduleMethod(this, hideAfterShow);
        hideScheduled = false;
    }

    protected override void OnDestroy()
    {
        // Stops the timer and the tweens from reaching a destroyed banner; the waiting callbacks
        // are not invoked here.
        CancelHide();
        Tweens.KillById(this);
        base.OnDestroy();
    }
}

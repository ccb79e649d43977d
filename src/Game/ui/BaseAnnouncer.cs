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

    private SchedulerTask? task;
    private Guid soundGuid;
    private bool isScaleTweenCompleted, isColorTweenCompleted;

    /// <summary>The settings every banner without its own uses.</summary>
    public static AnnouncerAnimationSettingsContainer SharedSettings { get; set; } = new();

    public AnnouncerType AnnouncerType => announcerType;
    public bool IsShowing { get; private set; }
    public bool IsHiding { get; private set; }
    public bool IsAllTweensCompleted => isScaleTweenCompleted && isColorTweenCompleted;
    public AnnouncerAnimationSettingsContainer CurrentAnimationSettings => isUseCustomSettings ? animationSettingsContainer : SharedSettings;

    public void SetEnabled(bool isEnabled, bool isImmediatelly, Action? callback)
    {
        Tweens.KillById(this);
        isScaleTweenCompleted = isColorTweenCompleted = false;
        var s = CurrentAnimationSettings;
        float fromAlpha = isEnabled ? s.minOpacityValue : s.maxOpacityValue, toAlpha = isEnabled ? s.maxOpacityValue : s.minOpacityValue;
        var fromScale = isEnabled ? s.minScaleValue : s.maxScaleValue;
        var toScale = isEnabled ? s.maxScaleValue : s.minScaleValue;
        float d = isEnabled ? s.fadeInDuration : s.fadeOutDuration;
        var opacityCurve = isEnabled ? s.inOpacityCurveValue : s.outOpacityCurveValue;
        var scaleCurve = isEnabled ? s.inScaleCurveValue : s.outScaleCurveValue;
        void Done()
        {
            callback?.Invoke();
            IsShowing = IsHiding = false;
        }
        var picture = announcerImage;
        if (picture.IsNull())
        {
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
        picture!.Transform.LocalScale = fromScale;
        picture.Color = picture.Color.WithAlpha(fromAlpha);
        float duration = MathF.Max(0.01f, d);
        void Finished(ref bool flag)
        {
            flag = true;
            if (IsAllTweensCompleted) Done();
        }
        Tweens.To(() => picture.Color, c => { if (picture.IsAlive()) picture.Color = c; }, picture.Color.WithAlpha(toAlpha), duration)
            .SetEase(opacityCurve).SetId(this).SetTarget(picture).OnComplete(() => Finished(ref isColorTweenCompleted));
        Tweens.To(() => picture.Transform.LocalScale, v => { if (picture.IsAlive()) picture.Transform.LocalScale = v; }, toScale, duration)
            .SetEase(scaleCurve).SetId(this).SetTarget(picture.GameObject).OnComplete(() => Finished(ref isScaleTweenCompleted));
    }

    public void Show(bool isImmediatelly, Action? onShowed)
    {
        SetEnabled(true, isImmediatelly, onShowed);
        if (!string.IsNullOrEmpty(appearSound) && SoundManager.InstanceIfExist is { } sound)
            soundGuid = sound.PlaySound(appearSound, false, true);
    }

    public void Hide(bool isImmediatelly, Action? onHided)
    {
        if (task is not null) Scheduler.InstanceIfExist?.UnscheduleTask(task);
        task = null;
        SetEnabled(false, isImmediatelly, () =>
        {
            onHided?.Invoke();
            if (soundGuid != Guid.Empty) SoundManager.InstanceIfExist?.StopSound(soundGuid);
            soundGuid = Guid.Empty;
        });
    }

    /// <summary>Comes in, stays <paramref name="showDuration"/> seconds of game time, goes out.</summary>
    public void ShowAndHide(float showDuration, bool isImmediatelly, Action? onHided)
        => Show(isImmediatelly, () => task = Scheduler.Instance.CallMethodWithDelay(this, () => Hide(isImmediatelly, onHided), showDuration, false));

    protected override void OnDestroy()
    {
        if (task is not null) Scheduler.InstanceIfExist?.UnscheduleTask(task);
        Tweens.KillById(this);
        base.OnDestroy();
    }
}

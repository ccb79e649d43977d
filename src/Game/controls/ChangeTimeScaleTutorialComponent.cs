using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Controls;

/// <summary>
/// Sets or tweens the tutorials' time scale, and the physics step with it, so a slowed game stays smooth; completes
/// when the new scale is reached.
/// </summary>
public class ChangeTimeScaleTutorialComponent : StartActionBombAboveCatapultTutorialComponent
{
    public float delayForStart;
    public bool isImmediately;
    public float durationFrom0to1 = 0.5f;
    public AnimationCurve animationCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public float toTimeScale;
    /// <summary>The physics step when the step first woke: the base that the slow-down scales.</summary>
    public float fixedDeltaTime;

    private bool hasChangedTime;

    public bool HasChangedTime => hasChangedTime;

    // Made with its tutorial: the step wakes and starts at a shot, in play.
    private Action? changeTime, completed;
    private Action<float>? scaleStep;

    protected override void Awake()
    {
        base.Awake();
        fixedDeltaTime = Time.FixedDeltaTime;
    }

    protected internal override void MakeStepsAhead()
    {
        changeTime ??= ChangeTime;
        completed ??= TutorialComponentWorkingComplete;
        scaleStep ??= ScaleStep;
    }

    public override void StartAnimation()
    {
        base.StartAnimation();
        Scheduler.Instance.CallWithDelay(this, changeTime ??= ChangeTime, MathF.Max(delayForStart, 0.01f), true);
    }

    private void ChangeTime()
    {
        hasChangedTime = true;
        if (isImmediately)
        {
            GameManager.SetTutorialTimeScale(toTimeScale);
            Time.FixedDeltaTime = fixedDeltaTime;
            TutorialComponentWorkingComplete();
            return;
        }
        float from = CurrentScale;
        float length = MathF.Abs(toTimeScale - from) * durationFrom0to1;
        Tweens.Value(from, toTimeScale, length, scaleStep ??= ScaleStep)
            .SetEase(animationCurve).SetUpdate(true).SetId(this).OnComplete(completed ??= TutorialComponentWorkingComplete);
    }

    private void ScaleStep(float v)
    {
        v = MathF.Max(v, 0f);
        GameManager.SetTutorialTimeScale(v);
        // At 0 the step is 0 too: the world skips physics steps then, and the drag's delay line keeps one entry.
        Time.FixedDeltaTime = fixedDeltaTime * v;
    }

    // The tutorials' own scale, not the pause's 0: a freeze that starts during a pause starts from the tutorial's value.
    private static float CurrentScale => GameManager.InstanceIfExist?.TutorialTimeScale ?? Time.TimeScale;

    protected override void OnDisable()
    {
        Tweens.Kill(this);
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        base.OnDisable();
    }

    public override void RestoreAfterAbort()
    {
        // Its tween runs in real time until the deferred destruction; the tutorial then sets the scale back.
        Tweens.Kill(this);
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
    }
}

namespace Prismfall.UI;

/// <summary>A button that dips to <see cref="PressScale"/> while pressed and comes back to <see cref="ReleaseScale"/>.</summary>
public class ScaleButton : Button
{
    /// <summary>What is scaled; the button's own transform when not set.</summary>
    public Transform? View;
    public float PressScale = 0.95f;
    public float ReleaseScale = 1f;
    /// <summary>Whether the press and release scale plays at all.</summary>
    public bool isTempScale;
    public AnimationCurve scalePressCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    public AnimationCurve scaleReleaseCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
    /// <summary>Seconds of the press scale.</summary>
    public float pressScaleDuration = 0.1f;
    /// <summary>Seconds of the release scale.</summary>
    public float releaseScaleDuration = 0.1f;

    protected override void Awake()
    {
        base.Awake();
        if (View.IsNull()) View = Transform;
    }

    protected override void OnDisable() => Tweens.Kill(this);

    protected override void PressEffect()
    {
        ScaleTo(PressScale, pressScaleDuration, scalePressCurve);
        base.PressEffect();
    }

    protected override void ReleaseEffect()
    {
        ScaleTo(ReleaseScale, releaseScaleDuration, scaleReleaseCurve);
        base.ReleaseEffect();
    }

    private void ScaleTo(float scale, float duration, AnimationCurve curve)
    {
        if (!Enabled || !isTempScale || View.IsNull()) return;
        Tweens.Kill(this);
        View!.TweenScale(scale, duration).SetEase(curve).SetId(this).SetUpdate(TweenTime.Unscaled);
    }
}

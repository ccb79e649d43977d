/*
 * Runs one number label through appearing and disappearing, while the caller times the stay
 * between them. Initialize must come first, since it stores the tier that Show and Hide take their
 * animations from. Both go through Animate, which drives SetDataAction with a tween from 0 to 1
 * and may start a delayed particle effect. One tween id, the element itself, covers both runs, so
 * a new run, Deinitialize or disabling stops the current one.
 */
using Prismfall.Engine.UI;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.UI.Localisation;

namespace Prismfall.UI;

/// <summary>One floating number label: pops in by its tier's appear animation, stays, fades by its disappear animation.</summary>
public class MicroAnnouncerElement : Behaviour
{
    public Transform? scaleTransform;
    public Graphic? affectedAlphaGraphic;
    public Transform? effectTransform;
    public Text? textLabel;

    private MicroAnnouncerSettings.Settings? currentSettings;

    public float StayDelay { get; set; }
    public MicroAnnouncerSettings.Settings? CurrentSettings => currentSettings;

    public void Initialize(MicroAnnouncerSettings.Settings settings, int percentValue)
    {
        currentSettings = settings;
        StayDelay = settings.standDuration;
        if (textLabel.IsAlive())
        {
            // An empty format prints the bare number, the same in every culture; otherwise the
            // number is filled into the format through localisation.
            textLabel!.Value = string.IsNullOrEmpty(settings.format)
                ? percentValue.ToString(System.Globalization.CultureInfo.InvariantCulture)
                : LocalisationManager.Format(settings.format, [percentValue]);
            textLabel.FontSize = settings.fontSize;
            textLabel.Color = settings.fontColor;
        }
    }

    public void Show(Action? onShowedCallback)
    {
        // Without a tier there is nothing to animate, but the callback still runs, because callers
        // chain the stay and the hiding on it.
        if (currentSettings is null) { onShowedCallback?.Invoke(); return; }
        Animate(currentSettings.appearSettings, onShowedCallback);
    }

    public void Hide(Action? onHidedCallback)
    {
        if (currentSettings is null) { onHidedCallback?.Invoke(); return; }
        Animate(currentSettings.dissappearSettings, onHidedCallback);
    }

    public void Animate(MicroAnnouncerSettings.AnimationSettings settings, Action? onCompleteCallback)
    {
        // Stops an appear run still going, so it can't write scale and alpha against the disappear
        // run.
        Tweens.KillById(this);
        // The longer span sets the run's length: 0.2 and 0.5 seconds give 0.5.
        float d = MathF.Max(settings.alphaDuration, settings.scaleDuration);
        // Puts the label in its starting state now, before the tween's first update.
        SetDataAction(settings, 0f);
        Tweens.Value(0f, 1f, d, p => SetDataAction(settings, p)).SetId(this).SetTarget(this).SetEase(Ease.Linear)
            .OnComplete(() => onCompleteCallback?.Invoke());
        if (!string.IsNullOrEmpty(settings.effectName))
            Scheduler.Instance.CallMethodWithDelay(this, () =>
            {
                // The delay can outlast the label.
                if (IsDestroyed) return;
                var effect = ParticleSystemManager.InstanceIfExist?.CreateSystem(settings.effectName, false, System.Numerics.Vector3.Zero,
                    System.Numerics.Quaternion.Identity, effectTransform ?? Transform, TransformMode.Local, true);
                if (effect is null) return;
                effect.Transform.LocalScale = System.Numerics.Vector3.One;
                effect.Play(true, true);
            }, settings.effectDelay, false);
    }

    /// <summary>The state at the run's value <paramref name="x"/> (0..1): each curve at x over its own span, its factor clamped.</summary>
    public void SetDataAction(MicroAnnouncerSettings.AnimationSettings settings, float x)
    {
        float seconds = x;
        if (scaleTransform.IsAlive())
        {
            // A missing curve counts as 1, which gives the maximum value; a curve that overshoots
            // is cut to 0..1.
            float f = Math.Clamp(settings.scaleCurve?.Evaluate(MicroAnnouncerSettings.CurveArgument(seconds, settings.scaleDuration)) ?? 1f, 0f, 1f);
            scaleTransform!.LocalScale = System.Numerics.Vector3.Lerp(settings.scaleValues.minValue, settings.scaleValues.maxValue, f);
        }
        if (affectedAlphaGraphic.IsAlive())
        {
            float f = Math.Clamp(settings.alphaCurve?.Evaluate(MicroAnnouncerSettings.CurveArgument(seconds, settings.alphaDuration)) ?? 1f, 0f, 1f);
            // Replaces only the alpha, keeping the tier's font colour: from 0.2 to 1, a factor of
            // 0.5 gives 0.6.
            affectedAlphaGraphic!.Color = affectedAlphaGraphic.Color.WithAlpha(settings.alphaValues.minValue + (settings.alphaValues.maxValue - settings.alphaValues.minValue) * f);
        }
    }

    public void Deinitialize() => Tweens.KillById(this);

    protected override void OnDisable() => Tweens.KillById(this);
}

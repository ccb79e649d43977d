/*
 * Drives a completed constellation's look and its answer to a tap. PlayCompleteEffect either
 * writes the end scales and colours in one go, or starts tweens for them and schedules the back
 * effect, line effects, star one-shots and caption. Those delays all count from the same call, so
 * the order seen on screen comes from the settings, not from the order of the code. Colours are
 * written to the two materials, customBlurMaterial and createdChainMaterial, while scales are set
 * chain by chain. The tap has its own text and its own guard, tapAnimationTask, apart from the
 * completion caption.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Map;

// The completion look and the tap. Every tween carries the constellation as its id and every delayed step has it
// as its owner, so Deinitialize stops all of it at once.
public partial class Constellation
{
    /// <summary>
    /// Set by ShowCaption and cleared by DestroyCaption. It can still point at a destroyed object,
    /// which is why the property tests IsNull as well as null.
    /// </summary>
    [NonSerialized] private WorldText? caption;

    /// <summary>The completion caption while it shows.</summary>
    public WorldText? Caption => caption is not null && !caption.IsNull() ? caption : null;

    /// <summary>
    /// The completed look: at once (a constellation already complete when the map is made), or animated right after
    /// its last star was won: the back effect, the chains growing and turning gold, their glow, the line effects, the
    /// stars' one-shots with their chime, and the caption fading in and out.
    /// </summary>
    public void PlayCompleteEffect(bool isImmediately)
    {
        var s = DataStorage.Instance.ConstellationVisualSettings.CompleteSettings;
        if (isImmediately)
        {
            foreach (var chain in chains)
            {
                if (chain is null || chain.IsNull()) continue;
                // The scale goes on the renderer's transform, not the chain's, because Reposition
                // rewrites the chain's own LocalScale to stretch it between its stars.
                if (chain.meshRenderer is { } band && !band.IsNull()) band.Transform.LocalScale = s.lineScaleAnimation.endValue;
                if (chain.BlurRenderer is { } glow && !glow.IsNull()) glow.Transform.LocalScale = s.lineBlurAnimation.endValue;
            }
            SetGlow(s.gridGlowChangeColor, s.finishBeginGlowAlpha, s.finishEndGlowAlpha);
            // The colour handlers are made only after the materials carry their completed colours;
            // the animated path keeps that order by making them in OnComplete.
            BlurChainsColor = new ColorAnimateHandler(customBlurMaterial, MapLooks.GlowBeginColor, MapLooks.GlowEndColor);
            if (createdChainMaterial is not null)
            {
                createdChainMaterial.SetColor(MapLooks.BeginColor, s.endlineBeginColor);
                createdChainMaterial.SetColor(MapLooks.EndColor, s.endlineEndColor);
            }
            ChainsColor = new ColorAnimateHandler(createdChainMaterial, MapLooks.BeginColor, MapLooks.EndColor);
            return;
        }

        var scheduler = Scheduler.Instance;
        scheduler.CallMethodWithDelay(this, PlayBackEffect, s.backEffectDelay, false);

        foreach (var chain in chains)
        {
            if (chain is null || chain.IsNull()) continue;
            if (chain.meshRenderer is { } band && !band.IsNull())
            {
                var t = band.Transform;
                s.lineScaleAnimation.Play(v => t.LocalScale = v, this).SetTarget(band);
            }
            if (chain.BlurRenderer is { } glow && !glow.IsNull())
            {
                var t = glow.Transform;
                s.lineBlurAnimation.Play(v => t.LocalScale = v, this).SetTarget(glow);
            }
        }

        // One factor drives the colour and both alphas, starting from the default glow values and
        // not from what the material holds now. With a default alpha of 0.2 and a finish of 0.6, f
        // 0.5 gives 0.4; a curve that overshoots to f 1.1 gives 0.64, as nothing here clamps it.
        var glowTween = Tweens.Value(0f, 1f, s.blurLineColorDuration, f => SetGlow(
                Color.LerpUnclamped(defaultGlowStarColor, s.gridGlowChangeColor, f),
                defaultBeginGlowAlpha + (s.finishBeginGlowAlpha - defaultBeginGlowAlpha) * f,
                defaultEndGlowAlpha + (s.finishEndGlowAlpha - defaultEndGlowAlpha) * f))
            .SetDelay(s.blurLineColorDelay).SetId(this).SetTarget(this)
            .OnComplete(() => BlurChainsColor = new ColorAnimateHandler(customBlurMaterial, MapLooks.GlowBeginColor, MapLooks.GlowEndColor));
        Ease(glowTween, s.blurLineColorCurve);

        // The starting line colours are read now, before the delay, so a colour set on the
        // material during the wait is overwritten once the tween begins. White matters only
        // without a material, and then the steps write nothing.
        var lineBegin = createdChainMaterial?.GetColor(MapLooks.BeginColor) ?? Color.White;
        var lineEnd = createdChainMaterial?.GetColor(MapLooks.EndColor) ?? Color.White;
        var lineTween = Tweens.Value(0f, 1f, s.lineColorDuration, f =>
            {
                if (createdChainMaterial is null) return;
                createdChainMaterial.SetColor(MapLooks.BeginColor, Color.LerpUnclamped(lineBegin, s.endlineBeginColor, f));
                createdChainMaterial.SetColor(MapLooks.EndColor, Color.LerpUnclamped(lineEnd, s.endlineEndColor, f));
            })
            .SetDelay(s.lineColorDelay).SetId(this).SetTarget(this)
            .OnComplete(() => ChainsColor = new ColorAnimateHandler(createdChainMaterial, MapLooks.BeginColor, MapLooks.EndColor));
        Ease(lineTween, s.lineColorCurve);

        scheduler.CallMethodWithDelay(this, PlayLineEffects, s.lineEffectDelay, false);
        // The stars are checked when the delay ends, since one may have been destroyed meanwhile.
        // The chime stands outside the loop, so it plays once however many stars there are.
        scheduler.CallMethodWithDelay(this, () =>
        {
            foreach (var star in stars)
                if (star is not null && !star.IsNull()) star.PlayCompletedEffectOnce(s.starsEffectScaleMultiplier);
            SoundManager.InstanceIfExist?.PlaySound(AudioKeys.InGame.CONSTELLATION_ACTIVE, false, false);
        }, s.starsEffectDelay, false);
        scheduler.CallMethodWithDelay(this, ShowCaption, s.textShowDelay, false);
    }

    /// <summary>
    /// Changes the begin colour and both alpha factors; the material's GlowEndColor stays as it
    /// was. Without a blur material it does nothing.
    /// </summary>
    private void SetGlow(Color begin, float beginAlpha, float endAlpha)
    {
        if (customBlurMaterial is null) return;
        customBlurMaterial.SetColor(MapLooks.GlowBeginColor, begin);
        customBlurMaterial.SetFloat(MapLooks.BeginAlphaFactor, beginAlpha);
        customBlurMaterial.SetFloat(MapLooks.EndAlphaFactor, endAlpha);
    }

    private void PlayBackEffect()
    {
        var key = DataStorage.Instance.ConstellationVisualSettings.CompleteSettings.backEffectKey;
        var effect = ParticleSystemManager.Instance.PlaySystemOnce(key, Transform.Position, Quaternion.Identity, Transform, TransformMode.World);
        if (effect is not null) effect.Transform.LocalScale = Vector3.One;
    }

    private void PlayLineEffects()
    {
        var template = DataStorage.Instance.ConstellationVisualSettings.CompleteSettings.LineEffectPrefab;
        if (template is null) return;
        foreach (var chain in chains)
        {
            if (chain is null || chain.IsNull() || chain.meshRenderer is not { } band || band.IsNull()) continue;
            // Made under the chain, so the identity local rotation below turns the effect along
            // the line between the stars.
            var effect = Instantiate(template, chain.Transform);
            // Along the chain: the edge emitters lie on the chain's own axis.
            effect.Transform.Position = band.Bounds.Center;
            effect.Transform.LocalRotation = Quaternion.Identity;
            // This is the stars' distance in world units, not the band's built length, which is in
            // the chain's local units; it is 0 if either star is gone.
            effect.SetEdgeWidth(chain.BindedStarsDistance);
            effect.Play();
        }
    }

    private void ShowCaption()
    {
        var s = DataStorage.Instance.ConstellationVisualSettings.CompleteSettings;
        var template = s.TextPrefab;
        var data = Data;
        if (template is null || data is null) return;
        // A caption still showing is removed first; otherwise the field would lose its only
        // reference here and the old text would stay on screen.
        DestroyCaption();
        var text = Instantiate(template);
        text.Transform.Position = MapLooks.CaptionPosition;
        text.Transform.Rotation = Quaternion.Identity;
        // Without a localisation manager the data's CompleteText is shown as it stands.
        text.Text = Prismfall.UI.Localisation.LocalisationManager.Instance is { } texts ? texts.LocalizedStringOrSource(data.CompleteText) : data.CompleteText;
        caption = text;
        // Both fades are started here and write the same alpha, so the settings must time the
        // fade-out to begin after the fade-in ends. Each step takes the text's current colour and
        // replaces only its alpha. The caption is destroyed when the second fade finishes.
        s.fromFadeAnimation.Play(a => text.Color = text.Color.WithAlpha(a), this).SetTarget(text);
        s.toFadeAnimation.Play(a => text.Color = text.Color.WithAlpha(a), this, DestroyCaption).SetTarget(text);
    }

    // The caption has no parent: whoever stops the effect early takes it away.
    private void DestroyCaption()
    {
        if (caption is not null && !caption.IsNull()) Destroy(caption.GameObject);
        caption = null;
    }

    /// <summary>A tap on a completed constellation shows its caption (and its splash); taps during the animation are ignored.</summary>
    public void ConstellationTapZone_OnPressed()
    {
        var data = Data;
        // A task that is not null means an earlier tap is still playing. With a
        // tapAnimationDuration of 2, a tap after 1 second is dropped and one after 3 seconds plays
        // again.
        if (data is null || !data.IsComplete || tapAnimationTask is not null) return;
        var settings = globalMapSettings ?? DataStorage.Instance.ConstellationOnGlobalMapSettings;
        // The tap fades constellationInfoText, not the caption made by ShowCaption, so it leaves
        // that field alone.
        if (constellationInfoText is { } text && !text.IsNull())
            settings.textAlphaAnimation.Play(a => text.Color = text.Color.WithAlpha(a), this).SetTarget(text);
        if (splashEffectRoot is not null && !string.IsNullOrEmpty(settings.backgroundEffectKey))
        {
            var splash = ParticleSystemManager.Instance.PlaySystemOnce(settings.backgroundEffectKey, Transform.Position, Quaternion.Identity, Transform, TransformMode.World);
            if (splash is not null) splash.Transform.LocalScale = Vector3.One;
        }
        // The guard is lifted by this timer alone, not by the fade or splash ending, so a duration
        // shorter than the fade lets a new tap start a second fade over the first.
        tapAnimationTask = Scheduler.Instance.CallMethodWithDelay(this, () => tapAnimationTask = null, settings.tapAnimationDuration, false);
    }

    /// <summary>
    /// A missing curve leaves the tween with the ease it already has.
    /// </summary>
    private static void Ease(Tween tween, AnimationCurve? curve)
    {
        if (curve is not null) tween.SetEase(curve);
    }
}

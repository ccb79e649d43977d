/*
 * Holds the two ends of a banner's opacity and scale, with the curves and durations between them.
 * BaseAnnouncer.SetEnabled reads the fields directly: a show runs from the min values to the max
 * with the in curves, a hide runs back with the out curves.
 */
using System.Numerics;

namespace Prismfall.UI;

/// <summary>The shared look of the praise banners' coming and going.</summary>
[Serializable]
public sealed class AnnouncerAnimationSettingsContainer
{
    public AnimationCurve? inOpacityCurveValue;
    public AnimationCurve? outOpacityCurveValue;
    public float minOpacityValue;
    public float maxOpacityValue = 1f;
    public float fadeInDuration = 0.25f;
    public float fadeOutDuration = 0.3f;
    public AnimationCurve? inScaleCurveValue;
    public AnimationCurve? outScaleCurveValue;
    /// <summary>
    /// One number fills all three axes, so the picture starts at 0.6 of full size.
    /// </summary>
    public Vector3 minScaleValue = new(0.6f);
    public Vector3 maxScaleValue = Vector3.One;
    public float scaleInDuration = 0.25f;
    public float scaleOutDuration = 0.3f;

    public float FadeInDuration => fadeInDuration;
    public float FadeOutDuration => fadeOutDuration;
    public float ScaleInDuration => scaleInDuration;
    public float ScaleOutDuration => scaleOutDuration;
}

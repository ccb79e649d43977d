namespace Prismfall.UI;

/// <summary>How the main buttons bounce while shown: one bounce to <see cref="endScale"/> along the curve, then a rest.</summary>
public sealed class BounceUiSettings
{
    /// <summary>Scale at the curve's value 1 (the start scale is the button's own).</summary>
    public float endScale = 1.06f;
    /// <summary>Bounce factor over 0..1 of one bounce.</summary>
    public AnimationCurve? bounceCurve;
    /// <summary>Seconds of one bounce.</summary>
    public float bounceCurveDuration = 0.6f;
    /// <summary>Seconds of rest after each bounce.</summary>
    public float bounceDelay = 1.4f;
}

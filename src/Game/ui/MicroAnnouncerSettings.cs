using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.UI;

/// <summary>The tiers of the small floating number labels: size, colour, format, timing and animation per tier.</summary>
[Serializable]
public sealed class MicroAnnouncerSettings
{
    [Serializable]
    public sealed class AnimationSettings
    {
        /// <summary>Seconds the scale curve spans; 0 puts the curve at its end at once.</summary>
        public float scaleDuration;
        public AnimationCurve? scaleCurve;
        public MinMaxVector3 scaleValues = new(Vector3.One, Vector3.One);
        /// <summary>Seconds the alpha curve spans; 0 puts the curve at its end at once.</summary>
        public float alphaDuration;
        public AnimationCurve? alphaCurve;
        public MinMaxFloat alphaValues = new(1f, 1f);
        public string effectName = string.Empty;
        public float effectDelay;
    }

    [Serializable]
    public sealed class Settings
    {
        public int fontSize = 40;
        public Color fontColor = Color.White;
        public string format = string.Empty;
        public int minShownValue;
        public float showDelay;
        public AnimationSettings appearSettings = new();
        public float standDuration;
        public AnimationSettings dissappearSettings = new();
    }

    public List<Settings> microAnnouncerSettings = new();
    public float delayForShuriken;
    public float destroyAnnouncerDelay;

    /// <summary>The tier with the greatest minimum not above the value (the first of equals); none below every tier.</summary>
    public Settings? GetProperty(int currentValue)
    {
        Settings? best = null;
        foreach (var tier in microAnnouncerSettings)
            if (tier is not null && tier.minShownValue <= currentValue && (best is null || tier.minShownValue > best.minShownValue)) best = tier;
        return best;
    }

    /// <summary>
    /// The curve's argument at <paramref name="x"/> seconds of a span of <paramref name="duration"/>: a span of 0 (or
    /// less) is over at once, so nothing is ever divided by zero.
    /// </summary>
    public static float CurveArgument(float x, float duration) => duration > 0f ? x / duration : 1f;
}

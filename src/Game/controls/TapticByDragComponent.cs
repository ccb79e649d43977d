/*
 * Ticks the device as the drag factor crosses percentage thresholds. CustomUpdate remembers the
 * previous factor and lets CheckSingleVibrationByDragFactor look for a threshold between it and
 * the current one. The order of entries matters: the first one crossed ends the search, so an
 * update ticks at most once.
 */
using Prismfall.Fx;

namespace Prismfall.Controls;

/// <summary>A vibration each time the pull crosses one of the authored percentages, up or down.</summary>
public class TapticByDragComponent : CatapultFactorByDragComponent
{
    public const float DELTA_VALUE_COEFFICIENT = 0.01f;
    public const float TickCooldown = 0.1f;

    [Serializable]
    public sealed class TapticTypeByFactor
    {
        public int dragPercent;
        public VibrationType vibrationType;

        public TapticTypeByFactor() { }

        public TapticTypeByFactor(int dragPercent, VibrationType vibrationType)
        {
            this.dragPercent = dragPercent;
            this.vibrationType = vibrationType;
        }
    }

    public TapticTypeByFactor[] tapticTypeByDragFactorIOS = Array.Empty<TapticTypeByFactor>();
    public TapticTypeByFactor[] tapticTypeByDragFactorAndroid = Array.Empty<TapticTypeByFactor>();
    private float prevFrameDragValue;

    public void CustomUpdate(float dragFactor, float deltaTime, CatapultState state)
    {
        if (MathUtil.Approximately(dragFactor, 0f))
        {
            // A slack pull clears the memory without a check, so a jump from 0.6 straight to 0
            // ticks nothing.
            prevFrameDragValue = 0f;
            return;
        }
        if (state is not (CatapultState.Hiding or CatapultState.Animated)) CheckSingleVibrationByDragFactor(dragFactor);
        // Stored in the skipped states too, so leaving them does not report thresholds passed
        // meanwhile.
        prevFrameDragValue = dragFactor;
    }

    /// <summary>The first threshold crossed since the last frame, or null; ticks it when its type is not None.</summary>
    public TapticTypeByFactor? CheckSingleVibrationByDragFactor(float current)
    {
        float prev = prevFrameDragValue;
        if (MathUtil.Approximately(current, prev)) return null;
        const float eps = float.Epsilon;
        for (int i = 0; i < tapticTypeByDragFactorAndroid.Length; i++)
        {
            var entry = tapticTypeByDragFactorAndroid[i];
            float p = entry.dragPercent * DELTA_VALUE_COEFFICIENT;
            // An entry of 50 gives p = 0.5. Landing exactly on p counts as not yet above it: 0.45
            // to 0.5 is silent and 0.5 to 0.55 ticks, while falling from 0.55 to 0.5 ticks at
            // once.
            bool rising = prev < current && current - p >= eps && prev - p <= eps;
            bool falling = prev > current && prev - p >= eps && current - p <= eps;
            if (!rising && !falling) continue;
            // A crossed entry of type None still ends the search, so it silences later entries
            // crossed in the same update.
            if (entry.vibrationType != VibrationType.None)
                VibrationManager.Instance.PlayVibration(entry.vibrationType, 0f, 0f, TickCooldown);
            return entry;
        }
        return null;
    }
}

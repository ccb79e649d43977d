namespace Prismfall.Fx;

/// <summary>How long an authored animation runs, on which curve, after which delay.</summary>
[Serializable]
public class CommonAnimation
{
    /// <summary>Seconds the animation runs.</summary>
    public float duration;
    /// <summary>Easing over normalised time 0..1; values outside 0..1 overshoot. None runs linearly.</summary>
    public AnimationCurve? curve;
    /// <summary>Seconds before it starts.</summary>
    public float delay;

    /// <summary>When the animation is over, counted from its start call: what callers schedule the next step by.</summary>
    public virtual float Time => duration + delay;

    /// <summary>Applies the record's timing to a new tween, identified by its owner so the owner can kill it.</summary>
    internal static Tween Apply(Tween tween, float delay, AnimationCurve? curve, object? handler)
    {
        tween.SetDelay(delay).SetId(handler);
        if (handler is EngineObject owner) tween.SetTarget(owner);
        return curve is null ? tween.SetEase(Ease.Linear) : tween.SetEase(curve);
    }
}

namespace Prismfall.Fx;

/// <summary>An authored fade: from which alpha to which, how long, on which curve, after which delay.</summary>
[Serializable]
public class AlphaAnimation
{
    public float beginValue;
    public float endValue;
    /// <summary>Seconds the animation runs.</summary>
    public float duration;
    public AnimationCurve? curve;
    /// <summary>Seconds before it starts.</summary>
    public float delay;

    public virtual float Time => duration + delay;

    /// <summary>Tweens from the begin to the end value through the setter, identified by the handler; the callback runs at the end.</summary>
    public Tween Play(Action<float> setter, object? handler, Action? callback = null)
    {
        var tween = CommonAnimation.Apply(Tweens.Value(beginValue, endValue, duration, setter), delay, curve, handler);
        if (callback is not null) tween.OnComplete(callback);
        return tween;
    }
}

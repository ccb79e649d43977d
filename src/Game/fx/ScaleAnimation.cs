using System.Numerics;

namespace Prismfall.Fx;

/// <summary>An authored scale animation: from which scale to which, how long, on which curve, after which delay.</summary>
[Serializable]
public class ScaleAnimation
{
    public Vector3 beginValue;
    public Vector3 endValue;
    /// <summary>Seconds the animation runs.</summary>
    public float duration;
    public AnimationCurve? curve;
    /// <summary>Seconds before it starts.</summary>
    public float delay;

    public virtual float Time => duration + delay;

    /// <summary>
    /// Tweens from the begin to the end value through the setter, identified by the handler; the object jumps to
    /// the begin value when the delay has passed, whatever it showed before. The callback runs at the end.
    /// </summary>
    public Tween Play(Action<Vector3> setter, object? handler, Action? callback = null)
    {
        var tween = CommonAnimation.Apply(Tweens.Value(beginValue, endValue, duration, setter), delay, curve, handler);
        if (callback is not null) tween.OnComplete(callback);
        return tween;
    }
}

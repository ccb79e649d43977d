namespace Prismfall.Fx;

/// <summary>An authored animation of a colour.</summary>
[Serializable]
public class ColorAnimation : CommonAnimation
{
    public Color beginValue = Color.White;
    public Color endValue = Color.White;

    /// <summary>Tweens from the begin to the end colour through the setter, identified by the handler.</summary>
    public Tween Play(Action<Color> setter, object? handler)
        => Apply(Tweens.Value(beginValue, endValue, duration, setter), delay, curve, handler);
}

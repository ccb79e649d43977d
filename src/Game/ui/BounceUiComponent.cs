using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.UI;

/// <summary>
/// A free-standing looping scale bounce. Every axis bounces between the x of the range's minimum and the x of its
/// maximum: x along its own curve when one is chosen, y and z along <see cref="animatedCurve"/>.
/// </summary>
public class BounceUiComponent : Behaviour
{
    /// <summary>Seconds before the first bounce (at least 0.01).</summary>
    public float delay;
    /// <summary>Seconds of one bounce (at least 0.01).</summary>
    public float duration = 0.5f;
    /// <summary>The start scale (minimum) and the bounce's range.</summary>
    public MinMaxVector3 scaleValue = new(Vector3.One, new Vector3(1.1f));
    /// <summary>Bounce factor over 0..1 of y and z, and of x unless x has its own.</summary>
    public AnimationCurve? animatedCurve;
    public bool isCustomCurveForHirizontal;
    /// <summary>Bounce factor of x when chosen.</summary>
    public AnimationCurve? animcationCurveForHorizontal;
    public bool isLooped = true;
    /// <summary>Bounce whenever the object is switched on.</summary>
    public bool isStartPlayAutomatically = true;

    private RectTransform? attachedRectTransform;

    public RectTransform? AttachedRectTransform => attachedRectTransform ??= GameObject.GetComponent<RectTransform>();

    public bool IsPlayed => Tweens.IsTweening(this) || Tweens.IsTweening(Transform);

    protected override void OnEnable()
    {
        if (isStartPlayAutomatically) PlayBounce();
    }

    protected override void OnDisable() => Tweens.Kill(this);

    public void PlayBounce()
    {
        Tweens.Kill(this);
        var range = scaleValue ?? MinMaxVector3.DefaultValue;
        float min = range.MinValue.X, span = range.MaxValue.X - min;
        Transform.LocalScale = range.MinValue;
        var yCurve = animatedCurve;
        var xCurve = isCustomCurveForHirizontal ? animcationCurveForHorizontal : animatedCurve;
        Tweens.Value(0f, 1f, MathF.Max(duration, 0.01f), f =>
            {
                float x = min + span * (xCurve?.Evaluate(f) ?? f);
                float y = min + span * (yCurve?.Evaluate(f) ?? f);
                Transform.LocalScale = new Vector3(x, y, y);
            })
            .SetEase(Ease.Linear).SetDelay(MathF.Max(delay, 0.01f)).SetLoops(isLooped ? -1 : 1).SetId(this).SetTarget(this);
    }

    public void StopBounce()
    {
        Tweens.Kill(this);
        Transform.LocalScale = (scaleValue ?? MinMaxVector3.DefaultValue).MinValue;
    }
}

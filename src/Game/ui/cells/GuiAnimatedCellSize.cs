using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.UI.Cells;

/// <summary>
/// Scales its element relative to its own scale at initialisation: in from begin + <see cref="localScale"/> minimum
/// to begin + maximum, out over <see cref="localOutScale"/> likewise; the factor is clamped to 0..1.
/// </summary>
public class GuiAnimatedCellSize : BaseGuiAnimatedCell
{
    /// <summary>Added to the begin scale at the start (minimum) and end (maximum) of a show.</summary>
    public MinMaxVector3 localScale = new();
    /// <summary>Added to the begin scale at the start (minimum) and end (maximum) of a hide.</summary>
    public MinMaxVector3 localOutScale = new();

    private Vector3 cachedBeginLocalScale = Vector3.One;

    protected override void TryInitialize() => cachedBeginLocalScale = Transform.LocalScale;

    protected override void TryShow(Action onShowedCallback, bool isImmediately)
        => Play(localScale, appearDuration, delay, ShowCurve, isImmediately, onShowedCallback);

    protected override void TryHide(Action onHiddenCallback, bool isImmediately)
        => Play(localOutScale, appearOutDuration, Floored(outDelay), HideCurve, isImmediately, onHiddenCallback);

    private void Play(MinMaxVector3? range, float duration, float startDelay, AnimationCurve? curve, bool isImmediately, Action callback)
    {
        range ??= MinMaxVector3.DefaultValue;
        Vector3 from = cachedBeginLocalScale + range.MinValue, to = cachedBeginLocalScale + range.MaxValue;
        Transform.LocalScale = isImmediately ? to : from;
        if (isImmediately) callback();
        else Factor(duration, startDelay, curve, f => Transform.LocalScale = Vector3.Lerp(from, to, Math.Clamp(f, 0f, 1f))).OnComplete(callback);
    }
}

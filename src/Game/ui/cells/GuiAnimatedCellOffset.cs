using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.UI.Cells;

/// <summary>
/// Moves its element by offsets from where it stood at initialisation: in from begin + <see cref="localOffset"/>
/// minimum to begin + maximum, out over <see cref="localOutOffset"/> likewise. The factor is not clamped, so a curve
/// that leaves 0..1 overshoots the positions.
/// </summary>
public class GuiAnimatedCellOffset : BaseGuiAnimatedCell
{
    /// <summary>Offsets of the show, from (minimum) and to (maximum), in local units.</summary>
    public MinMaxVector3 localOffset = new();
    /// <summary>Offsets of the hide, from (minimum) and to (maximum).</summary>
    public MinMaxVector3 localOutOffset = new();

    private Vector3 cachedBeginPosition;
    // The ends of the play under way, and its step made once: a bar moved out and in again allocates nothing.
    private Vector3 playFrom, playTo;
    private readonly Action<float> step;

    public GuiAnimatedCellOffset() => step = Step;

    public Vector3 CachedBeginPosition => cachedBeginPosition;

    public void SetInValue(MinMaxVector3 range) => localOffset = range;

    public void SetOutValue(MinMaxVector3 range) => localOutOffset = range;

    protected override void TryInitialize() => cachedBeginPosition = Transform.LocalPosition;

    protected override void TryShow(Action onShowedCallback, bool isImmediately)
        => Play(localOffset, appearDuration, delay, ShowCurve, isImmediately, onShowedCallback);

    protected override void TryHide(Action onHiddenCallback, bool isImmediately)
        => Play(localOutOffset, appearOutDuration, Floored(outDelay), HideCurve, isImmediately, onHiddenCallback);

    // At once the element goes to the range's end; animated it runs there from the range's start.
    private void Play(MinMaxVector3? range, float duration, float startDelay, AnimationCurve? curve, bool isImmediately, Action callback)
    {
        range ??= MinMaxVector3.DefaultValue;
        Vector3 from = cachedBeginPosition + range.MinValue, to = cachedBeginPosition + range.MaxValue;
        Transform.LocalPosition = isImmediately ? to : from;
        if (isImmediately)
        {
            callback();
            return;
        }
        // A play that starts over one still running (or still waiting out its delay) keeps its own ends, as the
        // earlier one reads the kept ones.
        if (Tweens.IsTweening(this))
        {
            Factor(duration, startDelay, curve, StepBetween(from, to)).OnComplete(callback);
            return;
        }
        (playFrom, playTo) = (from, to);
        Factor(duration, startDelay, curve, step).OnComplete(callback);
    }

    // Its own closure: captured in Play, the ends would be boxed at every play.
    private Action<float> StepBetween(Vector3 from, Vector3 to) => f => Transform.LocalPosition = Vector3.Lerp(from, to, f);

    private void Step(float f) => Transform.LocalPosition = Vector3.Lerp(playFrom, playTo, f);
}

using System.Numerics;
using Prismfall.Engine.UI;
using Prismfall.Framework;

namespace Prismfall.UI.Cells;

/// <summary>
/// Scales its element between absolute scales: in from <see cref="scaleValue"/> minimum to maximum, out from
/// <see cref="appearOutScaleValue"/> minimum to maximum, or back down the show range when authored the same as the show.
/// </summary>
public class GuiAnimatedCellScale : BaseGuiAnimatedCell
{
    /// <summary>Local scale at the start (minimum) and end (maximum) of a show.</summary>
    public MinMaxVector3 scaleValue = new(Vector3.Zero, Vector3.One);
    /// <summary>Local scale at the start (minimum) and end (maximum) of a hide.</summary>
    public MinMaxVector3 appearOutScaleValue = new(Vector3.One, Vector3.Zero);

    public void SetInValue(MinMaxVector3 range) => scaleValue = range;

    public void SetOutValue(MinMaxVector3 range) => appearOutScaleValue = range;

    protected override void TryShow(Action onShowedCallback, bool isImmediately)
    {
        // Layout first, so a scale read or set now is not undone by a layout pass later in the frame.
        Canvas.ForceUpdateCanvases();
        var range = scaleValue ?? MinMaxVector3.DefaultValue;
        if (isImmediately)
        {
            Transform.LocalScale = range.MaxValue;
            onShowedCallback();
            return;
        }
        Play(range.MinValue, range.MaxValue, appearDuration, Floored(delay), ShowCurve, onShowedCallback);
    }

    protected override void TryHide(Action onHiddenCallback, bool isImmediately)
    {
        Canvas.ForceUpdateCanvases();
        var show = scaleValue ?? MinMaxVector3.DefaultValue;
        var hide = appearOutScaleValue ?? MinMaxVector3.DefaultValue;
        if (isImmediately)
        {
            Transform.LocalScale = isSameAsComeIn ? show.MinValue : hide.MaxValue;
            onHiddenCallback();
            return;
        }
        var (from, to) = isSameAsComeIn ? (show.MaxValue, show.MinValue) : (hide.MinValue, hide.MaxValue);
        Play(from, to, appearOutDuration, Floored(outDelay), HideCurve, onHiddenCallback);
    }

    private void Play(Vector3 from, Vector3 to, float duration, float startDelay, AnimationCurve? curve, Action callback)
    {
        Transform.LocalScale = from;
        Tagged(Transform.TweenScale(to, duration).SetDelay(startDelay).SetEase(curve)).OnComplete(callback);
    }
}

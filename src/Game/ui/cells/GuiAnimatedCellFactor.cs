using Prismfall.Framework;

namespace Prismfall.UI.Cells;

/// <summary>
/// The fading kinds: one factor, times each target's recorded value, runs from <see cref="opacityValue"/> minimum to
/// maximum in and back out. The end is timed apart from the fade (delay, then duration), so it comes on time whatever
/// the fade's curve does.
/// </summary>
public abstract class GuiAnimatedCellFactor : BaseGuiAnimatedCell
{
    /// <summary>The targets are found under the element at initialisation instead of authored.</summary>
    public bool isFillGraphicsAutomatically = true;
    /// <summary>Factor when hidden (minimum) and shown (maximum).</summary>
    public MinMaxFloat opacityValue = new(0f, 1f);

    // Made with the cell: a cell shown again (a popup's fade, a screen's) starts its tween without allocating.
    private readonly Action<float> setFactor;

    protected GuiAnimatedCellFactor() => setFactor = SetFactor;

    private MinMaxFloat Range => opacityValue ?? new MinMaxFloat(0f, 1f);

    /// <summary>Writes the factor into every target.</summary>
    protected abstract void SetFactor(float factor);

    protected override void TryShow(Action onShowedCallback, bool isImmediately)
        => Play(Range.MinValue, Range.MaxValue, appearDuration, Floored(delay), ShowCurve, isImmediately, onShowedCallback);

    protected override void TryHide(Action onHiddenCallback, bool isImmediately)
        => Play(Range.MaxValue, Range.MinValue, appearOutDuration, Floored(outDelay), HideCurve, isImmediately, onHiddenCallback);

    private void Play(float from, float to, float duration, float startDelay, AnimationCurve? curve, bool isImmediately, Action callback)
    {
        if (isImmediately)
        {
            SetFactor(to);
            callback();
            return;
        }
        SetFactor(from);
        Tagged(Tweens.Value(from, to, duration, setFactor).SetDelay(startDelay).SetEase(curve));
        Tagged(Tweens.Sequence().AppendInterval(startDelay + duration)).OnComplete(callback);
    }
}

using System.Numerics;

namespace Prismfall.UI.Popups;

/// <summary>A spinner over everything while something loads.</summary>
public class GuiLoadingPopup : GuiPopup
{
    /// <summary>What spins.</summary>
    public Transform? rotateParentTransform;
    /// <summary>Seconds per turn.</summary>
    public float rotateDuration = 1f;

    public override void Show(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        base.Show(onFinished, isImmediately, delay);
        if (rotateParentTransform is null) return;
        // Clockwise, one turn after another, each adding to the last.
        rotateParentTransform.TweenRotate(new Vector3(0f, 0f, -360f), rotateDuration, RotateMode.FastBeyond360)
            .SetRelative().SetEase(Ease.Linear).SetLoops(-1, LoopType.Incremental).SetId(this);
    }

    public override void Hide(Action<GuiPopup>? onFinished, bool isImmediately, float delay)
    {
        Tweens.Kill(this);
        base.Hide(onFinished, isImmediately, delay);
    }
}

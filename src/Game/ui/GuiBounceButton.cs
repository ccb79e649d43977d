using Prismfall.App;
using Prismfall.UI.Cells;

namespace Prismfall.UI;

/// <summary>
/// A main button that bounces for as long as it is shown: the cell never reports its show done (it stays Showing),
/// and a hide just stops the bounce where it is (it stays Hiding).
/// </summary>
public class GuiBounceButton : BaseGuiAnimatedCell
{
    public BounceUiSettings? bounceUiSettings;

    private float startScale = 1f;

    public override void PreInitialize()
    {
        base.PreInitialize();
        bounceUiSettings = DataStorage.Instance.MainButtonsBounceSettings;
        startScale = Transform.LocalScale.X;
    }

    protected override void OnDisable()
    {
        KillTweens();
        base.OnDisable();
    }

    protected override void TryShow(Action onShowedCallback, bool isImmediately)
    {
        KillTweens();
        var settings = bounceUiSettings;
        if (settings is null) return;
        float from = startScale, to = settings.endScale;
        var curve = settings.bounceCurve;
        var bounce = Tweens.Value(0f, 1f, settings.bounceCurveDuration, f =>
        {
            float k = curve?.Evaluate(f) ?? f;
            Transform.LocalScale = new System.Numerics.Vector3(from + (to - from) * k);
        }).SetEase(Ease.Linear);
        Tweens.Sequence().Append(bounce).AppendInterval(settings.bounceDelay).SetLoops(-1, LoopType.Restart).SetId(this).SetTarget(this);
    }

    protected override void TryHide(Action onHiddenCallback, bool isImmediately) => KillTweens();
}

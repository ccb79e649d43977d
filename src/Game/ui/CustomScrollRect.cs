using Prismfall.Engine.UI;

namespace Prismfall.UI;

/// <summary>The galaxy map's scroll view: a stiffer pull past the content's edge than the standard view's.</summary>
public class CustomScrollRect : ScrollRect
{
    /// <summary>Resistance past the edge: a pull d against a view of size s moves the content by (1 − 1/(|d|·factor/s + 1))·s.</summary>
    public float elasticRubberFactor = 0.1f;

    protected override float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * elasticRubberFactor / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);
}

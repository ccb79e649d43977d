namespace Prismfall.Controls;

/// <summary>Maps the pull share to a factor between two bounds through a curve (the aim line's march speed).</summary>
public class CatapultFactorByDragComponent : Behaviour
{
    public float minFactorValue = 1f;
    public float maxFactorValue = 1f;
    public AnimationCurve? timeScaleCurve;

    public float TimeScaleFactorByDragFactor(float dragFactor)
    {
        float c = Math.Clamp(timeScaleCurve?.Evaluate(dragFactor) ?? dragFactor, 0f, 1f);
        return minFactorValue + (maxFactorValue - minFactorValue) * c;
    }
}


namespace Prismfall.Fx;

/// <summary>An authored animation of one number.</summary>
[Serializable]
public class FactorAnimation : CommonAnimation
{
    public float beginValue;
    public float endValue;
}

namespace Prismfall.Bombs;

/// <summary>The reach a volley sets on its bombs, by their origin.</summary>
[Serializable]
public sealed class AffectedRadiusInfo
{
    public BombComeInPlacement comeInPlacement;
    public float targetAffectedRadius;
}

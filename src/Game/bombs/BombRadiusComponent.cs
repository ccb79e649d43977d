namespace Prismfall.Bombs;

/// <summary>The reach of the bomb's explosion.</summary>
[Serializable]
public class BombRadiusComponent : BombComponent
{
    public float affectedRadius;

    public virtual float AffectedRadius => affectedRadius;

    public virtual void SetAffectedRadius(float value) => affectedRadius = value;
}

namespace Prismfall.Bombs;

/// <summary>The burning wick: sparks on the bomb from its creation until it goes.</summary>
[Serializable]
public sealed class BombWickEffectComponent : BombLifeEffectComponent
{
    public string wickEffectName = string.Empty;
    public Transform? wickEffectParentTransform;

    public Fx.PooledEffect WickEffect => LifeEffect;

    protected override string EffectName => wickEffectName;

    protected override Transform? EffectParent => wickEffectParentTransform;
}

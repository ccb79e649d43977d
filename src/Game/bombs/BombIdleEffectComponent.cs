namespace Prismfall.Bombs;

/// <summary>A glow that rides on the bomb for its whole life.</summary>
[Serializable]
public sealed class BombIdleEffectComponent : BombLifeEffectComponent
{
    public string idleEffectName = string.Empty;
    public Transform? effectParentTransform;

    public Fx.PooledEffect IdleEffect => LifeEffect;

    protected override string EffectName => idleEffectName;

    protected override Transform? EffectParent => effectParentTransform;
}

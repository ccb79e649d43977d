using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>The bomb starts to glow the first time it bites into the picture, and glows on while it lives.</summary>
[Serializable]
public sealed class BombIdleEffectAfterCollisionComponent : BombEventEffectComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, EnterTriangleMeshInfo?>? enterTriangleHandler;

    public static event Action<ParticleSystemHandler>? OnEffectWasPlayed;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref enterTriangleHandler, EnterTriangle, BombJoins.EnterTriangle);
    }

    protected override void ListenForTheMoment()
        => Listen(enterTriangleHandler ??= EnterTriangle, BombJoins.EnterTriangle);

    private void EnterTriangle(SimpleBomb bomb, EnterTriangleMeshInfo? info)
    {
        if (WasPlayed || !IsOwn(bomb)) return;
        PlayOnce(bomb);
        if (Effect.IsCurrent) OnEffectWasPlayed?.Invoke(Effect.Handler!);
    }
}

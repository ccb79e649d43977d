using System.Numerics;
using Prismfall.Controls;

namespace Prismfall.Bombs;

/// <summary>Lets the catapult launch this bomb.</summary>
[Serializable]
public sealed class ShotableFromCatapultComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb, Vector2>? shouldShotHandler;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref shouldShotHandler, ShouldShot, BombJoins.ShouldShot);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        Listen(shouldShotHandler ??= ShouldShot, BombJoins.ShouldShot);
    }

    private void ShouldShot(SimpleBomb bomb, Vector2 velocity)
    {
        if (IsOwn(bomb)) bomb.Shot(velocity);
    }
}

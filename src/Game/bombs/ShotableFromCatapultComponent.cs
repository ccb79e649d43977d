using System.Numerics;
using Prismfall.Controls;
using Prismfall.Engine;

namespace Prismfall.Bombs;

/// <summary>Lets the catapult launch this bomb.</summary>
[Serializable]
public sealed class ShotableFromCatapultComponent : LogicBombComponent
{
    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        Subscribe(() => Catapult.ShouldShotBomb += ShouldShot, () => Catapult.ShouldShotBomb -= ShouldShot);
    }

    private void ShouldShot(SimpleBomb bomb, Vector2 velocity)
    {
        if (IsOwn(bomb)) bomb.Shot(velocity);
    }
}

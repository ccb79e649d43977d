using Prismfall.Engine;

namespace Prismfall.Bombs;

/// <summary>A bomb that appears in place (rather than being shot) reports itself resting at once.</summary>
[Serializable]
public sealed class BombStopAfterAppearComponent : LogicBombComponent
{
    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        Subscribe(() => SimpleBomb.OnBombInitialized += BombInitialized, () => SimpleBomb.OnBombInitialized -= BombInitialized);
    }

    private void BombInitialized(SimpleBomb bomb)
    {
        if (!IsOwn(bomb)) return;
        // One report for this rest.
        SimpleBomb.OnBombInitialized -= BombInitialized;
        bomb.BombStopped();
    }
}

namespace Prismfall.Bombs;

/// <summary>A bomb that appears in place (rather than being shot) reports itself resting at once.</summary>
[Serializable]
public sealed class BombStopAfterAppearComponent : LogicBombComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb>? bombInitializedHandler;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref bombInitializedHandler, BombInitialized, BombJoins.Initialized);
    }

    public override void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        base.Initialize(mainBomb, mainRigidbody2D, mainCollider);
        Listen(bombInitializedHandler ??= BombInitialized, BombJoins.Initialized);
    }

    private void BombInitialized(SimpleBomb bomb)
    {
        if (!IsOwn(bomb)) return;
        // One report for this rest.
        StopListening();
        bomb.BombStopped();
    }
}

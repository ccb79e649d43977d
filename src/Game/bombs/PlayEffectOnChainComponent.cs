namespace Prismfall.Bombs;

/// <summary>
/// A resting bomb glows once it is part of a chain. Every stop report is a moment the chains may change, and the
/// level has recalculated them for that report before this component hears it.
/// </summary>
[Serializable]
public sealed class PlayEffectOnChainComponent : BombEventEffectComponent
{
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<SimpleBomb>? anyBombStoppedHandler;

    protected override void MakeHandlersAhead()
    {
        Ahead(ref anyBombStoppedHandler, AnyBombStopped, BombJoins.Stopped);
    }

    protected override void ListenForTheMoment()
        => Listen(anyBombStoppedHandler ??= AnyBombStopped, BombJoins.Stopped);

    private void AnyBombStopped(SimpleBomb _)
    {
        var bomb = mainBomb;
        if (WasPlayed || bomb is null || !bomb.IsInitialized || Level is not { } level || !level.IsBombOnChain(bomb)) return;
        PlayOnce(bomb);
    }
}

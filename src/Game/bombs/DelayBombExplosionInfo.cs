namespace Prismfall.Bombs;

/// <summary>One queued explosion: the bomb and the seconds left (may go negative).</summary>
public sealed class DelayBombExplosionInfo
{
    public SimpleBomb simpleBomb;
    public float delay;

    public DelayBombExplosionInfo(SimpleBomb simpleBomb, float delay)
    {
        this.simpleBomb = simpleBomb;
        this.delay = delay;
    }
}

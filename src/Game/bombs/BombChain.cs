namespace Prismfall.Bombs;

/// <summary>A link between two resting chain bombs: the bomb whose rest made it, its resting partner, and its visual.</summary>
public sealed class BombChain
{
    public SimpleBomb? firstBomb;
    public SimpleBomb? secondBomb;
    public ChainRenderer? chainRenderer;

    public BombChain(SimpleBomb? firstBomb, SimpleBomb? secondBomb, ChainRenderer? chainRenderer = null)
    {
        this.firstBomb = firstBomb;
        this.secondBomb = secondBomb;
        this.chainRenderer = chainRenderer;
    }
}

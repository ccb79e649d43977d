using Prismfall.App;
using Prismfall.Engine;

namespace Prismfall.Bombs;

/// <summary>A link between two resting chain bombs.</summary>
public sealed class BombChain
{
    public SimpleBomb? firstBomb;
    public SimpleBomb? secondBomb;

    public BombChain(SimpleBomb? firstBomb, SimpleBomb? secondBomb)
    {
        this.firstBomb = firstBomb;
        this.secondBomb = secondBomb;
    }
}

/// <summary>
/// The chains between resting chain bombs. This form holds the chain test and the chains the explosion queue walks;
/// drawing and recalculating the chains come with the chain bombs.
/// </summary>
public sealed class BombChainsController
{
    private readonly Dictionary<SimpleBomb, List<BombChain>> currentBombsChains = new();

    public Dictionary<SimpleBomb, List<BombChain>> CurrentBombsChains => currentBombsChains;

    /// <summary>Both are chain types and lie within the sum of their reaches (x and y only).</summary>
    public static bool IsChainedBombs(SimpleBomb? firstBomb, SimpleBomb? secondBomb)
    {
        if (firstBomb.IsNull() || secondBomb.IsNull()) return false;
        if (!IsChainType(firstBomb!.BombType) || !IsChainType(secondBomb!.BombType)) return false;
        var a = firstBomb.Transform.Position;
        var b = secondBomb.Transform.Position;
        float reach = firstBomb.AffectedRadius + secondBomb.AffectedRadius;
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy <= reach * reach;
    }

    /// <summary>Records a chain under both of its bombs.</summary>
    public void AddChain(SimpleBomb first, SimpleBomb second)
    {
        var chain = new BombChain(first, second);
        ListOf(first).Add(chain);
        ListOf(second).Add(chain);
    }

    private List<BombChain> ListOf(SimpleBomb bomb)
    {
        if (!currentBombsChains.TryGetValue(bomb, out var list)) currentBombsChains[bomb] = list = new List<BombChain>();
        return list;
    }

    private static bool IsChainType(BombType type)
    {
        var chained = DataStorage.ChainedBombs;
        for (int i = 0; i < chained.Count; i++) if (chained[i] == type) return true;
        return false;
    }
}

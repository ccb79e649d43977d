using Prismfall.Bombs;

namespace Prismfall.App;

/// <summary>
/// The chain operations the level calls that the chains controller does not have yet; the controller's own
/// methods take over once it has them.
/// </summary>
public static class BombChainsLevelOperations
{
    public static float DelayForEndLevelWithOnlyChainBomb(this BombChainsController chains) => 0.5f;

    public static void Initialize(this BombChainsController chains) => LevelChildParent.Create("ChainsParent");

    public static void RecalculateChains(this BombChainsController chains, List<SimpleBomb> stoppedBombs)
    {
        chains.CurrentBombsChains.Clear();
        for (int i = 0; i < stoppedBombs.Count; i++)
            for (int j = i + 1; j < stoppedBombs.Count; j++)
                if (BombChainsController.IsChainedBombs(stoppedBombs[i], stoppedBombs[j])) chains.AddChain(stoppedBombs[i], stoppedBombs[j]);
    }

    public static void RemoveChains(this BombChainsController chains) => chains.CurrentBombsChains.Clear();

    public static void RemoveChainVisual(this BombChainsController chains, SimpleBomb bomb) { }

    public static void Debug_Clear(this BombChainsController chains) => chains.CurrentBombsChains.Clear();
}

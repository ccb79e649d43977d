
namespace Prismfall.Economy;

/// <summary>The recipe of the bombs offered before a level: how many types, how many bombs each, which types by chance, and their prices' keys.</summary>
public sealed class RandomPackSettings : Asset
{
    [Serializable]
    public sealed class BombChanceInfo
    {
        public BombType bombType;
        /// <summary>0..1.</summary>
        public float chance;
    }

    public int packsCount = 3;
    public int minBombsInPack = 1;
    public int maxBombsInPack = 1;
    public List<BombChanceInfo> bombShowChances = new();
    public List<BombPriceInfo> bombPriceInfos = new();

    /// <summary>The remote key of the type's price; empty when no entry has the type.</summary>
    public string PriceKey(BombType bombType)
    {
        foreach (var info in bombPriceInfos ?? [])
            if (info is not null && info.bombType == bombType) return info.priceKey ?? string.Empty;
        return string.Empty;
    }

    public IEnumerable<BombType> BombsWithChance
    {
        get
        {
            foreach (var info in bombShowChances ?? [])
                if (info is not null) yield return info.bombType;
        }
    }
}

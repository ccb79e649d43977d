namespace Prismfall.Common;

/// <summary>Where the gem price of a bomb type is read (a remote-settings key).</summary>
[Serializable]
public class BombPriceInfo
{
    public BombType bombType;
    public string priceKey = string.Empty;
}

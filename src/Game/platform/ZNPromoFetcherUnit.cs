namespace Prismfall.Platform;

/// <summary>One promoted item: its address and what it asks of the player. The empty unit has no address and asks for a like.</summary>
[Serializable]
public sealed class ZNPromoFetcherUnit
{
    public string promoURL = string.Empty;
    public ZNPromoType promoType = ZNPromoType.Like;
}

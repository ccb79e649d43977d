/*
 * What a promoted item asks for; a new ZNPromoFetcherUnit starts as Like.
 */
namespace Prismfall.Platform;

public enum ZNPromoType
{
    Like = 0,
    Comment = 1,
    Follow = 2,
}

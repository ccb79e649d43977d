/*
 * Identifies a promotion; ZNPromoFetchManager passes its integer value to the service.
 */
namespace Prismfall.Platform;

public enum ZNPromo
{
    PriorityPromo = 0,
}

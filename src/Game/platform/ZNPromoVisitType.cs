/*
 * What became of a promoted item, sent to the service as an integer.
 */
namespace Prismfall.Platform;

public enum ZNPromoVisitType
{
    Opened = 0,
    Skipped = 1,
}

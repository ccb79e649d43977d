/*
 * Forwards promotion calls to the platform's service, adding the address and token from
 * ZNPromoFetchSettings. Initialize requests the items, PromoFetcherActiveUnit reads one from JSON,
 * and VisitActiveUnit reports a visit. Only Initialize consults the flag; the other two reach the
 * service regardless.
 */
using Prismfall.Framework.Json;

namespace Prismfall.Platform;

/// <summary>The maker's promoted items, one at a time. No flow of the game starts it.</summary>
public static class ZNPromoFetchManager
{
    public const string PeriodicalShowPlacement = "periodical_show";
    public const string ElementOpenPlacement = "element_open";

    private static bool isInitialized;

    /// <summary>
    /// Disposing a world clears the flag, so the next Initialize sends the request again.
    /// </summary>
    static ZNPromoFetchManager() => World.Disposed += _ => isInitialized = false;

    private static IPromoFetchService Service => PlatformServices.PromoFetch;

    public static bool IsInitialized => isInitialized;

    /// <summary>Asks for the items once a run; later calls send nothing.</summary>
    public static void Initialize()
    {
        if (isInitialized) return;
        Service.LinksRequest(ZNPromoFetchSettings.PriorityPromoUri, ZNPromoFetchSettings.AuthorizationToken, (int)ZNPromo.PriorityPromo);
        // Set after the request, so one that throws can be retried.
        isInitialized = true;
    }

    /// <summary>
    /// Never null: empty text or a null parse result gives a new unit, with no address.
    /// </summary>
    public static ZNPromoFetcherUnit PromoFetcherActiveUnit(string placement, ZNPromo promo)
    {
        var json = Service.ActiveUnit(placement, (int)promo);
        if (string.IsNullOrEmpty(json)) return new ZNPromoFetcherUnit();
        return JsonConvert.DeserializeObject<ZNPromoFetcherUnit>(json) ?? new ZNPromoFetcherUnit();
    }

    public static void VisitActiveUnit(ZNPromoVisitType visitType, string placement, ZNPromo promo)
        => Service.VisitActiveUnit(promo == ZNPromo.PriorityPromo ? ZNPromoFetchSettings.PriorityPromoUri : string.Empty,
            ZNPromoFetchSettings.AuthorizationToken, (int)visitType, placement, (int)promo);
}

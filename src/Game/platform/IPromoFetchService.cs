namespace Prismfall.Platform;

/// <summary>The promotion feed behind <see cref="ZNPromoFetchManager"/>: it fetches the promoted items and keeps the active one.</summary>
public interface IPromoFetchService
{
    void LinksRequest(string priorityPromoUri, string authorizationToken, int promo);

    /// <summary>The active unit of the placement as JSON; empty text for none.</summary>
    string ActiveUnit(string placement, int promo);

    void VisitActiveUnit(string priorityPromoUri, string authorizationToken, int visitType, string placement, int promo);
}

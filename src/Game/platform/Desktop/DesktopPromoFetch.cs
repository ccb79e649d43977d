using Prismfall.Framework;

namespace Prismfall.Platform.Desktop;

/// <summary>The desktop fetches no promoted items: there is never an active unit.</summary>
public sealed class DesktopPromoFetch : IPromoFetchService
{
    public void LinksRequest(string priorityPromoUri, string authorizationToken, int promo)
        => CustomDebug.Log("Promotion feed: " + (priorityPromoUri.Length == 0 ? "not configured" : "not fetched on the desktop"));

    public string ActiveUnit(string placement, int promo) => string.Empty;

    public void VisitActiveUnit(string priorityPromoUri, string authorizationToken, int visitType, string placement, int promo) { }
}

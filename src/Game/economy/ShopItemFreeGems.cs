using Prismfall.UI.Localisation;

namespace Prismfall.Economy;

/// <summary>The free-gems offer: a remote amount taken with one press, then a remote wait before it comes back.</summary>
[Serializable]
public sealed class ShopItemFreeGems : ShopItemVisualBase
{
    /// <summary>The key of the offer's wait (a stored timer).</summary>
    public static readonly string FreeGemsOfferTimerKey = "free_gems_offer_timer_key";

    public string description = string.Empty;
    public string amountRemoteKey = string.Empty;
    public string restoreScecondsKey = string.Empty;

    public string LocalizedDescription => LocalisationManager.Instance.LocalizedStringOrSource(description);

    public int Amount => FirebaseManager.GetRemoteSettingsInt(amountRemoteKey);

    public int RestoreSeconds => FirebaseManager.GetRemoteSettingsInt(restoreScecondsKey);
}

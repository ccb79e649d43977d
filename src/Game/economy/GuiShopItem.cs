using System.Numerics;
using Prismfall.Framework;
using Prismfall.UI.Cells;

namespace Prismfall.Economy;

/// <summary>A cell of the gems screen: its record and its animated parts, played by the screen.</summary>
public class GuiShopItem : Behaviour
{
    /// <summary>A cell reports that its item was taken (and whether it went well).</summary>
    public static event Action<GuiShopItem, bool>? OnItemReceived;

    public float iPhoneXScaleMultiplier = 1f;
    public List<AnimationWithDelay> animationGroups = new();
    public ShopItemVisualBase? shopItem;

    public List<AnimationWithDelay> AnimationGroups => animationGroups;

    public ShopItemVisualBase? CurrentShopItem => shopItem;

    /// <summary>Where the cell's reward starts flying.</summary>
    public virtual Vector3 BuyButtonPosition => Transform.Position;

    public virtual void Initialize(ShopItemType shopItemType, string parentLayerName, int parentLayerOrder)
    {
        var record = ShopManager.Instance.ShopItemByType(shopItemType);
        if (record is not null) shopItem = record as ShopItemVisualBase;
        if (!CommonUtility.IsMonobrowDevice) return;
        if (MathF.Abs(iPhoneXScaleMultiplier) < 1e-6f) CustomDebug.Log("iPhoneXScaleMultiplier for cell is " + iPhoneXScaleMultiplier + ". Check it out");
        Transform.LocalScale *= iPhoneXScaleMultiplier;
    }

    public virtual void Deinitialize() { }

    protected void ItemWasReceived(bool success) => OnItemReceived?.Invoke(this, success);
}

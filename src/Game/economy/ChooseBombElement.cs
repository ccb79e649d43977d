using Prismfall.Fx;
using Prismfall.UI;

namespace Prismfall.Economy;

/// <summary>One bomb type offered by a popup, with its idle effect and the canvases that follow the popup's order.</summary>
public class ChooseBombElement : Behaviour
{
    /// <summary>What an offered bomb costs; 2 carries no cost of these offers.</summary>
    public enum CostType
    {
        None = 0,
        Gems = 1,
    }

    public BombType bombType;
    public IdleEffectInfo idleEffectInfo = new();
    public List<DynamicCanvasOrderChanger> overrideCanvasesInfo = new();
    /// <summary>Bombs offered.</summary>
    public int count;

    public BombType BombType => bombType;

    public int Count => count;

    public void PlayEffect(int additionSortingOrder) => idleEffectInfo?.CreateAndPlayEffect(additionSortingOrder);

    public void UpdateSortingOrder(int uiOrder)
    {
        idleEffectInfo?.UpdateSortingOrder(uiOrder);
        foreach (var changer in overrideCanvasesInfo)
            changer?.UpdateSortingOrder(uiOrder);
    }

    protected override void OnDisable() => idleEffectInfo?.StopEffect();
}

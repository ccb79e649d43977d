
namespace Prismfall.Economy;

/// <summary>The flying image of one item type and its scale at the two ends of the blend.</summary>
[Serializable]
public sealed class ItemToMoveInfo
{
    public MoveItemsToLabelController.ItemType itemType;
    public Transform? graphicsTransform;
    public float minScaleValue = 0.5f;
    public float maxScaleValue = 1f;
}

using Prismfall.Framework;

namespace Prismfall.Economy;

/// <summary>How reward items fly to the header's counter: spacing, flight time, how many at most, paths, alpha and scale.</summary>
[Serializable]
public sealed class MoveToLabelSettings
{
    /// <summary>Seconds between two items; the counter counts up over this times the items flown.</summary>
    public float delayBetweenItems = 0.08f;
    public float flyDuration = 0.7f;
    public int maxItemsFlyCount = 10;
    public AnimationCurve? xMoveCurve;
    public AnimationCurve? yMoveCurve;
    /// <summary>Alpha at the start (min) and the end (max) of a flight.</summary>
    public MinMaxFloat opacityValue = new(1f, 1f);
    public AnimationCurve? opacityCurve;
    /// <summary>Flight progress to the blend between the item's two scales.</summary>
    public AnimationCurve? scaleCurve;
    /// <summary>Seconds an arrived item stays before it is destroyed.</summary>
    public float delayBeforeDestroy = 1f;
    public ItemToMoveInfo[] movedItemInfos = [];
}

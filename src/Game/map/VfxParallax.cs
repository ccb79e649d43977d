namespace Prismfall.Map;

/// <summary>How far the three star fields follow the current object while a map transition runs (1 moves with it).</summary>
[Serializable]
public class VfxParallax
{
    public float frontStars = 1f;
    public float frontSmallStars = 1f;
    public float middleStars = 1f;
}

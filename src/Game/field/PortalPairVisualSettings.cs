namespace Prismfall.Field;

/// <summary>The look of the pair whose index in the level's list is <see cref="pairOrder"/>.</summary>
[Serializable]
public sealed class PortalPairVisualSettings
{
    public int pairOrder;
    /// <summary>The idle effect of both portals.</summary>
    public string effectName = string.Empty;
    /// <summary>The tint of both portals' rims and swirls, so the two ends of a pair read as one.</summary>
    public Color color = Color.White;
}

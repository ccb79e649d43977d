namespace Prismfall.Common;

/// <summary>The kind of an obstacle: it picks the template and how bombs react to it. Stored in level data.</summary>
public enum ObstacleType
{
    None = 0,
    Wall = 1,
    Sticky = 2,
    DestructibleSticky = 3,
}

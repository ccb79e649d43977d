namespace Prismfall.Bombs;

/// <summary>The small sign on a bomb that tells its ability at a glance.</summary>
public enum BombEmblem
{
    None = 0,
    /// <summary>A plain blast: a spark.</summary>
    Spark = 1,
    /// <summary>Splits into three when it goes off: three dots.</summary>
    Trio = 2,
    /// <summary>Drops small bombs as it slows: a chevron over a dot.</summary>
    Drops = 3,
    /// <summary>Cuts the picture: a blade's eye in the shuriken.</summary>
    Blade = 4,
    /// <summary>Fires a volley: a fan of dots.</summary>
    Spray = 5,
    /// <summary>Links into chains: a ring.</summary>
    Link = 6,
    /// <summary>Placed by the level: a ring pinned at its centre.</summary>
    Pin = 7,
}

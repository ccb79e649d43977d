namespace Prismfall.Map;

/// <summary>Why the map screen is shown: after a completed constellation, or opened from the result screen to look.</summary>
public enum MapTransitionType
{
    None = 0,
    BetweenConstellations = 1,
    MapObserve = 2,
}

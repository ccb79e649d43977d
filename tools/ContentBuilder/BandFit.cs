namespace Prismfall.ContentBuilder;

/// <summary>How a level's wins over its runs stand against its band (<see cref="BandVerdict"/>).</summary>
public enum BandFit
{
    /// <summary>The share of wins lies in the band.</summary>
    Inside,

    /// <summary>The share lies outside the band but the interval still reaches it: more runs tell.</summary>
    Edge,

    TooHard,
    TooEasy,
}

namespace Prismfall.Economy;

// A stand-in until the economy replaces it: the gems balance the header shows, held in memory.

public partial class StatisticsManager
{
    /// <summary>The player's gems.</summary>
    public int Gems { get; set; }
}

namespace Prismfall.ContentBuilder;

/// <summary>
/// Whether a level's wins over its runs fit its band. A run count of tens cannot pin the win rate to a few percent, so
/// the wins are read as an interval: a level is too hard only when even the interval's top stays under the band, too
/// easy when even its bottom stays over it. Each side is a one-sided 95 % bound (Wilson's score interval at z 1.645),
/// so a level truly inside its band is called outside on one given side in about one check in twenty.
/// </summary>
public static class BandVerdict
{
    private const double Z = 1.645;

    /// <summary>The interval of the true win rate (0..1) that <paramref name="wins"/> of <paramref name="runs"/> allow.</summary>
    public static (double Low, double High) Interval(int wins, int runs)
    {
        if (runs <= 0) return (0.0, 1.0);
        double p = (double)wins / runs, z2 = Z * Z;
        double centre = (p + z2 / (2 * runs)) / (1 + z2 / runs);
        double half = Z * Math.Sqrt(p * (1 - p) / runs + z2 / (4.0 * runs * runs)) / (1 + z2 / runs);
        return (Math.Max(0.0, centre - half), Math.Min(1.0, centre + half));
    }

    public static BandFit Of(int wins, int runs, int minPercent, int maxPercent)
    {
        double share = runs == 0 ? 0.0 : 100.0 * wins / runs;
        if (share >= minPercent && share <= maxPercent) return BandFit.Inside;
        var (low, high) = Interval(wins, runs);
        // A hair of rounding: 100 % sits on a band whose top is 100 exactly.
        if (high * 100.0 < minPercent - 1e-9) return BandFit.TooHard;
        if (low * 100.0 > maxPercent + 1e-9) return BandFit.TooEasy;
        return BandFit.Edge;
    }

    /// <summary>A level passes when its wins are consistent with its band: inside it, or at its edge.</summary>
    public static bool Passes(BandFit fit) => fit is BandFit.Inside or BandFit.Edge;
}

using Prismfall.ContentBuilder;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>The band check's reading of a level's wins, and the tuner's choice of bombs from how each run ended.</summary>
public sealed class BandVerdictTests
{
    [Theory]
    [InlineData(10, 10, 95, 100, BandFit.Inside)]
    [InlineData(16, 20, 80, 100, BandFit.Inside)]   // the band's edges belong to it
    [InlineData(9, 10, 95, 100, BandFit.Edge)]      // one lost run in ten cannot tell 90 % from 95 %
    [InlineData(10, 10, 60, 85, BandFit.Edge)]
    [InlineData(0, 0, 60, 85, BandFit.Edge)]        // no runs tell nothing
    [InlineData(17, 20, 95, 100, BandFit.TooHard)]
    [InlineData(72, 80, 95, 100, BandFit.TooHard)]
    [InlineData(20, 20, 60, 85, BandFit.TooEasy)]
    public void WinsAreReadAsAnIntervalAgainstTheBand(int wins, int runs, int min, int max, BandFit expected)
    {
        Assert.Equal(expected, BandVerdict.Of(wins, runs, min, max));
        Assert.Equal(expected is BandFit.Inside or BandFit.Edge, BandVerdict.Passes(expected));
    }

    private const int N = PlayCheck.NeverCleared;

    // Margins: bombs left unused at the win, or minus the spares a lost run needed to clear it.
    [Theory]
    [InlineData(new[] { -2, -1, 0, 1, 2, 3, 4, 5 }, 60, 85, -10, 10, 0)]    // 6 of 8 won already sits at 75 %
    [InlineData(new[] { -2, -1, 0, 1, 2, 3, 4, 5 }, 95, 100, -10, 10, 2)]   // two more bombs win them all
    [InlineData(new[] { 5, 6, 7, 8 }, 60, 85, -10, 10, -6)]                 // six fewer leave three of four won
    [InlineData(new[] { -9, -8, -7, -6 }, 95, 100, -10, 3, 0)]              // the cap cannot reach a win: no change
    [InlineData(new[] { N, 0, 0, 0 }, 95, 100, -10, 10, 0)]                 // a run never cleared is lost at any count
    [InlineData(new[] { -3 }, 95, 100, 5, 2, 0)]                            // no room at all
    public void TuningPicksTheCountNearestTheBandsMiddle(int[] margins, int min, int max, int lowest, int highest, int expected)
        => Assert.Equal(expected, PlayCheck.TunedChange(margins, (min, max), lowest, highest));
}

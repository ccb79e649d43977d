using Prismfall.ContentBuilder;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>A seed replays a run: the content builder's bot plays the same level twice in one process and gets the same game.</summary>
[Trait("Category", "Playthrough")]
public sealed class SeededReplayTests
{
    // Level 4 loads the green bomb first and has a second one in its shuffled pool, level 6 a blue one: the bomb
    // order, the abilities and every later shot follow from the seed alone.
    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    public void TheSameSeedPlaysTheSameLevelTheSameWay(int level)
    {
        var first = PlayCheck.PlayOnce(level, 3);
        var second = PlayCheck.PlayOnce(level, 3);
        Assert.Equal(first, second);
    }
}

/*
 * Checks the static GameRandom: the range of its draws, and that draws made inside Aside leave the
 * main sequence untouched yet still replay from the seed. Every test seeds with InitState first,
 * because the generator's state is shared.
 */
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Core;

public sealed class GameRandomTests
{
    [Fact]
    public void ValuesAndFloatRangesStayInsideTheirBounds()
    {
        GameRandom.InitState(99);
        float max = 0f, rangeMax = float.MinValue;
        for (int i = 0; i < 20000; i++)
        {
            max = MathF.Max(max, GameRandom.Value);
            rangeMax = MathF.Max(rangeMax, GameRandom.Range(2f, 3f));
        }
        // The largest of 20000 draws must come within 0.01 of the upper bound without passing it;
        // InRange accepts the bound itself.
        Assert.InRange(max, 0.99f, 1f);
        Assert.InRange(rangeMax, 2.99f, 3f);
    }

    [Fact]
    public void DrawsSetAsideLeaveTheSequenceWhereItWasEvenNested()
    {
        GameRandom.InitState(7);
        float first = GameRandom.Value, second = GameRandom.Value;
        GameRandom.InitState(7);
        Assert.Equal(first, GameRandom.Value);
        using (GameRandom.Aside())
        {
            _ = GameRandom.Range(0, 100);
            using (GameRandom.Aside()) _ = GameRandom.Value;
            // Drawn after the inner scope has closed but still inside the outer one: if the inner
            // one ended the setting aside, this would use up the value expected as second.
            _ = GameRandom.Value;
        }
        Assert.Equal(second, GameRandom.Value);
    }

    [Fact]
    public void ASeedReplaysTheDrawsSetAsideToo()
    {
        GameRandom.InitState(7);
        float first;
        using (GameRandom.Aside()) first = GameRandom.Value;
        using (GameRandom.Aside()) _ = GameRandom.Value;
        GameRandom.InitState(7);
        // Two values were already drawn aside, so unless InitState also rewinds that sequence this
        // would be the third one and not first.
        using (GameRandom.Aside()) Assert.Equal(first, GameRandom.Value);
    }
}

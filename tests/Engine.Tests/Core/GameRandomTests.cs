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
        Assert.InRange(max, 0.99f, 1f);
        Assert.InRange(rangeMax, 2.99f, 3f);
    }
}

using Prismfall.Engine.Raylib;

namespace Prismfall.Game.Tests.Desktop;

public sealed class TextureMipmapsTests
{
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(2048, 1024, 12)]
    [InlineData(1, 8, 4)]
    [InlineData(5, 3, 3)]
    public void ATextureHasLevelsDownToOneTexel(int width, int height, int levels)
        => Assert.Equal(levels, TextureMipmaps.LevelCount(width, height));

    /// <summary>Each level follows the last, a block's halves rounded up; a side one texel long is not halved.</summary>
    [Theory]
    // 4 x 2, two channels: two blocks, then one.
    [InlineData(4, 2, 2, new byte[] { 0, 10, 1, 20, 255, 0, 255, 0, 2, 30, 2, 40, 255, 0, 254, 255 },
        new byte[] { 0, 10, 1, 20, 255, 0, 255, 0, 2, 30, 2, 40, 255, 0, 254, 255, 2, 25, 255, 64, 129, 45 })]
    // 1 x 4: only the height halves.
    [InlineData(1, 4, 1, new byte[] { 0, 3, 100, 200 }, new byte[] { 0, 3, 100, 200, 2, 150, 76 })]
    // 3 x 1: the odd column is left out of the level below.
    [InlineData(3, 1, 1, new byte[] { 10, 11, 99 }, new byte[] { 10, 11, 99, 11 })]
    public void TheLevelsFollowTheFirstInOneBuffer(int width, int height, int channels, byte[] top, byte[] expected)
    {
        var chain = TextureMipmaps.Chain(top, width, height, channels, out int levels);
        Assert.Equal(TextureMipmaps.LevelCount(width, height), levels);
        Assert.Equal(expected, chain);
    }
}

namespace Prismfall.Engine.Tests.Rendering;

public sealed class Color32Tests
{
    /// <summary>
    /// A channel is clamped to 0..1 and rounded to the nearest byte, whatever it holds, and lands in its own place
    /// (the four are converted at once).
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 255)]
    [InlineData(-0.25f, 0)]
    [InlineData(3f, 255)]
    [InlineData(0.2f, 51)]
    [InlineData(0.5f, 128)]
    [InlineData(0.498f, 127)]
    [InlineData(0.9999f, 255)]
    [InlineData(0.001f, 0)]
    [InlineData(0.003f, 1)]
    [InlineData(float.NaN, 0)]
    [InlineData(float.PositiveInfinity, 255)]
    [InlineData(float.NegativeInfinity, 0)]
    [InlineData(1e30f, 255)]
    [InlineData(-1e30f, 0)]
    public void EachChannelIsClampedAndRoundedInItsOwnPlace(float value, int expected)
    {
        for (int channel = 0; channel < 4; channel++)
        {
            var c = new Color(0.1f, 0.3f, 0.6f, 0.8f);
            if (channel == 0) c.R = value;
            if (channel == 1) c.G = value;
            if (channel == 2) c.B = value;
            if (channel == 3) c.A = value;
            var b = Color32.FromColor(c);
            byte[] want = [26, 77, 153, 204];
            want[channel] = (byte)expected;
            Assert.Equal(want, new[] { b.R, b.G, b.B, b.A });
            Assert.Equal(Color32.Multiply(Color32.White, c), b);
        }
    }
}

/*
 * Checks when LutSource.Changed reports a curve or gradient as changed. Every test asks about a
 * new source twice, expecting true and then false, so the value as first made is the baseline. One
 * edit follows, and the next answer tells whether it was noticed. A call also takes in what it was
 * shown, which is why asking again straight after gives false and why the order of the calls
 * matters.
 */
namespace Prismfall.Engine.Tests.Particles;

public sealed class LutSourceTests
{
    /// <summary>
    /// The index is the key's time, so Curve(1f, 2f) has keys (0, 1) and (1, 2).
    /// </summary>
    private static AnimationCurve Curve(params float[] values)
    {
        var keys = new Keyframe[values.Length];
        for (int i = 0; i < values.Length; i++) keys[i] = new Keyframe(i, values[i]);
        return new AnimationCurve(keys);
    }

    // Each edit is made to a source already seen; only "none" leaves it as it was.
    [Theory]
    [InlineData("none", false)]
    [InlineData("key value in place", true)]
    [InlineData("new keys, same values", false)]
    [InlineData("a key moved from one curve to the other", true)]
    [InlineData("mode", true)]
    [InlineData("multiplier", true)]
    [InlineData("constant", true)]
    [InlineData("curve removed", true)]
    [InlineData("negative zero", true)]
    public void ACurveReadsAsChangedExactlyWhenSomethingInItChanged(string edit, bool changed)
    {
        var source = new LutSource();
        var c = new MinMaxCurve(2f, Curve(1f, 2f), Curve(3f));
        Assert.True(source.Changed(c));
        Assert.False(source.Changed(c));
        switch (edit)
        {
            case "key value in place": c.CurveMax!.Keys[0].Value = 4f; break;
            // The curve is a new object with equal keys, so the answer has to come from contents,
            // not references.
            case "new keys, same values": c.CurveMin = Curve(1f, 2f); break;
            // Read in a row, the keys stay (0, 1), (1, 2), (0, 3); only the border between the two
            // curves moves, so the lengths must count too.
            case "a key moved from one curve to the other": c.CurveMin = Curve(1f); c.CurveMax = new AnimationCurve(new Keyframe(1f, 2f), new Keyframe(0f, 3f)); break;
            case "mode": c.Mode = MinMaxCurveMode.Curve; break;
            case "multiplier": c.Multiplier = 3f; break;
            case "constant": c.ConstantMin = 1f; break;
            case "curve removed": c.CurveMin = null; break;
            // -0f == 0f is true for floats, so an ordinary comparison would miss this edit.
            case "negative zero": c.ConstantMax = -0f; break;
        }
        Assert.Equal(changed, source.Changed(c));
        Assert.False(source.Changed(c));
    }

    [Theory]
    [InlineData(2, 12)] // short keys move to the long ones' storage
    [InlineData(12, 2)]
    [InlineData(12, 13)]
    public void AnEditInPlaceShowsWhateverTheCurvesLength(int before, int after)
    {
        var source = new LutSource();
        var c = new MinMaxCurve(1f, Curve(new float[before]));
        Assert.True(source.Changed(c));
        c.CurveMax = Curve(new float[after]);
        Assert.True(source.Changed(c));
        Assert.False(source.Changed(c));
        // The last key goes from 0 to 1, which a check of only the leading keys would miss.
        c.CurveMax.Keys[^1].Value = 1f;
        Assert.True(source.Changed(c));
        Assert.False(source.Changed(c));
    }

    [Theory]
    [InlineData("none", false)]
    [InlineData("colour key in place", true)]
    [InlineData("alpha key in place", true)]
    [InlineData("colour", true)]
    [InlineData("second gradient", true)]
    [InlineData("alpha keys removed", true)]
    public void AGradientReadsAsChangedExactlyWhenSomethingInItChanged(string edit, bool changed)
    {
        var source = new LutSource();
        var g = new MinMaxGradient(Gradient.Between(Color.White, Color.Black));
        Assert.True(source.Changed(g));
        Assert.False(source.Changed(g));
        switch (edit)
        {
            case "colour key in place": g.GradientMax!.ColorKeys[1].Time = 0.5f; break;
            case "alpha key in place": g.GradientMax!.AlphaKeys[0].Alpha = 0.5f; break;
            case "colour": g.ColorMin = Color.Red; break;
            // This equals GradientMax in content, so only its presence in the other slot can show.
            case "second gradient": g.GradientMin = Gradient.Between(Color.White, Color.Black); break;
            case "alpha keys removed": g.GradientMax!.AlphaKeys = null!; break;
        }
        Assert.Equal(changed, source.Changed(g));
        Assert.False(source.Changed(g));
    }
}

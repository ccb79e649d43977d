/*
 * Checks the functions that shape values over time: animation curves, named easings and colour
 * gradients. Most tests evaluate one at points whose result can be worked out by hand, including
 * the ends, positions beyond them, and empty inputs. Others cover the curve as data, through key
 * order, JSON and cloning, and its use as the ease of a tween stepped by a headless host.
 */
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Tweening;

public sealed class CurveTests
{
    public static TheoryData<float, float> HermiteCases => new()
    {
        // keys (0, 0, out 0) and (1, 1, in 0): 3s^2 - 2s^3
        { 0f, 0f }, { 0.25f, 0.15625f }, { 0.5f, 0.5f }, { 0.75f, 0.84375f }, { 1f, 1f },
        // outside the keys the ends hold
        { -3f, 0f }, { 5f, 1f },
    };

    [Theory]
    [MemberData(nameof(HermiteCases))]
    public void EaseInOutIsTheHermiteSmoothstep(float t, float expected)
        => Assert.Equal(expected, AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(t), 5);

    [Fact]
    public void TangentsAndSegments()
    {
        // The line climbs from 2 to 6 over two seconds, a slope of 2, so t = 1 gives 4 and t = 1.5
        // gives 5.
        var linear = AnimationCurve.Linear(0f, 2f, 2f, 6f);
        Assert.Equal(4f, linear.Evaluate(1f), 5);
        Assert.Equal(5f, linear.Evaluate(1.5f), 5);

        // (0,0) out 1, (2,0) in -1: h10·dt·m0 + h11·dt·m1 at s = 0.5 → 0.125·2·1 + (-0.125)·2·(-1) = 0.5
        var hump = new AnimationCurve(new Keyframe(0f, 0f, 0f, 1f), new Keyframe(2f, 0f, -1f, 0f));
        Assert.Equal(0.5f, hump.Evaluate(1f), 5);

        // three keys: the middle segment is found
        var three = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 10f), new Keyframe(3f, 20f));
        // t = 2 is half way between the keys at 1 and 3, so the result lies midway between 10 and
        // 20. At t = 1, where two segments meet, the key's own value must come out.
        Assert.Equal(15f, three.Evaluate(2f), 4);
        Assert.Equal(10f, three.Evaluate(1f), 5);
    }

    [Fact]
    public void InfiniteTangentHoldsTheLeftValue()
    {
        // An infinite tangent on either side of a segment turns it into a step: the out tangent of
        // the left key here, the in tangent of the right key below. The new value starts exactly
        // at the right key.
        var step = new AnimationCurve(new Keyframe(0f, 1f, 0f, float.PositiveInfinity), new Keyframe(1f, 5f));
        Assert.Equal(1f, step.Evaluate(0.99f));
        Assert.Equal(5f, step.Evaluate(1f));
        var stepIn = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 5f, float.NegativeInfinity, 0f));
        Assert.Equal(1f, stepIn.Evaluate(0.5f));
    }

    [Fact]
    public void WeightsOfAThirdMatchTheUnweightedCurveAndZeroWeightsGiveALine()
    {
        var plain = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f), new Keyframe(1f, 1f, -1f, 0f));
        var third = new AnimationCurve(new Keyframe(0f, 0f, 0f, 2f, 1f / 3f, 1f / 3f), new Keyframe(1f, 1f, -1f, 0f, 1f / 3f, 1f / 3f));
        // Steps of 0.125 are exact in binary, so the loop does reach t = 1 and compares nine
        // points.
        for (float t = 0f; t <= 1f; t += 0.125f)
            Assert.Equal(plain.Evaluate(t), third.Evaluate(t), 4);

        // control points on the ends: the Bezier is the straight line whatever the tangents
        var line = new AnimationCurve(new Keyframe(0f, 0f, 0f, 5f, 0f, 0f), new Keyframe(1f, 1f, 5f, 0f, 0f, 0f));
        Assert.Equal(0.3f, line.Evaluate(0.3f), 4);

        // only one side weighted: the other keeps its third
        var half = new AnimationCurve(new Keyframe(0f, 0f) { WeightedMode = WeightedMode.Out, OutWeight = 1f / 3f }, new Keyframe(1f, 1f));
        Assert.Equal(0.5f, half.Evaluate(0.5f), 4);

        // heavy weights pull the middle towards the flat tangents: steeper in the middle than the plain smoothstep
        var heavy = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f, 0.9f, 0.9f), new Keyframe(1f, 1f, 0f, 0f, 0.9f, 0.9f));
        Assert.Equal(0.5f, heavy.Evaluate(0.5f), 4);
        Assert.True(heavy.Evaluate(0.25f) < AnimationCurve.EaseInOut(0f, 0f, 1f, 1f).Evaluate(0.25f));
    }

    [Fact]
    public void CurveIsPlainDataAndEmptyCurvesAreSafe()
    {
        // With no keys there is nothing to blend, and the result is 0 rather than an exception.
        Assert.Equal(0f, new AnimationCurve().Evaluate(0.5f));
        var c = new AnimationCurve();
        c.AddKey(1f, 3f);
        // Added after the key at time 1 but found first: AddKey keeps the keys ordered by time.
        c.AddKey(0f, 1f);
        Assert.Equal(0f, c.Keys[0].Time);
        var json = System.Text.Json.JsonSerializer.Serialize(c, Resources.JsonOptions);
        var back = System.Text.Json.JsonSerializer.Deserialize<AnimationCurve>(json, Resources.JsonOptions)!;
        Assert.Equal(c.Evaluate(0.4f), back.Evaluate(0.4f));
        var copy = c.Clone();
        // Changes a key inside the copy; the source must keep its 1, so a clone may not share its
        // keys.
        copy.Keys[0].Value = 100f;
        Assert.Equal(1f, c.Keys[0].Value);
    }

    [Fact]
    public void CurveEaseDrivesATween()
    {
        using var host = new HeadlessHost(0.1f);
        float v = 0f;
        var curve = new AnimationCurve(new Keyframe(0f, 0f, 0f, 0f), new Keyframe(0.5f, 1.5f), new Keyframe(1f, 1f));
        Tweens.To(() => v, x => v = x, 10f, 1f).SetEase(curve);
        // Five steps of 0.1 s reach the middle of the one-second tween, where the curve is 1.5, so
        // the value is 1.5 * 10 = 15. The later five bring it back to the target.
        host.Step(5);
        Assert.Equal(15f, v, 3); // curve values above 1 overshoot
        host.Step(5);
        Assert.Equal(10f, v, 3);
    }

    /// <summary>
    /// The points are easy to work out: InOutQuad at 0.25 is 2 * 0.25 * 0.25 = 0.125, OutCubic at
    /// 0.5 is 1 - 0.125 = 0.875, and 1 / 2.75 is where OutBounce first touches 1.
    /// </summary>
    [Theory]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.OutQuad, 0.5f, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InCubic, 0.5f, 0.125f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBounce, 1f / 2.75f, 1f)]
    [InlineData(Ease.Linear, 0.3f, 0.3f)]
    public void EasesAtKnownPoints(Ease ease, float t, float expected)
        => Assert.Equal(expected, Easing.Evaluate(ease, t), 4);

    [Fact]
    public void EveryEaseStartsAtZeroAndEndsAtOne()
    {
        foreach (Ease e in Enum.GetValues<Ease>())
        {
            // Exact comparison: a tween must start and finish on its very end values, with no
            // rounding left over. The loop takes in any ease added to the enum later.
            Assert.Equal(0f, Easing.Evaluate(e, 0f));
            Assert.Equal(1f, Easing.Evaluate(e, 1f));
            Assert.False(float.IsNaN(Easing.Evaluate(e, 0.37f)), e.ToString());
        }
        // An ease may leave the range 0 to 1 on the way; OutBack goes past the target before it
        // settles.
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
    }

    [Fact]
    public void GradientBlendsColourAndAlphaKeysApart()
    {
        var g = new Gradient();
        // The alpha keys end at 0.5 while the colour keys run to 1, so each list has to find its
        // own pair of keys. At 0.25 alpha is already half gone, though the colour is only a
        // quarter of the way to blue.
        g.SetKeys(new[] { new GradientColorKey(Color.Red, 0f), new GradientColorKey(Color.Blue, 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0f, 0.5f) });
        var mid = g.Evaluate(0.5f);
        Assert.Equal(0.5f, mid.R, 4);
        Assert.Equal(0.5f, mid.B, 4);
        Assert.Equal(0f, mid.A, 4);
        Assert.Equal(0.5f, g.Evaluate(0.25f).A, 4);
        // Outside the keys the nearest one holds, for colour and alpha separately: blue with alpha
        // 0 on the right, opaque red on the left.
        Assert.Equal(Color.Blue.WithAlpha(0f), g.Evaluate(2f));
        Assert.Equal(Color.Red, g.Evaluate(-1f));
        var empty = new Gradient();
        // With both lists empty the gradient falls back to opaque white.
        empty.SetKeys(Array.Empty<GradientColorKey>(), Array.Empty<GradientAlphaKey>());
        Assert.Equal(Color.White, empty.Evaluate(0.3f));
    }
}

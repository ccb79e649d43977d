using System.Numerics;
using Prismfall.Controls;

namespace Prismfall.Game.Tests.Controls;

public sealed class ShotFormulaTests
{
    private const float Tan30 = 0.57735026f;

    [Theory]
    [InlineData(90f, 1f, 0f, 1000f)]
    [InlineData(0f, 0.5f, 500f, 0f)]
    [InlineData(45f, 1f, 707.1068f, 707.1068f)]
    [InlineData(180f, 0.25f, -250f, 0f)]
    public void TheVelocityIsTheMaximumForceTimesTheForceAlongTheAngle(float angle, float force, float x, float y)
    {
        var v = Catapult.ShotVelocity(angle, force, 1000f);
        Assert.Equal(x, v.X, 2);
        Assert.Equal(y, v.Y, 2);
    }

    [Theory]
    // r = 0.05 / 0.25 = 0.2
    [InlineData(0.6f, 0.4f, 0.7f)]
    [InlineData(0.1f, 0.4f, 0.4f)]
    [InlineData(0.2f, 0.4f, 0.4f)]
    [InlineData(1f, 0.4f, 1f)]
    [InlineData(1.3f, 0.4f, 1f)]
    public void TheForceRunsFromTheWeakestShotAtTheMinimumPullToOneAtTheFullPull(float factor, float minForce, float expected)
    {
        Assert.Equal(expected, CatapultDragController.ShotForce(factor, 0.05f * 1080f, 0.25f * 1080f, minForce), 4);
    }

    public static TheoryData<Vector2, float, float, Vector2> ClampCases => new()
    {
        // Toward the upper right: onto the right edge ray, keeping the horizontal offset.
        { new Vector2(1f, 1f), 2f, 30f, new Vector2(1f, -Tan30) },
        // Toward the upper left: onto the left edge ray.
        { new Vector2(-1f, 1f), 2f, 30f, new Vector2(-1f, -Tan30) },
        // Exactly horizontal to the right: onto the edge ray, not snapped to the centre.
        { new Vector2(1f, 0f), 2f, 30f, new Vector2(1f, -Tan30) },
        { new Vector2(-1f, 0f), 2f, 30f, new Vector2(-1f, -Tan30) },
        // Inside the downward cone: kept.
        { new Vector2(0.3f, -1.5f), 2f, 30f, new Vector2(0.3f, -1.5f) },
        { new Vector2(0f, -1f), 2f, 30f, new Vector2(0f, -1f) },
        // Below the edge but too flat: dropped onto the ray.
        { new Vector2(1.5f, -0.2f), 2f, 30f, new Vector2(1.5f, -1.5f * Tan30) },
        // Far out: the horizontal offset is limited to the full pull length along the ray.
        { new Vector2(5f, 3f), 2f, 30f, new Vector2(2f * 0.8660254f, -2f * 0.8660254f * Tan30) },
        // At the centre itself.
        { Vector2.Zero, 2f, 30f, Vector2.Zero },
    };

    [Theory]
    [MemberData(nameof(ClampCases))]
    public void TheSpringClampKeepsThePullInTheDownwardCone(Vector2 offset, float maxLength, float angleOffset, Vector2 expected)
    {
        var centre = new Vector2(10f, -600f);
        var p = CatapultSpringController.Clamp(centre + offset, centre, maxLength, angleOffset) - centre;
        Assert.Equal(expected.X, p.X, 3);
        Assert.Equal(expected.Y, p.Y, 3);
    }

    [Theory]
    [InlineData(0.1f, 0.02f, 5)]
    [InlineData(0.1f, 0.03f, 3)]
    [InlineData(0.1f, 0f, 1)]
    [InlineData(0f, 0.02f, 1)]
    public void TheDelayLineSpansTheAimingTimeInPhysicsStepsAndNeverDividesByAZeroStep(float time, float step, int expected)
        => Assert.Equal(expected, CatapultDragController.DelayLineLength(time, step));
}

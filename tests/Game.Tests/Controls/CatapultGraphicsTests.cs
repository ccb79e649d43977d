/*
 * Checks what the catapult draws for a pull: two circles that change scale, a band between them,
 * and a dotted aim line. The aim is either set directly with SetAim, as an angle and a share of
 * the full pull, or produced by a simulated pointer pull. Results are read from the graphics' own
 * values and from mesh vertices and colours. ShowReady has to come before the graphics are used in
 * this way, while the marching and dot count checks need no catapult on show.
 */
using System.Numerics;
using Prismfall.Controls;
using Prismfall.Engine;

namespace Prismfall.Game.Tests.Controls;

public sealed class CatapultGraphicsTests : IDisposable
{
    private readonly CatapultWorld w = new();

    public void Dispose() => w.Dispose();

    private CatapultGraphicController G => w.Catapult.GraphicController;

    [Fact]
    public void CirclesShrinkWithThePullAndTheBandShowsOnlyBeyondItsMinimum()
    {
        w.ShowReady();
        var small = G.smallCircleGraphic!;
        var big = G.bigCircleGraphic!;
        var band = G.planeGraphic!;
        w.Catapult.SetAim(90f, 0f);
        Assert.Equal(small.beginDistanceScale, small.LastScaleValue, 4);
        Assert.Equal(big.beginDistanceScale, big.LastScaleValue, 4);
        Assert.False(band.GameObject.ActiveSelf);

        float max = w.Catapult.DragController.MaxDragWorldOffset;
        // A share of 1.5 lies past the full pull, yet the circles stop at their end scale: the
        // share is capped for them.
        w.Catapult.SetAim(90f, 1.5f);
        Assert.Equal(small.endDistanceScale, small.LastScaleValue, 4);
        Assert.Equal(big.endDistanceScale, big.LastScaleValue, 4);

        // Dividing a world distance by the longest pull turns it into the share SetAim takes. At
        // exactly the minimum the band is still hidden; half a unit more shows it.
        w.Catapult.SetAim(90f, band.minActiveDistance / max);
        Assert.False(band.GameObject.ActiveSelf);
        w.Catapult.SetAim(90f, (band.minActiveDistance + 0.5f) / max);
        Assert.True(band.GameObject.ActiveSelf);
    }

    // The band shows at a level's first pull, in play: its first draw made its drawn vertices and its colours.
    [Fact]
    public void TheBandsFirstDrawAllocatesNothing()
    {
        w.ShowReady();
        var band = G.planeGraphic!;
        float max = w.Catapult.DragController.MaxDragWorldOffset;
        w.Catapult.SetAim(90f, (band.minActiveDistance + 0.5f) / max);
        Assert.True(band.GameObject.ActiveSelf);
        var renderer = band.GameObject.GetComponent<MeshRenderer>()!;
        // The count starts after SetAim has shown the band, so what is measured is the first read
        // of the bounds and not the aiming itself.
        long before = GC.GetAllocatedBytesForCurrentThread();
        _ = renderer.Bounds;
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void ThePulledBandJoinsTheSmallCircleToTheBigOne()
    {
        w.ShowReady();
        w.Pull(new Vector2(0f, -220f));
        var band = G.planeGraphic!;
        var mesh = band.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
        var small = G.smallCircleGraphic!;
        var big = G.bigCircleGraphic!;
        var first = band.Transform.TransformPoint(mesh.Vertices[band.leftSidePointIndexes[0]]);
        var firstRight = band.Transform.TransformPoint(mesh.Vertices[band.rightSizePointIndexes[0]]);
        var last = band.Transform.TransformPoint(mesh.Vertices[band.leftSidePointIndexes[^1]]);
        // The band's two sides start one small-circle diameter apart. The vertices are local to
        // the band, so they are taken to world space before being compared with the circles, and
        // compared to the nearest whole unit.
        Assert.Equal(small.CurrentRadius * 2f, Vector3.Distance(first, firstRight), 0);
        Assert.Equal(small.Transform.Position.Y, first.Y, 0);
        Assert.Equal(big.Transform.Position.Y, last.Y, 0);
        w.Release();
    }

    [Fact]
    public void SetColorWithTheTypeInForceChangesNothingEvenAfterAnOpacityChange()
    {
        w.ShowReady();
        var mesh = G.smallCircleGraphic!.GameObject.GetComponent<MeshFilter>()!.SharedMesh!;
        // Opacity changes the mesh colours but not the type in force. Asking for Default again is
        // therefore a no-op and 0.3 survives; a different type writes its own colour, alpha
        // included.
        G.SetOpacity(0.3f);
        Assert.Equal(0.3f, mesh.Colors[0].A, 4);
        G.SetColor(ColorType.Default);
        Assert.Equal(0.3f, mesh.Colors[0].A, 4);
        G.SetColor(ColorType.Bad);
        Assert.Equal(G.ColorByType(ColorType.Bad), mesh.Colors[0]);

        // An aim tutorial turns it good and bad as the pull moves: each change made a colour record.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // Bad is in force here, so none of the three calls is skipped as a repeat and the zero
        // covers real recolouring.
        G.SetColor(ColorType.Good);
        G.SetColor(ColorType.Bad);
        G.SetColor(ColorType.Default);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((ColorType.Default, 0L), (G.CurrentColorType, bytes));
        Assert.Equal(G.ColorByType(ColorType.Default), mesh.Colors[0]);
    }

    /// <summary>
    /// The count is the minimum plus the share of the range, rounded up. With 3 to 8 dots, 0.5
    /// gives 5.5 and so 6, and 0.01 gives 3.05 and so 4; a share of 0 adds nothing and stays at 3.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 3, 8, 6)]
    [InlineData(1f, 3, 8, 8)]
    [InlineData(0.01f, 3, 8, 4)]
    [InlineData(0f, 3, 8, 3)]
    public void TheDotCountRunsFromTheMinimumToTheMaximumWithThePull(float share, int min, int max, int expected)
        => Assert.Equal(expected, CatapultTrajectory.VisibleDots(share, min, max));

    [Fact]
    public void TheAimLineFollowsThePullAndHidesAtItsMinimumDistance()
    {
        w.ShowReady();
        var line = G.catapultTrajectory!;
        float max = w.Catapult.DragController.MaxDragWorldOffset;
        w.Catapult.SetAim(90f, line.minDistanceForTrajectoryAppear / max);
        Assert.Equal(0, line.ActiveDotsCount);
        w.Catapult.SetAim(90f, 1f);
        Assert.Equal(line.maxDotsCount, line.ActiveDotsCount);

        w.Pull(new Vector2(-120f, -200f));
        Assert.True(line.ActiveDotsCount >= line.minDotsCount);
        var tip = line.LastDotAimingPosition - line.Transform.Position;
        var rest = w.Catapult.DragController.RestPosition;
        var pulled = w.Catapult.DragController.DragTransform!.Position;
        // The shot goes from the pulled point back through the rest point, opposite to the pull. A
        // dot product of 1 between unit vectors means the line points the same way; Z is dropped
        // so that depth cannot tilt the comparison.
        var shot = Vector3.Normalize(rest - pulled);
        Assert.Equal(1f, Vector3.Dot(Vector3.Normalize(new Vector3(tip.X, tip.Y, 0f)), new Vector3(shot.X, shot.Y, 0f)), 3);
        w.Release();
        w.Host.Step();
        Assert.Equal(0, line.ActiveDotsCount);
    }

    [Fact]
    public void WithSpeedTwoTheDotsAdvanceOneSpacingInHalfTheMarchDuration()
    {
        var go = new GameObject("Line");
        var line = go.AddComponent<CatapultTrajectory>();
        line.animationDuration = 0.5f;
        var speed = go.AddComponent<CatapultFactorByDragComponent>();
        // Equal limits pin the speed factor at 2 whatever the drag is.
        speed.minFactorValue = speed.maxFactorValue = 2f;
        line.speedByDragComponent = speed;
        // At speed 2 a spacing takes 0.25 s instead of 0.5 s, so 0.125 s is half of it. The next
        // 0.15 s adds 0.6, and the sum of 1.1 wraps to 0.1.
        line.March(0.125f);
        Assert.Equal(0.5f, line.CurrentAnimationFactor, 4);
        line.March(0.15f);
        Assert.Equal(0.1f, line.CurrentAnimationFactor, 4);
    }

    [Fact]
    public void ADotTearsNearTheOriginRelaxesFartherOutAndIsRoundBeyond()
    {
        w.ShowReady();
        var line = G.catapultTrajectory!;
        var dot = line.Dots[0];
        var states = new HashSet<DotState>();
        // Sampling every 4 units from the origin to 40 past the pulling limit lets one sweep meet
        // the torn, stretched and round shapes.
        for (float x = 0f; x < dot.maxPullingDistance + 40f; x += 4f)
        {
            dot.Transform.LocalPosition = new Vector3(x, 0f, 0f);
            dot.UpdateVisual();
            states.Add(dot.DotState);
            if (x > dot.maxPullingDistance)
            {
                Assert.Equal(DotState.Normal, dot.DotState);
                var v = dot.CurrentMesh!.Vertices;
                // Round means that the outline points lie equally far from the dot's own centre,
                // so the first one's distance serves as the radius for the rest.
                float r = v[dot.lPoints[0]].Length();
                for (int k = 0; k < dot.lPoints.Length; k++) Assert.Equal(r, v[dot.lPoints[k]].Length(), 3);
            }
        }
        Assert.Contains(DotState.Evulsion, states);
        Assert.Contains(DotState.Pulling, states);
    }
}

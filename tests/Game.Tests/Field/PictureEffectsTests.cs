/*
 * Plays a picture's wave, shine, fly-offs, idle flashes and node stars in a headless host, and
 * compares positions, delays, colours and counts with values worked out in each test. Tests that
 * need a picture build their own PictureWorld.Grid, with a callback that puts in the settings
 * under test, and move time on only through the host's Step calls. The flight tests drive a
 * MeshAnimatingController on a bare GameObject, either by setting its progress directly or by
 * letting time run. Visuals gives a known wave curve, and QuickFlashes adds a short fixed idle
 * delay to it.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Game.Tests.Framework;

namespace Prismfall.Game.Tests.Field;

/// <summary>The picture's looks in play: the wave, idle flashes, fly-offs and the fly-off allowance.</summary>
public sealed class PictureEffectsTests
{
    private static MeshVisualSettings Visuals(Action<MeshVisualSettings>? tune = null)
    {
        var s = new MeshVisualSettings();
        // The curve rises from 0 to 1 at half time and falls back to 0. The zero at the end is
        // what lets the wave test expect triangles back exactly where they started.
        s.waveMeshSettings.curve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f), new Keyframe(1f, 0f));
        // Runs last, so a caller can override anything set here, the curve included.
        tune?.Invoke(s);
        return s;
    }

    /// <summary>
    /// A triangle's delay is its extra distance over the nearest one, divided by speedCoefficient
    /// and then by diagonalSpeed, so the second case must halve the delays of the first.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    public void TheWaveStartsEachTriangleByItsDistanceFromTheNearest(float diagonalSpeed, float duration)
    {
        var visuals = Visuals(s =>
        {
            s.waveMeshSettings.diagonalSpeed = diagonalSpeed;
            s.waveMeshSettings.duration = duration;
        });
        using var w = PictureWorld.Grid(10, 10, m => m.visualSettings = visuals);
        var wave = w.Mesh.MeshWaveController!;
        wave.PlayWaveAnimation(null);
        var centre = w.Mesh.Transform.Position;
        var triangles = w.Mesh.CurrenteMeshTriangles;
        // Distance is taken in X and Y only; depth plays no part in the delay.
        float D(MeshTriangle t) => Vector2.Distance(new(t.Transform.Position.X, t.Transform.Position.Y), new(centre.X, centre.Y));
        float dmin = triangles.Min(D);
        float maxDelay = 0f;
        foreach (var t in triangles)
        {
            float expected = (D(t) - dmin) / wave.speedCoefficient / diagonalSpeed;
            Assert.Equal(expected, wave.MeshTriangleAnimationDatas[t].delay, 5);
            maxDelay = MathF.Max(maxDelay, expected);
        }
        // The farthest triangle starts last and still needs a full run, so the wave lasts the
        // longest delay plus one duration.
        Assert.Equal(maxDelay + duration, wave.WaveDuration, 5);

        // Every triangle comes back to rest where it started.
        var start = triangles.Select(t => t.Transform.LocalPosition).ToList();
        w.Host.StepSeconds(wave.WaveDuration + 0.3f);
        // The positions are compared without a tolerance, so a triangle left even slightly off its
        // place fails. The extra 0.3 s above lets the last run finish.
        Assert.Equal(start, triangles.Select(t => t.Transform.LocalPosition).ToList());
    }

    [Fact]
    public void AWaveOverTrianglesAtOneDistanceLastsOneRun()
    {
        // Two triangles of one cell, both the same distance from the cell's centre.
        using var w = PictureWorld.Grid(1, 1, m => m.visualSettings = Visuals());
        var wave = w.Mesh.MeshWaveController!;
        // With both distances equal to the minimum, the delay is 0 / speed = 0, and the wave is
        // just the 0.5 s duration that Visuals leaves at its default.
        wave.PlayWaveAnimation(null);
        Assert.All(wave.MeshTriangleAnimationDatas.Values, d => Assert.Equal(0f, d.delay, 4));
        Assert.Equal(0.5f, wave.WaveDuration, 4);
    }

    /// <summary>
    /// The shine's mesh is drawn only while its ring may light the picture (200 by 200 about the centre: its corners
    /// 141 away, the ring 1400 across the sweep and 120 wide): not in the delay before the sweep, nor once the ring
    /// has grown past the corners; the sweep itself runs on to its end.
    /// </summary>
    [Fact]
    public void TheShineIsDrawnOnlyWhileItsRingCanReachThePicture()
    {
        using var w = PictureWorld.Grid(10, 10, m => m.visualSettings = Visuals());
        var shine = w.Mesh.ShinedMesh!;
        var renderer = shine.currentMeshRenderer!;
        shine.StartShine(0.1f);
        Assert.False(renderer.Enabled);
        float corner = MathF.Sqrt(2f) * 100f;
        int drawn = 0, restedPast = 0;
        while (shine.IsShining)
        {
            // The step may be the one that ends the sweep. The material is still read after it,
            // and the resting branch below checks IsShining again for that reason.
            w.Host.Step();
            float ring = shine.CurrentMaterial!.GetFloat(ShinedMesh.DefaultProgressProperty) * 1400f;
            // The ring's inner edge is 120 behind its front, so it clears the corner at about 141
            // + 120 = 261. At progress 0.1 the front is at 140 and the mesh must be drawn; at 0.2
            // it is at 280, the inner edge at 160, and it must not be. Progress up to 0.001 and a
            // band of 2 units past the corner are left unchecked, as the switch may fall on either
            // frame there.
            if (ring > 1.4f && ring - 120f < corner) { Assert.True(renderer.Enabled, $"ring at {ring}"); drawn++; }
            else if (ring - 120f > corner + 2f && shine.IsShining) { Assert.False(renderer.Enabled, $"ring at {ring}"); restedPast++; }
        }
        // Guards against a loop that passed without ever reaching one of the two branches.
        Assert.True(drawn > 0 && restedPast > 0);
        Assert.False(renderer.Enabled);
        Assert.Null(shine.CurrentMesh);
    }

    /// <summary>
    /// A direction between 30 and 60 degrees may be mirrored to the left as 180 minus the angle,
    /// which gives 120 to 150. Anything outside these two ranges fails.
    /// </summary>
    [Fact]
    public void FlyOffsGoUpToBothSidesOfTheDirectionRange()
    {
        using var host = new HeadlessHost();
        var settings = new TriangleAnimationSettings { randomFromDirectionAngle = 30f, randomToDirectionAngle = 60f, animationDistance = 100f, animateDuration = 0.1f };
        int right = 0, left = 0;
        for (int i = 0; i < 400; i++)
        {
            var go = new GameObject("Piece");
            var controller = new MeshAnimatingController();
            controller.Initialize(i, settings);
            var begin = go.Transform.Position;
            controller.AnimateMesh(go.Transform, null, null);
            // Setting the factor to 1 puts the piece at the end of its flight at once, so the host
            // never has to step.
            controller.CurrentAnimateFactor = 1f;
            var d = go.Transform.Position - begin;
            Assert.Equal(MeshAnimatingController.ZOffset, d.Z, 3);
            float angle = MathF.Atan2(d.Y, d.X) * 180f / MathF.PI;
            if (angle is >= 30f - 0.01f and <= 60f + 0.01f) right++;
            else if (angle is >= 120f - 0.01f and <= 150f + 0.01f) left++;
            else Assert.Fail($"angle {angle}");
            // The flight was started but never played out, so its tweens are ended before the next
            // piece is made.
            controller.KillTweens();
        }
        // An even choice gives about 200 of 400 on each side, with a standard deviation of 10, so
        // the bounds allow five deviations either way.
        Assert.InRange(right, 150, 250);
        Assert.Equal(400, right + left);
    }

    /// <summary>
    /// Both angle limits are 90, and 180 - 90 is 90 again, so the choice of side cannot change the
    /// result.
    /// </summary>
    [Fact]
    public void AFlightWithoutCurvesMovesTurnsScalesAndFadesLinearly()
    {
        using var host = new HeadlessHost();
        var settings = new TriangleAnimationSettings
        {
            randomFromDirectionAngle = 90f, randomToDirectionAngle = 90f, animationDistance = 200f,
            randomFromRotation = new Vector3(0f, 0f, 80f), randomToRotation = new Vector3(0f, 0f, 80f),
            randomFromScale = 0.5f, randomToScale = 0.5f, endAlpha = 0f,
        };
        var go = new GameObject("Piece");
        var mesh = new Mesh("piece") { Vertices = new Vector3[3], Colors = [Color.White, Color.White, Color.White] };
        var controller = new MeshAnimatingController();
        controller.Initialize(0, settings);
        controller.AnimateMesh(go.Transform, mesh, null);
        // A quarter of the way: 200 * 0.25 = 50 up, 80 * 0.25 = 20 degrees, scale 1 - 0.5 * 0.25 =
        // 0.875 and alpha 1 - 0.25 = 0.75.
        controller.CurrentAnimateFactor = 0.25f;
        Assert.Equal(50f, go.Transform.Position.Y, 3);
        Assert.Equal(20f, go.Transform.EulerAngles.Z, 2);
        Assert.Equal(0.875f, go.Transform.LocalScale.X, 4);
        Assert.All(mesh.Colors, c => Assert.Equal(0.75f, c.A, 4));
    }

    [Fact]
    public void AFlightEndsOnceAndCallsBack()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Piece");
        var controller = new MeshAnimatingController();
        controller.Initialize(0, new TriangleAnimationSettings { animateDuration = 0.2f });
        int calls = 0;
        controller.AnimateMesh(go.Transform, null, () => calls++);
        // Runs five times the flight's length, so a second callback after the end would be counted
        // too.
        host.StepSeconds(1f);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// The weights 1, 2, 1 give running sums 1, 3, 4, and the first sum not below the draw wins. A
    /// draw equal to a sum still belongs to that entry: 3 gives 1, while 3.5 gives 2.
    /// </summary>
    [Theory]
    [InlineData(0f, 0)]
    [InlineData(1f, 0)]
    [InlineData(1.5f, 1)]
    [InlineData(3f, 1)]
    [InlineData(3.5f, 2)]
    [InlineData(4.5f, -1)] // past every running sum
    public void TheFlyOffAllowanceIsAWeightedRow(float draw, int expected)
    {
        var settings = new MeshAnimatingChanceSettings
        {
            chanceDataList =
            {
                new() { weigth = 1f, triangles = 0 },
                new() { weigth = 2f, triangles = 1 },
                new() { weigth = 1f, triangles = 2 },
            },
        };
        Assert.Equal(expected, new MeshAnimatingChanceController(settings).CountFor(draw));
    }

    // ---- idle flashes ----

    private static MeshVisualSettings QuickFlashes() => Visuals(s =>
    {
        // Equal limits take the chance out of the delay.
        s.idleFlashSettingsData.minRandomIdleFlashDelay = 0.05f;
        s.idleFlashSettingsData.maxRandomIdleFlashDelay = 0.05f;
    });

    /// <summary>
    /// The picture's own idle controller is set to null, so a flash or an active tween could only
    /// come from the one made here.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void WithOneTriangleOrNoneTheIdleRoutineFlashesNothingAndEnds(int keep)
    {
        using var w = PictureWorld.Grid(1, 1, m => m.meshIdleFlashController = null);
        var idle = new GameObject("Idle").AddComponent<MeshIdleFlashingController>();
        var list = w.Mesh.CurrenteMeshTriangles.Take(keep).ToList();
        idle.Initialize(null, list, w.Mesh.AllSquare, QuickFlashes());
        w.Host.StepSeconds(0.5f);
        Assert.Null(idle.LastFlashed);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void WithTwoTrianglesTheIdleFlashesAlternate()
    {
        using var w = PictureWorld.Grid(1, 1, m => m.meshIdleFlashController = null);
        var idle = new GameObject("Idle").AddComponent<MeshIdleFlashingController>();
        var list = w.Mesh.CurrenteMeshTriangles.ToList();
        idle.Initialize(null, list, w.Mesh.AllSquare, QuickFlashes());
        var seen = new List<MeshTriangle>();
        for (int i = 0; i < 60; i++)
        {
            w.Host.Step(1);
            // LastFlashed is polled each frame, and a triangle is noted only when it differs from
            // the one noted before.
            if (idle.LastFlashed is { } t && (seen.Count == 0 || !ReferenceEquals(seen[^1], t))) seen.Add(t);
        }
        // Four entries from only two triangles mean the flash changed over at least three times.
        Assert.True(seen.Count >= 4);
        for (int i = 1; i < seen.Count; i++) Assert.NotSame(seen[i - 1], seen[i]);
    }

    [Fact]
    public void AnIdleListEmptiedUnderTheRoutineEndsItWithoutSpinning()
    {
        using var w = PictureWorld.Grid(2, 2, m => m.meshIdleFlashController = null);
        var idle = new GameObject("Idle").AddComponent<MeshIdleFlashingController>();
        var list = w.Mesh.CurrenteMeshTriangles.ToList();
        idle.Initialize(null, list, w.Mesh.AllSquare, QuickFlashes());
        // Every entry destroyed but still listed: no valid pick exists, and the routine waits a frame each time.
        foreach (var t in list) EngineObject.DestroyImmediate(t.GameObject);
        // A routine that kept looking for a valid pick within one frame would never let this call
        // return.
        w.Host.Step(3);
        list.Clear();
        w.Host.Step(3);
        Assert.True(idle.IsActiveAndEnabled);
    }

    /// <summary>
    /// The curve gives 0.25 at one half, so the factor is 1 + (3 - 1) * 0.25 = 1.5 and a delay of
    /// 0.4 becomes 0.6. With nothing destroyed the curve gives 0 and the delay keeps its length.
    /// </summary>
    [Fact]
    public void AHalfDestroyedPictureWaitsByTheCurveAtOneHalf()
    {
        using var w = PictureWorld.Grid(1, 1, m => m.meshIdleFlashController = null);
        var idle = new GameObject("Idle").AddComponent<MeshIdleFlashingController>();
        var visuals = Visuals(s =>
        {
            s.idleFlashSettingsData.minIdleFactor = 1f;
            s.idleFlashSettingsData.maxIdleFactor = 3f;
            s.idleFlashSettingsData.idleFlashCurve = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 0.25f), new Keyframe(1f, 1f));
        });
        idle.Initialize(null, new List<MeshTriangle>(), 1f, visuals);
        Assert.Equal(0.4f * 1.5f, idle.DelayFor(0.4f, 0.5f), 4);
        Assert.Equal(0.4f, idle.DelayFor(0.4f, 0f), 4);
    }

    // ---- node stars after a restore ----

    [Fact]
    public void ARestoredPictureGetsItsStarsAsAFreshOneWould()
    {
        // A chance of 1 and a single item leave nothing to luck, so star counts from two separate
        // pictures can be compared.
        var stars = new NodeStarsSettings { settings = new NodeStarsSettings.Info { chance = 1f, items = [new NodeStarsSettings.Chancable { vfxName = "FxBombStandartExplosion", elementChance = 1 }] } };
        var second = new Vector3(-20f, 0f, 0f);
        int fresh;
        using (var f = PictureWorld.Grid(10, 10, stars: stars))
        {
            f.Mesh.DamageMesh(second, 25f, null);
            // Taken from a picture with no earlier damage, this is the count the restored one must
            // match after the same hit.
            fresh = f.Mesh.NodeStarsHandler!.VfxHandlers.Count;
        }
        Assert.True(fresh > 0);

        using var w = PictureWorld.Grid(10, 10, stars: stars);
        var handler = w.Mesh.NodeStarsHandler!;
        w.Mesh.DamageMesh(new Vector3(-30f, 10f, 0f), 30f, null);
        Assert.NotEmpty(handler.VfxHandlers);
        w.Host.Step(120);
        w.Mesh.RestoreMesh(true, null);
        w.Mesh.AffectMeshColliders(true);
        // The old stars must be gone from the list as soon as the restore is called, before
        // another frame runs.
        Assert.Empty(handler.VfxHandlers);
        w.Host.Step(30);

        // The same corners bare again, and only those: none inside the triangles the restore brought back.
        w.Mesh.DamageMesh(second, 25f, null);
        Assert.Equal(fresh, handler.VfxHandlers.Count);
    }

    // A picture taken away while its stars still shrink (the next level comes at once) must give them back all the
    // same, or every level leaves its stars playing outside their pool.
    [Fact]
    public void StarsStillShrinkingGoBackToTheirPoolWhenThePictureIsTakenAway()
    {
        var stars = new NodeStarsSettings { settings = new NodeStarsSettings.Info { chance = 1f, items = [new NodeStarsSettings.Chancable { vfxName = "FxBombStandartExplosion", elementChance = 1 }] } };
        using var w = PictureWorld.Grid(10, 10, stars: stars);
        var handler = w.Mesh.NodeStarsHandler!;
        w.Mesh.DamageMesh(new Vector3(-30f, 10f, 0f), 30f, null);
        // Copied, because the handler's own list may change once the stars are told to go.
        var shown = handler.VfxHandlers.ToList();
        Assert.NotEmpty(shown);
        handler.DisappearAllEffects();
        // One step only, so that Deinitialize comes while the stars are still shrinking.
        w.Host.Step();
        w.Mesh.Deinitialize();
        Assert.All(shown, star => Assert.False(star.GameObject.ActiveSelf));
        // A star without a PoolableObjectInfo gives null here, which fails the assertion as well.
        Assert.All(shown, star => Assert.True(star.GetComponent<Prismfall.Framework.PoolableObjectInfo>()?.inPool));
    }
}

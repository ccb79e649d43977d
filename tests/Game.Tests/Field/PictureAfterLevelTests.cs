/*
 * Checks what a picture shows once its level is over: triangles flying into place, a partial
 * restore, and the finale of a broken picture. Each test builds a grid picture with tuned
 * durations, starts one of ShowMesh, RestoreMesh or PlayMeshBrokeEffect, and steps the host to
 * just before and just after a computed moment. The MeshVisualAfterLevelController holds the
 * timing data and effects that are read between the steps. A finale needs the picture destroyed
 * first, so those tests damage it with a huge radius and let the bursts run out before they start.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Game.Tests.Framework;

namespace Prismfall.Game.Tests.Field;

/// <summary>The picture gathering into its places and the finale of a won picture.</summary>
public sealed class PictureAfterLevelTests
{
    /// <summary>
    /// Gives the full show and the partial restore the same fly-in, but the gathering delay only to
    /// the full show's group. The tune callback runs last, so it can override what is set here.
    /// </summary>
    private static MeshVisualSettings Visuals(float move, float maxOffset, float gatheringDelay, Action<MeshVisualSettings>? tune = null)
    {
        var s = new MeshVisualSettings();
        foreach (var g in new[] { s.visualAfterMeshCompletelyBrokeSettings.trianglesAnimationSettings, s.trianglesAfterPartiallyBrokeSettings })
        {
            g.trianglesMoveDuration = move;
            g.trianglesMoveDurationMaxOffset = maxOffset;
            g.trianglesStartOffset = 300f;
            g.rotateAngles = new Prismfall.Framework.MinMaxFloat(-90f, 90f);
        }
        s.visualAfterMeshCompletelyBrokeSettings.trianglesAnimationSettings.trianglesGatheringDelay = gatheringDelay;
        tune?.Invoke(s);
        return s;
    }

    /// <summary>
    /// In place means no fly-in offset left and no turn left; the remainder makes a reading of 360
    /// count as zero.
    /// </summary>
    private static bool InPlace(MeshDeformation mesh, MeshTriangle t) =>
        mesh.TrianglePositionizer(t.TriangleIndex)!.FlyOnOffset.Length() < 1e-3f && MathF.Abs(t.Transform.EulerAngles.Z % 360f) < 1e-2f;

    [Fact]
    public void EachTriangleLandsAfterTheFlyInLessItsHeadStartAndTheCallbackWaitsTheGatheringDelay()
    {
        using var w = PictureWorld.Grid(6, 6, m => m.visualSettings = Visuals(1f, 0.5f, 0.25f));
        var mesh = w.Mesh;
        var visuals = mesh.MeshVisualAfterLevelController!;
        bool finished = false;
        mesh.ShowMesh(false, () => finished = true);
        // The length is the move of 1 s plus the greatest offset of 0.5 s. The duration in a
        // triangle's data is its head start: it lands at 1.5 s less that value. One triangle has
        // the full 0.5 and lands at 1.0 s, and the callback comes at 1.5 + 0.25 = 1.75 s.
        Assert.Equal(1.5f, visuals.GatheringDuration, 4);
        var datas = visuals.MeshTriangleAnimationDatas;
        Assert.Equal(mesh.CurrenteMeshTriangles.Count, datas.Count);
        var chosen = Assert.Single(datas, d => d.Value.duration == 0.5f).Key;
        Assert.All(datas, d => Assert.InRange(d.Value.duration, 0f, 0.5f));
        Assert.All(mesh.CurrenteMeshTriangles, t => Assert.False(InPlace(mesh, t)));

        // The chosen triangle is home after the move alone; the others at 1.5 s less their head start.
        w.Host.StepSeconds(1.02f);
        Assert.True(InPlace(mesh, chosen));
        // Only head starts below 0.45 are checked, as those land after 1.05 s. A triangle between
        // 0.45 and 0.5 may or may not be home at 1.02 s.
        foreach (var (t, d) in datas)
            if (d.duration < 0.45f) Assert.False(InPlace(mesh, t));
        w.Host.StepSeconds(0.5f);
        Assert.All(mesh.CurrenteMeshTriangles, t => Assert.True(InPlace(mesh, t)));
        Assert.All(mesh.CurrenteMeshTriangles, t => Assert.Equal(Vector3.One, t.Transform.LocalScale));
        Assert.False(finished);
        w.Host.StepSeconds(0.3f);
        Assert.True(finished);
    }

    [Fact]
    public void AGatheringWithNoTimeLastsOneHundredthOfASecond()
    {
        using var w = PictureWorld.Grid(2, 2, m => m.visualSettings = Visuals(0f, 0f, 0f));
        bool finished = false;
        w.Mesh.ShowMesh(false, () => finished = true);
        // Zero move and zero offset are raised to a floor of 0.01 s, so the callback still comes
        // through the timed path, within two frames.
        Assert.Equal(0.01f, w.Mesh.MeshVisualAfterLevelController!.GatheringDuration, 5);
        w.Host.Step(2);
        Assert.True(finished);
    }

    [Fact]
    public void AnImmediateShowPutsEveryTriangleInPlaceAndCallsBackAtOnce()
    {
        using var w = PictureWorld.Grid(4, 4, m => m.visualSettings = Visuals(1f, 0.5f, 0.2f));
        var mesh = w.Mesh;
        mesh.ShowMesh(false, null);
        // Leaves the first gathering partly run, so the immediate show has to override offsets and
        // turns that are still being animated.
        w.Host.StepSeconds(0.3f);
        bool finished = false;
        mesh.ShowMesh(true, () => finished = true);
        Assert.True(finished);
        Assert.All(mesh.CurrenteMeshTriangles, t => Assert.Equal(Vector3.Zero, mesh.TrianglePositionizer(t.TriangleIndex)!.FlyOnOffset));
        Assert.All(mesh.CurrenteMeshTriangles, t => Assert.Equal(Quaternion.Identity, t.Transform.LocalRotation));
    }

    [Fact]
    public void ARestoreFliesInOnlyTheTrianglesThatComeBack()
    {
        using var w = PictureWorld.Grid(8, 8, m => m.visualSettings = Visuals(1f, 0.5f, 0.25f, s => s.trianglesAfterPartiallyBrokeSettings.trianglesMoveDuration = 0.5f));
        var mesh = w.Mesh;
        var survivors = mesh.CurrenteMeshTriangles.ToList();
        mesh.DamageMesh(new Vector3(-20f, 0f, 0f), 30f, null);
        // Kept as indices, which a triangle's place retains through its removal and return, so the
        // restored triangles can be matched with the taken ones.
        var taken = mesh.AffectedTriangles.Select(t => t.TriangleIndex).ToHashSet();
        survivors.RemoveAll(t => taken.Contains(t.TriangleIndex));
        w.Host.Step(120);
        bool finished = false;
        mesh.RestoreMesh(false, () => finished = true);
        var visuals = mesh.MeshVisualAfterLevelController!;
        Assert.Equal(taken, visuals.MeshTriangleAnimationDatas.Keys.Select(t => t.TriangleIndex).ToHashSet());
        // The restore group's move of 0.5 s plus its offset of 0.5 s. The show's delay of 0.25 s
        // follows, so the callback falls at 1.25 s, between the readings at 1.1 and 1.3 s.
        Assert.Equal(1f, visuals.GatheringDuration, 4);
        Assert.All(survivors, t => Assert.True(InPlace(mesh, t)));
        // The restore's own fly-in, then the show's gathering delay.
        w.Host.StepSeconds(1.1f);
        Assert.False(finished);
        w.Host.StepSeconds(0.2f);
        Assert.True(finished);
    }

    /// <summary>
    /// The caller's tune runs before the fixed timings are written, so a test can add effects but
    /// cannot change these. The picture starts to shrink at 0.7 s and is gone at 1.0 s, which is
    /// the moment the finale's callback is held to.
    /// </summary>
    private static MeshVisualSettings Finale(Action<MeshVisualSettings.AfterMeshCompletelyBroke>? tune = null) => Visuals(0.2f, 0f, 0f, s =>
    {
        var f = s.visualAfterMeshCompletelyBrokeSettings;
        tune?.Invoke(f);
        f.meshScaleDelay = 0.7f;
        f.meshScaleDuration = 0.3f;
        f.gridChangeColorDuration = 0.6f;
        f.fadeDelay = 0.2f; // before the colour change ends: both write the grid's colours
        f.fadeDuration = 0.5f;
        f.blurScaleDuration = 2f;
        f.effectsOffsetDelay = 3f;
    });

    [Fact]
    public void TheFinaleEndsWhenThePictureHasShrunkWhateverElseStillRuns()
    {
        var stars = new NodeStarsSettings { settings = new NodeStarsSettings.Info { chance = 1f, items = [new NodeStarsSettings.Chancable { vfxName = "FxBombStandartExplosion", elementChance = 1 }] } };
        using var w = PictureWorld.Grid(6, 6, m => m.visualSettings = Finale(), stars);
        var mesh = w.Mesh;
        mesh.DamageMesh(Vector3.Zero, 1000f, null);
        w.Host.Step(100);
        Assert.NotEmpty(mesh.NodeStarsHandler!.VfxHandlers);
        var visuals = mesh.MeshVisualAfterLevelController!;
        visuals.EffectPositions = [new Vector3(10f, 0f, 0f)];
        double start = w.Host.World.Time.ElapsedTime;
        double? end = null;
        mesh.PlayMeshBrokeEffect(() => end = w.Host.World.Time.ElapsedTime);
        // The callback is due at 1.0 s, when the shrinking ends, though the blur runs for 2 s and
        // the effects' offset waits for 3 s. The slack of two and a half frames below covers the
        // stepping.
        w.Host.StepSeconds(0.95f);
        Assert.Null(end);
        w.Host.StepSeconds(0.1f);
        Assert.NotNull(end);
        Assert.InRange(end!.Value - start, 1.0, 1.0 + 2.5 / 60);
        Assert.Equal(Vector3.Zero, mesh.RootTransform.LocalScale);

        // The fade, made after the colour change, wins where both ran; it leaves the lines clear and the stars at 0.001.
        var row = mesh.MeshGridRenderer!.ColoredGridAlphaData!.chances[0];
        Assert.Equal(0f, row.material!.GetColor(MeshGridRenderer.LINE_BEGIN_COLOR_NAME).A, 4);
        Assert.Equal(0.001f, visuals.NodeStarsScale, 6);
        Assert.All(mesh.NodeStarsHandler.VfxHandlers, s => Assert.Equal(new Vector3(0.001f), s.Transform.LocalScale));
    }

    [Fact]
    public void TheStarsOverThePictureComeInTheirOrderAtTheirPlacesAndAFinaleStartsWithoutAllocating()
    {
        using var w = PictureWorld.Grid(6, 6, m => m.visualSettings = Finale(s =>
        {
            s.effectsOnTriagnlePoints = ["FxBombStandartExplosion"];
            // The three effects are due at 0.1, 0.2 and 0.3 s, so two exist at 0.25 s and the
            // third by 0.35 s. Their places are given relative to the picture, hence its position
            // is added in the check.
            s.delayEffectsOnMesh = 0.1f;
            s.delayBetweenEffectsOnMesh = 0.1f;
            s.effectsRotateDelay = 100f;
        }));
        var mesh = w.Mesh;
        mesh.DamageMesh(Vector3.Zero, 1000f, null);
        w.Host.Step(100);
        var visuals = mesh.MeshVisualAfterLevelController!;
        Vector3[] places = [new(10f, 0f, 0f), new(-10f, 5f, 0f), new(0f, -20f, 0f)];
        visuals.EffectPositions = places;
        var picture = mesh.Transform.Position;
        mesh.PlayMeshBrokeEffect(null);
        w.Host.StepSeconds(0.25f);
        Assert.Equal(2, visuals.EffectsOnMesh.Count);
        w.Host.StepSeconds(0.1f);
        Assert.Equal(places.Select(p => p + picture), visuals.EffectsOnMesh.Select(e => e.Handler!.Transform.Position));
        w.Host.StepSeconds(4f);
        // The spin never ends by itself: a level's teardown stops it, and its tween goes back for the next finale.
        visuals.Deinitialize();
        w.Host.Step();

        // Its steps and their delayed calls were made with the picture: a finale starting in play makes none.
        long before = GC.GetAllocatedBytesForCurrentThread();
        mesh.PlayMeshBrokeEffect(null);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void AFinaleOutlivedByItsPictureLeavesNoError()
    {
        // Capturing starts before the picture is built, so errors from its making would be caught
        // as well as those after its teardown.
        using var log = new LogCapture();
        using var w = PictureWorld.Grid(6, 6, m => m.visualSettings = Finale());
        var mesh = w.Mesh;
        mesh.DamageMesh(Vector3.Zero, 1000f, null);
        w.Host.Step(100);
        mesh.MeshVisualAfterLevelController!.EffectPositions = [new Vector3(10f, 0f, 0f), new Vector3(-10f, 0f, 0f)];
        mesh.PlayMeshBrokeEffect(null);
        w.Host.Step(5);
        // Torn down as a level's teardown does it, halfway: the scheduled steps and untagged tweens still come.
        mesh.Deinitialize();
        EngineObject.Destroy(mesh.GameObject);
        // Long enough to pass the longest delay of the finale, 3 s, so the late steps come due
        // while the log is still watched.
        w.Host.StepSeconds(4f);
        Assert.DoesNotContain(log.Lines, l => l.Level >= LogLevel.Error);
    }
}

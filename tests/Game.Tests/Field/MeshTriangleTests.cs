/*
 * Checks one picture triangle on its own: the geometry worked out when it is initialised, its
 * one-way change to damaged, and what flashing does to its colours. Make builds the triangle from
 * a template while a headless host is alive, and the timed tests then step that host so that
 * delayed calls and flashes play out. The host must therefore exist before the triangle and
 * outlive the asserts.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Field;

public sealed class MeshTriangleTests
{
    /// <summary>
    /// The host is passed only to show that one must already exist, and Scheduler.Instance is read
    /// for its effect alone.
    /// </summary>
    private static MeshTriangle Make(HeadlessHost host, Vector3 a, Vector3 b, Vector3 c, Color? c0 = null, Color? c1 = null, Color? c2 = null)
    {
        _ = host;
        _ = Scheduler.Instance;
        var t = FieldTemplates.CreateMeshTriangle(null)!;
        t.Initialize(7, a, b, c, c0 ?? Color.Red, c1 ?? Color.Green, c2 ?? Color.Blue);
        return t;
    }

    [Fact]
    public void ARightTriangleSitsAtItsIncentreWithItsAreaAndLongestEdge()
    {
        using var host = new HeadlessHost();
        // A 3-4-5 triangle: the inradius is (3 + 4 - 5) / 2 = 1, so the incentre is (1, 1), and
        // the area is 6. Half the longest edge is 2.5, and that edge's midpoint (2, 1.5) less the
        // incentre gives the local (1, 0.5).
        var t = Make(host, new Vector3(0, 0, 5), new Vector3(4, 0, 5), new Vector3(0, 3, 5));
        var p = t.Transform.Position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(1f, p.Y, 4);
        Assert.Equal(5f, p.Z);
        Assert.Equal(6f, t.TriangleSquare(), 4);
        Assert.Equal(2.5f, t.ExcircleRadius, 4);
        Assert.Equal(1f, t.ExcircleRadiusPosition.X, 4);
        Assert.Equal(0.5f, t.ExcircleRadiusPosition.Y, 4);
        Assert.True(t.currentPolygonCollider!.IsTrigger);
        Assert.Equal(MeshDeformation.MESH_TRIANGLE_LAYER, t.GameObject.Layer);
    }

    [Fact]
    public void EqualEdgesKeepTheEarliest()
    {
        using var host = new HeadlessHost();
        // Edges (0,1) and (1,2) are equally long and the longest; (0,1) comes first.
        var t = Make(host, new Vector3(-1, 0, 0), new Vector3(0, 5, 0), new Vector3(1, 0, 0));
        var centre = t.Transform.Position;
        // The midpoint of edge (0,1), made local to the triangle. Had the later edge won the tie,
        // X would be +0.5 instead.
        var expected = new Vector2(-0.5f - centre.X, 2.5f - centre.Y);
        Assert.Equal(MathF.Sqrt(26f) / 2f, t.ExcircleRadius, 4);
        Assert.True(Vector2.Distance(expected, t.ExcircleRadiusPosition) < 1e-4f);
    }

    [Fact]
    public void ADamagedTriangleIgnoresFurtherDamage()
    {
        using var host = new HeadlessHost();
        var t = Make(host, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(0, 10, 0));
        int calls = 0;
        t.EffectDamage(_ => calls++, 0.05f);
        Assert.True(t.IsDamaged);
        Assert.False(t.currentPolygonCollider!.Enabled);
        // Late callbacks add 100 rather than 1, so a total of exactly 1 proves both that the first
        // ran and that these did not.
        t.AnimateDamage(_ => calls += 100, 0f);
        t.EffectDamage(_ => calls += 100, 0f);
        host.Step(60);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void FlashesNeverDarkenAndTurnTheTriangleIntoItsFirstColour()
    {
        using var host = new HeadlessHost();
        var dark = new Color(0.2f, 0.1f, 0.05f);
        var t = Make(host, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(0, 10, 0), dark, Color.Green, Color.Blue);
        t.underBombFlashContrast = 0.2f; // below 1: held at 1
        t.FlashTriangle();
        host.Step(30);
        Assert.All(t.CurrentColors, c => Assert.Equal(dark, c));

        t.idleFlashContrast = 1000f; // held at 255
        t.idleFlashCurve = null; // the flash's peak itself, not its rise and fall
        t.IdleFlashing();
        host.Step(60);
        // The red of 0.2 times the held contrast of 255 gives 51.
        Assert.Equal(dark.R * 255f, t.MeshColor.R, 2);
        // The renderer gets clamped bytes; the model keeps the float.
        Assert.True(t.MeshColor.R > 1f);
    }

    [Fact]
    public void IdleFlashingStopsForGoodOnceABombStuckNearby()
    {
        using var host = new HeadlessHost();
        var t = Make(host, new Vector3(0, 0, 0), new Vector3(10, 0, 0), new Vector3(0, 10, 0), Color.Gray, Color.Gray, Color.Gray);
        t.PreExplosionFlashing();
        host.Step(60);
        var after = t.MeshColor;
        t.IdleFlashing();
        host.Step(60);
        Assert.Equal(after, t.MeshColor);
        Assert.True(t.IsPreExplodeFlash);
    }
}

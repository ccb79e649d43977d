/*
 * Checks the shared helpers for object state, angles, timer texts, triangle geometry, hierarchy
 * and quadratic equations. Most tests call a static CommonUtility method with values small enough
 * to work out by hand and compare the result. The headless host exists for the tests that create
 * game objects, receive enable callbacks or wait for a frame to end.
 */
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Framework;

namespace Prismfall.Game.Tests.Framework;

public sealed class CommonUtilityTests : IDisposable
{
    private readonly HeadlessHost host = new();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// Counts the engine's callbacks, which reveals repeated activations that the active flag alone
    /// would hide.
    /// </summary>
    private sealed class EnableCounter : Behaviour
    {
        public int enables, disables;
        protected override void OnEnable() => enables++;
        protected override void OnDisable() => disables++;
    }

    [Fact]
    public void SetObjectActiveOnlyActsOnAChange()
    {
        var go = new GameObject("x");
        var c = go.AddComponent<EnableCounter>();
        CommonUtility.SetObjectActive(go, true);
        // The single enable comes from adding the component to an active object; activating it
        // again adds none.
        Assert.Equal((1, 0), (c.enables, c.disables));
        CommonUtility.SetObjectActive(go, false);
        CommonUtility.SetObjectActive(go, false);
        Assert.Equal((1, 1), (c.enables, c.disables));
        // A null object is accepted and ignored.
        CommonUtility.SetObjectActive(null, true);
    }

    [Fact]
    public void ClampedScaleRaisesEachAxisToTheMinimum()
    {
        var go = new GameObject("x");
        CommonUtility.ChangeClampedScale(go, new Vector3(0, -2, 5));
        Assert.Equal(new Vector3(0.001f, 0.001f, 5), go.Transform.LocalScale);
        // The cast picks the Component overload, since a bare null would not say which one is
        // meant.
        CommonUtility.ChangeClampedScale((Component?)null, Vector3.One);
        Assert.Equal(new Vector3(0.001f), CommonUtility.MINIMAL_SCALE);
    }

    /// <summary>
    /// The range includes 0 and excludes 360: -30 + 360 = 330, 725 - 720 = 5, and 360 itself
    /// becomes 0.
    /// </summary>
    [Theory]
    [InlineData(-30f, 330f)]
    [InlineData(725f, 5f)]
    [InlineData(360f, 0f)]
    [InlineData(0f, 0f)]
    [InlineData(-720f, 0f)]
    public void NormalizeAngleMapsInto0To360(float angle, float expected)
        => Assert.Equal(expected, CommonUtility.NormalizeAngle(angle), 3);

    /// <summary>
    /// 61/60 rounds up to 2 steps, so 120, while an exact multiple stays as it is.
    /// </summary>
    [Theory]
    [InlineData(61f, 60f, 120f)]
    [InlineData(60f, 60f, 60f)]
    public void RoundToValueRoundsUp(float value, float step, float expected)
        => Assert.Equal(expected, CommonUtility.RoundToValue(value, step));

    [Fact]
    public void TimerTextsFillTheMask()
    {
        var span = new TimeSpan(1, 2, 3);
        // Hours are folded into minutes, so 1:02:03 gives 60 + 2 = 62.
        Assert.Equal("62:03", CommonUtility.ToTotalMMSS(span, "{0:D2}:{1:D2}"));
        // A negative span is shown as zero, as for a countdown that has run past its end.
        Assert.Equal("00:00", CommonUtility.ToTotalMMSS(TimeSpan.FromSeconds(-5), "{0:D2}:{1:D2}"));
        Assert.Equal("01:02:03", CommonUtility.ToTotalHHMMSS(span, "{0:D2}:{1:D2}:{2:D2}"));
        Assert.Equal("1h 2m", CommonUtility.ToTotalHHMM(span, "{0}h {1}m"));
        // A malformed mask comes back unchanged instead of throwing a format exception.
        Assert.Equal("{0:D2", CommonUtility.ToTotalMMSS(span, "{0:D2"));
    }

    [Fact]
    public void TheTriangleCentreIsTheInscribedCircleCentre()
    {
        // Despite the method's name this is the inscribed circle. Legs of 4 and 3 with a
        // hypotenuse of 5 give a radius of (4 + 3 - 5) / 2 = 1, so the centre is (1, 1); Z is the
        // first corner's.
        var c = CommonUtility.CircumCirclePoint(new Vector3(0, 0, 7), new Vector3(4, 0, 1), new Vector3(0, 3, 2));
        Assert.Equal(1f, c.X, 4);
        Assert.Equal(1f, c.Y, 4);
        Assert.Equal(7f, c.Z);
    }

    // A bisector that is vertical (an apex straight above or below its base) made the old bisector crossing lose the
    // point; wherever the triangle sits and whichever corner comes first, the centre is the inscribed circle's.
    [Theory]
    [InlineData(0f, 0f, 0)]
    [InlineData(0f, 0f, 1)]
    [InlineData(0f, 0f, 2)]
    [InlineData(-312.5f, 187.25f, 0)]
    [InlineData(-312.5f, 187.25f, 1)]
    [InlineData(-312.5f, 187.25f, 2)]
    [InlineData(517f, -903.75f, 0)]
    [InlineData(517f, -903.75f, 2)]
    public void AVerticalBisectorStillGivesTheInscribedCircleCentre(float x, float y, int firstCorner)
    {
        // Base from (-10, 0) to (10, 0), apex (0, 50): the inradius is area / half perimeter.
        var corners = new[] { new Vector3(x, y + 50f, 3f), new Vector3(x - 10f, y, 3f), new Vector3(x + 10f, y, 3f) };
        // The area is 20 * 50 / 2 = 500 and each slanted side is the root of 10² + 50² = 2600,
        // about 50.99. Half the perimeter is then 60.99 and the radius about 8.2.
        float r = 500f / (10f + MathF.Sqrt(2600f));
        // The remainder by 3 rotates the corners, so each can come first without changing the
        // winding.
        var c = CommonUtility.CircumCirclePoint(corners[firstCorner], corners[(firstCorner + 1) % 3], corners[(firstCorner + 2) % 3]);
        Assert.Equal(x, c.X, 3);
        Assert.Equal(y + r, c.Y, 3);
    }

    /// <summary>
    /// Covers coinciding corners, corners on one horizontal or vertical line, a triangle of almost
    /// no size, and coordinates whose squares overflow a float.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> Degenerate => new()
    {
        { Vector3.Zero, Vector3.Zero, Vector3.Zero },
        { new Vector3(1, 1, 0), new Vector3(1, 1, 0), new Vector3(3, 2, 0) },
        { Vector3.Zero, new Vector3(1, 0, 0), new Vector3(2, 0, 0) },
        { Vector3.Zero, new Vector3(0, 1, 0), new Vector3(0, 2, 0) },
        { new Vector3(5, 5, 0), new Vector3(5, 9, 0), new Vector3(5, 5, 0) },
        { Vector3.Zero, new Vector3(1e-7f, 0, 0), new Vector3(0, 1e-7f, 0) },
        { new Vector3(float.MaxValue, 0, 0), new Vector3(-float.MaxValue, 0, 0), new Vector3(0, float.MaxValue, 0) },
    };

    /// <summary>
    /// No particular point is demanded, only that no NaN or infinity reaches the caller.
    /// </summary>
    [Theory]
    [MemberData(nameof(Degenerate))]
    public void DegenerateTrianglesStillGiveAFinitePoint(Vector3 a, Vector3 b, Vector3 c)
    {
        var p = CommonUtility.CircumCirclePoint(a, b, c);
        Assert.True(float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z), p.ToString());
    }

    [Fact]
    public void HierarchyPathAndCentralPoint()
    {
        var canvas = new GameObject("Canvas");
        var row = new GameObject("Row");
        row.Transform.SetParent(canvas.Transform);
        var cell = new GameObject("Cell");
        cell.Transform.SetParent(row.Transform);
        // The path runs from the object up to its root, joined by "<".
        Assert.Equal("Cell<Row<Canvas", CommonUtility.HierarchyPath(cell));
        Assert.Equal("Canvas", CommonUtility.HierarchyPath(canvas));
        Assert.Equal("null", CommonUtility.HierarchyPath(null));

        Assert.Equal(Vector3.Zero, CommonUtility.CalculateCentralPoint(null));
        Assert.Equal(Vector3.Zero, CommonUtility.CalculateCentralPoint(Array.Empty<Transform>()));
        canvas.Transform.Position = new Vector3(2, 0, 0);
        row.Transform.LocalPosition = new Vector3(2, 4, 0);
        // World positions are averaged: Row lies at (2, 0) + (2, 4) = (4, 4), and its mean with
        // Canvas at (2, 0) is (3, 2).
        Assert.Equal(new Vector3(3, 2, 0), CommonUtility.CalculateCentralPoint(new[] { canvas.Transform, row.Transform }));
    }

    [Fact]
    public void RotateTurnsCounterClockwise()
    {
        // The arguments are point, pivot and degrees. The offset (1, 0) from the pivot turns into
        // (0, 1).
        var p = CommonUtility.Rotate(new Vector2(2, 1), new Vector2(1, 1), 90f);
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(2f, p.Y, 4);
    }

    [Fact]
    public void QuadraticRoots()
    {
        Assert.True(CommonUtility.SolveQuadraticEquation(1, -3, 2, out var min, out var max));
        Assert.Equal((1f, 2f), (min, max));
        // With no x term at all there is nothing to solve: the result is false and min is set to
        // -1.
        Assert.False(CommonUtility.SolveQuadraticEquation(0, 0, 1, out min, out _));
        Assert.Equal(-1f, min);
        // A zero first coefficient leaves 2x - 4 = 0, whose single root fills both outputs.
        Assert.True(CommonUtility.SolveQuadraticEquation(0, 2, -4, out min, out max));
        Assert.Equal((2f, 2f), (min, max));
        Assert.False(CommonUtility.SolveQuadraticEquation(1, 0, 1, out _, out _));
    }

    [Fact]
    public void CallInEndOfFrameCallsBackAfterTheFrame()
    {
        var host2 = new GameObject("h").AddComponent<Host>();
        int called = 0;
        host2.StartCoroutine(CommonUtility.CallInEndOfFrame(() => called++));
        // Starting the coroutine must not run the callback; it has to wait for the frame stepped
        // below.
        Assert.Equal(0, called);
        host.Step();
        Assert.Equal(1, called);
    }

    /// <summary>
    /// An empty behaviour, needed because StartCoroutine is called on a component instance.
    /// </summary>
    private sealed class Host : Behaviour;
}

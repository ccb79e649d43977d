/*
 * Checks the geometry a sprite shape builds from its spline: a thick edge along the curve, a fill
 * when the spline is closed, and when that work is done again. Shape and Line set up a component
 * and its points. Some tests read the shape's local vertices directly, after touching Bounds to
 * have them built without a frame; others step the fixture's host and look at the commands,
 * vertices and draw calls of the frame. Spline evaluation is also tested alone, with no shape
 * around it.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Rendering;

public sealed class SpriteShapeTests : IDisposable
{
    private readonly RenderFixture fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// Detail is the number of steps a piece between two points is cut into, and the edge height of
    /// 10 puts the border 5 units to either side of a point of height 1. The expected numbers below
    /// rest on both.
    /// </summary>
    private static SpriteShape Shape(string name = "shape", int detail = 4)
    {
        var shape = new GameObject(name).AddComponent<SpriteShape>();
        shape.SplineDetail = detail;
        shape.EdgeHeight = 10f;
        return shape;
    }

    /// <summary>
    /// Replaces the spline's points with the given ones, all at z = 0.
    /// </summary>
    private static void Line(Spline spline, params (float X, float Y, float Height, ShapeTangentMode Mode)[] points)
    {
        spline.Clear();
        for (int i = 0; i < points.Length; i++)
        {
            // The point must be inserted before its height and mode are set, since those calls
            // address it by index. Inserting at i appends, because i points exist by then.
            spline.InsertPointAt(i, new Vector3(points[i].X, points[i].Y, 0f));
            spline.SetHeight(i, points[i].Height);
            spline.SetTangentMode(i, points[i].Mode);
        }
    }

    [Fact]
    public void TheEdgeRunsThroughThePointsAsThickAsEdgeHeightTimesEachPointsHeight()
    {
        var shape = Shape(detail: 4);
        Line(shape.Spline, (-50f, 0f, 1f, ShapeTangentMode.Broken), (0f, 0f, 2f, ShapeTangentMode.Continuous), (50f, 0f, 1f, ShapeTangentMode.Broken));
        // The value is dropped; reading it brings the edge vertices up to date, as no frame is
        // stepped here.
        _ = shape.Bounds;
        var v = shape.LocalEdgeVertices;
        // Two pieces of four steps: nine samples, a pair of vertices each, below and above the curve.
        Assert.Equal(18, v.Count);
        Assert.Equal(new Vector3(-50f, -5f, 0f), v[0].Position);
        Assert.Equal(new Vector3(-50f, 5f, 0f), v[1].Position);
        // Sample k owns vertices 2k and 2k + 1. The middle point is sample 4, hence 8 and 9, and
        // its height of 2 gives 10 * 2 / 2 = 10 units to either side.
        Assert.Equal(new Vector3(0f, -10f, 0f), v[8].Position);
        Assert.Equal(new Vector3(0f, 10f, 0f), v[9].Position);
        Assert.Equal(new Vector3(50f, 5f, 0f), v[17].Position);
        // First and last vertex are opposite corners of the strip, so the picture spans the whole
        // edge once, from (0, 0) to (1, 1).
        Assert.Equal(new Vector2(0f, 0f), v[0].Uv);
        Assert.Equal(new Vector2(1f, 1f), v[17].Uv);
    }

    [Fact]
    public void TangentsBendThePieceBetweenTwoPoints()
    {
        var spline = new Spline();
        spline.InsertPointAt(0, new Vector3(-40f, 0f, 0f));
        spline.InsertPointAt(1, new Vector3(40f, 0f, 0f));
        // Tangents are offsets from their own point, so the inner controls are (-40, 20) and (40,
        // 20). Half way, y is 3/8 * 20 + 3/8 * 20 = 15, while the x values cancel to 0.
        spline.SetRightTangent(0, new Vector3(0f, 20f, 0f));
        spline.SetLeftTangent(1, new Vector3(0f, 20f, 0f));
        // Half way along a cubic piece: 3/8 of each inner control's offset.
        Assert.Equal(new Vector3(0f, 15f, 0f), spline.Evaluate(0, 0.5f));
        Assert.Equal(new Vector3(40f, 0f, 0f), spline.Evaluate(0, 1f));
    }

    [Theory]
    [InlineData(ShapeTangentMode.Continuous, 9)]
    [InlineData(ShapeTangentMode.Broken, 10)]
    public void ABrokenPointSplitsTheEdgeAndAContinuousOneBendsItThrough(ShapeTangentMode cornerMode, int samplesDrawn)
    {
        // Two pieces of four steps share the corner when it is continuous, 2 * 4 + 1 = 9 samples.
        // A broken corner is sampled once for each piece, which makes 10.
        var shape = Shape(detail: 4);
        Line(shape.Spline, (0f, 0f, 1f, ShapeTangentMode.Broken), (40f, 0f, 1f, cornerMode), (40f, 40f, 1f, ShapeTangentMode.Broken));
        _ = shape.Bounds;
        var v = shape.LocalEdgeVertices;
        Assert.Equal(samplesDrawn * 2, v.Count);
        // The corner is the fifth sample, so its pair is 8 and 9 in both modes; 10 starts the
        // second piece only when the corner is broken.
        var cornerBelow = v[8].Position;
        if (cornerMode == ShapeTangentMode.Continuous)
        {
            // One pair at the corner, across the half-way direction.
            var across = Vector3.Normalize(v[9].Position - cornerBelow);
            Assert.Equal(-MathF.Sqrt(0.5f), across.X, 4);
            Assert.Equal(MathF.Sqrt(0.5f), across.Y, 4);
        }
        else
        {
            // The first piece ends square across the x axis; the second starts square across the y axis.
            Assert.Equal(new Vector3(40f, -5f, 0f), cornerBelow);
            Assert.Equal(new Vector3(45f, 0f, 0f), v[10].Position);
        }
    }

    [Fact]
    public void AClosedSplineIsFilledInsideItsEdge()
    {
        var shape = Shape(detail: 3);
        Line(shape.Spline, (-30f, -30f, 1f, ShapeTangentMode.Broken), (30f, -30f, 1f, ShapeTangentMode.Broken),
            (30f, 30f, 1f, ShapeTangentMode.Broken), (-30f, 30f, 1f, ShapeTangentMode.Broken));
        // Closing adds the piece from the last point back to the first: four pieces of three steps
        // give twelve samples, and a simple polygon of n corners is cut into n - 2 triangles.
        shape.Spline.IsOpenEnded = false;
        _ = shape.Bounds;
        // Twelve samples round the square: ten triangles covering its whole area.
        Assert.Equal(10, shape.FillTriangleCount);
        fx.MakeCamera();
        fx.Host.Step();
        float area = 0f;
        foreach (var c in fx.Frame.Commands.ToArray())
        {
            // Picks out the fill, which has one vertex per sample. The edge needs two per sample
            // and so has more than twelve.
            if (c.VertexCount != 12) continue;
            var vs = fx.Frame.Vertices.Slice(c.VertexStart, c.VertexCount).ToArray();
            var ix = fx.Frame.Indices.Slice(c.IndexStart, c.IndexCount).ToArray();
            for (int i = 0; i < ix.Length; i += 3)
            {
                var a = vs[ix[i]].Position; var b = vs[ix[i + 1]].Position; var d = vs[ix[i + 2]].Position;
                // Half the absolute cross product of two sides is the triangle's area whichever
                // way it winds. An overlap would push the sum above 60 * 60 = 3600 and a gap would
                // leave it below.
                area += MathF.Abs((b.X - a.X) * (d.Y - a.Y) - (d.X - a.X) * (b.Y - a.Y)) * 0.5f;
            }
        }
        Assert.Equal(3600f, area, 1);
    }

    [Fact]
    public void TheShapeIsCutIntoTrianglesOnlyWhenItsPointsChange()
    {
        fx.MakeCamera();
        var shape = Shape();
        Line(shape.Spline, (-50f, 0f, 1f, ShapeTangentMode.Broken), (0f, 0f, 1f, ShapeTangentMode.Continuous), (50f, 0f, 1f, ShapeTangentMode.Broken));
        // Three frames with no change in between must share a single cut.
        fx.Host.Step(3);
        Assert.Equal(1, shape.TessellationCount);

        // The same value written again changes nothing; a move only re-places what was cut.
        shape.Spline.SetHeight(1, 1f);
        shape.Spline.SetPosition(0, new Vector3(-50f, 0f, 0f));
        shape.Transform.Position = new Vector3(100f, 0f, 0f);
        fx.Host.Step(2);
        Assert.Equal(1, shape.TessellationCount);
        var first = fx.Frame.Commands[0];
        // The start point at x = -50, moved by 100, shows the cached shape is placed anew. The
        // edge runs along x here, so its thickness does not shift x.
        Assert.Equal(50f, fx.Frame.Vertices[first.VertexStart].Position.X);

        shape.Spline.SetHeight(1, 1.5f);
        fx.Host.Step(2);
        Assert.Equal(2, shape.TessellationCount);
        // EdgeHeight is no point of the spline, yet it sets the thickness of the cut edge, so
        // changing it has to cut the shape again too.
        shape.EdgeHeight = 12f;
        fx.Host.Step();
        Assert.Equal(3, shape.TessellationCount);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 2)]
    public void EdgeAndFillAreOneBatchWithOnePictureAndTwoWithTwo(bool ownFillTexture, int drawCalls)
    {
        fx.MakeCamera();
        var shape = Shape();
        Line(shape.Spline, (-30f, -30f, 1f, ShapeTangentMode.Broken), (30f, -30f, 1f, ShapeTangentMode.Broken), (0f, 30f, 1f, ShapeTangentMode.Broken));
        shape.Spline.IsOpenEnded = false;
        shape.EdgeTexture = new Texture2D(4, 4);
        // Edge and fill are two commands in both cases. Without a texture of its own the fill can
        // join the edge's batch; a second texture breaks the batch in two.
        if (ownFillTexture) shape.FillTexture = new Texture2D(4, 4);
        fx.Host.Step();
        Assert.Equal(2, fx.Frame.CommandCount);
        Assert.Equal(drawCalls, fx.Recorder.LastDrawCalls);
    }

    [Fact]
    public void ACloneDrawsItsOwnSpline()
    {
        fx.MakeCamera();
        var shape = Shape();
        Line(shape.Spline, (-50f, 0f, 1f, ShapeTangentMode.Broken), (50f, 0f, 1f, ShapeTangentMode.Broken));
        var copy = EngineObject.Instantiate(shape.GameObject).GetComponent<SpriteShape>()!;
        // Moves a point in the clone only. Were the spline shared, the source's point 1 would read
        // y = 40 below instead of 0.
        copy.Spline.SetPosition(1, new Vector3(50f, 40f, 0f));
        Assert.NotSame(shape.Spline, copy.Spline);
        Assert.Equal(new Vector3(50f, 0f, 0f), shape.Spline.GetPosition(1));
    }
}

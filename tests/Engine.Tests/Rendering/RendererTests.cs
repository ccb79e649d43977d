/*
 * Checks what renderers put into a recorded frame: draw commands, their vertices and the order of
 * passes. A typical test makes a camera and an object through the fixture, steps the host, and
 * reads the result with OnlyCommand and VerticesOf. Probe and CountingRenderer are small
 * implementations that plug into the render system to record when it calls them. Expected numbers
 * are worked out from sizes, widths and font measures, so a change to vertex order or layout shows
 * up here.
 */
using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Rendering;

public sealed class RendererTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no two cases share a world;
    /// Dispose then runs after each.
    /// </summary>
    private readonly RenderFixture fx = new();
    public void Dispose() => fx.Dispose();

    /// <summary>
    /// The count is checked first, so a stray second draw fails the test instead of being ignored.
    /// </summary>
    private DrawCommand OnlyCommand()
    {
        Assert.Equal(1, fx.Frame.CommandCount);
        return fx.Frame.Commands[0];
    }

    /// <summary>
    /// A view into the frame's vertices and not a copy, so take it again after another step.
    /// </summary>
    private ReadOnlySpan<DrawVertex> VerticesOf(in DrawCommand c) => fx.Frame.Vertices.Slice(c.VertexStart, c.VertexCount);

    [Theory]
    [InlineData(true, 0)]    // its buffers were made ahead: the first draw makes nothing
    [InlineData(false, -1)]  // made at the first draw (any bytes)
    public void AMeshRendererPreparedAheadIsFirstDrawnWithoutAllocating(bool prepared, long expected)
    {
        fx.MakeCamera();
        // Another triangle drawn first, so only this one's own first draw is counted.
        fx.MakeTriangle("warm", new Vector3(-50, 0, 0));
        // Steps with the first triangle alone, so that what the frame itself has to allocate for a
        // draw is not charged to the second one.
        fx.Host.Step(2);
        var r = fx.MakeTriangle("late", new Vector3(50, 0, 0));
        r.Enabled = false;
        // Called while the renderer is disabled, so the buffers exist before any camera has drawn
        // it.
        if (prepared) r.PrepareVertices();
        fx.Host.Step();
        // It moves before it is first drawn, as a flying triangle does: the buffers are refilled in place.
        r.Transform.Position = new Vector3(60, 10, 0);
        r.Enabled = true;
        // Counts only this thread's allocations, so tests running on other threads do not disturb
        // the figure. Nothing but the step may stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        fx.Host.Step();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards the zero: a triangle that was not drawn would allocate nothing too.
        Assert.Equal(2, fx.Frame.CommandCount);
        if (expected >= 0) Assert.Equal(expected, made);
        else Assert.True(made > 0);
    }

    [Theory]
    [InlineData(false, false, 0f, 0f, 1f, 1f)]
    [InlineData(true, false, 1f, 0f, 0f, 1f)]
    [InlineData(false, true, 0f, 1f, 1f, 0f)]
    public void SimpleSpriteIsOneQuadAtItsSizeAroundThePivotWithFlippedUvs(bool flipX, bool flipY, float u0, float v0, float u1, float v1)
    {
        // A flip swaps only the texture coordinates. The corners stay in place, so the position
        // checks are the same in all four-corner layouts: with flipX, u runs from 1 at the left to
        // 0 at the right.
        fx.MakeCamera();
        var tex = new Texture2D(200, 100);
        var go = new GameObject("s");
        go.Transform.Position = new Vector3(10, 20, 0);
        var r = go.AddComponent<SpriteRenderer>();
        // The pivot is a fraction of the sprite: at 200 / 10 = 20 units wide and a pivot of 0.5,
        // the left edge is 10 - 10 = 0, and the bottom edge is the object's own y of 20.
        r.Sprite = Sprite.Create(tex, new Rect(0, 0, 200, 100), new Vector2(0.5f, 0f), 10f);
        r.FlipX = flipX;
        r.FlipY = flipY;
        r.Color = new Color(1, 0, 0, 0.5f);
        fx.Host.Step();
        var c = OnlyCommand();
        Assert.Same(tex, c.Texture);
        var v = VerticesOf(c);
        Assert.Equal(4, v.Length);
        Assert.Equal(new Vector3(0, 20, 0), v[0].Position);   // bottom-left: 20 × 10 units, pivot bottom-centre
        Assert.Equal(new Vector3(20, 30, 0), v[2].Position);  // top-right
        Assert.Equal(new Vector2(u0, v0), v[0].Uv);
        Assert.Equal(new Vector2(u1, v1), v[2].Uv);
        // The half alpha is rounded and not cut off: 0.5 × 255 = 127.5 becomes 128.
        Assert.Equal(new Color32(255, 0, 0, 128), v[0].Color);
    }

    [Fact]
    public void ASpriteOfARenderTextureShowsWhatItsCameraDrew()
    {
        var offscreen = fx.MakeCamera("offscreen", size: 100);
        offscreen.TargetTexture = new RenderTexture(128, 128);
        // The two masks do not overlap: this camera sees only layer 3 and the screen camera all
        // the others. So the image is not drawn into the texture it shows, and the subject reaches
        // the screen only through that texture.
        offscreen.CullingMask = 1 << 3;
        var screen = fx.MakeCamera("screen", depth: 1, mask: ~(1 << 3));
        var image = new GameObject("image").AddComponent<SpriteRenderer>();
        image.Sprite = Sprite.FromTexture(offscreen.TargetTexture, 1f);
        var subject = fx.MakeTriangle("subject", Vector3.Zero);
        // Moves the subject to the offscreen camera's layer; the image stays off it and so goes to
        // the screen camera.
        subject.GameObject.Layer = 3;
        fx.Host.Step();
        // The texture is drawn before it is shown, and it is bottom-up (the backend samples it without flipping).
        Assert.Same(offscreen, fx.Frame.Passes[0].Camera);
        Assert.Equal(new[] { "subject" }, fx.DrawOrder(0));
        Assert.Same(screen, fx.Frame.Passes[1].Camera);
        Assert.Equal(new[] { "image" }, fx.DrawOrder(1));
        var shown = fx.Frame.SortedCommand(fx.Frame.Passes[1], 0);
        Assert.Same(offscreen.TargetTexture, shown.Texture);
        Assert.True(shown.Texture.BottomUp);
    }

    [Fact]
    public void SlicedSpriteKeepsItsBorderAndShrinksItWhenTooSmall()
    {
        fx.MakeCamera();
        var sprite = Sprite.Create(new Texture2D(64, 64), new Rect(0, 0, 64, 64), new Vector2(0.5f, 0.5f), 1f, new Vector4(16, 16, 16, 16));
        var r = new GameObject("panel").AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.DrawMode = SpriteDrawMode.Sliced;
        r.Size = new Vector2(200, 100);
        fx.Host.Step();
        var v = VerticesOf(OnlyCommand());
        // A grid of 4 × 4 vertices makes 9 cells of two triangles, and 9 × 6 = 54 indices.
        Assert.Equal(16, v.Length);
        Assert.Equal(54, OnlyCommand().IndexCount);
        // Columns at -100, -84, 84, 100; the inner uv edge at 16/64.
        Assert.Equal(-84f, v[1].Position.X);
        Assert.Equal(84f, v[2].Position.X);
        Assert.Equal(0.25f, v[1].Uv.X);

        // The two borders need 16 + 16 = 32 units but only 16 are there. They must shrink until
        // the inner columns meet, and not cross over.
        r.Size = new Vector2(16, 100);
        fx.Host.Step();
        v = VerticesOf(OnlyCommand());
        Assert.Equal(v[1].Position.X, v[2].Position.X);
    }

    [Fact]
    public void LineIsAStripWithWidthsAndColoursFromFirstToLastPoint()
    {
        fx.MakeCamera();
        var line = new GameObject("line").AddComponent<LineRenderer>();
        line.SetPositions(new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(200, 0, 0) });
        line.StartWidth = 10;
        line.EndWidth = 30;
        line.ColorGradient = Gradient.Between(Color.Red, Color.Blue);
        fx.Host.Step();
        var c = OnlyCommand();
        // Each point gives two vertices and each segment two triangles: 3 points make 6 vertices,
        // 2 segments 12 indices.
        Assert.Equal(12, c.IndexCount);
        var v = VerticesOf(c);
        Assert.Equal(6, v.Length);
        // The edges lie half a width from the line: 10 / 2 = 5 below the first point and 30 / 2 =
        // 15 above the last.
        Assert.Equal(-5f, v[0].Position.Y, 3);
        Assert.Equal(15f, v[5].Position.Y, 3);
        // Vertices 2 and 3 belong to the middle point, 100 of 200 units along, so both its u and
        // its colour are halfway.
        Assert.Equal(0.5f, v[2].Uv.X, 3);
        Assert.Equal(new Color32(255, 0, 0, 255), v[0].Color);
        Assert.Equal(new Color32(0, 0, 255, 255), v[5].Color);
        Assert.Equal(new Color32(128, 0, 128, 255), v[2].Color);
    }

    /// <summary>
    /// A line's and a trail's box (what the cameras cull by) holds the strip's edges, also where a sharp turn mitres
    /// a corner out to twice the half width.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StripBoundsHoldTheirMitredCorners(bool trail)
    {
        fx.MakeCamera();
        var go = new GameObject("strip");
        // The path turns back with only about 11 degrees between its arms. An unlimited mitre
        // there would reach about ten half widths, so the corner tests the limit as well as the
        // box.
        var corner = new[] { new Vector3(0, 0, 0), new Vector3(100, 0, 0), new Vector3(0, 20, 0) };
        Renderer r;
        if (trail)
        {
            var t = go.AddComponent<TrailRenderer>();
            // Ten seconds is far longer than the three steps below, so no point ages out before
            // the check.
            t.Time = 10f;
            t.MinVertexDistance = 1f;
            t.StartWidth = t.EndWidth = 10f;
            r = t;
            // A trail takes its points from where the object is at each step, so the path is
            // walked one corner a frame. Both moves are well over the minimum distance of 1.
            foreach (var p in corner) { go.Transform.Position = p; fx.Host.Step(); }
        }
        else
        {
            var l = go.AddComponent<LineRenderer>();
            l.SetPositions(corner);
            l.StartWidth = l.EndWidth = 10f;
            r = l;
            fx.Host.Step();
        }
        // Reads the box after the last step, so that it and the vertices describe the same strip.
        var b = r.Bounds;
        foreach (var v in VerticesOf(OnlyCommand()))
        {
            Assert.InRange(v.Position.X, b.Min.X - 0.01f, b.Max.X + 0.01f);
            Assert.InRange(v.Position.Y, b.Min.Y - 0.01f, b.Max.Y + 0.01f);
        }
    }

    [Fact]
    public void LineInLocalSpaceFollowsItsTransformAndAShortLineDrawsNothing()
    {
        fx.MakeCamera();
        var go = new GameObject("line");
        go.Transform.Position = new Vector3(50, 0, 0);
        var line = go.AddComponent<LineRenderer>();
        line.UseWorldSpace = false;
        line.SetPositions(new[] { Vector3.Zero, new Vector3(10, 0, 0) });
        fx.Host.Step();
        // The first point is the local origin, so its x must be the object's 50.
        Assert.Equal(50f, VerticesOf(OnlyCommand())[0].Position.X, 3);

        // One point has no segment, so no command is added at all, not even an empty one.
        line.SetPositions(new[] { Vector3.Zero });
        fx.Host.Step();
        Assert.Equal(0, fx.Frame.CommandCount);
    }

    [Fact]
    public void TrailDropsPointsAsItMovesForgetsThemAfterItsTimeAndClears()
    {
        fx.MakeCamera();
        var go = new GameObject("comet");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.MinVertexDistance = 1f;
        for (int i = 0; i < 10; i++)
        {
            // Each move of 10 is over the minimum distance, so each step leaves one point, and 10
            // points make 20 vertices.
            go.Transform.Position = new Vector3(i * 10, 0, 0);
            fx.Host.Step();
        }
        // 0.25 s at 60 frames a second keeps about 15 frames of points: all 10 are alive.
        Assert.Equal(10, trail.PositionCount);
        Assert.Equal(20, VerticesOf(OnlyCommand()).Length);

        // Thirty frames are half a second, twice the trail's 0.25 s.
        fx.Host.Step(30); // standing still: the points age out
        // A single point may remain at the object, but it makes no strip, hence no command.
        Assert.True(trail.PositionCount <= 1);
        Assert.Equal(0, fx.Frame.CommandCount);

        for (int i = 0; i < 5; i++) { go.Transform.Position = new Vector3(i * 10, 50, 0); fx.Host.Step(); }
        // Clear works at once, without a step. Emitting is then turned off before the jump, so the
        // long move must not leave a point either.
        trail.Clear();
        Assert.Equal(0, trail.PositionCount);
        trail.Emitting = false;
        go.Transform.Position = new Vector3(500, 0, 0);
        fx.Host.Step();
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void WorldTextSplitsLinesAndColourRunsAndCentresTheBlock()
    {
        fx.MakeCamera();
        var t = new GameObject("label").AddComponent<WorldText>();
        t.Text = "ab<color=red>c</color>\nd";
        t.FontSize = 40;
        fx.Host.Step();
        // Copied to an array because the LINQ calls below cannot run over a span.
        var cmds = fx.Frame.Commands.ToArray();
        // A command names its run by a start and a length within its text. The colour change and
        // the line break both start a new run, and neither the tags nor the break are drawn.
        Assert.Equal(new[] { "ab", "c", "d" }, cmds.Select(c => c.Text!.Substring(c.TextStart, c.TextLength)).ToArray());
        Assert.Equal(Color.Red, cmds[1].Color);
        var font = Font.Default!;
        // The line is measured as a whole, "abc", because centring goes by the full line and not
        // by its runs.
        float abWidth = font.MeasureWidth("ab", 40), lineWidth = font.MeasureWidth("abc", 40);
        // "c" starts where "ab" ends; the first line is centred; the second line is one line lower.
        Assert.Equal(-lineWidth / 2 + abWidth, cmds[1].Transform.M41, 3);
        Assert.Equal(-lineWidth / 2, cmds[0].Transform.M41, 3);
        // M42 is the height of the baseline and y runs up, so the first line minus the second is a
        // positive line height.
        Assert.Equal(font.GetLineHeight(40), cmds[0].Transform.M42 - cmds[2].Transform.M42, 3);
        Assert.Equal(-font.MeasureWidth("d", 40) / 2, cmds[2].Transform.M41, 3);
    }

    /// <summary>
    /// A label's box (what the cameras cull by) holds every line as it is placed: left-aligned lines run right of the
    /// object and right-aligned ones left of it, and lines closer than the font's height reach past the block.
    /// </summary>
    [Theory]
    [InlineData(TextAlignment.Left, 1f)]
    [InlineData(TextAlignment.Right, 1f)]
    [InlineData(TextAlignment.Center, 1f)]
    [InlineData(TextAlignment.Center, 0.5f)]
    [InlineData(TextAlignment.Left, 1.5f)]
    public void WorldTextBoundsHoldEveryLineWhateverItsAlignmentAndSpacing(TextAlignment alignment, float spacing)
    {
        fx.MakeCamera();
        var t = new GameObject("label").AddComponent<WorldText>();
        t.Text = "a wide first line\nab\nlast";
        t.FontSize = 40;
        t.Alignment = alignment;
        t.LineSpacing = spacing;
        t.Transform.Position = new Vector3(100, 50, 0);
        fx.Host.Step();
        var b = t.Bounds;
        var font = Font.Default!;
        const float slack = 0.01f;
        foreach (var c in fx.Frame.Commands)
        {
            // The transform's translation is the left end of the run's baseline; the right end
            // comes from measuring the same characters at the same size.
            float x0 = c.Transform.M41, baseline = c.Transform.M42;
            float x1 = x0 + font.MeasureWidth(c.Text.AsSpan(c.TextStart, c.TextLength), 40);
            Assert.InRange(x0, b.Min.X - slack, b.Max.X + slack);
            Assert.InRange(x1, b.Min.X - slack, b.Max.X + slack);
            // The ascent is measured up from the baseline and the descent down. At a spacing of
            // 0.5 the baselines are closer than the letters are tall, so the first and last lines
            // stick out of a block counted in line heights alone.
            Assert.InRange(baseline + font.GetAscent(40), b.Min.Y - slack, b.Max.Y + slack);
            Assert.InRange(baseline - font.GetDescent(40), b.Min.Y - slack, b.Max.Y + slack);
        }
    }

    [Fact]
    public void ContributorsDrawInEveryPassWithTheScissorStampedOnTheirDraws()
    {
        fx.MakeCamera();
        var probe = new Probe();
        fx.System.AddContributor(probe);
        fx.Host.Step();
        // The camera made above gives the first pass and the overlay the second; the probe is
        // called once in each.
        Assert.Equal(new[] { "camera", "overlay" }, probe.Seen);
        var overlay = fx.Frame.Passes[1];
        Assert.Equal(DrawPassKind.Overlay, overlay.Kind);
        // Both rectangles have equal keys, so they must keep the order they were added in: the
        // clipped one first.
        var clipped = fx.Frame.SortedCommand(overlay, 0);
        Assert.True(clipped.Clip);
        Assert.Equal(new Rect(10, 10, 100, 50), clipped.ClipRect);
        Assert.False(fx.Frame.SortedCommand(overlay, 1).Clip);
        // Different scissors never merge into one draw.
        Assert.Equal(2, overlay.BatchCount);
        fx.System.RemoveContributor(probe);
    }

    private sealed class Probe : IRenderContributor
    {
        public readonly List<string> Seen = new();

        public void Contribute(RenderContext ctx)
        {
            Seen.Add(ctx.IsOverlay ? "overlay" : "camera");
            if (!ctx.IsOverlay) return;
            // The two rectangles share keys, texture and material, leaving the scissor as the one
            // state that can keep them in separate batches.
            var keys = new DrawKeys(0, 0, 0);
            ctx.SetClip(new Rect(10, 10, 100, 50));
            ctx.AddRect(new Rect(0, 0, 200, 200), Matrix4x4.Identity, new Rect(0, 0, 1, 1), Color32.White, null, null, keys, this);
            // The scissor holds for the draws added after it until it is cleared, so the order of
            // these calls decides which rectangle is clipped.
            ctx.ClearClip();
            ctx.AddRect(new Rect(0, 0, 20, 20), Matrix4x4.Identity, new Rect(0, 0, 1, 1), Color32.White, null, null, keys, this);
        }
    }

    [Fact]
    public void CameraRenderAndBlitDrawAtOnceOutsideTheFrame()
    {
        var cam = fx.MakeCamera();
        cam.TargetTexture = new RenderTexture(64, 64);
        // A disabled camera takes no part in the frame, so the step records no pass and what is
        // drawn later can come only from the direct calls.
        cam.Enabled = false;
        fx.MakeTriangle("t", Vector3.Zero);
        fx.Host.Step();
        Assert.Equal(0, fx.Frame.PassCount);
        var lists = new List<(DrawPassKind kind, int commands)>();
        // Hooked up after the step, so it hears only the two direct draws. The kind and count are
        // copied out while the list is being executed.
        fx.Recorder.Executed = l => { foreach (var p in l.Passes) lists.Add((p.Kind, p.OrderCount)); };

        cam.Render();
        var blurred = new RenderTexture(64, 64);
        var blur = new Material(Shader.Find(Shader.BlurName));
        Graphics.Blit(cam.TargetTexture, blurred, blur, 1);

        // The camera pass holds the triangle; the blit pass has no sorted commands, hence its 0.
        Assert.Equal(new[] { (DrawPassKind.Camera, 1), (DrawPassKind.Blit, 0) }, lists);
        Assert.Equal(1, cam.TargetTexture.RenderCount);
        Assert.Equal(1, blurred.RenderCount);
        // The last executed list is the blit's, and its shader pass must be the 1 given to Blit.
        Assert.Equal(1, fx.Recorder.Last!.Passes[0].ShaderPass);
    }

    /// <summary>Draws one triangle where it stands and counts how often the cameras looked at it.</summary>
    private sealed class CountingRenderer : Renderer
    {
        public int Looked;
        /// <summary>
        /// Opens the base class's DrawsNothing to the test, which sets it from outside.
        /// </summary>
        public bool Idle { get => DrawsNothing; set => DrawsNothing = value; }

        public override Bounds Bounds
        {
            get
            {
                // Counting inside the getter shows whether the box was read at all, so a test that
                // reads Bounds itself adds to the count.
                Looked++;
                return new Bounds(Transform.Position, Vector3.One);
            }
        }

        protected internal override void Emit(RenderContext ctx)
        {
            // Reserves room for three vertices and three indices and fills both. The indices start
            // at 0 for each renderer, so they count from its own first vertex. All three corners
            // are the same point, which is enough for a command to be recorded.
            var v = ctx.AddTriangles(null, null, 3, 3, Keys(ctx, Transform.Position), this, out var idx);
            for (int i = 0; i < 3; i++) { v[i] = new DrawVertex(Transform.Position, default, Color32.White); idx[i] = i; }
        }
    }

    [Fact]
    public void ARendererThatDrawsNothingIsPassedOverAndDrawsInItsOwnPlaceAgain()
    {
        fx.MakeCamera();
        var r = new[] { "a", "b", "c", "d" }.Select(n => new GameObject(n).AddComponent<CountingRenderer>()).ToArray();
        // Said while disabled: it holds once it is registered again.
        r[3].Enabled = false;
        r[3].Idle = true;
        r[3].Enabled = true;
        // Set while the renderer is enabled, unlike the one before, so both ways of becoming idle
        // are covered.
        r[1].Idle = true;
        fx.Host.Step();
        Assert.Equal(new[] { "a", "c" }, fx.DrawOrder(0));
        // Zero reads means it was passed over before the culling test, and not culled by it.
        Assert.Equal(0, r[1].Looked);
        Assert.False(r[1].IsVisible);

        // The list closes up after a destroy: what draws nothing must still be the same renderers.
        EngineObject.Destroy(r[0].GameObject);
        fx.Host.Step();
        fx.Host.Step();
        Assert.Equal(new[] { "c" }, fx.DrawOrder(0));
        // Counts are never negative, so a sum of 0 proves that neither idle renderer was looked
        // at, even after their places moved.
        Assert.Equal(0, r[1].Looked + r[3].Looked);

        // Woken in the reverse of their order, d before b. The draw order must still be b, c, d,
        // so it follows their places and not the time of waking.
        r[3].Idle = false;
        r[1].Idle = false;
        fx.Host.Step();
        Assert.Equal(new[] { "b", "c", "d" }, fx.DrawOrder(0));
        Assert.True(r[1].IsVisible);
    }
}

using System.Numerics;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Rendering;

public sealed class DrawListTests : IDisposable
{
    private readonly RenderFixture fx = new();
    public void Dispose() => fx.Dispose();

    [Fact]
    public void SortsBySortingLayerThenOrderThenDepthFarFirst()
    {
        SortingLayer.Define("Background", "Default", "Overlayer");
        fx.MakeCamera();
        fx.MakeTriangle("over", new Vector3(0, 0, 50), layer: "Overlayer", order: -5);
        fx.MakeTriangle("near", new Vector3(0, 0, 10));
        fx.MakeTriangle("far", new Vector3(0, 0, 90));
        fx.MakeTriangle("order2", new Vector3(0, 0, 99), order: 2);
        fx.MakeTriangle("back", new Vector3(0, 0, 1), layer: "Background", order: 100);
        fx.MakeTriangle("unknown-layer", new Vector3(0, 0, 50), layer: "NoSuchLayer");
        fx.Host.Step();

        Assert.Equal(new[] { "back", "far", "unknown-layer", "near", "order2", "over" }, fx.DrawOrder(0));
    }

    [Fact]
    public void EqualKeysKeepCreationOrder()
    {
        fx.MakeCamera();
        for (int i = 0; i < 20; i++) fx.MakeTriangle($"t{i:00}", Vector3.Zero);
        fx.Host.Step();
        var expected = Enumerable.Range(0, 20).Select(i => $"t{i:00}").ToArray();
        Assert.Equal(expected, fx.DrawOrder(0));
    }

    /// <summary>
    /// A pass of many commands sorts as the keys say, ties in submission order: negative layers, orders and depths,
    /// minus zero with zero, infinities, and values too wide to pack (the pass then sorts by comparing).
    /// </summary>
    [Theory]
    [InlineData(3, 5, 4, false)]
    [InlineData(1, 60, 50, false)]
    [InlineData(6, 300, 3, false)]
    [InlineData(2, 4, 0, true)]
    public void ManyCommandsSortByLayerOrderDepthFarFirstThenSubmission(int layers, int orders, int depths, bool wide)
    {
        var rng = new Random(layers * 1000 + orders + depths);
        var special = new[] { 0f, -0f, float.PositiveInfinity, float.NegativeInfinity, 1e-30f, -1e-30f, 3.5f, -3.5f };
        var keys = new List<DrawKeys>();
        for (int i = 0; i < 700; i++)
        {
            int layer = rng.Next(layers) - layers / 2, order = rng.Next(orders) - orders / 2;
            if (wide && i % 50 == 7) order = i % 100 == 7 ? int.MaxValue - rng.Next(3) : int.MinValue + rng.Next(3);
            float depth = depths == 0 ? 0f : rng.Next(4) == 0 ? special[rng.Next(special.Length)] : (rng.Next(depths) - depths / 2) * 0.25f;
            keys.Add(new DrawKeys(layer, order, depth));
        }
        var list = new DrawList();
        for (int frame = 0; frame < 2; frame++)
        {
            list.Reset();
            // A first pass leaves its keys behind: the second must sort its own.
            list.BeginPass(new DrawPass { Kind = DrawPassKind.Overlay });
            for (int i = 0; i < 9; i++) Add(new DrawKeys(0, 9 - i, 0f), -1 - i);
            list.EndPass();
            list.BeginPass(new DrawPass { Kind = DrawPassKind.Overlay });
            for (int i = 0; i < keys.Count; i++) Add(keys[i], i);
            list.EndPass();

            var expected = Enumerable.Range(0, keys.Count).OrderBy(i => keys[i].SortingLayer).ThenBy(i => keys[i].SortingOrder)
                .ThenByDescending(i => keys[i].Depth).ThenBy(i => i).ToArray();
            var pass = list.Passes[1];
            var drawn = Enumerable.Range(0, pass.OrderCount).Select(i => (int)list.SortedCommand(pass, i).Source!).ToArray();
            Assert.Equal(expected, drawn);
            Assert.Equal(Enumerable.Range(1, 9).Select(i => -10 + i), Enumerable.Range(0, 9).Select(i => (int)list.SortedCommand(list.Passes[0], i).Source!));
        }

        void Add(DrawKeys k, int source)
            => list.AddTriangles(Material.Default, Texture2D.WhiteTexture, 3, 3, k, false, default, source, out _);
    }

    [Fact]
    public void InterfaceCameraDrawsAfterTheGameCameraWhateverTheCreationOrder()
    {
        LayerMask.SetLayerName(8, "Background");
        var ui = fx.MakeCamera("Interface", depth: 10, mask: LayerMask.GetMask("UI"));
        ui.ClearFlags = CameraClearFlags.Nothing;
        var game = fx.MakeCamera("Game", depth: 0, mask: LayerMask.GetMask("Background"));
        var bg = fx.MakeTriangle("bg", Vector3.Zero);
        bg.GameObject.Layer = LayerMask.NameToLayer("Background");
        var button = fx.MakeTriangle("button", Vector3.Zero);
        button.GameObject.Layer = LayerMask.NameToLayer("UI");
        fx.Host.Step();

        var passes = fx.Frame.Passes;
        Assert.Equal(2, passes.Length);
        Assert.Same(game, passes[0].Camera);
        Assert.True(passes[0].ClearColor);
        Assert.Same(ui, passes[1].Camera);
        Assert.False(passes[1].ClearColor);
        Assert.Equal(new[] { "bg" }, fx.DrawOrder(0));
        Assert.Equal(new[] { "button" }, fx.DrawOrder(1));
    }

    [Fact]
    public void DisabledInactiveDestroyedAndOutOfViewRenderersAreSkipped()
    {
        fx.MakeCamera(size: 100);
        fx.MakeTriangle("drawn", Vector3.Zero);
        fx.MakeTriangle("disabled", Vector3.Zero).Enabled = false;
        fx.MakeTriangle("inactive", Vector3.Zero).GameObject.SetActive(false);
        EngineObject.Destroy(fx.MakeTriangle("destroyed", Vector3.Zero).GameObject);
        fx.MakeTriangle("outside", new Vector3(5000, 0, 0));
        var back = fx.MakeTriangle("re-enabled", Vector3.Zero);
        back.Enabled = false;
        back.Enabled = true;
        fx.Host.Step();
        fx.Host.Step();
        Assert.Equal(new[] { "drawn", "re-enabled" }, fx.DrawOrder(0));
    }

    [Fact]
    public void FiveThousandTrianglesWithOneMaterialAreOneDrawEachWithItsOwnColourAndPlace()
    {
        fx.MakeCamera();
        var mat = new Material(Shader.Unlit);
        var rng = new Random(3);
        for (int i = 0; i < 5000; i++)
        {
            var c = new Color(i % 7 / 7f, i % 11 / 11f, 1f);
            fx.MakeTriangle($"t{i}", new Vector3(rng.Next(-500, 500), rng.Next(-900, 900), 100), mat, color: c);
        }
        fx.Host.Step();
        Assert.Equal(1, fx.Recorder.LastDrawCalls);
        var b = fx.Frame.Batches[0];
        Assert.Equal(15000, b.VertexCount);
        Assert.Same(mat, b.Material);
        // The 1234th triangle kept its colour and its position.
        var tri = fx.Frame.BatchVertices.Slice(1234 * 3, 3);
        Assert.Equal(Color32.FromColor(new Color(1234 % 7 / 7f, 1234 % 11 / 11f, 1f)), tri[0].Color);
        var src = fx.Frame.Commands[1234].Source as MeshRenderer;
        Assert.Equal(src!.Transform.Position, tri[0].Position);
    }

    [Fact]
    public void DifferentMaterialsTexturesOrScissorsSplitBatchesOnlyWhereTheyAlternate()
    {
        fx.MakeCamera();
        var a = new Material(Shader.Unlit);
        var b = new Material(Shader.Unlit) { Color = new Color(1f, 0f, 0f) };
        fx.MakeTriangle("a1", Vector3.Zero, a, order: 0);
        fx.MakeTriangle("a2", Vector3.Zero, a, order: 1);
        fx.MakeTriangle("b1", Vector3.Zero, b, order: 2);
        fx.MakeTriangle("a3", Vector3.Zero, a, order: 3);
        fx.Host.Step();
        var batches = fx.Frame.Batches;
        Assert.Equal(3, batches.Length);
        Assert.Equal(new[] { 2, 1, 1 }, batches.ToArray().Select(x => x.CommandCount).ToArray());
    }

    /// <summary>
    /// A camera's command joins an earlier batch of its state when it touches no pixel of what is drawn between: the
    /// same picture with fewer draws. Each token is a triangle one unit wide at x of material a, b or c ("a0"); "*"
    /// marks one clipped to a scissor.
    /// </summary>
    [Theory]
    [InlineData("a0 b5 a10", DrawPassKind.Camera, "a0 a10 | b5")]
    [InlineData("a0 b5 a10 b15 a20", DrawPassKind.Camera, "a0 a10 a20 | b5 b15")]
    [InlineData("a0 b0.5 a1", DrawPassKind.Camera, "a0 | b0.5 | a1")]       // overlapping: the order holds
    [InlineData("a0 b5 c10 a10", DrawPassKind.Camera, "a0 | b5 | c10 | a10")] // what is between covers it
    [InlineData("a0 b5 c0 a10", DrawPassKind.Camera, "a0 a10 | b5 | c0")]    // what is between covers only a0
    [InlineData("a0 b5 c20 a10", DrawPassKind.Camera, "a0 a10 | b5 | c20")]
    [InlineData("a0 b5 a10*", DrawPassKind.Camera, "a0 | b5 | a10*")]        // another scissor
    [InlineData("a0 b5 a10", DrawPassKind.Overlay, "a0 | b5 | a10")]         // the interface keeps its order
    [InlineData("a0 b2 c4 b6 c8 b10 a12", DrawPassKind.Camera, "a0 a12 | b2 b6 b10 | c4 c8")]
    [InlineData("b5 a0 a20 b12", DrawPassKind.Camera, "b5 b12 | a0 a20")]       // between a's two, touching neither
    [InlineData("b5 a0 a12 b12", DrawPassKind.Camera, "b5 | a0 a12 | b12")]     // on the second a
    [InlineData("a0 b10 c20 b30 a30", DrawPassKind.Camera, "a0 | b10 b30 | c20 | a30")] // on a b that joined its batch
    public void ACommandJoinsAnEarlierBatchOfItsStateOnlyPastDrawsItDoesNotTouch(string layout, DrawPassKind kind, string expected)
    {
        var materials = new Dictionary<char, Material>
        {
            ['a'] = new(Shader.Unlit) { Color = new Color(1f, 0f, 0f) }, ['b'] = new(Shader.Unlit) { Color = new Color(0f, 1f, 0f) },
            ['c'] = new(Shader.Unlit) { Color = new Color(0f, 0f, 1f) },
        };
        var list = new DrawList();
        list.BeginPass(new DrawPass { Kind = kind, ViewProjection = Matrix4x4.Identity });
        var tokens = layout.Split(' ');
        foreach (var token in tokens)
        {
            bool clipped = token.EndsWith('*');
            float x = float.Parse(token.TrimEnd('*')[1..], System.Globalization.CultureInfo.InvariantCulture);
            var v = list.AddTriangles(materials[token[0]], Texture2D.WhiteTexture, 3, 3, default, clipped, new Rect(0, 0, 100, 100), token, out var idx);
            v[0] = new DrawVertex(new Vector3(x, 0, 0), Vector2.Zero, Color32.White);
            v[1] = new DrawVertex(new Vector3(x + 1, 0, 0), Vector2.Zero, Color32.White);
            v[2] = new DrawVertex(new Vector3(x, 1, 0), Vector2.Zero, Color32.White);
            idx[0] = 0; idx[1] = 1; idx[2] = 2;
        }
        list.EndPass();

        var order = list.Order.ToArray();
        var drawn = list.Batches.ToArray().Select(b => string.Join(' ', order[b.OrderFirst..b.OrderEnd].Select(i => (string)list.Commands[i].Source!)));
        Assert.Equal(expected, string.Join(" | ", drawn));
        // Each batch's vertices are its own commands' triangles, in the order it draws them.
        var xs = list.BatchVertices.ToArray().Where((_, i) => i % 3 == 0).Select(v => v.Position.X);
        Assert.Equal(expected.Split(' ').Where(t => t != "|").Select(t => float.Parse(t.TrimEnd('*')[1..], System.Globalization.CultureInfo.InvariantCulture)), xs);
    }

    /// <summary>
    /// For a backend that draws alike textures as layers of one array, unlit draws of textures of one kind of layer
    /// are one batch: one size, filter and wrap, or clamped with sides that are powers of two; anything else about them
    /// splits it as before. Each token is a triangle over the same spot with texture p or q (64 × 64, smooth, clamped),
    /// r (64 × 64, point), s (32 × 32), n (48 × 48), e and f (64 × 64 and 32 × 32, repeating), w (1024 × 1024, too
    /// large), t (a render texture of 64 × 64); "!" draws it with the line program instead of the unlit one, "~" with
    /// another unlit material of the same values, "#" with one of another colour.
    /// </summary>
    [Theory]
    [InlineData("p q p", false, DrawPassKind.Camera, "p | q | p")]
    [InlineData("p q p", true, DrawPassKind.Camera, "p q p (layers)")]
    [InlineData("p q p", true, DrawPassKind.Overlay, "p q p (layers)")]
    [InlineData("p p", true, DrawPassKind.Camera, "p p")]
    [InlineData("p r", true, DrawPassKind.Camera, "p | r")]
    [InlineData("p s s", true, DrawPassKind.Camera, "p s s (layers)")]
    [InlineData("p n", true, DrawPassKind.Camera, "p | n")]
    [InlineData("e f e", true, DrawPassKind.Camera, "e | f | e")]
    [InlineData("p t", true, DrawPassKind.Camera, "p | t")]
    [InlineData("w w", true, DrawPassKind.Camera, "w w")]
    [InlineData("p! q!", true, DrawPassKind.Camera, "p! | q!")]
    [InlineData("p q~ q", true, DrawPassKind.Camera, "p q~ q (layers)")]
    [InlineData("p q# q", true, DrawPassKind.Camera, "p | q# | q")]
    [InlineData("p p~ p#", false, DrawPassKind.Overlay, "p p~ | p#")]
    public void AlikeTexturesShareABatchAsLayersOnlyForABackendThatDrawsThem(string layout, bool join, DrawPassKind kind, string expected)
    {
        Texture2D Picture(int size, FilterMode filter = FilterMode.Bilinear) => new(size, size) { FilterMode = filter };
        Texture2D Repeating(int size) => new(size, size) { WrapMode = TextureWrapMode.Repeat };
        var textures = new Dictionary<char, Texture>
        {
            ['p'] = Picture(64), ['q'] = Picture(64), ['r'] = Picture(64, FilterMode.Point), ['s'] = Picture(32),
            ['n'] = Picture(48), ['e'] = Repeating(64), ['f'] = Repeating(32), ['w'] = Picture(1024), ['t'] = new RenderTexture(64, 64),
        };
        var line = new Material(Shader.Find(Shader.LineGradientName));
        var another = new Material(Shader.Unlit);
        var red = new Material(Shader.Unlit) { Color = new Color(1f, 0f, 0f) };
        var list = new DrawList { JoinTextureLayers = join };
        list.BeginPass(new DrawPass { Kind = kind, ViewProjection = Matrix4x4.Identity });
        float y = 0;
        foreach (var token in layout.Split(' '))
        {
            var material = token[^1] switch { '!' => line, '~' => another, '#' => red, _ => Material.Default };
            var v = list.AddTriangles(material, textures[token[0]], 3, 3, default, false, default, token, out var idx);
            v[0] = new DrawVertex(new Vector3(0, y, 0), Vector2.Zero, Color32.White);
            v[1] = new DrawVertex(new Vector3(1, y, 0), Vector2.Zero, Color32.White);
            v[2] = new DrawVertex(new Vector3(0, y + 1, 0), Vector2.Zero, Color32.White);
            idx[0] = 0; idx[1] = 1; idx[2] = 2;
            y += 0.01f;
        }
        list.EndPass();

        var drawn = list.IndexedBatches.ToArray().Select(b =>
            string.Join(' ', list.BatchCommands(b).ToArray().Select(i => (string)list.Command(i).Source!)) + (b.Layered ? " (layers)" : ""));
        Assert.Equal(expected, string.Join(" | ", drawn));
        // The backend finds each command's own vertices (and so its texture's layer) where the indexed layout put them.
        foreach (ref readonly var b in list.IndexedBatches)
            foreach (int command in list.BatchCommands(b))
                Assert.Equal(list.Vertices[list.Command(command).VertexStart], list.IndexedVertices[list.IndexedVertexStart(command)]);
    }

    [Fact]
    public void MeshRewrittenEveryFrameDrawsTheNewData()
    {
        fx.MakeCamera();
        var r = fx.MakeTriangle("t", Vector3.Zero);
        var mesh = r.GetComponent<MeshFilter>()!.SharedMesh!;
        fx.Host.Step();
        Assert.Equal(Color32.White, fx.Frame.BatchVertices[0].Color);

        mesh.Colors[0] = Color.Red;
        mesh.MarkChanged();
        mesh.Vertices = new[] { new Vector3(1, 1, 0), new Vector3(1, 2, 0), new Vector3(2, 1, 0) };
        fx.Host.Step();
        Assert.Equal(new Color32(255, 0, 0, 255), fx.Frame.BatchVertices[0].Color);
        Assert.Equal(new Vector3(1, 1, 0), fx.Frame.BatchVertices[0].Position);
        Assert.Equal(new Vector3(1.5f, 1.5f, 0), mesh.Bounds.Center);
    }

    [Fact]
    public void BorrowedTrianglesBatchWithCopiedOnesInSubmissionOrder()
    {
        // Copied triangles before and after move the list's own buffers; the borrowed ones must still read their
        // own range (indices from its first vertex) and stop at their counts.
        var list = new DrawList();
        list.BeginPass(new DrawPass { Kind = DrawPassKind.Overlay });
        static DrawVertex At(float x) => new(new Vector3(x, 0, 0), Vector2.Zero, Color32.White);
        void Copied(float x)
        {
            var v = list.AddTriangles(Material.Default, Texture2D.WhiteTexture, 3, 3, default, false, default, null, out var idx);
            v[0] = At(x); v[1] = At(x + 1); v[2] = At(x + 2);
            idx[0] = 0; idx[1] = 1; idx[2] = 2;
        }
        Copied(0);
        var own = new[] { At(77), At(10), At(11), At(12), At(13), At(99) };
        var ownIdx = new[] { 0, 3, 2, 1, 0, 1, 2, 4, 4, 4 };
        list.AddBorrowedTriangles(Material.Default, Texture2D.WhiteTexture, own, 1, 4, ownIdx, 1, 6, default, false, default, null);
        Copied(20);
        list.EndPass();

        Assert.Equal(1, list.BatchCount);
        var xs = list.BatchVertices.ToArray().Select(v => v.Position.X).ToArray();
        Assert.Equal(new float[] { 0, 1, 2, 13, 12, 11, 10, 11, 12, 20, 21, 22 }, xs);
    }

    /// <summary>
    /// Batch vertices are written when first read: each batch's range holds its own commands' triangles in draw order,
    /// whether it is read after every pass or once at the end, across a grown buffer, and nothing of a previous frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BatchVerticesAreEachBatchsOwnTrianglesWhenReadLate(bool readAfterEachPass)
    {
        var list = new DrawList();
        var other = new Material(Shader.Unlit) { Color = new Color(1f, 0f, 0f) };
        static DrawVertex At(float x) => new(new Vector3(x, 0, 0), Vector2.Zero, Color32.White);
        void Tris(Material m, float x, int count, int order = 0, bool badLast = false)
        {
            var v = list.AddTriangles(m, Texture2D.WhiteTexture, count * 3, count * 3, new DrawKeys(0, order, 0), false, default, null, out var idx);
            for (int i = 0; i < count * 3; i++) { v[i] = At(x + i); idx[i] = i; }
            if (badLast) idx[^1] = count * 3;
        }
        var expected = new List<float>();
        void Expect(float x, int count) { for (int i = 0; i < count * 3; i++) expected.Add(x + i); }

        for (int frame = 0; frame < 2; frame++)
        {
            list.Reset();
            expected.Clear();
            list.BeginPass(new DrawPass { Kind = DrawPassKind.Overlay });
            Tris(Material.Default, 100 * frame, 1, order: 1);
            Tris(Material.Default, 10 + 100 * frame, 2, badLast: true);
            list.AddText(Material.Default, Font.Default!, "x", 0, 1, 10f, Color.White, Matrix4x4.Identity, new DrawKeys(0, 0, 0), false, default, null);
            Tris(Material.Default, 20, 1);
            list.AddTriangles(Material.Default, Texture2D.WhiteTexture, 2, 2, new DrawKeys(0, 0, 0), false, default, null, out _);
            Tris(Material.Default, 30, 1);
            Tris(other, 40, 1);
            list.EndPass();
            // Sorted: the order-1 triangle goes last, after the other material's.
            Expect(10 + 100 * frame, 1);
            Expect(20, 1); Expect(30, 1);
            Expect(40, 1);
            Expect(100 * frame, 1);
            if (readAfterEachPass) Assert.Equal(expected, list.BatchVertices.ToArray().Select(v => v.Position.X));

            // A second pass big enough to grow the buffer.
            list.BeginPass(new DrawPass { Kind = DrawPassKind.Overlay });
            Tris(other, 1000, 2000);
            list.EndPass();
            Expect(1000, 2000);
            Assert.Equal(expected, list.BatchVertices.ToArray().Select(v => v.Position.X));
            Assert.Equal(new[] { 3, 0, 6, 3, 3, 6000 }, list.Batches.ToArray().Select(b => b.VertexCount));
            // The indexed layout draws the same triangles from each command's vertices once.
            Assert.Equal(expected, Indexed(list));
            Assert.Equal(new[] { 3, 0, 6, 3, 3, 6000 }, list.IndexedBatches.ToArray().Select(b => b.IndexCount));
        }
    }

    /// <summary>The triangles of the indexed layout, batch by batch, as the positions' x of their corners.</summary>
    private static IEnumerable<float> Indexed(DrawList list)
    {
        var vertices = list.IndexedVertices.ToArray();
        var indices = list.BatchIndices.ToArray();
        return list.IndexedBatches.ToArray().SelectMany(b => indices.Skip(b.IndexStart).Take(b.IndexCount)).Select(i => vertices[i].Position.X).ToList();
    }

    /// <summary>A bad index anywhere in a long run (the checks look at indices many at a time) drops just its triangle.</summary>
    [Theory]
    [InlineData(0, 41)]
    [InlineData(17, -1)]
    [InlineData(64, 42)]
    [InlineData(122, int.MaxValue)]
    [InlineData(-1, 0)]
    public void ABadIndexInALongRunDropsItsTriangle(int at, int bad)
    {
        var list = new DrawList();
        list.BeginPass(new DrawPass { Kind = DrawPassKind.Overlay });
        var own = Enumerable.Range(0, 41).Select(i => new DrawVertex(new Vector3(i, 0, 0), Vector2.Zero, Color32.White)).ToArray();
        var idx = Enumerable.Range(0, 123).Select(i => (i / 3 + i % 3) % 41).ToArray();
        if (at >= 0) idx[at] = bad;
        list.AddBorrowedTriangles(Material.Default, Texture2D.WhiteTexture, own, 0, 41, idx, 0, 123, default, false, default, null);
        list.EndPass();
        var expected = Enumerable.Range(0, 41).Where(t => at < 0 || t != at / 3).SelectMany(t => new float[] { t % 41, (t + 1) % 41, (t + 2) % 41 });
        Assert.Equal(expected, list.BatchVertices.ToArray().Select(v => v.Position.X));
        Assert.Equal(expected.Count(), list.Batches[0].VertexCount);
        Assert.Equal(expected, Indexed(list));
        // Borrowed vertices go in once: a quad is four of them, not six.
        Assert.Equal(41, list.IndexedVertices.Length);
    }

    [Fact]
    public void BadIndicesDropTheirTriangleOnly()
    {
        fx.MakeCamera();
        var r = fx.MakeTriangle("t", Vector3.Zero);
        var mesh = r.GetComponent<MeshFilter>()!.SharedMesh!;
        mesh.Triangles = new[] { 0, 1, 2, 0, 1, 7, 2, 1 };
        fx.Host.Step();
        Assert.Equal(3, fx.Frame.Batches[0].VertexCount);
    }

    [Fact]
    public void RendererMaterialIsCopiedOnceAndSharedMaterialIsNot()
    {
        var shared = new Material(Shader.Unlit);
        var r1 = fx.MakeTriangle("a", Vector3.Zero, shared);
        var r2 = fx.MakeTriangle("b", Vector3.Zero, shared);
        var own = r1.Material;
        own.Color = Color.Red;
        Assert.Same(own, r1.Material);
        Assert.NotSame(shared, own);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, r2.SharedMaterial);
        Assert.Same(own, r1.SharedMaterial);
    }

    [Fact]
    public void CameraRenderingIntoATextureComesFirstAndMarksTheTexture()
    {
        var screen = fx.MakeCamera("screen", depth: -5);
        var off = fx.MakeCamera("offscreen", depth: 50);
        off.TargetTexture = new RenderTexture(256, 256);
        fx.MakeTriangle("t", Vector3.Zero);
        fx.Host.Step();
        Assert.Same(off, fx.Frame.Passes[0].Camera);
        Assert.Same(off.TargetTexture, fx.Frame.Passes[0].Target);
        Assert.Same(screen, fx.Frame.Passes[1].Camera);
        Assert.Equal(1, off.TargetTexture.RenderCount);
    }
}

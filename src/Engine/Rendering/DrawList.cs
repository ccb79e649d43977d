using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Prismfall.Engine.Rendering;

/// <summary>
/// The frame's drawing, built in the render phase and handed to the backend: passes in order, each with its commands
/// sorted (sorting layer, order in layer, depth far first, then submission order) and merged into batches (neighbours
/// with the same texture and scissor and materials that draw alike become one draw). Buffers are kept between frames: no allocation once
/// they have grown.
/// </summary>
public sealed class DrawList
{
    private DrawVertex[] vertices = new DrawVertex[1024];
    private int vertexCount;
    private int[] indices = new int[1536];
    private int indexCount;
    private DrawCommand[] commands = new DrawCommand[256];
    private int commandCount;
    private int[] order = new int[256];
    // Beside each command: where it can touch in its pass's clip space, worked out the first time a merge asks, and
    // the box its submitter vouched for, which spares going through its vertices (a particle system knows its own).
    private CommandReach[] reach = new CommandReach[256];
    // The commands' sort keys packed side by side (layer, order, depth far first: see PackKeys), so the sort reads
    // 8 bytes a command instead of the whole command.
    private ulong[] sortKeys = new ulong[256];
    // Some command of the open pass has a layer value or order outside what a packed key holds.
    private bool wideKeys;
    private DrawPass[] passes = new DrawPass[8];
    private int passCount;
    private DrawBatch[] batches = new DrawBatch[64];
    private int batchCount;
    private DrawVertex[] batchVertices = new DrawVertex[1024];
    private int batchVertexCount;
    // Batches whose vertices are in batchVertices: their ranges are laid out and written when first asked for (the
    // window's upload), checking each index once as it goes, so a headless frame, which never reads them, neither
    // copies nor checks every particle a second time.
    private int expandedBatches;
    // The same batches for an indexed draw: each command's vertices once, in draw order, and the triangles' indices
    // into them (a particle quad is four vertices and six indices instead of six vertices). Laid out when first asked.
    private DrawVertex[] indexedVertices = new DrawVertex[1024];
    private int indexedVertexCount;
    private int[] batchIndices = new int[1536];
    private int batchIndexCount;
    private int indexedBatches;
    private int passCommandStart = -1;

    /// <summary>
    /// Grows the buffers now to hold a frame of this size, so that a busy moment in play later does not grow them
    /// (each growth copies a buffer of a frame's size). The drawn capacities are the indexed layout's, which also holds
    /// the borrowed vertices (particles) and which only a window reads. Never shrinks.
    /// </summary>
    public void Reserve(int commandCapacity, int vertexCapacity, int indexCapacity, int batchCapacity, int drawnVertexCapacity = 0, int drawnIndexCapacity = 0)
    {
        if (indexedVertices.Length < drawnVertexCapacity) Array.Resize(ref indexedVertices, drawnVertexCapacity);
        if (batchIndices.Length < drawnIndexCapacity) Array.Resize(ref batchIndices, drawnIndexCapacity);
        if (commands.Length < commandCapacity)
        {
            Array.Resize(ref commands, commandCapacity);
            Array.Resize(ref order, commandCapacity);
            Array.Resize(ref sortKeys, commandCapacity);
            Array.Resize(ref reach, commandCapacity);
        }
        if (scratch.Length < order.Length) scratch = new int[order.Length];
        if (keyScratch.Length < sortKeys.Length) keyScratch = new ulong[sortKeys.Length];
        if (vertices.Length < vertexCapacity) Array.Resize(ref vertices, vertexCapacity);
        if (indices.Length < indexCapacity) Array.Resize(ref indices, indexCapacity);
        if (batches.Length < batchCapacity) Array.Resize(ref batches, batchCapacity);
    }

    /// <summary>
    /// Draws of the unlit program whose textures differ but are alike (<see cref="SharesLayers"/>) may be one batch,
    /// for a backend that draws such textures as layers of one array (<see cref="IRenderBackend.DrawsTextureLayers"/>).
    /// A texture change costs the window's software GL more than the draw of a few sprites.
    /// </summary>
    public bool JoinTextureLayers { get; set; }

    /// <summary>The largest side a texture drawn as a layer may have (a layer array holds a copy of each).</summary>
    public const int MaxLayerSize = 512;

    /// <summary>
    /// Clamped textures whose sides are powers of two up to this share one array of layers this size, whatever their
    /// own size: each lies in its layer's corner with its edge texels carried out to the layer's far sides, and is
    /// sampled at its own coordinates scaled by a power of two (exact), so every sample is what its own texture gives.
    /// </summary>
    public const int SharedLayerSide = 256;

    /// <summary>
    /// The array a texture can be a layer of: its layers' size, filter and wrap; null for one that is not drawn as a
    /// layer (not a CPU picture, or larger than <see cref="MaxLayerSize"/>).
    /// </summary>
    public static (int Width, int Height, FilterMode Filter, TextureWrapMode Wrap)? LayerKind(Texture t)
    {
        if (t is not Texture2D || t.Width > MaxLayerSize || t.Height > MaxLayerSize || t.Width < 1 || t.Height < 1) return null;
        if (t.WrapMode == TextureWrapMode.Clamp && t.Width <= SharedLayerSide && t.Height <= SharedLayerSide
            && BitOperations.IsPow2(t.Width) && BitOperations.IsPow2(t.Height))
            return (SharedLayerSide, SharedLayerSide, t.FilterMode, TextureWrapMode.Clamp);
        return (t.Width, t.Height, t.FilterMode, t.WrapMode);
    }

    /// <summary>Two textures one layered draw can sample: layers of one kind of array (<see cref="LayerKind"/>).</summary>
    public static bool SharesLayers(Texture a, Texture b) => LayerKind(a) is { } k && LayerKind(b) == k;

    /// <summary>The commands a batch draws, in draw order (for <see cref="Command"/>).</summary>
    public ReadOnlySpan<int> BatchCommands(in DrawBatch b) => order.AsSpan(b.OrderFirst, b.OrderEnd - b.OrderFirst);

    /// <summary>
    /// Where a triangle command's vertices start in <see cref="IndexedVertices"/> (read that first); -1 for a command
    /// that put none there (not triangles, or no whole triangle).
    /// </summary>
    public int IndexedVertexStart(int command)
    {
        ref readonly var c = ref commands[command];
        return c.Kind == DrawCommandKind.Triangles && c.IndexCount >= 3 && indexedBatches > 0 ? c.IndexedStart : -1;
    }

    public ReadOnlySpan<DrawVertex> Vertices => vertices.AsSpan(0, vertexCount);
    public ReadOnlySpan<int> Indices => indices.AsSpan(0, indexCount);
    public ReadOnlySpan<DrawCommand> Commands => commands.AsSpan(0, commandCount);
    public ReadOnlySpan<int> Order => order.AsSpan(0, commandCount);
    public ReadOnlySpan<DrawPass> Passes => passes.AsSpan(0, passCount);
    /// <summary>The batches with their vertex ranges in <see cref="BatchVertices"/> (laid out when first read).</summary>
    public ReadOnlySpan<DrawBatch> Batches
    {
        get
        {
            ExpandBatches();
            return batches.AsSpan(0, batchCount);
        }
    }

    /// <summary>
    /// The batches without laying out their triangles' vertex ranges (kind, state, command): for what only looks at
    /// which meshes and textures are drawn.
    /// </summary>
    internal ReadOnlySpan<DrawBatch> BatchStates => batches.AsSpan(0, batchCount);
    /// <summary>Batched triangles, expanded (three vertices each), in draw order.</summary>
    public ReadOnlySpan<DrawVertex> BatchVertices
    {
        get
        {
            ExpandBatches();
            return batchVertices.AsSpan(0, batchVertexCount);
        }
    }

    /// <summary>The raw arrays for the backend's uploads (valid lengths are the spans above).</summary>
    public DrawVertex[] BatchVertexArray
    {
        get
        {
            ExpandBatches();
            return batchVertices;
        }
    }

    /// <summary>
    /// The batches with their index ranges in <see cref="BatchIndices"/> laid out (for an indexed draw): each command's
    /// vertices once in <see cref="IndexedVertices"/>, indices counted from its first vertex.
    /// </summary>
    public ReadOnlySpan<DrawBatch> IndexedBatches
    {
        get
        {
            LayOutIndexed();
            return batches.AsSpan(0, batchCount);
        }
    }

    /// <summary>Every triangle command's vertices once, batch after batch in draw order.</summary>
    public ReadOnlySpan<DrawVertex> IndexedVertices
    {
        get
        {
            LayOutIndexed();
            return indexedVertices.AsSpan(0, indexedVertexCount);
        }
    }

    /// <summary>Three indices a triangle into <see cref="IndexedVertices"/>; triangles with a bad index are left out.</summary>
    public ReadOnlySpan<int> BatchIndices
    {
        get
        {
            LayOutIndexed();
            return batchIndices.AsSpan(0, batchIndexCount);
        }
    }

    /// <summary>The raw arrays of the indexed layout for the backend's uploads (valid lengths are the spans above).</summary>
    public DrawVertex[] IndexedVertexArray
    {
        get
        {
            LayOutIndexed();
            return indexedVertices;
        }
    }

    public int[] BatchIndexArray
    {
        get
        {
            LayOutIndexed();
            return batchIndices;
        }
    }

    public int PassCount => passCount;
    public int CommandCount => commandCount;
    public int BatchCount => batchCount;

    public ref readonly DrawCommand Command(int index) => ref commands[index];

    /// <summary>The command drawn at place <paramref name="i"/> of a pass.</summary>
    public ref readonly DrawCommand SortedCommand(in DrawPass pass, int i) => ref commands[order[pass.OrderStart + i]];

    public void Reset()
    {
        // Drop references so released assets can go, but keep the arrays.
        Array.Clear(commands, 0, commandCount);
        Array.Clear(batches, 0, batchCount);
        for (int i = 0; i < passCount; i++) passes[i] = default;
        vertexCount = indexCount = commandCount = passCount = batchCount = batchVertexCount = expandedBatches = 0;
        indexedVertexCount = batchIndexCount = indexedBatches = 0;
        passCommandStart = -1;
    }

    // ---- building ----

    public void BeginPass(in DrawPass pass)
    {
        if (passCommandStart >= 0) throw new InvalidOperationException("BeginPass inside a pass");
        if (passCount == passes.Length) Array.Resize(ref passes, passCount * 2);
        passes[passCount] = pass;
        passCommandStart = commandCount;
        wideKeys = false;
    }

    public bool InPass => passCommandStart >= 0;

    /// <summary>Sorts the pass's commands and merges them into batches.</summary>
    public void EndPass()
    {
        if (passCommandStart < 0) throw new InvalidOperationException("EndPass without BeginPass");
        ref var p = ref passes[passCount];
        p.OrderStart = passCommandStart;
        p.OrderCount = commandCount - passCommandStart;
        for (int i = passCommandStart; i < commandCount; i++) order[i] = i;
        long mark = RenderStageTimes.Start();
        SortPass(p.OrderStart, p.OrderCount);
        RenderStageTimes.Add(RenderStage.Sort, mark);
        mark = RenderStageTimes.Start();
        p.BatchStart = batchCount;
        BuildBatches(p.OrderStart, p.OrderCount);
        RenderStageTimes.Add(RenderStage.Batch, mark);
        p.BatchCount = batchCount - p.BatchStart;
        passCount++;
        passCommandStart = -1;
    }

    /// <summary>
    /// Drops the open pass's commands that do not sort below <paramref name="limit"/>. Call it just before
    /// <see cref="EndPass"/>; the dropped commands' vertices stay in the buffer, unused.
    /// </summary>
    public void KeepBelow(SortingLimit limit)
    {
        if (passCommandStart < 0) throw new InvalidOperationException("KeepBelow outside a pass");
        int w = passCommandStart;
        for (int i = passCommandStart; i < commandCount; i++)
        {
            if (!limit.Keeps(commands[i].SortingLayer, commands[i].SortingOrder)) continue;
            if (w != i)
            {
                commands[w] = commands[i];
                sortKeys[w] = sortKeys[i];
                reach[w] = reach[i];
            }
            w++;
        }
        Array.Clear(commands, w, commandCount - w);
        commandCount = w;
    }

    /// <summary>A pass with no commands (a blit, or a camera that only clears).</summary>
    public void AddPass(in DrawPass pass)
    {
        BeginPass(pass);
        EndPass();
    }

    /// <summary>
    /// Reserves triangles: returns the vertices to fill and, through <paramref name="indexSpan"/>, the indices
    /// (relative to the first returned vertex). Both spans are valid until the next Add.
    /// </summary>
    public Span<DrawVertex> AddTriangles(Material material, Texture texture, int vertexCount, int indexCount,
        in DrawKeys keys, bool clip, Rect clipRect, object? source, out Span<int> indexSpan)
    {
        if (passCommandStart < 0) throw new InvalidOperationException("Draw outside a pass");
        EnsureVertices(this.vertexCount + vertexCount);
        EnsureIndices(this.indexCount + indexCount);
        ref var c = ref NewCommand(keys, clip, clipRect, source);
        c.Kind = DrawCommandKind.Triangles;
        c.Material = material;
        c.Texture = texture;
        c.VertexStart = this.vertexCount;
        c.VertexCount = vertexCount;
        c.IndexStart = this.indexCount;
        c.IndexCount = indexCount;
        var v = vertices.AsSpan(this.vertexCount, vertexCount);
        indexSpan = indices.AsSpan(this.indexCount, indexCount);
        this.vertexCount += vertexCount;
        this.indexCount += indexCount;
        return v;
    }

    /// <summary>
    /// Triangles read straight from the caller's arrays (<paramref name="vertexCount"/> vertices from
    /// <paramref name="vertexStart"/>, <paramref name="indexCount"/> indices from <paramref name="indexStart"/>, relative
    /// to the first vertex) when the list is drawn, so they must not change until then.
    /// </summary>
    public void AddBorrowedTriangles(Material material, Texture texture, DrawVertex[] vertexArray, int vertexStart, int vertexCount,
        int[] indexArray, int indexStart, int indexCount, in DrawKeys keys, bool clip, Rect clipRect, object? source)
    {
        if (passCommandStart < 0) throw new InvalidOperationException("Draw outside a pass");
        ref var c = ref NewCommand(keys, clip, clipRect, source);
        c.Kind = DrawCommandKind.Triangles;
        c.Material = material;
        c.Texture = texture;
        c.VertexStart = Math.Clamp(vertexStart, 0, vertexArray.Length);
        c.VertexCount = Math.Clamp(vertexCount, 0, vertexArray.Length - c.VertexStart);
        c.IndexStart = Math.Clamp(indexStart, 0, indexArray.Length);
        c.IndexCount = Math.Clamp(indexCount, 0, indexArray.Length - c.IndexStart);
        c.BorrowedVertices = vertexArray;
        c.BorrowedIndices = indexArray;
    }

    /// <summary>
    /// Says that every vertex of the last command added lies in the box <paramref name="min"/> to
    /// <paramref name="max"/> of the pass's space, so joining batches reads the box instead of the vertices.
    /// </summary>
    public void VouchBounds(Vector3 min, Vector3 max)
    {
        if (passCommandStart < 0 || commandCount == passCommandStart) return;
        ref var r = ref reach[commandCount - 1];
        r.Vouched = true;
        r.BoxMin = min;
        r.BoxMax = max;
    }

    /// <summary>The box <see cref="VouchBounds"/> gave the command, if it was given one.</summary>
    internal bool TryGetVouchedBounds(int command, out Vector3 min, out Vector3 max)
    {
        ref readonly var r = ref reach[command];
        min = r.BoxMin;
        max = r.BoxMax;
        return r.Vouched;
    }

    public void AddText(Material material, Font font, string text, int start, int length, float fontSize, Color color,
        in Matrix4x4 transform, in DrawKeys keys, bool clip, Rect clipRect, object? source)
    {
        if (passCommandStart < 0) throw new InvalidOperationException("Draw outside a pass");
        if (length <= 0) return;
        ref var c = ref NewCommand(keys, clip, clipRect, source);
        c.Kind = DrawCommandKind.Text;
        c.Material = material;
        c.Texture = Texture2D.WhiteTexture;
        c.Font = font;
        c.Text = text;
        c.TextStart = start;
        c.TextLength = Math.Min(length, text.Length - start);
        c.FontSize = fontSize;
        c.Color = color;
        c.Transform = transform;
    }

    /// <summary>A retained mesh drawn whole, placed by <paramref name="meshToPass"/>; it never merges with its neighbours.</summary>
    public void AddRetained(RetainedMesh mesh, in Matrix4x4 meshToPass, Material material, Texture texture, in DrawKeys keys,
        bool clip, Rect clipRect, object? source)
    {
        if (passCommandStart < 0) throw new InvalidOperationException("Draw outside a pass");
        ref var c = ref NewCommand(keys, clip, clipRect, source);
        c.Kind = DrawCommandKind.Retained;
        c.Material = material;
        c.Texture = texture;
        c.Retained = mesh;
        c.Transform = meshToPass;
    }

    private ref DrawCommand NewCommand(in DrawKeys keys, bool clip, Rect clipRect, object? source)
    {
        if (commandCount == commands.Length)
        {
            Array.Resize(ref commands, commandCount * 2);
            Array.Resize(ref order, commands.Length);
            Array.Resize(ref sortKeys, commands.Length);
            Array.Resize(ref reach, commands.Length);
        }
        reach[commandCount] = default;
        // Slots past the count are always clear (Reset and KeepBelow clear what they drop), so no second clear here.
        ref var c = ref commands[commandCount];
        c.SortingLayer = keys.SortingLayer;
        c.SortingOrder = keys.SortingOrder;
        c.Depth = keys.Depth;
        c.Sequence = commandCount;
        c.Clip = clip;
        c.ClipRect = clipRect;
        c.Source = source;
        sortKeys[commandCount] = PackKeys(keys, ref wideKeys);
        commandCount++;
        return ref c;
    }

    private void BuildBatches(int start, int count)
    {
        int open = -1;
        for (int k = 0; k < count; k++)
        {
            // Read once: a join moves the command out of this place in the order.
            int command = order[start + k];
            ref readonly var c = ref commands[command];
            // Text and retained meshes are a draw each.
            if (c.Kind != DrawCommandKind.Triangles)
            {
                open = -1;
                int retainedVertices = c.Retained is { } mesh ? mesh.SlotCount * 3 : 0;
                if (c.Kind == DrawCommandKind.Retained && retainedVertices == 0) continue;
                ref var own = ref NewBatch(c, command);
                own.VertexCount = retainedVertices;
                own.CommandCount = 1;
                own.OrderFirst = start + k;
                own.OrderEnd = start + k + 1;
                continue;
            }
            if (c.IndexCount < 3) continue;
            int into = open;
            if (open < 0 || !SameState(batches[open], c))
            {
                into = EarlierBatchFor(command);
                if (into >= 0) MoveInto(into, start + k);
                else
                {
                    ref var b = ref NewBatch(c, command);
                    b.OrderFirst = start + k;
                    open = into = batchCount - 1;
                }
            }
            ref var joined = ref batches[into];
            if (!ReferenceEquals(joined.Texture, c.Texture)) joined.Layered = true;
            // The most it can hold: triangles with a bad index are dropped when the vertices are written.
            joined.MaxVertices += c.IndexCount / 3 * 3;
            joined.CommandCount++;
            if (into == open) joined.OrderEnd = start + k + 1;
            if (joined.BoundsState == 1) AddBounds(ref joined, command);
        }
    }

    // Batches a command may look back over for one of its own state, and commands of theirs it may be held against
    // one by one: a few, so a busy pass costs little.
    private const int MergeLookback = 16;
    private const int MergeCommandChecks = 64;
    // Two pixels of the 1080-wide target, in clip space: draws this far apart never touch the same pixel.
    private const float MergeMargin = 4f / 1080f;

    // An earlier batch of the pass with the command's state, when the command touches no pixel of anything drawn
    // after that batch: drawn there instead, it gives the same picture with one draw fewer (interleaved glows and
    // glints of a star field, say). A batch whose box meets the command's is looked at command by command, since a
    // batch of scattered stars spans the screen while each of its stars covers a few pixels. Text and retained
    // meshes are not looked past. -1 when there is none.
    private int EarlierBatchFor(int command)
    {
        // Only a camera's world: the interface draws in its hierarchy's order, which its tests and tools read.
        if (passes[passCount].Kind != DrawPassKind.Camera) return -1;
        int lowest = Math.Max(passes[passCount].BatchStart, batchCount - MergeLookback);
        if (lowest >= batchCount - 1) return -1;
        if (!Reach(command, out var box)) return -1;
        ref readonly var c = ref commands[command];
        int checks = MergeCommandChecks;
        for (int j = batchCount - 1; j >= lowest; j--)
        {
            ref var b = ref batches[j];
            if (b.Kind != DrawCommandKind.Triangles) return -1;
            if (j < batchCount - 1 && SameState(b, c)) return j;
            if (!EnsureBounds(ref b)) return -1;
            if (!Touches(box, b.MinX, b.MinY, b.MaxX, b.MaxY)) continue;
            if (b.CommandCount > checks) return -1;
            checks -= b.CommandCount;
            for (int k = b.OrderFirst; k < b.OrderEnd; k++)
            {
                ref readonly var other = ref commands[order[k]];
                if (other.Kind != DrawCommandKind.Triangles || other.IndexCount < 3) continue;
                if (!Reach(order[k], out var otherBox) || Touches(box, otherBox.MinX, otherBox.MinY, otherBox.MaxX, otherBox.MaxY)) return -1;
            }
        }
        return -1;
    }

    private static bool Touches(in CommandReach a, float minX, float minY, float maxX, float maxY)
        => a.MinX < maxX + MergeMargin && minX < a.MaxX + MergeMargin && a.MinY < maxY + MergeMargin && minY < a.MaxY + MergeMargin;

    // The command at orderAt goes to the end of batch `into`; the batches after it move up by one place.
    private void MoveInto(int into, int orderAt)
    {
        int command = order[orderAt];
        int at = batches[into].OrderEnd;
        Array.Copy(order, at, order, at + 1, orderAt - at);
        order[at] = command;
        batches[into].OrderEnd++;
        for (int j = into + 1; j < batchCount; j++)
        {
            batches[j].OrderFirst++;
            batches[j].OrderEnd++;
        }
    }

    private bool EnsureBounds(ref DrawBatch b)
    {
        if (b.BoundsState == 0)
        {
            b.BoundsState = 1;
            b.MinX = b.MinY = float.MaxValue;
            b.MaxX = b.MaxY = float.MinValue;
            for (int k = b.OrderFirst; k < b.OrderEnd && b.BoundsState == 1; k++)
            {
                ref readonly var c = ref commands[order[k]];
                if (c.Kind == DrawCommandKind.Triangles && c.IndexCount >= 3) AddBounds(ref b, order[k]);
            }
        }
        return b.BoundsState == 1;
    }

    private void AddBounds(ref DrawBatch b, int command)
    {
        if (!Reach(command, out var r)) { b.BoundsState = 2; return; }
        b.MinX = Math.Min(b.MinX, r.MinX);
        b.MinY = Math.Min(b.MinY, r.MinY);
        b.MaxX = Math.Max(b.MaxX, r.MaxX);
        b.MaxY = Math.Max(b.MaxY, r.MaxY);
    }

    /// <summary>Where a command of the open pass can touch, in its clip space (worked out once); false when it cannot be bounded.</summary>
    private bool Reach(int command, out CommandReach r)
    {
        ref var cached = ref reach[command];
        if (cached.State == 0) cached.State = Bounds(command, ref cached) ? (byte)1 : (byte)2;
        r = cached;
        return cached.State == 1;
    }

    // The command's vertices (or the box vouched for them) in the open pass's clip space; false when they cannot be
    // bounded (behind a perspective camera, or not numbers).
    private bool Bounds(int command, ref CommandReach r)
    {
        r.MinX = r.MinY = float.MaxValue;
        r.MaxX = r.MaxY = float.MinValue;
        var m = passes[passCount].ViewProjection;
        if (r.Vouched)
        {
            Vector3 lo = r.BoxMin, hi = r.BoxMax;
            if (!(lo.X <= hi.X && lo.Y <= hi.Y && lo.Z <= hi.Z)) return false;
            // The box's corners: a projection of the box lies within theirs.
            for (int i = 0; i < 8; i++)
                if (!Include(ref r, m, new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z))) return false;
        }
        else
        {
            ref readonly var c = ref commands[command];
            var source = c.BorrowedVertices ?? vertices;
            int end = c.VertexStart + c.VertexCount;
            if (c.VertexCount <= 0 || end > source.Length) return false;
            for (int i = c.VertexStart; i < end; i++)
                if (!Include(ref r, m, source[i].Position)) return false;
        }
        return float.IsFinite(r.MinX) && float.IsFinite(r.MaxX) && float.IsFinite(r.MinY) && float.IsFinite(r.MaxY);
    }

    private static bool Include(ref CommandReach r, in Matrix4x4 m, Vector3 p)
    {
        float w = p.X * m.M14 + p.Y * m.M24 + p.Z * m.M34 + m.M44;
        if (!(w > 1e-6f)) return false;
        float x = (p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41) / w;
        float y = (p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42) / w;
        if (x < r.MinX) r.MinX = x;
        if (x > r.MaxX) r.MaxX = x;
        if (y < r.MinY) r.MinY = y;
        if (y > r.MaxY) r.MaxY = y;
        return true;
    }

    private struct CommandReach
    {
        // 0 not worked out, 1 known, 2 anywhere.
        public byte State;
        public bool Vouched;
        public Vector3 BoxMin, BoxMax;
        public float MinX, MinY, MaxX, MaxY;
    }

    private bool SameState(in DrawBatch b, in DrawCommand c)
        => b.Kind == DrawCommandKind.Triangles && b.Clip == c.Clip && (!c.Clip || b.ClipRect == c.ClipRect)
           && (ReferenceEquals(b.Texture, c.Texture) || (JoinTextureLayers && ReferenceEquals(c.Material.Shader, Shader.Unlit) && SharesLayers(b.Texture, c.Texture)))
           && (ReferenceEquals(b.Material, c.Material) || b.Material.DrawsLike(c.Material));

    private void ExpandBatches()
    {
        if (expandedBatches == batchCount) return;
        long mark = RenderStageTimes.Start();
        for (; expandedBatches < batchCount; expandedBatches++)
        {
            ref var b = ref batches[expandedBatches];
            if (b.Kind != DrawCommandKind.Triangles) continue;
            EnsureBatchVertices(batchVertexCount + b.MaxVertices);
            int w = batchVertexCount;
            for (int k = b.OrderFirst; k < b.OrderEnd; k++)
            {
                ref readonly var c = ref commands[order[k]];
                if (c.Kind == DrawCommandKind.Triangles && c.IndexCount >= 3) w += AppendTriangles(c, w);
            }
            b.VertexStart = batchVertexCount;
            b.VertexCount = w - batchVertexCount;
            batchVertexCount = w;
        }
        RenderStageTimes.Add(RenderStage.Layout, mark);
    }

    private void LayOutIndexed()
    {
        if (indexedBatches == batchCount) return;
        long mark = RenderStageTimes.Start();
        for (; indexedBatches < batchCount; indexedBatches++)
        {
            ref var b = ref batches[indexedBatches];
            b.IndexStart = batchIndexCount;
            b.IndexCount = 0;
            if (b.Kind != DrawCommandKind.Triangles) continue;
            for (int k = b.OrderFirst; k < b.OrderEnd; k++)
            {
                ref var c = ref commands[order[k]];
                if (c.Kind == DrawCommandKind.Triangles && c.IndexCount >= 3) AppendIndexed(ref c);
            }
            b.IndexCount = batchIndexCount - b.IndexStart;
        }
        RenderStageTimes.Add(RenderStage.Layout, mark);
    }

    // A command's vertices go in once as they are; its indices are moved by where they landed, each checked once.
    private void AppendIndexed(ref DrawCommand c)
    {
        int n = c.VertexCount, at = indexedVertexCount;
        c.IndexedStart = at;
        if (at + n > indexedVertices.Length) Array.Resize(ref indexedVertices, Math.Max(at + n, indexedVertices.Length * 2));
        (c.BorrowedVertices ?? vertices).AsSpan(c.VertexStart, n).CopyTo(indexedVertices.AsSpan(at));
        indexedVertexCount = at + n;
        int tris = c.IndexCount / 3;
        if (batchIndexCount + tris * 3 > batchIndices.Length) Array.Resize(ref batchIndices, Math.Max(batchIndexCount + tris * 3, batchIndices.Length * 2));
        ref int idx = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(c.BorrowedIndices ?? indices), c.IndexStart);
        ref int dst = ref MemoryMarshal.GetArrayDataReference(batchIndices);
        int w = batchIndexCount;
        uint un = (uint)n;
        for (int t = 0; t < tris; t++)
        {
            uint i0 = (uint)Unsafe.Add(ref idx, t * 3), i1 = (uint)Unsafe.Add(ref idx, t * 3 + 1), i2 = (uint)Unsafe.Add(ref idx, t * 3 + 2);
            if (i0 >= un || i1 >= un || i2 >= un) continue;
            Unsafe.Add(ref dst, w) = at + (int)i0;
            Unsafe.Add(ref dst, w + 1) = at + (int)i1;
            Unsafe.Add(ref dst, w + 2) = at + (int)i2;
            w += 3;
        }
        batchIndexCount = w;
    }

    // Every particle of the frame passes through here (tens of thousands of vertices): read and write through refs,
    // with each index checked once against the command's vertices.
    private int AppendTriangles(in DrawCommand c, int at)
    {
        int tris = c.IndexCount / 3;
        uint n = (uint)c.VertexCount;
        ref int idx = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(c.BorrowedIndices ?? indices), c.IndexStart);
        ref DrawVertex src = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(c.BorrowedVertices ?? vertices), c.VertexStart);
        ref DrawVertex dst = ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(batchVertices), at);
        int w = 0;
        for (int t = 0; t < tris; t++)
        {
            uint i0 = (uint)Unsafe.Add(ref idx, t * 3), i1 = (uint)Unsafe.Add(ref idx, t * 3 + 1), i2 = (uint)Unsafe.Add(ref idx, t * 3 + 2);
            if (i0 >= n || i1 >= n || i2 >= n) continue;
            Unsafe.Add(ref dst, w) = Unsafe.Add(ref src, (int)i0);
            Unsafe.Add(ref dst, w + 1) = Unsafe.Add(ref src, (int)i1);
            Unsafe.Add(ref dst, w + 2) = Unsafe.Add(ref src, (int)i2);
            w += 3;
        }
        return w;
    }

    /// <summary>A batch in the command's state, starting with it.</summary>
    private ref DrawBatch NewBatch(in DrawCommand c, int command)
    {
        if (batchCount == batches.Length) Array.Resize(ref batches, batchCount * 2);
        ref var b = ref batches[batchCount++];
        b = default;
        b.Kind = c.Kind;
        b.Material = c.Material;
        b.Texture = c.Texture;
        b.Clip = c.Clip;
        b.ClipRect = c.ClipRect;
        b.Command = command;
        return ref b;
    }

    private void EnsureVertices(int n)
    {
        if (n > vertices.Length) Array.Resize(ref vertices, Math.Max(n, vertices.Length * 2));
    }

    private void EnsureIndices(int n)
    {
        if (n > indices.Length) Array.Resize(ref indices, Math.Max(n, indices.Length * 2));
    }

    private void EnsureBatchVertices(int n)
    {
        if (n > batchVertices.Length) Array.Resize(ref batchVertices, Math.Max(n, batchVertices.Length * 2));
    }

    private int[] scratch = new int[256];
    private ulong[] keyScratch = new ulong[256];
    private readonly int[] digitCounts = new int[8 * 256];

    // The bucket sort's table of the pass's distinct keys (open addressing, twice as many slots as buckets; a slot is
    // empty unless it carries this sort's stamp) and its buckets.
    private const int MaxBuckets = 256;
    private const int TableMask = MaxBuckets * 2 - 1;
    private readonly ulong[] tableKeys = new ulong[MaxBuckets * 2];
    private readonly int[] tableBuckets = new int[MaxBuckets * 2];
    private readonly int[] tableStamps = new int[MaxBuckets * 2];
    private int tableStamp;
    private readonly ulong[] bucketKeys = new ulong[MaxBuckets];
    private readonly int[] bucketIds = new int[MaxBuckets];
    private readonly int[] bucketSizes = new int[MaxBuckets];
    private readonly int[] bucketStarts = new int[MaxBuckets];

    /// <summary>
    /// A command's keys as one number that orders as the commands draw: sorting layer value, then order in layer (each
    /// as 16 bits, offset so negatives come first), then depth far first (the float's bits turned so that a bigger
    /// depth is a smaller number). Ties are kept in submission order by the stable sort. Values that do not fit in 16
    /// bits mark the pass for the comparing sort.
    /// </summary>
    private static ulong PackKeys(in DrawKeys keys, ref bool wide)
    {
        uint layer = (uint)(keys.SortingLayer + 0x8000), order = (uint)(keys.SortingOrder + 0x8000);
        if ((layer | order) > 0xFFFF) wide = true;
        // + 0f: minus zero sorts with zero.
        uint bits = BitConverter.SingleToUInt32Bits(keys.Depth + 0f);
        uint ascending = (bits & 0x8000_0000u) != 0 ? ~bits : bits | 0x8000_0000u;
        return ((ulong)(layer & 0xFFFF) << 48) | ((ulong)(order & 0xFFFF) << 32) | ~ascending;
    }

    /// <summary>
    /// Sorts the pass's command indices (the identity on entry): sorting layer, order in layer, depth far first, then
    /// submission order. Most passes arrive already in order (a picture of equal keys), so check that first. A busy
    /// pass has hundreds of commands in many small runs but few distinct keys (a particle system's or a bomb's parts
    /// share theirs): the commands go into one bucket per distinct key, in submission order, and only the buckets are
    /// sorted. Past a few hundred distinct keys, a radix sort of the packed keys one byte at a time (skipping the bytes
    /// every key shares). Either costs a few passes over the commands where comparing sorts mispredict a branch every
    /// other step.
    /// </summary>
    private void SortPass(int start, int count)
    {
        if (count < 2) return;
        if (wideKeys)
        {
            MergeSortPass(start, count);
            return;
        }
        var keys = sortKeys.AsSpan(start, count);
        bool sorted = true;
        for (int i = 1; i < keys.Length && sorted; i++)
            if (keys[i] < keys[i - 1]) sorted = false;
        if (sorted) return;

        if (scratch.Length < order.Length) scratch = new int[order.Length];
        if (!BucketSort(start, count)) RadixSort(start, count);
    }

    private bool BucketSort(int start, int count)
    {
        if (++tableStamp == int.MaxValue)
        {
            Array.Clear(tableStamps);
            tableStamp = 1;
        }
        int buckets = 0;
        int[] bucketOf = scratch;
        for (int i = start; i < start + count; i++)
        {
            ulong k = sortKeys[i];
            int slot = (int)((k * 0x9E37_79B9_7F4A_7C15UL) >> 55) & TableMask;
            while (tableStamps[slot] == tableStamp && tableKeys[slot] != k) slot = (slot + 1) & TableMask;
            if (tableStamps[slot] != tableStamp)
            {
                if (buckets == MaxBuckets) return false;
                tableStamps[slot] = tableStamp;
                tableKeys[slot] = k;
                tableBuckets[slot] = buckets;
                bucketKeys[buckets] = k;
                bucketIds[buckets] = buckets;
                bucketSizes[buckets] = 0;
                buckets++;
            }
            int b = tableBuckets[slot];
            bucketOf[i] = b;
            bucketSizes[b]++;
        }
        Array.Sort(bucketKeys, bucketIds, 0, buckets);
        int at = start;
        for (int j = 0; j < buckets; j++)
        {
            int id = bucketIds[j];
            bucketStarts[id] = at;
            at += bucketSizes[id];
        }
        for (int i = start; i < start + count; i++) order[bucketStarts[bucketOf[i]]++] = i;
        return true;
    }

    private void RadixSort(int start, int count)
    {
        if (keyScratch.Length < sortKeys.Length) keyScratch = new ulong[sortKeys.Length];
        var counts = digitCounts.AsSpan();
        counts.Clear();
        foreach (ulong k in sortKeys.AsSpan(start, count))
            for (int d = 0; d < 8; d++) counts[d * 256 + (int)((k >> (d * 8)) & 0xFF)]++;

        ulong[] srcKeys = sortKeys, dstKeys = keyScratch;
        int[] src = order, dst = scratch;
        for (int d = 0; d < 8; d++)
        {
            var digit = counts.Slice(d * 256, 256);
            int shift = d * 8;
            if (digit[(int)((srcKeys[start] >> shift) & 0xFF)] == count) continue;
            int sum = start;
            for (int v = 0; v < 256; v++) { int n = digit[v]; digit[v] = sum; sum += n; }
            for (int i = start; i < start + count; i++)
            {
                ulong k = srcKeys[i];
                int at = digit[(int)((k >> shift) & 0xFF)]++;
                dstKeys[at] = k;
                dst[at] = src[i];
            }
            (srcKeys, dstKeys) = (dstKeys, srcKeys);
            (src, dst) = (dst, src);
        }
        // The pass's key slots are left shuffled: nothing reads them after its sort.
        if (!ReferenceEquals(src, order)) Array.Copy(src, start, order, start, count);
    }

    /// <summary>Stable merge sort comparing the commands' own keys, for passes whose keys do not pack.</summary>
    private void MergeSortPass(int start, int count)
    {
        if (scratch.Length < order.Length) scratch = new int[order.Length];
        int[] src = order, dst = scratch;
        for (int width = 1; width < count; width *= 2)
        {
            for (int lo = 0; lo < count; lo += width * 2)
            {
                int mid = Math.Min(lo + width, count), hi = Math.Min(lo + width * 2, count);
                int a = lo, b = mid, w = lo;
                while (a < mid && b < hi) dst[start + w++] = Compare(src[start + b], src[start + a]) < 0 ? src[start + b++] : src[start + a++];
                while (a < mid) dst[start + w++] = src[start + a++];
                while (b < hi) dst[start + w++] = src[start + b++];
            }
            (src, dst) = (dst, src);
        }
        if (!ReferenceEquals(src, order)) Array.Copy(src, start, order, start, count);
    }

    private int Compare(int a, int b)
    {
        ref readonly var x = ref commands[a];
        ref readonly var y = ref commands[b];
        if (x.SortingLayer != y.SortingLayer) return x.SortingLayer < y.SortingLayer ? -1 : 1;
        if (x.SortingOrder != y.SortingOrder) return x.SortingOrder < y.SortingOrder ? -1 : 1;
        // Far first: bigger depth draws earlier.
        if (x.Depth != y.Depth) return x.Depth > y.Depth ? -1 : 1;
        return x.Sequence.CompareTo(y.Sequence);
    }
}

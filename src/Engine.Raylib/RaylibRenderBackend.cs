using System.Numerics;
using System.Runtime.InteropServices;
using System.Runtime.Intrinsics;
using Raylib_cs;
using EColor = Prismfall.Engine.Mathematics.Color;
using EFont = Prismfall.Engine.Rendering.Font;
using EShader = Prismfall.Engine.Rendering.Shader;
using ETexture = Prismfall.Engine.Rendering.Texture;
using RlColor = Raylib_cs.Color;
using RlFont = Raylib_cs.Font;
using RlShader = Raylib_cs.Shader;

namespace Prismfall.Engine.Raylib;

/// <summary>
/// Draws the engine's draw lists with rlgl: one dynamic vertex buffer per frame, our own GLSL 330 programs, one draw
/// call per batch. A retained mesh has a buffer of its own, kept between frames, into which only its changed slots are
/// written. Textures and render textures are uploaded lazily and kept in <see cref="ETexture.BackendHandle"/>.
/// Culling is off while we draw (our triangles come in either winding, and the y-up projection mirrors raylib's), and
/// images whose first row is the top are sampled with v flipped, render textures are not.
/// Text is raylib's font atlas drawn through our own buffers and unlit program, glyph by glyph at the pen positions the
/// engine's metrics give, placed as raylib places them.
/// </summary>
public sealed unsafe class RaylibRenderBackend : IRenderBackend, IDisposable
{
    private const int GlFloat = 0x1406, GlUnsignedByte = 0x1401;
    private const int GlTextureMagFilter = 0x2800, GlTextureMinFilter = 0x2801, GlTextureWrapS = 0x2802, GlTextureWrapT = 0x2803;
    private const int GlNearest = 0x2600, GlLinear = 0x2601, GlClampToEdge = 0x812F, GlRepeat = 0x2901;
    public const int FontBaseSize = 72;

    [DllImport("raylib", EntryPoint = "rlDrawVertexArray", CallingConvention = CallingConvention.Cdecl)]
    private static extern void DrawVertexArray(int offset, int count);

    [DllImport("raylib", EntryPoint = "rlUnloadVertexArray", CallingConvention = CallingConvention.Cdecl)]
    private static extern void UnloadVertexArray(uint id);

    [DllImport("raylib", EntryPoint = "rlUnloadVertexBuffer", CallingConvention = CallingConvention.Cdecl)]
    private static extern void UnloadVertexBuffer(uint id);

    // rlgl's own indexed draw takes 16-bit indices; a frame's particles need more than 65,536 vertices.
    [DllImport("libGL.so.1", EntryPoint = "glDrawElements")]
    private static extern void GlDrawElements(int mode, int count, int type, nint offset);

    private const int GlTriangles = 0x0004, GlUnsignedInt = 0x1405;

    [DllImport("libGL.so.1", EntryPoint = "glBlendFuncSeparate")]
    private static extern void GlBlendFuncSeparate(int srcRgb, int dstRgb, int srcAlpha, int dstAlpha);

    [DllImport("libGL.so.1", EntryPoint = "glBlendEquationSeparate")]
    private static extern void GlBlendEquationSeparate(int modeRgb, int modeAlpha);

    [DllImport("libGL.so.1", EntryPoint = "glBlendFunc")]
    private static extern void GlBlendFunc(int src, int dst);

    [DllImport("libGL.so.1", EntryPoint = "glBlendEquation")]
    private static extern void GlBlendEquation(int mode);

    [DllImport("libGL.so.1", EntryPoint = "glGenTextures")]
    private static extern void GlGenTextures(int n, uint* textures);

    [DllImport("libGL.so.1", EntryPoint = "glDeleteTextures")]
    private static extern void GlDeleteTextures(int n, uint* textures);

    [DllImport("libGL.so.1", EntryPoint = "glBindTexture")]
    private static extern void GlBindTexture(int target, uint texture);

    [DllImport("libGL.so.1", EntryPoint = "glTexParameteri")]
    private static extern void GlTexParameteri(int target, int name, int value);

    [DllImport("libGL.so.1", EntryPoint = "glTexImage3D")]
    private static extern void GlTexImage3D(int target, int level, int internalFormat, int width, int height, int depth, int border, int format, int type, void* pixels);

    [DllImport("libGL.so.1", EntryPoint = "glTexSubImage3D")]
    private static extern void GlTexSubImage3D(int target, int level, int x, int y, int z, int width, int height, int depth, int format, int type, void* pixels);

    private const int GlTexture2DArray = 0x8C1A, GlRgba = 0x1908, GlRgba8 = 0x8058;
    // The vertex attribute that carries a layered draw's layer and its texture's share of the layer (raylib's own
    // attributes take 0 to 5).
    private const int LayerAttribute = 6, LayerFloats = 3;

    private readonly RenderTexture2D mainTarget;
    private readonly string shaderFolder;
    private readonly Dictionary<(EShader, int), Program> programs = new();
    private readonly Dictionary<EFont, FontAtlas> fonts = new();
    private readonly List<RenderTargetHandle> renderTargets = new();
    private readonly List<RetainedBuffer> retainedBuffers = new();
    private readonly DrawVertex[] blitQuad = new DrawVertex[6];
    private uint vao, vbo, ebo, layerVbo;
    private int vboCapacity, eboCapacity;
    private bool disposed;

    public RaylibRenderBackend(RenderTexture2D mainTarget, string? shaderFolder = null)
    {
        this.mainTarget = mainTarget;
        this.shaderFolder = shaderFolder ?? Path.Combine(ContentPaths.ResourcesRoot, "Shaders");
        vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(vao);
        EnsureVbo(1 << 16);
        Rlgl.DisableVertexArray();
        EnsureEbo(1 << 16);
    }

    /// <summary>Draw calls issued by the last Execute (our batches plus text runs).</summary>
    public int LastDrawCalls { get; private set; }

    /// <summary>Sprites of alike textures draw together, as layers of one array (see <see cref="DrawBatch.Layered"/>).</summary>
    public bool DrawsTextureLayers => !layeredProgramFailed;

    // ---- the frame ----

    public void Execute(DrawList list)
    {
        if (disposed) return;
        ReleaseDroppedTargets();
        ReleaseDroppedMeshes();
        Rlgl.DrawRenderBatchActive();
        var savedProjection = Rlgl.GetMatrixProjection();
        var savedModelview = Rlgl.GetMatrixModelview();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthTest();
        LastDrawCalls = 0;
        currentBlend = null;

        int total = list.IndexedVertices.Length;
        textVertexCount = textIndexCount = textRunCount = textRunCursor = 0;
        textVertexBase = total;
        textIndexBase = list.BatchIndices.Length;
        layersFrom = int.MaxValue;
        layersTo = 0;
        unlayered.Clear();
        leftOut.Clear();
        leftOutCount = 0;
        if (drawIndexCounts.Length < list.BatchCount) drawIndexCounts = new int[Math.Max(list.BatchCount, drawIndexCounts.Length * 2)];
        long mark = RenderStageTimes.Start();
        // Make every GPU object the list needs before any pass binds a target: creating a render texture leaves the
        // window's framebuffer bound, which would send the rest of a pass astray.
        foreach (ref readonly var pass in list.Passes)
        {
            if (pass.Target is { } t) GetTarget(t);
            if (pass.Source is { } src) TextureId(src, out _, out _, out _);
            var batches = list.IndexedBatches.Slice(pass.BatchStart, pass.BatchCount);
            for (int i = 0; i < batches.Length; i++)
            {
                ref readonly var b = ref batches[i];
                bool whole = true;
                if (!b.Layered) TextureId(b.Texture, out _, out _, out _);
                else if (!WriteLayers(list, b)) { unlayered.Add(b.IndexStart); whole = false; }
                else whole = GetLayeredProgram() is not null;
                if (b.Kind == DrawCommandKind.Retained) SyncRetained(list.Command(b.Command).Retained!);
                else if (b.Kind == DrawCommandKind.Text) LayOutText(list.Command(b.Command));
                // A batch drawn a texture at a time reads its indices in the list's order.
                drawIndexCounts[pass.BatchStart + i] = whole && b.Kind == DrawCommandKind.Triangles
                    ? LeaveOutUnseen(list, b, pass.ViewProjection) : b.IndexCount;
            }
        }
        Rlgl.EnableFramebuffer(mainTarget.Id);

        // One upload for every batch of the list: each command's vertices once, and the triangles' indices; the text
        // runs' glyph quads follow them.
        if (total + textVertexCount > 0)
        {
            EnsureVbo(total + textVertexCount);
            if (total > 0)
                fixed (DrawVertex* p = list.IndexedVertexArray)
                    Rlgl.UpdateVertexBuffer(vbo, p, total * sizeof(DrawVertex), 0);
            if (textVertexCount > 0)
                fixed (DrawVertex* p = textVertices)
                    Rlgl.UpdateVertexBuffer(vbo, p, textVertexCount * sizeof(DrawVertex), total * sizeof(DrawVertex));
            if (layersTo > layersFrom)
                fixed (float* p = layerValues)
                    Rlgl.UpdateVertexBuffer(layerVbo, p + layersFrom * LayerFloats, (layersTo - layersFrom) * LayerFloats * sizeof(float), layersFrom * LayerFloats * sizeof(float));
        }
        int indexTotal = list.BatchIndices.Length;
        if (indexTotal + textIndexCount > 0)
        {
            EnsureEbo(indexTotal + textIndexCount);
            // The element buffer belongs to the vertex array bound while it is written.
            Rlgl.EnableVertexArray(vao);
            if (indexTotal > 0)
                fixed (int* p = list.BatchIndexArray)
                    Rlgl.UpdateVertexBufferElements(ebo, p, indexTotal * sizeof(int), 0);
            if (textIndexCount > 0)
                fixed (int* p = textIndices)
                    Rlgl.UpdateVertexBufferElements(ebo, p, textIndexCount * sizeof(int), indexTotal * sizeof(int));
            foreach (var (start, count, from) in leftOut)
                fixed (int* p = leftOutIndices)
                    Rlgl.UpdateVertexBufferElements(ebo, p + from, count * sizeof(int), start * sizeof(int));
            Rlgl.DisableVertexArray();
        }
        RenderStageTimes.Add(RenderStage.Upload, mark);

        mark = RenderStageTimes.Start();
        ForgetBindings();
        foreach (ref readonly var pass in list.Passes)
        {
            long drawMark = RenderStageTimes.Start();
            BindTarget(pass.Target, pass.Viewport);
            if (pass.ClearColor) Clear(pass.Viewport, pass.ClearColorValue, TargetSize(pass.Target));
            RenderStageTimes.AddDraw(DrawKind.Target, drawMark);
            if (pass.Kind == DrawPassKind.Blit)
            {
                drawMark = RenderStageTimes.Start();
                Blit(pass);
                RenderStageTimes.AddDraw(DrawKind.Blit, drawMark);
                continue;
            }
            var triangles = pass.Kind == DrawPassKind.Overlay ? DrawKind.InterfaceTriangles : DrawKind.WorldTriangles;
            var batches = list.IndexedBatches.Slice(pass.BatchStart, pass.BatchCount);
            for (int i = 0; i < batches.Length; i++)
            {
                ref readonly var b = ref batches[i];
                drawMark = RenderStageTimes.Start();
                SetScissor(b.Clip, b.ClipRect);
                if (b.Kind == DrawCommandKind.Text) DrawText(list.Command(b.Command), pass.ViewProjection);
                else if (b.Kind == DrawCommandKind.Retained) DrawRetained(b, list.Command(b.Command), pass.ViewProjection);
                else if (drawIndexCounts[pass.BatchStart + i] > 0) DrawTriangles(list, b, pass.ViewProjection, drawIndexCounts[pass.BatchStart + i]);
                RenderStageTimes.AddDraw(b.Kind switch { DrawCommandKind.Text => DrawKind.Text, DrawCommandKind.Retained => DrawKind.Retained, _ => triangles }, drawMark);
            }
            SetScissor(false, default);
            if (pass.Target is { } rt) rt.MarkRendered();
        }

        // Back to the host's target with raylib's own state.
        ReleaseBindings();
        Rlgl.DisableScissorTest();
        RestoreRaylibBlend();
        Rlgl.EnableFramebuffer(mainTarget.Id);
        Rlgl.Viewport(0, 0, mainTarget.Texture.Width, mainTarget.Texture.Height);
        Rlgl.SetMatrixProjection(savedProjection);
        Rlgl.SetMatrixModelView(savedModelview);
        Rlgl.EnableBackfaceCulling();
        RenderStageTimes.Add(RenderStage.Draw, mark);
    }

    private void DrawTriangles(DrawList list, in DrawBatch b, in Matrix4x4 viewProjection, int indexCount)
    {
        if (b.Layered && (unlayered.Count > 0 && unlayered.Contains(b.IndexStart) || GetLayeredProgram() is null))
        {
            DrawEachTexture(list, b, viewProjection);
            return;
        }
        if (b.Layered && b.Texture.BackendHandle is TextureHandle { Group: { } group } && layeredProgram is { } layered)
        {
            ApplyBlend(b.Material.Blend);
            BindProgram(layered, b.Material, viewProjection, bottomUp: false, group.Width, group.Height);
            BindArray(group.Id);
            BindVertexArray(vao);
            GlDrawElements(GlTriangles, indexCount, GlUnsignedInt, b.IndexStart * sizeof(int));
            LastDrawCalls++;
            return;
        }
        Bind(b.Material, b.Texture, viewProjection, vao);
        GlDrawElements(GlTriangles, indexCount, GlUnsignedInt, b.IndexStart * sizeof(int));
        LastDrawCalls++;
    }

    /// <summary>
    /// A layered batch drawn a run of one texture at a time (a texture that found no layer): its commands' vertices
    /// follow one another, so each run's triangles are the indices up to the run's last vertex.
    /// </summary>
    private void DrawEachTexture(DrawList list, in DrawBatch b, in Matrix4x4 viewProjection)
    {
        var indices = list.BatchIndices.Slice(b.IndexStart, b.IndexCount);
        var commands = list.BatchCommands(b);
        int at = 0;
        for (int k = 0; k < commands.Length && at < indices.Length;)
        {
            ref readonly var first = ref list.Command(commands[k]);
            int end = -1;
            for (; k < commands.Length; k++)
            {
                ref readonly var c = ref list.Command(commands[k]);
                if (!ReferenceEquals(c.Texture, first.Texture)) break;
                int start = list.IndexedVertexStart(commands[k]);
                if (start >= 0) end = start + c.VertexCount;
            }
            int from = at;
            while (at < indices.Length && indices[at] < end) at++;
            if (at == from) continue;
            Bind(b.Material, first.Texture, viewProjection, vao);
            GlDrawElements(GlTriangles, at - from, GlUnsignedInt, (b.IndexStart + from) * sizeof(int));
            LastDrawCalls++;
        }
    }

    // ---- triangles out of sight ----

    // A star field's particles are mostly off screen, and one vertex outside the view sends a whole group of a draw
    // through the software GL's clipper (UnseenTriangles). In an additive batch the triangles of a command whose
    // vouched box reaches past the view are sorted: those wholly beyond one side left out, those across an edge last.
    // Commands vouched to be in sight, and unvouched ones, keep their place and cost nothing to look at.

    // Below this, a batch's clipping costs less than looking.
    private const int MinLeftOutIndices = 64 * 3;
    private byte[] outcodes = new byte[1 << 14];
    private int[] leftOutIndices = new int[1 << 12];
    private int leftOutCount;
    // The batches drawn from indices of their own: where theirs start in the list, how many, where they are in leftOutIndices.
    private readonly List<(int IndexStart, int Count, int From)> leftOut = new();
    private int[] drawIndexCounts = new int[64];

    /// <summary>How many of the batch's indices to draw; when they are not the list's own, they are kept to go up over them.</summary>
    private int LeaveOutUnseen(DrawList list, in DrawBatch b, in Matrix4x4 m)
    {
        if (b.IndexCount < MinLeftOutIndices || b.Material.Blend != Engine.Rendering.BlendMode.Additive) return b.IndexCount;
        var commands = list.BatchCommands(b);
        bool look = false;
        foreach (int command in commands)
            if (ReachesOut(list, command, m)) { look = true; break; }
        if (!look) return b.IndexCount;

        // As large as the list's own arrays, so they grow only when the list's do.
        if (outcodes.Length < list.IndexedVertexArray.Length) outcodes = new byte[list.IndexedVertexArray.Length];
        if (leftOutIndices.Length < list.BatchIndexArray.Length) Array.Resize(ref leftOutIndices, list.BatchIndexArray.Length);
        var indices = list.BatchIndices.Slice(b.IndexStart, b.IndexCount);
        var into = leftOutIndices.AsSpan(leftOutCount, indices.Length);
        // Triangles in sight from the front, those across an edge from the back.
        int front = 0, back = into.Length, t = 0;
        var vertices = list.IndexedVertices;
        foreach (int command in commands)
        {
            int start = list.IndexedVertexStart(command);
            if (start < 0) continue;
            int end = start + list.Command(command).VertexCount;
            // A command's triangles follow one another, each with its own vertices.
            int from = t;
            while (t < indices.Length && indices[t] >= start && indices[t] < end) t += 3;
            if (!ReachesOut(list, command, m))
            {
                indices[from..t].CopyTo(into[front..]);
                front += t - from;
                continue;
            }
            UnseenTriangles.Outcodes(vertices.Slice(start, end - start), outcodes.AsSpan(start), m);
            UnseenTriangles.Sort(indices[from..t], outcodes, into, ref front, ref back);
        }
        // Anything the walk did not place keeps its own place (none is expected).
        indices[t..].CopyTo(into[front..]);
        front += indices.Length - t;
        if (front == indices.Length) return b.IndexCount;
        int edge = into.Length - back;
        into.Slice(back, edge).CopyTo(into[front..]);
        leftOut.Add((b.IndexStart, front + edge, leftOutCount));
        leftOutCount += front + edge;
        return front + edge;
    }

    /// <summary>Whether a command's vouched box reaches past the view (or behind the eye).</summary>
    private static bool ReachesOut(DrawList list, int command, in Matrix4x4 m)
    {
        if (!list.TryGetVouchedBounds(command, out var lo, out var hi)) return false;
        for (int i = 0; i < 8; i++)
        {
            var p = new Vector3((i & 1) == 0 ? lo.X : hi.X, (i & 2) == 0 ? lo.Y : hi.Y, (i & 4) == 0 ? lo.Z : hi.Z);
            float w = p.X * m.M14 + p.Y * m.M24 + p.Z * m.M34 + m.M44;
            float x = p.X * m.M11 + p.Y * m.M21 + p.Z * m.M31 + m.M41;
            float y = p.X * m.M12 + p.Y * m.M22 + p.Z * m.M32 + m.M42;
            // Not a number fails every test, so it reaches out too.
            if (!(w > 0f && x >= -w && x <= w && y >= -w && y <= w)) return true;
        }
        return false;
    }

    private void DrawRetained(in DrawBatch b, in DrawCommand c, in Matrix4x4 viewProjection)
    {
        if (c.Retained!.BackendHandle is not RetainedBuffer h || h.Owner != this) return;
        // Vertices already in the pass's space keep the projection as it is, so they land on the very pixels the
        // frame's own buffer would give them.
        var mvp = c.Transform.IsIdentity ? viewProjection : c.Transform * viewProjection;
        if (h.IndexCount == 0) return;
        // Only the filled slots, in slot order: an empty one covers no pixel, but the software GL still shades its corners.
        Bind(b.Material, b.Texture, mvp, h.Vao, plainIfWhite: true);
        GlDrawElements(GlTriangles, h.IndexCount, GlUnsignedInt, 0);
        LastDrawCalls++;
    }

    private void Bind(Engine.Rendering.Material material, ETexture texture, in Matrix4x4 mvp, uint vertexArray, bool plainIfWhite = false)
    {
        var tex = TextureId(texture, out bool bottomUp, out int tw, out int th);
        // The unlit program over the white texture multiplies by exactly 1: without the texture's read and its
        // coordinates, which the software GL sets up for every triangle, the same colours. Only for a mesh of
        // thousands (the picture): before a few sprites the program change costs more than it spares.
        if (plainIfWhite && ReferenceEquals(material.Shader, EShader.Unlit) && IsWhite(texture) && GetPlainProgram() is { } plain)
        {
            ApplyBlend(material.Blend);
            BindProgram(plain, material, mvp, bottomUp, tw, th);
            BindVertexArray(vertexArray);
            return;
        }
        BindDirect(material, tex, bottomUp, tw, th, mvp, vertexArray);
    }

    private long whiteCheckedVersion = -1;
    private bool whiteIsWhite;

    private bool IsWhite(ETexture texture)
    {
        if (!ReferenceEquals(texture, Engine.Rendering.Texture2D.WhiteTexture)) return false;
        var white = Engine.Rendering.Texture2D.WhiteTexture;
        if (whiteCheckedVersion != white.Version)
        {
            whiteCheckedVersion = white.Version;
            whiteIsWhite = white.Pixels.AsSpan().IndexOfAnyExcept((byte)255) < 0;
        }
        return whiteIsWhite;
    }

    private Program? plainProgram;
    private bool plainProgramFailed;

    private Program? GetPlainProgram() => GetOwnProgram(ref plainProgram, ref plainProgramFailed, "The plain unlit program", "unlit_plain");

    // One of the backend's own programs, loaded at its first use; one that failed is not tried again.
    private Program? GetOwnProgram(ref Program? program, ref bool failed, string what, string name)
    {
        if (program is not null || failed) return program;
        ForgetBindings();
        program = LoadProgram(what, Path.Combine(shaderFolder, name + ".vs"), Path.Combine(shaderFolder, name + ".fs"));
        failed = program is null;
        return program;
    }

    private void BindDirect(Engine.Rendering.Material material, uint texture, bool bottomUp, int texW, int texH, in Matrix4x4 mvp, uint vertexArray)
    {
        var prog = GetProgram(material.Shader, 0);
        ApplyBlend(material.Blend);
        BindProgram(prog, material, mvp, bottomUp, texW, texH);
        BindTexture(texture);
        BindVertexArray(vertexArray);
    }

    // What our draws left bound. Rebinding the same program, texture or vertex array before every draw costs the
    // software GL a revalidation of its whole pipeline each time, so consecutive draws keep what they share; the
    // bindings are let go when the list is done. Unknown (after something else bound its
    // own) is MaxValue.
    private const uint Unknown = uint.MaxValue;
    private uint boundProgram = Unknown, boundTexture = Unknown, boundVertexArray = Unknown;

    private void UseProgram(uint id)
    {
        if (boundProgram == id) return;
        Rlgl.EnableShader(id);
        boundProgram = id;
    }

    private void BindTexture(uint id)
    {
        if (boundTexture == id) return;
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(id);
        boundTexture = id;
    }

    private uint boundArray = Unknown;

    private void BindArray(uint id)
    {
        if (boundArray == id) return;
        Rlgl.ActiveTextureSlot(0);
        GlBindTexture(GlTexture2DArray, id);
        boundArray = id;
    }

    private void BindVertexArray(uint id)
    {
        if (boundVertexArray == id) return;
        Rlgl.EnableVertexArray(id);
        boundVertexArray = id;
    }

    /// <summary>Something bound its own program, texture or vertex array: the next draw binds all of its own.</summary>
    private void ForgetBindings() => boundProgram = boundTexture = boundVertexArray = boundArray = Unknown;

    /// <summary>Nothing of ours stays bound (before raylib's own drawing, and at the end of a list).</summary>
    private void ReleaseBindings()
    {
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        if (boundArray != 0) GlBindTexture(GlTexture2DArray, 0);
        Rlgl.DisableShader();
        boundProgram = boundTexture = boundVertexArray = boundArray = 0;
    }

    private const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;
    private Engine.Rendering.BlendMode? currentBlend;

    /// <summary>
    /// Colour blends as asked; alpha always accumulates towards opaque (the target's alpha must stay 1 where the camera
    /// cleared it, or translucent draws punch holes that show when the target is shown or saved).
    /// </summary>
    private void ApplyBlend(Engine.Rendering.BlendMode mode)
    {
        if (currentBlend == mode) return;
        currentBlend = mode;
        // Straight to GL: raylib's own blend change flushes its batch, which unbinds the program and vertex array of
        // every draw of ours. Raylib's batch holds nothing here (text flushes its own at once).
        if (mode == Engine.Rendering.BlendMode.Opaque) { Rlgl.DisableColorBlend(); return; }
        Rlgl.EnableColorBlend();
        switch (mode)
        {
            case Engine.Rendering.BlendMode.Additive: GlBlendFuncSeparate(GlSrcAlpha, GlOne, GlZero, GlOne); break;
            case Engine.Rendering.BlendMode.Premultiplied: GlBlendFuncSeparate(GlOne, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha); break;
            default: GlBlendFuncSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha); break;
        }
        GlBlendEquationSeparate(GlFuncAdd, GlFuncAdd);
    }

    /// <summary>Raylib's alpha blend, which it believes is set: its own drawing after the list blends as it expects.</summary>
    private void RestoreRaylibBlend()
    {
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
        GlBlendFunc(GlSrcAlpha, GlOneMinusSrcAlpha);
        GlBlendEquation(GlFuncAdd);
        currentBlend = null;
    }

    private void BindTarget(RenderTexture? target, Engine.Rendering.Rect viewport)
    {
        Rlgl.DrawRenderBatchActive();
        ForgetBindings();
        if (target is null) Rlgl.EnableFramebuffer(mainTarget.Id);
        else Rlgl.EnableFramebuffer(GetTarget(target).Target.Id);
        Rlgl.Viewport((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
    }

    private Vector2 TargetSize(RenderTexture? target)
        => target is null ? new Vector2(mainTarget.Texture.Width, mainTarget.Texture.Height) : new Vector2(target.Width, target.Height);

    private static void Clear(Engine.Rendering.Rect viewport, EColor c, Vector2 targetSize)
    {
        // A scissored clear is a slow path on software GL: only scissor when the viewport is part of the target.
        bool partial = viewport.X > 0 || viewport.Y > 0 || viewport.Width < targetSize.X || viewport.Height < targetSize.Y;
        if (partial)
        {
            Rlgl.EnableScissorTest();
            Rlgl.Scissor((int)viewport.X, (int)viewport.Y, (int)viewport.Width, (int)viewport.Height);
        }
        var b = Color32.FromColor(c);
        Rlgl.ClearColor(b.R, b.G, b.B, b.A);
        Rlgl.ClearScreenBuffers();
        if (partial) Rlgl.DisableScissorTest();
    }

    private static void SetScissor(bool clip, Engine.Rendering.Rect r)
    {
        if (!clip) { Rlgl.DisableScissorTest(); return; }
        Rlgl.EnableScissorTest();
        int x = (int)MathF.Floor(r.X), y = (int)MathF.Floor(r.Y);
        Rlgl.Scissor(x, y, Math.Max(0, (int)MathF.Ceiling(r.XMax) - x), Math.Max(0, (int)MathF.Ceiling(r.YMax) - y));
    }

    private void Blit(in DrawPass pass)
    {
        if (pass.Source is null || pass.Target is null) return;
        var mat = pass.Material ?? Engine.Rendering.Material.Default;
        var prog = GetProgram(mat.Shader, pass.ShaderPass);
        var tex = TextureId(pass.Source, out bool bottomUp, out int tw, out int th);
        float w = pass.Target.Width, h = pass.Target.Height;
        var white = Color32.White;
        blitQuad[0] = new DrawVertex(new Vector3(0, 0, 0), new Vector2(0, 0), white);
        blitQuad[1] = new DrawVertex(new Vector3(0, h, 0), new Vector2(0, 1), white);
        blitQuad[2] = new DrawVertex(new Vector3(w, h, 0), new Vector2(1, 1), white);
        blitQuad[3] = blitQuad[0];
        blitQuad[4] = blitQuad[2];
        blitQuad[5] = new DrawVertex(new Vector3(w, 0, 0), new Vector2(1, 0), white);
        // The blit quad goes after the frame's vertices so it never overwrites what later passes draw.
        int at = vboCapacity - 6;
        fixed (DrawVertex* p = blitQuad) Rlgl.UpdateVertexBuffer(vbo, p, 6 * sizeof(DrawVertex), at * sizeof(DrawVertex));
        ApplyBlend(Engine.Rendering.BlendMode.Opaque);
        BindProgram(prog, mat, pass.ViewProjection, bottomUp, tw, th);
        BindTexture(tex);
        BindVertexArray(vao);
        DrawVertexArray(at, 6);
        pass.Target.MarkRendered();
        LastDrawCalls++;
    }

    // ---- text ----

    // The text runs' glyph quads of the list being drawn, laid out before the upload: vertices after the frame's own,
    // indices after its indices; each run is one draw of its range, in the order the passes meet them.
    private DrawVertex[] textVertices = new DrawVertex[1024];
    private int[] textIndices = new int[1536];
    private (int IndexStart, int IndexCount)[] textRuns = new (int, int)[64];
    private int textVertexCount, textIndexCount, textRunCount, textRunCursor, textVertexBase, textIndexBase;
    private readonly Engine.Rendering.Material textMaterial = new(EShader.Unlit) { Name = "Text" };

    /// <summary>
    /// A run's glyph quads, placed, sized, cut from the atlas and stacked in depth the way raylib's own glyph drawing
    /// does it, float for float, so drawn under the same matrix through the unlit program they cover the same pixels
    /// with the same colours.
    /// </summary>
    private void LayOutText(in DrawCommand c)
    {
        int indexStart = textIndexBase + textIndexCount, before = textIndexCount;
        if (c.Font is { } font && c.Text is not null && GetFont(font) is { } atlas)
        {
            var rl = atlas.Font;
            float size = c.FontSize;
            float rlSize = size * (font.Ascender - font.Descender) / font.UnitsPerEm;
            float top = -font.GetAscent(size);
            float scale = rlSize / rl.BaseSize;
            float pad = rl.GlyphPadding;
            float texW = rl.Texture.Width, texH = rl.Texture.Height;
            var b = Color32.FromColor(c.Color);
            var text = c.Text.AsSpan(c.TextStart, c.TextLength);
            float pen = 0f, depth = -1f;
            for (int i = 0; i < text.Length; i++)
            {
                int cp = EFont.CodepointAt(text, i, out int n);
                i += n - 1;
                if (cp > 32 && font.HasCharacter(cp))
                {
                    int g = atlas.GlyphIndex(cp);
                    var glyph = rl.Glyphs[g];
                    var rec = rl.Recs[g];
                    float x = pen + glyph.OffsetX * scale - pad * scale;
                    float y = top + glyph.OffsetY * scale - pad * scale;
                    float w = (rec.Width + 2f * pad) * scale, h = (rec.Height + 2f * pad) * scale;
                    float sx = rec.X - pad, sy = rec.Y - pad, sw = rec.Width + 2f * pad, sh = rec.Height + 2f * pad;
                    AddGlyph(new Vector3(x, y, depth), new Vector3(x, y + h, depth), new Vector3(x + w, y + h, depth), new Vector3(x + w, y, depth),
                        new Vector2(sx / texW, sy / texH), new Vector2(sx / texW, (sy + sh) / texH),
                        new Vector2((sx + sw) / texW, (sy + sh) / texH), new Vector2((sx + sw) / texW, sy / texH), b);
                    depth += 1.0f / 20000.0f;
                }
                pen += font.GetAdvance(cp, size);
            }
        }
        if (textRunCount == textRuns.Length) Array.Resize(ref textRuns, textRuns.Length * 2);
        textRuns[textRunCount++] = (indexStart, textIndexCount - before);
    }

    // Corners top-left, bottom-left, bottom-right, top-right (y down from the baseline), two triangles 0 1 2, 0 2 3.
    private void AddGlyph(Vector3 tl, Vector3 bl, Vector3 br, Vector3 tr, Vector2 uvTl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTr, Color32 colour)
    {
        if (textVertexCount + 4 > textVertices.Length) Array.Resize(ref textVertices, textVertices.Length * 2);
        if (textIndexCount + 6 > textIndices.Length) Array.Resize(ref textIndices, textIndices.Length * 2);
        int v = textVertexCount, first = textVertexBase + v;
        textVertices[v] = new DrawVertex(tl, uvTl, colour);
        textVertices[v + 1] = new DrawVertex(bl, uvBl, colour);
        textVertices[v + 2] = new DrawVertex(br, uvBr, colour);
        textVertices[v + 3] = new DrawVertex(tr, uvTr, colour);
        textVertexCount += 4;
        var idx = textIndices.AsSpan(textIndexCount, 6);
        idx[0] = first; idx[1] = first + 1; idx[2] = first + 2;
        idx[3] = first; idx[4] = first + 2; idx[5] = first + 3;
        textIndexCount += 6;
    }

    private void DrawText(in DrawCommand c, in Matrix4x4 viewProjection)
    {
        var (indexStart, indexCount) = textRuns[textRunCursor++];
        if (indexCount == 0 || GetFont(c.Font!) is not { } atlas) return;
        // Glyphs are laid out y-down from the baseline; the run's matrix flips them into its y-up space.
        var mvp = RaylibProduct(Matrix4x4.CreateScale(1f, -1f, 1f) * c.Transform, viewProjection);
        var rl = atlas.Font;
        BindDirect(textMaterial, rl.Texture.Id, bottomUp: true, rl.Texture.Width, rl.Texture.Height, mvp, vao);
        GlDrawElements(GlTriangles, indexCount, GlUnsignedInt, indexStart * sizeof(int));
        LastDrawCalls++;
    }

    /// <summary>
    /// <paramref name="model"/> × <paramref name="viewProjection"/> summed in the order raylib's batch makes its matrix
    /// (each element left to right, no fused steps): the same bits reach the vertex stage as when raylib drew text.
    /// </summary>
    private static Matrix4x4 RaylibProduct(in Matrix4x4 model, in Matrix4x4 viewProjection)
    {
        var r = default(Matrix4x4);
        for (int i = 0; i < 4; i++)
            for (int j = 0; j < 4; j++)
            {
                float sum = model[i, 0] * viewProjection[0, j];
                sum += model[i, 1] * viewProjection[1, j];
                sum += model[i, 2] * viewProjection[2, j];
                sum += model[i, 3] * viewProjection[3, j];
                r[i, j] = sum;
            }
        return r;
    }

    private FontAtlas? GetFont(EFont font)
    {
        if (fonts.TryGetValue(font, out var a) && a.Version == font.CharactersVersion) return a;
        if (a is not null) Raylib_cs.Raylib.UnloadFont(a.Font);
        var cps = font.GetRequestedCodepoints();
        if (!FontAtlasAhead.TryTake(font.FilePath, FontBaseSize, cps, out var rl))
        {
            rl = Raylib_cs.Raylib.LoadFontEx(font.FilePath, FontBaseSize, cps, cps.Length);
            if (rl.Texture.Id == 0)
            {
                Log.Error($"Font '{font.FilePath}' could not be rasterised");
                fonts.Remove(font);
                return null;
            }
            TextureMipmaps.Generate(ref rl.Texture);
        }
        Raylib_cs.Raylib.SetTextureFilter(rl.Texture, TextureFilter.Trilinear);
        a = new FontAtlas(rl, font.CharactersVersion);
        fonts[font] = a;
        return a;
    }

    private sealed class FontAtlas(RlFont font, int version)
    {
        private readonly Dictionary<int, int> glyphs = new();

        public RlFont Font { get; } = font;
        public int Version { get; } = version;

        /// <summary>Raylib's own glyph lookup (a scan, '?' for a codepoint the atlas lacks), asked once a codepoint.</summary>
        public int GlyphIndex(int codepoint)
        {
            if (glyphs.TryGetValue(codepoint, out int index)) return index;
            index = Raylib_cs.Raylib.GetGlyphIndex(Font, codepoint);
            glyphs[codepoint] = index;
            return index;
        }
    }

    // ---- textures ----

    private sealed class TextureHandle
    {
        public uint Id;
        public long Version = -1;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        // Its copy as a layer of an array, once a layered draw has sampled it.
        public LayerGroup? Group;
        public int Layer;
        public long LayerVersion = -1;
        // Its own size over the layer's: what its coordinates are scaled by (a power of two, or 1).
        public float ScaleU = 1f, ScaleV = 1f;
    }

    private sealed class RenderTargetHandle(RenderTexture owner, RenderTexture2D target)
    {
        public RenderTexture Owner { get; } = owner;
        public RenderTexture2D Target { get; } = target;
    }

    private uint TextureId(ETexture texture, out bool bottomUp, out int width, out int height)
    {
        bottomUp = texture.BottomUp;
        width = texture.Width;
        height = texture.Height;
        switch (texture)
        {
            case RenderTexture rt:
                return GetTarget(rt).Target.Texture.Id;
            case Prismfall.Engine.Rendering.Texture2D t2:
            {
                if (t2.BackendHandle is not TextureHandle h)
                {
                    h = new TextureHandle();
                    t2.BackendHandle = h;
                }
                if (h.Id == 0 || h.Version != t2.Version || h.Filter != t2.FilterMode || h.Wrap != t2.WrapMode) boundTexture = Unknown;
                if (h.Id == 0)
                {
                    fixed (byte* p = t2.Pixels) h.Id = Rlgl.LoadTexture(p, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, 1);
                    h.Version = t2.Version;
                    h.Filter = (FilterMode)(-1);
                }
                else if (h.Version != t2.Version)
                {
                    fixed (byte* p = t2.Pixels) Rlgl.UpdateTexture(h.Id, 0, 0, t2.Width, t2.Height, PixelFormat.UncompressedR8G8B8A8, p);
                    h.Version = t2.Version;
                }
                if (h.Filter != t2.FilterMode || h.Wrap != t2.WrapMode)
                {
                    int f = t2.FilterMode == FilterMode.Point ? GlNearest : GlLinear;
                    int w = t2.WrapMode == TextureWrapMode.Repeat ? GlRepeat : GlClampToEdge;
                    Rlgl.TextureParameters(h.Id, GlTextureMinFilter, f);
                    Rlgl.TextureParameters(h.Id, GlTextureMagFilter, f);
                    Rlgl.TextureParameters(h.Id, GlTextureWrapS, w);
                    Rlgl.TextureParameters(h.Id, GlTextureWrapT, w);
                    h.Filter = t2.FilterMode;
                    h.Wrap = t2.WrapMode;
                }
                return h.Id;
            }
            default:
                return Rlgl.GetTextureIdDefault();
        }
    }

    private RenderTargetHandle GetTarget(RenderTexture rt)
    {
        if (rt.BackendHandle is RenderTargetHandle h) return h;
        var target = Raylib_cs.Raylib.LoadRenderTexture(rt.Width, rt.Height);
        Raylib_cs.Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Raylib_cs.Raylib.SetTextureWrap(target.Texture, TextureWrap.Clamp);
        h = new RenderTargetHandle(rt, target);
        rt.BackendHandle = h;
        renderTargets.Add(h);
        return h;
    }

    private void ReleaseDroppedTargets()
    {
        for (int i = renderTargets.Count - 1; i >= 0; i--)
        {
            var h = renderTargets[i];
            if (!h.Owner.Released) continue;
            Raylib_cs.Raylib.UnloadRenderTexture(h.Target);
            h.Owner.BackendHandle = null;
            renderTargets.RemoveAt(i);
        }
    }

    // ---- texture layers ----

    /// <summary>One texture array: every texture of one kind (<see cref="DrawList.LayerKind"/>) that a layered draw has sampled.</summary>
    private sealed class LayerGroup
    {
        public uint Id;
        public int Width, Height, Capacity;
        public FilterMode Filter;
        public TextureWrapMode Wrap;
        public readonly List<Engine.Rendering.Texture2D> Members = new();
    }

    // Layers an array holds at most (a quarter of a gigabyte at 256 × 256 after that, and more than some GPUs have).
    private const int MaxLayers = 256;
    private readonly List<LayerGroup> layerGroups = new();
    // The layered batches of this list (by their first index) with a texture that found no layer.
    private readonly List<int> unlayered = new();
    private float[] layerValues = new float[LayerFloats << 16];
    private byte[] layerScratch = Array.Empty<byte>();
    private int layersFrom, layersTo;
    private Program? layeredProgram;
    private bool layeredProgramFailed;

    /// <summary>
    /// Each command's vertices get its own texture's layer and scale; the textures' layers are brought up to date.
    /// False when one of them found no layer (its array full).
    /// </summary>
    private bool WriteLayers(DrawList list, in DrawBatch b)
    {
        foreach (int command in list.BatchCommands(b))
        {
            int start = list.IndexedVertexStart(command);
            if (start < 0) continue;
            ref readonly var c = ref list.Command(command);
            if (c.Texture is not Engine.Rendering.Texture2D texture) continue;
            if (LayerOf(texture) is not { } h) return false;
            int end = start + c.VertexCount;
            if (end * LayerFloats > layerValues.Length) Array.Resize(ref layerValues, Math.Max(end * LayerFloats, layerValues.Length * 2));
            var values = layerValues.AsSpan(start * LayerFloats, c.VertexCount * LayerFloats);
            for (int i = 0; i < values.Length; i += LayerFloats)
            {
                values[i] = h.Layer;
                values[i + 1] = h.ScaleU;
                values[i + 2] = h.ScaleV;
            }
            layersFrom = Math.Min(layersFrom, start);
            layersTo = Math.Max(layersTo, end);
        }
        return true;
    }

    private TextureHandle? LayerOf(Engine.Rendering.Texture2D texture)
    {
        if (texture.BackendHandle is not TextureHandle h)
        {
            h = new TextureHandle();
            texture.BackendHandle = h;
        }
        if (h.Group is null)
        {
            var group = GroupFor(texture);
            if (group.Members.Count == MaxLayers) return null;
            if (group.Members.Count == group.Capacity) GrowGroup(group);
            h.Group = group;
            h.Layer = group.Members.Count;
            h.ScaleU = texture.Width / (float)group.Width;
            h.ScaleV = texture.Height / (float)group.Height;
            group.Members.Add(texture);
        }
        if (h.LayerVersion != texture.Version)
        {
            GlBindTexture(GlTexture2DArray, h.Group.Id);
            UploadLayer(h.Group, texture, h.Layer);
            GlBindTexture(GlTexture2DArray, 0);
            boundArray = Unknown;
            h.LayerVersion = texture.Version;
        }
        return h;
    }

    /// <summary>
    /// The texture into its layer (the array bound): in the corner, its last column and row carried out to the
    /// layer's far sides, so a clamped sample past its edge finds the edge as in the texture itself.
    /// </summary>
    private void UploadLayer(LayerGroup group, Engine.Rendering.Texture2D texture, int layer)
    {
        int w = texture.Width, h = texture.Height, gw = group.Width, gh = group.Height;
        if (w == gw && h == gh)
        {
            fixed (byte* p = texture.Pixels)
                GlTexSubImage3D(GlTexture2DArray, 0, 0, 0, layer, w, h, 1, GlRgba, GlUnsignedByte, p);
            return;
        }
        int size = gw * gh * 4;
        if (layerScratch.Length < size) layerScratch = new byte[size];
        var src = MemoryMarshal.Cast<byte, uint>(texture.Pixels.AsSpan(0, w * h * 4));
        var dst = MemoryMarshal.Cast<byte, uint>(layerScratch.AsSpan(0, size));
        for (int y = 0; y < gh; y++)
        {
            var from = src.Slice(Math.Min(y, h - 1) * w, w);
            var row = dst.Slice(y * gw, gw);
            from.CopyTo(row);
            row[w..].Fill(from[w - 1]);
        }
        fixed (byte* p = layerScratch)
            GlTexSubImage3D(GlTexture2DArray, 0, 0, 0, layer, gw, gh, 1, GlRgba, GlUnsignedByte, p);
    }

    private LayerGroup GroupFor(Engine.Rendering.Texture2D texture)
    {
        var kind = DrawList.LayerKind(texture) ?? (texture.Width, texture.Height, texture.FilterMode, texture.WrapMode);
        foreach (var g in layerGroups)
            if (g.Width == kind.Width && g.Height == kind.Height && g.Filter == kind.Filter && g.Wrap == kind.Wrap) return g;
        var group = new LayerGroup { Width = kind.Width, Height = kind.Height, Filter = kind.Filter, Wrap = kind.Wrap };
        layerGroups.Add(group);
        return group;
    }

    /// <summary>A new array with room for twice the layers, the members already in it copied in again.</summary>
    private void GrowGroup(LayerGroup group)
    {
        uint old = group.Id, id;
        GlGenTextures(1, &id);
        group.Capacity = Math.Clamp(group.Capacity * 2, 8, MaxLayers);
        GlBindTexture(GlTexture2DArray, id);
        GlTexImage3D(GlTexture2DArray, 0, GlRgba8, group.Width, group.Height, group.Capacity, 0, GlRgba, GlUnsignedByte, null);
        int filter = group.Filter == FilterMode.Point ? GlNearest : GlLinear;
        int wrap = group.Wrap == TextureWrapMode.Repeat ? GlRepeat : GlClampToEdge;
        GlTexParameteri(GlTexture2DArray, GlTextureMinFilter, filter);
        GlTexParameteri(GlTexture2DArray, GlTextureMagFilter, filter);
        GlTexParameteri(GlTexture2DArray, GlTextureWrapS, wrap);
        GlTexParameteri(GlTexture2DArray, GlTextureWrapT, wrap);
        // Those already in it now, since some may have been given their layer earlier in this very list.
        foreach (var member in group.Members)
        {
            if (member.BackendHandle is not TextureHandle h) continue;
            UploadLayer(group, member, h.Layer);
            h.LayerVersion = member.Version;
        }
        GlBindTexture(GlTexture2DArray, 0);
        boundArray = Unknown;
        group.Id = id;
        if (old != 0) GlDeleteTextures(1, &old);
    }

    private Program? GetLayeredProgram() => GetOwnProgram(ref layeredProgram, ref layeredProgramFailed, "The layered unlit program", "unlit_layers");

    // ---- programs ----

    private sealed class Uniform
    {
        public required string Name;
        public required int Location;
        public required int Type; // ShaderUniformDataType; -1 for float arrays
        public int ArrayLength;
        public Vector4 Default;
        public float[]? DefaultArray;
        // What GL holds now (not for arrays).
        public bool Sent;
        public Vector4 Last;
    }

    private sealed class Program
    {
        public RlShader Shader;
        public int MvpLocation;
        public int FlipLocation;
        public int TexelSizeLocation;
        public Uniform[] Uniforms = Array.Empty<Uniform>();
        public float[] Scratch = new float[64];
        // What its uniforms hold now.
        public Engine.Rendering.Material? LastMaterial;
        public long LastVersion;
        public Matrix4x4 LastMvp;
        public bool LastBottomUp;
        public int LastTexW, LastTexH;
    }

    private Program GetProgram(EShader shader, int pass)
    {
        if (programs.TryGetValue((shader, pass), out var p)) return p;
        ForgetBindings();
        p = LoadProgram(shader, pass) ?? (shader.Name == EShader.UnlitName ? throw new InvalidOperationException("The unlit shader could not be loaded") : GetProgram(EShader.Unlit, 0));
        programs[(shader, pass)] = p;
        return p;
    }

    private Program? LoadProgram(EShader shader, int pass)
    {
        string vsPath = Path.Combine(shaderFolder, shader.File + ".vs");
        if (!File.Exists(vsPath)) vsPath = Path.Combine(shaderFolder, "common.vs");
        string fsPath = Path.Combine(shaderFolder, pass == 0 ? shader.File + ".fs" : $"{shader.File}.{pass}.fs");
        return LoadProgram($"Shader '{shader.Name}' pass {pass}", vsPath, fsPath);
    }

    private Program? LoadProgram(string what, string vsPath, string fsPath)
    {
        if (!File.Exists(vsPath) || !File.Exists(fsPath))
        {
            Log.Error($"{what}: {fsPath} or {vsPath} is missing");
            return null;
        }
        string vs = File.ReadAllText(vsPath), fs = File.ReadAllText(fsPath);
        var rl = Raylib_cs.Raylib.LoadShaderFromMemory(vs, fs);
        if (rl.Id == 0 || rl.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"{what} did not compile");
            return null;
        }
        var prog = new Program
        {
            Shader = rl,
            MvpLocation = Raylib_cs.Raylib.GetShaderLocation(rl, "mvp"),
            FlipLocation = Raylib_cs.Raylib.GetShaderLocation(rl, "_FlipV"),
            TexelSizeLocation = Raylib_cs.Raylib.GetShaderLocation(rl, "_TexelSize"),
        };
        var list = new List<Uniform>();
        foreach (var decl in ParseUniforms(fs))
        {
            if (decl.Name is "_FlipV" or "_TexelSize") continue;
            int loc = Raylib_cs.Raylib.GetShaderLocation(rl, decl.ArrayLength > 0 ? decl.Name + "[0]" : decl.Name);
            if (loc < 0 && decl.ArrayLength > 0) loc = Raylib_cs.Raylib.GetShaderLocation(rl, decl.Name);
            if (loc < 0) continue;
            decl.Location = loc;
            list.Add(decl);
        }
        prog.Uniforms = list.ToArray();
        int sampler = Raylib_cs.Raylib.GetShaderLocation(rl, "texture0");
        if (sampler >= 0)
        {
            Rlgl.EnableShader(rl.Id);
            int unit = 0;
            Rlgl.SetUniform(sampler, &unit, (int)ShaderUniformDataType.Int, 1);
            Rlgl.DisableShader();
        }
        return prog;
    }

    /// <summary>Reads "uniform type name; // default a b c d" lines of a fragment stage.</summary>
    private static List<Uniform> ParseUniforms(string source)
    {
        var result = new List<Uniform>();
        foreach (var raw in source.Split('\n'))
        {
            var line = raw.Trim();
            if (!line.StartsWith("uniform ", StringComparison.Ordinal)) continue;
            int semi = line.IndexOf(';');
            if (semi < 0) continue;
            var parts = line[8..semi].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) continue;
            string type = parts[0], name = parts[1];
            int arrayLength = 0;
            int br = name.IndexOf('[');
            if (br > 0)
            {
                _ = int.TryParse(name[(br + 1)..name.IndexOf(']')], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out arrayLength);
                name = name[..br];
            }
            int t = type switch
            {
                "float" => arrayLength > 0 ? -1 : (int)ShaderUniformDataType.Float,
                "vec2" => (int)ShaderUniformDataType.Vec2,
                "vec3" => (int)ShaderUniformDataType.Vec3,
                "vec4" => (int)ShaderUniformDataType.Vec4,
                _ => -2,
            };
            if (t == -2) continue;
            var defaults = new List<float>();
            int comment = line.IndexOf("// default", StringComparison.Ordinal);
            if (comment >= 0)
                foreach (var tok in line[(comment + 10)..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                    if (float.TryParse(tok, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var f)) defaults.Add(f);
            var u = new Uniform { Name = name, Location = -1, Type = t, ArrayLength = arrayLength };
            if (t == -1) u.DefaultArray = defaults.ToArray();
            else u.Default = new Vector4(At(defaults, 0), At(defaults, 1), At(defaults, 2), At(defaults, 3));
            result.Add(u);
        }
        return result;
    }

    private static float At(List<float> l, int i) => i < l.Count ? l[i] : 0f;

    private void BindProgram(Program p, Engine.Rendering.Material m, in Matrix4x4 viewProjection, bool bottomUp, int texW, int texH)
    {
        UseProgram(p.Shader.Id);
        // A program keeps its uniforms: the same material, unchanged, under the same projection sets nothing.
        // The texture's size reaches only a program that reads it (the blur), so images of other sizes share the rest.
        if (ReferenceEquals(p.LastMaterial, m) && p.LastVersion == m.Version && p.LastMvp == viewProjection && p.LastBottomUp == bottomUp
            && (p.TexelSizeLocation < 0 || (p.LastTexW == texW && p.LastTexH == texH))) return;
        // Each uniform goes to GL only when its value moved: every upload costs the software GL a new copy of the
        // program's constants, and the interface's images are many materials of the same few values.
        bool first = p.LastMaterial is null;
        bool mvpMoved = first || p.LastMvp != viewProjection, flipMoved = first || p.LastBottomUp != bottomUp;
        bool sizeMoved = first || p.LastTexW != texW || p.LastTexH != texH;
        p.LastMaterial = m;
        p.LastVersion = m.Version;
        p.LastMvp = viewProjection;
        p.LastBottomUp = bottomUp;
        p.LastTexW = texW;
        p.LastTexH = texH;
        if (p.MvpLocation >= 0 && mvpMoved) Rlgl.SetUniformMatrix(p.MvpLocation, Matrix4x4.Transpose(viewProjection));
        if (p.FlipLocation >= 0 && flipMoved)
        {
            float flip = bottomUp ? 0f : 1f;
            Rlgl.SetUniform(p.FlipLocation, &flip, (int)ShaderUniformDataType.Float, 1);
        }
        if (p.TexelSizeLocation >= 0 && sizeMoved)
        {
            var ts = new Vector4(1f / Math.Max(1, texW), 1f / Math.Max(1, texH), texW, texH);
            Rlgl.SetUniform(p.TexelSizeLocation, &ts, (int)ShaderUniformDataType.Vec4, 1);
        }
        foreach (var u in p.Uniforms)
        {
            string prop = m.ResolveUniform(u.Name);
            if (u.Type == -1)
            {
                var values = m.GetFloatArray(prop) ?? u.DefaultArray ?? Array.Empty<float>();
                int n = Math.Min(u.ArrayLength, p.Scratch.Length);
                for (int i = 0; i < n; i++) p.Scratch[i] = i < values.Length ? values[i] : 0f;
                fixed (float* f = p.Scratch) Rlgl.SetUniform(u.Location, f, (int)ShaderUniformDataType.Float, n);
                continue;
            }
            Vector4 v = u.Default;
            foreach (ref readonly var mp in m.Properties)
            {
                if (!string.Equals(mp.Name, prop, StringComparison.Ordinal)) continue;
                v = mp.Value;
                break;
            }
            // Compared bit for bit: -0 and 0, or two NaNs, are not taken for each other.
            if (u.Sent && u.Last.AsVector128().AsInt32() == v.AsVector128().AsInt32()) continue;
            u.Sent = true;
            u.Last = v;
            Rlgl.SetUniform(u.Location, &v, u.Type, 1);
        }
    }

    // ---- retained meshes ----

    private sealed class RetainedBuffer(RaylibRenderBackend owner, RetainedMesh mesh)
    {
        public RaylibRenderBackend Owner { get; } = owner;
        public RetainedMesh Mesh { get; } = mesh;
        public uint Vao, Vbo, Ebo;
        public int Capacity;
        // The filled slots' vertices, three a slot, as of the mesh's FilledVersion.
        public int IndexCount, IndexCapacity;
        public long FilledVersion = -1;
        public int[] Indices = Array.Empty<int>();
    }

    // Changed slots this close together go up in one write: a few unchanged vertices cost less than another call.
    private const int RetainedRunGap = 4;

    /// <summary>Brings the mesh's GPU copy up to date: all of it when new or grown, else its changed slots.</summary>
    private void SyncRetained(RetainedMesh mesh)
    {
        var h = mesh.BackendHandle as RetainedBuffer;
        if (h is null || h.Owner != this || h.Capacity < mesh.Capacity)
        {
            if (h is not null && h.Owner == this) FreeRetained(h);
            h = new RetainedBuffer(this, mesh) { Capacity = mesh.Capacity };
            h.Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(h.Vao);
            h.Vbo = LoadVertexBuffer(h.Capacity * 3);
            Rlgl.DisableVertexArray();
            mesh.BackendHandle = h;
            retainedBuffers.Add(h);
            WriteSlots(h, 0, mesh.SlotCount);
            mesh.AcceptChanges();
            ListFilled(h);
            return;
        }
        var changed = mesh.ChangedSlots;
        for (int i = 0; i < changed.Length;)
        {
            int first = changed[i], last = first;
            for (i++; i < changed.Length && changed[i] - last <= RetainedRunGap; i++) last = changed[i];
            WriteSlots(h, first, last - first + 1);
        }
        mesh.AcceptChanges();
        ListFilled(h);
    }

    /// <summary>The filled slots' indices, listed again when a slot filled or emptied since they were.</summary>
    private static void ListFilled(RetainedBuffer h)
    {
        var mesh = h.Mesh;
        if (h.FilledVersion == mesh.FilledVersion) return;
        h.FilledVersion = mesh.FilledVersion;
        if (h.Indices.Length < mesh.SlotCount * 3) h.Indices = new int[mesh.Capacity * 3];
        int n = 0;
        for (int slot = 0; slot < mesh.SlotCount; slot++)
        {
            if (!mesh.IsFilled(slot)) continue;
            h.Indices[n++] = slot * 3;
            h.Indices[n++] = slot * 3 + 1;
            h.Indices[n++] = slot * 3 + 2;
        }
        h.IndexCount = n;
        if (n == 0) return;
        // The element buffer belongs to the vertex array bound while it is written.
        Rlgl.EnableVertexArray(h.Vao);
        if (h.IndexCapacity < n)
        {
            if (h.Ebo != 0) UnloadVertexBuffer(h.Ebo);
            h.IndexCapacity = mesh.Capacity * 3;
            h.Ebo = Rlgl.LoadVertexBufferElement(null, h.IndexCapacity * sizeof(int), true);
        }
        fixed (int* p = h.Indices) Rlgl.UpdateVertexBufferElements(h.Ebo, p, n * sizeof(int), 0);
        Rlgl.DisableVertexArray();
    }

    private static void WriteSlots(RetainedBuffer h, int first, int count)
    {
        if (count <= 0) return;
        int size = sizeof(DrawVertex) * 3;
        fixed (DrawVertex* p = h.Mesh.VertexArray) Rlgl.UpdateVertexBuffer(h.Vbo, p + first * 3, count * size, first * size);
    }

    private void FreeRetained(RetainedBuffer h)
    {
        if (h.Ebo != 0) UnloadVertexBuffer(h.Ebo);
        UnloadVertexBuffer(h.Vbo);
        UnloadVertexArray(h.Vao);
        h.Vbo = h.Vao = h.Ebo = 0;
        if (ReferenceEquals(h.Mesh.BackendHandle, h)) h.Mesh.BackendHandle = null;
        retainedBuffers.Remove(h);
    }

    private void ReleaseDroppedMeshes()
    {
        for (int i = retainedBuffers.Count - 1; i >= 0; i--)
            if (retainedBuffers[i].Mesh.Released) FreeRetained(retainedBuffers[i]);
    }

    // ---- buffers ----

    /// <summary>A dynamic buffer for the bound vertex array, laid out as <see cref="DrawVertex"/>.</summary>
    private static uint LoadVertexBuffer(int vertices)
    {
        uint id = Rlgl.LoadVertexBuffer(null, vertices * sizeof(DrawVertex), true);
        int stride = sizeof(DrawVertex);
        Rlgl.SetVertexAttribute(0, 3, GlFloat, false, stride, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(1, 2, GlFloat, false, stride, 12);
        Rlgl.EnableVertexAttribute(1);
        Rlgl.SetVertexAttribute(3, 4, GlUnsignedByte, true, stride, 20);
        Rlgl.EnableVertexAttribute(3);
        return id;
    }

    private void EnsureVbo(int vertices)
    {
        // Six spare vertices at the end hold blit quads.
        int need = vertices + 6;
        if (need <= vboCapacity) return;
        int cap = Math.Max(need, vboCapacity * 2);
        Rlgl.EnableVertexArray(vao);
        if (vbo != 0) UnloadVertexBuffer(vbo);
        vbo = LoadVertexBuffer(cap);
        // A layer a vertex, beside the vertices (only layered draws read it).
        if (layerVbo != 0) UnloadVertexBuffer(layerVbo);
        layerVbo = Rlgl.LoadVertexBuffer(null, cap * LayerFloats * sizeof(float), true);
        Rlgl.SetVertexAttribute(LayerAttribute, LayerFloats, GlFloat, false, LayerFloats * sizeof(float), 0);
        Rlgl.EnableVertexAttribute(LayerAttribute);
        Rlgl.DisableVertexArray();
        vboCapacity = cap;
    }

    private void EnsureEbo(int indices)
    {
        if (indices <= eboCapacity) return;
        int cap = Math.Max(indices, eboCapacity * 2);
        Rlgl.EnableVertexArray(vao);
        if (ebo != 0) UnloadVertexBuffer(ebo);
        ebo = Rlgl.LoadVertexBufferElement(null, cap * sizeof(int), true);
        Rlgl.DisableVertexArray();
        eboCapacity = cap;
    }

    public void Dispose()
    {
        disposed = true;
        foreach (var p in programs.Values.Distinct()) Raylib_cs.Raylib.UnloadShader(p.Shader);
        if (layeredProgram is not null) Raylib_cs.Raylib.UnloadShader(layeredProgram.Shader);
        if (plainProgram is not null) Raylib_cs.Raylib.UnloadShader(plainProgram.Shader);
        programs.Clear();
        foreach (var f in fonts.Values) Raylib_cs.Raylib.UnloadFont(f.Font);
        fonts.Clear();
        foreach (var h in renderTargets) { Raylib_cs.Raylib.UnloadRenderTexture(h.Target); h.Owner.BackendHandle = null; }
        renderTargets.Clear();
        for (int i = retainedBuffers.Count - 1; i >= 0; i--) FreeRetained(retainedBuffers[i]);
        if (vbo != 0) UnloadVertexBuffer(vbo);
        if (layerVbo != 0) UnloadVertexBuffer(layerVbo);
        if (ebo != 0) UnloadVertexBuffer(ebo);
        if (vao != 0) UnloadVertexArray(vao);
        foreach (var g in layerGroups)
        {
            uint id = g.Id;
            if (id != 0) GlDeleteTextures(1, &id);
        }
        layerGroups.Clear();
        vbo = ebo = vao = layerVbo = 0;
    }
}

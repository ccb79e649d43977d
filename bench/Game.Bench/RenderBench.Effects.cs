/*
 * Times engine frames that draw the triangle picture with looping effects over it against a replay
 * of the same draw commands through rlgl's immediate mode. The first bench case to ask for a
 * triangle count runs the whole measurement in one window, and its partner case reads the cached
 * pair. Ours steps the host, which rebuilds the render system's frame list; Raw then walks that
 * list, so it replays the latest engine frame. Both draw into one render target and end by waiting
 * for the GPU.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Prismfall.Engine;
using Prismfall.Engine.Raylib;
using Raylib_cs;
using ETexture2D = Prismfall.Engine.Rendering.Texture2D;

namespace Prismfall.Bench;

/// <summary>
/// The picture with effects playing over it: the 5,000 or 20,000 triangles of render-picture and 24 of the game's
/// looping effects (trails, sparkles, glows, running fire), through the whole engine frame against the same frame's
/// triangles and particle quads sent to rlgl's immediate mode command by command (each with its texture and blend),
/// frames interleaved. The -fx cases print ratio = ours / raw.
/// </summary>
public static partial class RenderBench
{
    private static readonly string[] LoopingEffects = ["FxTrailStandartBomb", "FxStarsMeshWhite", "FxSmallGreenBombInside", "FxJointRunningFire"];
    private const int EffectsPerLook = 6;

    /// <summary>
    /// Keyed by triangle count, and apart from the plain picture's cache because both use the same
    /// counts. A run without a display stores nothing.
    /// </summary>
    private static readonly Dictionary<int, (BenchResult Raw, BenchResult Ours)> measuredFx = new();

    [BenchCase("render-picture-fx-raw")]
    private static BenchResult RenderPictureFxRaw() => MeasureWithEffects(Triangles)?.Raw ?? Unavailable;

    [BenchCase("render-picture-fx")]
    private static BenchResult RenderPictureFx() => Ratio(MeasureWithEffects(Triangles));

    [BenchCase("render-picture-fx-20k-raw")]
    private static BenchResult RenderPictureFx20kRaw() => MeasureWithEffects(ManyTriangles)?.Raw ?? Unavailable;

    [BenchCase("render-picture-fx-20k")]
    private static BenchResult RenderPictureFx20k() => Ratio(MeasureWithEffects(ManyTriangles));

    private static unsafe (BenchResult Raw, BenchResult Ours)? MeasureWithEffects(int count)
    {
        if (measuredFx.TryGetValue(count, out var done)) return done;
        if (!OpenWindow(out var target)) return null;
        var d = new PictureData(count);

        var host = new HeadlessHost();
        var backend = new RaylibRenderBackend(target);
        var render = RenderSystem.Of(host.World);
        render.Backend = backend;
        var picture = BuildPicture(d);
        // The fixed seed repeats the effects' positions from run to run.
        var rng = new Random(5);
        foreach (var name in LoopingEffects)
        {
            var template = EffectTemplates.Load(name) ?? throw new InvalidOperationException($"no effect {name}");
            for (int i = 0; i < EffectsPerLook; i++)
            {
                var effect = EngineObject.Instantiate(template);
                // x and y fall between -400 and 400, inside the 900-unit picture: a draw of 0.25
                // gives -200. Depth 50 lies between the camera at -10 and the picture at 100.
                effect.Transform.Position = new Vector3((float)rng.NextDouble() * 800f - 400f, (float)rng.NextDouble() * 800f - 400f, 50f);
                // The run lasts 660 frames, 60 of them warm-up; a system that stopped emitting
                // would leave later frames less to draw.
                foreach (var ps in effect.GetComponentsInChildren<ParticleSystem>()) ps.Main.Loop = true;
                effect.GetComponentInChildren<ParticleSystem>()!.Play();
            }
        }
        int frame = 0;
        void Ours()
        {
            ChangeColors(d, picture, ++frame);
            Raylib_cs.Raylib.BeginTextureMode(target);
            host.Step();
            Raylib_cs.Raylib.EndTextureMode();
            GlFinish();
        }

        // Raw: what our last frame drew, command by command in its order, through rlgl's immediate mode.
        var textures = new Dictionary<Texture, Raylib_cs.Texture2D>();
        // Uploads each texture on first use and reuses it afterwards, so one met during warm-up
        // costs the timed frames only a lookup. Anything but an engine 2D texture, null included,
        // gives id 0.
        Raylib_cs.Texture2D RawTexture(Texture? t)
        {
            if (t is not ETexture2D tex) return default;
            if (textures.TryGetValue(t, out var made)) return made;
            // The image holds a bare address, so the array must not move until the upload returns.
            var handle = GCHandle.Alloc(tex.Pixels, GCHandleType.Pinned);
            try
            {
                var image = new Image { Data = (void*)handle.AddrOfPinnedObject(), Width = tex.Width, Height = tex.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                made = Raylib_cs.Raylib.LoadTextureFromImage(image);
            }
            finally { handle.Free(); }
            textures[t] = made;
            return made;
        }
        void Raw()
        {
            var list = render.FrameList;
            Raylib_cs.Raylib.BeginTextureMode(target);
            Rlgl.ClearColor(8, 6, 20, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableBackfaceCulling();
            foreach (var pass in list.Passes)
            {
                var m = pass.ViewProjection;
                // Order holds indices into Commands, and a pass owns one run of it: start 3 with
                // count 2 draws Order[3] and Order[4].
                for (int k = pass.OrderStart; k < pass.OrderStart + pass.OrderCount; k++)
                {
                    var c = list.Commands[list.Order[k]];
                    if (c.Kind == DrawCommandKind.Retained && c.Retained is { } mesh)
                    {
                        // The picture: its filled slots as they are now.
                        Rlgl.SetTexture(0);
                        Rlgl.Begin(DrawMode.Triangles);
                        for (int s = 0; s < mesh.SlotCount; s++)
                        {
                            if (!mesh.IsFilled(s)) continue;
                            var tri = mesh.Triangle(s);
                            // Retained vertices need the command's transform to reach the pass's
                            // space; the other triangles are put with the identity.
                            Put(tri[0], m, c.Transform); Put(tri[1], m, c.Transform); Put(tri[2], m, c.Transform);
                        }
                        Rlgl.End();
                        continue;
                    }
                    if (c.Kind != DrawCommandKind.Triangles) continue;
                    ReadOnlySpan<DrawVertex> vertices = c.BorrowedVertices is { } bv ? bv : list.Vertices;
                    ReadOnlySpan<int> indices = c.BorrowedIndices is { } bi ? bi : list.Indices;
                    // Flushes what is queued before blend and texture change, so commands are not
                    // merged into one draw.
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetBlendMode(c.Material?.Blend == Engine.Rendering.BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
                    var texture = RawTexture(c.Texture);
                    Rlgl.SetTexture(texture.Id);
                    Rlgl.Begin(DrawMode.Triangles);
                    for (int i = 0; i < c.IndexCount; i++)
                    {
                        // Indices count from the command's first vertex: VertexStart 40 and index
                        // 2 read vertex 42. The unsigned comparison below rejects negative
                        // positions too.
                        int at = c.VertexStart + indices[c.IndexStart + i];
                        if ((uint)at < (uint)vertices.Length) Put(vertices[at], m, Matrix4x4.Identity);
                    }
                    Rlgl.End();
                }
            }
            // rlgl only queues vertices, so the last ones must be drawn before culling comes back
            // on.
            Rlgl.DrawRenderBatchActive();
            Rlgl.SetTexture(0);
            Rlgl.SetBlendMode(Raylib_cs.BlendMode.Alpha);
            Rlgl.EnableBackfaceCulling();
            Raylib_cs.Raylib.EndTextureMode();
            GlFinish();
        }

        var (raw, ours) = MeasurePaired(Raw, Ours);
        Console.Error.WriteLine($"render-picture-fx{(count == Triangles ? "" : "-20k")}: {backend.LastDrawCalls} draws a frame of ours");
        // Textures and the backend go before the window, whose closing ends the GL context.
        foreach (var t in textures.Values) Raylib_cs.Raylib.UnloadTexture(t);
        backend.Dispose();
        host.Dispose();
        CloseWindow(target);
        var result = (raw, ours);
        measuredFx[count] = result;
        return result;
    }

    // A vertex of the pass's space into the target's pixels (rlgl's texture mode: origin top-left, y down).
    private static void Put(in DrawVertex v, in Matrix4x4 viewProjection, in Matrix4x4 toPass)
    {
        var p = Vector3.Transform(v.Position, toPass);
        var clip = Vector4.Transform(new Vector4(p, 1f), viewProjection);
        float x = (clip.X / clip.W + 1f) * 0.5f * Screen.ReferenceWidth;
        // Flips y: clip 1 lands on row 0, and clip 0.5 a quarter of the way down.
        float y = (1f - (clip.Y / clip.W + 1f) * 0.5f) * Screen.ReferenceHeight;
        // rlgl attaches the current colour and texture coordinate to the next vertex, so the
        // position goes last.
        Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
        Rlgl.TexCoord2f(v.Uv.X, 1f - v.Uv.Y);
        Rlgl.Vertex2f(x, y);
    }
}

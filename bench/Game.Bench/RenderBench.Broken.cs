using System.Numerics;
using Prismfall.Engine;
using Prismfall.Engine.Raylib;
using Prismfall.Field;
using Prismfall.Framework;
using Raylib_cs;
using EColor = Prismfall.Engine.Mathematics.Color;

namespace Prismfall.Bench;

public static partial class RenderBench
{
    private const int BrokenColumns = 50, BrokenRows = 50; // 5,000 triangles
    private const float BrokenCell = 18f;

    /// <summary>
    /// A half-broken 5,000-triangle picture in the window (run under Xvfb): the real picture with what is left of it
    /// batched, its grid of about 3,700 lines with their glows, some 40 pieces flying and its idle flashes, through the
    /// whole engine frame; against the same triangles, flying pieces and line quads sent straight to rlgl. Frames are
    /// interleaved as in render-picture. The pieces fly for a minute, so they fly through every measured frame.
    /// </summary>
    [BenchCase("render-picture-broken")]
    private static BenchResult RenderPictureBroken()
    {
        if (!OpenWindow(out var target)) return Unavailable;

        var host = new HeadlessHost();
        var backend = new RaylibRenderBackend(target);
        RenderSystem.Of(host.World).Backend = backend;
        _ = Scheduler.Instance;
        var camGo = new GameObject("GameCamera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 960f;
        cam.BackgroundColor = EColor.FromBytes(8, 6, 20);

        // The bursts' particles and the node stars are effects, which the raw side does not draw.
        bool vfx = MeshTriangle.IsAllowVfxDestroyPlay;
        MeshTriangle.IsAllowVfxDestroyPlay = false;
        var flight = TriangleAnimationSettings.Authored;
        float duration = flight.animateDuration;
        flight.animateDuration = 60f;
        var mesh = FieldTemplates.CreateMeshDeformation(null)!;
        mesh.Initialize(PictureMeshAsset.CreateGrid(BrokenColumns, BrokenRows, BrokenCell), 1f, new Vector2(0.5f, 0.5f),
            new Bounds(Vector3.Zero, new Vector3(1080f, 1920f, 0f)), new NodeStarsSettings());
        mesh.AffectMeshColliders(true);
        // Half of the area: a circle of radius sqrt(area / 2pi) around the middle.
        float radius = MathF.Sqrt(BrokenColumns * BrokenRows * BrokenCell * BrokenCell / (2f * MathF.PI));
        mesh.DamageMesh(mesh.Transform.Position, radius, null);
        host.StepSeconds(2f);
        flight.animateDuration = duration;
        MeshTriangle.IsAllowVfxDestroyPlay = vfx;

        var grid = mesh.MeshGridRenderer!;
        var live = mesh.CurrenteMeshTriangles;
        var flying = mesh.AffectedTriangles.Where(t => !t.IsDestroyed).ToList();
        Console.Error.WriteLine($"render-picture-broken: {live.Count} triangles standing, {flying.Count} flying, {grid.LineCount} grid lines");

        // Raw: the same geometry as it stands now, straight into rlgl's immediate mode.
        var tri = new List<(Vector2 A, Vector2 B, Vector2 C, Color32 Colour)>();
        foreach (var t in live.Concat(flying))
        {
            var m = t.Transform.LocalToWorldMatrix;
            var v = t.CurrentLocalVertices;
            Vector2 P(int k) { var p = Vector3.Transform(v[k], m); return new Vector2(p.X, p.Y); }
            tri.Add((P(0), P(1), P(2), Color32.FromColor(t.MeshColor)));
        }
        var lines = new List<Vector2>();
        var glows = new List<Vector2>();
        Span<Vector3> corners = stackalloc Vector3[4];
        foreach (var line in grid.CurrentBlurLines)
        {
            grid.linesRenderer!.GetCorners(line, false, corners);
            foreach (var c in corners) lines.Add(new Vector2(c.X, c.Y));
            grid.linesRenderer.GetCorners(line, true, corners);
            foreach (var c in corners) glows.Add(new Vector2(c.X, c.Y));
        }
        var offset = new Vector2(540, 960);
        void Quads(List<Vector2> q, Color32 c)
        {
            Rlgl.Begin(DrawMode.Triangles);
            Rlgl.Color4ub(c.R, c.G, c.B, c.A);
            for (int i = 0; i < q.Count; i += 4)
                foreach (int k in (ReadOnlySpan<int>)[0, 1, 2, 2, 3, 0])
                {
                    var p = q[i + k] + offset;
                    Rlgl.Vertex2f(p.X, 1920f - p.Y);
                }
            Rlgl.End();
        }
        void Raw()
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            Rlgl.ClearColor(8, 6, 20, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableBackfaceCulling();
            Rlgl.Begin(DrawMode.Triangles);
            foreach (var (a, b, c, colour) in tri)
            {
                Rlgl.Color4ub(colour.R, colour.G, colour.B, colour.A);
                foreach (var p in (ReadOnlySpan<Vector2>)[a, b, c]) Rlgl.Vertex2f(p.X + offset.X, 1920f - (p.Y + offset.Y));
            }
            Rlgl.End();
            Quads(lines, new Color32(200, 230, 255, 230));
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            Quads(glows, new Color32(120, 160, 255, 90));
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndBlendMode();
            // Draw before culling comes back on: raylib culls clockwise triangles, and half of ours are.
            Rlgl.EnableBackfaceCulling();
            Raylib_cs.Raylib.EndTextureMode();
            GlFinish();
        }
        void Ours()
        {
            Raylib_cs.Raylib.BeginTextureMode(target);
            host.Step();
            Raylib_cs.Raylib.EndTextureMode();
            GlFinish();
        }

        var (raw, ours) = MeasurePaired(Raw, Ours);
        int flyingAtEnd = flying.Count(t => !t.IsDestroyed);
        Console.Error.WriteLine($"render-picture-broken: {backend.LastDrawCalls} draw calls a frame, {flyingAtEnd} pieces still flying at the end");
        backend.Dispose();
        host.Dispose();
        CloseWindow(target);
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"render-picture-broken: raw median {raw.MedianMs:F3} ms"));
        return ours with { Ratio = ours.MedianMs / raw.MedianMs };
    }
}

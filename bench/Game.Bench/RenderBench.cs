using System.Numerics;
using System.Runtime.InteropServices;
using Prismfall.Engine;
using Prismfall.Engine.Raylib;
using Raylib_cs;
using EColor = Prismfall.Engine.Mathematics.Color;
using Material = Prismfall.Engine.Rendering.Material;
using Mesh = Prismfall.Engine.Rendering.Mesh;

namespace Prismfall.Bench;

/// <summary>
/// The picture's drawing cost in a real GL context (run under Xvfb): 5,000 vertex-coloured triangles, each its own
/// object, one material, colours changing on 200 triangles a frame, through the whole engine frame
/// (render-picture) against the same triangles sent straight to rlgl (render-picture-raw). Each frame ends with a
/// glFinish so the GPU's share is in the time. render-picture prints ratio = ours / raw.
/// </summary>
public static partial class RenderBench
{
    private const int Triangles = 5000;
    private const int ChangedPerFrame = 200;

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    private sealed class PictureData
    {
        public readonly Vector2[] Centres = new Vector2[Triangles];
        public readonly Vector2[] Corners = new Vector2[Triangles * 3];
        public readonly EColor[] Colors = new EColor[Triangles];

        public PictureData()
        {
            var rng = new Random(11);
            const int n = 50;
            const float cell = 18f;
            float half = n * cell * 0.5f;
            // A picture is an irregular triangulation, not a grid of squares: move every inner grid point a little
            // (shared corners stay shared).
            var grid = new Vector2[(n + 1) * (n + 1)];
            for (int j = 0; j <= n; j++)
                for (int i = 0; i <= n; i++)
                {
                    var g = new Vector2(i * cell - half, j * cell - half);
                    if (i > 0 && j > 0 && i < n && j < n) g += new Vector2((float)rng.NextDouble() - 0.5f, (float)rng.NextDouble() - 0.5f) * cell * 0.6f;
                    grid[j * (n + 1) + i] = g;
                }
            Vector2 G(int i, int j) => grid[j * (n + 1) + i];
            int t = 0;
            for (int j = 0; j < n; j++)
                for (int i = 0; i < n; i++)
                    for (int k = 0; k < 2; k++)
                    {
                        Vector2 a = G(i, j), b = k == 0 ? G(i, j + 1) : G(i + 1, j + 1), c = k == 0 ? G(i + 1, j + 1) : G(i + 1, j);
                        var centre = (a + b + c) / 3f;
                        Centres[t] = centre;
                        Corners[t * 3] = a - centre; Corners[t * 3 + 1] = b - centre; Corners[t * 3 + 2] = c - centre;
                        Colors[t] = new EColor((float)rng.NextDouble(), (float)rng.NextDouble(), (float)rng.NextDouble());
                        t++;
                    }
        }

        public EColor NextColor(int frame, int i) => new(0.5f + 0.5f * MathF.Sin(frame * 0.1f + i), 0.4f, 0.5f + 0.5f * MathF.Cos(frame * 0.07f + i));
    }

    private static bool OpenWindow(out RenderTexture2D target)
    {
        target = default;
        if (!RaylibHost.DisplayAvailable())
        {
            Console.Error.WriteLine("render benches need a display: run them under xvfb-run");
            return false;
        }
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.InitWindow(540, 960, "Prismfall bench");
        Raylib_cs.Raylib.SetTargetFPS(0);
        target = Raylib_cs.Raylib.LoadRenderTexture(Screen.ReferenceWidth, Screen.ReferenceHeight);
        return true;
    }

    private static void CloseWindow(RenderTexture2D target)
    {
        Raylib_cs.Raylib.UnloadRenderTexture(target);
        Raylib_cs.Raylib.CloseWindow();
    }

    private static (BenchResult Raw, BenchResult Ours)? measured;

    [BenchCase("render-picture-raw")]
    private static BenchResult RenderPictureRaw() => MeasureBoth()?.Raw ?? Unavailable;

    [BenchCase("render-picture")]
    private static BenchResult RenderPicture()
    {
        if (MeasureBoth() is not { } m) return Unavailable;
        return m.Ours with { Ratio = m.Ours.MedianMs / m.Raw.MedianMs };
    }

    private static readonly BenchResult Unavailable = new(double.NaN, double.NaN, double.NaN);

    /// <summary>
    /// Both cases in one window, frames interleaved (raw, ours, raw, ours...) so a busy machine slows both alike and
    /// the ratio stays fair. Allocation is counted over the engine's frames only.
    /// </summary>
    private static (BenchResult Raw, BenchResult Ours)? MeasureBoth()
    {
        if (measured is { } done) return done;
        if (!OpenWindow(out var target)) return null;
        var d = new PictureData();

        // Raw: the same triangles straight into rlgl's immediate mode.
        var colors = new Color32[Triangles];
        for (int i = 0; i < Triangles; i++) colors[i] = Color32.FromColor(d.Colors[i]);
        var offset = new Vector2(540, 960);
        int rawFrame = 0;
        void Raw()
        {
            rawFrame++;
            for (int k = 0; k < ChangedPerFrame; k++)
            {
                int i = (rawFrame * ChangedPerFrame + k) % Triangles;
                colors[i] = Color32.FromColor(d.NextColor(rawFrame, i));
            }
            Raylib_cs.Raylib.BeginTextureMode(target);
            Rlgl.ClearColor(8, 6, 20, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableBackfaceCulling();
            Rlgl.Begin(DrawMode.Triangles);
            for (int t = 0; t < Triangles; t++)
            {
                var c = colors[t];
                var p = d.Centres[t] + offset;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                for (int v = 0; v < 3; v++)
                {
                    var q = p + d.Corners[t * 3 + v];
                    Rlgl.Vertex2f(q.X, 1920f - q.Y);
                }
            }
            Rlgl.End();
            // Draw before culling comes back on: raylib culls clockwise triangles, and half of ours are.
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
            Raylib_cs.Raylib.EndTextureMode();
            GlFinish();
        }

        // Ours: the whole engine frame with the Raylib backend.
        var host = new HeadlessHost();
        var backend = new RaylibRenderBackend(target);
        RenderSystem.Of(host.World).Backend = backend;
        var meshes = BuildPicture(d);
        int frame = 0;
        void Ours()
        {
            ChangeColors(d, meshes, ++frame);
            Raylib_cs.Raylib.BeginTextureMode(target);
            host.Step();
            Raylib_cs.Raylib.EndTextureMode();
            GlFinish();
        }

        const int warmup = 60, frames = 600;
        for (int i = 0; i < warmup; i++) { Raw(); Ours(); }
        var rawTimes = new double[frames];
        var ourTimes = new double[frames];
        long allocated = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = 0; i < frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Raw();
            rawTimes[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            Ours();
            ourTimes[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        if (backend.LastDrawCalls > 3) throw new InvalidOperationException($"the picture took {backend.LastDrawCalls} draw calls");
        backend.Dispose();
        host.Dispose();
        CloseWindow(target);
        measured = (Summarise(rawTimes, 0), Summarise(ourTimes, allocated / (double)frames));
        return measured;
    }

    private static BenchResult Summarise(double[] times, double allocPerFrame)
    {
        Array.Sort(times);
        int n = times.Length;
        return new BenchResult(times[n / 2], times[(int)Math.Min(n - 1, Math.Ceiling(n * 0.99) - 1)], allocPerFrame);
    }

    /// <summary>The engine's side alone: the same picture and frame with the recording backend (no window needed).</summary>
    [BenchCase("render-picture-headless")]
    private static BenchResult RenderPictureHeadless()
    {
        var d = new PictureData();
        using var host = new HeadlessHost();
        var meshes = BuildPicture(d);
        int frame = 0;
        var r = FrameTimer.Measure(() =>
        {
            ChangeColors(d, meshes, ++frame);
            host.Step();
        });
        if (((RecordingBackend)RenderSystem.Of(host.World).Backend).LastDrawCalls > 3) throw new InvalidOperationException("the picture was not batched");
        return r;
    }

    private static void ChangeColors(PictureData d, Mesh[] meshes, int frame)
    {
        for (int k = 0; k < ChangedPerFrame; k++)
        {
            int i = (frame * ChangedPerFrame + k) % Triangles;
            var m = meshes[i];
            var c = d.NextColor(frame, i);
            m.Colors[0] = c; m.Colors[1] = c; m.Colors[2] = c;
            m.MarkChanged();
        }
    }

    private static Mesh[] BuildPicture(PictureData d)
    {
        var camGo = new GameObject("GameCamera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 960f;
        cam.BackgroundColor = EColor.FromBytes(8, 6, 20);
        var mat = new Material(Engine.Rendering.Shader.Unlit);
        var meshes = new Mesh[Triangles];
        var root = new GameObject("Picture");
        root.Transform.Position = new Vector3(0, 0, 100);
        for (int t = 0; t < Triangles; t++)
        {
            var go = new GameObject("Triangle");
            go.Transform.SetParent(root.Transform, false);
            go.Transform.LocalPosition = new Vector3(d.Centres[t], 0);
            var c = d.Colors[t];
            var mesh = new Mesh
            {
                Vertices = new[] { new Vector3(d.Corners[t * 3], 0), new Vector3(d.Corners[t * 3 + 1], 0), new Vector3(d.Corners[t * 3 + 2], 0) },
                Colors = new[] { c, c, c },
                Triangles = new[] { 0, 1, 2 },
            };
            go.AddComponent<MeshFilter>().Mesh = mesh;
            go.AddComponent<MeshRenderer>().SharedMaterial = mat;
            meshes[t] = mesh;
        }
        return meshes;
    }
}

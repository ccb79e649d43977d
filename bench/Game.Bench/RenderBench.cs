using System.Numerics;
using System.Runtime.InteropServices;
using Prismfall.Engine;
using Prismfall.Engine.Raylib;
using Prismfall.Field;
using Raylib_cs;
using EColor = Prismfall.Engine.Mathematics.Color;
using Material = Prismfall.Engine.Rendering.Material;

namespace Prismfall.Bench;

/// <summary>
/// The picture's drawing cost in a real GL context (run under Xvfb): 5,000 (render-picture) or 20,000
/// (render-picture-20k) vertex-coloured triangles over the same square, each its own triangle object in the picture's
/// batch, one material, colours changing on 200 triangles a frame, through the whole engine frame; against the same
/// triangles sent straight to rlgl's immediate mode (the -raw cases). Each frame ends with a glFinish so the GPU's share
/// is in the time. The picture cases print ratio = ours / raw.
/// </summary>
public static partial class RenderBench
{
    private const int Triangles = 5000;
    private const int ManyTriangles = 20000;
    private const int ChangedPerFrame = 200;

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void GlFinish();

    /// <summary>Waits for the GPU to finish what it was given, so its share is in a frame's time.</summary>
    public static void Finish() => GlFinish();

    /// <summary>A 900-unit square of <paramref name="count"/> triangles (twice a square number).</summary>
    private sealed class PictureData
    {
        public readonly int Count;
        public readonly Vector2[] Centres;
        public readonly Vector2[] Corners;
        public readonly EColor[] Colors;

        public PictureData(int count)
        {
            int n = (int)MathF.Round(MathF.Sqrt(count / 2f));
            if (2 * n * n != count) throw new ArgumentException($"{count} triangles do not fill a square grid", nameof(count));
            Count = count;
            Centres = new Vector2[count];
            Corners = new Vector2[count * 3];
            Colors = new EColor[count];
            var rng = new Random(11);
            float cell = 900f / n;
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

    private static readonly Dictionary<int, (BenchResult Raw, BenchResult Ours)> measured = new();

    [BenchCase("render-picture-raw")]
    private static BenchResult RenderPictureRaw() => MeasureBoth(Triangles)?.Raw ?? Unavailable;

    [BenchCase("render-picture")]
    private static BenchResult RenderPicture() => Ratio(MeasureBoth(Triangles));

    [BenchCase("render-picture-20k-raw")]
    private static BenchResult RenderPicture20kRaw() => MeasureBoth(ManyTriangles)?.Raw ?? Unavailable;

    [BenchCase("render-picture-20k")]
    private static BenchResult RenderPicture20k() => Ratio(MeasureBoth(ManyTriangles));

    private static BenchResult Ratio((BenchResult Raw, BenchResult Ours)? m)
        => m is { } r ? r.Ours with { Ratio = r.Ours.MedianMs / r.Raw.MedianMs } : Unavailable;

    private static readonly BenchResult Unavailable = new(double.NaN, double.NaN, double.NaN);

    /// <summary>
    /// Both cases in one window, frames interleaved (raw, ours, raw, ours...) so a busy machine slows both alike and
    /// the ratio stays fair. Allocation is counted over the engine's frames only.
    /// </summary>
    private static (BenchResult Raw, BenchResult Ours)? MeasureBoth(int count)
    {
        if (measured.TryGetValue(count, out var done)) return done;
        if (!OpenWindow(out var target)) return null;
        var d = new PictureData(count);

        // Raw: the same triangles straight into rlgl's immediate mode.
        var colors = new Color32[count];
        for (int i = 0; i < count; i++) colors[i] = Color32.FromColor(d.Colors[i]);
        var offset = new Vector2(540, 960);
        int rawFrame = 0;
        void Raw()
        {
            rawFrame++;
            for (int k = 0; k < ChangedPerFrame; k++)
            {
                int i = (rawFrame * ChangedPerFrame + k) % count;
                colors[i] = Color32.FromColor(d.NextColor(rawFrame, i));
            }
            Raylib_cs.Raylib.BeginTextureMode(target);
            Rlgl.ClearColor(8, 6, 20, 255);
            Rlgl.ClearScreenBuffers();
            Rlgl.DisableBackfaceCulling();
            Rlgl.Begin(DrawMode.Triangles);
            for (int t = 0; t < count; t++)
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
        var picture = BuildPicture(d);
        int frame = 0;
        void Ours()
        {
            ChangeColors(d, picture, ++frame);
            Raylib_cs.Raylib.BeginTextureMode(target);
            host.Step();
            Raylib_cs.Raylib.EndTextureMode();
            GlFinish();
        }

        var (raw, ours) = MeasurePaired(Raw, Ours);
        if (backend.LastDrawCalls > 3) throw new InvalidOperationException($"the picture took {backend.LastDrawCalls} draw calls");
        backend.Dispose();
        host.Dispose();
        CloseWindow(target);
        var result = (raw, ours);
        measured[count] = result;
        return result;
    }

    /// <summary>
    /// Times the raw draw and ours in alternate frames, so both see the same machine load; only ours counts its
    /// allocations.
    /// </summary>
    private static (BenchResult Raw, BenchResult Ours) MeasurePaired(Action raw, Action ours, int warmup = 60, int frames = 600)
    {
        for (int i = 0; i < warmup; i++) { raw(); ours(); }
        var rawTimes = new double[frames];
        var ourTimes = new double[frames];
        long allocated = 0;
        GC.Collect();
        GC.WaitForPendingFinalizers();
        for (int i = 0; i < frames; i++)
        {
            long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
            raw();
            rawTimes[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            long t1 = System.Diagnostics.Stopwatch.GetTimestamp();
            ours();
            ourTimes[i] = System.Diagnostics.Stopwatch.GetElapsedTime(t1).TotalMilliseconds;
            allocated += GC.GetAllocatedBytesForCurrentThread() - a0;
        }
        return (Summarise(rawTimes, 0), Summarise(ourTimes, allocated / (double)frames));
    }

    private static BenchResult Summarise(double[] times, double allocPerFrame)
    {
        Array.Sort(times);
        int n = times.Length;
        return new BenchResult(times[n / 2], times[(int)Math.Min(n - 1, Math.Ceiling(n * 0.99) - 1)], allocPerFrame);
    }

    /// <summary>The engine's side alone: the same picture and frame with the recording backend (no window needed).</summary>
    [BenchCase("render-picture-headless")]
    private static BenchResult RenderPictureHeadless() => MeasureHeadless(Triangles);

    /// <summary>As render-picture-headless with four times the triangles: a resting picture's frame should not notice.</summary>
    [BenchCase("render-picture-headless-20k")]
    private static BenchResult RenderPictureHeadless20k() => MeasureHeadless(ManyTriangles);

    private static BenchResult MeasureHeadless(int count)
    {
        var d = new PictureData(count);
        using var host = new HeadlessHost();
        var picture = BuildPicture(d);
        int frame = 0;
        var r = FrameTimer.Measure(() =>
        {
            ChangeColors(d, picture, ++frame);
            host.Step();
        });
        if (((RecordingBackend)RenderSystem.Of(host.World).Backend).LastDrawCalls > 3) throw new InvalidOperationException("the picture was not batched");
        return r;
    }

    private static void ChangeColors(PictureData d, MeshTriangle[] picture, int frame)
    {
        for (int k = 0; k < ChangedPerFrame; k++)
        {
            int i = (frame * ChangedPerFrame + k) % d.Count;
            picture[i].MeshColor = d.NextColor(frame, i);
        }
    }

    /// <summary>
    /// The picture as the game draws it: triangle objects in one batch of the picture's material; their colliders are
    /// off, as nothing here hits them.
    /// </summary>
    private static MeshTriangle[] BuildPicture(PictureData d)
    {
        var camGo = new GameObject("GameCamera");
        camGo.Transform.Position = new Vector3(0, 0, -10);
        var cam = camGo.AddComponent<Camera>();
        cam.OrthographicSize = 960f;
        cam.BackgroundColor = EColor.FromBytes(8, 6, 20);
        var root = new GameObject("Picture");
        root.Transform.Position = new Vector3(0, 0, 100);
        var batch = root.AddComponent<PictureTrianglesRenderer>();
        batch.SharedMaterial = new Material(Engine.Rendering.Shader.Unlit);
        var picture = new MeshTriangle[d.Count];
        for (int t = 0; t < d.Count; t++)
        {
            var triangle = FieldTemplates.CreateMeshTriangle(root.Transform) ?? throw new InvalidOperationException("no triangle template");
            Vector3 Corner(int k) => new(d.Centres[t] + d.Corners[t * 3 + k], 100f);
            var c = d.Colors[t];
            triangle.Initialize(t, Corner(0), Corner(1), Corner(2), c, c, c);
            triangle.DisableCollider(false);
            batch.Add(triangle);
            picture[t] = triangle;
        }
        return picture;
    }
}

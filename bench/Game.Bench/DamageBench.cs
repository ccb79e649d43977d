using System.Diagnostics;
using System.Numerics;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bench;

public static partial class BenchCases
{
    private const int DamageColumns = 50, DamageRows = 50; // 5,000 triangles
    private const float DamageCell = 18f;
    private const float DamageRadius = 120f;
    private const float SubBombRadius = 60f;

    /// <summary>
    /// Explosions at random points of a 5,000-triangle picture, one per frame from an Update (where the explosion
    /// queue runs: after the frame's physics step, before the tweens move the flying triangles): the circle query, the
    /// rings, the area re-sum and the aim-zone rebuild, timed per explosion. The picture is restored, untimed, whenever
    /// less than half of it stands. The printed allocation is what an explosion allocates beyond its scheduled ring
    /// steps (one scheduler task per ring that takes anything); the total and the thread's CPU time go to stderr.
    /// </summary>
    [BenchCase("damage")]
    private static BenchResult Damage()
    {
        using var host = new HeadlessHost();
        _ = Scheduler.Instance;
        // The bursts' particles and the node stars (hundreds of effects alive at one explosion a frame, the stars never
        // shrunk away by these restores) are the effects' cost, not the damage's, and would make the untimed frames
        // crawl; the stars' corner walk still runs.
        bool vfx = MeshTriangle.IsAllowVfxDestroyPlay;
        MeshTriangle.IsAllowVfxDestroyPlay = false;
        var mesh = FieldTemplates.CreateMeshDeformation(null)!;
        mesh.Initialize(PictureMeshAsset.CreateGrid(DamageColumns, DamageRows, DamageCell), 1f, new Vector2(0.5f, 0.5f),
            new Bounds(Vector3.Zero, new Vector3(1080f, 1920f, 0f)), new NodeStarsSettings());
        var driver = new GameObject("DamageBench").AddComponent<DamageBenchDriver>();
        driver.Mesh = mesh;
        host.Step(2);

        int total = mesh.CurrenteMeshTriangles.Count;
        const int warmup = 1500, frames = 1000;
        var times = new double[frames];
        var cpuTimes = new double[frames];
        long allocated = 0, taken = 0, steps = 0;
        for (int i = -warmup; i < frames; i++)
        {
            if (mesh.CurrenteMeshTriangles.Count < total / 2)
            {
                driver.Armed = false;
                host.Step(80);
                // As a lost level does it: the grid fades and forgets its edges, so each can get its line again; the
                // picture is played again once it has gathered, after the fade.
                mesh.AddMissingTriangles();
                mesh.HideGrid();
                host.Step(30);
                mesh.AffectMeshColliders(true);
                host.Step(1);
            }
            driver.Armed = true;
            host.Step(1);
            if (i >= 0)
            {
                times[i] = driver.LastMs;
                cpuTimes[i] = driver.LastCpuMs;
                allocated += driver.LastBytes;
                taken += driver.LastTaken;
                steps += driver.LastSteps;
            }
        }
        driver.Armed = false;
        MeshTriangle.IsAllowVfxDestroyPlay = vfx;
        Array.Sort(times);
        Array.Sort(cpuTimes);
        double perTask = ScheduledTaskBytes();
        double beyondRings = Math.Max(0, (allocated - steps * perTask) / frames);
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"damage: {total} triangles, {taken / (double)frames:F1} taken per explosion, {steps / (double)frames:F1} ring steps scheduled, {allocated / (double)frames:F0} B allocated per explosion, of which {steps * perTask / frames:F0} B are those steps ({perTask:F0} B each)"));
        if (ThreadClock.Available)
            Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"damage: this thread's CPU time per explosion (what a busy machine's wall clock hides): median {cpuTimes[frames / 2]:F4} ms, p99 {cpuTimes[(int)Math.Ceiling(frames * 0.99) - 1]:F4} ms; load average {LoadAverage()}"));
        return new BenchResult(times[frames / 2], times[(int)Math.Ceiling(frames * 0.99) - 1], beyondRings);
    }

    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }

    /// <summary>What one delayed call costs the scheduler (its task and list node).</summary>
    private static double ScheduledTaskBytes()
    {
        var scheduler = Scheduler.Instance;
        Action noop = static () => { };
        var owner = new object();
        const int n = 1000;
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < n; i++) scheduler.CallMethodWithDelay(owner, noop, 10f, false);
        long a1 = GC.GetAllocatedBytesForCurrentThread();
        scheduler.UnscheduleAllMethodForTarget(owner);
        return (a1 - a0) / (double)n;
    }
}

/// <summary>Sets off one explosion per frame while armed, and times it.</summary>
internal sealed class DamageBenchDriver : Behaviour
{
    public MeshDeformation? Mesh;
    public bool Armed;
    public double LastMs;
    public double LastCpuMs;
    public long LastBytes;
    public int LastTaken;
    public int LastSteps;
    private readonly TargetZonesInfo zones = new();
    private readonly Random rng = new(12345);

    protected override void Update()
    {
        if (!Armed || Mesh is null) return;
        var centre = Mesh.Transform.Position;
        float half = BenchHalfSize;
        var point = new Vector3(centre.X + (float)(rng.NextDouble() * 2 - 1) * half, centre.Y + (float)(rng.NextDouble() * 2 - 1) * half, 0f);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        double c0 = ThreadClock.Milliseconds();
        long t0 = Stopwatch.GetTimestamp();
        Mesh.DamageMesh(point, 120f, null);
        zones.RecalculateAreas(60f, Mesh, centre);
        LastMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        LastCpuMs = ThreadClock.Milliseconds() - c0;
        LastBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        LastTaken = Mesh.AffectedTriangles.Count;
        LastSteps = Mesh.ScheduledStepsOfLastDamage;
    }

    private const float BenchHalfSize = 50 * 18f * 0.5f;
}

/// <summary>The calling thread's CPU time (Linux), so a loaded machine's preemption can be told apart from the work.</summary>
internal static class ThreadClock
{
    private const int ClockThreadCpuTimeId = 3;

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);

    public static readonly bool Available = Probe();

    private static bool Probe()
    {
        try { return OperatingSystem.IsLinux() && ClockGetTime(ClockThreadCpuTimeId, out _) == 0; }
        catch (DllNotFoundException) { return false; }
        catch (EntryPointNotFoundException) { return false; }
    }

    public static double Milliseconds()
    {
        if (!Available || ClockGetTime(ClockThreadCpuTimeId, out var t) != 0) return 0;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }
}

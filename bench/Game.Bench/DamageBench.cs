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
    /// steps (one scheduler task per taken triangle); the total goes to stderr.
    /// </summary>
    [BenchCase("damage")]
    private static BenchResult Damage()
    {
        using var host = new HeadlessHost();
        _ = Scheduler.Instance;
        var mesh = FieldTemplates.CreateMeshDeformation(null)!;
        mesh.Initialize(PictureMeshAsset.CreateGrid(DamageColumns, DamageRows, DamageCell), 1f, new Vector2(0.5f, 0.5f),
            new Bounds(Vector3.Zero, new Vector3(1080f, 1920f, 0f)));
        var driver = new GameObject("DamageBench").AddComponent<DamageBenchDriver>();
        driver.Mesh = mesh;
        host.Step(2);

        int total = mesh.CurrenteMeshTriangles.Count;
        const int warmup = 100, frames = 1000;
        var times = new double[frames];
        long allocated = 0, taken = 0;
        for (int i = -warmup; i < frames; i++)
        {
            if (mesh.CurrenteMeshTriangles.Count < total / 2)
            {
                driver.Armed = false;
                host.Step(80);
                mesh.AddMissingTriangles();
                mesh.AffectMeshColliders(true);
                host.Step(1);
            }
            driver.Armed = true;
            host.Step(1);
            if (i >= 0)
            {
                times[i] = driver.LastMs;
                allocated += driver.LastBytes;
                taken += driver.LastTaken;
            }
        }
        driver.Armed = false;
        Array.Sort(times);
        double perTask = ScheduledTaskBytes();
        double beyondRings = Math.Max(0, (allocated - taken * perTask) / frames);
        Console.Error.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"damage: {total} triangles, {taken / (double)frames:F1} taken per explosion, {allocated / (double)frames:F0} B allocated per explosion, of which {taken * perTask / frames:F0} B are the scheduled ring steps ({perTask:F0} B each)"));
        return new BenchResult(times[frames / 2], times[(int)Math.Ceiling(frames * 0.99) - 1], beyondRings);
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
    public long LastBytes;
    public int LastTaken;
    private readonly TargetZonesInfo zones = new();
    private readonly Random rng = new(12345);

    protected override void Update()
    {
        if (!Armed || Mesh is null) return;
        var centre = Mesh.Transform.Position;
        float half = BenchHalfSize;
        var point = new Vector3(centre.X + (float)(rng.NextDouble() * 2 - 1) * half, centre.Y + (float)(rng.NextDouble() * 2 - 1) * half, 0f);
        long a0 = GC.GetAllocatedBytesForCurrentThread();
        long t0 = Stopwatch.GetTimestamp();
        Mesh.DamageMesh(point, 120f, null);
        zones.RecalculateAreas(60f, Mesh, centre);
        LastMs = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        LastBytes = GC.GetAllocatedBytesForCurrentThread() - a0;
        LastTaken = Mesh.AffectedTriangles.Count;
    }

    private const float BenchHalfSize = 50 * 18f * 0.5f;
}

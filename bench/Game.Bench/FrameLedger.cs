using System.Globalization;
using System.Reflection;
using Prismfall.Engine.Diagnostics;

namespace Prismfall.Bench;

/// <summary>
/// With PRISMFALL_BENCH_LEDGER set (to a file's path, or <c>-</c> for the error output), every measured frame of a
/// case that allocates is written down: where it was, its bytes by phase, and the bytes each system, behaviour,
/// routine, tween or physics callback made itself (what the engine's regions nested inside it made is theirs), then
/// the whole case's sums by region. The ledger's own bookkeeping is counted apart (<see cref="OwnBytes"/>), so the
/// case's figures stay the game's.
/// </summary>
internal sealed class FrameLedger : IAllocationRegionProbe, IDisposable
{
    private readonly World world;
    private readonly PhysicsSystem physics;
    private readonly TextWriter output;
    private readonly bool ownsOutput;

    private struct Open
    {
        public RegionKind Kind;
        public object What;
        public long Raw, Start, Excluded;
    }

    private Open[] stack = new Open[64];
    private int depth;
    private readonly List<(FramePhase Phase, Key Key, long Bytes)> frame = new(256);
    private readonly Dictionary<(FramePhase, Key), (long Bytes, int Frames)> sums = new();
    private readonly Dictionary<Key, string> names = new();
    private long frames, framesWritten, bytesWritten, collections;

    /// <summary>Bytes the ledger's bookkeeping made inside the game's frames: take them off what a frame measured.</summary>
    public long OwnBytes { get; private set; }

    private readonly record struct Key(RegionKind Kind, Type Type, string? Name, object? Detail);

    private FrameLedger(World world, TextWriter output, bool ownsOutput)
    {
        this.world = world;
        physics = world.GetSystem<PhysicsSystem>();
        this.output = output;
        this.ownsOutput = ownsOutput;
        AllocationRegions.Probe = this;
    }

    public static FrameLedger? StartIfAsked(World world)
    {
        if (Environment.GetEnvironmentVariable("PRISMFALL_BENCH_LEDGER") is not { Length: > 0 } path) return null;
        return path == "-" ? new FrameLedger(world, Console.Error, false) : new FrameLedger(world, new StreamWriter(path), true);
    }

    // The physics library's own bytes are counted apart by the case: a region's are the rest.
    private long Bytes() => GC.GetAllocatedBytesForCurrentThread() - physics.AetherAllocatedBytes;

    public void Enter(RegionKind kind, object what)
    {
        long raw = Bytes();
        if (depth == stack.Length) Array.Resize(ref stack, depth * 2);
        ref var open = ref stack[depth++];
        open.Kind = kind;
        open.What = what;
        open.Raw = raw;
        open.Excluded = 0;
        long after = Bytes();
        OwnBytes += after - raw;
        open.Start = after;
    }

    public void Exit()
    {
        long now = Bytes();
        if (depth == 0) return;
        ref var open = ref stack[--depth];
        long own = now - open.Start - open.Excluded;
        if (own > 0) frame.Add((world.Phase, KeyOf(open.Kind, open.What), own));
        open.What = null!;
        long after = Bytes();
        OwnBytes += after - now;
        if (depth > 0) stack[depth - 1].Excluded += after - open.Raw;
    }

    private static readonly FieldInfo? TweenTarget = typeof(Prismfall.Engine.Tweening.Tween).Assembly
        .GetType("Prismfall.Engine.Tweening.TweenCore")?.GetField("Target", BindingFlags.Instance | BindingFlags.NonPublic);

    private static Key KeyOf(RegionKind kind, object what) => what switch
    {
        Component b => new Key(kind, b.GetType(), b.IsDestroyed ? null : b.Name, null),
        Delegate d => new Key(kind, d.Method.DeclaringType ?? d.GetType(), null, d.Method),
        string label => new Key(kind, typeof(string), label, null),
        _ when kind == RegionKind.Tween => new Key(kind, what.GetType(), null, TweenTarget?.GetValue(what)?.GetType()),
        _ => new Key(kind, what.GetType(), null, null),
    };

    private string NameOf(Key key)
    {
        if (names.TryGetValue(key, out var name)) return name;
        string type = key.Type.DeclaringType is { } outer && key.Type.Name.StartsWith('<') ? $"{outer.Name}.{key.Type.Name}" : key.Type.Name;
        name = key.Detail switch
        {
            MethodInfo m => $"{type}.{m.Name}",
            Type target => $"{type} on {target.Name}",
            _ => key.Name is { Length: > 0 } n ? $"{type} '{n}'" : type,
        };
        return names[key] = $"{key.Kind}:{name}";
    }

    /// <summary>
    /// A line about the run (its seed), with the machine's load average beside it: a soak's summary reads both back.
    /// </summary>
    public void Note(string what) => output.WriteLine($"ledger-run {what} load={LoadAverage()}");

    // The one-minute load average where the system tells it (Linux), else "?".
    private static string LoadAverage()
    {
        try { return File.ReadAllText("/proc/loadavg").Split(' ')[0]; }
        catch (IOException) { return "?"; }
        catch (UnauthorizedAccessException) { return "?"; }
    }

    /// <summary>A frame has begun: what an earlier one left open (a region cut short by an exception) is dropped.</summary>
    public void FrameStarted()
    {
        depth = 0;
        frame.Clear();
    }

    /// <summary>The frame just run, once the case has its figures: written down if it is a measured one and allocated.</summary>
    public void FrameEnded(bool measured, string where, int frameIndex, long bytes, ReadOnlySpan<FramePhase> phases, ReadOnlySpan<long> phaseBytes,
        int collected = -1, long allThreadsBytes = 0)
    {
        if (!measured) { frame.Clear(); return; }
        frames++;
        // The process's bytes since the frame began (every thread, roughly): a worker's share shows what fed a collection.
        if (collected >= 0)
        {
            collections++;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"collection gen{collected} {where} #{frameIndex}: all threads {allThreadsBytes} B this frame, the game's thread {bytes} B, {Describe(GC.GetGCMemoryInfo(GCKind.Any))}"));
        }
        if (bytes <= 0) { frame.Clear(); return; }
        framesWritten++;
        bytesWritten += bytes;
        var inv = CultureInfo.InvariantCulture;
        var line = new System.Text.StringBuilder();
        line.Append(inv, $"frame {where} #{frameIndex}: {bytes} B");
        for (int i = 0; i < phases.Length; i++)
            if (phaseBytes[i] != 0) line.Append(inv, $" {phases[i]}={phaseBytes[i]}");
        output.WriteLine(line.ToString());
        for (int i = 0; i < phases.Length; i++)
        {
            long inRegions = 0;
            foreach (var (phase, key, b) in frame)
            {
                if (phase != phases[i]) continue;
                inRegions += b;
                output.WriteLine(string.Create(inv, $"  {phase,-10} {b,7} {NameOf(key)}"));
                Sum(phase, key, b);
            }
            long outside = phaseBytes[i] - inRegions;
            if (outside != 0)
            {
                output.WriteLine(string.Create(inv, $"  {phases[i],-10} {outside,7} (the engine, outside any region)"));
                Sum(phases[i], Outside, outside);
            }
        }
        frame.Clear();
    }

    // The last collection as the runtime tells it: background or blocking, compacting, what it kept and the heap after.
    private static string Describe(GCMemoryInfo gc) => string.Create(CultureInfo.InvariantCulture,
        $"gc #{gc.Index} gen{gc.Generation} {(gc.Concurrent ? "background" : "blocking")}{(gc.Compacted ? " compacting" : "")} promoted {gc.PromotedBytes} B heap {gc.HeapSizeBytes} B pause {gc.PauseDurations[0].TotalMilliseconds:F2} ms");

    private static readonly Key Outside = new(RegionKind.System, typeof(World), "outside any region", null);

    private void Sum(FramePhase phase, Key key, long bytes)
    {
        var was = sums.GetValueOrDefault((phase, key));
        sums[(phase, key)] = (was.Bytes + bytes, was.Frames + 1);
    }

    public void Dispose()
    {
        if (AllocationRegions.Probe == this) AllocationRegions.Probe = null;
        var inv = CultureInfo.InvariantCulture;
        output.WriteLine(string.Create(inv, $"ledger: {framesWritten} of {frames} measured frames allocated, {bytesWritten} B in all ({(frames > 0 ? bytesWritten / (double)frames : 0):F2} B/frame), {collections} collections; by region:"));
        foreach (var ((phase, key), (b, n)) in sums.OrderByDescending(kv => kv.Value.Bytes))
            output.WriteLine(string.Create(inv, $"  {b,8} B in {n,5} frames  {phase,-10} {(key == Outside ? "(the engine, outside any region)" : NameOf(key))}"));
        output.Flush();
        if (ownsOutput) output.Dispose();
    }
}

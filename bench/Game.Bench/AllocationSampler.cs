using System.Diagnostics.Tracing;

namespace Prismfall.Bench;

/// <summary>
/// With PRISMFALL_BENCH_ALLOCATIONS set, the runtime's allocation samples (one about every 100 KB) are counted by type
/// and the most sampled types go to the error output when the case ends: where a case's bytes come from. A case that
/// marks the spans it measures (<see cref="Keep"/>) is told only those: its start-up and everything between its
/// measured frames stay out. Only the thread that made the sampler (the case's, the game's main thread) is counted:
/// the workers' reading of files and the machine's network state fall in the same spans of time.
/// </summary>
public sealed class AllocationSampler : EventListener
{
    private const long GcKeyword = 0x1;
    private readonly List<(DateTime At, string Type, long Bytes)> samples = new();
    private readonly List<(DateTime From, DateTime To)> kept = new();
    private readonly Lock gate = new();
    private readonly long thread = OsThreadId();

    // The id the runtime's events carry (the operating system's), not the managed one.
    private static long OsThreadId()
    {
        try { return OperatingSystem.IsLinux() ? gettid() : -1; }
        catch (EntryPointNotFoundException) { return -1; }
    }

    [System.Runtime.InteropServices.DllImport("libc")]
    private static extern int gettid();

    public static AllocationSampler? StartIfAsked()
        => Environment.GetEnvironmentVariable("PRISMFALL_BENCH_ALLOCATIONS") is { Length: > 0 } ? new AllocationSampler() : null;

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)GcKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.Payload is null) return;
        if (thread >= 0 && e.OSThreadId != thread) return;
        int typeAt = e.PayloadNames!.IndexOf("TypeName"), amountAt = e.PayloadNames.IndexOf("AllocationAmount64");
        if (typeAt < 0) return;
        string type = e.Payload[typeAt] as string ?? "?";
        long amount = amountAt >= 0 ? Convert.ToInt64(e.Payload[amountAt]) : 100_000;
        lock (gate) samples.Add((e.TimeStamp, type, amount));
    }

    /// <summary>Samples taken in this span of time (a measured frame or run of frames) are the report's.</summary>
    public void Keep(DateTime from, DateTime to)
    {
        lock (gate)
        {
            // Only touching spans are joined: the case's own bookkeeping between its frames stays out.
            if (kept.Count > 0 && from <= kept[^1].To) kept[^1] = (kept[^1].From, to);
            else kept.Add((from, to));
        }
    }

    public void Report(int top = 30)
    {
        lock (gate)
        {
            var bytesByType = new Dictionary<string, long>();
            foreach (var (at, type, bytes) in samples)
                if (kept.Count == 0 || kept.Exists(x => at >= x.From && at <= x.To)) bytesByType[type] = bytesByType.GetValueOrDefault(type) + bytes;
            long all = bytesByType.Values.Sum();
            Console.Error.WriteLine($"allocation samples: {all / 1024} KB in all{(kept.Count > 0 ? " in the measured frames" : "")}");
            foreach (var (type, bytes) in bytesByType.OrderByDescending(p => p.Value).Take(top))
                Console.Error.WriteLine($"  {bytes / 1024,8} KB  {type}");
        }
    }
}

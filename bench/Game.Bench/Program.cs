using System.Diagnostics;
using Prismfall.Engine;

namespace Prismfall.Bench;

/// <summary>
/// Headless frame benchmarks. Each case prints one line:
/// bench &lt;case&gt; median_ms=&lt;x&gt; p99_ms=&lt;y&gt; alloc_bytes_per_frame=&lt;z&gt; [ratio=&lt;ours/baseline&gt;]
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        Log.WriteToConsole = false;
        // As the game saves (src/Game.Desktop).
        SettingsStore.SavesOnWorker = true;
        // Nobody answers a consent dialog in a bench: the desktop stands outside the consent region.
        Prismfall.Platform.Desktop.DesktopEeaLocation.DefaultIsInEea = false;
        // The soak plays for minutes and takes its own arguments: it runs only when asked for.
        if (args.Length > 0 && args[0] == SoakBench.Name) return SoakBench.Run(args[1..]);
        if (args.Length > 0 && args[0] == LedgerSummary.Name) return LedgerSummary.Run(args[1..]);
        var cases = BenchCases.All;
        var chosen = args.Length == 0 ? cases.Keys.ToList() : args.ToList();
        foreach (var name in chosen)
        {
            if (!cases.TryGetValue(name, out var run))
            {
                Console.Error.WriteLine($"unknown case '{name}'; cases: {string.Join(", ", cases.Keys)}");
                return 2;
            }
            Console.WriteLine(run().Format(name));
        }
        return 0;
    }
}

public readonly record struct BenchResult(double MedianMs, double P99Ms, double AllocBytesPerFrame, double? Ratio = null)
{
    public string Format(string name)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        var line = string.Create(inv, $"bench {name} median_ms={MedianMs:F4} p99_ms={P99Ms:F4} alloc_bytes_per_frame={AllocBytesPerFrame:F0}");
        if (Ratio is { } r) line += string.Create(inv, $" ratio={r:F3}");
        return line;
    }
}

/// <summary>Times a per-frame action: warm-up, then per-frame milliseconds and allocated bytes on this thread.</summary>
public static class FrameTimer
{
    /// <summary>
    /// Runs frames until the runtime has stopped compiling for half a second (at most ten seconds): the frame's
    /// methods start unoptimised and are compiled again on a background thread some time after they first ran, later
    /// the busier the machine, so a frame measured straight after a start's work measures the first compilation.
    /// </summary>
    public static void WarmUntilCompiled(Action frame, double quietSeconds = 0.5, double maxSeconds = 10)
    {
        long started = Stopwatch.GetTimestamp(), quietSince = started;
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        while (Stopwatch.GetElapsedTime(started).TotalSeconds < maxSeconds)
        {
            frame();
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled) { compiled = now; quietSince = Stopwatch.GetTimestamp(); }
            else if (Stopwatch.GetElapsedTime(quietSince).TotalSeconds >= quietSeconds) return;
        }
    }

    public static BenchResult Measure(Action frame, int warmup = 60, int frames = 600)
    {
        for (int i = 0; i < warmup; i++) frame();
        var times = new double[frames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        using var sampler = AllocationSampler.StartIfAsked();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            frame();
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        long after = GC.GetAllocatedBytesForCurrentThread();
        sampler?.Report();
        Array.Sort(times);
        return new BenchResult(times[frames / 2], times[(int)Math.Min(frames - 1, Math.Ceiling(frames * 0.99) - 1)], (after - before) / (double)frames);
    }
}

/// <summary>Marks a static method returning <see cref="BenchResult"/> as a bench case (any file of this project).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class BenchCaseAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

public static partial class BenchCases
{
    public static SortedDictionary<string, Func<BenchResult>> All
    {
        get
        {
            var all = new SortedDictionary<string, Func<BenchResult>>(StringComparer.Ordinal);
            foreach (var type in typeof(BenchCases).Assembly.GetTypes())
                foreach (var m in type.GetMethods(System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic))
                    if (m.GetCustomAttributes(typeof(BenchCaseAttribute), false) is [BenchCaseAttribute attr])
                        all[attr.Name] = m.CreateDelegate<Func<BenchResult>>();
            return all;
        }
    }

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.LocalPosition += new System.Numerics.Vector3(0.01f, 0f, 0f);
    }

    /// <summary>The headless loop over 1,000 objects with one behaviour each.</summary>
    [BenchCase("frame-empty")]
    private static BenchResult FrameEmpty()
    {
        using var host = new HeadlessHost();
        GameObject? first = null;
        for (int i = 0; i < 1000; i++) { var go = new GameObject($"o{i}"); go.AddComponent<Spinner>(); first ??= go; }
        var r = FrameTimer.Measure(host.Step);
        if (first!.Transform.LocalPosition.X <= 0f) throw new InvalidOperationException("behaviours did not update");
        return r;
    }
}

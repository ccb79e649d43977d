/*
 * Gathers the time and bytes of each frame as it is added, and works out the statistics only when
 * one is read. With no samples every figure reads 0.
 */
namespace Prismfall.Bench;

/// <summary>Per-frame times and bytes of one kind of frame, read as median, p99 and bytes a frame.</summary>
internal sealed class FrameSamples
{
    private readonly List<double> times = new();
    private long bytes;

    public int Count => times.Count;
    public long MaxBytes { get; private set; }
    public double Max => times.Count == 0 ? 0.0 : times.Max();
    public double BytesPerFrame => Count == 0 ? 0.0 : bytes / (double)Count;
    public double Mean => times.Count == 0 ? 0.0 : times.Average();
    public double Median => Percentile(0.5);
    public double P99 => Percentile(0.99);

    public void Add(double ms, long frameBytes)
    {
        times.Add(ms);
        bytes += frameBytes;
        MaxBytes = Math.Max(MaxBytes, frameBytes);
    }

    public void AddAll(FrameSamples other)
    {
        times.AddRange(other.times);
        bytes += other.bytes;
        MaxBytes = Math.Max(MaxBytes, other.MaxBytes);
    }

    private double Percentile(double q)
    {
        if (times.Count == 0) return 0.0;
        var sorted = times.ToArray();
        Array.Sort(sorted);
        // Takes the nearest rank without interpolating: of 100 samples p99 is index 98, and of 4
        // samples the median is index 1, the lower of the middle two.
        return sorted[(int)Math.Min(sorted.Length - 1, Math.Ceiling(sorted.Length * q) - 1)];
    }
}

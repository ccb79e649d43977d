using System.Globalization;
using Prismfall.Platform.Desktop;

namespace Prismfall.Platform;

/// <summary>The device's identifier, its system's version and a coarse performance class. No flow of the game reads them.</summary>
public static class DeviceInfo
{
    public const int LIMIT_PROCESSOR_MHZ = 1400;
    public const int LIMIT_RAM_MB = 1000;
    public const int LIMIT_PROCESSOR_CORES = 4;

    public enum PerformanceClass
    {
        TooLow = 0,
        iPhone4 = 1,
        iPhone4S = 2,
        iPad3 = 3,
        iPad4 = 4,
        iPhone5 = 5,
        High = 6,
    }

    /// <summary>A random identifier made once per installation, never one read from the hardware.</summary>
    public static string UUID => DesktopDevice.InstallId;

    public static string OperationSystemVersion => Environment.OSVersion.VersionString;

    public static PerformanceClass CurrentClass => ClassOf(ProcessorMhz(), (int)(GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024)), Environment.ProcessorCount);

    /// <summary>Below any limit is too low; an unknown frequency (0) is not held against the device.</summary>
    public static PerformanceClass ClassOf(int processorMhz, int memoryMb, int cores)
        => (processorMhz > 0 && processorMhz < LIMIT_PROCESSOR_MHZ) || memoryMb < LIMIT_RAM_MB || cores < LIMIT_PROCESSOR_CORES
            ? PerformanceClass.TooLow
            : PerformanceClass.High;

    // The first "cpu MHz" line of the system's processor list; 0 where there is none.
    private static int ProcessorMhz()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/cpuinfo"))
            {
                if (!line.StartsWith("cpu MHz", StringComparison.Ordinal)) continue;
                int colon = line.IndexOf(':');
                if (colon > 0 && double.TryParse(line[(colon + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double mhz)) return (int)mhz;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException) { }
        return 0;
    }
}

using Prismfall.Engine;
using SharpFuzz;

namespace Prismfall.Fuzz;

/// <summary>
/// dotnet Prismfall.Fuzz.dll TARGET        one target under AFL++ (run by tools/Fuzz/run)
/// dotnet Prismfall.Fuzz.dll TARGET FILE   one input, as a crash is replayed (with a build that is not instrumented)
/// </summary>
public static class Program
{
    // The readers' lines would only slow the fuzzer down.
    private static void Quiet()
    {
        Log.WriteToConsole = false;
        DataPaths.OverrideDirectory = Path.Combine(Path.GetTempPath(), "prismfall-fuzz-data");
    }

    public static int Main(string[] args)
    {
        if (args.Length is < 1 or > 2 || !Targets.All.TryGetValue(args[0], out var target))
        {
            Console.Error.WriteLine("usage: Prismfall.Fuzz TARGET [FILE]; targets: " + string.Join(", ", Targets.All.Keys));
            return 2;
        }
        if (args.Length == 2)
        {
            Quiet();
            target(File.ReadAllBytes(args[1]));
            return 0;
        }
        // Nothing of the instrumented assemblies before the fuzzer's run: their module initializers count coverage
        // into memory that only the run sets up.
        bool first = true;
        Fuzzer.OutOfProcess.Run(stream =>
        {
            if (first)
            {
                Quiet();
                first = false;
            }
            using var copy = new MemoryStream();
            stream.CopyTo(copy);
            target(copy.ToArray());
        });
        return 0;
    }
}

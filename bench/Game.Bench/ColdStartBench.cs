using System.Diagnostics;
using System.Globalization;
using Prismfall.Engine;

namespace Prismfall.Bench;

/// <summary>
/// Process start to the first frame a player can shoot in, from a fresh data folder: the game as it ships (its
/// ahead-of-time compiled publish, <c>dotnet publish -c Release src/Game.Desktop</c>; else its Release or Debug build,
/// said on the error output) started as a new process, headless or in the window (under xvfb-run), once to warm the
/// disk's cache and then <see cref="Runs"/> times. The game logs the moments itself (with --dev, which keeps
/// info lines); median and worst of the counted runs, in milliseconds. In the window each run also starts the game
/// as a new player has it, inside the consent region, where the consent dialog is the first thing that takes a press.
/// </summary>
public static class ColdStartBench
{
    public const int Runs = 5;
    // The game's own log lines (Prismfall.Desktop.FirstPlayableFrame).
    private static readonly string[] Lines = ["First frame: ", "First interactive frame: ", "First level frame: ", "First playable frame: "];
    // A start inside the consent region goes no further than the dialog without someone to answer it.
    private static readonly string[] ConsentLines = ["First frame: ", "First interactive frame: "];

    [BenchCase("cold-start")]
    private static BenchResult Headless() => Measure(window: false);

    [BenchCase("cold-start-window")]
    private static BenchResult Window()
    {
        if (!Prismfall.Engine.Raylib.RaylibHost.DisplayAvailable())
        {
            Console.Error.WriteLine("cold-start-window needs a display: run it under xvfb-run");
            return new BenchResult(double.NaN, double.NaN, double.NaN);
        }
        return Measure(window: true);
    }

    private static BenchResult Measure(bool window)
    {
        var game = GameBuild();
        if (game is null)
        {
            Console.Error.WriteLine("cold-start: publish the game first (dotnet publish -c Release src/Game.Desktop)");
            return new BenchResult(double.NaN, double.NaN, double.NaN);
        }
        var runs = new List<double[]>();
        var consentRuns = new List<double[]>();
        for (int run = 0; run <= Runs; run++)
        {
            var times = StartOnce(game, window, inConsentRegion: false, Lines);
            var consent = window ? StartOnce(game, window, inConsentRegion: true, ConsentLines) : [];
            if (times is null || consent is null) return new BenchResult(double.NaN, double.NaN, double.NaN);
            if (run == 0) continue;
            runs.Add(times);
            consentRuns.Add(consent);
        }
        string name = window ? "cold-start-window" : "cold-start";
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench {name}-detail first_frame_median_ms={Median(runs, 0):F0} interactive_median_ms={Median(runs, 1):F0} level_frame_median_ms={Median(runs, 2):F0} playable_median_ms={Median(runs, 3):F0}"));
        if (window)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench {name}-consent first_frame_median_ms={Median(consentRuns, 0):F0} interactive_median_ms={Median(consentRuns, 1):F0} interactive_worst_ms={consentRuns.Max(r => r[1]):F0}"));
        var playable = runs.Select(r => r[3]).Order().ToList();
        return new BenchResult(playable[playable.Count / 2], playable[^1], double.NaN);
    }

    private static double Median(List<double[]> runs, int i) => runs.Select(r => r[i]).Order().ElementAt(runs.Count / 2);

    // The game beside this repository's content folder: the shipped form first, the newest publish of any platform.
    private static string? GameBuild()
    {
        var root = Path.GetDirectoryName(Path.GetFullPath(ContentPaths.Root).TrimEnd(Path.DirectorySeparatorChar));
        if (root is null) return null;
        var bin = Path.Combine(root, "src", "Game.Desktop", "bin");
        var published = Directory.Exists(Path.Combine(bin, "Release", "net10.0"))
            ? Directory.EnumerateDirectories(Path.Combine(bin, "Release", "net10.0"))
                .Select(platform => Path.Combine(platform, "publish", "Prismfall.dll")).Where(File.Exists)
                .OrderByDescending(File.GetLastWriteTimeUtc).FirstOrDefault()
            : null;
        if (published is not null) return published;
        foreach (var config in new[] { "Release", "Debug" })
        {
            var dll = Path.Combine(bin, config, "net10.0", "Prismfall.dll");
            if (!File.Exists(dll)) continue;
            Console.Error.WriteLine($"cold-start: no publish found, measuring the {config} build (compiled as it starts, not as it ships)");
            return dll;
        }
        return null;
    }

    // Milliseconds from the process's start to each of the lines asked for.
    private static double[]? StartOnce(string game, bool window, bool inConsentRegion, string[] lines)
    {
        var data = Path.Combine(Path.GetTempPath(), "prismfall-cold-start", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            start.ArgumentList.Add(game);
            start.ArgumentList.Add("--dev");
            start.ArgumentList.Add("--frames");
            // The consent dialog comes within a few frames; the answered start plays until the catapult is ready.
            start.ArgumentList.Add(inConsentRegion ? "90" : window ? "240" : "600");
            if (!window) start.ArgumentList.Add("--headless");
            start.Environment["PRISMFALL_DATA_DIR"] = data;
            // Inside the region a fresh data folder waits on the consent dialogs: the start that goes on to the level
            // stands outside it.
            var config = Path.Combine(data, "services.json");
            File.WriteAllText(config, $"{{\"{Prismfall.Platform.ServicesConfig.ConsentRegion}\": \"{(inConsentRegion ? "eea" : "outside")}\"}}");
            start.Environment[Prismfall.Platform.ServicesConfig.PathVariable] = config;
            using var process = Process.Start(start)!;
            process.OutputDataReceived += (_, _) => { };
            process.ErrorDataReceived += (_, _) => { };
            process.BeginOutputReadLine();
            process.BeginErrorReadLine();
            if (!process.WaitForExit(120_000))
            {
                process.Kill(true);
                Console.Error.WriteLine("cold-start: the game did not finish within two minutes");
                return null;
            }
            var log = Path.Combine(data, "logs", "prismfall.log");
            var logged = File.Exists(log) ? File.ReadAllLines(log) : [];
            var times = new double[lines.Length];
            for (int i = 0; i < lines.Length; i++)
            {
                var line = logged.FirstOrDefault(l => l.Contains(lines[i], StringComparison.Ordinal));
                if (line is null)
                {
                    Console.Error.WriteLine($"cold-start: no '{lines[i].TrimEnd(' ', ':')}' line logged (exit code {process.ExitCode})");
                    return null;
                }
                var rest = line[(line.IndexOf(lines[i], StringComparison.Ordinal) + lines[i].Length)..];
                times[i] = double.Parse(rest[..rest.IndexOf(' ')], CultureInfo.InvariantCulture) * 1000.0;
            }
            return times;
        }
        finally
        {
            try { Directory.Delete(data, true); } catch (IOException) { }
        }
    }
}

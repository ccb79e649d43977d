/*
 * Turns finished ledger text files into one report that compares runs. Run gathers the paths, Read
 * parses each file into a RunLedger or gives null, and Print writes the totals, regions,
 * collections and rare regions in that order. Read is a line-by-line state machine: frame and item
 * lines come first, then a total line switches it to region sums. Item and sum lines must yield
 * the same region text, because Print matches the two by that string.
 */
using System.Globalization;
using System.Text.RegularExpressions;

namespace Prismfall.Bench;

/// <summary>
/// Reads the ledger files of many game-frame runs back (files, or folders of them) and prints what they share: each
/// run with its seed, loads and totals; each region's mean bytes a run, in how many runs it allocated and its largest
/// run; the collections that came in levels' steady play; and every region that allocated in under half the runs, frame
/// by frame, with its level and shot. A burst that comes once in ten runs only shows across many, and its seed replays
/// it (PRISMFALL_BENCH_SEED).
/// </summary>
public static partial class LedgerSummary
{
    public const string Name = "ledger-summary";

    private sealed class RunLedger(string file)
    {
        public string File { get; } = file;
        /// <summary>
        /// These stay "?" when no ledger-run line supplies the value, and are only printed, never
        /// parsed as numbers.
        /// </summary>
        public string Seed = "?", LoadStart = "?", LoadEnd = "?", Printed = "?";
        public long Frames, Total;
        public readonly Dictionary<string, long> Regions = new();
        public readonly Dictionary<string, long> Levels = new();
        public readonly List<(string Region, string Where, int Frame, long Bytes)> Items = new();
        public readonly List<string> Collections = new();
    }

    public static int Run(string[] args)
    {
        if (args.Length == 0)
        {
            Console.Error.WriteLine($"{Name}: name the ledger files (PRISMFALL_BENCH_LEDGER of game-frame runs) or folders of them");
            return 2;
        }
        var files = new List<string>();
        // A path that is neither folder nor file ends the whole call with 2 before any ledger is
        // read. Folders give only their own .txt files, not those of subfolders.
        foreach (var arg in args)
        {
            // In run order: ledger-2 before ledger-10.
            if (Directory.Exists(arg)) files.AddRange(Directory.GetFiles(arg, "*.txt").OrderBy(f => Digits().Replace(Path.GetFileName(f), m => m.Value.PadLeft(9, '0')), StringComparer.Ordinal));
            else if (System.IO.File.Exists(arg)) files.Add(arg);
            else
            {
                Console.Error.WriteLine($"{Name}: no file or folder '{arg}'");
                return 2;
            }
        }
        // Read gives null for an unfinished ledger and OfType drops it, so Print gets at least one
        // run and its Average and Max calls never see an empty list.
        var runs = files.Select(Read).OfType<RunLedger>().ToList();
        if (runs.Count == 0)
        {
            Console.Error.WriteLine($"{Name}: none of those files is a finished ledger");
            return 2;
        }
        Print(runs, Console.Out);
        return 0;
    }

    /// <summary>
    /// "frame intro (level 3, shot 2) #140: 512 B" gives level intro, shot 2, frame 140 and 512
    /// bytes; the level number is matched but not kept.
    /// </summary>
    [GeneratedRegex(@"^frame (\S+) \(level \d+, shot (\d+)\) #(\d+): (\d+) B")]
    private static partial Regex FrameLine();

    /// <summary>
    /// "  update 96 Foo" gives 96 bytes for region "update Foo": the number sits between the two
    /// halves of the name.
    /// </summary>
    [GeneratedRegex(@"^  (\S+)\s+(-?\d+) (.+)$")]
    private static partial Regex ItemLine();

    /// <summary>
    /// "  960 B in 3 frames update Foo" gives 960 bytes for the same "update Foo" key that an item
    /// line builds.
    /// </summary>
    [GeneratedRegex(@"^\s+(-?\d+) B in\s+\d+ frames\s+(\S+)\s+(.+)$")]
    private static partial Regex SumLine();

    [GeneratedRegex(@"^ledger: \d+ of (\d+) measured frames allocated, (-?\d+) B in all")]
    private static partial Regex TotalLine();

    [GeneratedRegex(@"\d+")]
    private static partial Regex Digits();

    [GeneratedRegex(@"(\w+)=(\S+)")]
    private static partial Regex Pair();

    // A run's ledger, or none when the file is not one or the run did not finish.
    private static RunLedger? Read(string file)
    {
        var run = new RunLedger(Path.GetFileName(file));
        // The last frame line is held in "at", since item lines carry no level, shot or frame of
        // their own.
        bool sums = false, finished = false;
        (string Level, int Shot, int Frame) at = default;
        foreach (var line in System.IO.File.ReadLines(file))
        {
            if (line.StartsWith("ledger-run ", StringComparison.Ordinal))
            {
                // A key may stand only once in a line, because ToDictionary throws on a repeat.
                var pairs = Pair().Matches(line).ToDictionary(m => m.Groups[1].Value, m => m.Groups[2].Value);
                bool end = line.StartsWith("ledger-run end ", StringComparison.Ordinal);
                if (pairs.TryGetValue("seed", out var seed)) run.Seed = seed;
                if (pairs.TryGetValue("alloc_bytes_per_frame", out var printed)) run.Printed = printed;
                if (pairs.TryGetValue("load", out var load))
                {
                    if (end) run.LoadEnd = load;
                    else run.LoadStart = load;
                }
                continue;
            }
            if (line.StartsWith("collection ", StringComparison.Ordinal))
            {
                run.Collections.Add(line["collection ".Length..]);
                continue;
            }
            if (TotalLine().Match(line) is { Success: true } total)
            {
                run.Frames = long.Parse(total.Groups[1].Value, CultureInfo.InvariantCulture);
                run.Total = long.Parse(total.Groups[2].Value, CultureInfo.InvariantCulture);
                // Only the total line marks a run as finished; a file cut off before it is dropped
                // at the end of Read.
                sums = finished = true;
                continue;
            }
            // Once the total is seen, lines that are not sums are skipped here, so they can't be
            // taken for frames or items. Ledger-run and collection lines are tested earlier and
            // still count.
            if (sums)
            {
                if (SumLine().Match(line) is { Success: true } sum)
                {
                    string region = $"{sum.Groups[2].Value} {sum.Groups[3].Value}";
                    run.Regions[region] = run.Regions.GetValueOrDefault(region) + long.Parse(sum.Groups[1].Value, CultureInfo.InvariantCulture);
                }
                continue;
            }
            if (FrameLine().Match(line) is { Success: true } frame)
            {
                at = (frame.Groups[1].Value, int.Parse(frame.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(frame.Groups[3].Value, CultureInfo.InvariantCulture));
                // Level bytes come from the frame lines' own figures, not from adding up items.
                run.Levels[at.Level] = run.Levels.GetValueOrDefault(at.Level) + long.Parse(frame.Groups[4].Value, CultureInfo.InvariantCulture);
                continue;
            }
            if (ItemLine().Match(line) is { Success: true } item)
                run.Items.Add(($"{item.Groups[1].Value} {item.Groups[3].Value}", $"{at.Level} shot {at.Shot}", at.Frame, long.Parse(item.Groups[2].Value, CultureInfo.InvariantCulture)));
        }
        return finished ? run : null;
    }

    private static void Print(List<RunLedger> runs, TextWriter output)
    {
        var inv = CultureInfo.InvariantCulture;
        // Names are gathered over all runs so that each run's line shows the same levels in the
        // same order, with 0 where a run has none.
        var levelNames = runs.SelectMany(r => r.Levels.Keys).Distinct().ToList();
        output.WriteLine(string.Create(inv, $"ledger-summary runs={runs.Count} mean_bytes_per_run={runs.Average(r => r.Total):F0} max_bytes_per_run={runs.Max(r => r.Total)}"));
        foreach (var r in runs)
        {
            var levels = string.Join(' ', levelNames.Select(l => string.Create(inv, $"{l}={r.Levels.GetValueOrDefault(l)}")));
            output.WriteLine(string.Create(inv,
                $"run {r.File} seed={r.Seed} load={r.LoadStart}-{r.LoadEnd} frames={r.Frames} bytes={r.Total} ({(r.Frames > 0 ? r.Total / (double)r.Frames : 0):F2} B/frame) printed={r.Printed} collections={r.Collections.Count} {levels}"));
        }
        // Bytes holds one entry per run, 0 where the region is missing, so the mean covers all
        // runs: 0, 0 and 900 give mean 300, 1/3 runs, max 900.
        var regions = runs.SelectMany(r => r.Regions.Keys).Distinct()
            .Select(region => (Region: region, Bytes: runs.Select(r => r.Regions.GetValueOrDefault(region)).ToList()))
            .OrderByDescending(x => x.Bytes.Sum()).ToList();
        output.WriteLine("regions (mean bytes a run over all runs, runs it allocated in, its largest run):");
        foreach (var (region, bytes) in regions)
            output.WriteLine(string.Create(inv, $"  {bytes.Average(),8:F0} B  {bytes.Count(b => b != 0),3}/{runs.Count} runs  max {bytes.Max(),7}  {region}"));
        output.WriteLine("collections in levels' steady play:");
        foreach (var r in runs)
            foreach (var c in r.Collections)
                output.WriteLine($"  {r.File} seed={r.Seed}: {c}");
        output.WriteLine("rare (allocated in under half the runs): each run's frames");
        foreach (var (region, bytes) in regions)
        {
            // Doubling the count avoids integer division: of 5 runs, 2 give 4 and the region is
            // listed, while 3 give 6 and it is skipped.
            if (bytes.Count(b => b != 0) * 2 >= runs.Count) continue;
            output.WriteLine($"  {region}");
            foreach (var r in runs)
            {
                var items = r.Items.Where(i => i.Region == region).ToList();
                if (items.Count == 0) continue;
                // Items are joined per level and shot. Two of 64 B at frames 12 and 14 print as
                // "#12-14 128 B in 2", so the range can hold frames without an item, and the last
                // number counts items.
                var frames = string.Join(", ", items.GroupBy(i => i.Where).Select(g =>
                    string.Create(inv, $"{g.Key} #{g.Min(i => i.Frame)}{(g.Count() > 1 ? $"-{g.Max(i => i.Frame)}" : "")} {g.Sum(i => i.Bytes)} B in {g.Count()}")));
                output.WriteLine(string.Create(inv, $"    {r.File} seed={r.Seed}: {items.Sum(i => i.Bytes)} B: {frames}"));
            }
        }
    }
}

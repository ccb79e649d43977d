using System.Globalization;
using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Engine.UI;
using Prismfall.Field;

namespace Prismfall.ContentBuilder;

/// <summary>
/// The difficulty check: every level played through the real game, headless, by a seeded bot that shoots as a player
/// does, only less well: once the last shot has done its work, in the direction where its bomb would take the most of
/// what is left, foreseeing where it comes to rest (just past the first piece of the picture it touches, on a sticky
/// strip that halts it, after one bank off a wall, out of a portal) and where a moving wall will be by then; with a
/// strong pull, its aim off by up to a few degrees (±4 unless told). A level passes when its wins fit its band.
/// </summary>
public static class PlayCheck
{
    public const int DefaultRuns = 20;
    public const float DefaultAimNoiseDegrees = 4f;
    /// <summary>Game time after which a run that has not ended counts as lost (a stuck level is a failure too).</summary>
    public const float GiveUpAfterSeconds = 400f;
    private const string ResultPrefix = "RESULT ";
    // Seconds past the game's own lose delay before a spare counts: the chained bombs' wait and a frame or two.
    private const float LoseDecisionSlack = 0.5f;

    /// <summary>
    /// One run at the level's own bombs: won or not, what was left when they ran out, the shots and game seconds they
    /// took, portal passes. <paramref name="Margin"/>: the level's bombs still unused at the win, or, won only with
    /// spare bombs, minus how many; <see cref="NeverCleared"/> when even the spares did not clear it.
    /// </summary>
    public sealed record RunResult(bool Won, float LeftPercent, int Shots, float Seconds, int Teleports, int Margin);

    public const int NeverCleared = int.MinValue;

    /// <summary>
    /// What to play: how many runs a level, the first run's seed (run r plays seed + r), the aim noise, how many
    /// processes, which levels (by number: the main ones from 1, then the endless ones), whether to tune, and the most
    /// runs a level at its band's edge is played to (so many more at a time).
    /// </summary>
    public sealed record Options(int Runs, int Seed, float AimNoise, int Jobs, IReadOnlyCollection<int> Levels, bool Tune = false, int MaxRuns = 0);

    /// <summary>The most bombs tuning gives a level: more is no longer a puzzle.</summary>
    public const int MaxBombs = 40;

    /// <summary>Spare red bombs a run may take past the level's own, so that a lost run shows how many more it needed.</summary>
    public const int SpareBombs = 40;

    /// <summary>
    /// Plays the listed levels (all when none) in worker processes side by side, prints each run as it ends and then
    /// the table of every level with its wins against its band; 0 when every level's wins are consistent with its band
    /// (<see cref="BandVerdict"/>). Tuning then writes the red bombs of each level not inside its band so that the
    /// runs would have been won nearest the band's middle.
    /// </summary>
    public static int Run(ContentBuild build, string contentRoot, Options options)
    {
        var levels = build.Levels;
        int mainCount = levels.Count(l => l.Name.StartsWith("Level_", StringComparison.Ordinal));
        var chosen = levels.Select((l, i) => (Level: l, Number: i + 1)).Where(x => options.Levels.Count == 0 || options.Levels.Contains(x.Number)).ToList();
        var results = new System.Collections.Concurrent.ConcurrentDictionary<(int Level, int Seed), RunResult>();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        bool complete = true;
        // A level whose wins sit at its band's edge is played again with the next seeds, until its runs tell or reach
        // the most.
        var round = chosen.Select(c => (c.Number, From: options.Seed, Count: options.Runs)).ToList();
        while (round.Count > 0)
        {
            // A worker that fails fails again: no more rounds after one.
            if (!PlayRound(levels, round, options, mainCount, results, clock))
            {
                complete = false;
                break;
            }
            round = chosen.Select(c => (c.Level, c.Number, Runs: RunsOf(results, c.Number)))
                .Where(c => c.Runs.Count < options.MaxRuns && BandVerdict.Of(c.Runs.Count(r => r.Won), c.Runs.Count, c.Level.Band.Min, c.Level.Band.Max) == BandFit.Edge)
                .Select(c => (c.Number, From: options.Seed + c.Runs.Count, Count: Math.Min(options.Runs, options.MaxRuns - c.Runs.Count))).ToList();
            if (round.Count > 0) Console.WriteLine($"at a band's edge, {round.Count} level(s) play on: {string.Join(" ", round.Select(r => levels[r.Number - 1].Name))}");
        }
        int verdict = Table(chosen, results, complete);
        if (options.Tune) WriteTuning(contentRoot, chosen, results);
        return verdict;
    }

    private static List<RunResult> RunsOf(System.Collections.Concurrent.ConcurrentDictionary<(int Level, int Seed), RunResult> results, int number)
        => results.Where(k => k.Key.Level == number).OrderBy(k => k.Key.Seed).Select(k => k.Value).ToList();

    // One round of runs over the worker processes; false when some runs did not report.
    private static bool PlayRound(List<BuiltLevel> levels, List<(int Number, int From, int Count)> round, Options options, int mainCount,
        System.Collections.Concurrent.ConcurrentDictionary<(int Level, int Seed), RunResult> results, System.Diagnostics.Stopwatch clock)
    {
        var work = new System.Collections.Concurrent.ConcurrentQueue<(int Level, int Seed)>();
        foreach (var (number, from, count) in round)
            for (int r = 0; r < count; r++) work.Enqueue((number, from + r));
        int total = work.Count, done = 0;
        var print = new object();
        int jobs = Math.Clamp(options.Jobs, 1, Math.Max(1, total));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playing {total} runs ({string.Join(", ", round.Select(r => r.Count).Distinct())} a level, from seed {round.Min(r => r.From)}, aim noise ±{options.AimNoise}°) in {jobs} processes"));
        var workers = Enumerable.Range(0, jobs).Select(_ => Task.Run(() => Worker(work, options.AimNoise, mainCount, (item, result) =>
        {
            results[item] = result;
            lock (print)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"  {levels[item.Level - 1].Name} seed {item.Seed,-6} {(result.Won ? "won " : "lost")} shots {result.Shots,2}  {result.Seconds,5:0} s{(result.Won ? "" : $"  left {result.LeftPercent:0.0}%{(result.Margin == NeverCleared ? $", not cleared with {SpareBombs} more" : $", cleared with {-result.Margin} more")}")}{(result.Teleports > 0 ? $"  through portals {result.Teleports}" : "")}  [{++done}/{total}, {clock.Elapsed.TotalSeconds:0} s]"));
        }))).ToArray();
        Task.WaitAll(workers);
        if (done < total) Console.WriteLine($"{total - done} runs did not report (a worker failed)");
        return done == total;
    }

    private static int Table(List<(BuiltLevel Level, int Number)> chosen, System.Collections.Concurrent.ConcurrentDictionary<(int Level, int Seed), RunResult> results, bool complete)
    {
        Console.WriteLine();
        Console.WriteLine($"{"level",-10} {"picture",-13} {"tri",5}  {"constellation",-16} {"star",5}  {"wins",9}  {"could be",8}  {"band",8}  {"shots",5}  elements");
        int outside = 0, edge = 0;
        foreach (var (level, number) in chosen)
        {
            var runs = RunsOf(results, number);
            if (runs.Count == 0) continue;
            int wins = runs.Count(x => x.Won);
            double percent = 100.0 * wins / runs.Count;
            var fit = BandVerdict.Of(wins, runs.Count, level.Band.Min, level.Band.Max);
            var (low, high) = BandVerdict.Interval(wins, runs.Count);
            if (!BandVerdict.Passes(fit)) outside++;
            if (fit == BandFit.Edge) edge++;
            string mark = fit switch { BandFit.TooHard => "  TOO HARD", BandFit.TooEasy => "  TOO EASY", BandFit.Edge => "  at its edge", _ => "" };
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level.Name,-10} {level.Picture,-13} {level.Triangles,5}  {level.Constellation,-16} {level.Star + 1,2}/{level.Stars,-2}  {wins,3}/{runs.Count,-3}{percent,3:0}%  {100 * low,3:0}-{100 * high,-3:0}%  {level.Band.Min,3}-{level.Band.Max,-3}%  {runs.Average(x => x.Shots),5:0.0}  {level.Elements}{mark}"));
        }
        Console.WriteLine("could be: the win rates the runs allow (one-sided 95 % bounds each way); a level passes when they reach its band");
        if (edge > 0) Console.WriteLine($"{edge} level(s) at their band's edge after their most runs: consistent with the band, not proven inside it");
        Console.WriteLine(outside == 0 && complete ? "every level's wins are consistent with its band" : $"{outside} level(s) outside their band{(complete ? "" : "; some runs did not report")}");
        return outside == 0 && complete ? 0 : 1;
    }

    // Each level not inside its band gets the red bombs that would have put its runs nearest the band's middle: a run
    // with a margin of m is won with d more bombs when m + d >= 0 (so many fewer, when it left that many unused).
    // Only the level's own count is the same game again; other counts shuffle the queue anew, so check again after.
    private static void WriteTuning(string contentRoot, List<(BuiltLevel Level, int Number)> chosen, System.Collections.Concurrent.ConcurrentDictionary<(int Level, int Seed), RunResult> results)
    {
        Console.WriteLine();
        foreach (var (level, number) in chosen)
        {
            var runs = RunsOf(results, number);
            if (runs.Count == 0 || BandVerdict.Of(runs.Count(r => r.Won), runs.Count, level.Band.Min, level.Band.Max) == BandFit.Inside) continue;
            int reds = RedsOf(contentRoot, level);
            var margins = runs.Select(r => r.Margin).ToList();
            int delta = TunedChange(margins, level.Band, Math.Max(level.PerfectBlasts - level.Bombs, 1 - reds), MaxBombs - level.Bombs);
            int cleared = margins.Count(m => m != NeverCleared);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{level.Name} {level.Picture,-13} margins {string.Join(" ", margins.Order().Select(m => m == NeverCleared ? "-" : m.ToString(CultureInfo.InvariantCulture)))}; band {level.Band.Min}-{level.Band.Max}%: {level.Bombs} -> {level.Bombs + delta} bombs (reds {reds} -> {reds + delta}){(cleared < runs.Count ? $"; {runs.Count - cleared} run(s) not cleared even with {SpareBombs} more" : "")}"));
            if (delta != 0) SetReds(contentRoot, level.Source, reds + delta);
        }
        Console.WriteLine("rebuild: dotnet run --project tools/ContentBuilder, then check: --play");
    }

    /// <summary>
    /// The change of bombs, within <paramref name="lowest"/>..<paramref name="highest"/>, that puts the share of runs
    /// won nearest the middle of the band (the smaller change when two are as near).
    /// </summary>
    public static int TunedChange(IReadOnlyList<int> margins, (int Min, int Max) band, int lowest, int highest)
    {
        if (margins.Count == 0 || lowest > highest) return 0;
        double middle = (band.Min + band.Max) / 2.0;
        int best = 0;
        double bestOff = double.MaxValue;
        for (int delta = lowest; delta <= highest; delta++)
        {
            double share = 100.0 * margins.Count(m => m != NeverCleared && m >= -delta) / margins.Count;
            double off = Math.Abs(share - middle);
            if (off < bestOff - 1e-9 || (off < bestOff + 1e-9 && Math.Abs(delta) < Math.Abs(best)))
            {
                best = delta;
                bestOff = off;
            }
        }
        return best;
    }

    private static int RedsOf(string contentRoot, BuiltLevel level)
    {
        var json = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(contentRoot, ContentBuild.LevelFolder, level.Name + ".json")))!;
        // The builder writes the level's own reds first; red bombs listed among the extras follow and stay.
        return (int)json["bombPool"]!["bombsInfo"]!.AsArray()[0]!["count"]!;
    }

    // The source's "reds" line, replaced or added after the opening brace, so the rest of the file stays as written.
    private static void SetReds(string contentRoot, string source, int reds)
    {
        var path = Path.Combine(contentRoot, "src", Levels.SourceFolder, source + ".json");
        var text = File.ReadAllText(path);
        var pattern = new System.Text.RegularExpressions.Regex("\"reds\"\\s*:\\s*\\d+");
        text = pattern.IsMatch(text) ? pattern.Replace(text, $"\"reds\": {reds}", 1) : text.Insert(text.IndexOf('{') + 1, $"\n  \"reds\": {reds},");
        File.WriteAllText(path, text);
    }

    // One worker process: it is handed "level seed" lines and answers each with one result line.
    private static void Worker(System.Collections.Concurrent.ConcurrentQueue<(int Level, int Seed)> work, float noise, int mainCount,
        Action<(int Level, int Seed), RunResult> done)
    {
        var start = new System.Diagnostics.ProcessStartInfo
        {
            FileName = Environment.ProcessPath!,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Under "dotnet Prismfall.ContentBuilder.dll" the program is the host's argument.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") start.ArgumentList.Add(typeof(PlayCheck).Assembly.Location);
        start.ArgumentList.Add("--play-worker");
        start.ArgumentList.Add(noise.ToString(CultureInfo.InvariantCulture));
        start.ArgumentList.Add(mainCount.ToString(CultureInfo.InvariantCulture));
        using var process = System.Diagnostics.Process.Start(start)!;
        process.ErrorDataReceived += (_, _) => { };
        process.BeginErrorReadLine();
        while (work.TryDequeue(out var item))
        {
            process.StandardInput.WriteLine($"{item.Level} {item.Seed}");
            process.StandardInput.Flush();
            string? line;
            while ((line = process.StandardOutput.ReadLine()) is not null && !line.StartsWith(ResultPrefix, StringComparison.Ordinal)) { }
            if (line is null) return;
            var f = line[ResultPrefix.Length..].Split(' ');
            done(item, new RunResult(f[0] == "1", float.Parse(f[1], CultureInfo.InvariantCulture), int.Parse(f[2], CultureInfo.InvariantCulture),
                float.Parse(f[3], CultureInfo.InvariantCulture), int.Parse(f[4], CultureInfo.InvariantCulture), int.Parse(f[5], CultureInfo.InvariantCulture)));
        }
        process.StandardInput.Close();
        process.WaitForExit();
    }

    /// <summary>The worker's side: one run for each "level seed" line on the input, one result line each on the output.</summary>
    public static int ServeWorker(float noise, int mainCount)
    {
        string? line;
        while ((line = Console.In.ReadLine()) is not null)
        {
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2) continue;
            var r = PlayOnce(int.Parse(parts[0], CultureInfo.InvariantCulture), int.Parse(parts[1], CultureInfo.InvariantCulture), noise, mainCount);
            Console.Out.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{ResultPrefix}{(r.Won ? 1 : 0)} {r.LeftPercent} {r.Shots} {r.Seconds} {r.Teleports} {r.Margin}"));
            Console.Out.Flush();
        }
        return 0;
    }

    /// <summary>
    /// One run of level <paramref name="level"/> (1-based; past the main levels, the endless ones in their order) from a
    /// first launch that starts on it; a seed replays it.
    /// </summary>
    public static RunResult PlayOnce(int level, int seed, float aimNoise = DefaultAimNoiseDegrees, int mainCount = int.MaxValue)
    {
        var dir = Path.Combine(Path.GetTempPath(), "prismfall-playcheck", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        // A first launch goes straight into the next level: the one after the last completed.
        // An endless level: the black hole's stage with a cycle that deals that level first.
        bool endless = level > mainCount;
        int index = endless ? mainCount : level - 1;
        string strings = endless ? $"\"{RandomLevelLibrary.GeneratedLevelsIndexPoolKey}\":\"[{level - mainCount - 1}]\"" : "";
        string counter = endless ? $",\"{RandomLevelLibrary.PlayedLevelsCountPerCycleKey}\":0" : "";
        File.WriteAllText(Path.Combine(dir, "settings.json"), string.Create(CultureInfo.InvariantCulture,
            $"{{\"format\":1,\"ints\":{{\"last_played_level_index_qmv\":{index},\"last_completed_level_index_qmv\":{index - 1}{counter}}},\"floats\":{{}},\"strings\":{{{strings}}}}}"));
        DataPaths.OverrideDirectory = dir;
        SettingsStore.ResetShared();
        // The game's one random source, seeded: the bot's pull and aim draw from it too, so a seed replays the run.
        GameRandom.InitState(seed);
        // Nobody answers a consent dialog here: the bot plays outside the consent region, as the headless game does.
        Prismfall.Platform.Desktop.DesktopEeaLocation.DefaultIsInEea = false;
        try
        {
            using var host = new HeadlessHost();
            GameEntry.Boot(host.World);
            var pointer = InputSystem.Current.UseScriptedPointer();
            if (!host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 900))
                throw new InvalidOperationException($"level {level} never started");
            var active = LevelsManager.Instance.ActiveLevel!;
            int shots = 0;
            float start = (float)host.World.Time.ElapsedTime;
            // What was left at the end: read while the level plays, since a lost level puts its picture back.
            float left = 100f;
            void Progress(float progress, bool animated) => left = 100f * (1f - progress);
            LevelMeshHandler.OnProgressChanged += Progress;
            var motion = new ObstacleMotion();
            int teleports = 0;
            void Teleported(Prismfall.Bombs.SimpleBomb bomb) => teleports++;
            PortalRoot.OnBombTeleported += Teleported;
            // Past the level's own bombs the bot plays on with spare reds, put in one at a time as the queue runs dry,
            // so the run is the same game as without them up to there: won at the level's count only without them,
            // and how many it took tells the tuning how far the count is off.
            var spares = new HashSet<BombInfo>(ReferenceEqualityComparer.Instance);
            int sparesShot = 0, shotsAtCount = 0;
            float leftAtCount = 100f, secondsAtCount = 0f;
            bool waitedForLoss = false;
            while (!active.IsLevelEnded && host.World.Time.ElapsedTime - start < GiveUpAfterSeconds)
            {
                motion.Observe(active, (float)host.World.Time.ElapsedTime);
                var catapult = active.Catapult;
                // As a player would: the next shot once the last one has done its work.
                var c = active.Controllers;
                bool calm = c is null || (c.explosions.Queue.Count == 0 && !c.explosions.IsExplode
                    && c.stoppedBomb.ActiveBombs.All(b => b.IsNull() || b == catapult?.AttachedBomb || c.stoppedBomb.StoppedBombs.Contains(b)));
                if (!calm || catapult is not { IsCatapultActive: true, State: CatapultState.Ready } || catapult.AttachedBomb is null)
                {
                    host.Step();
                    continue;
                }
                float strength = GameRandom.Range(0.8f, 1f);
                if (Aim(active, catapult, motion, catapult.maxForce * strength, aimNoise) is not { } angle)
                {
                    host.Step();
                    continue;
                }
                var queue = active.BombPool?.BombPoolInfo.bombsInfos;
                // Without the spares the game would decide the loss only after its lose delay, and the last pieces
                // falling away in that time can still win it: the first spare waits as long.
                if (queue is { Count: > 0 } && spares.Contains(queue[0]) && sparesShot == 0 && !waitedForLoss)
                {
                    waitedForLoss = true;
                    double until = host.World.Time.ElapsedTime + active.LevelEndDelayAfterLose + Level.DebugLevelEndDelay + LoseDecisionSlack;
                    while (!active.IsLevelEnded && !active.IsLevelCompleted && host.World.Time.ElapsedTime < until) host.Step();
                    continue;
                }
                if (queue is { Count: > 0 } && spares.Contains(queue[0]) && sparesShot++ == 0)
                {
                    (shotsAtCount, leftAtCount, secondsAtCount) = (shots, left, (float)host.World.Time.ElapsedTime - start);
                }
                Pull(host, pointer, active, catapult, angle, strength);
                shots++;
                if (queue is { Count: 0 } && spares.Count < SpareBombs)
                {
                    var spare = new BombInfo(BombType.Red, 1) { comeInPlacement = BombComeInPlacement.Pool };
                    spares.Add(spare);
                    queue.Add(spare);
                }
                host.Step(6);
            }
            LevelMeshHandler.OnProgressChanged -= Progress;
            PortalRoot.OnBombTeleported -= Teleported;
            bool cleared = active.IsLevelEnded && active.IsLevelCompleted;
            float seconds = (float)host.World.Time.ElapsedTime - start;
            int unused = active.BombPool?.BombPoolInfo.bombsInfos.Count(b => !spares.Contains(b)) ?? 0;
            GameEntry.Quit();
            if (sparesShot == 0) return new RunResult(cleared, cleared ? 0f : left, shots, seconds, teleports, cleared ? unused : NeverCleared);
            return new RunResult(false, leftAtCount, shotsAtCount, secondsAtCount, teleports, cleared ? -sparesShot : NeverCleared);
        }
        finally
        {
            SettingsStore.ResetShared();
            DataPaths.OverrideDirectory = null;
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    // The player's pull: pressed on the catapult, dragged away from where the shot is to go, released.
    private static void Pull(HeadlessHost host, ScriptedPointer pointer, Level level, Catapult catapult, float angle, float strength)
    {
        var camera = level.GameCamera;
        if (camera is null) { host.Step(); return; }
        var restWorld = catapult.DragController.RestPosition;
        var rest3 = camera.WorldToScreenPoint(restWorld);
        var rest = new Vector2(rest3.X, rest3.Y);
        float full = catapult.SpringController.MaxPixelsWidthForSpringForce;
        float a = angle * MathF.PI / 180f;
        var away = -new Vector2(MathF.Cos(a), MathF.Sin(a));
        pointer.Press(rest);
        host.Step();
        const int steps = 6;
        for (int i = 1; i <= steps; i++)
        {
            pointer.MoveTo(rest + away * (full * strength * i / steps));
            host.Step();
        }
        host.Step(2);
        pointer.Release();
        host.Step();
    }

    /// <summary>How far past the first triangle it touches a bomb comes to rest (the bot's estimate), by type.</summary>
    private static float RestDepth(BombType type) => type == BombType.Green ? 150f : 45f;

    // Where the most of the picture would go: every direction across the picture, one degree apart, is tried; the bomb
    // comes to rest a little past the first live triangle it touches, and the live area within a blast of that point is
    // the direction's worth. A way blocked by a wall is worth nothing; a way into a portal goes on from the other end.
    private static float? Aim(Level level, Catapult catapult, ObstacleMotion motion, float speed, float aimNoise)
    {
        var picture = (level.LevelContentHandler as LevelMeshHandler)?.MeshDeformation;
        var live = picture?.CurrenteMeshTriangles;
        if (live is null || live.Count == 0) return null;
        var bomb = catapult.AttachedBomb!;
        var origin = Flat(bomb.Transform.Position);
        var triangles = live.Where(t => t.IsAlive() && !t.IsDamaged).Select(t => (Centre: Flat(t.Transform.Position), Area: t.TriangleSquare())).ToList();
        if (triangles.Count == 0) return null;
        float depth = RestDepth(bomb.BombType);
        float bestWorth = -1f, bestAngle = 90f, bestIfOpen = 0f;
        // The catapult shoots upward; sideways shots can still find a portal or a piece near the edge.
        for (float angle = 10f; angle <= 170f; angle += 1f)
        {
            float r = angle / 57.29578f;
            var dir = new Vector2(MathF.Cos(r), MathF.Sin(r));
            if (motion.AnyMoving && Trace(level, motion, speed, triangles, origin, dir, depth, true, ignoreMoving: true) is { } open)
                bestIfOpen = MathF.Max(bestIfOpen, Worth(triangles, open));
            if (Trace(level, motion, speed, triangles, origin, dir, depth, true) is not { } rest) continue;
            float worth = Worth(triangles, rest);
            if (worth > bestWorth)
            {
                bestWorth = worth;
                bestAngle = angle;
            }
        }
        // A moving wall in the way of the best shot: wait a little for it to pass, as a player would.
        if (bestWorth < bestIfOpen * 0.6f && motion.Waited(level) < MaxWaitForGap) return null;
        motion.ResetWait();
        return bestAngle + GameRandom.Range(-aimNoise, aimNoise);
    }

    private const float BombRadius = 30f, Blast = 115f, Bounciness = 0.55f;
    /// <summary>Seconds the bot waits at most for a moving wall to clear the way to its best shot.</summary>
    private const float MaxWaitForGap = 3f;

    private static float Worth(List<(Vector2 Centre, float Area)> triangles, Vector2 rest)
    {
        float worth = 0f;
        foreach (var (c, area) in triangles)
            if (Vector2.DistanceSquared(c, rest) <= Blast * Blast) worth += area;
        return worth;
    }

    // Where a bomb shot from the origin this way comes to rest: a little past the first live triangle it touches, or
    // on the sticky or destructible wall that halts it (it goes off there); off a plain wall it bounces once (a bank
    // off the field's border, or a second one, is too hard to foresee to be worth a bomb); through a portal it goes
    // on from the other end. Null when it is lost.
    private static Vector2? Trace(Level level, ObstacleMotion motion, float speed, List<(Vector2 Centre, float Area)> triangles,
        Vector2 origin, Vector2 dir, float depth, bool mayTeleport, int bounces = 1, bool ignoreMoving = false)
    {
        float entry = float.MaxValue;
        foreach (var (c, _) in triangles)
        {
            var d = c - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 0f || along >= entry) continue;
            if (MathF.Abs(d.X * dir.Y - d.Y * dir.X) < BombRadius + 8f) entry = along;
        }
        // The nearest solid thing on the way: whether it halts the bomb, and the face it meets.
        float hitAt = float.MaxValue;
        bool halts = false;
        var normal = Vector2.Zero;
        void Consider(Hit? hit, bool halting)
        {
            if (hit is not { } h || h.T >= hitAt) return;
            hitAt = h.T;
            normal = h.Normal;
            halts = halting;
        }
        foreach (var obstacle in level.ObstacleComponents)
        {
            if (obstacle.IsNull() || (ignoreMoving && motion.IsMoving(obstacle))) continue;
            // Where a moving wall will be by the time the bomb gets there.
            float seconds = Vector2.Distance(origin, Flat(obstacle.Transform.Position)) / MathF.Max(speed, 1f);
            var (shift, turn) = motion.Ahead(obstacle, seconds);
            var pivot = Flat(obstacle.Transform.Position);
            bool sticky = obstacle.ObstacleType != ObstacleType.Wall;
            foreach (var collider in obstacle.GameObject.GetComponentsInChildren<Collider2D>())
            {
                // A plain wall is met by its solid box; a sticky one halts the bomb at its trigger.
                if (!collider.Enabled || collider is not BoxCollider2D box || collider.IsTrigger != sticky) continue;
                Consider(RayBoxAt(origin, dir, box, pivot, shift, turn), sticky);
            }
        }

        float portalAt = float.MaxValue;
        Portal? entered = null;
        if (mayTeleport)
            foreach (var portal in level.Portals)
            {
                if (portal.IsNull() || !PortalRoot.IsTakenBy(portal.Transform, dir)) continue;
                foreach (var opening in portal.teleportColliders)
                {
                    if (opening.IsNull() || !opening.Enabled || opening is not BoxCollider2D box) continue;
                    if (RayBoxAt(origin, dir, box, Flat(portal.Transform.Position), Vector2.Zero, 0f, BombRadius * 0.5f) is { } h && h.T < portalAt)
                    {
                        portalAt = h.T;
                        entered = portal;
                    }
                }
            }

        float first = MathF.Min(entry, MathF.Min(hitAt, portalAt));
        if (first == float.MaxValue) return null;
        if (first == entry) return origin + dir * (entry + depth);
        if (first == portalAt)
        {
            if (entered?.Transform.Parent?.GetComponent<PortalRoot>() is not { } pair) return null;
            var exit = entered == pair.FirstPortal ? pair.SecondPortal : pair.FirstPortal;
            if (exit is null) return null;
            var at = origin + dir * (portalAt + BombRadius);
            var outAngle = PortalRoot.ExitAngle(dir, PortalRoot.LocalAngle(entered.Transform), PortalRoot.LocalAngle(exit.Transform)) / 57.29578f;
            var outAt = PortalRoot.ExitPosition(new Vector3(at, 0f), entered.Transform, exit.Transform, pair.exitOffset);
            return Trace(level, motion, speed, triangles, Flat(outAt), new Vector2(MathF.Cos(outAngle), MathF.Sin(outAngle)), depth, false, bounces, ignoreMoving);
        }
        var contact = origin + dir * hitAt;
        if (halts) return contact;
        if (bounces == 0) return null;
        // The bombs' bounciness keeps only part of the speed across the face: the way out is flatter than a mirror's.
        var across = Vector2.Dot(dir, normal) * normal;
        var bounced = Vector2.Normalize(dir - across - Bounciness * across);
        return Trace(level, motion, speed, triangles, contact + bounced, bounced, depth, mayTeleport, bounces - 1, ignoreMoving);
    }

    private readonly record struct Hit(float T, Vector2 Normal);

    // A box collider turned about its obstacle's pivot and moved on, widened by a bomb's radius, met by the ray: where,
    // and the outward normal of the face it meets.
    private static Hit? RayBoxAt(Vector2 origin, Vector2 dir, BoxCollider2D box, Vector2 pivot, Vector2 shift, float turnDegrees, float widen = BombRadius)
    {
        var m = box.Transform.LocalToWorldMatrix;
        var centre3 = Vector3.Transform(new Vector3(box.Offset, 0f), m);
        var ux3 = Vector3.TransformNormal(new Vector3(box.Size.X * 0.5f, 0f, 0f), m);
        var uy3 = Vector3.TransformNormal(new Vector3(0f, box.Size.Y * 0.5f, 0f), m);
        float a = turnDegrees / 57.29578f;
        Vector2 Turn(Vector2 v) => new(v.X * MathF.Cos(a) - v.Y * MathF.Sin(a), v.X * MathF.Sin(a) + v.Y * MathF.Cos(a));
        var centre = pivot + Turn(Flat(centre3) - pivot) + shift;
        var ux = Turn(Flat(ux3));
        var uy = Turn(Flat(uy3));
        float hx = ux.Length(), hy = uy.Length();
        if (hx < 1e-4f || hy < 1e-4f) return null;
        ux /= hx;
        uy /= hy;
        var o = origin - centre;
        var local = new Vector2(Vector2.Dot(o, ux), Vector2.Dot(o, uy));
        var d = new Vector2(Vector2.Dot(dir, ux), Vector2.Dot(dir, uy));
        if (RayBox(local, d, new Vector2(-hx - widen, -hy - widen), new Vector2(hx + widen, hy + widen), out int axis) is not { } t) return null;
        return new Hit(t, axis == 0 ? ux * -MathF.Sign(d.X) : uy * -MathF.Sign(d.Y));
    }

    /// <summary>How each obstacle has been moving and turning lately, so the bot can shoot where a moving wall will not be.</summary>
    private sealed class ObstacleMotion
    {
        private readonly Dictionary<Obstacle, (Vector2 At, float Angle, float Time, Vector2 Velocity, float Spin)> seen = new();

        public void Observe(Level level, float time)
        {
            now = time;
            AnyMoving = false;
            foreach (var obstacle in level.ObstacleComponents)
            {
                if (obstacle.IsNull()) continue;
                AnyMoving |= IsMoving(obstacle);
                var at = Flat(obstacle.Transform.Position);
                float angle = obstacle.Transform.EulerAngles.Z;
                if (seen.TryGetValue(obstacle, out var last) && now > last.Time)
                {
                    float dt = now - last.Time;
                    float turned = (angle - last.Angle + 540f) % 360f - 180f;
                    seen[obstacle] = (at, angle, now, (at - last.At) / dt, turned / dt);
                }
                else seen[obstacle] = (at, angle, now, Vector2.Zero, 0f);
            }
        }

        private float waitingSince = -1f, now;

        /// <summary>Obstacles that can move or swing, whether or not they are moving at this moment.</summary>
        public bool AnyMoving { get; private set; }

        public bool IsMoving(Obstacle obstacle) => obstacle is BoxObstacle { CurrentSettings: { } s } && (s.canMove || s.canRotate);

        /// <summary>Seconds since the bot began waiting for a gap (it begins now when it was not).</summary>
        public float Waited(Level level)
        {
            if (waitingSince < 0f) waitingSince = now;
            return now - waitingSince;
        }

        public void ResetWait() => waitingSince = -1f;

        public (Vector2 Shift, float Turn) Ahead(Obstacle obstacle, float seconds)
            => seen.TryGetValue(obstacle, out var s) ? (s.Velocity * seconds, s.Spin * seconds) : (Vector2.Zero, 0f);
    }

    // Where a ray first meets a box from outside, and across which axis; null when it misses or starts inside.
    private static float? RayBox(Vector2 a, Vector2 d, Vector2 min, Vector2 max, out int axisHit)
    {
        float t0 = 0f, t1 = float.MaxValue;
        axisHit = 0;
        for (int axis = 0; axis < 2; axis++)
        {
            float p = axis == 0 ? a.X : a.Y, dp = axis == 0 ? d.X : d.Y, lo = axis == 0 ? min.X : min.Y, hi = axis == 0 ? max.X : max.Y;
            if (MathF.Abs(dp) < 1e-6f)
            {
                if (p < lo || p > hi) return null;
                continue;
            }
            float u0 = (lo - p) / dp, u1 = (hi - p) / dp;
            if (u0 > u1) (u0, u1) = (u1, u0);
            if (u0 > t0) { t0 = u0; axisHit = axis; }
            t1 = MathF.Min(t1, u1);
            if (t0 > t1) return null;
        }
        // A ray that starts inside meets no face to bounce off.
        return t0 <= 0f ? null : t0;
    }

    private static Vector2 Flat(Vector3 p) => new(p.X, p.Y);
}

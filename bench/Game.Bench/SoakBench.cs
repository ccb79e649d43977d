using System.Globalization;
using System.Numerics;
using System.Text;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Engine.UI;
using Prismfall.Field;

namespace Prismfall.Bench;

/// <summary>
/// Level after level through the real start-up, played by a seeded bot with the scripted pointer: aimed, wild and very
/// short pulls, the result screen's Play button between levels. Counts the levels that never end and the managed heap's
/// growth per level start. Prints one line: bench soak levels=&lt;n&gt; stuck=&lt;s&gt; heap_kb_per_level=&lt;x&gt;; what a stuck
/// level looked like, and the game's warning and error lines, go to the error output.
/// </summary>
/// <remarks>
/// The heap is taken after a full collection right after every level start from the 25th on. What is loaded at that
/// moment weighs more than any leak (a large picture, or a picture being replayed, holds over 10 MB more than a small
/// one), so the growth per start is the least-squares slope within the samples of each picture and kind of start (first
/// play or replay), pooled: only what grows with the number of starts counts.
/// </remarks>
public static class SoakBench
{
    public const string Name = "soak";
    public const int DefaultStarts = 300;
    /// <summary>Level starts before the heap is first measured: caches, pools and the first pictures settle.</summary>
    public const int HeapBaselineStart = 25;
    /// <summary>Game time without a possible shot after which a level that has not ended counts as stuck.</summary>
    public const float StuckAfterSeconds = 600f;
    /// <summary>A wait without a possible shot longer than this (game seconds) is described on the error output.</summary>
    public const float LongWaitSeconds = 8f;

    public static int Run(string[] args)
    {
        if (args.Length > 2)
        {
            Console.Error.WriteLine("soak: at most two arguments, the number of level starts and the seed of the pulls");
            return 2;
        }
        int starts = DefaultStarts;
        if (args.Length > 0 && (!int.TryParse(args[0], NumberStyles.None, CultureInfo.InvariantCulture, out starts) || starts < 1))
        {
            Console.Error.WriteLine($"soak: the number of level starts must be a whole number of at least 1, not '{args[0]}'");
            return 2;
        }
        int seed = 1;
        if (args.Length > 1 && !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out seed))
        {
            Console.Error.WriteLine($"soak: the seed must be a whole number, not '{args[1]}'");
            return 2;
        }
        BenchWorlds.InFreshDataFolder(() =>
        {
            var result = new Soak(seed).Play(starts);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"bench {Name} levels={result.Levels} stuck={result.Stuck} heap_kb_per_level={result.HeapKbPerLevel:F1} longest_wait_s={result.LongestWait:F1} waits_over_{LongWaitSeconds:F0}s={result.LongWaits}"));
            return default;
        });
        return 0;
    }

    public readonly record struct SoakResult(int Levels, int Stuck, double HeapKbPerLevel, float LongestWait, int LongWaits);

    private sealed class Soak(int seed)
    {
        private readonly Random random = new(seed);
        private HeadlessHost host = null!;
        private SeededPlayer player = null!;
        private int levelStarts;
        private int stuck;
        private float longestWait;
        private int longWaits;

        public SoakResult Play(int starts)
        {
            using var h = new HeadlessHost();
            host = h;
            Level.OnLevelStarted += CountStart;
            Log.MessageLogged += Capture;
            try
            {
                GameEntry.Boot(host.World);
                player = new SeededPlayer(random, InputSystem.Current.UseScriptedPointer(), host.Step);
                if (!host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 600))
                    throw new InvalidOperationException("the first level never started");
                var samples = new List<(string Picture, double Start, double Kb)>();
                while (levelStarts < starts)
                {
                    int start = levelStarts;
                    var level = LevelsManager.Instance.ActiveLevel!;
                    var played = level.levelSettings;
                    PlayLevel(level);
                    if (!NextLevel(level, start)) break;
                    if (levelStarts < HeapBaselineStart) continue;
                    var now = level.levelSettings;
                    string picture = (now?.LevelName ?? "none") + (ReferenceEquals(now, played) ? " replayed" : "");
                    samples.Add((picture, levelStarts, Heap() / 1024.0));
                }
                ReportLog();
                return new SoakResult(levelStarts, stuck, Slope(samples), longestWait, longWaits);
            }
            finally
            {
                Level.OnLevelStarted -= CountStart;
                Log.MessageLogged -= Capture;
                GameEntry.Quit();
            }
        }

        private void CountStart(Level level) => levelStarts++;

        private readonly Dictionary<string, int> logged = new();
        private int errors;
        private int warnings;

        private void Capture(LogLevel level, string message)
        {
            if (level == LogLevel.Info) return;
            if (level == LogLevel.Error) errors++;
            else warnings++;
            // Lines differ by their numbers: the text before the first digit groups them.
            int cut = message.IndexOfAny("0123456789".ToCharArray());
            string key = $"[{level}] " + (cut > 20 ? message[..cut] : message[..Math.Min(message.Length, 160)]);
            logged[key] = logged.GetValueOrDefault(key) + 1;
        }

        private void ReportLog()
        {
            Console.Error.WriteLine($"soak: {errors} error lines, {warnings} warning lines");
            foreach (var (key, count) in logged.OrderByDescending(p => p.Value).Take(12))
                Console.Error.WriteLine($"  {count} x {key}");
        }

        // Least-squares growth of the heap per level start within each group of samples, pooled; 0 without two samples
        // of one group.
        private static double Slope(List<(string Picture, double Start, double Kb)> samples)
        {
            double sxy = 0.0, sxx = 0.0;
            foreach (var group in samples.GroupBy(p => p.Picture))
            {
                double mx = group.Average(p => p.Start), my = group.Average(p => p.Kb);
                foreach (var (_, x, y) in group)
                {
                    sxy += (x - mx) * (y - my);
                    sxx += (x - mx) * (x - mx);
                }
            }
            return sxx > 0.0 ? sxy / sxx : 0.0;
        }

        private static long Heap()
        {
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            return GC.GetTotalMemory(true);
        }

        private float Now => (float)host.World.Time.ElapsedTime;

        // Shoots whenever the catapult lets it, until the level ends or no shot has been possible for the bound.
        private void PlayLevel(Level level)
        {
            float lastPossible = Now;
            bool described = false;
            while (!level.IsLevelEnded)
            {
                if (!SeededPlayer.CanShoot(level))
                {
                    // An offer in the level (the last chance) waits for the player, who answers it at once.
                    if (player.PressPopupIfShown()) lastPossible = Now;
                    float waited = Now - lastPossible;
                    if (waited > LongWaitSeconds && !described)
                    {
                        described = true;
                        longWaits++;
                        Console.Error.WriteLine(Describe(level, $"no shot possible for {LongWaitSeconds} s", "long wait"));
                    }
                    if (Now - lastPossible > StuckAfterSeconds)
                    {
                        stuck++;
                        Console.Error.WriteLine(Describe(level, "no shot possible for " + StuckAfterSeconds + " s"));
                        // The developer's loss takes the stuck level away, so the soak goes on with the next start.
                        level.LevelContentHandler?.LoseLevel();
                        host.StepUntil(() => level.IsLevelEnded, 600);
                        return;
                    }
                    host.Step();
                    continue;
                }
                longestWait = MathF.Max(longestWait, Now - lastPossible);
                described = false;
                lastPossible = Now;
                player.Pull(level, level.Catapult!);
                player.Step(player.FramesAfterShot());
            }
            // The wait from the last shot to the level's end (the loss screen, or the win's finale) counts too.
            longestWait = MathF.Max(longestWait, Now - lastPossible);
        }

        // The level is over: wait for the next start, pressing the result screen's Play button when it shows.
        private bool NextLevel(Level level, int start)
        {
            float since = Now;
            while (levelStarts == start)
            {
                if (Now - since > StuckAfterSeconds)
                {
                    stuck++;
                    Console.Error.WriteLine(Describe(level, "ended, but no next level for " + StuckAfterSeconds + " s"));
                    return false;
                }
                player.PressPlayIfShown();
                host.Step();
            }
            return true;
        }

        // What a stuck level looked like: enough to find the rule that did not end it.
        private string Describe(Level level, string why, string what = "stuck level")
        {
            var inv = CultureInfo.InvariantCulture;
            var b = new StringBuilder();
            b.Append(inv, $"soak: {what} '{level.levelSettings?.LevelName}' (start {levelStarts}, t={Now:F1} s): {why}\n");
            var catapult = level.Catapult;
            if (catapult is not null)
                b.Append(inv, $"  catapult: state={catapult.State} hidden={catapult.IsHided} attached={Name(catapult.AttachedBomb)} bombAttach={catapult.IsBombAttach} canShot={catapult.CanShot} allowed={catapult.IsAllowedToDrag} drag={catapult.DragController.CanDrag}\n");
            b.Append(inv, $"  level: active={level.IsLevelActive} ended={level.IsLevelEnded} pool={level.AvailableBombsCount} shots={level.CatapultShotsCount} waitingForBooster={level.IsWaitingForBooster}\n");
            // What the player sees: the loaded screens and the popups on top, last first.
            var screens = CustomSceneManager.InstanceIfExist?.CurrentRoots.OfType<Prismfall.UI.Screens.SceneScreen>().Where(r => r.IsAlive() && r.SelfScreen.IsAlive())
                .Select(r => r.SelfScreen!.ScreenType.ToString()) ?? [];
            var popups = Prismfall.UI.Popups.GuiPopupManager.InstanceIfExist?.ActivePopups.Reverse().Select(p => p.GameObject.Name) ?? [];
            b.Append(inv, $"  screens: {string.Join(", ", screens)}; popups: {string.Join(", ", popups)}; touches={InputSystem.Current.TouchesEnabled}\n");
            var c = level.Controllers;
            if (c is not null)
            {
                b.Append(inv, $"  queue={c.explosions.Queue.Count} exploding={c.explosions.IsExplode} allStopped={c.stoppedBomb.IsAllBombsStopped}\n");
                foreach (var bomb in c.stoppedBomb.ActiveBombs)
                {
                    if (bomb.IsNull()) { b.Append("  bomb: destroyed, still listed\n"); continue; }
                    var p = bomb.Transform.Position;
                    var v = bomb.Velocity;
                    b.Append(inv, $"  bomb {bomb.BombType}: at ({p.X:F0}, {p.Y:F0}) v=({v.X:F1}, {v.Y:F1}) resting={c.stoppedBomb.IsStopped(bomb)} initialized={bomb.IsInitialized} parent={bomb.Transform.Parent?.Name}\n");
                }
            }
            return b.ToString().TrimEnd();
        }

        private static string Name(SimpleBomb? bomb) => bomb is null ? "none" : bomb.IsNull() ? "destroyed" : bomb.BombType.ToString();
    }
}

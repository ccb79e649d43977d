using System.Diagnostics;
using System.Globalization;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Engine.Raylib;
using Prismfall.Engine.Rendering;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bench;

/// <summary>
/// The game as a player has it: the real start-up from a fresh data folder, then the first levels of the order and the
/// level with the largest picture, played by the soak's seeded pulls with every effect on and the in-level screen
/// shown, the developer's jump to a level between them. The figures are of steady play (from a second after a level
/// can first be shot in, its entrance from the map over, until it ends): our own frame (the world's, from its first phase to its end), split by phase, with the frames
/// between levels and those that still fill the effect pools after the start apart.
/// </summary>
/// <remarks>
/// Prints the case's line (our own bytes: the physics library's own inputs are counted apart), then
/// <c>game-frame-detail</c> (the whole frame with the window's showing, bytes, collections per minute of play, gen-2
/// collections during levels, the frames between levels), a <c>game-frame-phase</c> line per phase and a
/// <c>game-frame-level</c> line per level (<c>game-frame-window-…</c> for the window's).
/// </remarks>
public static class GameFrameBench
{
    public const int FirstLevels = 5;
    /// <summary>Game time a level is played at most: long enough for many shots, short enough for the whole case.</summary>
    public const float SecondsPerLevel = 45f;
    /// <summary>The window's frames take the software GL's time too: shorter levels keep the case within minutes.</summary>
    public const float WindowSecondsPerLevel = 15f;
    /// <summary>A level's first playable frames still finish its start: steady play starts after them.</summary>
    public const int SettleFrames = 60;
    private const int Seed = 1;

    [BenchCase("game-frame")]
    private static BenchResult GameFrame() => BenchWorlds.InFreshDataFolder(() => new Run(null).Play());

    /// <summary>The same in the window (under xvfb-run), each frame shown and finished on the GPU before the next.</summary>
    [BenchCase("game-frame-window")]
    private static BenchResult GameFrameWindow()
    {
        if (!RaylibHost.DisplayAvailable())
        {
            Console.Error.WriteLine("game-frame-window needs a display: run it under xvfb-run");
            return new BenchResult(double.NaN, double.NaN, double.NaN);
        }
        return BenchWorlds.InFreshDataFolder(() =>
        {
            var clock = new ManualClock();
            using var window = new RaylibHost(new RaylibHostOptions { Clock = clock, TargetFps = 0, Title = "Prismfall bench" });
            window.Open();
            return new Run(new WindowFrames(window, clock)).Play();
        });
    }

    /// <summary>A window's frames on a manual clock: the same game time a frame as the headless host.</summary>
    private sealed class WindowFrames(RaylibHost window, ManualClock clock)
    {
        public World World => window.World;

        public long Frames, Draws, Vertices, Indices;

        public void Step()
        {
            clock.Advance(HeadlessHost.DefaultFrameDelta);
            window.Frame();
            RenderBench.Finish();
            var render = window.World.GetSystem<RenderSystem>();
            Frames++;
            Draws += (render.Backend as RaylibRenderBackend)?.LastDrawCalls ?? 0;
            Vertices += render.FrameList.IndexedVertices.Length;
            Indices += render.FrameList.BatchIndices.Length;
        }
    }

    private enum Kind { Steady, Between, Filling }

    private sealed class Run : IFramePhaseProbe
    {
        private static readonly FramePhase[] Phases = Enum.GetValues<FramePhase>().Where(p => p != FramePhase.Idle).ToArray();
        private readonly HeadlessHost? host;
        private readonly WindowFrames? window;
        private readonly World world;
        private readonly AllocationSampler? sampler = AllocationSampler.StartIfAsked();
        private FrameLedger? ledger;
        private PhysicsSystem physics = null!;
        private SeededPlayer player = null!;
        private Level? level;
        private int framesSinceStart;
        // Frames since the level could first be shot in (its entrance over), -1 before.
        private int framesSincePlayable = -1;
        private bool playing;
        private string levelName = string.Empty;
        // The game's random source is seeded from the clock, as in the game, unless the run is asked to replay a seed.
        private readonly int seed = BenchSeed() ?? Environment.TickCount;

        // This frame's phases: ticks and bytes from where each began.
        private readonly long[] phaseTicks = new long[Phases.Length + 1];
        private readonly long[] phaseBytes = new long[Phases.Length + 1];
        private FramePhase current = FramePhase.Idle;
        private long markTicks, markBytes, frameStartTicks, frameTicks;

        private readonly FrameSamples steady = new(), steadyWhole = new(), between = new(), filling = new();
        private readonly FrameSamples[] steadyPhases = Enum.GetValues<FramePhase>().Select(_ => new FrameSamples()).ToArray();
        private readonly FrameSamples[] steadyStages = Enum.GetValues<RenderStage>().Select(_ => new FrameSamples()).ToArray();
        private readonly FrameSamples[] steadyDraws = Enum.GetValues<DrawKind>().Select(_ => new FrameSamples()).ToArray();
        private readonly long[] steadyDrawCounts = new long[Enum.GetValues<DrawKind>().Length];
        private readonly List<(string Name, FrameSamples Samples)> levels = new();
        private readonly long[] steadyCollections = new long[3];
        private long aetherSteady;

        public Run(WindowFrames? window)
        {
            this.window = window;
            if (window is null) host = new HeadlessHost();
            world = window?.World ?? host!.World;
        }

        private void StepHost()
        {
            if (window is not null) window.Step();
            else host!.Step();
        }

        public BenchResult Play()
        {
            using var _ = host;
            physics = world.GetSystem<PhysicsSystem>();
            world.PhaseProbe = this;
            ledger = FrameLedger.StartIfAsked(world);
            ledger?.Note(string.Create(CultureInfo.InvariantCulture, $"seed={seed}"));
            RenderStageTimes.Enabled = true;
            Level.OnLevelStarted += Started;
            try
            {
                Prismfall.Engine.Core.GameRandom.InitState(seed);
                // The frames are timed in levels: the day's gift screen would stand between two of them, and the day's
                // gems popup over the next level, where nobody closes it and every press lands on its touch blocker.
                BenchWorlds.ClaimTodaysGift();
                Prismfall.Framework.CustomPlayerPrefs.SetDateTime(Prismfall.Economy.DailyGemsReward.LastClaimKey, Prismfall.Framework.DeviceClock.LocalNow, false);
                GameEntry.Boot(world);
                player = new SeededPlayer(new Random(Seed), InputSystem.Current.UseScriptedPointer(), Step);
                if (!StepUntil(() => level is { IsLevelActive: true }, 600)) throw new InvalidOperationException("the first level never started");
                var order = LevelOrder();
                for (int i = 0; i < order.Count; i++)
                {
                    PlayLevel(level!);
                    if (i + 1 < order.Count) NextLevel(order[i + 1]);
                }
            }
            finally
            {
                Level.OnLevelStarted -= Started;
                world.PhaseProbe = null;
                RenderStageTimes.Enabled = false;
                GameEntry.Quit();
                ledger?.Note(string.Create(CultureInfo.InvariantCulture, $"end frames={steady.Count} alloc_bytes_per_frame={steady.BytesPerFrame:F0}"));
                ledger?.Dispose();
            }
            sampler?.Report();
            sampler?.Dispose();
            return Report();
        }

        private static int? BenchSeed()
            => int.TryParse(Environment.GetEnvironmentVariable("PRISMFALL_BENCH_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : null;

        private readonly Dictionary<ObjectPool, int> poolsMade = new();

        private bool poolsTaken;

        // With the allocation samples asked for, the pools that made copies in a level's steady play: taken at its
        // first steady frame, told when it ends.
        private void ReportPools(bool tell)
        {
            if (sampler is null || PoolManager.InstanceIfExist is not { } manager) return;
            poolsTaken = !tell;
            var grew = new List<string>();
            foreach (var pool in manager.pools)
            {
                if (pool.IsNull()) continue;
                int was = poolsMade.GetValueOrDefault(pool);
                if (pool.MadeCount > was && poolsMade.ContainsKey(pool)) grew.Add($"{pool.prefab?.Name ?? pool.Name} +{pool.MadeCount - was} ({pool.MadeCount})");
                poolsMade[pool] = pool.MadeCount;
            }
            if (tell && grew.Count > 0) Console.Error.WriteLine($"pools grew during {levelName}: {string.Join(", ", grew)}");
        }

        private void Started(Level started)
        {
            level = started;
            playing = true;
            framesSinceStart = 0;
            framesSincePlayable = -1;
            levelName = started.levelSettings?.LevelName ?? "none";
            levels.Add((levelName, new FrameSamples()));
            if (sampler is not null && started.levelSettings is LevelSettings { meshAssetLinkWrapper.link: { } link })
                Console.Error.WriteLine($"level {levelName}: {link.GetAsset<PictureMeshAsset>()?.TriangleCount} triangles");
        }

        // The first levels of the order, then the one whose picture has the most triangles.
        private static List<int> LevelOrder()
        {
            var main = DataStorage.Instance.SequentLibrary ?? throw new InvalidOperationException("no main level library");
            int largest = 0, most = -1;
            for (int i = 0; i <= main.maxLevelIndex; i++)
            {
                var asset = main.LevelAtIndex(i)?.meshAssetLinkWrapper?.link?.GetAsset<PictureMeshAsset>();
                if (asset is not null && asset.TriangleCount > most) (largest, most) = (i, asset.TriangleCount);
            }
            var order = Enumerable.Range(0, Math.Min(FirstLevels, main.maxLevelIndex + 1)).ToList();
            if (!order.Contains(largest)) order.Add(largest);
            return order;
        }

        private void PlayLevel(Level playing)
        {
            int limit = (int)((window is null ? SecondsPerLevel : WindowSecondsPerLevel) / HeadlessHost.DefaultFrameDelta);
            while (!playing.IsLevelEnded && framesSinceStart < limit)
            {
                if (!SeededPlayer.CanShoot(playing)) { DeclineOffer(); Step(); continue; }
                player.Pull(playing, playing.Catapult!);
                player.Step(player.FramesAfterShot());
            }
            // A level played without a shot measured an idle screen (something over it took every press).
            if (playing.CatapultShotsCount == 0) throw new InvalidOperationException($"no shot in '{levelName}': the pulls never reached the catapult");
            if (playing.IsLevelEnded) return;
            // Played long enough: the developer's loss ends it, and the result screen takes the case on.
            playing.LevelContentHandler?.LoseLevel();
            if (!StepUntil(() => playing.IsLevelEnded, 600)) throw new InvalidOperationException($"level '{levelName}' would not end");
        }

        private Prismfall.UI.Popups.GuiPopup? declined;

        // Out of bombs, the level offers a last chance: the player says no, as the soak's player would, and the level is
        // lost (left open, it stood over the next level and took every press there).
        private void DeclineOffer()
        {
            var popups = Prismfall.UI.Popups.GuiPopupManager.InstanceIfExist?.ActivePopups;
            if (popups is not { Count: > 0 } || popups[^1] is not { } top || top.IsNull() || ReferenceEquals(top, declined)) return;
            declined = top;
            top.CloseButton_OnClick(null, EventArgs.Empty);
        }

        // The developer's jump to the case's next level, from the result screen once it shows.
        private void NextLevel(int index)
        {
            int starts = levels.Count;
            bool asked = false;
            for (int frames = 0; levels.Count == starts; frames++)
            {
                if (frames > 3600) throw new InvalidOperationException($"no level came after '{levelName}'");
                if (!asked && CustomSceneManager.InstanceIfExist?.IsScreenExist(ScreenType.ResultScreen) == true && InputSystem.Current.TouchesEnabled)
                {
                    LevelsManager.ChangeDebugLevel(index + 1);
                    asked = true;
                }
                Step();
            }
        }

        // As the start's own measure has it: the level running, its catapult ready, touches on.
        private static bool IsPlayable(Level? level)
            => level is { IsLevelActive: true, IsLevelEnded: false, Catapult: { IsCatapultActive: true, State: Prismfall.Controls.CatapultState.Ready } }
               && InputSystem.Current.TouchesEnabled;

        private bool StepUntil(Func<bool> condition, int maxFrames)
        {
            for (int i = 0; i < maxFrames && !condition(); i++) Step();
            return condition();
        }

        private void Step()
        {
            // A level's steady play ends for good when it ends: the level object then gets the next one ready.
            if (level is { IsLevelEnded: true }) playing = false;
            if (framesSincePlayable < 0 && playing && IsPlayable(level)) framesSincePlayable = 0;
            var kind = playing && level is { IsLevelActive: true } && framesSincePlayable >= SettleFrames ? Kind.Steady : Kind.Between;
            // The effect pools fill a few copies a frame after the start, and each level makes its bombs and its offer
            // ahead a step a frame once it can be played: those frames are deferred start work.
            if (kind == Kind.Steady && (Prismfall.Fx.ParticleSystemManager.InstanceIfExist is { IsPrefilled: false } || level is { IsMadeAhead: false }))
                kind = Kind.Filling;
            int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
            long aether = physics.AetherAllocatedBytes;
            ledger?.FrameStarted();
            long bytes = OwnBytesNow();
            long allThreads = ledger is null ? 0 : GC.GetTotalAllocatedBytes(false);
            var startedAt = sampler is null ? default : DateTime.UtcNow;
            RenderStageTimes.Reset();
            long t0 = Stopwatch.GetTimestamp();
            StepHost();
            var endedAt = sampler is null ? default : DateTime.UtcNow;
            double whole = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // Our own frame is the world's: in the window the picture's showing and the GPU's work come after it.
            double ms = Stopwatch.GetElapsedTime(0, frameTicks).TotalMilliseconds;
            bytes = OwnBytesNow() - bytes;
            aether = physics.AetherAllocatedBytes - aether;
            framesSinceStart++;
            if (framesSincePlayable >= 0) framesSincePlayable++;
            if (level is not { IsLevelActive: true, IsLevelEnded: false }) kind = Kind.Between;
            if (ledger is not null)
            {
                int collected = GC.CollectionCount(2) > g2 ? 2 : GC.CollectionCount(1) > g1 ? 1 : GC.CollectionCount(0) > g0 ? 0 : -1;
                TellLedger(kind == Kind.Steady, bytes - aether, collected, GC.GetTotalAllocatedBytes(false) - allThreads);
            }
            if (level is { IsLevelEnded: true }) playing = false;
            if (poolsTaken && !playing) ReportPools(tell: true);
            if (kind != Kind.Steady)
            {
                (kind == Kind.Filling ? filling : between).Add(ms, bytes - aether);
                return;
            }
            sampler?.Keep(startedAt, endedAt);
            if (!poolsTaken) ReportPools(tell: false);
            steady.Add(ms, bytes - aether);
            steadyWhole.Add(whole, 0);
            // With the allocation samples asked for, the frames that allocate most are shown with their phases.
            if (sampler is not null && bytes - aether > 16384)
                Console.Error.WriteLine($"frame {levelName} #{framesSinceStart}: {bytes - aether} B, " + string.Join(' ', Phases.Select((p, i) => (p, b: phaseBytes[i])).Where(x => x.b > 0).Select(x => $"{x.p}={x.b}")));
            levels[^1].Samples.Add(ms, bytes - aether);
            aetherSteady += aether;
            steadyCollections[0] += GC.CollectionCount(0) - g0;
            steadyCollections[1] += GC.CollectionCount(1) - g1;
            steadyCollections[2] += GC.CollectionCount(2) - g2;
            foreach (var stage in Enum.GetValues<RenderStage>()) steadyStages[(int)stage].Add(RenderStageTimes.Milliseconds(stage), 0);
            foreach (var drawKind in Enum.GetValues<DrawKind>())
            {
                steadyDraws[(int)drawKind].Add(RenderStageTimes.DrawMilliseconds(drawKind), 0);
                steadyDrawCounts[(int)drawKind] += RenderStageTimes.DrawCount(drawKind);
            }
            for (int i = 0; i < Phases.Length; i++)
            {
                steadyPhases[i].Add(Stopwatch.GetElapsedTime(0, phaseTicks[i]).TotalMilliseconds, phaseBytes[i]);
            }
        }

        public void Entered(FramePhase phase)
        {
            // Our own bytes: the physics library's are taken off in the phase they fall in (it places bodies moved by
            // their transforms outside its step too, in the update).
            long now = Stopwatch.GetTimestamp(), bytes = OwnBytesNow() - physics.AetherAllocatedBytes;
            if (current != FramePhase.Idle)
            {
                int i = Array.IndexOf(Phases, current);
                phaseTicks[i] += now - markTicks;
                phaseBytes[i] += bytes - markBytes;
            }
            else
            {
                Array.Clear(phaseTicks);
                Array.Clear(phaseBytes);
                frameStartTicks = now;
            }
            if (phase == FramePhase.Idle) frameTicks = now - frameStartTicks;
            current = phase;
            markTicks = now;
            markBytes = bytes;
        }

        // The thread's bytes without the ledger's bookkeeping.
        private long OwnBytesNow() => GC.GetAllocatedBytesForCurrentThread() - (ledger?.OwnBytes ?? 0);

        // With the frame's collection (the highest generation collected, -1 for none) and every thread's bytes, so a
        // collection in a level is told with where it came and what the workers had made.
        private void TellLedger(bool measured, long own, int collected, long allThreads)
        {
            string where = measured && (own > 0 || collected >= 0)
                ? string.Create(CultureInfo.InvariantCulture, $"{levelName} (level {levels.Count}, shot {level?.CatapultShotsCount ?? 0})")
                : string.Empty;
            ledger!.FrameEnded(measured, where, framesSinceStart, own, Phases, phaseBytes, collected, allThreads);
        }

        private BenchResult Report()
        {
            var inv = CultureInfo.InvariantCulture;
            string caseName = window is null ? "game-frame" : "game-frame-window";
            double minutes = steady.Count * HeadlessHost.DefaultFrameDelta / 60.0;
            double PerMinute(int gen) => minutes > 0 ? steadyCollections[gen] / minutes : 0.0;
            Console.WriteLine(string.Create(inv,
                $"bench {caseName}-detail frames={steady.Count} whole_median_ms={steadyWhole.Median:F4} whole_p99_ms={steadyWhole.P99:F4} own_alloc_bytes_per_frame={steady.BytesPerFrame:F0} aether_alloc_bytes_per_frame={aetherSteady / (double)Math.Max(1, steady.Count):F0} gen0_per_min={PerMinute(0):F1} gen1_per_min={PerMinute(1):F1} gen2_per_min={PerMinute(2):F2} gen2_in_levels={steadyCollections[2]} between_frames={between.Count} between_median_ms={between.Median:F4} between_p99_ms={between.P99:F4} between_alloc_bytes_per_frame={between.BytesPerFrame:F0} filling_frames={filling.Count} filling_median_ms={filling.Median:F4} filling_p99_ms={filling.P99:F4} filling_alloc_bytes_per_frame={filling.BytesPerFrame:F0} seed={seed}"));
            if (window is { Frames: > 0 } w)
                Console.WriteLine(string.Create(inv, $"bench {caseName}-draws draws_per_frame={w.Draws / (double)w.Frames:F1} vertices_per_frame={w.Vertices / (double)w.Frames:F0} indices_per_frame={w.Indices / (double)w.Frames:F0}"));
            for (int i = 0; i < Phases.Length; i++)
            {
                var p = steadyPhases[i];
                Console.WriteLine(string.Create(inv,
                    $"bench {caseName}-phase phase={Phases[i]} median_ms={p.Median:F4} p99_ms={p.P99:F4} alloc_bytes_per_frame={p.BytesPerFrame:F0}"));
            }
            // The render phase's steps (their means add up to the part of the phase they cover).
            foreach (var stage in Enum.GetValues<RenderStage>())
            {
                var st = steadyStages[(int)stage];
                Console.WriteLine(string.Create(inv, $"bench {caseName}-stage stage={stage} mean_ms={st.Mean:F4} median_ms={st.Median:F4} p99_ms={st.P99:F4}"));
            }
            // The draw step by what was drawn (the window's only).
            if (window is not null)
                foreach (var drawKind in Enum.GetValues<DrawKind>())
                {
                    var d = steadyDraws[(int)drawKind];
                    double count = steadyDrawCounts[(int)drawKind] / (double)Math.Max(1, steady.Count);
                    Console.WriteLine(string.Create(inv, $"bench {caseName}-draw kind={drawKind} per_frame={count:F1} mean_ms={d.Mean:F4} us_per_draw={(count > 0 ? d.Mean * 1000 / count : 0):F1}"));
                }
            foreach (var (name, s) in levels)
                Console.WriteLine(string.Create(inv,
                    $"bench {caseName}-level picture={name} frames={s.Count} median_ms={s.Median:F4} p99_ms={s.P99:F4} alloc_bytes_per_frame={s.BytesPerFrame:F0} max_frame_bytes={s.MaxBytes}"));
            if (steady.Count == 0) throw new InvalidOperationException("no frame of steady play");
            return new BenchResult(steady.Median, steady.P99, steady.BytesPerFrame);
        }
    }
}

using System.Diagnostics;
using System.Globalization;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.UI.Screens;

namespace Prismfall.Bench;

/// <summary>
/// The map's trips and the level's zooms as a player goes through them, over and over from a later launch's result
/// screen: the whole map opened by the result screen's map button and left alone for two seconds, closed again, Play
/// zooming the level out of its star, a lost level's result, its map button pulling the picture back into the star.
/// Whole headless frames from each step's asking until touches are back on; the first round is left out (its
/// templates, pools and buffers are made then).
/// </summary>
/// <remarks>
/// Prints a <c>map-trips-step</c> line per step, then the case's line over the map's three steps (open, idle,
/// close), which load no level: the other three make one (Play starts it, a loss loads the result screen, the
/// replay makes the level anew, its step lasting until the new picture is whole), so theirs are a level's start and
/// are told apart. With PRISMFALL_BENCH_ALLOCATIONS
/// set, the pools that made copies since the last measured step are told (of one step with PRISMFALL_BENCH_STEP).
/// </remarks>
public static class MapTripsBench
{
    public const int Rounds = 6;
    /// <summary>The map shown and left alone this long each round: the map screen's idle frames.</summary>
    public const int MapIdleFrames = 120;

    private static readonly string[] Steps = ["map-open", "map-idle", "map-close", "zoom-in", "lose", "replay-out"];

    [BenchCase("map-trips")]
    private static BenchResult Trips()
    {
        return BenchWorlds.InFreshDataFolder(() =>
        {
            using var host = new HeadlessHost();
            // A later launch on the first constellation's second star, nothing offered: the result screen opens first.
            Prefs.SetInt(Prismfall.Economy.StatisticsManager.SessionsCountKey, 4);
            BenchWorlds.ClaimTodaysGift();
            Prefs.SetInt(ProgressManager.LastPlayedLevelIndexKey, 1);
            GameEntry.Boot(host.World);
            sampler = AllocationSampler.StartIfAsked();
            sampledStep = Environment.GetEnvironmentVariable("PRISMFALL_BENCH_STEP");
            try
            {
                var scenes = CustomSceneManager.Instance;
                bool Touches() => InputSystem.Current.TouchesEnabled;
                ResultScreen? Result() => scenes.LoadedScreen<ResultScreen>(ScreenType.ResultScreen);
                bool OnResult() => scenes.IsScreenExist(ScreenType.ResultScreen) && !scenes.IsScreenExist(ScreenType.GameScreen)
                                   && !scenes.IsScreenExist(ScreenType.MapScreen) && Result() is { GameObject.ActiveInHierarchy: true } && Touches();
                if (!host.StepUntil(OnResult, 900)) throw new InvalidOperationException("the result screen never opened");
                Pause(host, 60);
                var level = LevelsManager.Instance.ActiveLevel!;
                LevelMeshHandler Handler() => (LevelMeshHandler)level.LevelContentHandler!;

                var samples = Steps.ToDictionary(s => s, _ => new FrameSamples());
                for (int round = 0; round <= Rounds; round++)
                {
                    var into = round == 0 ? null : samples;
                    Run(host, into, "map-open", () => Handler().ShowGlobalMap(), () => scenes.IsScreenExist(ScreenType.MapScreen) && Touches());
                    Run(host, into, "map-idle", () => { }, null);
                    Run(host, into, "map-close", () => Handler().HideGlobalMap(), OnResult);
                    Pause(host, 30);
                    Run(host, into, "zoom-in", () => Result()!.EnterInGameScene(),
                        () => level is { IsLevelActive: true, IsLevelEnded: false } && Touches() && Handler().MeshDeformation is { IsMeshVisible: true });
                    Pause(host, 60);
                    var lost = Handler();
                    Run(host, into, "lose", () => lost.LoseLevel(), OnResult);
                    Pause(host, 30);
                    // Until the new level is whole: its picture is made over the frames the result screen comes back in.
                    Run(host, into, "replay-out", () => Handler().RunReplayTransition(),
                        () => level.LevelContentHandler != lost && OnResult() && Handler().MeshDeformation is { IsBuilt: true });
                    Pause(host, 30);
                    // The effect pools begin to fill at the first catapult: the measured rounds come after.
                    if (round == 0 && !host.StepUntil(() => Prismfall.Fx.ParticleSystemManager.InstanceIfExist is not { IsPrefilled: false }, 3600))
                        throw new InvalidOperationException("the effect pools were never filled");
                }

                var inv = CultureInfo.InvariantCulture;
                var trips = new FrameSamples();
                foreach (var step in Steps)
                {
                    var s = samples[step];
                    Console.WriteLine(string.Create(inv,
                        $"bench map-trips-step step={step} frames={s.Count} median_ms={s.Median:F4} p99_ms={s.P99:F4} max_ms={s.Max:F3} alloc_bytes_per_frame={s.BytesPerFrame:F0} max_frame_bytes={s.MaxBytes}"));
                    if (step.StartsWith("map-", StringComparison.Ordinal)) trips.AddAll(s);
                }
                return new BenchResult(trips.Median, trips.P99, trips.BytesPerFrame);
            }
            finally
            {
                sampler?.Report();
                sampler?.Dispose();
                sampler = null;
                GameEntry.Quit();
            }
        });
    }

    private static AllocationSampler? sampler;
    private static string? sampledStep;

    private static readonly Dictionary<ObjectPool, int> poolsMade = new();

    // With the allocation samples asked for, the pools that made copies since the last sampled step.
    private static void TellPools(string step)
    {
        if (PoolManager.InstanceIfExist is not { } manager) return;
        var grew = new List<string>();
        foreach (var pool in manager.pools)
        {
            if (pool.IsNull()) continue;
            if (poolsMade.TryGetValue(pool, out int was) && pool.MadeCount > was) grew.Add($"{pool.prefab?.Name ?? pool.Name} +{pool.MadeCount - was} ({pool.MadeCount} made, {pool.GetObjectsCount()} parked)");
            poolsMade[pool] = pool.MadeCount;
        }
        if (grew.Count > 0) Console.Error.WriteLine($"pools grew by {step}: {string.Join(", ", grew)}");
    }

    // Frames between the steps: not measured (nor in the allocation samples).
    private static void Pause(HeadlessHost host, int frames) => host.Step(frames);

    // Asks for the step, then steps until it is over (or, with no end, for the map's idle frames), each frame timed.
    private static void Run(HeadlessHost host, Dictionary<string, FrameSamples>? into, string step, Action ask, Func<bool>? over)
    {
        var samples = into?[step];
        // With the allocation samples asked for, only the measured frames count (of one step with PRISMFALL_BENCH_STEP).
        bool sampled = samples is not null && (string.IsNullOrEmpty(sampledStep) || sampledStep == step);
        var from = DateTime.UtcNow;
        ask();
        for (int frame = 0; over is null ? frame < MapIdleFrames : !over(); frame++)
        {
            if (frame > 1800) throw new InvalidOperationException($"the step '{step}' never ended");
            long bytes = GC.GetAllocatedBytesForCurrentThread();
            long t0 = Stopwatch.GetTimestamp();
            host.Step();
            samples?.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds, GC.GetAllocatedBytesForCurrentThread() - bytes);
        }
        if (!sampled || sampler is null) return;
        sampler.Keep(from, DateTime.UtcNow);
        TellPools(step);
    }
}

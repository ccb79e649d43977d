using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Common;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bench;

public static partial class BenchCases
{
    private static readonly Dictionary<int, BenchResult> flights = new();

    /// <summary>
    /// Twenty bombs in play at once on the real level object: green bombs launched from the catapult's place into an
    /// 800 by 800 picture of 5,000 triangles, braking inside it, resting and going off through the explosion queue
    /// (explosions damage the level's own picture, not this one, so the load stays even). Whole frames are timed; a new
    /// bomb is taken from its pool whenever fewer than twenty are live (about one every few frames).
    /// </summary>
    [BenchCase("bombs-flight")]
    private static BenchResult BombsInFlight() => Flight(20);

    /// <summary>The same with five bombs.</summary>
    [BenchCase("bombs-flight-5")]
    private static BenchResult BombsInFlight5() => Flight(5);

    /// <summary>The same with forty bombs; its ratio is its median over twenty's (measured first when not yet).</summary>
    [BenchCase("bombs-flight-40")]
    private static BenchResult BombsInFlight40()
    {
        var forty = Flight(40);
        var twenty = flights.TryGetValue(20, out var t) ? t : Flight(20);
        return forty with { Ratio = forty.MedianMs / twenty.MedianMs };
    }

    // Copies made and parked at once, as the game's fill ahead makes them over frames (their particle storage too).
    private static void FillPoolsAhead(float headroom)
    {
        var systems = new List<Prismfall.Engine.Particles.ParticleSystem>();
        foreach (var pool in PoolManager.Instance.pools)
        {
            if (pool.IsNull() || pool.MadeCount == 0) continue;
            int target = (int)MathF.Ceiling(pool.MadeCount * headroom);
            while (pool.MadeCount < target && pool.CreateNewObject() is { } copy)
            {
                copy.GetComponentsInChildren(systems, includeInactive: true);
                foreach (var ps in systems) ps.Prepare();
                systems.Clear();
                pool.Push(copy);
            }
        }
    }

    // The first level with its queue's bombs green, the bombs the crowd flies, so the level plans for what they leave.
    private static Level StartGreenLevel()
    {
        LevelSettings? settings = null;
        LevelBombPool? queue = null;
        try
        {
            return BenchWorlds.StartLevel(() =>
            {
                settings = Resources.Load<LevelSettings>("Levels/Level_01")!;
                queue = settings.bombPool;
                var green = new LevelBombPool { firstBombType = BombType.Green };
                foreach (var info in queue!.bombsInfo) green.bombsInfo.Add(new BombInfo(BombType.Green, info.count, info.comeInPlacement));
                settings.bombPool = green;
                return settings;
            });
        }
        // The settings are the loaded level's own, kept for the process.
        finally { if (settings is not null) settings.bombPool = queue; }
    }

    private static BenchResult Flight(int bombs)
    {
        var result = BenchWorlds.InFreshDataFolder(() =>
        {
            using var host = new HeadlessHost();
            var level = StartGreenLevel();
            var controllers = level.Controllers!;
            // The level makes its chain visuals ahead from its catapult's first load; this level has no catapult.
            while (level.MakeChainsAheadStep()) { }
            Level.OnAllActiveBombsStopped += (bomb, _) => controllers.explosions.AddBombToExplosionQueue(bomb, 0f);

            var mesh = FieldTemplates.CreateMeshDeformation(null)!;
            mesh.Initialize(PictureMeshAsset.CreateGrid(50, 50, 16f), 1f, new Vector2(0.5f, 0.64f),
                new Bounds(Vector3.Zero, new Vector3(BombWorldScale.FieldWidth, BombWorldScale.FieldHeight, 0f)));

            var random = new Random(7);
            var physics = host.World.GetSystem<PhysicsSystem>();
            const int Warmup = 1500, Frames = 900, FillAheadAt = 1200;
            int frame = 0;
            long aetherBefore = 0;
            using var split = new FrameSplit(host.World, Frames);
            void Frame()
            {
                if (frame++ == Warmup)
                {
                    aetherBefore = physics.AetherAllocatedBytes;
                    split.Recording = true;
                }
                while (controllers.stoppedBomb.ActiveBombs.Count < bombs)
                {
                    var bomb = ContentManager.Instance.CreateBomb(BombType.Green, new Vector3(random.Next(-300, 300), -650f, 0f),
                        Quaternion.Identity, level.Transform, BombComeInPlacement.Pool, level)!;
                    float a = (70f + (float)random.NextDouble() * 40f) * MathF.PI / 180f;
                    bomb.Shot(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 1600f);
                }
                host.Step();
            }
            // The game fills its effect pools ahead from its first catapult's show; here the fill starts with the level.
            var effects = Prismfall.Fx.ParticleSystemManager.Instance;
            if (!effects.IsPrefillBegun) effects.RestartPrefill();
            // Steady flight: effect pools grow to the peak of overlapping explosions, and that peak keeps rising for the
            // first twenty-odd seconds of play; warm up past it. The game fills its pools ahead to what a busy level has
            // out at once; this many bombs at once is more than a level holds, so most of the way through the warm-up
            // the bench fills each pool ahead as the game's fill would for its count: a quarter above the peak so far.
            for (int i = 0; i < FillAheadAt; i++) Frame();
            if (!effects.IsPrefilled) throw new InvalidOperationException("the effect pools were not filled within the warm-up");
            FillPoolsAhead(1.25f);
            var measured = FrameTimer.Measure(Frame, warmup: Warmup - FillAheadAt, frames: Frames);
            if (controllers.stoppedBomb.ActiveBombs.Count == 0) throw new InvalidOperationException("no bombs in play");
            // The goal counts our own bytes: the physics library's continuous collision makes its own inputs each step.
            double aether = (physics.AetherAllocatedBytes - aetherBefore) / (double)Frames;
            string name = bombs == 20 ? "bombs-flight" : $"bombs-flight-{bombs}";
            Console.WriteLine(string.Create(System.Globalization.CultureInfo.InvariantCulture,
                $"bench {name}-detail bombs={bombs} own_alloc_bytes_per_frame={measured.AllocBytesPerFrame - aether:F0} aether_alloc_bytes_per_frame={aether:F0}"));
            split.Report(name);
            return measured;
        });
        flights[bombs] = result;
        return result;
    }
}

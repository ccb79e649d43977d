using System.Diagnostics;
using System.Runtime.CompilerServices;
using Prismfall.App;
using Prismfall.Engine;
using Prismfall.Field;
using Prismfall.Framework.Assets;
using Prismfall.Map;

namespace Prismfall.Bench;

public static class TransitionBench
{
    private const string GridPath = "Meshes/BenchGrid5000";
    private const int Warmup = 2000, Frames = 2400;

    /// <summary>
    /// A level of the first constellation with a 5,000-triangle picture and the map's star fields, its picture going
    /// back into its star and zooming out of it again, one play after the other without a pause: whole headless
    /// frames. The bytes per frame leave out the frames that start a play (a play's objects are made then); what those
    /// allocate goes to stderr.
    /// </summary>
    [BenchCase("transition")]
    private static BenchResult Zooms()
    {
        return BenchWorlds.InFreshDataFolder(() =>
        {
            using var host = new HeadlessHost();
            // The picture's own loader is put in by its first use; the bench's grid is served in front of it.
            RuntimeHelpers.RunClassConstructor(typeof(MeshDeformation).TypeHandle);
            var grid = PictureMeshAsset.CreateGrid(50, 50, 18f);
            Resources.RegisterLoader<PictureMeshAsset>(path => path == GridPath ? grid : PictureMeshAsset.Load(path));
            try
            {
                return Measure(host);
            }
            finally
            {
                PictureMeshAsset.RegisterLoader();
            }
        });
    }

    private static BenchResult Measure(HeadlessHost host)
    {
        var level = BenchWorlds.StartLevel(Settings, () =>
        {
            Prismfall.Fx.FxContent.Register();
            Prismfall.Content.MapContent.Register();
            ContentManager.Instance.globalMapPrefab = Resources.Load<GameObject>(Prismfall.Content.AppContent.GlobalMapPath)?.GetComponent<GlobalMap>();
            _ = CameraManager.Instance;
        });
        var handler = (LevelMeshHandler)level.LevelContentHandler!;
        var mesh = handler.MeshDeformation ?? throw new InvalidOperationException("no picture");
        var map = level.GlobalMap ?? throw new InvalidOperationException("no map");
        if (map.CurrentObject is not Constellation) throw new InvalidOperationException("no constellation is current");
        if (map.FrontEffectHandler is null || map.MiddleEffectHandler is null) throw new InvalidOperationException("the map has no star fields");
        if (mesh.CurrenteMeshTriangles.Count != 5000) throw new InvalidOperationException($"the picture has {mesh.CurrenteMeshTriangles.Count} triangles");
        if (!host.StepUntil(() => CameraManager.Instance.EnabledTouches && mesh.IsMeshVisible, 900)) throw new InvalidOperationException("the level never came in");

        TransitionBase? playing = null;
        bool entering = false;
        int plays = 0;
        bool Next()
        {
            if (playing is { IsFinished: false }) return false;
            playing = entering ? new MeshTransition() : new ConstellationTransition();
            entering = !entering;
            playing.Initialize(null);
            playing.Play();
            plays++;
            return true;
        }
        // Every pool, follower and buffer reaches its size over the first plays.
        for (int i = 0; i < Warmup; i++)
        {
            Next();
            host.Step();
        }
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var times = new double[Frames];
        long between = 0, atStarts = 0;
        int starts = 0, firstPlay = plays;
        using var sampler = AllocationSampler.StartIfAsked();
        for (int i = 0; i < Frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            long a0 = GC.GetAllocatedBytesForCurrentThread();
            var from = DateTime.UtcNow;
            bool start = Next();
            host.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - a0;
            times[i] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            if (start)
            {
                starts++;
                atStarts += bytes;
            }
            else
            {
                between += bytes;
                sampler?.Keep(from, DateTime.UtcNow);
            }
        }
        sampler?.Report();
        Console.Error.WriteLine($"transition: {plays - firstPlay} plays measured, {atStarts / Math.Max(1, starts)} B at each play's start, {between} B in the {Frames - starts} frames between");
        Array.Sort(times);
        return new BenchResult(times[Frames / 2], times[(int)Math.Ceiling(Frames * 0.99) - 1], between / (double)(Frames - starts));
    }

    // The first level's field and bombs with the bench's grid as its picture.
    private static LevelSettings? Settings()
    {
        var first = Resources.Load<LevelSettings>("Levels/Level_01");
        if (first is null) return null;
        return new LevelSettings
        {
            levelFieldRelativePosition = first.levelFieldRelativePosition,
            meshAssetLinkWrapper = new AssetLinkWrapper(new AssetLink("content/Resources/" + GridPath + ".bytes")),
            meshScale = 1f,
            backgroundType = first.backgroundType,
            bombPool = first.bombPool,
            bombPoolForRandomLibrary = first.bombPoolForRandomLibrary,
        };
    }
}

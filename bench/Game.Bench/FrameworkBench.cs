using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Framework.Json;

namespace Prismfall.Bench;

public static class FrameworkBench
{
    /// <summary>2,000 running tasks (repeating ones of mixed intervals, scaled and unscaled, some paused) ticked each frame.</summary>
    [BenchCase("framework-scheduler")]
    private static BenchResult SchedulerTick()
    {
        using var host = new HeadlessHost();
        var scheduler = Scheduler.Instance;
        // One owner per task: a target and callback pair names one repeating task.
        var owners = new object[2000];
        for (int i = 0; i < owners.Length; i++) owners[i] = new object();
        int fired = 0;
        Action tick = () => fired++;
        for (int i = 0; i < owners.Length; i++)
            scheduler.ScheduleMethod(owners[i], tick, 0.01f * (i % 13), i % 3 == 0);
        for (int i = 0; i < owners.Length; i += 50) scheduler.PauseAllMethodForTarget(owners[i]);
        host.Step();
        var result = FrameTimer.Measure(host.Step);
        if (fired < 100_000) throw new InvalidOperationException("the scheduler did not tick: " + fired);
        return result;
    }

    public class Level
    {
        public int index;
        public string name = "";
        public List<float> weights = new();
        public Dictionary<string, int> counts = new();
        public int[] order = Array.Empty<int>();
    }

    /// <summary>Reading and writing a list of 200 level-like records (about 40 KB of JSON) once a "frame".</summary>
    [BenchCase("framework-json")]
    private static BenchResult JsonRoundTrip()
    {
        var levels = new List<Level>();
        for (int i = 0; i < 200; i++)
            levels.Add(new Level
            {
                index = i,
                name = "Level_" + i,
                weights = new List<float> { 0.1f * i, 2.5f, 1e-3f },
                counts = new Dictionary<string, int> { ["red"] = i, ["blue"] = 2 * i },
                order = new[] { 1, 2, 3, 4, 5 },
            });
        var text = JsonConvert.SerializeObject(levels)!;
        return FrameTimer.Measure(() =>
        {
            var back = JsonConvert.DeserializeObject<List<Level>>(text);
            if (back is null || back.Count != 200) throw new InvalidOperationException("round trip failed");
            JsonConvert.SerializeObject(back);
        }, warmup: 150, frames: 300);
    }
}

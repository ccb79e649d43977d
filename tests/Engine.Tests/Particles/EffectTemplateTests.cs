/*
 * Tests particle effects that are read from JSON files into template objects: loading by name,
 * building, copying into the scene, reading ahead, and refusing bad input with an error line.
 * InContent gives a test its own content folder for the length of a callback and collects the
 * errors logged meanwhile. The later tests skip the files and feed short JSON forms of curves,
 * gradients and bursts straight to the serializer with the particle options.
 */
using System.Text.Json;
using Prismfall.Engine;

namespace Prismfall.Engine.Tests.Particles;

public sealed class EffectTemplateTests : IDisposable
{
    private readonly HeadlessHost host = new();

    /// <summary>
    /// Refused effects log errors on purpose; these stay off the console and still reach
    /// MessageLogged listeners.
    /// </summary>
    public EffectTemplateTests() => Log.WriteToConsole = false;

    public void Dispose() => host.Dispose();

    [Fact]
    public void AnEffectFileLoadsByNameIntoATemplateTreeThatPlaysAndEnds()
    {
        var template = EffectTemplates.Load("FxBombStandartExplosion");
        Assert.NotNull(template);
        Assert.True(template!.IsTemplate);
        var flash = template.Transform.Find("Flash");
        Assert.NotNull(flash);
        Assert.NotNull(flash!.Find("Sparks"));
        Assert.Equal(4, template.GetComponentsInChildren<ParticleSystem>(true).Length);
        // The resource path gives the very template already loaded, not a second build.
        Assert.Same(template, Resources.Load<GameObject>("Effects/FxBombStandartExplosion"));

        var live = EngineObject.Instantiate(template);
        var root = live.GetComponentInChildren<ParticleSystem>()!;
        host.Step(2);
        Assert.True(root.IsAlive());
        Assert.True(live.GetComponentsInChildren<ParticleSystem>()[1].ParticleCount >= 40);
        host.StepSeconds(2f);
        Assert.False(root.IsAlive());
    }

    [Fact]
    public void TheRootHookRunsOnEveryBuiltTemplateAndAFaultyHookStillGivesTheTemplate()
    {
        var roots = new List<string>();
        // The hook is static, so the finally clears it, or it would throw in later builds too. Its
        // exception must not keep Build from returning the template.
        EffectTemplates.RootBuilt = root => { roots.Add(root.Name); throw new InvalidOperationException("hook fault"); };
        try
        {
            var template = EffectTemplates.Build("Made", new EffectFile { Systems = { new EffectSystemEntry { Name = "Only" } } });
            Assert.Equal(["Made"], roots);
            Assert.NotNull(template.Transform.Find("Only"));
        }
        finally { EffectTemplates.RootBuilt = null; }
    }

    [Fact]
    public void EverySampleEffectIsRegisteredAndLoopingOnesKeepGoing()
    {
        Assert.True(EffectTemplates.RegisterAll() >= 2);
        var trail = EngineObject.Instantiate(Resources.Load<GameObject>("Effects/FxTrailStandartBomb")!);
        var ps = trail.GetComponentInChildren<ParticleSystem>()!;
        // 120 frames at 8 units move the trail 960 units. The count at the end must show both that
        // new particles keep coming (20 or more) and that old ones go (120 at most).
        for (int i = 0; i < 120; i++)
        {
            trail.Transform.Position += new System.Numerics.Vector3(8f, 0f, 0f);
            host.Step();
        }
        Assert.True(ps.IsEmitting);
        Assert.InRange(ps.ParticleCount, 20, 120);
    }

    /// <summary>
    /// Well-formed JSON whose StartSize is a word, so the refusal comes from reading the value
    /// rather than from the syntax.
    /// </summary>
    private const string BrokenEffect = "{ \"systems\": [ { \"main\": { \"StartSize\": \"big\" } } ] }";

    // A content folder of its own with these effect files; the error lines logged meanwhile.
    private static List<string> InContent(Dictionary<string, string> files, Action<string> run, List<string>? errors = null)
    {
        // The content root is static: it is saved here and put back in the finally even when run
        // throws.
        string old = ContentPaths.Root;
        string dir = Path.Combine(Path.GetTempPath(), "pf-fx-" + Guid.NewGuid().ToString("N"));
        string effects = Path.Combine(dir, "Resources", "Effects");
        Directory.CreateDirectory(effects);
        foreach (var (name, json) in files) File.WriteAllText(Path.Combine(effects, name + ".json"), json);
        // A caller that passes its own list can look at the errors while run is still going.
        errors ??= new List<string>();
        void Listen(LogLevel l, string m) { if (l == LogLevel.Error) errors.Add(m); }
        Log.MessageLogged += Listen;
        try
        {
            ContentPaths.Root = dir;
            run(effects);
        }
        finally
        {
            // Listening stops and the root goes back before the folder is deleted, so the root is
            // not left pointing at a folder that is gone.
            Log.MessageLogged -= Listen;
            ContentPaths.Root = old;
            Directory.Delete(dir, true);
        }
        return errors;
    }

    [Fact]
    public void MissingMalformedOrEscapingEffectsGiveNothingAndSayWhy()
    {
        var errors = InContent(new() { ["Broken"] = BrokenEffect }, _ =>
        {
            Assert.Null(EffectTemplates.Load("Broken"));
            Assert.Null(EffectTemplates.Load("Nowhere"));
            // A name may not climb out of the folder; this gets its own error and not the one for
            // a missing file.
            Assert.Null(EffectTemplates.Load("../../etc/passwd"));
        });
        Assert.Contains(errors, e => e.Contains("Broken") && e.Contains("malformed"));
        Assert.Contains(errors, e => e.Contains("Nowhere") && e.Contains("not found"));
        Assert.Contains(errors, e => e.Contains("leaves the content folder"));
    }

    [Fact]
    public void EffectsReadAheadOnAWorkerBuildFromWhatWasReadAndABrokenOneIsStillRefusedAtLoad()
    {
        int errorsBeforeLoad = -1;
        var errors = new List<string>();
        InContent(new() { ["Ahead"] = "{ \"systems\": [ { \"name\": \"AsRead\" } ] }", ["Broken"] = BrokenEffect }, effects =>
        {
            EffectTemplates.ReadAhead(["Ahead", "Broken", "Nowhere"]);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // A name counts as read ahead even when its file is broken or missing, so the loop can
            // end for these three. The time limit turns a stuck worker into a failure instead of a
            // hang.
            while (!(EffectTemplates.IsReadAhead("Ahead") && EffectTemplates.IsReadAhead("Broken") && EffectTemplates.IsReadAhead("Nowhere")))
            {
                Assert.True(waited.Elapsed < TimeSpan.FromSeconds(30), "the worker never finished");
                Thread.Sleep(5);
            }
            // Taken before Load: the worker's failed reads must stay silent until Load reports
            // them.
            errorsBeforeLoad = errors.Count;
            // Changed after it was read: the template is what the worker read, so the main thread read nothing.
            File.WriteAllText(Path.Combine(effects, "Ahead.json"), "{ \"systems\": [ { \"name\": \"ReadAgain\" } ] }");
            Assert.NotNull(EffectTemplates.Load("Ahead")!.Transform.Find("AsRead"));
            Assert.Null(EffectTemplates.Load("Broken"));
            Assert.Null(EffectTemplates.Load("Nowhere"));
        }, errors);
        Assert.Equal(0, errorsBeforeLoad);
        Assert.Contains(errors, e => e.Contains("Broken") && e.Contains("malformed"));
        Assert.Contains(errors, e => e.Contains("Nowhere") && e.Contains("not found"));
    }

    [Theory]
    [InlineData("3", MinMaxCurveMode.Constant, 3f, 3f)]
    [InlineData("[1, 4]", MinMaxCurveMode.TwoConstants, 1f, 4f)]
    [InlineData("{\"min\": 2, \"max\": 5}", MinMaxCurveMode.TwoConstants, 2f, 5f)]
    [InlineData("{\"curve\": [[0, 0], [1, 10]], \"multiplier\": 2}", MinMaxCurveMode.Curve, 0f, 20f)]
    [InlineData("{\"min\": [[0, 1]], \"max\": [[0, 3]]}", MinMaxCurveMode.TwoCurves, 1f, 3f)]
    public void ValuesReadFromTheirShortForms(string json, MinMaxCurveMode mode, float atStartLow, float atEndHigh)
    {
        var c = JsonSerializer.Deserialize<MinMaxCurve>(json, ParticleJson.Options);
        Assert.Equal(mode, c.Mode);
        // Evaluate takes the time and then a blend between low and high: (0, 0) is the low value
        // at the start, (1, 1) the high one at the end. The curve row gives 10 * 2 = 20.
        Assert.Equal(atStartLow, c.Evaluate(0f, 0f), 4);
        Assert.Equal(atEndHigh, c.Evaluate(1f, 1f), 4);
        // Written back and read again it is the same value.
        var again = JsonSerializer.Deserialize<MinMaxCurve>(JsonSerializer.Serialize(c, ParticleJson.Options), ParticleJson.Options);
        Assert.Equal(c.Evaluate(0.5f, 0.5f), again.Evaluate(0.5f, 0.5f), 4);
    }

    [Theory]
    [InlineData("[[0, 0], [0.5, 1], [1, 0]]", 0.25f, 0.5f)]   // straight lines between plain keys
    [InlineData("[[1, 0], [0, 4]]", 0.75f, 1f)]               // keys sorted by time
    [InlineData("[[0, 0, 0, 0], [1, 1, 0, 0]]", 0.5f, 0.5f)]  // flat tangents: an S, symmetric at the middle
    [InlineData("[[0, 0, 0, 0], [1, 1, 0, 0]]", 0.25f, 0.15625f)]
    public void CurveKeysReadAsLinesUnlessTangentsAreGiven(string keys, float at, float expected)
    {
        var c = JsonSerializer.Deserialize<MinMaxCurve>("{\"curve\": " + keys + "}", ParticleJson.Options);
        // Worked rows: the unsorted keys give 4 - 4 * 0.75 = 1. Flat tangents at 0.25 give 3 *
        // 0.0625 - 2 * 0.015625 = 0.15625, where a straight line would give 0.25.
        Assert.Equal(expected, c.Evaluate(at, 0f), 4);
    }

    [Theory]
    [InlineData("\"#FF000080\"", MinMaxGradientMode.Color)]
    [InlineData("[1, 0, 0, 0.5]", MinMaxGradientMode.Color)]
    [InlineData("[\"#FF000080\", \"#FF000080\"]", MinMaxGradientMode.TwoColors)]
    [InlineData("{\"gradient\": [[0, \"#FF000080\"], [1, \"#00FF00FF\"]]}", MinMaxGradientMode.Gradient)]
    [InlineData("{\"random\": [[0, \"#FF000080\"], [1, \"#FF000080\"]]}", MinMaxGradientMode.RandomColor)]
    public void ColoursReadFromTheirShortForms(string json, MinMaxGradientMode mode)
    {
        var g = JsonSerializer.Deserialize<MinMaxGradient>(json, ParticleJson.Options);
        Assert.Equal(mode, g.Mode);
        var c = g.Evaluate(0f, 0f);
        Assert.Equal(1f, c.R, 3);
        // Hex 80 is 128 / 255 = 0.502 and the array form gives 0.5; two decimals let both pass.
        Assert.Equal(0.502f, c.A, 2);
    }

    [Fact]
    public void BurstsMissingFieldsKeepUsefulDefaults()
    {
        var e = JsonSerializer.Deserialize<EmissionModule>("{\"Bursts\": [{\"Time\": 0.5, \"Count\": 12}]}", ParticleJson.Options)!;
        var b = Assert.Single(e.Bursts);
        // The JSON leaves out probability and cycles, and they read as 1 rather than as zero; the
        // bare 12 becomes a constant curve.
        Assert.Equal(1f, b.Probability);
        Assert.Equal(1, b.Cycles);
        Assert.Equal(12f, b.Count.Constant);
    }
}

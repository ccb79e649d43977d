/*
 * Holds the authored effect content to what the game asks of it: each catalogued effect loads,
 * shows particles, ends and returns to its pool, and the star settings name only effects that
 * exist. The last tests run the content builder's Effects.Build on small faulty tables and on the
 * real one, to check its refusals and that its output is repeatable. Names feeds the catalogue to
 * the play test, one case per effect.
 */
using System.Numerics;
using Prismfall.ContentBuilder;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Fx;

public sealed class EffectContentTests : IDisposable
{
    private readonly FxWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Distinct keeps a name listed twice from becoming two identical cases.
    /// </summary>
    public static TheoryData<string> Names()
    {
        var data = new TheoryData<string>();
        foreach (var name in ParticleSystemKeys.All.Distinct()) data.Add(name);
        return data;
    }

    // A constant left out of the list would be an effect no test plays and no demo shows.
    [Fact]
    public void TheCatalogueListsEveryNamedEffect()
    {
        // IsLiteral picks the const fields, leaving out static readonly ones, so a name has to be
        // a constant to be counted here.
        var constants = typeof(ParticleSystemKeys).GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(f => f.IsLiteral && f.FieldType == typeof(string)).Select(f => (string)f.GetRawConstantValue()!).ToHashSet();
        // Both sides are sorted ordinally, so the order of declaration is free, while a name
        // missing on either side fails.
        Assert.Equal(constants.Order(StringComparer.Ordinal), ParticleSystemKeys.All.Distinct().Order(StringComparer.Ordinal));
    }

    [Theory]
    [MemberData(nameof(Names))]
    public void EveryNamedEffectLoadsPlaysEndsAndGoesBackToItsPool(string name)
    {
        Assert.True(w.Effects.HasSystem(name));
        // Created and given back unplayed, so that the pool holds one parked copy. The loans below
        // must then hand out this same object, which is why info can be read once and kept.
        var effect = w.Effects.CreateSystem(name, false, new Vector3(0f, 100f, 0f), Quaternion.Identity, null, TransformMode.World, false);
        Assert.NotNull(effect);
        Assert.NotEmpty(effect!.ParticleSystems);
        bool loops = effect.ParticleSystems.Any(p => p.Main.Loop);
        ParticleSystemPoolHelper.ReturnToPool(effect);
        var info = effect.GetComponent<PoolableObjectInfo>()!;

        if (loops)
        {
            // A looping effect plays until its owner stops it, then dies out and is given back.
            var live = w.Effects.CreateSystem(name, true, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
            Assert.Same(effect, live);
            live.Play(true, true);
            // Sixty steps is the limit for a first particle to show; an effect that runs but emits
            // nothing fails here by name.
            Assert.True(w.Host.StepUntil(() => live.ParticleSystems.Any(p => p.ParticleCount > 0), 60), $"{name} shows nothing");
            w.Host.StepSeconds(2f);
            Assert.True(live.IsPlaying);
            Assert.False(info.inPool);
            // Stop ends the emission, but particles already out live on, so the effect has to be
            // waited for before it is returned by hand.
            live.Stop();
            Assert.True(w.Host.StepUntil(() => !live.IsAlive, 60 * 8), $"{name} did not die out");
            ParticleSystemPoolHelper.ReturnToPool(live);
        }
        else
        {
            var once = w.Effects.PlaySystemOnce(name, Vector3.Zero, Quaternion.Identity)!;
            Assert.Same(effect, once);
            Assert.True(w.Host.StepUntil(() => once.ParticleSystems.Any(p => p.ParticleCount > 0), 60), $"{name} shows nothing");
            // A one-shot is not returned by the test: it has 480 steps to finish and find its own
            // way back.
            Assert.True(w.Host.StepUntil(() => info.inPool, 60 * 8), $"{name} was not back in its pool");
        }
        Assert.True(info.inPool);
        Assert.False(effect.IsAlive);
        Assert.False(effect.GameObject.ActiveSelf);
    }

    /// <summary>
    /// Shape the settings JSON is read into, with the two arrays these tests use, empty rather than
    /// null at the start.
    /// </summary>
    private sealed class ConstellationEffects
    {
        public string[] incompletedStarEffects = [];
        public EffectData[] effectsData = [];
    }

    [Fact]
    public void EveryStarLookNamesEffectsThatExist()
    {
        var authored = Resources.LoadJson<ConstellationEffects>("Settings/ConstellationVisualSettings")!;
        var types = Enum.GetValues<EffectType>().Where(t => t != EffectType.None).ToList();
        // The rows must match the enum in number and in order: a type left out, doubled or out of
        // place fails.
        Assert.Equal(types, authored.effectsData.Select(d => d.type));
        foreach (var name in authored.effectsData.SelectMany(d => new[] { d.completedStarEffect, d.starAppearAfterMeshBrokeEffect }).Concat(authored.incompletedStarEffects))
            Assert.True(w.Effects.HasSystem(name), name);
    }

    [Fact]
    public void EveryStarAWonPictureLightsHasACopyAheadForThePictureAndOneForTheMapsStar()
    {
        // Both play at once in the finale: with one copy made ahead the second was cloned in the middle of it.
        var authored = Resources.LoadJson<ConstellationEffects>("Settings/ConstellationVisualSettings")!;
        // One entry has to ask for both copies by itself; two entries of one copy each would not
        // satisfy this.
        foreach (var name in authored.effectsData.Select(d => d.starAppearAfterMeshBrokeEffect).Distinct())
            Assert.True(w.Effects.preInstantiate.Any(e => e.name == name && e.preInstantiateCount >= 2), name);
    }

    /// <summary>
    /// Each table carries one mistake, and the reason is a fragment of the message, so the wording
    /// around it may change freely.
    /// </summary>
    [Theory]
    [InlineData("{ \"effects\": { \"FxA\": { \"look\": \"sparks\" } } }", "unknown look 'sparks'")]
    [InlineData("{ \"effects\": { \"FxA\": { \"look\": \"burst\", \"tint\": \"orange\" } } }", "not a colour")]
    [InlineData("{ \"effects\": { \"FxA\": { \"look\": \"burst\", \"scale\": 0 } } }", "must be positive")]
    [InlineData("{ \"effects\": { \"FxA\": { \"tint\": \"#FFFFFF\" } } }", "names no look")]
    [InlineData("{ \"effects\": [] }", "'effects' must be an object")]
    public void ABadRowOfTheEffectTableIsRefusedWithItsName(string table, string reason)
    {
        var ex = Assert.Throws<SourceException>(() => Effects.Build(table));
        Assert.Contains(reason, ex.Message);
    }

    [Fact]
    public void TheSameTableAlwaysMakesTheSameFiles()
    {
        var table = File.ReadAllText(Path.Combine(ContentPaths.Root, "src", "effects.json"));
        var (a, guids) = Effects.Build(table);
        var b = Effects.Build(table).Files;
        Assert.Equal(a.Select(f => f.RelativePath), b.Select(f => f.RelativePath));
        // The path lists were found equal just above, so both builds have the same number of
        // entries and the index fits both.
        for (int i = 0; i < a.Count; i++) Assert.Equal(a[i].Bytes, b[i].Bytes);
        // One file an effect, and the particle manager's list of them.
        Assert.Equal(guids.Count + 1, a.Count);
    }
}

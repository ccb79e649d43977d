using System.Numerics;
using Prismfall.App;
using Prismfall.Controls;
using Prismfall.Engine;
using Prismfall.Framework;
using Prismfall.Fx;
using Prismfall.Game.Tests.App;

namespace Prismfall.Game.Tests.Playthrough;

/// <summary>What the start leaves for after the first playable frame, through the real start-up.</summary>
[Trait("Category", "Playthrough")]
public sealed class StartDeferralTests : IDisposable
{
    private readonly AppWorld app = new();

    public void Dispose() => app.Dispose();

    [Fact]
    public void TheEffectPoolsFillOnlyOnceTheFirstLevelCanBePlayedAndThenHoldEveryCopyAskedFor()
    {
        // Heard before the manager hears it: what had been filled by the time the first bomb came.
        bool? begunAtFirstBomb = null;
        Action<BombType> firstBomb = _ => begunAtFirstBomb ??= ParticleSystemManager.Instance.IsPrefillBegun;
        Catapult.OnBombAttached += firstBomb;
        try
        {
            GameEntry.Boot(app.World);
            Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel?.Catapult is { State: CatapultState.Ready }, 900),
                "the first bomb never came to the catapult");
        }
        finally { Catapult.OnBombAttached -= firstBomb; }
        var effects = ParticleSystemManager.Instance;
        Assert.False(begunAtFirstBomb);
        Assert.True(effects.IsPrefillBegun);
        Assert.False(effects.IsPrefilled);
        var made = effects.preInstantiate.Where(e => e.preInstantiateCount > 0).ToList();
        Assert.NotEmpty(made);

        Assert.True(app.Host.StepUntil(() => effects.IsPrefilled, 1200), "the pools never finished filling");
        foreach (var entry in made)
        {
            var effect = effects.CreateSystem(entry.name, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true);
            Assert.True(effect is not null, $"no effect named {entry.name}");
            var pool = effect!.GetComponent<PoolableObjectInfo>()!.poolReference!;
            // The one just taken and the rest still parked.
            Assert.True(pool.GetObjectsCount() + 1 >= entry.preInstantiateCount, $"{entry.name}: {pool.GetObjectsCount() + 1} of {entry.preInstantiateCount}");
            ParticleSystemPoolHelper.ReturnToPool(effect);
        }
    }

    [Fact]
    public void TheSoundsAreMadeAheadOnlyOnceTheFirstLevelCanBePlayed()
    {
        bool? begunAtFirstBomb = null;
        Action<BombType> firstBomb = _ => begunAtFirstBomb ??= SoundManager.Instance.IsPreloadBegun;
        Catapult.OnBombAttached += firstBomb;
        try
        {
            GameEntry.Boot(app.World);
            Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel?.Catapult is { State: CatapultState.Ready }, 900),
                "the first bomb never came to the catapult");
        }
        finally { Catapult.OnBombAttached -= firstBomb; }
        var sounds = SoundManager.Instance;
        Assert.False(begunAtFirstBomb);
        Assert.True(app.Host.StepUntil(() => sounds.IsPreloaded, 600), "the sounds were never all made");
        // What was made ahead plays.
        Assert.NotEqual(Guid.Empty, sounds.PlayOneShot(AudioKeys.InGame.CROWN_STAR_APPEAR, 1f));
    }

    [Fact]
    public void TheLevelsBombsAreMadeAheadOnlyOnceTheCatapultHoldsItsFirstBombAndTheNextBombThenComesFromThem()
    {
        GameEntry.Boot(app.World);
        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel?.Catapult is { State: CatapultState.Ready }, 900),
            "the first bomb never came to the catapult");
        var level = LevelsManager.Instance.ActiveLevel!;
        var queued = level.ActualUserBombsInfo.Select(i => i.bombType).ToList();
        var first = queued[0];
        var template = ContentStorage.Instance!.PrefabByType(first)!;
        var pool = PoolManager.Instance.PoolForObject(template);
        // Only the loaded bomb so far: nothing on the way to the first playable frame made copies.
        Assert.Equal(1, pool.MadeCount);
        Assert.False(level.IsMadeAhead);

        app.Host.Step(120);
        int expected = Math.Min(Level.BombsOutAtOnce, level.AvailableBombsCount);
        int count = queued.Count(t => t == first);
        Assert.True(pool.MadeCount >= Math.Min(Level.BombsOutAtOnce, count), $"{first}: {pool.MadeCount} made of {count} queued");
        Assert.True(pool.MadeCount <= Level.BombsOutAtOnce, $"{first}: {pool.MadeCount} made");
        Assert.True(app.Host.StepUntil(() => level.IsMadeAhead, 600), "the level never finished making its bombs ahead");
        // And the trails its bombs' flights leave, which outlast them.
        var storage = ContentStorage.Instance;
        var trail = storage.LoadObjectFromLinkWrapper(storage.LinkWrapperByType(CustomPrefabType.Trail))!;
        Assert.True(PoolManager.Instance.PoolForObject(trail).MadeCount >= Level.TrailsOutAtOnce);
    }

    [Fact]
    public void TheFactorysTemplatesTheFirstFramesDoNotShowAreMadeOnlyWhenALevelFirstAsksForOne()
    {
        GameEntry.Boot(app.World);
        app.Host.Step();
        var factory = ContentManager.Instance;
        var levelTemplates = factory.levelTemplatesWhenAsked!;
        Assert.False(levelTemplates.IsMade);
        Assert.Null(factory.catapultPrefab);
        Assert.False(factory.globalMapWhenAsked!.IsMade);
        Assert.False(factory.boostersWhenAsked!.IsMade);

        Assert.True(app.Host.StepUntil(() => LevelsManager.InstanceIfExist?.ActiveLevel is { IsLevelActive: true }, 900),
            "the first level never started");
        // The level made its own templates (its catapult stands), and it zooms out of its star on the map: the map was
        // made for it.
        Assert.True(levelTemplates.IsMade);
        Assert.NotNull(factory.catapultPrefab);
        Assert.NotNull(LevelsManager.Instance.ActiveLevel!.Catapult);
        Assert.True(factory.globalMapWhenAsked.IsMade);
        Assert.NotNull(LevelsManager.Instance.ActiveLevel!.GlobalMap);
        // The first level has no boosters, walls or areas: nothing made them, and one asked for now still comes.
        Assert.False(factory.boostersWhenAsked.IsMade);
        Assert.False(factory.boxObstaclesWhenAsked!.IsMade);
        var booster = factory.CreateBooster(new BoosterInfo { boosterType = BoosterType.RedBomb, bombsCount = 1 }, null);
        Assert.NotNull(booster);
        Assert.Equal(BoosterType.RedBomb, booster!.BoosterType);
        Assert.NotNull(factory.CreateBombSprite(BombType.Red, Vector3.Zero, Quaternion.Identity, null));
        // The daily gift's pictures wait for the gift screen, which a first launch does not open.
        var gift = Prismfall.Economy.ProposalManager.Instance.DailyGiftConfig;
        Assert.False(gift.rewardSpritesWhenAsked!.IsMade);
        Assert.NotNull(gift.GetRewardSprite(10));
    }
}

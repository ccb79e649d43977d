using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>Chains between resting small bombs, on a level without a picture's rules so bombs can be laid out.</summary>
public sealed class BombChainTests : IDisposable
{
    private readonly BombWorld world;

    public BombChainTests()
    {
        world = new BombWorld(withPicture: false, withRules: false);
        _ = ParticleSystemManager.Instance;
    }

    public void Dispose() => world.Dispose();

    // The bombs rest high on the field, away from the catapult and any border.
    private static readonly Vector3 Spot = new(-200f, 300f, 0f);

    private SimpleBomb Rest(BombType type, Vector3 at)
    {
        var bomb = world.Create(type, at);
        bomb.BombStopped();
        return bomb;
    }

    // Small bombs reach 70, so two of them chain up to 140 apart; a red bomb never chains.
    [Theory]
    [InlineData(BombType.SmallGreen, BombType.SmallViolet, 139f, true)]
    [InlineData(BombType.SmallViolet, BombType.SmallGreen, 139f, true)]
    [InlineData(BombType.StaticSmallGreen, BombType.SmallGreen, 140f, true)]
    [InlineData(BombType.SmallGreen, BombType.SmallViolet, 141f, false)]
    [InlineData(BombType.Red, BombType.SmallGreen, 50f, false)]
    [InlineData(BombType.SmallGreen, BombType.Red, 50f, false)]
    [InlineData(BombType.Violet, BombType.SmallViolet, 50f, false)]
    public void TwoRestingBombsChainWhenBothAreChainTypesWithinTheirReachesInEitherOrder(BombType first, BombType second, float apart, bool chains)
    {
        var a = Rest(first, Spot);
        var b = Rest(second, Spot + new Vector3(apart * 0.6f, apart * 0.8f, 0f));
        Assert.Equal(chains, BombChainsController.IsChainedBombs(a, b));
        Assert.Equal(chains, BombChainsController.IsChainedBombs(b, a));

        Assert.Equal(chains ? 1 : 0, world.Chains.BombsChains.Count);
        Assert.Equal(chains, world.Level.IsBombOnChain(a));
        Assert.Equal(chains, world.Level.IsBombOnChain(b));
        if (chains)
        {
            var chain = world.Chains.BombsChains[0];
            Assert.Same(b, chain.firstBomb); // the bomb whose rest made it
            Assert.Same(a, chain.secondBomb);
        }
    }

    [Fact]
    public void ABombRestingInReachOfTwoPartnersMakesTwoChainsListedUnderEach()
    {
        var left = Rest(BombType.SmallGreen, Spot);
        var right = Rest(BombType.SmallGreen, Spot + new Vector3(240f, 0f, 0f));
        Assert.Empty(world.Chains.BombsChains);

        var middle = Rest(BombType.SmallViolet, Spot + new Vector3(120f, 0f, 0f));
        Assert.Equal(2, world.Chains.BombsChains.Count);
        Assert.Equal(2, world.Chains.CurrentBombsChains[middle].Count);
        Assert.Single(world.Chains.CurrentBombsChains[left]);
        Assert.Single(world.Chains.CurrentBombsChains[right]);

        // Each chain is a line from the new bomb to its partner in the authored colour, a glow along it and a spark of fire on it.
        var settings = DataStorage.Instance.chainSettings!;
        foreach (var chain in world.Chains.BombsChains)
        {
            var line = chain.chainRenderer!.LineRenderer!;
            Assert.Equal(new Vector3(middle.Transform.Position.X, middle.Transform.Position.Y, 5f), line.GetPosition(0));
            Assert.Equal(settings.ChainColor, line.StartColor);
            Assert.NotNull(line.Transform.Find(BombChainsController.LINE_BLUR_OBJECT_NAME)!.GameObject.GetComponent<MeshRenderer>());
            Assert.NotNull(chain.chainRenderer.LineEffect);
        }
    }

    [Fact]
    public void TwoBombsNewInOneRecalculationAreLinkedOnceFromEachSide()
    {
        var a = world.Create(BombType.SmallGreen, Spot);
        var b = world.Create(BombType.SmallGreen, Spot + new Vector3(100f, 0f, 0f));
        world.Chains.RecalculateChains([a, b]);
        Assert.Equal(2, world.Chains.BombsChains.Count);
        Assert.Equal(2, world.Chains.CurrentBombsChains[a].Count);

        world.Chains.RecalculateChains([a, b]);
        Assert.Equal(2, world.Chains.BombsChains.Count);
    }

    [Fact]
    public void AnExplosionTakesItsChainsVisualAndFireAwayWhileTheSurvivorStaysOnTheChain()
    {
        var a = Rest(BombType.SmallGreen, Spot);
        var b = Rest(BombType.SmallGreen, Spot + new Vector3(100f, 0f, 0f));
        var chain = Assert.Single(world.Chains.BombsChains);
        var line = chain.chainRenderer!.LineRenderer!;
        var fire = chain.chainRenderer.LineEffect!;
        world.StepSeconds(0.8f); // the line and glow have faded in, the fire runs

        world.Explosions.AddBombToExplosionQueue(b, 0f);
        world.Step();
        Assert.Empty(world.Chains.BombsChains);
        Assert.False(line.GameObject.ActiveSelf); // kept for the next chain
        Assert.False(fire.GameObject.ActiveSelf); // back in its pool, not taken along with the line
        Assert.True(fire.IsAlive());
        Assert.False(Tweens.IsTweening(fire));

        // The partner was in reach: it is queued; until it goes off it still counts as on a chain.
        Assert.True(a.IsAlive());
        Assert.True(world.Level.IsBombOnChain(a));
    }

    [Fact]
    public void ANewChainOnTheObjectOfOneTakenAwayMidFadeStartsAfreshWhereItsBombsAre()
    {
        Rest(BombType.SmallGreen, Spot);
        var b = Rest(BombType.SmallGreen, Spot + new Vector3(100f, 0f, 0f));
        var line = world.Chains.BombsChains[0].chainRenderer!.LineRenderer!;
        var glow = line.Transform.Find("Blur")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        world.StepSeconds(0.1f); // the line part way in, the glow not yet
        world.Chains.RemoveChainVisual(b);
        float glowTarget = DataStorage.Instance.chainSettings!.GlowMaterial.GetFloat(ChainRenderer.BeginAlphaFactor);
        Assert.True(glowTarget > 0f);

        var c = Rest(BombType.SmallGreen, Spot + new Vector3(0f, -120f, 0f));
        var reused = Assert.Single(world.Chains.BombsChains).chainRenderer!.LineRenderer!;
        Assert.Same(line, reused);
        Assert.True(reused.GameObject.ActiveSelf);
        Assert.Equal(c.Transform.Position.Y, reused.GetPosition(0).Y, 3);
        Assert.Equal(Spot.Y, reused.GetPosition(1).Y, 3);
        Assert.Equal(0f, reused.SharedMaterial!.Color.A);
        Assert.Equal(0f, glow.GetFloat(ChainRenderer.BeginAlphaFactor));
        world.StepSeconds(0.8f);
        Assert.Equal(1f, reused.SharedMaterial.Color.A, 3);
        Assert.Equal(glowTarget, glow.GetFloat(ChainRenderer.BeginAlphaFactor), 3);
        // The glow quad is as long as the new chain.
        var quad = reused.Transform.Find("Blur")!.GameObject.GetComponent<MeshFilter>()!.SharedMesh!.Vertices;
        Assert.Equal(120f, quad[1].X, 2);
    }

    // A visual made ahead of the level's first chain shows it as a new one would.
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheLineFadesInFirstAndTheGlowAfterIt(bool madeAhead)
    {
        int made = 0;
        if (madeAhead) while (world.Chains.MakeRendererAhead()) made++;
        Assert.Equal(madeAhead ? BombChainsController.RenderersMadeAhead : 0, made);
        Rest(BombType.SmallGreen, Spot);
        Rest(BombType.SmallGreen, Spot + new Vector3(100f, 0f, 0f));
        var line = world.Chains.BombsChains[0].chainRenderer!.LineRenderer!;
        Assert.True(line.GameObject.ActiveSelf);
        Assert.Equal(Math.Max(made, 1), world.Chains.ChainParentTransform!.ChildCount);
        Assert.Equal(Spot.Y, line.GetPosition(0).Y, 3);
        var glow = line.Transform.Find("Blur")!.GameObject.GetComponent<MeshRenderer>()!.SharedMaterial!;
        Assert.Equal(0f, line.SharedMaterial!.Color.A);
        Assert.Equal(0f, glow.GetFloat(ChainRenderer.BeginAlphaFactor));

        world.StepSeconds(0.1f);
        Assert.InRange(line.SharedMaterial.Color.A, 0.2f, 0.8f);
        Assert.Equal(0f, glow.GetFloat(ChainRenderer.EndAlphaFactor));
        world.StepSeconds(0.7f);
        Assert.Equal(1f, line.SharedMaterial.Color.A, 3);
        Assert.Equal(1f, glow.GetFloat(ChainRenderer.BeginAlphaFactor), 3);
    }

    // Made ahead: the visual with its line's points and colour, the chain, the bombs' lists and room in the chain map.
    // A crowd's new peak of chains took each of them in play (a gradient, a point array, a list, a map's growth).
    [Fact]
    public void AChainOnAVisualMadeAheadMakesNothingAtANewPeakOfChainedBombs()
    {
        // A first chain warms the tween and fire pools; its bombs stay, holding their chain and lists.
        Rest(BombType.SmallGreen, Spot);
        var b = Rest(BombType.SmallGreen, Spot + new Vector3(100f, 0f, 0f));
        world.Chains.RemoveChainVisual(b);
        world.Step();
        while (world.Chains.MakeRendererAhead(4)) { }

        Rest(BombType.SmallGreen, Spot + new Vector3(0f, -300f, 0f));
        var d = world.Create(BombType.SmallGreen, Spot + new Vector3(100f, -300f, 0f));
        world.Step(); // both new bombs drawn once
        var stopped = world.Stopped.StoppedBombs;
        stopped.Add(d);
        var render = world.Host.World.GetSystem<RenderSystem>();
        long before = GC.GetAllocatedBytesForCurrentThread();
        world.Chains.RecalculateChains(stopped);
        render.BuildFrame(); // the new chain's first draw
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        var chain = Assert.Single(world.Chains.BombsChains);
        Assert.Same(d, chain.firstBomb);
        Assert.Equal(DataStorage.Instance.chainSettings!.ChainColor, chain.chainRenderer!.LineRenderer!.StartColor);
        Assert.Equal(0, bytes);
    }

    // A crowd chained past what was made ahead: its visuals, chains and lists made in play come back when its bombs go,
    // and the spare stacks had grown past sixteen right then, in the middle of play.
    [Fact]
    public void ACrowdsChainsAndListsGoBackToTheSparesWithoutAllocating()
    {
        // The level parks the chains' fire and a few visuals; the crowd makes the rest of its visuals in play.
        while (ParticleSystemManager.Instance.MakeAheadStep(ParticleSystemKeys.FX_JOINT_RUNNING_FIRE, 40)) { }
        while (world.Chains.MakeRendererAhead(4)) { }
        var bombs = new List<SimpleBomb>();
        for (int row = 0; row < 4; row++)
            for (int column = 0; column < 5; column++)
                bombs.Add(Rest(BombType.SmallGreen, Spot + new Vector3(column * 100f, row * -100f, 0f)));
        Assert.True(world.Chains.BombsChains.Count > 16);

        // The renderers made in play too: parking the seventeenth grew the spare stack (280 B under a blast's end).
        long before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var bomb in bombs) world.Chains.RemoveChainVisual(bomb);
        foreach (var bomb in bombs) world.Chains.Forget(bomb);
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(world.Chains.CurrentBombsChains);
        Assert.Equal(0, bytes);
    }

    // A level whose queue leaves no chain bombs makes no visuals ahead, and its resting crowd still comes to the chains
    // at every stop: the lists that walk it grew at a new peak of resting bombs.
    [Fact]
    public void ARestingCrowdOfBombsThatNeverChainMakesNothingAtItsStops()
    {
        var reds = new List<SimpleBomb>();
        for (int i = 0; i < 6; i++) reds.Add(world.Create(BombType.Red, Spot + new Vector3(i * 100f, 0f, 0f)));
        var stopped = new List<SimpleBomb>(reds.Count) { reds[0], reds[1] };
        world.Chains.RecalculateChains(stopped); // the first look for a pair's own first calls

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 2; i < reds.Count; i++)
        {
            stopped.Add(reds[i]);
            world.Chains.RecalculateChains(stopped);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Empty(world.Chains.BombsChains);
        Assert.Equal(0, bytes);
    }

    [Fact]
    public void RemoveChainsAtTheEndOfALevelLeavesNothingForTheNextLevelAndDropsTheBombsThatAreGone()
    {
        var a = Rest(BombType.SmallGreen, Spot);
        var b = Rest(BombType.SmallGreen, Spot + new Vector3(100f, 0f, 0f));
        var renderer = world.Chains.BombsChains[0].chainRenderer!;
        world.Chains.RemoveChains();
        Assert.Empty(world.Chains.BombsChains);
        Assert.True(renderer.IsDestroyed);
        // Both bombs still exist: their entries stay within the level.
        Assert.True(world.Level.IsBombOnChain(a));

        foreach (var bomb in new[] { a, b })
        {
            bomb.Deinitialize();
            EngineObject.Destroy(bomb.GameObject);
        }
        world.Step();

        // The next level ends with no chain of its own: nothing is destroyed twice, and the bombs that went are dropped.
        world.Chains.RemoveChains();
        world.Chains.RemoveChains();
        Assert.Empty(world.Chains.CurrentBombsChains);
    }

    [Fact]
    public void ManyLevelsOfChainsDoNotGrowTheChainMap()
    {
        for (int level = 0; level < 5; level++)
        {
            var bombs = new List<SimpleBomb>();
            for (int i = 0; i < 4; i++) bombs.Add(Rest(BombType.SmallGreen, Spot + new Vector3(i * 100f, 0f, 0f)));
            world.Chains.RemoveChains();
            Assert.Equal(4, world.Chains.CurrentBombsChains.Count); // this level's bombs only
            foreach (var bomb in bombs)
            {
                bomb.Deinitialize();
                EngineObject.Destroy(bomb.GameObject);
            }
            world.Step();
        }
        world.Chains.RemoveChains();
        Assert.Empty(world.Chains.CurrentBombsChains);
    }

    [Fact]
    public void TheChainsOfReleasedBombsServeLaterChainsWithNothingOfTheOldOnesInThem()
    {
        var a = Rest(BombType.SmallGreen, Spot);
        var b = Rest(BombType.SmallGreen, Spot + new Vector3(100f, 0f, 0f));
        var old = Assert.Single(world.Chains.BombsChains);
        world.Chains.RemoveChainVisual(b);
        a.Release();
        b.Release();

        // Far from where the old pair rested: the new pair's chain and lists are the old ones, holding only the new pair.
        var c = Rest(BombType.SmallGreen, Spot + new Vector3(0f, -300f, 0f));
        var d = Rest(BombType.SmallGreen, Spot + new Vector3(100f, -300f, 0f));
        var chain = Assert.Single(world.Chains.BombsChains);
        Assert.Same(old, chain);
        Assert.Same(d, chain.firstBomb);
        Assert.Same(c, chain.secondBomb);
        Assert.NotNull(chain.chainRenderer);
        Assert.Equal([chain], world.Chains.CurrentBombsChains[c]);
        Assert.Equal([chain], world.Chains.CurrentBombsChains[d]);
    }

    [Fact]
    public void ABombGivenTheChainListOfAReleasedOneSetsOffOnlyItsOwnPartners()
    {
        var a = Rest(BombType.SmallGreen, Spot);
        var b = Rest(BombType.SmallGreen, Spot + new Vector3(100f, 0f, 0f));
        a.Release();
        Assert.True(world.Level.IsBombOnChain(b)); // the survivor keeps its chain to nobody

        var c = Rest(BombType.SmallGreen, Spot + new Vector3(0f, -300f, 0f));
        var d = Rest(BombType.SmallGreen, Spot + new Vector3(100f, -300f, 0f));
        var affected = new List<SimpleBomb>();
        ExplosionsController.OnBombWasAffectedByExplosion += affected.Add;
        try
        {
            world.Explosions.AddBombToExplosionQueue(c, 0f);
            world.Step();
        }
        finally { ExplosionsController.OnBombWasAffectedByExplosion -= affected.Add; }
        Assert.Contains(d, affected);
        Assert.DoesNotContain(b, affected);
        Assert.True(b.IsInitialized);
    }
}

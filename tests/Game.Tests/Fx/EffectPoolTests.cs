/*
 * Follows pooled effects through their life: copies are made ahead or on demand, lent by
 * CreateSystem or PlaySystemOnce, and taken back by hand, by the particle manager's sweep or by a
 * one-shot's own check. PoolableObjectInfo tells whether a copy is parked, and its pool how many
 * were made. Since a pool hands the same object out again, tests keep the first reference and
 * compare it with the next loan. Prefill tests clear the authored list, rebuild the dictionary,
 * restart the prefill and then step the host, because copies are made during frames. Allocation
 * tests warm the path up before they measure.
 */
using System.Numerics;
using Prismfall.App;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Engine.Core;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Framework.Assets;
using Prismfall.Fx;
using Prismfall.Game.Tests.Framework;

namespace Prismfall.Game.Tests.Fx;

public sealed class EffectPoolTests : IDisposable
{
    /// <summary>
    /// Names a template, not a way of playing: several tests lend this same effect as a loop by
    /// passing true as the second argument of CreateSystem.
    /// </summary>
    private const string OneShot = ParticleSystemKeys.FX_DEFAULT_EXPLOSION;
    private const string Looping = ParticleSystemKeys.FX_STANDART_BOMB_TRAIL;

    private readonly FxWorld w = new();

    public void Dispose() => w.Dispose();

    /// <summary>
    /// Works only for effects that came out of a pool; a handler without the info component would
    /// throw here.
    /// </summary>
    private static bool InPool(ParticleSystemHandler h) => h.GetComponent<PoolableObjectInfo>()!.inPool;

    /// <summary>
    /// Two mechanisms can park a finished one-shot, the manager's sweep and the effect's own check.
    /// The false row turns the sweep off to show that the second is enough alone.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AOneShotGoesBackToItsPoolSoonAfterItsLastParticleDiesWithOrWithoutTheSweep(bool sweep)
    {
        w.Effects.isNeedAutoDestroyEffects = sweep;
        var effect = w.Effects.PlaySystemOnce(OneShot, new Vector3(100f, 50f, 0f), Quaternion.Identity)!;
        Assert.NotNull(effect);
        Assert.True(effect.IsAlive);
        w.Host.StepUntil(() => !effect.IsAlive, 600);
        // Dying does not park the effect at once, since both mechanisms look only at intervals.
        Assert.False(InPool(effect));
        // Within the sweep interval or the one-shot's own half-second check, whichever comes first.
        w.Host.StepSeconds(sweep ? w.Effects.checkTime + 0.1f : PoolableParticle.DELAY_BETWEEN_CHECK_ON_LIVE + 0.1f);
        Assert.True(InPool(effect));
        Assert.False(effect.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnEmptyPoolTakesBackItsFinishedOneShotBeforeTheSweepInsteadOfMakingACopy()
    {
        // Made with CreateSystem, not armed: only the sweep (or an empty pool's ask) parks it.
        var first = w.Effects.CreateSystem(OneShot, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        first.Play(true, true);
        var pool = first.GetComponent<PoolableObjectInfo>()!.poolReference!;
        int made = pool.MadeCount;
        w.Host.StepUntil(() => !first.IsAlive, 600);
        // Finished but still out is the state this test needs; a parked copy would be handed out
        // in the ordinary way and prove nothing about the empty pool.
        Assert.False(InPool(first));

        var second = w.Effects.CreateSystem(OneShot, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        Assert.Same(first, second);
        // The count is what tells reuse from cloning: an extra copy would raise it even if it were
        // not the one handed out.
        Assert.Equal(made, pool.MadeCount);
    }

    [Fact]
    public void TheFinalesEffectGetsItsComponentAsThePoolsFillAndACopyMadeOnDemandAtItsFirstPlay()
    {
        // The authored list is cleared so that the reserve of one is the only copy made ahead.
        // PrepareCopies has to be called before the step, since its action runs on copies as the
        // prefill makes them.
        w.Effects.preInstantiate.Clear();
        w.Effects.FillParticlesDictionary();
        w.Effects.Reserve(MeshBrokeEffect.DefaultEffectName, 1);
        w.Effects.PrepareCopies(MeshBrokeEffect.DefaultEffectName, go => MeshBrokeEffect.Attach(go));
        w.Effects.RestartPrefill();
        w.Host.Step();
        Assert.True(w.Effects.IsPrefilled);

        // The first loan takes the one prepared copy and empties the pool, so the second is cloned
        // on demand, without passing through the action.
        var filled = w.Effects.CreateSystem(MeshBrokeEffect.DefaultEffectName, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        var onDemand = w.Effects.CreateSystem(MeshBrokeEffect.DefaultEffectName, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        var broke = filled.GetComponent<MeshBrokeEffect>();
        Assert.NotNull(broke);
        // Attach also ties the component to the handler on the same object.
        Assert.Same(filled, broke!.particleSystemHandler);
        Assert.Null(onDemand.GetComponent<MeshBrokeEffect>());
        // Attached again, as the finale does to whatever it gets, it stays the one component.
        Assert.Same(broke, MeshBrokeEffect.Attach(filled.GameObject));
    }

    /// <summary>
    /// A reserve is a total to reach, not a number to add. Going 3, 2, 5 makes three copies, then
    /// none, then two more.
    /// </summary>
    [Fact]
    public void AReserveRaisesWhatIsMadeAheadAndASmallerOneMakesNothing()
    {
        w.Effects.preInstantiate.Clear();
        w.Effects.FillParticlesDictionary();
        w.Effects.RestartPrefill();
        w.Host.Step();
        Assert.True(w.Effects.IsPrefilled);

        w.Effects.Reserve(OneShot, 3);
        // Raising the total reopens the prefill at once, but the copies come only with the next
        // step.
        Assert.False(w.Effects.IsPrefilled);
        w.Host.Step();
        var pool = w.Effects.CreateSystem(OneShot, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!
            .GetComponent<PoolableObjectInfo>()!.poolReference!;
        // The copy just lent is one of the three, because MadeCount counts lent and parked copies
        // together.
        Assert.Equal(3, pool.MadeCount);
        w.Effects.Reserve(OneShot, 2);
        // Two is below the three already made, so the prefill still reads as finished without a
        // step.
        Assert.True(w.Effects.IsPrefilled);
        w.Effects.Reserve(OneShot, 5);
        w.Host.Step();
        Assert.Equal(5, pool.MadeCount);
        Assert.True(w.Effects.IsPrefilled);
    }

    /// <summary>
    /// With two clones a frame, five copies take three frames: 2, 4, then 5. One copy is taken
    /// after the first frame, so the pool shows 2 - 1 = 1 parked, and at the end 5 - 1 = 4.
    /// </summary>
    [Fact]
    public void PoolsFilledAheadTakeAFewClonesAFrameAndHandOutCopiesThatPlayAsFreshOnes()
    {
        w.Effects.preInstantiate.Clear();
        // A name with no template is put first on purpose: it must neither use up the frame's two
        // clones nor keep IsPrefilled from ever becoming true.
        w.Effects.preInstantiate.Add(new EffectPrefill { name = "NoSuchEffect", preInstantiateCount = 3 });
        w.Effects.preInstantiate.Add(new EffectPrefill { name = OneShot, preInstantiateCount = 5 });
        w.Effects.prefillPerFrame = 2;
        w.Effects.FillParticlesDictionary();
        w.Effects.RestartPrefill();

        w.Host.Step();
        var pool = w.Effects.CreateSystem(OneShot, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!
            .GetComponent<PoolableObjectInfo>()!.poolReference!;
        // The first frame made two (the missing name cost nothing) and one of them was just taken.
        Assert.Equal(1, pool.GetObjectsCount());
        Assert.False(w.Effects.IsPrefilled);
        w.Host.Step();
        w.Host.Step();
        Assert.True(w.Effects.IsPrefilled);
        Assert.Equal(4, pool.GetObjectsCount());

        // A parked copy has to come out active, playing and at the place asked for, with nothing
        // left over from its time in the pool.
        var copy = w.Effects.PlaySystemOnce(OneShot, new Vector3(40f, 20f, 0f), Quaternion.Identity)!;
        Assert.False(InPool(copy));
        Assert.True(copy.GameObject.ActiveSelf);
        Assert.True(copy.IsPlaying);
        Assert.Equal(new Vector3(40f, 20f, 0f), copy.Transform.Position);
        w.Host.StepUntil(() => !copy.IsAlive, 600);
        Assert.False(copy.IsAlive);
    }

    [Fact]
    public void AFreshCopyMadeAheadPlaysItsFirstOneShotWithoutAllocating()
    {
        w.Effects.preInstantiate.Clear();
        w.Effects.preInstantiate.Add(new EffectPrefill { name = OneShot, preInstantiateCount = 3 });
        w.Effects.FillParticlesDictionary();
        w.Effects.RestartPrefill();
        w.Host.Step();
        // Playing another copy first takes the one-time costs of the code path out of the
        // measurement. What is measured is still the first play of the fresh copy.
        var warm = w.Effects.PlaySystemOnce(OneShot, Vector3.Zero, Quaternion.Identity)!;

        // The counter covers this thread only, so work on other threads does not disturb the
        // result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var fresh = w.Effects.PlaySystemOnce(OneShot, new Vector3(40f, 20f, 0f), Quaternion.Identity)!;
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.NotSame(warm, fresh);
        Assert.Equal(0, made);
        // Still watched for this play: it goes back on its own.
        w.Effects.isNeedAutoDestroyEffects = false;
        w.Host.StepUntil(() => !fresh.IsAlive, 600);
        w.Host.StepSeconds(PoolableParticle.DELAY_BETWEEN_CHECK_ON_LIVE + 0.1f);
        // The sweep was turned off, so only the one-shot's own check can have parked it; playing
        // without allocating must not mean that this check was left out.
        Assert.True(InPool(fresh));
    }

    /// <summary>
    /// Compares two bursts from fresh copies with two from copies made ahead, using the same seed.
    /// Making copies ahead may neither draw from GameRandom nor change how much a burst draws, or a
    /// level would run differently depending on when its copies were made.
    /// </summary>
    [Fact]
    public void CopiesALevelMakesAheadDrawNothingAndPlayAsFreshOnesWithoutAllocating()
    {
        const string Burst = ParticleSystemKeys.FX_BOOSTER_EXPLOSION;
        w.Effects.isNeedAutoDestroyEffects = false;
        // Two bursts at once from an empty pool: two fresh copies, and where the game's sequence stands after them.
        GameRandom.InitState(5);
        var a = w.Effects.PlaySystemOnce(Burst, Vector3.Zero, Quaternion.Identity)!;
        var b = w.Effects.PlaySystemOnce(Burst, Vector3.Zero, Quaternion.Identity)!;
        float afterFresh = GameRandom.Value;
        var pool = a.GetComponent<PoolableObjectInfo>()!.poolReference!;
        // Both copies must be parked again before more are made, so that the pool's count below
        // covers them too.
        w.Host.StepUntil(() => InPool(a) && InPool(b), 900);
        Assert.Equal(2, pool.MadeCount);

        // Two more made ahead: the sequence is where it was.
        GameRandom.InitState(5);
        // Reads the seed's first value and then sets the seed again, so that the same value is due
        // after the copies are made.
        float first = GameRandom.Value;
        GameRandom.InitState(5);
        Assert.True(w.Effects.MakeAheadStep(Burst, 4));
        // False says that the total of four is reached. Asking once more gives false again and
        // makes no fifth copy.
        Assert.False(w.Effects.MakeAheadStep(Burst, 4));
        Assert.False(w.Effects.MakeAheadStep(Burst, 4));
        Assert.Equal(4, pool.GetObjectsCount());
        // Had cloning drawn even one number, this would be the second value of the seed or a later
        // one.
        Assert.Equal(first, GameRandom.Value);

        // Two bursts from the parked copies draw what two fresh copies drew, and make nothing.
        GameRandom.InitState(5);
        long before = GC.GetAllocatedBytesForCurrentThread();
        w.Effects.PlaySystemOnce(Burst, Vector3.Zero, Quaternion.Identity);
        w.Effects.PlaySystemOnce(Burst, Vector3.Zero, Quaternion.Identity);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        // The next value equals the one seen after the fresh bursts, so the parked copies moved
        // the sequence on by the same amount.
        Assert.Equal(afterFresh, GameRandom.Value);
        Assert.Equal(0, made);
        Assert.Equal(4, pool.MadeCount);
    }

    // Played without a parent, an effect goes under the manager: a new peak of them out at once grew its children.
    [Fact]
    public void ANewPeakOfEffectsPlayedWithoutAParentMakesNothing()
    {
        const int Peak = 40;
        w.Effects.preInstantiate.Clear();
        w.Effects.preInstantiate.Add(new EffectPrefill { name = OneShot, preInstantiateCount = Peak });
        w.Effects.FillParticlesDictionary();
        w.Effects.RestartPrefill();
        w.Host.StepUntil(() => w.Effects.IsPrefilled, 600);
        // Every copy played once, under a parent of its own, and back: their first plays are behind them.
        var elsewhere = new GameObject("elsewhere").Transform;
        elsewhere.MakeChildRoom(Peak);
        var copies = new List<ParticleSystemHandler>();
        // The warm-up plays go under another parent because under the manager they could grow its
        // list of children before the measurement and hide the cost this test looks for.
        for (int i = 0; i < Peak; i++) copies.Add(w.Effects.PlaySystemOnce(OneShot, Vector3.Zero, Quaternion.Identity, elsewhere)!);
        w.Host.StepUntil(() => copies.TrueForAll(InPool), 900);

        long before = GC.GetAllocatedBytesForCurrentThread();
        // No parent is given, so all forty come to hang under the manager at the same moment.
        for (int i = 0; i < Peak; i++) w.Effects.PlaySystemOnce(OneShot, new Vector3(i, 0f, 0f), Quaternion.Identity);
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, made);
        // Still forty made: each play of the peak was served from the pool.
        Assert.Equal(Peak, copies[0].GetComponent<PoolableObjectInfo>()!.poolReference!.MadeCount);
    }

    /// <summary>
    /// Stopped and cleared, the effect looks as finished as a dead one-shot. Lent as a loop, it is
    /// not watched by the manager at all, so it stays out until its owner returns it.
    /// </summary>
    [Fact]
    public void ALoopingEffectIsNeverTakenBackByTheSweep()
    {
        var effect = w.Effects.CreateSystem(Looping, true, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        effect.Stop();
        effect.Clear();
        w.Host.StepSeconds(3f);
        Assert.False(effect.IsAlive);
        Assert.False(InPool(effect));
        Assert.Equal(0, w.Effects.WatchedCount);
    }

    [Fact]
    public void AnOwnerThatHeldAnEffectPastItsRecyclingCannotStopOrReturnItsNewOwnersEffect()
    {
        var first = w.Effects.PlaySystemOnce(OneShot, Vector3.Zero, Quaternion.Identity)!;
        // The lease is taken during the first loan and carries its generation, which is what later
        // tells this loan from the next one of the same object.
        var stale = first.Lease;
        w.Host.StepUntil(() => InPool(first), 900);
        // The same object, handed to someone else as a looping effect.
        var second = w.Effects.CreateSystem(OneShot, true, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        Assert.Same(first, second);
        second.Play(true, true);

        Assert.False(stale.IsCurrent);
        // Tries the ways a late owner could reach the object: stopping through the lease,
        // returning through it, and returning through the helper with the old generation. Each
        // must do nothing, as the generation has moved on.
        stale.Stop();
        stale.ReturnToPool();
        ParticleSystemPoolHelper.ReturnToPool(second, stale.Generation);
        w.Host.StepSeconds(2f);
        Assert.True(second.IsPlaying);
        Assert.False(InPool(second));
    }

    /// <summary>
    /// The collector hears of effects through the raised event and clears them up in Deinitialize.
    /// One of its two effects has meanwhile been recycled and lent to somebody else, and must be
    /// passed over.
    /// </summary>
    [Fact]
    public void TheLevelsCollectedEffectsLeaveAloneWhatTheSweepRecycledAndHandedOn()
    {
        var collector = new LevelEffectsController();
        collector.Initialize();
        _ = Scheduler.Instance;
        var blast = w.Effects.PlaySystemOnce(OneShot, Vector3.Zero, Quaternion.Identity)!;
        BombPlayExplosionEffect.Raise(blast);
        var kept = w.Effects.CreateSystem(Looping, true, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        kept.Play(true, true);
        BombPlayExplosionEffect.Raise(kept);
        w.Host.StepUntil(() => InPool(blast), 900);
        var reused = w.Effects.CreateSystem(OneShot, true, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        reused.Play(true, true);

        collector.Deinitialize();
        w.Host.Step(2);
        // Confirms that the pool did hand out the same object; with a different one the checks
        // below would prove nothing.
        Assert.Same(blast, reused);
        Assert.True(reused.IsPlaying);
        Assert.False(InPool(reused));
        // What the level still owned is stopped and given back.
        Assert.True(InPool(kept));
    }

    // The largest picture's chained blasts had about a thousand bursts playing at once beside the bombs' effects.
    [Fact]
    public void TheLevelsCollectedEffectsTakeTheLargestPicturesBurstsAtOnceWithoutGrowing()
    {
        var collector = new LevelEffectsController();
        collector.Initialize();
        // One looping effect stands for all the bursts. While it is lent its lease stays current,
        // so no entry is dropped as gone and the collector really fills up.
        var playing = w.Effects.CreateSystem(Looping, true, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        playing.Play(true, true);
        // Past the first sweep of gone leases, whose cached check is made once a process.
        for (int i = 0; i < 40; i++) BombPlayExplosionEffect.Raise(playing);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 40; i < 1400; i++) BombPlayExplosionEffect.Raise(playing);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Each raise adds an entry, even for an effect already collected.
        Assert.Equal(1400, collector.PlayedElements.Count);
        collector.Deinitialize();
    }

    [Fact]
    public void AOneShotsOwnCheckNeverTakesBackTheSameObjectHandedOutAgainAsALoop()
    {
        // With the sweep off, the one-shot's own check is the only thing that could take the loop
        // back.
        w.Effects.isNeedAutoDestroyEffects = false;
        var once = w.Effects.PlaySystemOnce(OneShot, Vector3.Zero, Quaternion.Identity)!;
        // Returned by hand before its own check has seen it finish, so the first play's watch must
        // not carry over to the next loan.
        ParticleSystemPoolHelper.ReturnToPool(once);
        var loop = w.Effects.CreateSystem(OneShot, true, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        Assert.Same(once, loop);
        // Created, not yet played: not alive, and still its new owner's.
        loop.Stop();
        loop.Clear();
        // One and a half seconds spans several rounds of the half-second check.
        w.Host.StepSeconds(1.5f);
        Assert.False(InPool(loop));
    }

    [Fact]
    public void SortingChangedWhileLentIsTheAuthoredSortingAgainOnceReturned()
    {
        var effect = w.Effects.CreateSystem(OneShot, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        var authored = effect.ParticlesRenderers.Select(i => (i.renderer.SortingLayerName, i.renderer.SortingOrder)).ToList();
        // The authored layer differs from both layers set below, so a return that forgot to
        // restore it would show.
        Assert.All(authored, a => Assert.Equal(SortingLayerKeys.UpperBomb, a.SortingLayerName));
        // Layer and order are changed in three ways, one after another; the return has to restore
        // the authored values whichever call set them.
        effect.ChangeSortingLayer(SortingLayerKeys.UIPopup);
        effect.AddSortingOrder(40);
        w.Effects.SortSystem(effect, SortingLayer.NameToID(SortingLayerKeys.Overlayer), 100);

        effect.OnReturnToPool();
        Assert.True(InPool(effect));
        Assert.Equal(authored, effect.ParticlesRenderers.Select(i => (i.renderer.SortingLayerName, i.renderer.SortingOrder)));
        var again = w.Effects.CreateSystem(OneShot, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        Assert.Same(effect, again);
        // Checked again after the next loan, since lending could also disturb the sorting.
        Assert.Equal(authored, again.ParticlesRenderers.Select(i => (i.renderer.SortingLayerName, i.renderer.SortingOrder)));
    }

    [Fact]
    public void AnIdleEffectFollowsItsOwnersOrderAndGoesBackAsAuthored()
    {
        var owner = w.Parent("Popup");
        var idle = new IdleEffectInfo { shouldShowIdleEffect = true, idleEffectName = Looping, parentTransform = owner, localScale = new Vector3(2f) };
        var effect = idle.CreateAndPlayEffect(10)!;
        // Asking again while the effect runs gives the running one back and does not take another
        // from the pool.
        Assert.Same(effect, idle.CreateAndPlayEffect(10));
        var authored = effect.ParticlesRenderers.Select(i => i.initialSortingOrder).ToList();
        Assert.Equal(new Vector3(2f), effect.Transform.LocalScale);
        Assert.Same(owner, effect.Transform.Parent);

        idle.UpdateSortingOrder(25);
        idle.UpdateSortingOrder(12);
        // Each update counts from the authored order, not from the last result: an authored 3
        // becomes 28 with 25 and then 15 with 12, not 40.
        Assert.Equal(authored.Select(o => o + 12), effect.ParticlesRenderers.Select(i => i.renderer.SortingOrder));

        // Stopping gives the effect back at once and drops the reference, so the owner cannot
        // touch it after it is lent to another.
        idle.StopEffect();
        Assert.Null(idle.EffectHandler);
        Assert.True(InPool(effect));
        Assert.Equal(authored, effect.ParticlesRenderers.Select(i => i.renderer.SortingOrder));
    }

    /// <summary>
    /// Systems are ranked by the order they had, then numbered upwards from the base. Orders 7, 2
    /// and 4 with base 50 become 52, 50 and 51, which closes gaps but keeps what draws over what.
    /// </summary>
    [Fact]
    public void SortingGivesTheEnabledSystemsConsecutiveOrdersInTheirOwnOrder()
    {
        var effect = w.Effects.CreateSystem(OneShot, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        var before = effect.ParticleSystems.ToDictionary(p => p, p => p.Renderer.SortingOrder);
        w.Effects.SortSystem(effect, 50);
        var ranked = before.OrderBy(p => p.Value).Select(p => p.Key).ToList();
        for (int k = 0; k < ranked.Count; k++) Assert.Equal(50 + k, ranked[k].Renderer.SortingOrder);
    }

    /// <summary>
    /// Under a parent of scale 3 the effect is three times as large in the world. Parking that
    /// preserved the world size would carry this into the next loan, where the scale must be 1
    /// again.
    /// </summary>
    [Fact]
    public void AnEffectParkedFromUnderAScaledParentComesOutAtItsAuthoredSize()
    {
        var big = w.Parent("Big");
        big.LocalScale = new Vector3(3f);
        var first = w.Effects.CreateSystem(OneShot, false, Vector3.Zero, Quaternion.Identity, big, TransformMode.Local, true)!;
        ParticleSystemPoolHelper.ReturnToPool(first);
        var again = w.Effects.CreateSystem(OneShot, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        Assert.Same(first, again);
        Assert.Equal(Vector3.One, again.Transform.LossyScale);
    }

    /// <summary>
    /// The parent is at (100, 200). World mode takes (10, 20) as the final position even under that
    /// parent, while Local mode adds it up to (110, 220). With no parent the effect hangs under the
    /// manager.
    /// </summary>
    [Fact]
    public void EffectsArePlacedInTheWorldOrInTheirParentsSpace()
    {
        var owner = w.Parent();
        owner.Position = new Vector3(100f, 200f, 0f);
        var world = w.Effects.CreateSystem(OneShot, false, new Vector3(10f, 20f, 0f), Quaternion.Identity, owner, TransformMode.World, true)!;
        var local = w.Effects.CreateSystem(OneShot, false, new Vector3(10f, 20f, 0f), Quaternion.Identity, owner, TransformMode.Local, true)!;
        var loose = w.Effects.CreateSystem(OneShot, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        Assert.Equal(new Vector3(10f, 20f, 0f), world.Transform.Position);
        Assert.Equal(new Vector3(110f, 220f, 0f), local.Transform.Position);
        Assert.Same(w.Effects.Transform, loose.Transform.Parent);
    }

    [Fact]
    public void ANameWithoutATemplateIsToldOnceAndNotLookedForAgain()
    {
        using var log = new LogCapture();
        // Vanished is listed by the manager but its template cannot be loaded, whereas Nowhere is
        // not listed at all. Both must give null, and the dictionary is rebuilt so that the new
        // link counts.
        w.Effects.systemHandlersAssetsLink.Add(new AssetLink("content/Resources/Prefabs/Effects/Vanished.prefab"));
        w.Effects.FillParticlesDictionary();
        for (int i = 0; i < 5; i++)
        {
            Assert.Null(w.Effects.CreateSystem("Vanished", false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true));
            Assert.Null(w.Effects.PlaySystemOnce("Nowhere", Vector3.Zero, Quaternion.Identity));
            w.Host.Step();
        }
        // Five requests leave one line per name. The loader's own message also comes once, so the
        // failed load is remembered and not repeated.
        Assert.Equal(1, log.Count("No effect template named Vanished"));
        Assert.Equal(1, log.Count("No effect template named Nowhere"));
        Assert.Equal(1, log.Count("No template at 'Prefabs/Effects/Vanished'"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ThePictureBurstPartsShowOnlyWhileTheFlyOffAnimationIsAllowed(bool allowed)
    {
        var effect = w.Effects.CreateSystem(OneShot, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        // A new object starts active, so the false row is the one that shows Play switching the
        // part off.
        var part = new GameObject("Shards");
        part.Transform.SetParent(effect.Transform, false);
        effect.polygonDestroyEffect.Add(part);
        bool before = MeshDeformation.IsAllowMeshAnimation;
        try
        {
            // A static switch shared with other tests, which is why its old value is restored in
            // the finally block even when the check fails.
            MeshDeformation.IsAllowMeshAnimation = allowed;
            effect.Play(true, true);
            Assert.Equal(allowed, part.ActiveSelf);
        }
        finally { MeshDeformation.IsAllowMeshAnimation = before; }
    }

    /// <summary>
    /// With no systems to ask, playing and alive must read false while paused and stopped read
    /// true, and the colour falls back to white instead of throwing on an empty list.
    /// </summary>
    [Fact]
    public void AnEffectWithNoSystemsReadsAsStoppedAndNotAlive()
    {
        var go = new GameObject("Empty");
        var handler = go.AddComponent<ParticleSystemHandler>();
        Assert.False(handler.IsPlaying);
        Assert.False(handler.IsAlive);
        Assert.True(handler.IsPaused);
        Assert.True(handler.IsStopped);
        Assert.Equal(Color.White, handler.Color);
    }

    // A triangle's burst comes out of its pool painted already: the painter is on the template, and each copy's points
    // at that copy's own layers.
    [Fact]
    public void ABurstCopyCarriesItsPainterPointingAtItsOwnLayers()
    {
        var burst = w.Effects.CreateSystem(MeshTriangle.DESTROY_EFFECT_NAME, false, Vector3.Zero, Quaternion.Identity, null, TransformMode.World, true)!;
        var painter = burst.GetComponent<TriangleExplosionEffectHandler>();
        Assert.NotNull(painter);
        // Passing true includes inactive children, so a layer that is switched off is still found.
        var own = burst.GetComponentsInChildren<ParticleSystem>(true);
        // If a copy's references still pointed at the template, painting one burst would colour
        // the template's layers and leave the copy's own as they were.
        Assert.Contains(painter!.mainEffectHandler, own);
        Assert.Contains(painter.secondaryEffectHandler, own);
        Assert.Same(burst, painter.attachedEffectHandler);
    }
}

/*
 * Checks which effects, trails and looping sounds bombs start, how often, and that they are given
 * back or removed when a bomb rests, explodes or goes. Tests launch bombs in a BombWorld, step it,
 * and look both at the components' effect leases and at what is live in the world. A lease is
 * current while its holder still owns the pooled handler, so the tests read the handler early and
 * compare it later. The first class runs without rules and stages single cases by hand; the second
 * plays a whole won level with rules on.
 */
using System.Numerics;
using Prismfall.Bombs;
using Prismfall.Engine;
using Prismfall.Fx;

namespace Prismfall.Game.Tests.Bombs;

/// <summary>The bombs' effects and trails on the real templates and the real effect pools.</summary>
public sealed class BombEffectTests : IDisposable
{
    private readonly BombWorld world = new(withRules: false);

    // The level's start clears the effects of the last level on the next tick: let it pass.
    public BombEffectTests() => world.Step();

    public void Dispose()
    {
        // The switch is static and one case turns it off, so it is set back here or later tests
        // would see no blasts.
        BombPlayExplosionEffect.CanPlay = true;
        world.Dispose();
    }

    // Beside the picture, where nothing brakes or sticks a bomb.
    private static readonly Vector3 BesidePicture = new(-420f, -600f, 0f);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheBlastPlaysAndIsAnnouncedOnlyWhileItMay(bool canPlay)
    {
        BombPlayExplosionEffect.CanPlay = canPlay;
        var announced = new List<ParticleSystemHandler>();
        BombPlayExplosionEffect.OnEffectStartPlaying += announced.Add;
        var bomb = world.Create(BombType.Red, BesidePicture);
        // The explosion is called directly because this world has no rules to set bombs off.
        bomb.BombExploded();
        world.Step();

        Assert.Equal(canPlay ? 1 : 0, announced.Count);
        var live = BombPresentation.LiveEffects(world.App.World);
        // The event and the world must agree: an announced blast is live, and a forbidden one is
        // neither announced nor live. The message lists the live effects on failure.
        Assert.True(canPlay == live.Contains("FxBombStandartExplosion"), string.Join(",", live));
    }

    [Theory]
    [InlineData(1600f, 0.048f)]
    [InlineData(2600f, 0.078f)]
    public void TheTrailStartsLaterTheFasterTheLaunch(float speed, float delay)
    {
        var bomb = world.Create(BombType.Red, BesidePicture);
        // The expected delay grows with launch speed at 0.00003 s per unit: 1600 gives 0.048 s and
        // 2600 gives 0.078 s.
        var trail = BombPresentation.Component<BombMeshTrailComponent>(bomb).Trail!;
        bomb.Shot(new Vector2(0f, speed));
        // Looks 0.02 s before the delay ends and again 0.02 s after it: for 1600 that is at 0.028
        // s and 0.068 s.
        world.StepSeconds(delay - 0.02f);
        Assert.False(trail.ShouldEmit);
        Assert.False(trail.TrailEffect.IsCurrent);
        world.StepSeconds(0.04f);
        Assert.True(trail.ShouldEmit);
        Assert.True(trail.TrailEffect.Handler!.IsPlaying);
    }

    [Fact]
    public void ALaunchWithoutSpeedNeverTrailsButStartsTheFlightDirectionEffectOnTheNextTick()
    {
        var bomb = world.Create(BombType.Red, BesidePicture);
        // Takes out the component that turns a launch into velocity, so that Shot is received
        // while the bomb truly stands still.
        bomb.GetComponent<SimpleBomb>()!.logicBombComponents!.RemoveAll(c => c is BombShotCommonComponent);
        var direction = BombWorld.AddComponent(bomb, new BombEffectRotateByFlyDirection
        {
            trailName = "FxTrailVioletBombAir", velocityMultiplyerForTrailDelay = BombContent.TrailDelayPerSpeed,
        });
        var trail = BombPresentation.Component<BombMeshTrailComponent>(bomb).Trail!;
        // Before the launch the effect is already leased but held paused; Shot is what sets it
        // playing.
        Assert.True(direction.Effect.Handler!.IsPaused);

        bomb.Shot(Vector2.Zero);
        world.Step(2);
        Assert.True(direction.Effect.Handler!.IsPlaying);
        Assert.False(direction.Effect.Handler!.IsPaused);
        // The delay is proportional to speed, so a speed of zero could be taken as a delay of zero
        // and start the trail at once. It must stay silent instead, even three seconds on.
        world.StepSeconds(3f);
        Assert.False(trail.ShouldEmit);
        Assert.False(trail.TrailEffect.IsCurrent);
    }

    [Fact]
    public void TheFlightDirectionEffectPointsAlongTheFlightAndKeepsItWhenTheBombAlmostHalts()
    {
        var bomb = world.Create(BombType.Violet, BesidePicture);
        var direction = BombPresentation.Component<BombEffectRotateByFlyDirection>(bomb);
        bomb.Shot(new Vector2(0f, 1f));
        world.Step(3);
        // Overrides the flight velocity: (-300, 300) points up and to the left, which is 135
        // degrees.
        bomb.MainRigidbody2D!.Velocity = new Vector2(-300f, 300f);
        world.Step();
        var effect = direction.Effect.Handler!.Transform;
        Assert.Equal(135f, effect.EulerAngles.Z, 1);
        // This points to -45 degrees, but at a speed of about 0.42 the bomb has almost halted. The
        // effect must keep its last heading and not swing round on a tiny leftover velocity.
        bomb.MainRigidbody2D!.Velocity = new Vector2(0.3f, -0.3f);
        world.Step();
        Assert.Equal(135f, effect.EulerAngles.Z, 1);
    }

    [Fact]
    public void ABombCrossingManyTrianglesGlowsAndBurstsOnce()
    {
        var bomb = world.Create(BombType.Green, world.PictureCenter + new Vector3(0f, -260f, 0f));
        // Adds a mesh burst to a bomb that has an entry burst as well, so both kinds are counted
        // on the same flight.
        var burst = BombWorld.AddComponent(bomb, new BombMeshCollisionEffectComponent { collisionEffectName = "FxTriangularsExplosion" });
        var glow = BombPresentation.Component<BombIdleEffectAfterCollisionComponent>(bomb);
        int glowsStarted = 0;
        BombIdleEffectAfterCollisionComponent.OnEffectWasPlayed += _ => glowsStarted++;
        var entered = 0;
        EnterTriggerBombComponent.OnEnterTriangle += (b, _) => { if (b == bomb) entered++; };

        bomb.Shot(new Vector2(0f, 900f));
        var firstGlow = default(PooledEffect);
        var firstBurst = default(PooledEffect);
        // Sets, because a play is seen again in each step it lasts; adding the same pair twice
        // leaves one entry, so the size counts separate plays.
        var entryBursts = new HashSet<(ParticleSystemHandler, int)>();
        var meshBursts = new HashSet<(ParticleSystemHandler, int)>();
        for (int i = 0; i < 60; i++)
        {
            world.Step();
            BombPresentation.CollectPlays(world.App.World, "FxSmallGreenBombInjection", entryBursts);
            BombPresentation.CollectPlays(world.App.World, "FxTriangularsExplosion", meshBursts);
            // Taken at the first step after an entry and left alone while the glow's lease stays
            // current. The handlers held at the end are compared with these to show that later
            // triangles did not swap them.
            if (entered > 0 && !firstGlow.IsCurrent)
            {
                firstGlow = glow.Effect;
                firstBurst = burst.Effect;
            }
        }
        // One glow and one burst prove something only if the bomb crossed several triangles, so
        // that is checked first.
        Assert.True(entered > 3, $"the bomb entered {entered} triangles");
        Assert.Equal(1, glowsStarted);
        Assert.Equal(firstGlow.Handler, glow.Effect.Handler);
        Assert.Equal(firstBurst.Handler, burst.Effect.Handler);
        Assert.Single(entryBursts);
        Assert.Single(meshBursts);
    }

    // The launched bombs that bring no burst of their own on the bomb leave one in the level where they meet the picture.
    [Theory]
    [InlineData(BombType.Blue, "FxCollisionWallBlueBomb")]
    [InlineData(BombType.Violet, "FxCollisionWallVioletBomb")]
    public void ABombWithoutAnEntryBurstLeavesAMeshBurstWhereItMeetsThePicture(BombType type, string effect)
    {
        var bomb = world.Create(type, world.PictureCenter + new Vector3(0f, -260f, 0f));
        var burst = BombPresentation.Component<BombMeshCollisionEffectComponent>(bomb);
        // Keeps the position of this bomb's first contact. An event from another bomb assigns
        // null, which leaves the slot open.
        Vector3? entry = null;
        // The burst is read when it first shows: a short one may be over and back in its pool before the loop ends.
        var plays = new List<(string Name, Vector3 At)>();
        // The handler seen in the last step. A play is noted when the handler differs from it, and
        // it falls back to null between leases, so the same pooled handler playing again would
        // count as a second play.
        ParticleSystemHandler? playing = null;
        void Entered(SimpleBomb b, EnterTriangleMeshInfo? _) => entry ??= b == bomb ? b.Transform.Position : null;
        EnterTriggerBombComponent.OnEnterTriangle += Entered;
        try
        {
            bomb.Shot(new Vector2(0f, 900f));
            for (int i = 0; i < 40; i++)
            {
                world.Step();
                var lease = burst.Effect;
                if (lease.IsCurrent && lease.Handler != playing)
                    plays.Add((lease.Handler!.Name, lease.Handler.Transform.Position));
                playing = lease.IsCurrent ? lease.Handler : null;
            }
        }
        finally { EnterTriggerBombComponent.OnEnterTriangle -= Entered; }
        Assert.NotNull(entry);
        var (name, at) = Assert.Single(plays);
        Assert.Equal(effect, name);
        // Compares X and Y alone, as the burst's depth may differ from the bomb's; within one unit
        // counts as the same spot.
        Assert.InRange(Vector2.Distance(new Vector2(at.X, at.Y), new Vector2(entry!.Value.X, entry.Value.Y)), 0f, 1f);
    }

    [Fact]
    public void AStuckBombShowsNoMeshBurstForTheTrianglesItTouchesAfter()
    {
        var bomb = world.Create(BombType.Red, world.PictureCenter + new Vector3(0f, -260f, 0f));
        var burst = BombWorld.AddComponent(bomb, new BombMeshCollisionEffectComponent { collisionEffectName = "FxTriangularsExplosion" });
        bomb.Shot(new Vector2(0f, 900f));
        // Waits for the bomb to stick, then gives it ten more steps among the triangles, in which
        // the added burst must not appear.
        Assert.True(world.Host.StepUntil(() => world.Events.Contains("stick Red"), 120));
        world.Step(10);
        Assert.False(burst.Effect.IsCurrent);
    }

    [Fact]
    public void EffectsOnTheBombGoBackToTheirPoolsWhenItGoesAndAStaleHolderCannotTouchTheirNextOwner()
    {
        var bomb = world.Create(BombType.Blue, BesidePicture);
        var idle = BombPresentation.Component<BombIdleEffectComponent>(bomb);
        // A copy of the lease from before the bomb goes; it plays the stale holder further down.
        var lease = idle.IdleEffect;
        Assert.True(lease.IsCurrent);
        bomb.Deinitialize();
        Assert.False(lease.IsCurrent);
        Assert.False(idle.IdleEffect.IsCurrent);

        // The same pooled effect, handed to the next blue bomb, plays on whatever the old lease is asked to do.
        var next = world.Create(BombType.Blue, BesidePicture);
        var reused = BombPresentation.Component<BombIdleEffectComponent>(next).IdleEffect;
        // The test depends on this reuse: with a different handler, the old lease would have
        // nothing of the new bomb's to disturb.
        Assert.Same(lease.Handler, reused.Handler);
        // The old lease is no longer current, so both calls must do nothing. The step after them
        // gives a wrong stop time to show.
        lease.Stop();
        lease.ReturnToPool();
        world.Step();
        Assert.True(reused.IsCurrent);
        Assert.True(reused.Handler!.IsPlaying);
    }

    [Fact]
    public void ALongLevelsPlayedEffectsKeepWhatStillPlaysAndForgetWhatWentBackToItsPool()
    {
        var effects = new Prismfall.App.LevelEffectsController();
        effects.Initialize();
        try
        {
            ParticleSystemHandler? kept = null;
            // The first effect goes on playing while the other 199 return to their pool as soon as
            // they are announced, as happens over a long level.
            for (int i = 0; i < 200; i++)
            {
                var fx = ParticleSystemManager.Instance.CreateSystem(ParticleSystemKeys.FX_JOINT_RUNNING_FIRE, false, BesidePicture,
                    Quaternion.Identity, null, TransformMode.World, true)!;
                fx.Play(true, true);
                BombPlayEffectAfterWallCollision.Raise(fx);
                if (i == 0) kept = fx;
                else ParticleSystemPoolHelper.ReturnToPool(fx);
            }
            // A list that kept each announced effect would hold 200. Some returned entries may
            // linger, but the upper bound shows that they are cleared out along the way.
            Assert.InRange(effects.PlayedElements.Count, 1, 32);
            Assert.Contains(effects.PlayedElements, e => e.IsCurrent && ReferenceEquals(e.Handler, kept));

            effects.KillAllLevelEffects();
            world.Step();
            Assert.False(kept!.IsPlaying);
        }
        finally { effects.Deinitialize(); }
    }

    [Fact]
    public void AnEntryBurstStillPlayingWhenItsBombGoesIsGivenBackToItsPoolNotDestroyedWithTheBomb()
    {
        var bomb = world.Create(BombType.Green, world.PictureCenter + new Vector3(0f, -260f, 0f));
        var entry = BombPresentation.Component<EffectOnPolygonOnEnter>(bomb);
        bomb.Shot(new Vector2(0f, 900f));
        Assert.True(world.Host.StepUntil(() => entry.Burst.IsCurrent, 120));
        // The handler is taken before the explosion, since the lease may no longer lead to it
        // afterwards.
        var burst = entry.Burst.Handler!;
        bomb.BombExploded();
        world.Step();
        // Being a child of the bomb could have destroyed the burst along with it. It must still
        // exist and be inactive, as an effect waiting in its pool is.
        Assert.False(burst.IsNull());
        Assert.False(burst.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void AFreshTrailKeepsItsEffectWhenItsFirstBombGoesWithoutAllocating()
    {
        var bomb = world.Create(BombType.Red, world.PictureCenter + new Vector3(0f, -300f, 0f));
        var trail = BombPresentation.Component<BombMeshTrailComponent>(bomb).Trail!;
        bomb.Shot(new Vector2(0f, 1600f));
        // The trail takes its effect some time after the launch, so the test waits until there is
        // one to keep.
        Assert.True(world.Host.StepUntil(() => trail.TrailEffect.IsCurrent, 120));
        var effect = trail.TrailEffect.Handler!;
        // The removal's delayed call has its room as a picture gives it, and the particles' shared scratch list is
        // made at the first stop of all.
        Prismfall.Framework.Scheduler.Instance.MakeRoom(64);
        ParticleSystemManager.Instance.PlaySystemOnce(ParticleSystemKeys.FX_DEFAULT_EXPLOSION, Vector3.Zero, Quaternion.Identity)?.Stop();
        // Measures the call to Deinitialize by itself; creating the bomb, the flight and the
        // preparation above stay outside.
        long before = GC.GetAllocatedBytesForCurrentThread();
        trail.Deinitialize();
        long made = GC.GetAllocatedBytesForCurrentThread() - before;
        // The effect must still hang on its own trail object, which shows it was kept for the next
        // use and not handed back.
        Assert.Same(trail.Transform, effect.Transform.Parent);
        Assert.Equal(0, made);
    }

    [Fact]
    public void ARestingBombsTrailStopsEmittingAndIsRemovedAfterItsDelay()
    {
        var bomb = world.Create(BombType.Red, world.PictureCenter + new Vector3(0f, -300f, 0f));
        var trail = BombPresentation.Component<BombMeshTrailComponent>(bomb).Trail!;
        bomb.Shot(new Vector2(0f, 1600f));
        Assert.True(world.Host.StepUntil(() => world.Events.Contains("stopped Red"), 120));
        // Emission ends with the rest, but the trail itself is still there, so what was already
        // drawn can fade before the removal.
        Assert.False(trail.ShouldEmit);
        Assert.Equal(1, BombPresentation.LiveTrails(world.App.World));
        // Steps 0.1 s past the removal delay, after which both the trail object and its effect
        // must be out of the world.
        world.StepSeconds(BombContent.TrailDestroyDelay + 0.1f);
        Assert.Equal(0, BombPresentation.LiveTrails(world.App.World));
        Assert.DoesNotContain("FxTrailStandartBomb", BombPresentation.LiveEffects(world.App.World));
    }
}

/// <summary>A won level with bombs still in flight leaves nothing of them playing.</summary>
public sealed class BombLeftoversTests : IDisposable
{
    /// <summary>
    /// Built with rules, since the test has to win the level through them.
    /// </summary>
    private readonly BombWorld world = new();

    public void Dispose() => world.Dispose();

    private static HashSet<string> BombEffectNames()
    {
        // Gathers the non-empty effect names of each bomb presentation; the set drops names that
        // several types share. A new effect field on the presentations has to be added to this
        // list, or its leftovers go unnoticed.
        var names = new HashSet<string>();
        foreach (var fx in BombContent.Presentations.Values)
            foreach (var name in new[] { fx.Explosion, fx.WallHit, fx.Trail, fx.FlightTrail, fx.Idle, fx.Wick, fx.BiteGlow, fx.EntryBurst, fx.MeshBurst, fx.ChainGlow, fx.AbilityGlow })
                if (name.Length > 0) names.Add(name);
        return names;
    }

    [Fact]
    public void AfterAWonLevelNoEffectTrailOrSoundOfABombIsLeftPlaying()
    {
        var sounds = SoundManager.Instance;
        // Sound timing follows the simulated clock, so a stepped second counts as a second for
        // sounds however quickly the test runs.
        sounds.MonotonicClock = () => world.App.World.Time.ElapsedTime;
        world.Step();
        // In flight beside the picture, slowly, so that they are still flying when the level ends.
        var types = new[] { BombType.Red, BombType.Blue, BombType.Violet, BombType.Green, BombType.Premium };
        for (int i = 0; i < types.Length; i++)
        {
            var bomb = world.Create(types[i], new Vector3(-450f + 40f * i, -500f, 0f));
            // Shot starts the launch behaviour, then the velocity is replaced with a slow 120
            // upward. In half a second that is about 60 units, which keeps the bombs beside the
            // picture.
            bomb.Shot(new Vector2(0f, 1f));
            bomb.MainRigidbody2D!.Velocity = new Vector2(0f, 120f);
        }
        world.StepSeconds(0.5f);
        var names = BombEffectNames();
        // Effects and trails must be seen alive before the win, or the checks for their absence at
        // the end would pass without proving anything.
        Assert.Contains(BombPresentation.LiveEffects(world.App.World), names.Contains);
        Assert.True(BombPresentation.LiveTrails(world.App.World) > 0);

        world.Rules.WinLevel();
        Assert.True(world.Host.StepUntil(() => world.Level.IsLevelEnded, 600));
        // Removals run on delays, so three more seconds pass after the level's end before anything
        // is counted as left over.
        world.StepSeconds(3f);

        Assert.Empty(world.Stopped.ActiveBombs);
        Assert.DoesNotContain(BombPresentation.LiveEffects(world.App.World), names.Contains);
        Assert.Equal(0, BombPresentation.LiveTrails(world.App.World));
        var voices = new List<AudioVoiceInfo>();
        world.App.World.GetSystem<AudioSystem>().GetVoices(voices);
        // Looping voices alone are checked, because a sound that plays once ends by itself while a
        // forgotten loop would go on.
        Assert.DoesNotContain(voices, v => v.Loop);
    }
}

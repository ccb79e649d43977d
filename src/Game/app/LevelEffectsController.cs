using Prismfall.Bombs;
using Prismfall.Controls;
using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.App;

/// <summary>
/// Collects the effects that start playing during a level, so that the next level start (or the teardown) stops them
/// on the scheduler's next tick. Each is kept with the generation it had when it started: one that the recycling
/// sweep took back meanwhile (and perhaps handed to someone else) is left alone.
/// </summary>
public sealed class LevelEffectsController
{
    private List<PooledEffect> playedElements = new();
    private readonly List<ParticleSystem> playedMeshEffects = new();
    private Action<ParticleSystemHandler>? effectHandler;
    private Action<ParticleSystem>? meshEffectHandler;
    private readonly Subscriptions subscriptions = new();
    private Action? killStep;

    public IReadOnlyList<PooledEffect> PlayedElements => playedElements;

    // Room for the most effects a level can have playing at once, so that a busy blast does not grow the list in the
    // middle of play: the largest picture parks 1,036 triangle bursts (a quarter of its triangles) and has had about
    // a thousand out at once with the bombs' own sparks and blasts beside them.
    internal const int PlayingAtOnce = 2048;

    public void Initialize()
    {
        playedElements = new List<PooledEffect>(PlayingAtOnce);
        effectHandler ??= Played;
        subscriptions.Clear();
        subscriptions.Listen(effectHandler, static h => BombPlayExplosionEffect.OnEffectStartPlaying += h,
            static h => BombPlayExplosionEffect.OnEffectStartPlaying -= h);
        subscriptions.Listen(meshEffectHandler ??= PlayedMesh,
            static h => MeshTriangle.OnMeshDestroyEffectStartPlaying += h,
            static h => MeshTriangle.OnMeshDestroyEffectStartPlaying -= h);
        subscriptions.Listen(effectHandler, static h => BombPlayEffectAfterWallCollision.OnEffectStartPlaying += h,
            static h => BombPlayEffectAfterWallCollision.OnEffectStartPlaying -= h);
        subscriptions.Listen(effectHandler, static h => BombFlyHudController.OnEffectStartPlaying += h,
            static h => BombFlyHudController.OnEffectStartPlaying -= h);
        subscriptions.Listen(effectHandler, static h => BombMultiplyAfterExplodeComponent.OnEffectStartPlaying += h,
            static h => BombMultiplyAfterExplodeComponent.OnEffectStartPlaying -= h);
    }

    public void KillAllLevelEffects()
    {
        var scheduler = Scheduler.InstanceIfExist;
        if (scheduler is null) return;
        killStep ??= KillNow;
        scheduler.CallMethodWithDelay(this, killStep, 0f, true);
    }

    public void Deinitialize()
    {
        subscriptions.Clear();
        KillAllLevelEffects();
    }

    private void Played(ParticleSystemHandler effect)
    {
        if (!effect.IsNull()) AddPlayed(effect.Lease);
    }

    // Leases of effects that went back to their pool are dropped every few dozen leases, and before the list would
    // grow, so a long level keeps only what still plays (a busy level plays an effect at every bounce).
    private const int DropGoneEvery = 32;

    private void AddPlayed(PooledEffect lease)
    {
        int count = playedElements.Count;
        if (count == playedElements.Capacity || (count > 0 && count % DropGoneEvery == 0)) playedElements.RemoveAll(static e => !e.IsCurrent);
        playedElements.Add(lease);
    }

    private void PlayedMesh(ParticleSystem effect)
    {
        if (effect.IsNull()) return;
        // Pooled bursts are held by their generation like the others; a bare system is stopped as it is.
        var root = effect.GetComponentInParent<ParticleSystemHandler>(true);
        if (root is not null) AddPlayed(root.Lease);
        else playedMeshEffects.Add(effect);
    }

    private void KillNow()
    {
        foreach (var effect in playedElements)
        {
            if (!effect.IsCurrent) continue;
            effect.Stop();
            effect.Clear();
            effect.ReturnToPool();
        }
        playedElements.Clear();
        foreach (var ps in playedMeshEffects)
        {
            if (ps.IsNull()) continue;
            ps.Stop();
            ps.Clear();
        }
        playedMeshEffects.Clear();
    }
}

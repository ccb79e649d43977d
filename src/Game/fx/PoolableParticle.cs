using Prismfall.Framework;

namespace Prismfall.Fx;

/// <summary>
/// Sends a one-shot effect back to its pool about half a second after its last particle died, whether or not the
/// manager's sweep runs. It is armed for one play at a time: once the effect is parked it stays quiet, so the same
/// object handed out later as a looping effect is never taken away from its owner.
/// </summary>
public sealed class PoolableParticle : Behaviour, IPoolCallback
{
    public const float DELAY_BETWEEN_CHECK_ON_LIVE = 0.5f;

    [NonSerialized] private ParticleSystemHandler? cachedSystem;
    [NonSerialized] private float currentTime;
    [NonSerialized] private bool isArmed;
    [NonSerialized] private int armedGeneration;

    private ParticleSystemHandler? CachedSystem => cachedSystem ??= GetComponent<ParticleSystemHandler>();

    /// <summary>Watches this play of the effect.</summary>
    public void Arm()
    {
        isArmed = true;
        currentTime = 0f;
        armedGeneration = CachedSystem?.Generation ?? 0;
    }

    public bool IsArmed => isArmed;

    protected override void Update()
    {
        if (!isArmed) return;
        currentTime += Time.DeltaTime;
        if (currentTime < DELAY_BETWEEN_CHECK_ON_LIVE) return;
        currentTime = 0f;
        var system = CachedSystem;
        if (system is null || system.Generation != armedGeneration || system.IsAlive) return;
        isArmed = false;
        ObjectPoolHelper.ReturnToPool(GameObject);
    }

    public void OnCreateFromPool() { }

    public void OnReturnToPool() { }

    public void OnPop() { }

    public void OnPush() => isArmed = false;
}

using Prismfall.Field;
using Prismfall.Framework;
using Prismfall.Fx;

namespace Prismfall.Bombs;

/// <summary>
/// The trail that follows a bomb from a little after its launch until a little after it comes to rest. The trail
/// object lives under the level's trails parent; its effect rides on the bomb's anchor while the bomb lives and is
/// left behind, fading, when the bomb goes, so a trail never ends in a cut.
/// </summary>
public sealed class BombTrail : Behaviour, IPoolCallback
{
    /// <summary>The look a bomb hands its trail.</summary>
    [Serializable]
    public sealed class VisualInitializeTrailInfo
    {
        public string trailName = string.Empty;
        /// <summary>Seconds between the bomb's rest (or its end) and the trail's removal.</summary>
        public float destroyDelay = 0.6f;
    }

    [NonSerialized] private Rigidbody2D? bombBody;
    [NonSerialized] private SimpleBomb? mainBomb;
    [NonSerialized] private Transform? baseAnchor;
    [NonSerialized] private bool shouldEmit;
    [NonSerialized] private PooledEffect trailEffect;
    [NonSerialized] private VisualInitializeTrailInfo visualInfo = new();
    [NonSerialized] private bool isListening;
    [NonSerialized] private bool isRemovalScheduled;
    [NonSerialized] private Action<SimpleBomb>? stoppedHandler;
    [NonSerialized] private Action<SimpleBomb>? teleportedHandler;
    [NonSerialized] private readonly Subscriptions subscriptions = new();
    [NonSerialized] private Action? removeStep;

    public SimpleBomb? MainBomb => mainBomb;
    public Rigidbody2D? BombBody => bombBody;
    public PooledEffect TrailEffect => trailEffect;
    public bool IsRemovalScheduled => isRemovalScheduled;

    public void Initialize(SimpleBomb bomb, Rigidbody2D? body, Transform? anchor, VisualInitializeTrailInfo initializeInfo)
    {
        mainBomb = bomb;
        bombBody = body;
        baseAnchor = anchor;
        visualInfo = initializeInfo ?? new VisualInitializeTrailInfo();
        shouldEmit = false;
        isRemovalScheduled = false;
        trailEffect = default;
        Listen(IsActiveAndEnabled);
    }

    /// <summary>On makes the trail's effect (once) on the bomb's anchor and plays it; off only drops the flag.</summary>
    public bool ShouldEmit
    {
        get => shouldEmit;
        set
        {
            if (shouldEmit == value) return;
            if (value && !string.IsNullOrEmpty(visualInfo.trailName) && !trailEffect.IsCurrent && baseAnchor.IsAlive())
                trailEffect = BombEffects.PlayOnBomb(visualInfo.trailName, baseAnchor);
            shouldEmit = value;
        }
    }

    /// <summary>
    /// The bomb is gone: the effect stays where the bomb was, under the trail, and stops emitting. A bomb that never
    /// reported a rest (it blew up in flight, shrank away, or the level ended) gets its removal here.
    /// </summary>
    public void Deinitialize()
    {
        shouldEmit = false;
        if (trailEffect.IsCurrent)
        {
            var effect = trailEffect.Handler!;
            effect.Transform.SetParent(Transform, true);
            effect.Stop();
        }
        mainBomb = null;
        bombBody = null;
        baseAnchor = null;
        ScheduleRemoval();
    }

    /// <summary>Clears and returns the effect, then the trail object goes back to its pool (or is destroyed).</summary>
    public void DestroyTrail()
    {
        isRemovalScheduled = false;
        if (trailEffect.IsCurrent)
        {
            trailEffect.Clear();
            trailEffect.Stop();
            trailEffect.ReturnToPool();
        }
        trailEffect = default;
        Listen(false);
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        ObjectPoolHelper.ReturnToPool(GameObject);
    }

    // The effect is left under the trail when its bomb goes, and the removal follows: room and step from the start,
    // not at the first bomb's end.
    protected override void Awake()
    {
        Transform.MakeChildRoom(1);
        removeStep = DestroyTrail;
    }

    protected override void OnEnable() => Listen(true);

    protected override void OnDisable()
    {
        Listen(false);
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        isRemovalScheduled = false;
    }

    private void Listen(bool listen)
    {
        if (listen == isListening) return;
        isListening = listen;
        subscriptions.Clear();
        if (!listen) return;
        subscriptions.Listen(stoppedHandler ??= BombStopped, BombJoins.Stopped.Add, BombJoins.Stopped.Remove);
        subscriptions.Listen(teleportedHandler ??= BombTeleported, BombJoins.Teleported.Add, BombJoins.Teleported.Remove);
    }

    /// <summary>A trail parked ahead: room in the events every trail out joins, for a new peak of trails in play.</summary>
    internal void MakeAhead()
    {
        EventListRoom.MakeFor(stoppedHandler ??= BombStopped, BombJoins.Stopped.Add, BombJoins.Stopped.Remove);
        EventListRoom.MakeFor(teleportedHandler ??= BombTeleported, BombJoins.Teleported.Add, BombJoins.Teleported.Remove);
    }

    private void BombStopped(SimpleBomb bomb)
    {
        if (mainBomb is null || !ReferenceEquals(bomb, mainBomb)) return;
        shouldEmit = false;
        // Emission ends at the rest; what was shed fades during the delay.
        if (trailEffect.IsCurrent) trailEffect.Stop();
        ScheduleRemoval();
    }

    private void ScheduleRemoval()
    {
        if (isRemovalScheduled) return;
        var scheduler = Scheduler.InstanceIfExist;
        if (scheduler is null) return;
        isRemovalScheduled = true;
        scheduler.CallWithDelay(this, removeStep, visualInfo.destroyDelay, false);
    }

    // No streak is drawn between the two portals.
    private void BombTeleported(SimpleBomb bomb)
    {
        if (mainBomb is null || !ReferenceEquals(bomb, mainBomb)) return;
        if (trailEffect.IsCurrent) trailEffect.Clear();
    }

    public void OnCreateFromPool() { }

    public void OnReturnToPool() { }

    public void OnPop() { }

    public void OnPush()
    {
        mainBomb = null;
        bombBody = null;
        baseAnchor = null;
        shouldEmit = false;
        trailEffect = default;
    }
}

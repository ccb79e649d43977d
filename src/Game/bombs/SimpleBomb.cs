using System.Collections;
using System.Numerics;
using Prismfall.App;
using Prismfall.Field;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>
/// The bomb in play. It holds almost no behaviour of its own: its authored components do the work, and the bomb turns
/// physics contacts into events for them and announces its life to the level's controllers.
/// </summary>
public sealed class SimpleBomb : Behaviour, IPoolCallback
{
    public bool canExplodedByOtherBombs = true;
    public BombType bombType;
    public EventBombComponent? eventsComponent;
    public List<LogicBombComponent>? logicBombComponents = new();
    public BombRadiusComponent? radiusComponent;
    public bool canTeleport = true;
    public Rigidbody2D? mainRigidbody2D;
    public Collider2D? mainCollider;

    private readonly List<IPowerableComponent> powerableComponents = new();
    private bool isBombInitialized;
    private bool allowToTeleport = true;
    private Vector2 savedVelocity;
    private Coroutine? teleportRoutine;
    private bool released;

    // Every component of every bomb joins and leaves these in each life of its bomb: kept as lists, not multicasts.
    private static readonly EventList<Action<SimpleBomb>> bombInitializedHandlers = new();
    public static event Action<SimpleBomb>? OnBombInitialized { add => bombInitializedHandlers.Add(value); remove => bombInitializedHandlers.Remove(value); }
    private static readonly EventList<Action<SimpleBomb>> bombDeinitializedHandlers = new();
    public static event Action<SimpleBomb>? OnBombDeinitialized { add => bombDeinitializedHandlers.Add(value); remove => bombDeinitializedHandlers.Remove(value); }
    private static readonly EventList<Action<SimpleBomb>> bombStoppedHandlers = new();
    public static event Action<SimpleBomb>? OnBombStopped { add => bombStoppedHandlers.Add(value); remove => bombStoppedHandlers.Remove(value); }
    public static event Action<BombEventType, SimpleBomb>? OnBombEvent;
    private static readonly EventList<Action<SimpleBomb>> bombExplodedHandlers = new();
    public static event Action<SimpleBomb>? OnBombExploded { add => bombExplodedHandlers.Add(value); remove => bombExplodedHandlers.Remove(value); }
    private static readonly EventList<Action<SimpleBomb>> bombReleasedHandlers = new();
    /// <summary>The bomb left play for good (back to its pool or destroyed): whoever still holds it lets go here, as a
    /// pooled bomb comes back as another one.</summary>
    public static event Action<SimpleBomb>? OnBombReleased { add => bombReleasedHandlers.Add(value); remove => bombReleasedHandlers.Remove(value); }

    // The bomb's own components join these in every life: lists, as a multicast of several copies itself on each change.
    private const int OwnEventRoom = 8;
    private readonly EventList<Action<Vector2>> shotHandlers = new(endsWithWorld: false);
    private readonly EventList<Action<Transform, float, bool>> attachToCatapultHandlers = new(endsWithWorld: false);
    private readonly EventList<Action> returnedInReadyStateHandlers = new(endsWithWorld: false);
    private readonly EventList<Action<Collider2D>> triggerEnterHandlers = new(endsWithWorld: false);
    private readonly EventList<Action<Collider2D>> triggerExitHandlers = new(endsWithWorld: false);
    private readonly EventList<Action<Collision2D>> collisionEnterHandlers = new(endsWithWorld: false);
    public event Action<Vector2>? OnShot { add => shotHandlers.Add(value); remove => shotHandlers.Remove(value); }
    public event Action<Transform, float, bool>? OnAttachToCatapult { add => attachToCatapultHandlers.Add(value); remove => attachToCatapultHandlers.Remove(value); }
    public event Action? OnReturnedInReadyState { add => returnedInReadyStateHandlers.Add(value); remove => returnedInReadyStateHandlers.Remove(value); }
    public event Action<Collider2D>? OnCustomTriggerEnter2D { add => triggerEnterHandlers.Add(value); remove => triggerEnterHandlers.Remove(value); }
    public event Action<Collider2D>? OnCustomTriggerExit2D { add => triggerExitHandlers.Add(value); remove => triggerExitHandlers.Remove(value); }
    public event Action<Collision2D>? OnCustomCollisionEnter2D { add => collisionEnterHandlers.Add(value); remove => collisionEnterHandlers.Remove(value); }

    public Vector2 VelocityBeforeCurrentFrame { get; set; }
    public BombComeInPlacement ComeInPlacement { get; set; } = BombComeInPlacement.Pool;

    public BombType BombType => bombType;
    public bool CanExplodedByOtherBombs => canExplodedByOtherBombs;
    public Collider2D? MainCollider => mainCollider;
    public Rigidbody2D? MainRigidbody2D => mainRigidbody2D;
    public bool IsInitialized => isBombInitialized;

    /// <summary>Left play for good (<see cref="Release"/>) and not handed out again since.</summary>
    public bool IsReleased => released;

    /// <summary>
    /// Counts the bomb's releases: a pooled bomb is the same object in every life, so whoever answers it later (a
    /// wall's bend ending) keeps this to tell its life from the next.
    /// </summary>
    public int Life { get; private set; }

    // Made once: a pooled bomb joins the area event again in every life.
    [NonSerialized] private Action<SimpleBomb, Area>? enterAreaHandler;
    [NonSerialized] private readonly Subscriptions areaSubscription = new(1);

    /// <summary>Still in play in the life <paramref name="life"/> (read from <see cref="Life"/> earlier).</summary>
    public bool IsInLife(int life) => !released && Life == life && !this.IsNull();
    public bool AllowToTeleport => allowToTeleport && canTeleport;

    /// <summary>In the catapult's holder: out of the simulation and out of the field's rules until it is shot.</summary>
    public bool IsHeld { get; private set; }
    public float AffectedRadius => radiusComponent?.AffectedRadius ?? 0f;

    public Vector2 Velocity => mainRigidbody2D.IsAlive() ? mainRigidbody2D!.Velocity : Vector2.Zero;

    /// <summary>The level the bomb plays in; its components read it from here rather than looking one up.</summary>
    public Level? Level { get; private set; }

    /// <summary>A bomb outside any level (a preview, a bomb on its own).</summary>
    public void Initialize() => Initialize(null);

    public void Initialize(Level? level)
    {
        released = false;
        Level = level;
        eventsComponent?.Initialize(this, mainRigidbody2D, mainCollider);
        if (logicBombComponents is not null)
        {
            for (int i = 0; i < logicBombComponents.Count; i++)
            {
                var component = logicBombComponents[i];
                if (component is null) continue;
                component.Initialize(this, mainRigidbody2D, mainCollider);
                if (component is IPowerableComponent powerable) powerableComponents.Add(powerable);
            }
        }
        else CustomDebug.Log("bomb with name = " + Name + " has null logic components");

        VelocityBeforeCurrentFrame = Velocity;
        isBombInitialized = true;
        areaSubscription.Clear();
        areaSubscription.Listen(enterAreaHandler ??= HandleEnterArea, BombJoins.EnterArea.Add, BombJoins.EnterArea.Remove);
        bombInitializedHandlers.Raise(this);
    }

    [NonSerialized] private Action? stopIfStillUp;

    /// <summary>A call that reports the bomb's rest if it is still in play then (a dropped bomb's delayed stop), made once.</summary>
    internal Action StopIfStillUp => stopIfStillUp ??= () =>
    {
        if (this.IsAlive() && IsInitialized) BombStopped();
    };

    /// <summary>A copy parked ahead of play makes its components' runtime lists now rather than in its first life.</summary>
    public void MakeAhead()
    {
        EventListRoom.MakeFor(enterAreaHandler ??= HandleEnterArea, BombJoins.EnterArea.Add, BombJoins.EnterArea.Remove);
        _ = StopIfStillUp;
        // Room for the components that join the bomb's own events, as the first joins would give it; the catapult
        // leaves the shot from inside it, which moves that list to a second array.
        shotHandlers.MakeRoom(OwnEventRoom, leavesWhileRaised: true);
        attachToCatapultHandlers.MakeRoom(OwnEventRoom);
        returnedInReadyStateHandlers.MakeRoom(OwnEventRoom);
        triggerEnterHandlers.MakeRoom(OwnEventRoom);
        triggerExitHandlers.MakeRoom(OwnEventRoom);
        collisionEnterHandlers.MakeRoom(OwnEventRoom);
        eventsComponent?.MakeAhead(this);
        if (logicBombComponents is null) return;
        int powerable = 0;
        for (int i = 0; i < logicBombComponents.Count; i++)
        {
            logicBombComponents[i]?.MakeAhead(this);
            if (logicBombComponents[i] is IPowerableComponent) powerable++;
        }
        powerableComponents.EnsureCapacity(powerable);
    }

    /// <summary>A copy made ahead: room in the events of the level's catapult its parts join in each life.</summary>
    public void MakeRoomOn(Controls.Catapult catapult)
    {
        eventsComponent?.MakeRoomOn(catapult);
        if (logicBombComponents is null) return;
        for (int i = 0; i < logicBombComponents.Count; i++) logicBombComponents[i]?.MakeRoomOn(catapult);
    }

    public void Deinitialize()
    {
        areaSubscription.Clear();
        if (!isBombInitialized) return;
        powerableComponents.Clear();
        isBombInitialized = false;
        eventsComponent?.Deinitialize();
        if (logicBombComponents is not null)
            for (int i = 0; i < logicBombComponents.Count; i++)
                logicBombComponents[i]?.Deinitialize();
        // Whatever the components left waiting on the bomb must not fire for a bomb that is gone.
        Scheduler.InstanceIfExist?.UnscheduleAllMethodForTarget(this);
        Tweens.Kill(this);
        bombDeinitializedHandlers.Raise(this);
        Level = null;
    }

    public void CustomUpdate(float deltaTime)
    {
        if (!isBombInitialized) return;
        // Each part's bytes are told apart while a bench's ledger listens.
        var probe = AllocationRegions.Probe;
        probe?.Enter(RegionKind.Part, (object?)eventsComponent ?? this);
        eventsComponent?.UpdateComponent(deltaTime);
        probe?.Exit();
        if (logicBombComponents is null) return;
        for (int i = 0; i < logicBombComponents.Count && isBombInitialized; i++)
        {
            if (logicBombComponents[i] is not { } part) continue;
            probe?.Enter(RegionKind.Part, part);
            part.UpdateComponent(deltaTime);
            probe?.Exit();
        }
    }

    public void CustomFixedUpdate(float fixedDeltaTime)
    {
        if (!isBombInitialized) return;
        var probe = AllocationRegions.Probe;
        probe?.Enter(RegionKind.Part, (object?)eventsComponent ?? this);
        eventsComponent?.FixedUpdateComponent(fixedDeltaTime);
        probe?.Exit();
        if (logicBombComponents is not null)
            for (int i = 0; i < logicBombComponents.Count && isBombInitialized; i++)
            {
                if (logicBombComponents[i] is not { } part) continue;
                probe?.Enter(RegionKind.Part, part);
                part.FixedUpdateComponent(fixedDeltaTime);
                probe?.Exit();
            }
        VelocityBeforeCurrentFrame = savedVelocity;
        savedVelocity = Velocity;
    }

    /// <summary>Announces the launch; the shot components give the body its velocity.</summary>
    public void Shot(Vector2 velocity) => shotHandlers.Raise(velocity);

    public void AttachToCatapult(Transform parent, float delay, bool isFirstTime) => attachToCatapultHandlers.Raise(parent, delay, isFirstTime);

    public void MarkReturned() => returnedInReadyStateHandlers.Raise();

    /// <summary>
    /// Taken into or let go of by the catapult. A held bomb's body leaves the simulation, so a shot coming back cannot
    /// knock it out of the holder; it is simulated again, with the velocity its shot gave it, once let go.
    /// </summary>
    public void SetHeld(bool held)
    {
        IsHeld = held;
        if (mainRigidbody2D.IsAlive()) mainRigidbody2D!.Simulated = !held;
    }

    /// <summary>Closes the teleport gate for two physics steps, so a bomb just moved is not sent straight back.</summary>
    public void MarkTeleported()
    {
        allowToTeleport = false;
        if (teleportRoutine is not null) StopCoroutine(teleportRoutine);
        teleportRoutine = IsActiveAndEnabled ? StartCoroutine(ReopenTeleport()) : null;
    }

    private IEnumerator ReopenTeleport()
    {
        yield return new WaitForFixedUpdate();
        yield return new WaitForFixedUpdate();
        allowToTeleport = true;
        teleportRoutine = null;
    }

    /// <summary>Reports a rest; a bomb in the catapult's holder is not in the field and has none to report.</summary>
    public void BombStopped()
    {
        if (!IsHeld) bombStoppedHandlers.Raise(this);
    }

    public void BombExploded()
    {
        bombExplodedHandlers.Raise(this);
        OnBombEvent?.Invoke(BombEventType.Explosion, this);
        Release();
    }

    /// <summary>
    /// Takes the bomb out of play: deinitialised, then back to its pool (or destroyed when it came from none). Once
    /// only: a bomb already released, or handed out again since, is left alone by a late call.
    /// </summary>
    public void Release()
    {
        if (released || this.IsNull()) return;
        Deinitialize();
        released = true;
        Life++;
        bombReleasedHandlers.Raise(this);
        // What others started on the bomb's own object (a shrink, a scale-out) must not reach its next life.
        Tweens.Kill(Transform);
        if (mainCollider.IsAlive()) Physics2D.ClearIgnoredCollisions(mainCollider!);
        var info = GetComponent<PoolableObjectInfo>();
        if (info is not null && !info.poolReference.IsNull()) info.ReturnToPool();
        else
        {
            var content = ContentManager.InstanceIfExist;
            if (content is not null) content.DestroyObject(GameObject, 0f);
            else Destroy(GameObject);
        }
    }

    /// <summary>Turns the flight to the angle (degrees), keeping the speed.</summary>
    public void SetAngle(float angle)
    {
        if (mainRigidbody2D.IsNull()) return;
        float speed = mainRigidbody2D!.Velocity.Length();
        float a = angle * 0.017453292f;
        mainRigidbody2D.Velocity = new Vector2(speed * MathF.Cos(a), speed * MathF.Sin(a));
    }

    public void SetAffectedRadius(float value) => radiusComponent?.SetAffectedRadius(value);

    private void HandleEnterArea(SimpleBomb bomb, Area area)
    {
        if (bomb != this || area.IsNull() || area.AreaType != AreaType.AbilityArea) return;
        for (int i = 0; i < powerableComponents.Count; i++) powerableComponents[i].EnterPowerAreaProcess();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => triggerEnterHandlers.Raise(other);

    protected override void OnTriggerExit2D(Collider2D other) => triggerExitHandlers.Raise(other);

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        collisionEnterHandlers.Raise(collision);
        OnBombEvent?.Invoke(BombEventType.Ricochet, this);
    }

    // ---- pool: a bomb handed out again starts as its template ----

    void IPoolCallback.OnCreateFromPool() { }

    void IPoolCallback.OnReturnToPool() { }

    void IPoolCallback.OnPop()
    {
        var template = GetComponent<PoolableObjectInfo>()?.poolReference?.prefab;
        if (template is not null) BombReset.FromTemplate(this, template);
    }

    void IPoolCallback.OnPush() { }

    /// <summary>The runtime state of the bomb object itself, as a fresh clone has it (its components reset their own
    /// in Initialize and Deinitialize).</summary>
    internal void ResetRuntimeState()
    {
        IsHeld = false;
        allowToTeleport = true;
        savedVelocity = Vector2.Zero;
        VelocityBeforeCurrentFrame = Vector2.Zero;
        ComeInPlacement = BombComeInPlacement.Pool;
        teleportRoutine = null;
        powerableComponents.Clear();
    }

    // A bomb taken away by a scene unload or a teardown still lets its components and the controllers let go of it.
    protected override void OnDestroy() => Deinitialize();
}

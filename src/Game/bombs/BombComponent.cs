using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>
/// A piece of a bomb's behaviour: a plain object authored in the bomb's template, driven by <see cref="SimpleBomb"/>.
/// Overrides of <see cref="Initialize"/> call the base first and then subscribe through <see cref="Subscribe"/>;
/// the base <see cref="Deinitialize"/> undoes all of it, so an override calls the base after its own teardown.
/// </summary>
[Serializable]
public abstract class BombComponent
{
    protected Rigidbody2D? mainRigidbody2D;
    protected Collider2D? mainCollider;
    protected SimpleBomb? mainBomb;
    // Runtime only: a clone of the template must not share the template's list.
    [NonSerialized] private Subscriptions? subscriptions;
    // Made once per component: a pooled bomb subscribes again in every life.
    [NonSerialized] private Action<System.Numerics.Vector2>? ownShotHandler;

    public SimpleBomb? MainBomb => mainBomb;

    /// <summary>The level the bomb plays in, handed to the bomb when it was initialised; none for a bomb outside a level.</summary>
    protected Level? Level => mainBomb?.Level;

    public virtual void Initialize(SimpleBomb mainBomb, Rigidbody2D? mainRigidbody2D, Collider2D? mainCollider)
    {
        subscriptions?.Clear();
        this.mainBomb = mainBomb;
        this.mainRigidbody2D = mainRigidbody2D;
        this.mainCollider = mainCollider;
    }

    public virtual void Deinitialize() => subscriptions?.Clear();

    // How many subscriptions the handlers made ahead serve, counted while they are made.
    [NonSerialized] private int listensAhead;

    /// <summary>
    /// For a copy made before play (a pooled bomb parked ahead): makes the handlers its lives subscribe with and the
    /// room for those subscriptions now, so its first life allocates neither. Nothing is subscribed and nothing runs.
    /// </summary>
    public void MakeAhead(SimpleBomb bomb)
    {
        listensAhead = 0;
        MakeHandlersAhead();
        subscriptions ??= new Subscriptions(listensAhead);
        MakeAheadOn(bomb);
    }

    /// <summary>For a copy made ahead: what a first life would take from its bomb's objects (room for its effects,
    /// <see cref="RoomForRiders"/>; their places).</summary>
    protected virtual void MakeAheadOn(SimpleBomb bomb) { }

    /// <summary>Room among <paramref name="parent"/>'s children for the pooled effects a life parents to it.</summary>
    protected static void RoomForRiders(Transform parent) => parent.MakeChildRoom(parent.ChildCount + RidersRoom);

    // Effects riding on one object of a bomb at once (a wick, a glow, a trail, a flash).
    private const int RidersRoom = 4;

    /// <summary>
    /// Fills the handler fields <see cref="Initialize"/> and the component's steps use (<see cref="Ahead{THandler}"/>
    /// for each one it listens with); an override calls the base when its base listens too.
    /// </summary>
    protected virtual void MakeHandlersAhead() { }

    /// <summary>Makes a handler kept in a field, for <paramref name="listens"/> subscriptions of each life.</summary>
    protected void Ahead<THandler>(ref THandler? handler, THandler made, int listens = 1) where THandler : Delegate
    {
        handler ??= made;
        listensAhead += listens;
    }

    /// <summary>
    /// Makes a handler kept in a field that joins <paramref name="join"/> in each life, with room for that join in its
    /// subscriptions and in the event's list.
    /// </summary>
    protected void Ahead<THandler>(ref THandler? handler, THandler made, BombJoin<THandler> join) where THandler : Delegate
    {
        handler ??= made;
        Ahead(handler, join);
    }

    /// <summary>Room for one more join of <paramref name="handler"/> each life (one handler joining two events).</summary>
    protected void Ahead<THandler>(THandler handler, BombJoin<THandler> join) where THandler : Delegate
    {
        listensAhead++;
        EventListRoom.MakeFor(handler, join.Add, join.Remove);
    }

    /// <summary>
    /// For a copy made ahead: room in the events of a level's catapult its lives join (<see cref="RoomOn{TSource, THandler}"/>
    /// for each), as every catapult is made after many copies were parked.
    /// </summary>
    protected internal virtual void MakeRoomOn(Controls.Catapult catapult) { }

    /// <summary>Room in <paramref name="source"/>'s event for this copy's join, with the handler its lives join with.</summary>
    protected static void RoomOn<TSource, THandler>(TSource source, ref THandler? handler, THandler made, BombJoin<TSource, THandler> join)
        where THandler : Delegate
    {
        handler ??= made;
        EventListRoom.MakeFor(source, handler, join.Add, join.Remove);
    }

    /// <summary>The handler of <see cref="SubscribeToOwnShot"/>, made ahead.</summary>
    protected void OwnShotAhead() => Ahead(ref ownShotHandler, OnOwnShot);

    /// <summary>Subscribes now; the base <see cref="Deinitialize"/> runs the undo.</summary>
    protected void Subscribe(Action subscribe, Action unsubscribe) => (subscriptions ??= new Subscriptions()).Add(subscribe, unsubscribe);

    /// <summary>
    /// Joins an event of <paramref name="source"/> until <see cref="Deinitialize"/>. Given static lambdas and a handler
    /// kept in a field (<c>handler ??= Method</c>), a pooled bomb's every life after the first subscribes without allocating.
    /// </summary>
    protected void Listen<TSource, THandler>(TSource source, THandler handler, Action<TSource, THandler> add, Action<TSource, THandler> remove)
        where THandler : Delegate
        => (subscriptions ??= new Subscriptions()).Listen(source, handler, add, remove);

    /// <summary><see cref="Listen{TSource, THandler}"/> for a static event.</summary>
    protected void Listen<THandler>(THandler handler, Action<THandler> add, Action<THandler> remove) where THandler : Delegate
        => (subscriptions ??= new Subscriptions()).Listen(handler, add, remove);

    /// <summary><see cref="Listen{THandler}(THandler, Action{THandler}, Action{THandler})"/> for one of the events bombs join every life.</summary>
    protected void Listen<THandler>(THandler handler, BombJoin<THandler> join) where THandler : Delegate => Listen(handler, join.Add, join.Remove);

    /// <summary>Joins one of a level object's events bombs join every life.</summary>
    protected void Listen<TSource, THandler>(TSource source, THandler handler, BombJoin<TSource, THandler> join) where THandler : Delegate
        => Listen(source, handler, join.Add, join.Remove);

    /// <summary>Undoes every subscription of this life now, before <see cref="Deinitialize"/>.</summary>
    protected void StopListening() => subscriptions?.Clear();

    /// <summary>Hears its own bomb's shot in <see cref="OnOwnShot"/> until <see cref="Deinitialize"/>.</summary>
    protected void SubscribeToOwnShot()
    {
        if (mainBomb is null) return;
        Listen(mainBomb, ownShotHandler ??= OnOwnShot, static (b, h) => b.OnShot += h, static (b, h) => b.OnShot -= h);
    }

    /// <summary>Its own bomb was shot (with <see cref="SubscribeToOwnShot"/>).</summary>
    protected virtual void OnOwnShot(System.Numerics.Vector2 velocity) { }

    public virtual void UpdateComponent(float deltaTime) { }

    public virtual void FixedUpdateComponent(float fixedDeltaTime) { }

    /// <summary>Debug drawing at the bomb (development tools only).</summary>
    public virtual void DrawInfo(Transform bombTransform) { }

    // ---- small helpers every component uses ----

    protected System.Numerics.Vector2 BodyVelocity
    {
        get => mainRigidbody2D.IsAlive() ? mainRigidbody2D!.Velocity : System.Numerics.Vector2.Zero;
        set { if (mainRigidbody2D.IsAlive()) mainRigidbody2D!.Velocity = value; }
    }

    protected bool IsOwn(SimpleBomb? bomb) => bomb is not null && ReferenceEquals(bomb, mainBomb);
}

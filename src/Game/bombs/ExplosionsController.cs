using System.Numerics;
using Prismfall.App;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>
/// The level's explosion queue. Once a frame it counts the delays down, sets off the bombs that are due, lets each
/// explosion reach the resting bombs around it, removes bombs that left the field, and tells the level when all
/// explosions have ended and when the turn has ended.
/// </summary>
public sealed class ExplosionsController : IUpdatable, IDeinitializable
{
    public static readonly IReadOnlyList<BombType> BombsWithChainLogic = [BombType.Blue];
    public const float bombOffsetToDeinitialize = 100f;

    private static readonly EventList<Action<SimpleBomb>> bombWasAffectedByExplosionHandlers = new();

    public static event Action<SimpleBomb>? OnBombWasAffectedByExplosion { add => bombWasAffectedByExplosionHandlers.Add(value); remove => bombWasAffectedByExplosionHandlers.Remove(value); }

    private ExplosionSettings explosionSettings = new();
    private readonly List<Action> allExplosionsEndedCallbacks = new();
    private readonly List<Action> turnWasEndedCallbacks = new();
    private readonly List<Action<SimpleBomb>> explosionCallbacks = new();
    private Vector2 leftDownPosition;
    private readonly List<DelayBombExplosionInfo> delayBombExplosionInfo = new();
    private StoppedBombController? stopBombsController;
    private int previousFrameFlyingBombs;
    private readonly HashSet<SimpleBomb> affectedByOtherBombs = new();
    private BombChainsController? chainsController;
    private readonly List<DelayBombExplosionInfo> dueScratch = new();
    // Entries that left the queue, for the next queued bombs (one or more at every rest).
    private readonly Stack<DelayBombExplosionInfo> spareEntries = new();
    private readonly List<SimpleBomb> leftFieldScratch = new();
    /// <summary>Bombs the rest tracking has room for from the start: a cutter's fuse hands out 32 while bombs before it still fly, and a crowd of forty green bombs with their splits has had 47 flying.</summary>
    public const int RestTrackingRoom = 64;

    // Seconds each flying bomb has been slower than the rest speed: last frame's and this frame's.
    private Dictionary<SimpleBomb, float> slowTimes = new();
    private Dictionary<SimpleBomb, float> slowTimesNext = new();
    // The box each flying bomb's way has stayed in since it last outgrew one, and for how long.
    private Dictionary<SimpleBomb, (Vector2 Min, Vector2 Max, float Time)> confined = new();
    private Dictionary<SimpleBomb, (Vector2 Min, Vector2 Max, float Time)> confinedNext = new();
    // Each flying bomb's averaged speed, how long it has stayed under the wandering speed, and how long it has flown.
    private Dictionary<SimpleBomb, (float Speed, float Time, float Flight)> wandering = new();
    private Dictionary<SimpleBomb, (float Speed, float Time, float Flight)> wanderingNext = new();
    // Entries of released bombs dropped since the last update: they count as changes of the queue, as gone ones do.
    private int releasedChanges;
    private Action<SimpleBomb>? releasedHandler;
    private readonly Subscriptions subscriptions = new();

    public bool IsExplode { get; private set; }

    /// <summary>The queue, front first (read-only use: tests and the developer menu).</summary>
    public IReadOnlyList<DelayBombExplosionInfo> Queue => delayBombExplosionInfo;

    public void Initialize(StoppedBombController stopBombsController, BombChainsController? chainsController, Vector2 leftDownPosition)
    {
        this.stopBombsController = stopBombsController;
        this.chainsController = chainsController;
        this.leftDownPosition = leftDownPosition;
        explosionSettings = DataStorage.Instance.explosionSettings ?? new ExplosionSettings();
        delayBombExplosionInfo.Clear();
        allExplosionsEndedCallbacks.Clear();
        turnWasEndedCallbacks.Clear();
        explosionCallbacks.Clear();
        affectedByOtherBombs.Clear();
        slowTimes.Clear();
        confined.Clear();
        wandering.Clear();
        // Room now, not at each new peak of flying bombs in play.
        slowTimes.EnsureCapacity(RestTrackingRoom);
        slowTimesNext.EnsureCapacity(RestTrackingRoom);
        confined.EnsureCapacity(RestTrackingRoom);
        confinedNext.EnsureCapacity(RestTrackingRoom);
        wandering.EnsureCapacity(RestTrackingRoom);
        wanderingNext.EnsureCapacity(RestTrackingRoom);
        // The controllers are new with each level: the first bomb to leave the field, the first set off by another's
        // blast and the first due explosions grew these in play.
        leftFieldScratch.EnsureCapacity(RestTrackingRoom);
        affectedByOtherBombs.EnsureCapacity(RestTrackingRoom);
        dueScratch.EnsureCapacity(RestTrackingRoom);
        releasedChanges = 0;
        subscriptions.Clear();
        subscriptions.Listen(releasedHandler ??= Forget, static h => SimpleBomb.OnBombReleased += h,
            static h => SimpleBomb.OnBombReleased -= h);
    }

    public void Deinitialize()
    {
        subscriptions.Clear();
        delayBombExplosionInfo.Clear();
        allExplosionsEndedCallbacks.Clear();
        turnWasEndedCallbacks.Clear();
        explosionCallbacks.Clear();
        affectedByOtherBombs.Clear();
        slowTimes.Clear();
        confined.Clear();
        wandering.Clear();
    }

    public void StartController()
    {
        previousFrameFlyingBombs = 0;
        affectedByOtherBombs.Clear();
    }

    public void AddAllExplosionsEndedCallback(Action action) => allExplosionsEndedCallbacks.Add(action);

    public void AddTurnWasEndedCallback(Action action) => turnWasEndedCallbacks.Add(action);

    public void AddExlosionCallback(Action<SimpleBomb> action) => explosionCallbacks.Add(action);

    /// <summary>
    /// Queues the bomb. A bomb already queued keeps one entry with the shorter of its delays, so two reports of one
    /// bomb never set it off twice.
    /// </summary>
    public void AddBombToExplosionQueue(SimpleBomb? bomb, float delay)
    {
        // The bomb in the catapult's holder is not in the field: nothing there sets it off.
        if (bomb is null || bomb.IsHeld) return;
        var entry = EntryOf(bomb);
        if (entry is null) delayBombExplosionInfo.Add(NewEntry(bomb, delay));
        else if (delay < entry.delay) entry.delay = delay;
    }

    /// <summary>
    /// A released bomb may come back from its pool as another one: its entry, its chains and its slow time go now, so
    /// nothing queued for the old bomb sets the new one off.
    /// </summary>
    private void Forget(SimpleBomb bomb)
    {
        for (int i = delayBombExplosionInfo.Count - 1; i >= 0; i--)
        {
            var entry = delayBombExplosionInfo[i];
            if (!ReferenceEquals(entry.simpleBomb, bomb)) continue;
            delayBombExplosionInfo.RemoveAt(i);
            spareEntries.Push(entry);
            releasedChanges++;
        }
        affectedByOtherBombs.Remove(bomb);
        slowTimes.Remove(bomb);
        confined.Remove(bomb);
        wandering.Remove(bomb);
        chainsController?.Forget(bomb);
    }

    public void CustomUpdate(float deltaTime)
    {
        bool wasExplode = IsExplode;
        int flying = CountFlyingBombs();
        int changes = releasedChanges;
        releasedChanges = 0;

        var live = stopBombsController?.ActiveBombs;
        if (live is not null)
        {
            for (int i = live.Count - 1; i >= 0; i--)
            {
                if (i >= live.Count) continue;
                var bomb = live[i];
                if (bomb.IsNull() || bomb.IsHeld || !IsOutLevelField(bomb.Transform, leftDownPosition)) continue;
                // A resting bomb has already reported this rest; only a flying one reports it here.
                if (!stopBombsController!.IsStopped(bomb)) bomb.BombStopped();
                bomb.Deinitialize();
                leftFieldScratch.Add(bomb);
                changes++;
            }
            changes += ReportBombsAtRest(live, deltaTime);
        }

        dueScratch.Clear();
        for (int i = delayBombExplosionInfo.Count - 1; i >= 0; i--)
        {
            var entry = delayBombExplosionInfo[i];
            entry.delay -= deltaTime;
            if (entry.simpleBomb.IsNull())
            {
                delayBombExplosionInfo.RemoveAt(i);
                spareEntries.Push(entry);
                changes++;
            }
            else if (entry.delay <= 0f)
            {
                dueScratch.Add(entry);
                changes++;
            }
        }
        // Collected backwards: put the due entries back in queue order.
        dueScratch.Reverse();
        for (int i = 0; i < dueScratch.Count; i++) delayBombExplosionInfo.Remove(dueScratch[i]);
        for (int i = 0; i < dueScratch.Count; i++)
        {
            var bomb = dueScratch[i].simpleBomb;
            if (bomb.IsNull()) continue;
            ExplodeBomb(bomb);
        }
        // Spare only now: the explosions above read their entries.
        for (int i = 0; i < dueScratch.Count; i++) spareEntries.Push(dueScratch[i]);
        dueScratch.Clear();
        // Gone only now: a bomb whose own stop queued it has just been set off above.
        for (int i = 0; i < leftFieldScratch.Count; i++)
            // One handed out again meanwhile (it went off above and came back as a new bomb) is not this one any more.
            if (leftFieldScratch[i].IsAlive() && !leftFieldScratch[i].IsInitialized) leftFieldScratch[i].Release();
        leftFieldScratch.Clear();

        IsExplode = delayBombExplosionInfo.Count > 0;
        if (IsExplode != wasExplode || changes > 0 || flying != previousFrameFlyingBombs)
        {
            if (changes > 0 && delayBombExplosionInfo.Count == 0) Raise(allExplosionsEndedCallbacks);
            if (flying == 0 && !IsExplode) Raise(turnWasEndedCallbacks);
        }
        previousFrameFlyingBombs = flying;
    }

    /// <summary>
    /// A bomb can come to rest where no rule of its own stops it (it lost its speed against a wall, slid into a corner,
    /// creeps along a wall or bounces in an empty pocket). A flying bomb slower than <see cref="BombWorldScale.RestSpeed"/>
    /// for <see cref="BombWorldScale.RestTime"/>, one whose way fits in a square of <see cref="BombWorldScale.ConfinedRestSize"/>
    /// for <see cref="BombWorldScale.ConfinedRestTime"/>, one whose averaged speed stays under
    /// <see cref="BombWorldScale.WanderSpeed"/> for <see cref="BombWorldScale.WanderRestTime"/>, or one that has flown
    /// <see cref="BombWorldScale.LongestFlight"/> reports its rest here, so its turn ends; the times are longer than any
    /// bomb's own way of coming to rest.
    /// </summary>
    private int ReportBombsAtRest(List<SimpleBomb> live, float deltaTime)
    {
        int reported = 0;
        slowTimesNext.Clear();
        confinedNext.Clear();
        wanderingNext.Clear();
        float blend = Math.Clamp(deltaTime / BombWorldScale.WanderAveraging, 0f, 1f);
        for (int i = live.Count - 1; i >= 0; i--)
        {
            if (i >= live.Count) continue;
            var bomb = live[i];
            if (bomb.IsNull() || bomb.IsHeld || !bomb.IsInitialized || stopBombsController!.IsStopped(bomb)) continue;
            var p = bomb.Transform.Position;
            var at = new Vector2(p.X, p.Y);
            bool isResting = false;
            if (confined.TryGetValue(bomb, out var stay))
            {
                stay.Min = Vector2.Min(stay.Min, at);
                stay.Max = Vector2.Max(stay.Max, at);
                var size = stay.Max - stay.Min;
                if (size.X <= BombWorldScale.ConfinedRestSize && size.Y <= BombWorldScale.ConfinedRestSize)
                {
                    stay.Time += deltaTime;
                    isResting = stay.Time >= BombWorldScale.ConfinedRestTime;
                }
                else stay = (at, at, 0f);
            }
            else stay = (at, at, 0f);
            confinedNext[bomb] = stay;
            float speed = bomb.Velocity.Length();
            var wander = wandering.TryGetValue(bomb, out var w)
                ? (Speed: w.Speed + (speed - w.Speed) * blend, w.Time, Flight: w.Flight + deltaTime)
                : (Speed: speed, Time: 0f, Flight: deltaTime);
            wander.Time = wander.Speed < BombWorldScale.WanderSpeed ? wander.Time + deltaTime : 0f;
            isResting |= wander.Time >= BombWorldScale.WanderRestTime || wander.Flight >= BombWorldScale.LongestFlight;
            wanderingNext[bomb] = wander;
            if (speed <= BombWorldScale.RestSpeed)
            {
                slowTimes.TryGetValue(bomb, out float slow);
                slow += deltaTime;
                slowTimesNext[bomb] = slow;
                isResting |= slow >= BombWorldScale.RestTime;
            }
            if (!isResting) continue;
            slowTimesNext.Remove(bomb);
            confinedNext.Remove(bomb);
            wanderingNext.Remove(bomb);
            if (bomb.MainRigidbody2D.IsAlive()) bomb.MainRigidbody2D!.Velocity = Vector2.Zero;
            bomb.BombStopped();
            reported++;
        }
        // Only bombs still flying keep their times: a bomb that sped up, rested or went starts again from nothing.
        (slowTimes, slowTimesNext) = (slowTimesNext, slowTimes);
        slowTimesNext.Clear();
        (confined, confinedNext) = (confinedNext, confined);
        confinedNext.Clear();
        (wandering, wanderingNext) = (wanderingNext, wandering);
        wanderingNext.Clear();
        return reported;
    }

    /// <summary>More than 100 units beyond the rectangle from the corner to its mirror (the camera is centred on the origin).</summary>
    public static bool IsOutLevelField(Transform? checkableTransform, Vector2 leftDownPosition)
    {
        if (checkableTransform is null) return false;
        var p = checkableTransform.Position;
        return p.Y - bombOffsetToDeinitialize > -leftDownPosition.Y
            || p.Y + bombOffsetToDeinitialize < leftDownPosition.Y
            || p.X + bombOffsetToDeinitialize < leftDownPosition.X
            || p.X - bombOffsetToDeinitialize > -leftDownPosition.X;
    }

    public static bool IsBombsOnNearDistance(SimpleBomb? mainBomb, SimpleBomb? otherBomb)
    {
        if (mainBomb.IsNull() || otherBomb.IsNull() || ReferenceEquals(mainBomb, otherBomb)) return false;
        if (!mainBomb!.CanExplodedByOtherBombs || !otherBomb!.CanExplodedByOtherBombs) return false;
        float reach = mainBomb.AffectedRadius;
        if (Contains(BombsWithChainLogic, mainBomb.BombType) || Contains(BombsWithChainLogic, otherBomb.BombType))
            reach += otherBomb.AffectedRadius;
        var a = mainBomb.Transform.Position;
        var b = otherBomb.Transform.Position;
        float dx = a.X - b.X, dy = a.Y - b.Y;
        return dx * dx + dy * dy <= reach * reach;
    }

    private void ExplodeBomb(SimpleBomb bomb)
    {
        var resting = stopBombsController?.StoppedBombs;
        if (resting is not null)
        {
            for (int i = 0; i < resting.Count; i++)
            {
                var other = resting[i];
                if (other.IsNull() || ReferenceEquals(other, bomb)) continue;
                float candidate;
                if (IsBombsOnNearDistance(bomb, other)) candidate = explosionSettings.explosionDelay;
                else if (BombChainsController.IsChainedBombs(bomb, other)) candidate = explosionSettings.waveDelay;
                else continue;

                var entry = EntryOf(other);
                if (entry is null) delayBombExplosionInfo.Add(NewEntry(other, candidate));
                else if (entry.delay > candidate) entry.delay = candidate;

                for (int j = 0; j < resting.Count; j++)
                {
                    var x = resting[j];
                    if (x.IsNull() || !IsBombsOnNearDistance(x, bomb) || affectedByOtherBombs.Contains(x)) continue;
                    affectedByOtherBombs.Add(x);
                    bombWasAffectedByExplosionHandlers.Raise(x);
                    CheckAffectedBombs(x);
                }
            }
        }
        CheckAffectedBombs(bomb);
        ExplodeBombWithoutChains(bomb);
    }

    private static void Raise(List<Action> callbacks)
    {
        var probe = AllocationRegions.Probe;
        for (int i = 0; i < callbacks.Count; i++)
        {
            probe?.Enter(RegionKind.Event, callbacks[i]);
            callbacks[i]();
            probe?.Exit();
        }
    }

    private void ExplodeBombWithoutChains(SimpleBomb bomb)
    {
        affectedByOtherBombs.Remove(bomb);
        var probe = AllocationRegions.Probe;
        for (int i = 0; i < explosionCallbacks.Count; i++)
        {
            probe?.Enter(RegionKind.Event, explosionCallbacks[i]);
            explosionCallbacks[i](bomb);
            probe?.Exit();
        }
        bomb.BombExploded();
        stopBombsController?.StoppedBombs.Remove(bomb);
    }

    private void CheckAffectedBombs(SimpleBomb bomb)
    {
        if (chainsController is null || !chainsController.CurrentBombsChains.TryGetValue(bomb, out var chains)) return;
        for (int i = 0; i < chains.Count; i++)
        {
            var chain = chains[i];
            var other = ReferenceEquals(chain.firstBomb, bomb) ? chain.secondBomb : chain.firstBomb;
            if (other.IsNull() || ReferenceEquals(other, bomb) || affectedByOtherBombs.Contains(other!)) continue;
            affectedByOtherBombs.Add(other!);
            bombWasAffectedByExplosionHandlers.Raise(other!);
            CheckAffectedBombs(other!);
        }
    }

    // Live bombs less the resting ones and the one the catapult holds, each counted once.
    private int CountFlyingBombs()
    {
        var live = stopBombsController?.ActiveBombs;
        if (live is null) return 0;
        int count = 0;
        for (int i = 0; i < live.Count; i++)
        {
            var bomb = live[i];
            if (bomb.IsNull() || bomb.IsHeld || stopBombsController!.IsStopped(bomb)) continue;
            if (live.IndexOf(bomb) != i) continue;
            count++;
        }
        return count;
    }

    /// <summary>
    /// Room for <paramref name="count"/> bombs queued at once: their entries, the queue and the lists that walk it. A
    /// crowd of resting chain bombs reached a new peak of queued bombs now and then, each one made in play.
    /// </summary>
    public void MakeQueueRoomAhead(int count)
    {
        while (spareEntries.Count + delayBombExplosionInfo.Count < count) spareEntries.Push(new DelayBombExplosionInfo(null!, 0f));
        delayBombExplosionInfo.EnsureCapacity(count);
        dueScratch.EnsureCapacity(count);
        affectedByOtherBombs.EnsureCapacity(count);
    }

    private DelayBombExplosionInfo NewEntry(SimpleBomb bomb, float delay)
    {
        if (spareEntries.Count == 0) return new DelayBombExplosionInfo(bomb, delay);
        var entry = spareEntries.Pop();
        entry.simpleBomb = bomb;
        entry.delay = delay;
        return entry;
    }

    private DelayBombExplosionInfo? EntryOf(SimpleBomb bomb)
    {
        for (int i = 0; i < delayBombExplosionInfo.Count; i++)
            if (ReferenceEquals(delayBombExplosionInfo[i].simpleBomb, bomb)) return delayBombExplosionInfo[i];
        return null;
    }

    private static bool Contains(IReadOnlyList<BombType> types, BombType type)
    {
        for (int i = 0; i < types.Count; i++) if (types[i] == type) return true;
        return false;
    }
}

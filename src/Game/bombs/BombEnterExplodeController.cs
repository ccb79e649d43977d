/*
 * Keeps a list of the live cutting bombs, filled and emptied by the static events of
 * BombVioletSurikenComponent, and passes their cuts on to the mesh. Initialize joins those events
 * and drops the cached mesh and resting list, so Setup has to follow it; until then cuts are
 * ignored and CustomUpdate returns at once. Each update then compares every tracked cutter with
 * every resting bomb and raises OnBombExplodeTrigger for those in reach. Deinitialize leaves the
 * events.
 */
using System.Numerics;
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>
/// Serves the violet cutting bombs: cuts the picture where one asks, and every frame reports each resting bomb within
/// a violet bomb's reach, so that the level's rules queue it.
/// </summary>
public sealed class BombEnterExplodeController : IUpdatable, IInitializable, IDeinitializable
{
    private readonly Subscriptions subscriptions = new();
    public static event Action<SimpleBomb>? OnBombExplodeTrigger;

    private Prismfall.Field.MeshDeformation? cachedMeshDeformation;
    private List<SimpleBomb>? cachedStoppedBombs;
    private List<SimpleBomb>? triggeredBombs;
    private Action? triggerdCallback;
    private Action<SimpleBomb>? updatedCallback;

    public void Initialize()
    {
        cachedMeshDeformation = null;
        cachedStoppedBombs = null;
        // Room for every cutter the level parks of a type: the first one out grew the list in the middle of a shot.
        triggeredBombs = new List<SimpleBomb>(App.Level.BombsOutAtOnce);
        Subscribe(true);
    }

    public void Deinitialize() => Subscribe(false);

    private void Subscribe(bool on)
    {
        // Clearing first keeps a second Initialize from joining the events twice, which would cut
        // and track each bomb double.
        subscriptions.Clear();
        if (!on) return;
        subscriptions.Listen<Action<SimpleBomb, Vector3, float>>(BombTriggered,
            static h => BombVioletSurikenComponent.OnBombTriggered += h,
            static h => BombVioletSurikenComponent.OnBombTriggered -= h);
        subscriptions.Listen<Action<SimpleBomb>>(Track, static h => BombVioletSurikenComponent.OnBombEnterComponentInitialized += h,
            static h => BombVioletSurikenComponent.OnBombEnterComponentInitialized -= h);
        subscriptions.Listen<Action<SimpleBomb>>(Untrack, static h => BombVioletSurikenComponent.OnBombEnterComponentDeinitialized += h,
            static h => BombVioletSurikenComponent.OnBombEnterComponentDeinitialized -= h);
    }

    /// <summary>
    /// Keeps the caller's list itself, so bombs added to it later are seen by the next update.
    /// Cutters tracked so far are forgotten.
    /// </summary>
    public void Setup(Prismfall.Field.MeshDeformation? meshDeformation, List<SimpleBomb>? stoppedBombs)
    {
        triggeredBombs?.Clear();
        cachedMeshDeformation = meshDeformation;
        cachedStoppedBombs = stoppedBombs;
    }

    public void AddTriggeredCallback(Action? action) => triggerdCallback = action;

    public void AddUpdatedCallback(Action<SimpleBomb>? action) => updatedCallback = action;

    private void Track(SimpleBomb bomb) => triggeredBombs?.Add(bomb);

    private void Untrack(SimpleBomb bomb) => triggeredBombs?.Remove(bomb);

    private void BombTriggered(SimpleBomb bomb, Vector3 worldPosition, float explosionRadius)
    {
        if (cachedMeshDeformation.IsNull()) return;
        cachedMeshDeformation!.DamageMesh(worldPosition, explosionRadius, bomb);
        triggerdCallback?.Invoke();
    }

    public void CustomUpdate(float deltaTime)
    {
        if (triggeredBombs is null || cachedStoppedBombs is null) return;
        // Indexed loops reread Count, so a handler that changes a list in mid-pass does not throw
        // as a foreach would.
        for (int t = 0; t < triggeredBombs.Count; t++)
        {
            var violet = triggeredBombs[t];
            for (int s = 0; s < cachedStoppedBombs.Count; s++)
            {
                var resting = cachedStoppedBombs[s];
                // A cutter may itself be in the resting list, at distance zero, and must not
                // report itself. Both are tested on each pass, since a handler may have ended
                // either.
                if (violet.IsNull() || resting.IsNull() || ReferenceEquals(violet, resting)) continue;
                // Measured centre to centre, edge included: with a reach of 100, a bomb at 100 is
                // reported. It is reported again each frame while it stays listed and in reach.
                if (Vector3.Distance(violet.Transform.Position, resting.Transform.Position) <= violet.AffectedRadius)
                    OnBombExplodeTrigger?.Invoke(resting);
            }
            if (violet.IsAlive()) updatedCallback?.Invoke(violet);
        }
    }
}

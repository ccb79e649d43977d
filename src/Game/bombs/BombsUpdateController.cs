/*
 * Keeps a list of live bombs from the static events of SimpleBomb and passes frame and physics
 * ticks on to them. Initialize subscribes and empties the list, so a bomb is ticked only once it
 * is announced after that. Both update methods do nothing before Initialize or after Deinitialize.
 */
using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>Ticks every live bomb each frame and each physics step.</summary>
public sealed class BombsUpdateController : IInitializable, IUpdatable, IFixedUpdatable, IDeinitializable
{
    private readonly Subscriptions subscriptions = new();
    private readonly List<SimpleBomb> activeBombs = new();
    private bool isInitialized;

    public IReadOnlyList<SimpleBomb> ActiveBombs => activeBombs;

    public void Initialize()
    {
        // A repeated Initialize would otherwise leave two sets of handlers on the static events.
        subscriptions.Clear();
        subscriptions.Listen<Action<SimpleBomb>>(Add, static h => SimpleBomb.OnBombInitialized += h,
            static h => SimpleBomb.OnBombInitialized -= h);
        subscriptions.Listen<Action<SimpleBomb>>(Remove, static h => SimpleBomb.OnBombDeinitialized += h,
            static h => SimpleBomb.OnBombDeinitialized -= h);
        activeBombs.Clear();
        activeBombs.EnsureCapacity(ExplosionsController.RestTrackingRoom);
        isInitialized = true;
    }

    public void Deinitialize()
    {
        subscriptions.Clear();
        isInitialized = false;
    }

    private void Add(SimpleBomb bomb)
    {
        // A bomb announced twice would otherwise get two ticks per pass.
        if (!activeBombs.Contains(bomb)) activeBombs.Add(bomb);
    }

    private void Remove(SimpleBomb bomb) => activeBombs.Remove(bomb);

    public void CustomUpdate(float deltaTime)
    {
        if (!isInitialized) return;
        // Backwards, re-checking the index: a bomb may be removed or added during its own tick.
        for (int i = activeBombs.Count - 1; i >= 0; i--)
        {
            // If the last of five bombs takes three out during its tick, two remain: indexes 3 and
            // 2 are skipped and 1 is next.
            if (i >= activeBombs.Count) continue;
            var bomb = activeBombs[i];
            if (bomb.IsNull()) { activeBombs.RemoveAt(i); continue; }
            bomb.CustomUpdate(deltaTime);
        }
    }

    public void CustomFixedUpdate(float fixedDeltaTime)
    {
        if (!isInitialized) return;
        for (int i = activeBombs.Count - 1; i >= 0; i--)
        {
            if (i >= activeBombs.Count) continue;
            var bomb = activeBombs[i];
            // Removal shifts only later entries, so the lower indexes still to visit stay valid.
            if (bomb.IsNull()) { activeBombs.RemoveAt(i); continue; }
            bomb.CustomFixedUpdate(fixedDeltaTime);
        }
    }
}

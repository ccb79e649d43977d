using Prismfall.Framework;

namespace Prismfall.Bombs;

/// <summary>
/// A bomb component that asks for its own bomb to be set off: a bomb resting on what is left of the picture, a placed
/// bomb whose picture is gone, a bomb stopped on a sticky wall. Each kind has its own request event, declared here once;
/// the level's rules hear all of them through <see cref="ExplodeRequests.Listen"/>.
/// </summary>
public abstract class ExplodeRequestingComponent<TSelf> : LogicBombComponent where TSelf : ExplodeRequestingComponent<TSelf>
{
    // One list per kind (a static of a generic type is per type argument), cleared when a world ends.
    private static readonly EventList<Action<SimpleBomb>> requests = new();

    public static event Action<SimpleBomb>? OnShouldExplodeBomb { add => requests.Add(value); remove => requests.Remove(value); }

    protected static void RequestExplosion(SimpleBomb bomb) => requests.Raise(bomb);
}

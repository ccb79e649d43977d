using Prismfall.Bombs;
using Prismfall.Framework;

namespace Prismfall.Field;

/// <summary>
/// A sticky wall that bends around the bomb it halts and lets the bomb ride the bend. Each kind of wall announces its
/// own holds (a static of a generic type is per type argument); the pair of events is declared here once.
/// </summary>
public abstract class BombHoldingWall<TSelf> : BoxObstacle where TSelf : BombHoldingWall<TSelf>
{
    // Every resting bomb's wall ride joins and leaves these in each life of its bomb: lists, not multicasts.
    private static readonly EventList<Action<SimpleBomb, Spline, int>> holdBeginHandlers = new();
    private static readonly EventList<Action<SimpleBomb>> holdEndHandlers = new();

    /// <summary>A bend around the bomb starts at that point of that spline.</summary>
    public static event Action<SimpleBomb, Spline, int>? OnBombHoldBegin { add => holdBeginHandlers.Add(value); remove => holdBeginHandlers.Remove(value); }

    /// <summary>The bend around the bomb has ended.</summary>
    public static event Action<SimpleBomb>? OnBombHoldEnd { add => holdEndHandlers.Add(value); remove => holdEndHandlers.Remove(value); }

    protected static void RaiseHoldBegin(SimpleBomb bomb, Spline spline, int index) => holdBeginHandlers.Raise(bomb, spline, index);

    protected static void RaiseHoldEnd(SimpleBomb bomb) => holdEndHandlers.Raise(bomb);
}

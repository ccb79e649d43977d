namespace Prismfall.Controls;

public enum CatapultState
{
    None = 0,
    Showing = 1,
    Dragging = 2,
    /// <summary>The pulled holder returning to rest after a release (not the catapult disappearing).</summary>
    Hiding = 3,
    Ready = 4,
    /// <summary>A tutorial finger pulls.</summary>
    Animated = 5,
    /// <summary>A display-only catapult, drawn from an aim set from outside.</summary>
    StopedInPosition = 6,
}

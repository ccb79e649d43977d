namespace Prismfall.UI.Screens;

/// <summary>Why the result screen is shown; its buttons and texts follow it.</summary>
public enum ResultState
{
    None = 0,
    /// <summary>The first screen of a session.</summary>
    JustLaunched = 1,
    /// <summary>After a won level (or after the replay transition).</summary>
    Complete = 2,
    /// <summary>After a lost level.</summary>
    Replay = 3,
}

namespace Prismfall.Platform;

// A stand-in the platform subsystem completes: the least of it that start-up and the splash use.

/// <summary>
/// Entering and leaving the background. On the desktop the window's focus and minimised state stand for the host
/// activity's visibility; nothing is reported before <see cref="Initialize"/>.
/// </summary>
public static class ZNApplicationStateRegister
{
    private static bool initialized;

    /// <summary>True on entering the background, false on coming back.</summary>
    public static event Action<bool>? OnApplicationEnteredBackground;

    public static bool IsInitialized => initialized;
    public static bool IsInBackground { get; private set; }

    public static void Initialize() => initialized = true;

    /// <summary>The host's visibility changed (true: visible).</summary>
    public static void NotifyVisibilityChanged(bool isVisible)
    {
        if (!initialized) return;
        bool background = !isVisible;
        if (background == IsInBackground) return;
        IsInBackground = background;
        OnApplicationEnteredBackground?.Invoke(background);
    }

    /// <summary>Forgets the state between worlds (tests).</summary>
    internal static void Reset()
    {
        initialized = false;
        IsInBackground = false;
    }
}

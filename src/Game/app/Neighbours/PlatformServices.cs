using Prismfall.Engine;

namespace Prismfall.Platform;

// The least of the platform services that start-up and the splash use; the platform subsystem completes them.

/// <summary>Passes the debug-logging flag to the host activity; nothing listens on the desktop.</summary>
public static class ZNActivity
{
    public static bool IsDebugEnabled { get; private set; }

    public static void SetDebugEnable(bool isEnabled) => IsDebugEnabled = isEnabled;
}

/// <summary>Low-memory reports of the host; the desktop never sends one.</summary>
public static class ZNMemoryWarningManager
{
    private static event Action? memoryWarning;

    public static bool IsInitialized { get; private set; }

    public static void RegisterMemoryWarning(Action? callback)
    {
        IsInitialized = true;
        if (callback is not null) memoryWarning += callback;
    }

    public static void UnregisterMemoryWarning(Action? callback)
    {
        if (callback is not null) memoryWarning -= callback;
    }

    internal static void RaiseMemoryWarning() => memoryWarning?.Invoke();
}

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

/// <summary>The loader picture chosen for the screen.</summary>
public sealed class SplashData
{
    public Asset? texture;
    public float pixelsPerUnit = 100f;
    public int width;
    public int height;
}

/// <summary>Chooses the loader picture; the desktop has one portrait size.</summary>
public static class ZNSplashManager
{
    public static SplashData GetSplashData(bool isUseLandscapeOrientation)
        => new() { width = Screen.Width, height = Screen.Height };
}

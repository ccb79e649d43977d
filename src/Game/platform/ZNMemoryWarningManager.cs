namespace Prismfall.Platform;

/// <summary>
/// A registry of low-memory handlers. No platform notice is connected on the desktop, so the handlers run only when
/// something calls <see cref="MemoryWarningCallback"/>.
/// </summary>
public static class ZNMemoryWarningManager
{
    /// <summary>The native notice's shape.</summary>
    public delegate void ZNMemoryManagerDelegate();

    private static event Action? OnMemoryWarning;
    private static bool initialized;

    public static bool IsInitialized => initialized;

    /// <summary>Marks the registry started; it does nothing else.</summary>
    public static void Initialize() => initialized = true;

    public static void RegisterMemoryWarning(Action? callback)
    {
        Initialize();
        if (callback is not null) OnMemoryWarning += callback;
    }

    public static void UnregisterMemoryWarning(Action? callback)
    {
        Initialize();
        if (callback is not null) OnMemoryWarning -= callback;
    }

    /// <summary>The platform reports low memory (from any thread).</summary>
    public static void MemoryWarningCallback() => OnMemoryWarning?.Invoke();

    internal static void RaiseMemoryWarning() => MemoryWarningCallback();
}

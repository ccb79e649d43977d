namespace Prismfall.Platform;

// A stand-in the platform subsystem completes: the least of it that start-up and the splash use.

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

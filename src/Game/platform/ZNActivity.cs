namespace Prismfall.Platform;

// A stand-in the platform subsystem completes: the least of it that start-up and the splash use.

/// <summary>Passes the debug-logging flag to the host activity; nothing listens on the desktop.</summary>
public static class ZNActivity
{
    public static bool IsDebugEnabled { get; private set; }

    public static void SetDebugEnable(bool isEnabled) => IsDebugEnabled = isEnabled;
}

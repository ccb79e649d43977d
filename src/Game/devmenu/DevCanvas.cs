namespace Prismfall.Devmenu;

// A stand-in until its subsystem replaces it: the least of it that the level object calls.

public static class DevCanvas
{
    public static event Action? OnMenuOpened;
    public static event Action? OnMenuClosed;

    internal static void RaiseOpened() => OnMenuOpened?.Invoke();
    internal static void RaiseClosed() => OnMenuClosed?.Invoke();
}

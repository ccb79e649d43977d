namespace Prismfall.Platform;

/// <summary>Swipe history of another platform; there is none here.</summary>
public static class ZNSwipeHandlerManager
{
    public static void Update() { }

    public static string PopHistory() => string.Empty;
}

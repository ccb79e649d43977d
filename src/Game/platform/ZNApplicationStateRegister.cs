namespace Prismfall.Platform;

/// <summary>Turns the host activity's visibility into entering (true) and leaving (false) the background.</summary>
public static class ZNApplicationStateRegister
{
    /// <summary>True on entering the background, false on coming back; nothing is raised before <see cref="Initialize"/>.</summary>
    public static event Action<bool>? OnApplicationEnteredBackground;

    /// <summary>Listens to the host's visibility. It keeps no mark: each call adds one more listener, and the game calls it once.</summary>
    public static void Initialize() => ZNActivity.OnChangeVisibleState += VisibilityChanged;

    private static void VisibilityChanged(bool isVisible) => OnApplicationEnteredBackground?.Invoke(!isVisible);
}
